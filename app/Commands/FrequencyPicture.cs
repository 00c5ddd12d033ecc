namespace Pebblegrove.App;

/// <summary>
/// A clip drawn as a spectrogram: time left to right, pitch bottom to top on a log scale from
/// <see cref="LowHz"/> to <see cref="HighHz"/>, brightness the level from −96 dB (black) to 0 dB
/// (pale yellow) through blue, violet and orange, in steps of 2 dB. Faint lines mark 100 Hz, 1 kHz and 10 kHz, and
/// ticks along the bottom each <c>tick</c> seconds.
/// </summary>
public static class FrequencyPicture
{
    public const double LowHz = 40;
    public const double HighHz = 16000;
    private const double FloorDb = -96;

    /// <summary>The picture as PNG bytes.</summary>
    /// <param name="samples">the sound</param>
    /// <param name="rate">its samples a second</param>
    /// <param name="pixelsPerSecond">how many columns a second of sound takes</param>
    /// <param name="height">rows</param>
    /// <param name="window">samples each column's spectrum is taken over (a power of two)</param>
    /// <param name="tick">seconds between the ticks along the bottom</param>
    /// <param name="mark">a second at which to draw a thin white line (a loop's seam), or none</param>
    public static byte[] Draw(
        ReadOnlySpan<float> samples,
        int rate,
        double pixelsPerSecond,
        int height,
        int window,
        double tick,
        double? mark = null
    )
    {
        var width = Math.Max(1, (int)Math.Round(samples.Length / (double)rate * pixelsPerSecond));
        var rgba = new byte[width * height * 4];
        var re = new double[window];
        var im = new double[window];
        var levels = new double[window / 2 + 1];
        var hann = new double[window];
        double windowSum = 0;
        for (var i = 0; i < window; i++)
        {
            hann[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / window);
            windowSum += hann[i];
        }
        // A full-scale sine reads 0 dB: its peak bin holds half the window's sum.
        var reference = windowSum / 2;
        // Which spectrum bin (fractional) each row shows, bottom row lowest.
        var rowBin = new double[height];
        for (var y = 0; y < height; y++)
        {
            var hz = LowHz * Math.Pow(HighHz / LowHz, (height - 1 - y) / (double)(height - 1));
            rowBin[y] = Math.Min(window / 2, hz * window / rate);
        }
        for (var x = 0; x < width; x++)
        {
            var centre = (int)((x + 0.5) / pixelsPerSecond * rate);
            for (var i = 0; i < window; i++)
            {
                var at = centre - window / 2 + i;
                re[i] = at >= 0 && at < samples.Length ? samples[at] * hann[i] : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < levels.Length; k++)
            {
                var magnitude = Math.Sqrt(re[k] * re[k] + im[k] * im[k]) / reference;
                levels[k] = magnitude > 0 ? 20 * Math.Log10(magnitude) : FloorDb;
            }
            for (var y = 0; y < height; y++)
            {
                var b = rowBin[y];
                var k = (int)b;
                var t = b - k;
                var db =
                    k + 1 < levels.Length ? levels[k] * (1 - t) + levels[k + 1] * t : levels[k];
                // In steps of 2 dB: the eye sees no finer, and the picture packs far smaller.
                Paint(rgba, width, x, y, Colour(Math.Round((db - FloorDb) / 2) * 2 / -FloorDb));
            }
        }
        Guides(rgba, width, height, pixelsPerSecond, tick, mark);
        return Png.Encode(width, height, rgba);
    }

    private static void Guides(
        byte[] rgba,
        int width,
        int height,
        double pixelsPerSecond,
        double tick,
        double? mark
    )
    {
        foreach (var hz in new[] { 100.0, 1000, 10000 })
        {
            var y = (int)
                Math.Round((height - 1) * (1 - Math.Log(hz / LowHz) / Math.Log(HighHz / LowHz)));
            for (var x = 0; x < width; x += 3)
                Blend(rgba, width, x, y, 0.35);
        }
        for (var s = tick; s * pixelsPerSecond < width - 0.5; s += tick)
        {
            var x = (int)Math.Round(s * pixelsPerSecond);
            for (var y = height - 6; y < height; y++)
                Blend(rgba, width, x, y, 0.7);
        }
        if (mark is { } m)
        {
            var x = Math.Clamp((int)Math.Round(m * pixelsPerSecond), 0, width - 1);
            for (var y = 0; y < height; y += 2)
                Blend(rgba, width, x, y, 0.8);
        }
    }

    // Black, deep blue, violet, orange, pale yellow.
    private static readonly (double at, double r, double g, double b)[] ramp =
    [
        (0.0, 0, 0, 0),
        (0.3, 20, 24, 110),
        (0.55, 150, 40, 150),
        (0.78, 240, 120, 40),
        (1.0, 255, 250, 190),
    ];

    private static (byte r, byte g, byte b) Colour(double t)
    {
        t = Math.Clamp(t, 0, 1);
        for (var i = 1; i < ramp.Length; i++)
        {
            if (t > ramp[i].at)
                continue;
            var (a, b) = (ramp[i - 1], ramp[i]);
            var u = (t - a.at) / (b.at - a.at);
            return (
                (byte)(a.r + (b.r - a.r) * u),
                (byte)(a.g + (b.g - a.g) * u),
                (byte)(a.b + (b.b - a.b) * u)
            );
        }
        return (255, 250, 190);
    }

    private static void Paint(byte[] rgba, int width, int x, int y, (byte r, byte g, byte b) c)
    {
        var i = (y * width + x) * 4;
        (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, 255);
    }

    private static void Blend(byte[] rgba, int width, int x, int y, double white)
    {
        var i = (y * width + x) * 4;
        for (var c = 0; c < 3; c++)
            rgba[i + c] = (byte)(rgba[i + c] + (255 - rgba[i + c]) * white);
    }

    /// <summary>An in-place radix-2 fast Fourier transform; the length is a power of two.</summary>
    public static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var (wr, wi) = (Math.Cos(angle), Math.Sin(angle));
            for (var start = 0; start < n; start += length)
            {
                double cr = 1,
                    ci = 0;
                for (var k = 0; k < length / 2; k++)
                {
                    var a = start + k;
                    var b = a + length / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
