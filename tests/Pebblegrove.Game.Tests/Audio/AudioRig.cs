using Pebblegrove.Game;

namespace Pebblegrove.Game.Tests.Audio;

/// <summary>
/// A fresh engine with a recording device and both players, as the first scene makes them.
/// Disposing it lets go of the players, so later tests in other engines do not find them.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public readonly RecordingAudioDevice device = new();
    public readonly GameEngine engine;
    public readonly Sound sound;
    public readonly Music music;

    public AudioRig()
    {
        engine = new GameEngine(device);
        Units.ResetProgramStart();
        (sound, music) = AudioSetup.CreatePlayers();
        Sound.Reset();
        Music.Reset();
        device.Clear();
    }

    public AudioEvent[] EffectEvents =>
        device.Events.Where(e => e.source == sound._audio.SourceId).ToArray();

    public AudioEvent[] MusicEvents =>
        device.Events.Where(e => e.source == music.audioSource.SourceId).ToArray();

    public int OneShotsOf(string clip) =>
        EffectEvents.Count(e => e.operation == "oneshot" && e.clip == clip);

    public string ClipName(int slot) => sound.aclip[slot]!.name;

    public void Dispose()
    {
        if (Sound.sound == sound)
            Sound.sound = null;
        if (Music.music == music)
            Music.music = null;
        Sound.isSound = true;
        Sound.Reset();
        Music.Reset();
    }
}
