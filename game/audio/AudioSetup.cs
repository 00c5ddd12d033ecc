namespace Pebblegrove.Game;

/// <summary>Creates the sound and music players of the first scene.</summary>
public static class AudioSetup
{
    /// <summary>
    /// Makes the "Sound" and "Music" objects with their sources and clips; both survive scene
    /// changes and register themselves. Volumes start at the configured levels on every run.
    /// </summary>
    public static (Sound sound, Music music) CreatePlayers(GameEngine engine)
    {
        var clips = SoundBank.Shared;

        var soundObject = new GameObject(engine, "Sound");
        var effects = soundObject.AddComponent<AudioSource>();
        effects.volume = SoundSlots.EffectsVolume;
        var ui = soundObject.AddComponent<AudioSource>();
        ui.volume = SoundSlots.EffectsVolume;
        var sound = soundObject.AddComponent(
            new Sound
            {
                _audio = effects,
                _audioUI = ui,
                aclip = [.. clips.effects],
                star = [.. clips.stars],
                popup = [.. clips.popups],
            }
        );

        var musicObject = new GameObject(engine, "Music");
        var source = musicObject.AddComponent<AudioSource>();
        source.volume = SoundSlots.MusicVolume;
        source.loop = true;
        var music = musicObject.AddComponent(
            new Music
            {
                audioSource = source,
                audioClip = new AudioClip?[clips.tunes.Length],
                tunesInMaking = [.. clips.tunes],
            }
        );

        return (sound, music);
    }
}
