using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pebblegrove.Game.Audio;

/// <summary>One partial of a voice: a multiple of the note's pitch, its level and how fast it fades.</summary>
public readonly record struct Partial(double ratio, double amp, double decay, double phase = 0);

/// <summary>
/// A voice: a handful of decaying partials under one attack and release. Upper partials fading
/// first is what makes a pluck or a bell mellow as it rings.
/// </summary>
public sealed class Voice
{
    public required string name { get; init; }
    public required Partial[] partials { get; init; }
    public double attack { get; init; }
    public double release { get; init; }

    /// <summary>Attack and release stretch with the note (a third of it at most): held pad tones swell.</summary>
    public bool swell { get; init; }
}

/// <summary>
/// Notes already rendered, by voice, pitch and length; tunes repeat their chords, so most notes are
/// found here. What it keeps is capped (a tune's long pad tones would otherwise hold megabytes while
/// it is mixed); a note past the cap is rendered into one reused buffer, valid until the next call.
/// </summary>
public sealed class NoteCache
{
    private readonly Dictionary<(string voice, double f, int n), float[]> notes = new();
    private readonly long capSamples;
    private readonly int rate;
    private long keptSamples;
    private float[] scratch = [];

    public NoteCache(long capSamples = 1 << 19, int rate = Synth.Rate)
    {
        this.capSamples = capSamples;
        this.rate = rate;
    }

    public ReadOnlySpan<float> Get(Voice voice, double f, int n)
    {
        if (notes.TryGetValue((voice.name, f, n), out var note))
            return note;
        var length = Instruments.RenderedLength(n);
        if (keptSamples + length <= capSamples)
        {
            note = Instruments.Render(voice, f, n, rate);
            notes[(voice.name, f, n)] = note;
            keptSamples += note.Length;
            return note;
        }
        if (scratch.Length < length)
            scratch = new float[length];
        var span = scratch.AsSpan(0, length);
        Instruments.RenderInto(voice, f, n, span, rate);
        return span;
    }
}

/// <summary>The voices the tunes and cues are played on.</summary>
public static class Instruments
{
    public static readonly Voice Pluck = new()
    {
        name = "pluck",
        attack = 0.004,
        release = 0.06,
        partials = [new(1, 1, 0.8), new(2, 0.38, 0.42), new(3, 0.16, 0.28), new(4, 0.07, 0.18)],
    };

    /// <summary>A round bell for melodies; a slightly detuned twin gives it a slow shimmer.</summary>
    public static readonly Voice Bell = new()
    {
        name = "bell",
        attack = 0.006,
        release = 0.09,
        partials =
        [
            new(1, 1, 1.3),
            new(1.0035, 0.28, 1.1, 1.0),
            new(2, 0.3, 0.6),
            new(3, 0.11, 0.35),
            new(4, 0.05, 0.22),
        ],
    };

    public static readonly Voice Bass = new()
    {
        name = "bass",
        attack = 0.012,
        release = 0.09,
        partials = [new(1, 1, 1.5), new(2, 0.3, 0.7), new(3, 0.08, 0.35)],
    };

    /// <summary>A brassy tone (falling harmonic series) for fanfares.</summary>
    public static readonly Voice Brass = new()
    {
        name = "brass",
        attack = 0.018,
        release = 0.08,
        partials =
        [
            .. Enumerable.Range(1, 6).Select(h => new Partial(h, 1.0 / h, 1.2 / Math.Sqrt(h))),
        ],
    };

    /// <summary>A hollow, clarinet-like tone (odd harmonics) for alerts.</summary>
    public static readonly Voice Hollow = new()
    {
        name = "hollow",
        attack = 0.008,
        release = 0.04,
        partials = [new(1, 1, 0.5), new(3, 0.22, 0.3), new(5, 0.08, 0.2)],
    };

    /// <summary>A soft electric piano: a round tone, a slow beat against its twin, a short metallic tine as it is struck.</summary>
    public static readonly Voice EPiano = new()
    {
        name = "epiano",
        attack = 0.003,
        release = 0.12,
        partials =
        [
            new(1, 1, 1.8),
            new(1.0018, 0.3, 1.5, 0.7),
            new(2, 0.28, 0.7),
            new(3, 0.07, 0.35),
            new(6.97, 0.06, 0.03),
        ],
    };

