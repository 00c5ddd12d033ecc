/*
 * Checks when a Picture may drop its pixels: one built from a function can make them again, one
 * built from an array must keep them.
 */
namespace Pebblegrove.Engine.Tests;

public class PictureMemoryTests
{
    private static byte[] Gradient(ref int made)
    {
        made++;
        var px = new byte[4 * 4 * 4];
        // Depends only on the index, so every remake is equal; the largest value, 63 * 3 = 189,
        // fits a byte.
        for (var i = 0; i < px.Length; i++)
            px[i] = (byte)(i * 3);
        return px;
    }

    [Fact]
    public void Released_or_taken_pixels_are_made_again_the_same()
    {
        var made = 0;
        var p = new Picture("g", 4, 4, 1, () => Gradient(ref made));
        var first = (byte[])p.Pixels.Clone();

        p.ReleasePixels();
        Assert.False(p.HasPixels);
        Assert.Equal(first, p.Pixels);
        Assert.Equal(2, made);

        // What was taken belongs to the caller: changing it does not change the picture.
        var taken = p.TakePixels();
        taken[0] = 255;
        Assert.False(p.HasPixels);
        Assert.Equal(first, p.Pixels);
        // Three and not four: TakePixels handed over the existing array without making another.
        Assert.Equal(3, made);
    }

    [Fact]
    public void Fixed_pixels_are_never_let_go()
    {
        var rgba = new byte[2 * 2 * 4];
        rgba[5] = 9;
        var p = new Picture("fixed", 2, 2, 1, rgba);

        p.ReleasePixels();
        Assert.True(p.HasPixels);
        var copy = p.TakePixels();
        copy[5] = 1;
        Assert.Equal(9, p.Pixels[5]);
        Assert.False(p.CanRemake);
    }
}
