namespace Pebblegrove.Game.Tests.Audio;

/// <summary>
/// A fresh engine with a recording device and both players, as the first scene makes them.
/// </summary>
internal sealed class AudioRig
{
    public readonly RecordingAudioDevice device = new();
    public readonly GameEngine engine;
    public readonly Sound sound;
    public readonly Music music;

    public AudioRig()
    {
        engine = new GameEngine(device);
        (sound, music) = AudioSetup.CreatePlayers(engine);
        // Drops whatever creating the players recorded, so tests see only the events they cause
        // themselves.
        device.Clear();
    }

    public AudioEvent[] EffectEvents =>
        device.Events.Where(e => e.source == sound._audio.SourceId).ToArray();

    public AudioEvent[] MusicEvents =>
        device.Events.Where(e => e.source == music.audioSource.SourceId).ToArray();

    public int OneShotsOf(string clip) =>
        EffectEvents.Count(e => e.operation == "oneshot" && e.clip == clip);

    public string ClipName(int slot) => sound.aclip[slot]!.name;
}
