using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// The room the tunes are played in: two all-pass stages smear each sound into a wash of echoes,
/// then eight delay lines of unrelated lengths feed back into one another (each line's output goes
/// to every line, less twice the mean), losing a little of their treble on every pass, as a room's
/// walls do. The tail falls by 60 dB in <see cref="seconds"/>.
/// </summary>
public sealed class Reverb
{
    // Lengths in milliseconds, chosen so that no two share a small common multiple.
    private static readonly double[] lineMs = [29.7, 33.1, 37.9, 41.3, 45.1, 49.9, 53.3, 59.1];

    // The eight lines advance together, so they share one ring of eight-sample frames: each sample
    // writes one whole frame, and line i reads lane i of the frame its length ago.
    private readonly float[] frames;
    private readonly int mask;
    private readonly int[] lengths;
    private readonly Vector128<float> gainsLow;
    private readonly Vector128<float> gainsHigh;
    private readonly float damping;
    private readonly float[] firstBuffer;
    private readonly float[] secondBuffer;
    private Vector128<float> lowLow;
    private Vector128<float> lowHigh;
    private int at;
    private int firstAt;
    private int secondAt;

    public double seconds { get; }

    /// <param name="rate">samples a second</param>
    /// <param name="seconds">time for the tail to fall by 60 dB</param>
    /// <param name="brightHz">where the walls start to swallow the treble</param>
    public Reverb(int rate, double seconds, double brightHz)
    {
        this.seconds = seconds;
        lengths = [.. lineMs.Select(ms => (int)Math.Round(ms / 1000 * rate))];
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)lengths.Max() + 1);
        frames = new float[size * 8];
        mask = size - 1;
        // Each pass through a line of d seconds loses 60 dB × d / seconds.
        var gains = lengths.Select(n => (float)Math.Pow(10, -3.0 * n / (seconds * rate))).ToArray();
        gainsLow = Vector128.Create(gains[0], gains[1], gains[2], gains[3]);
        gainsHigh = Vector128.Create(gains[4], gains[5], gains[6], gains[7]);
        damping = (float)(1 - Math.Exp(-2 * Math.PI * brightHz / rate));
        firstBuffer = new float[Math.Max(1, (int)(0.0047 * rate))];
        secondBuffer = new float[Math.Max(1, (int)(0.0017 * rate))];
    }

    /// <summary>How long after the last sound the tail is more than 120 dB down: inaudible.</summary>
    public double silentAfter => 2 * seconds + lineMs[^1] / 1000;

    /// <summary>The room's answer to <paramref name="input"/>, into <paramref name="output"/> (which may be the same span).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> output)
    {
        // Every index is masked into the ring, so the reads need no bounds checks.
        ref var f = ref MemoryMarshal.GetArrayDataReference(frames);
        var d = Vector128.Create(damping);
        // Alternate signs keep the lines from adding up into one pitch.
        var signs = Vector128.Create(0.35f, -0.35f, 0.35f, -0.35f);
        var (l0, l1, l2, l3, l4, l5, l6, l7) = (
            lengths[0],
            lengths[1],
            lengths[2],
            lengths[3],
            lengths[4],
            lengths[5],
            lengths[6],
            lengths[7]
        );
        for (var n = 0; n < input.Length; n++)
        {
            var x = Allpass(
                secondBuffer,
                ref secondAt,
                Allpass(firstBuffer, ref firstAt, input[n])
            );
            var oLow = Vector128.Create(
                Unsafe.Add(ref f, ((at - l0) & mask) * 8),
                Unsafe.Add(ref f, ((at - l1) & mask) * 8 + 1),
                Unsafe.Add(ref f, ((at - l2) & mask) * 8 + 2),
                Unsafe.Add(ref f, ((at - l3) & mask) * 8 + 3)
            );
            var oHigh = Vector128.Create(
                Unsafe.Add(ref f, ((at - l4) & mask) * 8 + 4),
                Unsafe.Add(ref f, ((at - l5) & mask) * 8 + 5),
                Unsafe.Add(ref f, ((at - l6) & mask) * 8 + 6),
                Unsafe.Add(ref f, ((at - l7) & mask) * 8 + 7)
            );
            lowLow += d * (oLow * gainsLow - lowLow);
            lowHigh += d * (oHigh * gainsHigh - lowHigh);
            var spread = Vector128.Create(Vector128.Sum(lowLow + lowHigh) * 0.25f - x);
            (lowLow - spread).StoreUnsafe(ref f, (nuint)(at * 8));
            (lowHigh - spread).StoreUnsafe(ref f, (nuint)(at * 8 + 4));
            at = (at + 1) & mask;
            output[n] = Vector128.Sum(oLow * signs + oHigh * signs);
        }
    }

    private static float Allpass(float[] buffer, ref int at, float x)
    {
        const float gain = 0.6f;
        var delayed = buffer[at];
        var y = delayed - gain * x;
        buffer[at] = x + gain * y;
        if (++at == buffer.Length)
            at = 0;
        return y;
    }
}
