using System.Runtime.CompilerServices;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// Shape of a note's loudness: a ramp up over <paramref name="attack"/> seconds, an exponential fall
/// with time constant <paramref name="decay"/> (0: held), and a smooth fade over the last
/// <paramref name="release"/> seconds, so every note starts and ends at exactly zero.
/// </summary>
public readonly record struct Envelope(double attack, double decay, double release);

/// <summary>The few building blocks every cue and tune is made of. Everything mixes into double buffers.</summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>Notes quieter than this fraction of their start are cut off: nobody hears them.</summary>
    private const double Inaudible = 1e-5;

    public static float[] Buffer(double seconds, int rate = Rate) =>
        new float[(int)Math.Ceiling(seconds * rate)];

    /// <summary>Adds a steady sine. The oscillator is a rotating phasor, cheap enough for long tunes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sine(
        float[] buf,
        double start,
        double duration,
        double freq,
        double amp,
        Envelope env,
        double phase = 0
    )
    {
        if (freq <= 0 || freq * 2.2 >= Rate || amp == 0)
            return;
        var (s0, n, na, nr) = Span(buf, start, duration, env, Rate);
        if (n <= 0)
            return;
        var w = 2 * Math.PI * freq / Rate;
        var c = Math.Cos(w);
        var s = Math.Sin(w);
        var x = Math.Cos(phase);
        var y = Math.Sin(phase);
        var decayMul = env.decay > 0 ? Math.Exp(-1.0 / (env.decay * Rate)) : 1.0;
        var level = amp;
        var floor = Math.Abs(amp) * Inaudible;
        var releaseStart = n - nr;
        for (var i = 0; i < n; i++)
        {
            var e = level;
            if (i < na)
                e *= (double)i / na;
            if (i >= releaseStart)
                e *= EdgeGain(n - 1 - i, nr);
            buf[s0 + i] += (float)(e * y);
            var nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
            level *= decayMul;
            if (Math.Abs(level) < floor && i > na)
                break;
        }
    }

    /// <summary>Adds a sine whose pitch glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>,
    /// with an optional vibrato (depth as a fraction of the pitch).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(
        float[] buf,
        double start,
        double duration,
        double f0,
        double f1,
        double amp,
        Envelope env,
        double vibratoHz = 0,
        double vibratoDepth = 0,
        int rate = Rate
    )
    {
        var (s0, n, na, nr) = Span(buf, start, duration, env, rate);
        if (n <= 0)
            return;
        var decayMul = env.decay > 0 ? Math.Exp(-1.0 / (env.decay * rate)) : 1.0;
        var level = amp;
        var phase = 0.0;
        var vibPhase = 0.0;
        var vibStep = vibratoHz / rate;
        var step = f0 / rate;
        var stepMul = Math.Pow(f1 / f0, 1.0 / n);
        var releaseStart = n - nr;
        for (var i = 0; i < n; i++)
        {
            var e = level;
            if (i < na)
                e *= (double)i / na;
            if (i >= releaseStart)
                e *= EdgeGain(n - 1 - i, nr);
            var inc = step;
            if (vibratoDepth > 0)
            {
                inc *= 1 + vibratoDepth * SineTable.Cycle(vibPhase);
                vibPhase += vibStep;
                if (vibPhase >= 1)
                    vibPhase -= 1;
            }
            if (inc < 1 / 2.2)
                buf[s0 + i] += (float)(e * SineTable.Cycle(phase));
            phase += inc;
            if (phase >= 1)
                phase -= Math.Floor(phase);
            step *= stepMul;
            level *= decayMul;
        }
    }

    public enum Filter
    {
        LowPass,
        BandPass,
        HighPass,
    }

    /// <summary>Adds filtered noise; the filter's centre moves exponentially from <paramref name="cutoff0"/>
    /// to <paramref name="cutoff1"/>. <paramref name="damping"/> near 2 is broad, near 0.1 a narrow ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(
        float[] buf,
        double start,
        double duration,
        double amp,
        Envelope env,
        Filter mode,
        double cutoff0,
        double cutoff1,
        double damping,
        ref uint seed,
        int rate = Rate
    )
    {
        var (s0, n, na, nr) = Span(buf, start, duration, env, rate);
        if (n <= 0)
            return;
        var decayMul = env.decay > 0 ? Math.Exp(-1.0 / (env.decay * rate)) : 1.0;
        var level = amp;
        double low = 0,
            band = 0;
        var fc = cutoff0;
        var fcMul = Math.Pow(cutoff1 / cutoff0, 1.0 / n);
        var f = 0.0;
        var releaseStart = n - nr;
        for (var i = 0; i < n; i++)
        {
            // The filter is only stable well below the sample rate, so the sweep is held under 7 kHz;
            // its coefficient changes slowly enough to be worked out every few samples.
            if ((i & 15) == 0)
                f = 2 * Math.Sin(Math.PI * Math.Min(7000, fc) / rate);
            fc *= fcMul;
            var input = NextNoise(ref seed);
            low += f * band;
            var high = input - low - damping * band;
            band += f * high;
            var v = mode switch
            {
                Filter.LowPass => low,
                Filter.BandPass => band,
                _ => high,
            };
            var e = level;
            if (i < na)
                e *= (double)i / na;
            if (i >= releaseStart)
                e *= EdgeGain(n - 1 - i, nr);
            buf[s0 + i] += (float)(e * v);
            level *= decayMul;
        }
    }

    /// <summary>Adds a rendered note, scaled, starting at <paramref name="start"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] buf, double start, ReadOnlySpan<float> note, double amp)
    {
        var s0 = (int)Math.Round(start * Rate);
        if (s0 < 0 || s0 >= buf.Length)
            return;
        var n = Math.Min(note.Length, buf.Length - s0);
        var target = buf.AsSpan(s0, n);
        var a = (float)amp;
        for (var i = 0; i < n; i++)
            target[i] += a * note[i];
    }

    /// <summary>White noise from -1 to 1; the same seed gives the same sound on every run.</summary>
    public static double NextNoise(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Pitch of a note name such as "A4" (440 Hz), "F#3" or "Bb5".</summary>
    public static double NoteHz(string note) => Hz(NoteNumber(note));

    /// <summary>Pitch of a note number: 69 is A4, 440 Hz, and each step is a semitone.</summary>
    public static double Hz(int number) => 440.0 * Math.Pow(2, (number - 69) / 12.0);

    /// <summary>The note number of a name such as "A4" (69), "F#3" or "Bb5".</summary>
    public static int NoteNumber(string note)
    {
        var letter = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note: {note}"),
        };
        var i = 1;
        if (i < note.Length && note[i] == '#')
        {
            letter++;
            i++;
        }
        else if (i < note.Length && note[i] == 'b')
        {
            letter--;
            i++;
        }
        var octave = int.Parse(note.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + letter;
    }

    /// <summary>
    /// Turns a mixed cue into a clip: short fades at both ends, the average level taken out along a
    /// window that is zero at the ends (so the ends stay silent), then scaled so that its loudest
    /// moment measures <paramref name="lufs"/> (<see cref="Loudness.MaxMomentary"/>), as long as
    /// its peak stays under <see cref="CeilingDb"/>.
    /// </summary>
    public static AudioClip FinishCue(string name, float[] buf, double lufs)
    {
        Fade(buf, 0.002, 0.012);
        RemoveDc(buf);
        var gainDb = lufs - Loudness.MaxMomentary(buf, Rate);
        double peak = 0;
        foreach (var v in buf)
            peak = Math.Max(peak, Math.Abs(v));
        if (peak > 0)
            gainDb = Math.Min(gainDb, CeilingDb - Loudness.Db(peak));
        var gain = (float)Math.Pow(10, gainDb / 20);
        for (var i = 0; i < buf.Length; i++)
            buf[i] *= gain;
        return new AudioClip(name, buf, Rate);
    }

    /// <summary>No cue's peak goes past this, whatever its loudness asks for.</summary>
    public const double CeilingDb = -1.5;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fade(float[] buf, double inSeconds, double outSeconds)
    {
        var n = buf.Length;
        // The fade in starts after a few silent samples: the compressed copy sets its step size
        // once every 20 samples, and a first 20 of silence let it start from nothing, not on a step.
        const int silent = 24;
        var ni = Math.Min(n / 2 - silent, (int)(inSeconds * Rate));
        var no = Math.Min(n / 2, (int)(outSeconds * Rate));
        for (var i = 0; i < ni + silent; i++)
            buf[i] *= i < silent ? 0 : (float)EdgeGain(i - silent, ni);
        for (var i = 0; i < no; i++)
            buf[n - 1 - i] *= (float)EdgeGain(i, no);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RemoveDc(float[] buf)
    {
        var n = buf.Length;
        if (n < 3)
            return;
        double sum = 0;
        foreach (var v in buf)
            sum += v;
        // A Hann window sums to (n - 1) / 2; subtracting mean * n / that, shaped by the window,
        // leaves an exact zero mean and untouched end samples.
        var k = sum / ((n - 1) / 2.0);
        // The window's cosine comes from a rotating phasor: a cosine call per sample of a long tune costs more than all its notes.
        var w = 2 * Math.PI / (n - 1);
        var (c, s) = (Math.Cos(w), Math.Sin(w));
        double x = 1,
            y = 0;
        for (var i = 0; i < n; i++)
        {
            buf[i] -= (float)(k * (0.5 - 0.5 * x));
            var nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
        }
    }

    /// <summary>
    /// 0 at the very edge, rising smoothly to 1 at <paramref name="length"/> samples in. The curve
    /// (3t² − 2t³) starts and ends flat like half a cosine but costs no cosine call per sample.
    /// </summary>
    public static double EdgeGain(int fromEdge, int length)
    {
        if (length <= 0 || fromEdge >= length)
            return 1;
        var t = (double)fromEdge / length;
        return t * t * (3 - 2 * t);
    }

    private static (int s0, int n, int na, int nr) Span(
        float[] buf,
        double start,
        double duration,
        Envelope env,
        int rate
    )
    {
        var s0 = (int)Math.Round(start * rate);
        var n = (int)Math.Round(duration * rate);
        if (s0 < 0 || s0 >= buf.Length)
            return (0, 0, 0, 0);
        n = Math.Min(n, buf.Length - s0);
        var na = Math.Clamp((int)(env.attack * rate), 1, Math.Max(1, n / 2));
        var nr = Math.Clamp((int)(env.release * rate), 1, Math.Max(1, n / 2));
        return (s0, n, na, nr);
    }
}
