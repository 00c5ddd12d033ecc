using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Plays clips through Raylib. Overlapping copies of a short clip each get a voice of their own
/// (an alias of the clip's sound, made when first needed), handed out by the <see cref="VoicePool"/>
/// so that no copy is cut off by a later one; a looping or long clip of a source (the music) is
/// streamed. Clips are converted on first use.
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

    private readonly Dictionary<int, Voices> oneShots = new();
    private readonly VoicePool pool;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly Dictionary<int, Music> streams = new();
    private readonly Dictionary<int, byte[]> streamBytes = new();
    private readonly Dictionary<int, (float volume, bool mute)> volumes = new();
    private readonly Dictionary<int, (Music music, int clip)> playing = new();
    private readonly Dictionary<int, Copy> playingSound = new();

    private RaylibAudioDevice() =>
        pool = new VoicePool(
            (clip, voice) =>
                oneShots.TryGetValue(clip, out var v)
                && voice < v.sounds.Count
                && Raylib.IsSoundPlaying(v.sounds[voice])
        );

    /// <summary>The Raylib device, or null (with the reason) when no sound card comes up.</summary>
    public static RaylibAudioDevice? TryOpen(out string? why)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            why = "no audio device is available; the game runs silent";
            return null;
        }
        why = null;
        return new RaylibAudioDevice();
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
        var voice = pool.Acquire(clip.Id, clip.length, clock.Elapsed.TotalSeconds);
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
    /// thirtieth of a second, this about a tenth at 44.1 kHz. Larger buffers made Raylib's reader
    /// of compressed tunes crash where a tune loops back to its start, so it stays within one of
    /// that format's frames.
    /// </summary>
    public const int StreamBufferFrames = 4096;

    private readonly Dictionary<int, double> bufferSeconds = new();
    private long lastFeed = -1;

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
            // a third of a buffer leaves room for a wake that comes late on a busy machine.
            var within = double.PositiveInfinity;
            foreach (var p in playing.Values)
                within = Math.Min(within, bufferSeconds[p.clip] / 3);
            return within;
        }
    }

    private Music StreamFor(AudioClip clip)
    {
        if (streams.TryGetValue(clip.Id, out var m))
            return m;
        // The stream decodes from the clip's compressed copy while it plays; the rest can go.
        var bytes = clip.Compressed;
        streamBytes[clip.Id] = bytes;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        m = Raylib.LoadMusicStreamFromMemory(".qoa", bytes);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        bufferSeconds[clip.Id] = StreamBufferFrames / (double)Math.Max(1, m.Stream.SampleRate);
        clip.Compress();
        streams[clip.Id] = m;
        return m;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        Stop(source);
        if (loop || clip.length > 8)
        {
            var m = StreamFor(clip);
            m.Looping = loop;
            streams[clip.Id] = m;
            Raylib.SeekMusicStream(m, 0);
            Raylib.SetMusicVolume(m, Gain(source));
            Raylib.PlayMusicStream(m);
            playing[source.SourceId] = (m, clip.Id);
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
            Raylib.StopMusicStream(p.music);
        if (playingSound.Remove(source.SourceId, out var copy) && copy.IsCurrent)
            Raylib.StopSound(copy.sound);
    }

    public void SetVolume(AudioSource source, float volume, bool mute)
    {
        volumes[source.SourceId] = (volume, mute);
        var g = mute ? 0 : volume;
        if (playing.TryGetValue(source.SourceId, out var p))
            Raylib.SetMusicVolume(p.music, g);
        if (playingSound.TryGetValue(source.SourceId, out var copy) && copy.IsCurrent)
            Raylib.SetSoundVolume(copy.sound, g);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (playing.TryGetValue(source.SourceId, out var p))
            return Raylib.IsMusicStreamPlaying(p.music);
        if (playingSound.TryGetValue(source.SourceId, out var copy))
            return copy.IsCurrent && Raylib.IsSoundPlaying(copy.sound);
        return false;
    }

    public void Update()
    {
        foreach (var p in playing.Values)
            Raylib.UpdateMusicStream(p.music);
        LastFeedGap = 0;
        if (playing.Count == 0)
        {
            lastFeed = -1;
            return;
        }
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastFeed >= 0)
        {
            LastFeedGap = System.Diagnostics.Stopwatch.GetElapsedTime(lastFeed, now).TotalSeconds;
            LongestFeedGap = Math.Max(LongestFeedGap, LastFeedGap);
        }
        lastFeed = now;
        Feeds++;
    }

    public void Dispose()
    {
        foreach (var m in streams.Values)
            Raylib.UnloadMusicStream(m);
        foreach (var v in oneShots.Values)
        {
            for (var i = v.sounds.Count - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(v.sounds[i]);
            Raylib.UnloadSound(v.sounds[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
