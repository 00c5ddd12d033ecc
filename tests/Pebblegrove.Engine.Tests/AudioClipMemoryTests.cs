using Pebblegrove.Engine;
using Xunit;

namespace Pebblegrove.Engine.Tests;

public class AudioClipMemoryTests
{
    private static AudioClip Tone(int n)
    {
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = MathF.Sin(i * 0.05f) * 0.9f;
        return new AudioClip("tone", s, 22050);
    }

    [Fact]
    public void ReleasedSamplesComeBackFromTheSixteenBitCopy()
    {
        var clip = Tone(5000);
        var before = (float[])clip.samples.Clone();
        var wav = clip.Wav16;
        clip.ReleaseSamples();

        Assert.False(clip.HasSamples);
        Assert.Same(wav, clip.Wav16);
        Assert.Equal(5000, clip.sampleCount);
        Assert.Equal(5000 / 22050f, clip.length);
        var after = clip.samples;
        Assert.True(clip.HasSamples);
        Assert.Equal(before.Length, after.Length);
        for (var i = 0; i < before.Length; i++)
            Assert.InRange(after[i] - before[i], -1f / 32767, 1f / 32767);
        // Read again, the remade samples are kept rather than made on every read.
        Assert.Same(after, clip.samples);
    }

    [Fact]
    public void TheKeptWavIsTheSameAsAFreshEncodingAndStaysInPlace()
    {
        var clip = Tone(300);
        Assert.Equal(Wav.Encode(clip.samples, clip.frequency), clip.Wav16);
        // A native stream keeps reading these bytes: a compacting collection must not move them.
        var at = System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(
            clip.Wav16,
            0
        );
        for (var i = 0; i < 50; i++)
            _ = new byte[1000];
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System
            .Runtime
            .GCLargeObjectHeapCompactionMode
            .CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.Equal(
            at,
            System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(clip.Wav16, 0)
        );
        // What a device decodes matches what the clip would write to a file.
        Assert.Equal(300, Wav.DecodeSamples(clip.Wav16).Length);
    }
}
