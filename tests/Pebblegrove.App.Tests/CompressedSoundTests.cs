/*
 * Encodes a made-up signal with Qoa and has both Qoa and Raylib decode the bytes, which must give
 * equal samples, not just similar ones. What the compression loses is measured apart from that, as
 * a signal to noise ratio against the input, along with the size. Waves loaded by Raylib lie in
 * native memory, so each is unloaded in a finally block.
 */
using Raylib_cs;

namespace Pebblegrove.App.Tests;

/// <summary>The tunes are kept compressed and streamed by Raylib: its decoder must hear what ours does.</summary>
public class CompressedSoundTests
{
    // Tones, a sweep, noise, a silent stretch and a clipped stretch; two frames and a short last slice.
    private static float[] Signal(int n)
    {
        // The fixed seed gives the same noise in every run, so the decibel limits below cannot
        // pass one time and fail the next.
        var rng = new Random(5);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / 44100f;
            s[i] = i switch
            {
                < 3000 => 0.6f * MathF.Sin(MathF.Tau * 440 * t)
                    + 0.2f * MathF.Sin(MathF.Tau * 3520 * t),
                < 6000 => 0.5f * MathF.Sin(MathF.Tau * (200 + 4000 * t) * t),
                < 7000 => (float)(rng.NextDouble() * 2 - 1) * 0.3f,
                < 8000 => 0,
                _ => 1.4f * MathF.Sin(MathF.Tau * 110 * t),
            };
        }
        return s;
    }

    /// <summary>
    /// A slice holds 20 samples and a frame 5120, so the lengths are a partial slice, one full
    /// slice, and two frames with 77 samples over, whose last slice holds 17.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(5120 * 2 + 77)]
    public unsafe void Raylib_decodes_our_encoding_to_the_same_samples(int n)
    {
        var signal = Signal(n);
        var bytes = Qoa.Encode(signal, 44100);
        Assert.Equal(Qoa.EncodedLength(n), bytes.Length);
        var ours = Qoa.Decode(bytes, out var rate);
        Assert.Equal(44100, rate);

        var wave = Raylib.LoadWaveFromMemory(".qoa", bytes);
        try
        {
            // The count is checked before the span below is laid over the native samples, since
            // the span trusts n for its length.
            Assert.Equal((uint)n, wave.SampleCount);
            Assert.Equal((1u, 16u, 44100u), (wave.Channels, wave.SampleSize, wave.SampleRate));
            var theirs = new ReadOnlySpan<short>(wave.Data, n).ToArray();
            Assert.Equal(ours, theirs);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public unsafe void Raylib_decodes_a_loop_encoded_in_stretches_as_we_do()
    {
        // Two stretches encoded out of order, each primed by the sound before it (the first by the
        // loop's end): every frame starts from the state its header holds.
        var n = Qoa.FrameLength * 3 + 500;
        var signal = Signal(n);
        var bytes = Qoa.Start(n);
        // The cut falls between two frames, leaving one full frame and 500 samples for the second
        // stretch.
        var split = Qoa.FrameLength * 2;
        Qoa.EncodeFrames(bytes, 44100, split, signal.AsSpan(split), signal.AsSpan(0, split));
        Qoa.EncodeFrames(bytes, 44100, 0, signal.AsSpan(0, split), signal.AsSpan(n - 5120));
        var ours = Qoa.Decode(bytes, out _);
        var wave = Raylib.LoadWaveFromMemory(".qoa", bytes);
        try
        {
            Assert.Equal(ours, new ReadOnlySpan<short>(wave.Data, n).ToArray());
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
        var back = Qoa.DecodeSamples(bytes);
        Assert.True(Snr(signal, back) > 30, $"{Snr(signal, back):F1} dB");
    }

    /// <summary>
    /// Ten times the logarithm of signal power over error power, so 30 dB means an error below a
    /// thousandth of the signal. The input is clamped first because decoded samples stay within -1
    /// to 1, and the stretch that peaks at 1.4 would otherwise count its clipping as noise.
    /// </summary>
    private static double Snr(float[] signal, float[] back)
    {
        double power = 0,
            noise = 0;
        for (var i = 0; i < signal.Length; i++)
        {
            var x = Math.Clamp(signal[i], -1, 1);
            power += x * x;
            noise += (back[i] - x) * (back[i] - x);
        }
        return 10 * Math.Log10(power / noise);
    }

    [Fact]
    public void The_compressed_sound_is_close_to_the_original_at_a_fifth_of_the_size()
    {
        var signal = Signal(5120 * 2 + 77);
        var bytes = Qoa.Encode(signal, 44100);
        var back = Qoa.DecodeSamples(bytes);
        Assert.True(Snr(signal, back) > 30, $"signal to noise {Snr(signal, back):F1} dB");
        // 20 samples take 40 bytes as 16-bit sound and 8 as a slice, a ratio of 5. Headers use up
        // a little of it, hence 4.5.
        Assert.True(bytes.Length * 4.5 < Wav.Encode(signal, 44100).Length);
    }
}
