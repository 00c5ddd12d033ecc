/*
 * Draws the pictures of the game's visual effects and pointer or focus frames from shapes in code.
 * Each property hands Get a key, a size, a pixel density and a callback that paints on a Raster,
 * in picture pixels with y growing downward. Fills are laid from back to front, so their order is
 * part of the picture. Particle, Spark, Ring, StarBurst and HoverOutline are pure white so that a
 * tint sets their colour, while the others carry colours of their own. The hammer and the bolt are
 * painted by separate methods that take their placement or size as arguments.
 */
namespace Pebblegrove.Game.Artwork;

public static partial class Art
{
    /// <summary>A soft white disc, tinted by the effect that uses it.</summary>
    public static Picture Particle =>
        Get(
            "particle",
            32,
            32,
            128,
            r =>
                r.Fill(
                    Shape.Circle(16, 16, 15),
                    Paint.Radial(
                        16,
                        16,
                        15,
                        (0, Color.white),
                        (0.45f, Color.white.WithAlpha(0.85f)),
                        (1, Color.white.WithAlpha(0))
                    )
                )
        );

    /// <summary>A four-pointed sparkle with a small glow.</summary>
    public static Picture Spark =>
        Get(
            "spark",
            64,
            64,
            128,
            r =>
            {
                r.Fill(
                    Shape.Circle(32, 32, 18),
                    Paint.Radial(32, 32, 18, Color.white.WithAlpha(0.6f), Color.white.WithAlpha(0))
                );
                // The long points reach radius 30 on a centre at 32, which leaves two pixels for
                // the soft edge inside the 64-pixel picture.
                r.Fill(Shape.Star(32, 32, 4, 30, 5.5f), Color.white, 1.4f);
                // An eighth of a turn puts these shorter points midway between the long ones,
                // which are a quarter turn apart.
                r.Fill(
                    Shape.Star(32, 32, 4, 14, 3.5f, MathF.PI / 4),
                    Color.white.WithAlpha(0.8f),
                    1.4f
                );
            }
        );

    /// <summary>A thin bright ring that an effect grows and fades.</summary>
    public static Picture Ring =>
        Get(
            "ring",
            128,
            128,
            128,
            r =>
            {
                // The wide, faint ring goes down first as a halo; the narrow one shares its
                // radius, so the glow spreads evenly to both sides of the bright line.
                r.Fill(Shape.Ring(64, 64, 54, 14), Color.white.WithAlpha(0.35f), 8);
                r.Fill(Shape.Ring(64, 64, 54, 6), Color.white, 2.5f);
            }
        );

    /// <summary>Rays of light round a bright centre, for stars reached and rabbits arriving.</summary>
    public static Picture StarBurst =>
        Get(
            "starburst",
            128,
            128,
            128,
            r =>
            {
                var rays = Shape.Star(64, 64, 12, 62, 14);
                // The paint reaches zero alpha at the rays' own outer radius, so the tips melt
                // away instead of ending in hard points.
                r.Fill(
                    rays,
                    Paint.Radial(
                        64,
                        64,
                        62,
                        (0, Color.white),
                        (0.4f, Color.white.WithAlpha(0.7f)),
                        (1, Color.white.WithAlpha(0))
                    ),
                    2
                );
                // Eight rays turned by 22.5 degrees against twelve at 30-degree steps: each short
                // ray misses the nearest long one by 7.5 degrees. Unturned, four of them would lie
                // exactly on long rays.
                r.Fill(
                    Shape.Star(64, 64, 8, 40, 10, MathF.PI / 8),
                    Paint.Radial(64, 64, 40, Color.white, Color.white.WithAlpha(0)),
                    2
                );
                r.Fill(
                    Shape.Circle(64, 64, 22),
                    Paint.Radial(64, 64, 22, Color.white, Color.white.WithAlpha(0)),
                    2
                );
            }
        );

    /// <summary>The hammer that strikes a tile: a steel head on a wooden handle, leaning to the right.</summary>
    public static Picture Hammer =>
        Get("hammer", 128, 128, 128, r => DrawHammer(r, 64, 64, 1f, 0.6f));

    /// <summary>
    /// Every length is multiplied by scale, and the three parts turn by tilt (radians) about the
    /// same point (cx, cy), so they stay joined at any size or angle. The gradients are not turned
    /// with them, so the light keeps its direction in the picture.
    /// </summary>
    internal static void DrawHammer(Raster r, float cx, float cy, float scale, float tilt)
    {
        // RoundRect takes half sizes: at scale 1 the handle runs from cy - 22 to cy + 58 and the
        // head from cy - 43 to cy - 9, so the handle's top 13 units sit under the head.
        var handle = Shape
            .RoundRect(cx, cy + 18 * scale, 8 * scale, 40 * scale, 7 * scale)
            .Rotate(cx, cy, tilt);
        var head = Shape
            .RoundRect(cx, cy - 26 * scale, 36 * scale, 17 * scale, 7 * scale)
            .Rotate(cx, cy, tilt);
        var band = Shape
            .RoundRect(cx, cy - 26 * scale, 10 * scale, 19 * scale, 3 * scale)
            .Rotate(cx, cy, tilt);
        // One shadow for the joined outline, laid before both parts, so neither part darkens the
        // other.
        r.Shadow(handle.Union(head), 2 * scale, 5 * scale, 7 * scale, 0.35f);
        r.Fill(handle.Grow(2 * scale), Hex(0x5a3214));
        r.Fill(
            handle,
            Paint.Linear(
                cx - 20 * scale,
                cy,
                Hex(0xe0a060),
                cx + 20 * scale,
                cy + 30 * scale,
                Hex(0x9a5a26)
            )
        );
        r.Grain(handle, 3 * scale, 0.2f, 5);
        // Painted after the handle to cover its top end; the grown copy leaves a dark rim of 2 *
        // scale round the steel.
        r.Fill(head.Grow(2 * scale), Hex(0x2f3640));
        r.Fill(
            head,
            Paint.Linear(0, cy - 44 * scale, Hex(0xe8edf2), 0, cy - 8 * scale, Hex(0x7a8594))
        );
        // The band's half height of 19 equals the head's 17 plus the 2 of its rim, so it crosses
        // the rim as well; Atop keeps it to pixels already painted.
        r.Fill(band, Hex(0xd9443a), 1f, BlendMode.Atop);
        r.Gloss(head, 0.6f, 0.55f);
    }

