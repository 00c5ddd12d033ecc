/*
 * Checks which copies of its sound an AudioClip holds as it is released, compressed or forgotten.
 * A clip can give float samples, a 16-bit WAV and QOA bytes, and remakes a missing form from one
 * it still has. The tests drop a form, read it back, and compare both the values and the array's
 * identity, which shows whether a copy was kept or made anew. After Forget only the name and the
 * length are left.
 */
using Pebblegrove.Engine;
using Xunit;

namespace Pebblegrove.Engine.Tests;

public class AudioClipMemoryTests
{
    /// <summary>
    /// The peak of 0.9 stays inside -1 to 1, so nothing is clipped on the way to 16 bits and any
    /// difference comes from rounding or compression.
    /// </summary>
    private static AudioClip Tone(int n)
    {
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = MathF.Sin(i * 0.05f) * 0.9f;
        return new AudioClip("tone", s, 22050);
    }

    [Fact]
    public void A_clip_let_go_keeps_its_length_and_gives_no_sound_in_any_form()
    {
        var plain = Tone(4000);
        var compressed = Tone(4000);
        compressed.Compress();
        // The same must hold whether the clip held plain samples or only its QOA copy when it was
        // let go.
        foreach (var clip in new[] { plain, compressed })
        {
            clip.Forget();
            Assert.Equal("tone", clip.name);
            Assert.Equal(4000 / 22050f, clip.length);
            Assert.False(clip.HasSamples);
            Assert.Throws<InvalidOperationException>(() => clip.samples);
            Assert.Throws<InvalidOperationException>(() => clip.Wav16);
            Assert.Throws<InvalidOperationException>(() => clip.Compressed);
        }
    }

    [Fact]
    public void Released_samples_come_back_from_the_sixteen_bit_copy()
    {
        var clip = Tone(5000);
        // A copy taken before the release, so the comparison does not lean on an array the clip
        // itself hands out.
        var before = (float[])clip.samples.Clone();
        // The WAV is read before the samples are released; the check below that the same array is
        // returned shows it is what the clip goes on holding.
        var wav = clip.Wav16;
        clip.ReleaseSamples();

        Assert.False(clip.HasSamples);
        Assert.Same(wav, clip.Wav16);
        Assert.Equal(5000, clip.sampleCount);
        Assert.Equal(5000 / 22050f, clip.length);
        var after = clip.samples;
        Assert.True(clip.HasSamples);
        Assert.Equal(before.Length, after.Length);
        // The allowed difference is one step of a 16-bit sample, about 0.00003.
        for (var i = 0; i < before.Length; i++)
            Assert.InRange(after[i] - before[i], -1f / 32767, 1f / 32767);
        // Read again, the remade samples are kept rather than made on every read.
        Assert.Same(after, clip.samples);
    }

    [Fact]
    public void The_kept_WAV_is_the_same_as_a_fresh_encoding_and_stays_in_place()
    {
        var clip = Tone(300);
        Assert.Equal(Wav.Encode(clip.samples, clip.frequency), clip.Wav16);
        // A native stream keeps reading these bytes: a compacting collection must not move them.
        var at = System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(
            clip.Wav16,
            0
        );
        // Short-lived arrays give the collector dead memory to close up, so an array that was free
        // to move would have a reason to.
        for (var i = 0; i < 50; i++)
            _ = new byte[1000];
        // The large object heap is compacted only on request; this setting holds for the next
        // blocking full collection, which is the one forced below.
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

    [Fact]
    public void A_compressed_clip_keeps_only_its_QOA_copy_and_comes_back_close_to_the_mix()
    {
        // A QOA frame holds up to 5120 samples, so 12,000 make two full frames and a short one of
        // 1760.
        var clip = Tone(12_000);
        var before = (float[])clip.samples.Clone();
        clip.Compress();

        Assert.False(clip.HasSamples);
        var kept = clip.Compressed;
        Assert.Equal(Qoa.EncodedLength(12_000), kept.Length);
        Assert.Equal((12_000, 12_000 / 22050f), (clip.sampleCount, clip.length));
        var after = clip.samples;
        Assert.Equal(before.Length, after.Length);
        var worst = 0f;
        for (var i = 0; i < before.Length; i++)
            worst = MathF.Max(worst, MathF.Abs(after[i] - before[i]));
        // QOA loses some detail, so the limit is far wider than the single 16-bit step allowed for
        // a WAV.
        Assert.InRange(worst, 0, 0.01f);
        // A WAV asked for later is made from the compressed copy, which stays the one kept.
        Assert.Equal(after.Length, Wav.DecodeSamples(clip.Wav16).Length);
        Assert.Same(kept, clip.Compressed);
    }

    [Fact]
    public void A_clip_made_as_QOA_keeps_it_as_it_is_and_stays_compressed_once_a_device_has_it()
    {
        var tone = Tone(7000).samples;
        var bytes = Qoa.Encode(tone, 22050, pinned: true);
        var clip = AudioClip.FromQoa("made", bytes);

        Assert.Equal((7000, 22050, false), (clip.sampleCount, clip.frequency, clip.HasSamples));
        // The clip takes over the caller's array without copying it, so the bytes must not be
        // changed afterwards.
        Assert.Same(bytes, clip.Compressed);
        // A device reads the 16-bit copy to load it, then lets the rest go: the QOA bytes stay.
        Assert.Equal(7000, Wav.DecodeSamples(clip.Wav16).Length);
        clip.ReleaseSamples();
        Assert.Same(bytes, clip.Compressed);
        // Equality can be exact here because both sides decode the same bytes; against the
        // original tone it could only be close.
        Assert.Equal(Qoa.DecodeSamples(bytes), clip.samples);
    }

    /// <summary>
    /// All of these are shorter than the 16 bytes that QOA's file header and first frame header
    /// take together, and the empty array must be refused in the same way, not by an index error.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x71, 0x6f, 0x61, 0x66, 0, 0, 0, 50, 1, 0 })]
    public void Broken_QOA_bytes_are_refused(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => Qoa.Decode(bytes, out _));
    }
}
