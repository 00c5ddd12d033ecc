using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Pebblegrove.Engine;

/// <summary>
/// Mono 16-bit sound in the "Quite OK Audio" format: 3.2 bits a sample, about a fifth of a WAV,
/// which Raylib's music streams decode as they play. Each sample is predicted from the four before
/// it by a small adaptive filter, and only the error is kept, as one of eight steps of one of sixteen
/// scales chosen per slice of 20 samples; 256 slices make a frame, and each frame starts with the
/// filter's state, so the decoder can start at any frame.
/// </summary>
public static class Qoa
{
    private const uint Magic = 0x716f6166; // "qoaf"
    private const int SliceLength = 20;
    private const int SlicesPerFrame = 256;

    /// <summary>Samples in one frame, the unit a decoder can start from.</summary>
    public const int FrameLength = SliceLength * SlicesPerFrame;

    private static readonly int[] scales =
    [
        1,
        7,
        21,
        45,
        84,
        138,
        211,
        304,
        421,
        562,
        731,
        928,
        1157,
        1419,
        1715,
        2048,
    ];

    // 65536 / scale, rounded up: division by a scale as a multiplication.
    private static readonly int[] reciprocals =
    [
        65536,
        9363,
        3121,
        1457,
        781,
        475,
        311,
        216,
        156,
        117,
        90,
        71,
        57,
        47,
        39,
        32,
    ];