    /// <summary>A tall crackling bolt for the column booster, drawn top to bottom.</summary>
    public static Picture Lightning =>
        Get("lightning", 128, 1024, 128, r => DrawBolt(r, vertical: true, 128, 1024, seed: 41));

    /// <summary>
    /// Bends and fork sides come from Noise.Hash with the seed, not from a running random, so a
    /// drawing repeated for each band of rows yields pieces that fit together.
    /// </summary>
    internal static void DrawBolt(Raster r, bool vertical, int w, int h, int seed)
    {
        var length = vertical ? h : w;
        var across = vertical ? w : h;
        // One step per 64 pixels, but at least four: 1024 gives 16 steps and 17 points, while 128
        // would give 2 and is raised to 4.
        var steps = Math.Max(4, length / 64);
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            // Both ends stay on the centre line. Points between stray by up to 0.28 of the
            // breadth: about 36 pixels of 128, so from 28 to 100.
            var off = i == 0 || i == steps ? 0 : (Noise.Hash(i, 0, seed) * 2 - 1) * across * 0.28f;
            var along = t * length;
            var side = across / 2 + off;
            pts[i] = vertical ? V(side, along) : V(along, side);
        }
        // The path has no thickness itself; the layers below give it body in proportion to the
        // breadth, from wide blue glow to thin white core.
        var path = Shape.Polyline(0, pts);
        r.Layers(
            path,
            (across * 0.2f, across * 0.25f, Hex(0x6fc8ff, 0.35f)),
            (across * 0.08f, 3, Hex(0xbfe8ff, 0.9f)),
            (across * 0.03f, 1.5f, Color.white)
        );
        // Small forks on the way.
        for (var i = 1; i < steps; i += 3)
        {
            var p = pts[i];
            // The second argument differs from the one used for the bends, so a fork's side is
            // drawn independently of its point's offset.
            var dir = Noise.Hash(i, 1, seed) < 0.5f ? -1 : 1;
            var q = vertical
                ? V(p.X + dir * across * 0.3f, p.Y + length / steps * 0.6f)
                : V(p.X + length / steps * 0.6f, p.Y + dir * across * 0.3f);
            r.Fill(Shape.Line(p.X, p.Y, q.X, q.Y, across * 0.05f), Hex(0xdff4ff, 0.9f), 1.5f);
        }
    }

    /// <summary>The bomb's blast: a hot flash inside a shock ring.</summary>
    public static Picture Blast =>
        Get(
            "blast",
            256,
            256,
            128,
            r =>
            {
                // The fade ends at radius 126 with zero alpha, just inside the picture, so no
                // square edge shows.
                r.Fill(
                    Shape.Circle(128, 128, 126),
                    Paint.Radial(
                        128,
                        128,
                        126,
                        (0, Hex(0xffffff)),
                        (0.3f, Hex(0xfff3a0, 0.95f)),
                        (0.6f, Hex(0xffa030, 0.6f)),
                        (1, Hex(0xff5a1a, 0))
                    )
                );
                r.Fill(Shape.Ring(128, 128, 108, 10), Color.white.WithAlpha(0.8f), 5);
                r.Fill(Shape.Star(128, 128, 10, 120, 70, 0.2f), Hex(0xfff6c8, 0.35f), 6);
            }
        );

    /// <summary>The soft white outline shown round the tiles of the group under the pointer, one cell big.</summary>
    public static Picture HoverOutline =>
        Get(
            "hover",
            128,
            128,
            128,
            r =>
            {
                var cell = Shape.RoundRect(64, 64, 60, 60, 26);
                // Only the outline is painted, so the tile shows through the middle. The cell's
                // corners end 30 pixels in (4 of margin and 26 of radius), within the 40-pixel
                // borders.
                r.Fill(cell.Outline(10), Color.white.WithAlpha(0.35f), 8);
                r.Stroke(cell.Grow(-2), 5, Color.white.WithAlpha(0.95f), 1.5f);
            },
            (40, 40, 40, 40)
        );

    /// <summary>Corner brackets round the cell or button that has the keyboard focus.</summary>
    public static Picture FocusFrame =>
        Get(
            "focus",
            128,
            128,
            128,
            r =>
            {
                var frame = Shape.RoundRect(64, 64, 58, 58, 22).Outline(7);
                // This cross clears 40 to 88 on both axes, leaving brackets only in the 40-pixel
                // corners. These match the borders given below, so stretching the middle leaves
                // the brackets' shape alone.
                var gaps = Shape.Rect(40, 0, 88, 128).Union(Shape.Rect(0, 40, 128, 88));
                var brackets = frame.Subtract(gaps);
                // Grown after the cut, so the dark rim also closes round the brackets' cut ends.
                r.Fill(brackets.Grow(2.5f), Hex(0x3a2a10, 0.7f), 3);
                r.Fill(brackets, Hex(0xffe15a));
            },
            (40, 40, 40, 40)
        );
}
