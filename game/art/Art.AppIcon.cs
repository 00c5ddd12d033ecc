using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Artwork;

public static partial class Art
{
    /// <summary>The sizes of the icon a desktop asks for, in pixels (the hicolor theme's).</summary>
    public static readonly IReadOnlyList<int> AppIconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The game's own icon as the art tools show it, beside every other picture.</summary>
    public static Picture AppIconPicture =>
        Get("app-icon", 128, 128, TilePixels, r => DrawAppIcon(r, 128));

    /// <summary>
    /// The game's icon at <paramref name="size"/> pixels square, as straight-alpha RGBA: a white
    /// rabbit's head on a glossy green tile. It is drawn at each size rather than scaled, and the
    /// smaller it is the fewer details it carries, so that even 16 pixels read as a rabbit.
    /// </summary>
    public static byte[] AppIcon(int size)
    {
        if (size < 16)
            throw new ArgumentOutOfRangeException(
                nameof(size),
                "the icon is drawn from 16 pixels up"
            );
        var r = new Raster(size, size);
        DrawAppIcon(r, size);
        return r.ToBytes();
    }

    // Drawn on a 128-unit square scaled to the size; edges stay one pixel soft at every size.
    private static void DrawAppIcon(Raster r, int size)
    {
        var k = size / 128f;
        float P(float units) => units * k;
        // A soft edge of so many units, never under a pixel.
        float Soft(float units) => MathF.Max(1, units * k);
        var small = size <= 24;
        var large = size >= 48;

        var green = TileColor(TileBlock.TypeBlock.GREEN);
        var tile = Shape.RoundRect(P(64), P(64), P(small ? 63 : 58), P(small ? 63 : 58), P(26));
        if (large)
            r.Shadow(tile, 0, P(3), Soft(5), 0.35f, Darker(green, 0.8f));
        r.Fill(
            tile,
            Paint.Linear(
                P(14),
                P(6),
                P(114),
                P(124),
                (0, Lighter(green, 0.3f)),
                (0.55f, green),
                (1, Darker(green, 0.32f))
            )
        );
        if (!small)
        {
            // The tile's bevel: lighter at the top left, darker at the bottom right.
            r.Fill(
                tile.Outline(P(5)).Intersect(tile),
                Paint.Linear(
                    P(20),
                    P(10),
                    P(108),
                    P(118),
                    Lighter(green, 0.5f).WithAlpha(0.7f),
                    Darker(green, 0.5f).WithAlpha(0.7f)
                ),
                Soft(2.5f),
                BlendMode.Atop
            );
            r.Gloss(tile.Grow(-P(4)), 0.45f, 0.45f);
        }

        // The rabbit's head: two tall ears and a round face, outlined so it stands off the tile.
        var earL = Shape.Ellipse(P(46), P(38), P(11.5f), P(27)).Rotate(P(46), P(62), -0.24f);
        var earR = Shape.Ellipse(P(82), P(38), P(11.5f), P(27)).Rotate(P(82), P(62), 0.24f);
        var head = Shape.Ellipse(P(64), P(82), P(36), P(29));
        var figure = head.SmoothUnion(earL.Union(earR), P(5));
        var line = Hex(0x1d4a24);
        if (large)
            r.Shadow(figure, P(1.5f), P(4), Soft(6), 0.4f, Darker(green, 0.7f));
        r.Fill(figure.Grow(MathF.Max(P(3.5f), 0.9f)), line);
        r.Fill(
            figure,
            Paint.Radial(
                P(50),
                P(56),
                P(92),
                (0, Color.white),
                (0.6f, Hex(0xf6f3fa)),
                (1, Hex(0xd6cfe4))
            )
        );
        if (!small)
        {
            var pink = Hex(0xff9cbc);
            r.Fill(Shape.Ellipse(P(46), P(38), P(5.5f), P(18)).Rotate(P(46), P(62), -0.24f), pink);
            r.Fill(Shape.Ellipse(P(82), P(38), P(5.5f), P(18)).Rotate(P(82), P(62), 0.24f), pink);
        }

        // Eyes: dark, with a shine once there are pixels enough for one. Below 32 pixels they
        var eye = Hex(0x2b2233);
        // are drawn larger than their share, and farther apart, so they stay two clear dots.
        var tiny = size < 32;
        var eyeRx = MathF.Max(P(6), tiny ? 0.9f : 0);
        var eyeRy = MathF.Max(P(8), tiny ? 1.3f : 0);
        foreach (var ex in tiny ? new[] { 49f, 79f } : [51f, 77f])
        {
            r.Fill(Shape.Ellipse(P(ex), P(80), eyeRx, eyeRy), eye);
            if (size >= 32)
                r.Fill(Shape.Circle(P(ex + 2), P(76.5f), MathF.Max(P(2.4f), 0.8f)), Color.white);
        }
        if (!small)
            r.Fill(
                Shape.Triangle(V(P(58.5f), P(90)), V(P(69.5f), P(90)), V(P(64), P(96.5f))),
                Hex(0xf0608a)
            );
        if (large)
        {
            r.Fill(Shape.Ellipse(P(38), P(94), P(8), P(5)), Hex(0xff7fa5, 0.45f), Soft(5));
            r.Fill(Shape.Ellipse(P(90), P(94), P(8), P(5)), Hex(0xff7fa5, 0.45f), Soft(5));
            r.Fill(
                Shape
                    .Arc(P(60), P(97), P(4), 0.2f, MathF.PI - 0.2f, P(2))
                    .Union(Shape.Arc(P(68), P(97), P(4), 0.2f, MathF.PI - 0.2f, P(2))),
                line
            );
            r.Gloss(head.Grow(-P(6)), 0.25f, 0.4f);
        }
    }
}
