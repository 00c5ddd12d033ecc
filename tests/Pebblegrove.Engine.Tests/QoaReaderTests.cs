using Pebblegrove.Engine;
using Xunit;

namespace Pebblegrove.Engine.Tests;

/// <summary>A tune is streamed by decoding it a piece at a time: the pieces must add up to the whole.</summary>
public class QoaReaderTests
{
    private static byte[] Tune(int n)
    {
        var rng = new Random(3);
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = 0.6f * MathF.Sin(i * 0.031f) + (float)(rng.NextDouble() - 0.5) * 0.2f;
        return Qoa.Encode(s, 44100);
    }

    private static short[] ReadAll(Qoa.Reader reader, int want, int piece)
    {
        var got = new List<short>();
        var buffer = new short[piece];
        while (got.Count < want)
        {
            var n = reader.Read(buffer);
            got.AddRange(buffer.AsSpan(0, n).ToArray());
            if (n < piece)
                break;
        }
        return got.ToArray();
    }

    // Tune lengths: shorter than a frame, a frame's length exactly, frames and a short last one;
    // pieces smaller than a frame, not dividing it, and larger than the whole tune.
    [Theory]
    [InlineData(300, 4096)]
    [InlineData(Qoa.FrameLength, 4096)]
    [InlineData(Qoa.FrameLength * 3 + 77, 4096)]
    [InlineData(Qoa.FrameLength * 3 + 77, 999)]
    [InlineData(Qoa.FrameLength * 2 + 1, 20000)]
    public void A_tune_read_in_pieces_is_the_whole_decoded_and_ends_where_it_ends(int n, int piece)
    {
        var bytes = Tune(n);
        var whole = Qoa.Decode(bytes, out _);
        var reader = new Qoa.Reader(bytes);
        Assert.Equal(44100, reader.Frequency);

        Assert.Equal(whole, ReadAll(reader, int.MaxValue, piece));
        // Once over it gives nothing more, and from the start again it gives the same.
        Assert.Equal(0, reader.Read(new short[piece]));
        reader.Rewind();
        Assert.Equal(whole, ReadAll(reader, int.MaxValue, piece));
    }

    [Theory]
    [InlineData(300, 4096)]
    [InlineData(Qoa.FrameLength, 4096)]
    [InlineData(Qoa.FrameLength * 3 + 77, 4096)]
    [InlineData(Qoa.FrameLength * 3 + 77, 1)]
    public void A_looping_tune_goes_on_from_its_first_sample_after_its_last(int n, int piece)
    {
        var bytes = Tune(n);
        var whole = Qoa.Decode(bytes, out _);
        var reader = new Qoa.Reader(bytes) { Looping = true };

        var want = n * 2 + n / 2 + piece;
        var got = ReadAll(reader, want, piece);

        Assert.True(got.Length >= want);
        for (var i = 0; i < got.Length; i++)
            Assert.True(got[i] == whole[i % n], $"sample {i} of the looped tune");
    }

    [Fact]
    public void Empty_sound_reads_as_nothing_even_looping()
    {
        var reader = new Qoa.Reader(Qoa.Encode([], 44100)) { Looping = true };
        Assert.Equal(0, reader.Read(new short[64]));
    }
}
