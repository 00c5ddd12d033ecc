namespace Pebblegrove.Engine;

/// <summary>What actually makes sound: the window host's device, or a recording one for tests.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, bool loop);

    void PlayOneShot(AudioSource source, AudioClip clip);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume, bool mute);

    bool IsPlaying(AudioSource source);

    /// <summary>Called every frame the host steps, drawn or not (streams music).</summary>
    void Update() { }

    /// <summary>
    /// Seconds within which <see cref="Update"/> must come again for a playing tune to go on
    /// without a gap (+infinity while nothing streams): a window at rest wakes for it.
    /// </summary>
    double FeedWithinSeconds => double.PositiveInfinity;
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

/// <summary>
/// Plays nothing; records every request with the time and whether it would have been heard. Its
/// one-shots take voices from the same <see cref="VoicePool"/> as the window's device, and it keeps
/// its own count of the copies sounding, so a copy cut off by a later one shows as a "cut off" event
/// and a copy that found no voice as "oneshot dropped".
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (float volume, bool mute)> volumes = new();
    private readonly Dictionary<int, (AudioClip clip, double started, bool loop)> playing = new();
    private readonly List<AudioEvent> events = new();
    private readonly VoicePool voices = new();
    private readonly Dictionary<(int clip, int voice), double> copyEnds = new();

    public IReadOnlyList<AudioEvent> Events => events;

    public int Capacity { get; set; } = 100000;

    /// <summary>The clock of the engine this device plays for (the engine sets it); 0 without one.</summary>
    public Time? Clock { get; set; }

    private double Now => Clock?.time ?? 0;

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

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        var (v, m) = VolumeOf(source);
        // A silent copy takes no voice, as on the window's device.
        if (m || v <= 0)
        {
            Record(source, "oneshot", clip);
            return;
        }
        var now = Now;
        var voice = voices.Acquire(clip.Id, clip.length, now);
        if (voice < 0)
        {
            Record(source, "oneshot dropped", clip);
            return;
        }
        if (copyEnds.TryGetValue((clip.Id, voice), out var end) && end > now)
            Record(source, "cut off", clip);
        copyEnds[(clip.Id, voice)] = now + clip.length;
        Record(source, "oneshot", clip);
    }

    /// <summary>Copies of a clip (or of every clip) sounding now.</summary>
    public int Sounding(AudioClip? clip = null)
    {
        var now = Now;
        return copyEnds.Count(c => (clip == null || c.Key.clip == clip.Id) && c.Value > now);
    }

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
