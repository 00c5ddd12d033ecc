namespace Pebblegrove.Game;

/// <summary>Plays the two background tunes. Created once in the first scene; survives scene changes.</summary>
public sealed class Music : Component
{
    public static Music? music;

    public AudioSource audioSource = null!;

    public void MusicHome() { }

    public void MusicGamePlay() { }

    public void MusicStop() { }

    public void SetMusicVolumn(float value) { }

    public void MusicON() { }
}
