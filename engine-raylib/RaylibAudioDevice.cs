using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Plays clips through Raylib. Overlapping copies of a short clip each get a voice of their own
/// (an alias of the clip's sound, made when first needed), handed out by the <see cref="VoicePool"/>
/// so that no copy is cut off by a later one; a looping or long clip of a source (the music) is
/// streamed, decoded from its compressed copy by <see cref="Qoa.Reader"/> as it plays. Clips are
/// converted on first use.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voices
    {
        public readonly List<Sound> sounds = new();

        // Which copy each voice plays now: a source's stop must not reach a later copy on its voice.
        public readonly List<long> copies = new();
    }

    private readonly record struct Copy(Sound sound, Voices voices, int voice, long serial)
    {
        public bool IsCurrent => voices.copies[voice] == serial;
    }

    private long copySerial;

    // A tune's stream and what feeds it. Raylib's own music stream of QOA held in memory goes back
    // to the wrong place where a tune loops and then reads past its buffers until the game crashes,
    // so the game decodes its tunes itself and Raylib only plays the samples.
    private sealed class Tune(AudioStream stream, Qoa.Reader reader)
    {
        public readonly AudioStream stream = stream;
        public readonly Qoa.Reader reader = reader;
        public readonly short[] buffer = new short[StreamBufferFrames];

        // Buffers handed over since the last of the sound, of a tune that does not loop.
        public int afterEnd = -1;
    }

    private readonly Dictionary<int, Voices> oneShots = new();
    private readonly VoicePool pool;

    // Seconds on the device's clock: the wall clock in the game, a manual one in a test.
    private readonly Func<double> clock;
    private readonly Dictionary<int, Tune> streams = new();
    private readonly Dictionary<int, (float volume, bool mute)> volumes = new();
    private readonly Dictionary<int, (Tune tune, int clip)> playing = new();
    private readonly Dictionary<int, Copy> playingSound = new();

    private RaylibAudioDevice(Func<double> clock)
    {
        this.clock = clock;
        pool = new VoicePool(
            (clip, voice) =>
                oneShots.TryGetValue(clip, out var v)
                && voice < v.sounds.Count
                && Raylib.IsSoundPlaying(v.sounds[voice])
        );
    }

    private static Func<double> WallClock()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The Raylib device, or null (with the reason) when no sound card comes up. Its feeds and
    /// voices are timed on <paramref name="clock"/> (seconds; the wall clock when none is given).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(out string? why, Func<double>? clock = null)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            why = "no audio device is available; the game runs silent";
            return null;
        }
        why = null;
        return new RaylibAudioDevice(clock ?? WallClock());
    }

    private float Gain(AudioSource s)
    {
        var (v, m) = volumes.TryGetValue(s.SourceId, out var x) ? x : (s.volume, s.mute);
        return m ? 0 : v;
    }

    private Voices VoicesFor(AudioClip clip)
    {
        if (oneShots.TryGetValue(clip.Id, out var v))
            return v;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.Wav16);
        var first = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        // Raylib holds the sound now; the clip keeps only its 16-bit copy.
        clip.ReleaseSamples();
        v = new Voices();
        v.sounds.Add(first);
        v.copies.Add(0);
        oneShots[clip.Id] = v;
        return v;
    }

    /// <summary>A voice for one more copy of the clip, or none when the copy may not sound.</summary>
    private Copy? TakeVoice(AudioClip clip)
    {
        var v = VoicesFor(clip);
        var voice = pool.Acquire(clip.Id, clip.length, clock());
        if (voice < 0)
            return null;
        // The pool hands out voices in order: a new one is the next alias of the clip's sound.
        while (v.sounds.Count <= voice)
        {
            v.sounds.Add(Raylib.LoadSoundAlias(v.sounds[0]));
            v.copies.Add(0);
        }
        v.copies[voice] = ++copySerial;
        return new Copy(v.sounds[voice], v, voice, copySerial);
    }

    /// <summary>
    /// Frames of sound in each of a tune's two stream buffers: Raylib's own choice holds a
    /// thirtieth of a second, this about half a second at the tunes' 32 kHz, so that a screen at
    /// rest wakes to feed the music about four times a second (64 KB for the two).
    /// </summary>
    public const int StreamBufferFrames = 16384;

    private readonly Dictionary<int, double> bufferSeconds = new();
    private double lastFeed = -1;

    /// <summary>Samples handed to a tune's stream, one buffer at a time.</summary>
    public delegate void TuneSamples(ReadOnlySpan<short> samples);

    /// <summary>Called with each buffer of samples handed to a tune's stream (a test listens here).</summary>
    public TuneSamples? TuneFed { get; set; }

    /// <summary>The longest time between two feeds while a tune played, in seconds.</summary>
    public double LongestFeedGap { get; private set; }

    /// <summary>The time between the last feed and the one before it, in seconds (0 when no tune played then).</summary>
    public double LastFeedGap { get; private set; }

    /// <summary>Feeds made while a tune played.</summary>
    public long Feeds { get; private set; }

    /// <summary>Seconds of sound one buffer of the streams played so far holds (the least of them).</summary>
    public double StreamBufferSeconds =>
        bufferSeconds.Count == 0 ? double.PositiveInfinity : bufferSeconds.Values.Min();

    public double FeedWithinSeconds
    {
        get
        {
            // Fed before the buffer being played runs out, the other one full, it never runs dry;
            // half a buffer leaves a quarter of a second for a wake that comes late on a busy machine.
            var within = double.PositiveInfinity;
            foreach (var p in playing.Values)
                within = Math.Min(within, bufferSeconds[p.clip] / 2);
            return within;
        }
    }

    private Tune StreamFor(AudioClip clip)
    {
        if (streams.TryGetValue(clip.Id, out var t))
            return t;
        // The stream decodes from the clip's compressed copy while it plays; the rest can go.
        var reader = new Qoa.Reader(clip.Compressed);
        clip.Compress();
        var rate = (uint)Math.Max(1, reader.Frequency);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = Raylib.LoadAudioStream(rate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        bufferSeconds[clip.Id] = StreamBufferFrames / (double)rate;
        t = new Tune(stream, reader);
        streams[clip.Id] = t;
        return t;
    }

    /// <summary>
    /// Hands the stream the next samples for each buffer it has played out; a tune that does not
    /// loop is stopped once its last sound has been played.
    /// </summary>
    private unsafe void Feed(Tune t)
    {
        // Two buffers at most: each one handed over is no longer free.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(t.stream); i++)
        {
            if (t.afterEnd >= 0 && ++t.afterEnd >= 2)
            {
                // The buffer with the last of the sound has been played too.
                Raylib.StopAudioStream(t.stream);
                return;
            }
            var n = t.afterEnd >= 0 ? 0 : t.reader.Read(t.buffer);
            if (n < t.buffer.Length)
            {
                Array.Clear(t.buffer, n, t.buffer.Length - n);
                if (t.afterEnd < 0)
                    t.afterEnd = 0;
            }
            fixed (short* samples = t.buffer)
                Raylib.UpdateAudioStream(t.stream, samples, t.buffer.Length);
            TuneFed?.Invoke(t.buffer);
        }
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        Stop(source);
        if (loop || clip.length > 8)
        {
            var t = StreamFor(clip);
            // Stopped, both buffers are free; they are filled before it plays.
            Raylib.StopAudioStream(t.stream);
            t.reader.Looping = loop;
            t.reader.Rewind();
            t.afterEnd = -1;
            Feed(t);
            Raylib.SetAudioStreamVolume(t.stream, Gain(source));
            Raylib.PlayAudioStream(t.stream);
            playing[source.SourceId] = (t, clip.Id);
        }
        else if (TakeVoice(clip) is { } copy)
        {
            Raylib.SetSoundVolume(copy.sound, Gain(source));
            Raylib.PlaySound(copy.sound);
            playingSound[source.SourceId] = copy;
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        var gain = Gain(source);
        if (gain <= 0)
            return;
        if (TakeVoice(clip) is not { } copy)
            return;
        Raylib.SetSoundVolume(copy.sound, gain);
        Raylib.PlaySound(copy.sound);
    }

    public void Stop(AudioSource source)
    {
        if (playing.Remove(source.SourceId, out var p))
            Raylib.StopAudioStream(p.tune.stream);
        if (playingSound.Remove(source.SourceId, out var copy) && copy.IsCurrent)
            Raylib.StopSound(copy.sound);
    }

    public void SetVolume(AudioSource source, float volume, bool mute)
    {
        volumes[source.SourceId] = (volume, mute);
        var g = mute ? 0 : volume;
        if (playing.TryGetValue(source.SourceId, out var p))
            Raylib.SetAudioStreamVolume(p.tune.stream, g);
        if (playingSound.TryGetValue(source.SourceId, out var copy) && copy.IsCurrent)
            Raylib.SetSoundVolume(copy.sound, g);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (playing.TryGetValue(source.SourceId, out var p))
            return Raylib.IsAudioStreamPlaying(p.tune.stream);
        if (playingSound.TryGetValue(source.SourceId, out var copy))
            return copy.IsCurrent && Raylib.IsSoundPlaying(copy.sound);
        return false;
    }

    public void Update()
    {
        foreach (var p in playing.Values)
            Feed(p.tune);
        LastFeedGap = 0;
        if (playing.Count == 0)
        {
            lastFeed = -1;
            return;
        }
        var now = clock();
        if (lastFeed >= 0)
        {
            LastFeedGap = now - lastFeed;
            LongestFeedGap = Math.Max(LongestFeedGap, LastFeedGap);
        }
        lastFeed = now;
        Feeds++;
    }

    public void Dispose()
    {
        playing.Clear();
        foreach (var t in streams.Values)
            Raylib.UnloadAudioStream(t.stream);
        foreach (var v in oneShots.Values)
        {
            for (var i = v.sounds.Count - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(v.sounds[i]);
            Raylib.UnloadSound(v.sounds[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