    // The step (0 to 7) for a scaled error of -8 to 8.
    private static readonly int[] steps = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];

    // What each step of each scale puts back: +-0.75, +-2.5, +-4.5 and +-7 times the scale.
    // Eight entries a scale.
    private static readonly int[] dequantized = MakeDequantized();

    private static int[] MakeDequantized()
    {
        float[] m = [0.75f, -0.75f, 2.5f, -2.5f, 4.5f, -4.5f, 7, -7];
        var t = new int[16 * 8];
        for (var s = 0; s < 16; s++)
        for (var q = 0; q < 8; q++)
            t[s * 8 + q] = (int)MathF.Round(scales[s] * m[q], MidpointRounding.AwayFromZero);
        return t;
    }

    private struct Filter
    {
        public int H0,
            H1,
            H2,
            H3,
            W0,
            W1,
            W2,
            W3;

        public static Filter Start => new() { W2 = -(1 << 13), W3 = 1 << 14 };

        public readonly int Predict() => (W0 * H0 + W1 * H1 + W2 * H2 + W3 * H3) >> 13;

        public void Update(int sample, int residual)
        {
            var delta = residual >> 4;
            W0 += H0 < 0 ? -delta : delta;
            W1 += H1 < 0 ? -delta : delta;
            W2 += H2 < 0 ? -delta : delta;
            W3 += H3 < 0 ? -delta : delta;
            H0 = H1;
            H1 = H2;
            H2 = H3;
            H3 = sample;
        }

        // The state as a frame header holds it: four 16-bit values in each of two words.
        public readonly ulong History => Pack(H0, H1, H2, H3);
        public readonly ulong Weights => Pack(W0, W1, W2, W3);

        private static ulong Pack(int a, int b, int c, int d) =>
            ((ulong)(ushort)a << 48)
            | ((ulong)(ushort)b << 32)
            | ((ulong)(ushort)c << 16)
            | (ushort)d;

        public static Filter Unpack(ulong history, ulong weights) =>
            new()
            {
                H0 = (short)(history >> 48),
                H1 = (short)(history >> 32),
                H2 = (short)(history >> 16),
                H3 = (short)history,
                W0 = (short)(weights >> 48),
                W1 = (short)(weights >> 32),
                W2 = (short)(weights >> 16),
                W3 = (short)weights,
            };
    }

    private static int ClampShort(int v) =>
        v < -32768 ? -32768
        : v > 32767 ? 32767
        : v;

    /// <summary>The size in bytes of <paramref name="samples"/> samples encoded.</summary>
    public static int EncodedLength(int samples)
    {
        var frames = (samples + FrameLength - 1) / FrameLength;
        var slices = (samples + SliceLength - 1) / SliceLength;
        return 8 + frames * 24 + slices * 8;
    }

    /// <summary>
    /// Encodes mono samples (-1 to 1). <paramref name="pinned"/> puts the bytes where the collector
    /// never moves them, for a native stream that keeps reading them.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int frequency, bool pinned = false)
    {
        var bytes = Start(samples.Length, pinned);
        EncodeFrames(bytes, frequency, 0, samples, []);
        return bytes;
    }

    /// <summary>
    /// The bytes of a sound of <paramref name="sampleCount"/> samples, with only its header
    /// written: <see cref="EncodeFrames"/> fills in the rest, a run of frames at a time, in any
    /// order and from any thread, so a long sound need never be held whole as samples.
    /// </summary>
    public static byte[] Start(int sampleCount, bool pinned = false)
    {
        var length = EncodedLength(sampleCount);
        var bytes = pinned ? GC.AllocateArray<byte>(length, pinned: true) : new byte[length];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, ((ulong)Magic << 32) | (uint)sampleCount);
        return bytes;
    }

    /// <summary>
    /// Encodes <paramref name="samples"/> as the frames of the sound from sample
    /// <paramref name="firstSample"/> (a whole number of frames in) on. The filter first learns
    /// from <paramref name="before"/>, the sound just before them (for the first frame of a loop,
    /// its end), so the decoder finds it as it would have been had it come through them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EncodeFrames(
        byte[] bytes,
        int frequency,
        int firstSample,
        ReadOnlySpan<float> samples,
        ReadOnlySpan<float> before
    )
    {
        var total = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4));
        if (firstSample % FrameLength != 0 || firstSample < 0)
            throw new ArgumentException("frames start on a whole frame", nameof(firstSample));
        if (firstSample + samples.Length > total)
            throw new ArgumentException("more samples than the sound holds", nameof(samples));
        if (samples.Length % FrameLength != 0 && firstSample + samples.Length != total)
            throw new ArgumentException("only the last frame may be short", nameof(samples));

        var filter = Filter.Start;
        var lastScale = 0;
        Span<short> pcm = stackalloc short[SliceLength];
        for (var s = before.Length % SliceLength; s < before.Length; s += SliceLength)
        {
            for (var i = 0; i < SliceLength; i++)
                pcm[i] = Wav.Sample16(before[s + i]);
            EncodeSlice(pcm, ref filter, ref lastScale);
        }

        var o = bytes.AsSpan(8 + firstSample / FrameLength * (24 + SlicesPerFrame * 8));
        for (var start = 0; start < samples.Length; start += FrameLength)
        {
            var frameLength = Math.Min(FrameLength, samples.Length - start);
            var slices = (frameLength + SliceLength - 1) / SliceLength;
            var frameSize = 8 + 16 + slices * 8;
            BinaryPrimitives.WriteUInt64BigEndian(
                o,
                (1UL << 56)
                    | ((ulong)frequency << 32)
                    | ((ulong)frameLength << 16)
                    | (uint)frameSize
            );
            // The decoder starts the frame from the state as written (16 bits of each value),
            // so the encoder does too.
            var history = filter.History;
            var weights = filter.Weights;
            filter = Filter.Unpack(history, weights);
            BinaryPrimitives.WriteUInt64BigEndian(o[8..], history);
            BinaryPrimitives.WriteUInt64BigEndian(o[16..], weights);
            o = o[24..];
            for (var s = 0; s < frameLength; s += SliceLength)
            {
                var count = Math.Min(SliceLength, frameLength - s);
                for (var i = 0; i < count; i++)
                    pcm[i] = Wav.Sample16(samples[start + s + i]);
                var slice = EncodeSlice(pcm[..count], ref filter, ref lastScale);
                BinaryPrimitives.WriteUInt64BigEndian(o, slice);
                o = o[8..];
            }
        }
    }

    // Tries every scale and keeps the one with the least error. The scales nearest the last one
    // used go first: the best is usually among them, and once it is found, a try with a scale far
    // off gives up after a sample or two.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong EncodeSlice(ReadOnlySpan<short> pcm, ref Filter filter, ref int lastScale)
    {
        var bestScale = lastScale;
        var bestError = Try(
            pcm,
            lastScale,
            filter,
            long.MaxValue,
            out var bestSlice,
            out var bestFilter
        );
        for (var distance = 1; distance < 16; distance++)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var scale = lastScale + side * distance;
                if (scale is < 0 or >= 16)
                    continue;
                var error = Try(pcm, scale, filter, bestError, out var slice, out var f);
                if (error < bestError)
                    (bestError, bestSlice, bestFilter, bestScale) = (error, slice, f, scale);
            }
        }
        filter = bestFilter;
        lastScale = bestScale;
        // A short last slice is padded with zero steps at its end.
        return bestSlice << ((SliceLength - pcm.Length) * 3);
    }

    // The slice encoded with one scale, and its error (given up once it passes `worst`).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long Try(
        ReadOnlySpan<short> pcm,
        int scale,
        Filter f,
        long worst,
        out ulong slice,
        out Filter after
    )
    {
        slice = (ulong)scale;
        long error = 0;
        for (var i = 0; i < pcm.Length && error < worst; i++)
        {
            var predicted = f.Predict();
            var residual = pcm[i] - predicted;
            var scaled = Divide(residual, scale);
            var step = steps[Math.Clamp(scaled, -8, 8) + 8];
            var back = dequantized[scale * 8 + step];
            var made = ClampShort(predicted + back);
            long e = pcm[i] - made;
            // Weights that grow too large make the filter ring (and no longer fit the frame
            // header's 16 bits); a scale that lets them grow is made costly.
            var weightSum =
                (long)f.W0 * f.W0 + (long)f.W1 * f.W1 + (long)f.W2 * f.W2 + (long)f.W3 * f.W3;
            var penalty = Math.Max(0, (weightSum >> 18) - 0x8ff);
            error += e * e + penalty * penalty;
            f.Update(made, back);
            slice = (slice << 3) | (uint)step;
        }
        after = f;
        return error;
    }

    // v / scale rounded away from zero.
    private static int Divide(int v, int scale)
    {
        var q = (v * reciprocals[scale] + (1 << 15)) >> 16;
        return q + Math.Sign(v) - Math.Sign(q);
    }

    /// <summary>The number of samples and the rate that encoded mono sound says it holds.</summary>
    public static (int samples, int frequency) ReadHeader(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != Magic)
            throw new InvalidDataException("not QOA sound");
        var n = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]);
        var frame = BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]);
        return (n, (int)((frame >> 32) & 0xffffff));
    }

    /// <summary>The 16-bit samples and the rate of encoded mono sound.</summary>
    public static short[] Decode(ReadOnlySpan<byte> bytes, out int frequency)
    {
        var (n, at) = Samples(bytes);
        var pcm = new short[n];
        frequency = 0;
        var made = 0;
        while (made < n)
            made += DecodeFrame(bytes, ref at, pcm.AsSpan(made), out frequency);
        return pcm;
    }

    // The number of samples encoded sound holds, and where its first frame starts.
    private static (int samples, int firstFrame) Samples(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 8 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != Magic)
            throw new InvalidDataException("not QOA sound");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]), 8);
    }

    // Decodes the frame that starts at byte `at` into `into` (no more than it holds: the last
    // frame's length is `into`'s), moves `at` past it and says how many samples it made.
    private static int DecodeFrame(
        ReadOnlySpan<byte> bytes,
        ref int at,
        Span<short> into,
        out int frequency
    )
    {
        if (at + 24 > bytes.Length)
            throw new InvalidDataException("QOA sound cut short");
        var header = BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]);
        if ((int)(header >> 56) != 1)
            throw new InvalidDataException("QOA sound of more than one channel");
        frequency = (int)((header >> 32) & 0xffffff);
        var frameLength = (int)((header >> 16) & 0xffff);
        var filter = Filter.Unpack(
            BinaryPrimitives.ReadUInt64BigEndian(bytes[(at + 8)..]),
            BinaryPrimitives.ReadUInt64BigEndian(bytes[(at + 16)..])
        );
        at += 24;
        var end = Math.Min(into.Length, frameLength);
        var made = 0;
        while (made < end)
        {
            if (at + 8 > bytes.Length)
                throw new InvalidDataException("QOA sound cut short");
            var slice = BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]);
            at += 8;
            var scale = (int)(slice >> 60);
            for (var i = 0; i < SliceLength && made < end; i++)
            {
                var predicted = filter.Predict();
                var back = dequantized[scale * 8 + (int)((slice >> 57) & 7)];
                var sample = ClampShort(predicted + back);
                slice <<= 3;
                filter.Update(sample, back);
                into[made++] = (short)sample;
            }
        }
        return made;
    }

    /// <summary>
    /// Encoded mono sound decoded a piece at a time, as a stream plays it: one frame of samples is
    /// held, nothing is made per read. A looping reader goes on from the first sample after the
    /// last, with no gap.
    /// </summary>
    public sealed class Reader
    {
        private readonly byte[] bytes;
        private readonly int samples;
        private readonly int firstFrame;
        private readonly short[] frame = new short[FrameLength];
        private int nextFrame;
        private int decoded;
        private int held;
        private int taken;

        public Reader(byte[] bytes)
        {
            this.bytes = bytes;
            (samples, firstFrame) = Samples(bytes);
            Frequency = samples == 0 ? 0 : ReadHeader(bytes).frequency;
            Rewind();
        }

        public int Frequency { get; }

        public bool Looping { get; set; }

        /// <summary>Back to the first sample.</summary>
        public void Rewind()
        {
            nextFrame = firstFrame;
            decoded = 0;
            held = 0;
            taken = 0;
        }

        /// <summary>
        /// Fills <paramref name="into"/> with the next samples; fewer only at the end of sound that
        /// does not loop (none once it is over).
        /// </summary>
        public int Read(Span<short> into)
        {
            var filled = 0;
            while (filled < into.Length)
            {
                if (taken == held)
                {
                    if (decoded == samples)
                    {
                        if (!Looping || samples == 0)
                            break;
                        Rewind();
                    }
                    held = DecodeFrame(
                        bytes,
                        ref nextFrame,
                        frame.AsSpan(0, Math.Min(FrameLength, samples - decoded)),
                        out _
                    );
                    decoded += held;
                    taken = 0;
                }
                var n = Math.Min(held - taken, into.Length - filled);
                frame.AsSpan(taken, n).CopyTo(into[filled..]);
                taken += n;
                filled += n;
            }
            return filled;
        }
    }

    /// <summary>Encoded mono sound as samples from -1 to 1 (each 16-bit value over 32767, as from a WAV).</summary>
    public static float[] DecodeSamples(ReadOnlySpan<byte> bytes)
    {
        var pcm = Decode(bytes, out _);
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
            samples[i] = pcm[i] / 32767f;
        return samples;
    }
}
