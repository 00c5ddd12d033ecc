using System.Runtime.CompilerServices;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// Loudness as broadcast meters measure it (ITU-R BS.1770): the sound goes through the K-weighting
/// (a high shelf of about +4 dB above 1.5 kHz, for the head, then a high-pass at 38 Hz, for how
/// little the ear makes of deep bass), and its mean square over a window, in decibels less 0.691,
/// is the loudness in LUFS. A full-scale 997 Hz sine reads −3.01.
///
/// Which window: the effects are 0.07 to 1.75 s long, so a short-term window (3 s) would mostly
/// measure the silence around them and rank them by their length. An effect is measured by its
/// loudest momentary window (400 ms, the standard's shortest, slid along in steps of 10 ms with
/// silence before and after the clip), which is close to how loud it seems as it goes by. The
/// music is measured by its integrated loudness (400 ms blocks, gated as the standard says) and
/// by its short-term loudness (3 s) along the loop, both read round the loop as it is heard.
/// </summary>
public static class Loudness
{
    public const double MomentarySeconds = 0.4;
    public const double ShortTermSeconds = 3.0;

    /// <summary>Step of the momentary window along a short clip.</summary>
    private const double SlideSeconds = 0.01;

    /// <summary>One second-order section: y = b0·x + b1·x₋₁ + b2·x₋₂ − a1·y₋₁ − a2·y₋₂.</summary>
    public readonly record struct Biquad(double b0, double b1, double b2, double a1, double a2);

