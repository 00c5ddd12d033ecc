namespace Pebblegrove.Engine;

/// <summary>What actually makes sound: the window host's device, or a recording one for tests.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, bool loop);

    void PlayOneShot(AudioSource source, AudioClip clip);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume, bool mute);

    bool IsPlaying(AudioSource source);

    /// <summary>Called once per drawn frame by the host (streams music).</summary>
    void Update() { }
}

/// <summary>One thing a source was asked to do.</summary>
public readonly record struct AudioEvent(
    double time,
    int source,
    string operation,
    string clip,
    float volume,
    bool audible
);

/// <summary>Plays nothing; records every request with the time and whether it would have been heard.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (float volume, bool mute)> volumes = new();
    private readonly Dictionary<int, (AudioClip clip, double started, bool loop)> playing = new();
    private readonly List<AudioEvent> events = new();

    public IReadOnlyList<AudioEvent> Events => events;

    public int Capacity { get; set; } = 100000;

    private double Now => GameEngine.HasCurrent ? GameEngine.Current.Time.time : 0;

    private (float volume, bool mute) VolumeOf(AudioSource s) =>
        volumes.TryGetValue(s.SourceId, out var v) ? v : (s.volume, s.mute);

    private void Record(AudioSource s, string op, AudioClip? clip)
    {
        if (events.Count >= Capacity)
            events.RemoveAt(0);
        var (v, m) = VolumeOf(s);
        events.Add(new AudioEvent(Now, s.SourceId, op, clip?.name ?? "", v, !m && v > 0));
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        playing[source.SourceId] = (clip, Now, loop);
        Record(source, "play", clip);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip) => Record(source, "oneshot", clip);

    public void Stop(AudioSource source)
    {
        if (playing.Remove(source.SourceId))
            Record(source, "stop", null);
    }

    public void SetVolume(AudioSource source, float volume, bool mute) =>
        volumes[source.SourceId] = (volume, mute);

    public bool IsPlaying(AudioSource source)
    {
        if (!playing.TryGetValue(source.SourceId, out var p))
            return false;
        return p.loop || Now - p.started < p.clip.length;
    }

    public void Clear() => events.Clear();
}