    /// <summary>A breathy flute: held, with a slow waver from two tones a few cents apart.</summary>
    public static readonly Voice Flute = new()
    {
        name = "flute",
        attack = 0.07,
        release = 0.16,
        partials =
        [
            new(1, 1, 3.5),
            new(1.0042, 0.22, 3.0, 1.3),
            new(2, 0.16, 1.5),
            new(3, 0.05, 0.8),
        ],
    };

    /// <summary>A warm, round bass that rings under a whole bar.</summary>
    public static readonly Voice SoftBass = new()
    {
        name = "softbass",
        attack = 0.02,
        release = 0.12,
        partials = [new(1, 1, 2.2), new(2, 0.22, 0.9), new(3, 0.05, 0.4)],
    };

    /// <summary>A string section far off: two tones a few cents apart and a soft octave, swelling in and out.</summary>
    public static readonly Voice Strings = new()
    {
        name = "strings",
        attack = 0.5,
        release = 0.6,
        swell = true,
        partials = [new(1, 1, 0), new(1.0035, 0.7, 0, 2.0), new(2, 0.14, 0)],
    };

    /// <summary>A celesta: small bright bells, quick to fade.</summary>
    public static readonly Voice Celesta = new()
    {
        name = "celesta",
        attack = 0.002,
        release = 0.1,
        partials = [new(1, 1, 1.1), new(2, 0.18, 0.5), new(4, 0.06, 0.18)],
    };

    /// <summary>A marimba: a wooden bar's tone with its overtone near four times the pitch, both soon gone.</summary>
    public static readonly Voice Marimba = new()
    {
        name = "marimba",
        attack = 0.002,
        release = 0.04,
        partials = [new(1, 1, 0.42), new(3.93, 0.22, 0.07), new(9.2, 0.04, 0.025)],
    };

    /// <summary>A whistled tone for the lively tune's melody: almost pure, with a slight waver.</summary>
    public static readonly Voice Whistle = new()
    {
        name = "whistle",
        attack = 0.03,
        release = 0.07,
        partials =
        [
            new(1, 1, 2.5),
            new(1.0045, 0.18, 2.0, 0.9),
            new(2, 0.06, 1.0),
            new(3, 0.03, 0.5),
        ],
    };

    /// <summary>A plucked bass that bounces: bright at the pluck, soon round.</summary>
    public static readonly Voice PluckBass = new()
    {
        name = "pluckbass",
        attack = 0.004,
        release = 0.05,
        partials = [new(1, 1, 0.5), new(2, 0.4, 0.22), new(3, 0.16, 0.12), new(4, 0.06, 0.07)],
    };

    /// <summary>Adds one note of <paramref name="voice"/> to the buffer.</summary>
    public static void Play(
        float[] buf,
        Voice voice,
        double t,
        double dur,
        double f,
        double amp,
        NoteCache? cache = null
    )
    {
        var n = (int)Math.Round(dur * Synth.Rate);
        if (n <= 1)
            return;
        var note = cache != null ? cache.Get(voice, f, n) : Render(voice, f, n);
        Synth.Mix(buf, t, note, amp);
    }

    /// <summary>
    /// Renders one note at level 1. Each partial is a rotating phasor advanced a whole vector of
    /// samples at a time, its lanes a sample apart; the attack and release are laid on afterwards.
    /// The array may be a few samples longer than <paramref name="n"/>; those samples are silent.
    /// </summary>
    public static float[] Render(Voice voice, double f, int n, int rate = Synth.Rate)
    {
        var output = new float[RenderedLength(n)];
        RenderInto(voice, f, n, output, rate);
        return output;
    }

    /// <summary>Samples <see cref="Render"/> gives for a note of <paramref name="n"/> samples (whole vectors).</summary>
    public static int RenderedLength(int n)
    {
        var width = Vector<float>.Count;
        return (n + width - 1) / width * width;
    }

