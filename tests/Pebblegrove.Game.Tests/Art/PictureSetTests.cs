/*
 * Reads the raw pixels of Art's pictures to check sizes, borders, colours, outlines and the joins
 * between backdrops. Pixels hold four bytes each, row by row from the top, with alpha as the
 * fourth byte, and the helpers all index them that way. The theories over single pictures receive
 * a catalogue name and look the picture up through Named. The comparisons between tiles first
 * reduce each tile to a mean colour or a mask of near-white pixels, then measure every pair once.
 */
using System.IO.Compression;

namespace Pebblegrove.Game.Tests.Pictures;

public class PictureSetTests
{
    public static IEnumerable<object[]> PictureNames =>
        Art.Catalog().Select(p => new object[] { p.Name });

    /// <summary>
    /// Single throws when the name is missing or used twice, so names must be unique in the
    /// catalogue and a misspelt one fails here.
    /// </summary>
    private static Picture Named(string name) => Art.Catalog().Single(p => p.Name == name);

    /// <summary>
    /// In a picture 128 wide, (64, 64) reads byte (64 * 128 + 64) * 4 + 3 = 33027. An x beyond the
    /// width would silently read from the next row.
    /// </summary>
    private static float Alpha(Picture p, int x, int y) =>
        p.Pixels[(y * p.Width + x) * 4 + 3] / 255f;

