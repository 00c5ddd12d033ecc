namespace Pebblegrove.Engine;

/// <summary>Mono PCM made in code; samples from -1 to 1.</summary>
public sealed class AudioClip
{
    // Process-wide on purpose: ids stay unique across engines (clips and pictures are shared by them).
    private static int nextId;
    private readonly object gate = new();
    private readonly int count;
    private float[]? floats;
    private byte[]? wav;
    private byte[]? qoa;
    private bool forgotten;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; }
    public int frequency { get; }

    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        this.name = name;
        floats = samples;
        count = samples.Length;
        this.frequency = frequency;
    }

    private AudioClip(string name, byte[] qoa, int count, int frequency)
    {
        this.name = name;
        this.qoa = qoa;
        this.count = count;
        this.frequency = frequency;
    }

    /// <summary>
    /// A clip that was made straight into the QOA format (a long tune, encoded as it was mixed);
    /// the bytes are kept as they are, so they should be pinned if a device will stream them.
    /// </summary>
    public static AudioClip FromQoa(string name, byte[] qoa)
    {
        var (count, frequency) = Qoa.ReadHeader(qoa);
        return new AudioClip(name, qoa, count, frequency);
    }

    /// <summary>
    /// The samples. After <see cref="ReleaseSamples"/> or <see cref="Compress"/> they are made
    /// again from the copy kept (to within its step) on the next read, and kept.
    /// </summary>
    public float[] samples
    {
        get
        {
            var kept = floats;
            if (kept != null)
                return kept;
            lock (gate)
                return floats ??= Decoded();
        }
    }

    public int sampleCount => count;

    public float length => frequency == 0 ? 0 : count / (float)frequency;

    /// <summary>
    /// The clip as 16-bit PCM WAV bytes (what an audio device loads), made once and kept; they
    /// never move in memory, so a native stream may read them while it plays. A compressed clip
    /// keeps only its QOA copy: its WAV is made afresh on each read, for a device to copy as it
    /// loads it (a stream plays from <see cref="Compressed"/>), and is not fixed in memory, where
    /// it would leave a hole the collector never closes once it goes.
    /// </summary>
    public byte[] Wav16
    {
        get
        {
            var kept = wav;
            if (kept != null)
                return kept;
            lock (gate)
            {
                if (wav == null && floats == null && qoa != null)
                    return Wav.Encode(Qoa.DecodeSamples(qoa), frequency, pinned: false);
                // A clip let go has no sound to give (Decoded says so).
                return wav ??= Wav.Encode(floats ?? Decoded(), frequency, pinned: true);
            }
        }
    }

    /// <summary>
    /// The clip in the QOA format (about a fifth of the 16-bit WAV), made once and kept: what a
    /// device streams a long tune from. The bytes never move in memory.
    /// </summary>
    public byte[] Compressed
    {
        get
        {
            var kept = qoa;
            if (kept != null)
                return kept;
            lock (gate)
                return qoa ??= Qoa.Encode(floats ?? Decoded(), frequency, pinned: true);
        }
    }

    /// <summary>True while the float samples are held.</summary>
    public bool HasSamples => floats != null;

    /// <summary>
    /// Lets the float samples go, for a device that has loaded the clip: it is kept as 16-bit WAV
    /// (half the memory), or only as QOA if it has been compressed. The samples are made again if
    /// anyone reads them.
    /// </summary>
    public void ReleaseSamples()
    {
        lock (gate)
        {
            if (qoa != null)
                wav = null;
            else
                wav ??= Wav.Encode(floats ?? Decoded(), frequency, pinned: true);
            floats = null;
        }
    }

    /// <summary>
    /// Keeps the clip only in the QOA format (a tenth of the float samples), for a long tune that
    /// a device streams; the samples and the WAV are made again if anyone reads them.
    /// </summary>
    public void Compress()
    {
        lock (gate)
        {
            qoa ??= Qoa.Encode(floats ?? Decoded(), frequency, pinned: true);
            floats = null;
            wav = null;
        }
    }

    /// <summary>
    /// Lets the clip's sound go for good, in a game with no device to play it on: its name and
    /// length stay (what a silent device records), and reading its sound afterwards is an error.
    /// </summary>
    public void Forget()
    {
        lock (gate)
        {
            floats = null;
            wav = null;
            qoa = null;
            forgotten = true;
        }
    }

    // The samples made again from the copy kept (the 16-bit one when there is one, since it is exact);
    // called under the gate, when the float samples are gone.
    private float[] Decoded() =>
        forgotten ? throw new InvalidOperationException($"the sound of {name} was let go")
        : wav != null ? Wav.DecodeSamples(wav)
        : Qoa.DecodeSamples(qoa!);

    public override string ToString() => name;
}
