namespace Pebblegrove.Game.Audio;

/// <summary>A sine looked up in a table, for oscillators whose pitch changes every sample.</summary>
public static class SineTable
{
    private const int Size = 4096;

    // Process-wide on purpose, immutable once built. One extra entry so the interpolation never has to wrap.
    private static readonly double[] table = Enumerable
        .Range(0, Size + 1)
        .Select(i => Math.Sin(2 * Math.PI * i / Size))
        .ToArray();

    /// <summary>sin(2π·<paramref name="cycles"/>) for cycles in [0, 1), linearly interpolated (error under 1e-6).</summary>
    public static double Cycle(double cycles)
    {
        var x = cycles * Size;
        var i = (int)x;
        if ((uint)i >= Size)
        {
            i = ((i % Size) + Size) % Size;
            x = i + (x - Math.Floor(x));
        }
        var frac = x - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }
}