    [Theory]
    [MemberData(nameof(PictureNames))]
    public void Every_picture_has_its_size_something_drawn_and_is_the_same_when_drawn_again(
        string name
    )
    {
        var p = Named(name);
        var pixels = p.Pixels;
        Assert.Equal(p.Width * p.Height * 4, pixels.Length);
        var covered = 0;
        // Starting at 3 and stepping by 4 visits just the alpha bytes; a value of 8 or less counts
        // as undrawn. For 128 x 128 the limit is 16384 / 20 = 819, so at least 820 pixels must be
        // drawn.
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] > 8)
                covered++;
        // Not empty: at least a twentieth of the picture is drawn on.
        Assert.True(covered > p.Width * p.Height / 20, $"{name}: only {covered} pixels drawn");
        // The arrays are compared byte by byte, so drawing must not depend on unseeded randomness
        // or on what was drawn before.
        Assert.Equal(pixels, Art.Redraw(p));
        // Large pictures are drawn in bands of rows; the bands must join into the whole.
        Assert.Equal(Art.RedrawWhole(p), pixels);
    }

    [Fact]
    public void Sizes_match_what_the_board_and_the_screens_expect()
    {
        foreach (var kind in Art.TileKinds)
            Assert.Equal(new Vector2(1, 1), Art.Tile(kind).WorldSize);
        Assert.Equal(new Vector2(1, 1), Art.Stone(3).WorldSize);
        Assert.Equal(new Vector2(1, 1), Art.Rabbit(Units.TypeRabit.RABBIT_2).WorldSize);
        Assert.Equal(new Vector2(1, 1), Art.LockCover.WorldSize);
        // Pixel dimensions are compared here, not the world size used above.
        Assert.Equal((128, 1024), (Art.Lightning.Width, Art.Lightning.Height));
        // The backdrops cover the canvas size the screens lay them out at, whatever their resolution.
        Assert.Equal(new Vector2(720, 640), Art.MapTile(17).WorldSize);
        Assert.Equal(new Vector2(360, 1280), Art.Door.WorldSize);
        Assert.Equal(new Vector2(360, 1280), Art.DoorWing.WorldSize);
        Assert.Equal(new Vector2(720, 640), Art.MapWing(2).WorldSize);
        Assert.Equal(new Vector2(720, 1280), Art.HomeBackground.WorldSize);
        Assert.Equal(new Vector2(720, 1280), Art.HomeWing.WorldSize);
        Assert.Equal(new Vector2(720, 1280), Art.PlayBackground.WorldSize);
        foreach (var icon in Enum.GetValues<IconKind>())
            Assert.Equal((128, 128), (Art.Icon(icon).Width, Art.Icon(icon).Height));
        // Asking again gives the same kept picture; variants out of range wrap round instead of failing.
        Assert.Same(Art.Tile(TileBlock.TypeBlock.RED), Art.Tile(TileBlock.TypeBlock.RED));
        Assert.Same(Art.Stone(0), Art.Stone(Art.StoneVariants));
        // C#'s remainder keeps the sign (-1 % 5 is -1), so wrapping below zero takes more than a
        // plain %. Expecting variant 4 for -1 relies on there being five variants; change the 4
        // along with that number.
        Assert.Same(Art.Stone(4), Art.Stone(-1));
        Assert.Same(Art.MapTile(1), Art.MapTile(1 + Art.MapTileVariants));
        // The height is 12800 and each map tile covers 640, so 20 pieces are expected. Dividing by
        // 640.0 keeps the fraction, so a height that is no exact multiple would round up to one
        // more piece.
        Assert.Equal(
            Math.Max(1, (int)Math.Ceiling(64 * 200 / 640.0)),
            Art.MapBackground(64 * 200).Count
        );
    }

    [Fact]
    public void Nine_slice_borders_fit_inside_their_pictures()
    {
        // A default border, all zeros, marks a picture that is not sliced.
        var sliced = Art.Catalog().Where(p => p.Border != default).ToArray();
        // Naming three known pictures keeps the loop below from passing on an empty list.
        Assert.Contains(Art.Panel, sliced);
        Assert.Contains(Art.Button(ButtonStyle.Green), sliced);
        Assert.Contains(Art.Ribbon, sliced);
        foreach (var p in sliced)
        {
            var (l, t, r, b) = p.Border;
            Assert.True(l >= 0 && t >= 0 && r >= 0 && b >= 0, p.Name);
            // The comparison is strict so that at least one pixel is left to stretch in each
            // direction: borders of 32 and 32 in a width of 64 would fail.
            Assert.True(
                l + r < p.Width && t + b < p.Height,
                $"{p.Name}: border {p.Border} in {p.Width}x{p.Height}"
            );
        }
    }

    [Fact]
    public void Tile_colours_are_pairwise_clearly_different_in_the_drawn_pictures()
    {
        // Distance in CIE Lab (about 2.3 is the smallest difference anyone notices; 25 is plainly another colour).
        var means = Art
            .TileKinds.Select(k => (k, lab: Lab(MeanOpaqueColour(Art.Tile(k)))))
            .ToArray();
        for (var i = 0; i < means.Length; i++)
        {
            // Starting at i + 1 measures each pair once and keeps a tile from being compared with
            // itself, which would give a distance of 0.
            for (var j = i + 1; j < means.Length; j++)
            {
                var d = Vector3.Distance(means[i].lab, means[j].lab);
                Assert.True(d > 25, $"{means[i].k} and {means[j].k} are only {d:F0} apart");
            }
        }
    }

    /// <summary>
    /// Takes sRGB channels from 0 to 1 through linear light and XYZ to Lab. White (1, 1, 1) comes
    /// out close to (100, 0, 0) because x and z are divided by the white point.
    /// </summary>
    private static Vector3 Lab(Vector3 srgb)
    {
        static float Linear(float c) =>
            c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        // The straight piece near zero replaces the steep start of the cube root. F(0) is 16/116,
        // which makes the lightness of black exactly 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116;
        var (r, g, b) = (Linear(srgb.X), Linear(srgb.Y), Linear(srgb.Z));
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        return new Vector3(116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    [Fact]
    public void Each_tile_colour_carries_its_own_sign()
    {
        // The sign is the near-white part of the tile; no two signs may overlap mostly.
        var signs = Art.TileKinds.Select(k => (k, mask: WhiteMask(Art.Tile(k)))).ToArray();
        foreach (var (k, mask) in signs)
            Assert.True(mask.Count(b => b) > 400, $"{k} has no sign to speak of");
        for (var i = 0; i < signs.Length; i++)
        {
            for (var j = i + 1; j < signs.Length; j++)
            {
                // Zip pairs pixels by index and stops at the shorter mask, so the tiles need equal
                // dimensions for this to compare like with like.
                var inter = signs[i].mask.Zip(signs[j].mask).Count(p => p.First && p.Second);
                var union = signs[i].mask.Zip(signs[j].mask).Count(p => p.First || p.Second);
                // Two signs of 1000 pixels sharing 800 give 800/1200 = 0.67 and pass; sharing 900
                // gives 900/1100 = 0.82 and fails.
                Assert.True(
                    inter / (float)union < 0.75f,
                    $"the signs of {signs[i].k} and {signs[j].k} look alike ({inter}/{union})"
                );
            }
        }
    }

    public static IEnumerable<object[]> EdgedPictures =>
        new[]
        {
            "tile-BLUE",
            "tile-PURPLE_2",
            "stone-2",
            "rabbit-RABBIT_1",
            "lock",
            "icon-Pause",
            "icon-Close",
            "node-Won",
            "marker",
        }.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(EdgedPictures))]
    public void Outlines_are_partly_covered_pixels_not_stairs(string name)
    {
        // Edge pixels: drawn pixels beside a clear one. On a smoothed outline many of them are only partly
        // covered; a stair-stepped one has none (only edges lying exactly on the pixel grid are allowed to be hard).
        var p = Named(name);
        var edge = 0;
        var partial = 0;
        // The outermost rows and columns are left out so that all four neighbours exist.
        for (var y = 1; y < p.Height - 1; y++)
        {
            for (var x = 1; x < p.Width - 1; x++)
            {
                var a = Alpha(p, x, y);
                if (a <= 0.05f)
                    continue;
                // With all four side neighbours drawn the pixel is interior; diagonal neighbours
                // are not looked at.
                if (
                    Alpha(p, x - 1, y) > 0.05f
                    && Alpha(p, x + 1, y) > 0.05f
                    && Alpha(p, x, y - 1) > 0.05f
                    && Alpha(p, x, y + 1) > 0.05f
                )
                    continue;
                edge++;
                if (a < 0.95f)
                    partial++;
            }
        }
        // This also stops a picture without edges from passing the next check as 0 >= 0.
        Assert.True(edge > 40, $"{name}: no outline found");
        Assert.True(
            partial >= edge * 0.3f,
            $"{name}: only {partial} of {edge} edge pixels are partly covered"
        );
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Neighbouring_map_tiles_join_without_a_seam(int index)
    {
        // Tile index + 1 sits on top of tile index: its bottom row continues the top row of the one below.
        var below = Art.MapTile(index);
        var above = Art.MapTile(index + 1);
        var across = RowDifference(above, above.Height - 1, below, 0);
        // The ordinary change from row to row, averaged from one step on each side of the seam,
        // sets the scale. If it is 0.004, the seam may differ by up to 0.02; the fixed 0.01 leaves
        // room where the rows are almost flat.
        var within =
            (
                RowDifference(below, 0, below, 1)
                + RowDifference(above, above.Height - 2, above, above.Height - 1)
            ) / 2;
        Assert.True(
            across < within * 2.5f + 0.01f,
            $"seam between map tiles {index} and {index + 1}: {across:F4} against {within:F4} inside"
        );
    }

    public static TheoryData<string> Wings => new() { "home", "map-0", "map-3" };

    [Theory]
    [MemberData(nameof(Wings))]
    public void Wings_join_their_backdrop_at_either_edge(string which)
    {
        // The last character is turned into a number, "map-3" giving 3, so map indexes in Wings
        // must be single digits.
        var (middle, wing) = which switch
        {
            "home" => (Art.HomeBackground, Art.HomeWing),
            _ => (Art.MapTile(which[^1] - '0'), Art.MapWing(which[^1] - '0')),
        };
        // A wing stands beside the backdrop on either side as it is: its right edge meets the
        // backdrop's left edge, its left edge the backdrop's right edge.
        Assert.Equal((middle.Width, middle.Height), (wing.Width, wing.Height));
        var w = middle.Width;
        var worst = 0;
        for (var y = 0; y < middle.Height; y++)
        for (var ch = 0; ch < 3; ch++)
        {
            // This is the channel's index in the leftmost column; adding (w - 1) * 4 moves to the
            // rightmost pixel of the same row. Alpha is not compared.
            var row = y * w * 4 + ch;
            worst = Math.Max(worst, Math.Abs(wing.Pixels[row + (w - 1) * 4] - middle.Pixels[row]));
            worst = Math.Max(worst, Math.Abs(wing.Pixels[row] - middle.Pixels[row + (w - 1) * 4]));
        }
        Assert.True(worst <= 3, $"{which}: the wing's edge differs from the backdrop's by {worst}");
    }

    [Fact]
    public void The_lock_cover_lets_the_tile_show_through()
    {
        var p = Art.LockCover;
        // The middle of the cover, where the tile's sign is, is glass: seen through, not opaque.
        Assert.InRange(Alpha(p, 64, 64), 0.2f, 0.9f);
        Assert.InRange(Alpha(p, 50, 80), 0.2f, 0.9f);
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Averages only pixels with alpha of at least 250, so smoothed edges and translucent parts do
    /// not shift the colour. With no such pixel the result is NaN, which fails the distance check.
    /// </summary>
    private static Vector3 MeanOpaqueColour(Picture p)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var i = 0; i < p.Pixels.Length; i += 4)
        {
            if (p.Pixels[i + 3] < 250)
                continue;
            sum += new Vector3(p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2]) / 255f;
            n++;
        }
        return sum / n;
    }

    private static bool[] WhiteMask(Picture p)
    {
        var mask = new bool[p.Width * p.Height];
        for (var i = 0; i < mask.Length; i++)
        {
            var (r, g, b, a) = (
                p.Pixels[i * 4],
                p.Pixels[i * 4 + 1],
                p.Pixels[i * 4 + 2],
                p.Pixels[i * 4 + 3]
            );
            // The sign, not the sparkle at the top left corner.
            var y = i / p.Width;
            // Taking the darkest channel demands near-white rather than merely bright: (255, 255,
            // 200) is rejected. Rows 0 to 34 are dropped across the full width, so anything of a
            // sign up there is not counted.
            mask[i] = a > 200 && Math.Min(r, Math.Min(g, b)) > 225 && y > 34;
        }
        return mask;
    }

    /// <summary>
    /// Gives the mean difference per colour channel from 0 to 1; rows differing by 51 in every
    /// channel give 0.2. Picture b must be at least as wide as a, since a's width drives the loop.
    /// </summary>
    private static float RowDifference(Picture a, int ya, Picture b, int yb)
    {
        var sum = 0f;
        for (var x = 0; x < a.Width; x++)
        for (var ch = 0; ch < 3; ch++)
            sum +=
                Math.Abs(
                    a.Pixels[(ya * a.Width + x) * 4 + ch] - b.Pixels[(yb * b.Width + x) * 4 + ch]
                ) / 255f;
        return sum / (a.Width * 3);
    }
}