    /// <summary>As <see cref="Render"/>, into <paramref name="output"/> of <see cref="RenderedLength"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RenderInto(
        Voice voice,
        double f,
        int n,
        Span<float> output,
        int rate = Synth.Rate
    )
    {
        var width = Vector<float>.Count;
        output.Clear();
        var lanes = MemoryMarshal.Cast<float, Vector<float>>(output);
        foreach (var p in voice.partials)
        {
            if (f * p.ratio * 2.2 >= rate)
                continue;
            // Plain locals, so the phasor stays in registers for the whole loop.
            var (x, y, level, c, s, m) = Phasor(p, f, width, rate);
            for (var b = 0; b < lanes.Length; b++)
            {
                lanes[b] += level * y;
                var nx = x * c - y * s;
                y = x * s + y * c;
                x = nx;
                level *= m;
            }
        }
        var dur = (double)n / rate;
        var attack = voice.swell ? Math.Min(voice.attack, dur / 3) : voice.attack;
        var release = voice.swell ? Math.Min(voice.release, dur / 3) : voice.release;
        var na = Math.Clamp((int)(attack * rate), 1, Math.Max(1, n / 2));
        var nr = Math.Clamp((int)(release * rate), 1, Math.Max(1, n / 2));
        for (var i = 0; i < na; i++)
            output[i] *= (float)i / na;
        for (var i = 0; i < nr; i++)
            output[n - 1 - i] *= (float)Synth.EdgeGain(i, nr);
        output[n..].Clear();
    }

    /// <summary>
    /// Start of a decaying sine computed a vector of consecutive samples at a time: the lanes'
    /// cosine and sine, their levels, and the rotation and decay of one whole step. Single
    /// precision keeps twice as many samples in a step; over a few seconds of note its rounding
    /// stays far below hearing.
    /// </summary>
    private static (
        Vector<float> x,
        Vector<float> y,
        Vector<float> level,
        Vector<float> c,
        Vector<float> s,
        Vector<float> m
    ) Phasor(Partial p, double f, int width, int rate)
    {
        Span<float> ys = stackalloc float[width];
        Span<float> xs = stackalloc float[width];
        Span<float> ls = stackalloc float[width];
        var w = 2 * Math.PI * f * p.ratio / rate;
        var mul = p.decay > 0 ? Math.Exp(-1.0 / (p.decay * rate)) : 1.0;
        for (var l = 0; l < width; l++)
        {
            ys[l] = (float)Math.Sin(p.phase + l * w);
            xs[l] = (float)Math.Cos(p.phase + l * w);
            ls[l] = (float)(p.amp * Math.Pow(mul, l));
        }
        return (
            new Vector<float>(xs),
            new Vector<float>(ys),
            new Vector<float>(ls),
            new Vector<float>((float)Math.Cos(width * w)),
            new Vector<float>((float)Math.Sin(width * w)),
            new Vector<float>((float)Math.Pow(mul, width))
        );
    }

    /// <summary>A soft kick: a short falling sine. Every kick of a tune is the same, so it is made once and mixed in.</summary>
    public static float[] KickNote(int rate = Synth.Rate)
    {
        var b = Synth.Buffer(0.16, rate);
        Synth.Glide(b, 0, 0.16, 110, 48, 1, new Envelope(0.002, 0.06, 0.04), rate: rate);
        return b;
    }

    /// <summary>A finger snap on a rim: a crack of mid noise over a quick knock.</summary>
    public static float[] SnapNote(uint seed, int rate)
    {
        var b = Synth.Buffer(0.08, rate);
        Synth.Noise(
            b,
            0,
            0.07,
            1.0,
            new Envelope(0.0008, 0.022, 0.03),
            Synth.Filter.BandPass,
            1900,
            1700,
            0.9,
            ref seed,
            rate
        );
        Synth.Glide(b, 0, 0.05, 1250, 1100, 0.35, new Envelope(0.001, 0.012, 0.02), rate: rate);
        return b;
    }

    /// <summary>
    /// A shaker grain made once: a breath of noise between about 5 and 11 kHz. Its filters are two
    /// one-pole sections, which stay stable at any rate.
    /// </summary>
    public static float[] ShakerNote(uint seed, int rate)
    {
        var b = Synth.Buffer(0.06, rate);
        var env = new Envelope(0.004, 0.018, 0.02);
        var cut = 1 - Math.Exp(-2 * Math.PI * 5000 / rate);
        var top = 1 - Math.Exp(-2 * Math.PI * 11000 / rate);
        double under = 0,
            smooth = 0;
        var na = (int)(env.attack * rate);
        var nr = (int)(env.release * rate);
        var decay = Math.Exp(-1 / (env.decay * rate));
        var level = 1.0;
        for (var i = 0; i < b.Length; i++)
        {
            var x = Synth.NextNoise(ref seed);
            under += cut * (x - under);
            smooth += top * (x - under - smooth);
            var e = level * Math.Min(1, (double)i / na) * Synth.EdgeGain(b.Length - 1 - i, nr);
            b[i] = (float)(e * smooth);
            level *= decay;
        }
        return b;
    }
}
