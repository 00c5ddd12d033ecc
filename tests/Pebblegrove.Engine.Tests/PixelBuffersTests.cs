namespace Pebblegrove.Engine.Tests;

public class PixelBuffersTests
{
    [Fact]
    public void A_given_back_array_is_handed_out_again_clean_and_only_for_its_own_length()
    {
        var first = PixelBuffers.Rent(360 * 320 * 4);
        first[5] = 7;
        first[^1] = 9;
        PixelBuffers.Return(first);

        Assert.NotSame(first, PixelBuffers.Rent(360 * 320 * 4 + 4));
        var again = PixelBuffers.Rent(360 * 320 * 4);
        Assert.Same(first, again);
        Assert.All(again, b => Assert.Equal(0, b));
        // Nothing is kept for a second taker while the first still has it.
        Assert.NotSame(again, PixelBuffers.Rent(360 * 320 * 4));

        // Small arrays are cheap to make and are not kept.
        var small = PixelBuffers.Rent(64);
        PixelBuffers.Return(small);
        Assert.NotSame(small, PixelBuffers.Rent(64));
    }
}
