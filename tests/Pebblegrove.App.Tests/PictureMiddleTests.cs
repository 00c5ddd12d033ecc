using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

public class PictureMiddleTests
{
    /// <summary>A picture from rows of '#' (opaque) and '.' (see-through, or half covered).</summary>
    private static byte[] Pixels(params string[] rows)
    {
        var px = new byte[rows.Length * rows[0].Length * 4];
        for (var y = 0; y < rows.Length; y++)
        for (var x = 0; x < rows[0].Length; x++)
            px[(y * rows[0].Length + x) * 4 + 3] = rows[y][x] == '#' ? (byte)255 : (byte)128;
        return px;
    }

    // A panel with rounded corners: opaque but for its corners.
    private static readonly string[] Panel =
    [
        "..####..",
        ".######.",
        "########",
        "########",
        "########",
        "########",
        ".######.",
        "..####..",
    ];

    [Theory]
    // The middle inside a border of 3 or 2, and its ring a pixel deep, are opaque.
    [InlineData(3, 3, 3, 3, true)]
    [InlineData(2, 2, 2, 2, true)]
    // A border of 1: the ring reaches the corners' see-through pixels.
    [InlineData(1, 1, 1, 1, false)]
    // Not sliced: the whole picture counts.
    [InlineData(0, 0, 0, 0, false)]
    // Borders that leave no middle.
    [InlineData(4, 0, 4, 0, false)]
    [InlineData(3, 3, 3, 5, false)]
    public void APanelsMiddleIsOpaqueOnlyWellInsideItsCorners(
        int left,
        int top,
        int right,
        int bottom,
        bool opaque
    ) =>
        Assert.Equal(
            opaque,
            TextureCache.MiddleOpaque(Pixels(Panel), 8, 8, (left, top, right, bottom))
        );

    [Fact]
    public void OneSeeThroughPixelInTheMiddleOrItsRingSpoilsIt()
    {
        var solid = Pixels("#####", "#####", "#####", "#####", "#####");
        Assert.True(TextureCache.MiddleOpaque(solid, 5, 5, (0, 0, 0, 0)));
        Assert.False(
            TextureCache.MiddleOpaque(
                Pixels("#####", "#####", "##.##", "#####", "#####"),
                5,
                5,
                (2, 2, 2, 2)
            )
        );
        Assert.False(
            TextureCache.MiddleOpaque(
                Pixels("#####", "#.###", "#####", "#####", "#####"),
                5,
                5,
                (2, 2, 2, 2)
            )
        );
        // Outside the ring it does not matter.
        Assert.True(
            TextureCache.MiddleOpaque(
                Pixels(".####", "#####", "#####", "#####", "####."),
                5,
                5,
                (2, 2, 2, 2)
            )
        );
    }
}
