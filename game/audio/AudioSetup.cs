namespace Pebblegrove.Game.Audio;

/// <summary>Creates the sound and music players of the first scene.</summary>
public static class AudioSetup
{
    /// <summary>
    /// Makes the "Sound" and "Music" objects with their sources and clips; both survive scene
    /// changes. Volumes start at the configured levels on every run.
    /// </summary>
    public static (Sound sound, Music music) CreatePlayers(GameEngine engine)
    {
        var clips = SoundBank.Shared;
        return CreatePlayers(engine, clips.effects, clips.stars, clips.popups, clips.tunes);
    }

    /// <summary>The same two players with no clips: every cue is kept in their traces, and nothing is heard.</summary>
    public static (Sound sound, Music music) CreateSilentPlayers(GameEngine engine) =>
        CreatePlayers(
            engine,
            new AudioClip?[SoundSlots.EffectCount],
            new AudioClip?[3],
            new AudioClip?[3],
            []
        );

    private static (Sound sound, Music music) CreatePlayers(
        GameEngine engine,
        AudioClip?[] effectClips,
        AudioClip?[] stars,
        AudioClip?[] popups,
        Task<AudioClip>[] tunes
    )
    {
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
                aclip = [.. effectClips],
                star = [.. stars],
                popup = [.. popups],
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
                audioClip = new AudioClip?[tunes.Length],
                tunesInMaking = [.. tunes],
            }
        );

        sound.music = music;
        return (sound, music);
    }
}
