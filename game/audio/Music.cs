using System.Globalization;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// Plays the two background tunes. Created once in the first scene; survives scene changes.
/// Starting a tune always starts it from its beginning, even when that tune is already playing.
/// </summary>
public sealed class Music : Component
{
    /// <summary>0 the menu tune (home screen and level map), 1 the play tune.</summary>
    public AudioClip?[] audioClip = new AudioClip?[2];

    public AudioSource audioSource = null!;

    /// <summary>Tunes still being made, by slot; a slot's clip is taken from here when first needed.</summary>
    public Task<AudioClip>?[] tunesInMaking = [];

    /// <summary>Names of the operations called so far, oldest first.</summary>
    public IReadOnlyList<string> Operations => Trace.Names;

    public IReadOnlyList<AudioCall> Calls => Trace.Calls;

    public AudioTrace Trace { get; } = new();

    public void Reset() => Trace.Clear();

    public override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        Trace.Clock = engine.Time;
    }

    public void MusicHome() => PlayTune(nameof(MusicHome), SoundSlots.TuneMenu);

    public void MusicGamePlay() => PlayTune(nameof(MusicGamePlay), SoundSlots.TunePlay);

    public void MusicStop()
    {
        audioSource.Stop();
        Trace.Add(nameof(MusicStop), true, false);
    }

    public void SetMusicVolumn(float value)
    {
        audioSource.volume = value;
        Trace.Add(
            $"SetMusicVolumn({audioSource.volume.ToString("0.###", CultureInfo.InvariantCulture)})",
            true,
            false
        );
    }

    public void MusicON()
    {
        audioSource.mute = false;
        Trace.Add(nameof(MusicON), true, false);
    }

    /// <summary>
    /// The clip of a slot, waiting for it if it is still being made. The loading screen gives the
    /// worker threads seconds for a job of a fraction of one, so the wait is only ever felt in tests.
    /// </summary>
    private AudioClip? TuneAt(int slot)
    {
        if (slot >= audioClip.Length)
            return null;
        if (
            audioClip[slot] == null
            && slot < tunesInMaking.Length
            && tunesInMaking[slot] is { } making
        )
        {
            tunesInMaking[slot] = null;
            try
            {
                audioClip[slot] = making.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                engine.Log.Write($"An error occurred: '{e.Message}'");
            }
        }
        return audioClip[slot];
    }

    private void PlayTune(string name, int slot)
    {
        var clip = TuneAt(slot);
        audioSource.clip = clip;
        // A missing tune must not leave the previous screen's tune running under this one.
        if (clip == null)
            audioSource.Stop();
        else
            audioSource.Play();
        var played = clip != null;
        Trace.Add(name, played, played && audioSource is { mute: false, volume: > 0 });
    }
}
