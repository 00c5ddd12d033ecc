namespace Pebblegrove.Engine;

/// <summary>
/// Plays clips through the engine's audio device. <see cref="Play"/> starts the assigned clip from its
/// beginning; <see cref="PlayOneShot"/> overlaps whatever is playing.
/// </summary>
public sealed class AudioSource : Component
{
    // Process-wide on purpose: ids stay unique across engines (clips and pictures are shared by them).
    private static int nextId;
    private float vol = 1f;
    private bool muted;

    public int SourceId { get; } = Interlocked.Increment(ref nextId);
    public AudioClip? clip { get; set; }
    public bool loop { get; set; }

    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (IsAlive)
                engine.Audio.SetVolume(this, vol, muted);
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            if (IsAlive)
                engine.Audio.SetVolume(this, vol, muted);
        }
    }

    public bool isPlaying => IsAlive && engine.Audio.IsPlaying(this);

    public override void Awake() => engine.Audio.SetVolume(this, vol, muted);

    public void Play()
    {
        if (clip != null)
            engine.Audio.Play(this, clip, loop);
    }

    public void Stop() => engine.Audio.Stop(this);

    public void PlayOneShot(AudioClip? oneShot)
    {
        if (oneShot != null)
            engine.Audio.PlayOneShot(this, oneShot);
    }

    public override void OnDestroy() => engine.Audio.Stop(this);
}