    /// <summary>
    /// The two stages of the K-weighting at <paramref name="rate"/>, from their analogue
    /// prototypes (shelf at 1681.97 Hz, +4.0 dB, Q 0.7072; high-pass at 38.135 Hz, Q 0.5003)
    /// through the bilinear transform.
    /// </summary>
    public static (Biquad shelf, Biquad highPass) KWeighting(int rate)
    {
        var k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        const double q = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        var shelf = new Biquad(
            (vh + vb * k / q + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / q + k * k) / a0
        );
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        const double q2 = 0.5003270373238773;
        a0 = 1 + k / q2 + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q2 + k * k) / a0);
        return (shelf, highPass);
    }

    /// <summary>
    /// The K-weighted square of every sample. With <paramref name="looped"/> the filters first run
    /// over the whole clip once, so its start hears the end before it, as a looping tune does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double[] WeightedSquares(ReadOnlySpan<float> samples, int rate, bool looped)
    {
        var (shelf, highPass) = KWeighting(rate);
        var a = new Section(shelf);
        var b = new Section(highPass);
        if (looped)
            foreach (var v in samples)
                b.Step(a.Step(v));
        var squares = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var y = b.Step(a.Step(samples[i]));
            squares[i] = y * y;
        }
        return squares;
    }

    /// <summary>Mean square in LUFS (minus infinity for silence).</summary>
    public static double Lufs(double meanSquare) =>
        meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    /// <summary>Decibels of a linear gain (a volume slider's 0.6 is −4.4 dB).</summary>
    public static double Db(double gain) =>
        gain > 0 ? 20 * Math.Log10(gain) : double.NegativeInfinity;

    /// <summary>The loudest 400 ms of a short clip played from silence into silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double MaxMomentary(ReadOnlySpan<float> samples, int rate)
    {
        // The weighted energy in steps of 10 ms (the clip made at start-up is measured too, so
        // nothing is kept per sample); a window is then forty steps.
        var step = Math.Max(1, (int)(SlideSeconds * rate));
        var steps = (int)Math.Round(MomentarySeconds / SlideSeconds);
        var window = steps * step;
        // The clip is heard after silence and followed by it: the filters ring on past its end.
        var total = samples.Length + window;
        var energy = new double[(total + step - 1) / step];
        var (shelf, highPass) = KWeighting(rate);
        var a = new Section(shelf);
        var b = new Section(highPass);
        for (var i = 0; i < total; i++)
        {
            var y = b.Step(a.Step(i < samples.Length ? samples[i] : 0));
            energy[i / step] += y * y;
        }
        double best = 0,
            sum = 0;
        for (var k = 0; k < energy.Length; k++)
        {
            sum += energy[k];
            if (k >= steps)
                sum -= energy[k - steps];
            best = Math.Max(best, sum / window);
        }
        return Lufs(best);
    }

    /// <summary>
    /// Loudness of a loop in windows of <paramref name="windowSeconds"/> ending every
    /// <paramref name="hopSeconds"/>, read round the loop: entry i is the window that ends
    /// i hops after the loop's start (so the first ones straddle the seam).
    /// </summary>
    public static double[] LoopCurve(
        ReadOnlySpan<float> samples,
        int rate,
        double windowSeconds,
        double hopSeconds
    ) => new Loop(samples, rate).Curve(windowSeconds, hopSeconds);

    /// <summary>
    /// Integrated loudness of a loop: 400 ms blocks a quarter apart round the loop, those under
    /// −70 LUFS left out, then those more than 10 LU under the mean of the rest.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate) =>
        new Loop(samples, rate).Integrated();

    /// <summary>
    /// How the level moves across a loop's seam against how it moves elsewhere: for windows of
    /// <paramref name="windowSeconds"/>, the change between the window just before a point and the
    /// one just after, at the seam and at every other point <paramref name="spacingSeconds"/>
    /// apart from it (a bar, to set the seam against the tune's other bar lines, where notes start
    /// together as they do there; or a fraction of the window, to set it against everywhere).
    /// </summary>
    public static (double seam, double[] elsewhere) SeamStep(
        ReadOnlySpan<float> samples,
        int rate,
        double windowSeconds,
        double spacingSeconds
    ) => new Loop(samples, rate).SeamStep(windowSeconds, spacingSeconds);

    /// <summary>A loop's K-weighted energy, summed once, read round the loop in windows of any length.</summary>
    public sealed class Loop
    {
        // sums[i] is the weighted energy of the first i samples.
        private readonly double[] sums;
        private readonly int rate;

        public Loop(ReadOnlySpan<float> samples, int rate)
        {
            sums = Prefix(WeightedSquares(samples, rate, looped: true));
            this.rate = rate;
        }

        /// <summary>Loudness in windows ending every hop after the loop's start (see <see cref="LoopCurve"/>).</summary>
        public double[] Curve(double windowSeconds, double hopSeconds) =>
            LoopCurve(sums, rate, windowSeconds, hopSeconds);

        /// <summary>See <see cref="Loudness.Integrated"/>.</summary>
        public double Integrated()
        {
            var window = (int)Math.Round(MomentarySeconds * rate);
            var hop = window / 4;
            var blocks = new List<double>();
            for (var end = 0; end < sums.Length - 1; end += hop)
                blocks.Add(Circular(sums, end - window, end) / window);
            var loud = blocks.Where(p => Lufs(p) > -70).ToList();
            if (loud.Count == 0)
                return double.NegativeInfinity;
            var gate = Lufs(loud.Average()) - 10;
            var kept = loud.Where(p => Lufs(p) > gate).ToList();
            return Lufs(kept.Average());
        }

        /// <summary>See <see cref="Loudness.SeamStep"/>.</summary>
        public (double seam, double[] elsewhere) SeamStep(
            double windowSeconds,
            double spacingSeconds
        )
        {
            var n = sums.Length - 1;
            var window = Math.Min(n / 2, (int)Math.Round(windowSeconds * rate));
            double Step(int at) =>
                Math.Abs(
                    Lufs(Circular(sums, at - window, at) / window)
                        - Lufs(Circular(sums, at, at + window) / window)
                );
            var elsewhere = new List<double>();
            for (var k = 1; ; k++)
            {
                var at = (int)Math.Round(k * spacingSeconds * rate);
                if (at > n - Math.Max(1, spacingSeconds * rate / 2))
                    break;
                elsewhere.Add(Step(at));
            }
            return (Step(0), [.. elsewhere]);
        }
    }

    private static double[] LoopCurve(
        double[] sums,
        int rate,
        double windowSeconds,
        double hopSeconds
    )
    {
        var n = sums.Length - 1;
        var window = Math.Min(n, (int)Math.Round(windowSeconds * rate));
        var hop = Math.Max(1, (int)Math.Round(hopSeconds * rate));
        var curve = new double[Math.Max(1, n / hop)];
        for (var i = 0; i < curve.Length; i++)
        {
            var end = i * hop;
            curve[i] = Lufs(Circular(sums, end - window, end) / window);
        }
        return curve;
    }

    // sums[i] is the sum of the first i values.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] Prefix(double[] squares)
    {
        var sums = new double[squares.Length + 1];
        for (var i = 0; i < squares.Length; i++)
            sums[i + 1] = sums[i] + squares[i];
        return sums;
    }

    // Sum of the values from `from` to `to` (excluded), either of which may lie outside the loop.
    private static double Circular(double[] sums, int from, int to)
    {
        var n = sums.Length - 1;
        double Upto(int i)
        {
            var laps = Math.DivRem(i, n, out var r);
            if (r < 0)
            {
                r += n;
                laps--;
            }
            return laps * sums[n] + sums[r];
        }
        return Upto(to) - Upto(from);
    }

    private struct Section(Biquad c)
    {
        private double x1,
            x2,
            y1,
            y2;

        public double Step(double x)
        {
            var y = c.b0 * x + c.b1 * x1 + c.b2 * x2 - c.a1 * y1 - c.a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
