/*
 * Draws the game's interface pictures from code: panels, buttons, a ribbon, progress bars, a badge
 * and icons. The public members hand Get a name, a pixel size, a scale and a drawing callback, and
 * the stretchable pictures add a tuple of nine-slice borders. Inside a callback, shapes are laid
 * down back to front, so the order of the Fill, Shadow, Gloss and Stroke calls decides what stays
 * visible. Coordinates are canvas pixels with y growing downwards. Icon passes its kind to
 * DrawIcon, which either merges shapes into one silhouette for WhiteIcon or paints in colour,
 * partly through helpers that other art code can also call.
 */
namespace Pebblegrove.Game.Artwork;

public static partial class Art
{
    /// <summary>A white rounded card (nine-slice).</summary>
    public static Picture Panel =>
        Get(
            "panel",
            192,
            192,
            UiPixels,
            r =>
            {
                // RoundRect takes a centre, half sizes and a corner radius, so this card spans 4
                // to 188 on both axes. A corner's curve ends at 4 + 44 = 48, inside the 64 px
                // border, which keeps it out of the stretched middle.
                var card = Shape.RoundRect(96, 96, 92, 92, 44);
                r.Fill(card, Hex(0xe3d5c0));
                // The face spans y 6 to 178 against the card's 4 to 188, leaving 2 px of beige
                // above and 10 px below; that uneven margin makes the thick lower lip.
                var face = Shape.RoundRect(96, 92, 88, 86, 40);
                r.Fill(face, Paint.Linear(0, 6, Hex(0xffffff), 0, 180, Hex(0xfff6e8)));
                r.Stroke(face.Grow(-3), 2, Color.white.WithAlpha(0.9f));
            },
            (64, 64, 64, 64)
        );

    /// <summary>The soft shadow laid under a panel (nine-slice, a little larger than the panel).</summary>
    public static Picture PanelShadow =>
        Get(
            "panel-shadow",
            256,
            256,
            UiPixels,
            r => r.Fill(Shape.RoundRect(128, 136, 92, 92, 44), Color.black.WithAlpha(0.45f), 44),
            (96, 96, 96, 96)
        );

    /// <summary>
    /// Gives the main colour and the darker edge colour for a style. A style not listed, even an
    /// undefined enum value, falls to the green pair instead of throwing.
    /// </summary>
    internal static (Color face, Color edge) ButtonColors(ButtonStyle style) =>
        style switch
        {
            ButtonStyle.Orange => (Hex(0xffa321), Hex(0xc85f0a)),
            ButtonStyle.Blue => (Hex(0x3e9bff), Hex(0x1d5bc4)),
            ButtonStyle.Red => (Hex(0xf2524a), Hex(0xa81f1c)),
            ButtonStyle.Grey => (Hex(0xaab2bc), Hex(0x6b7480)),
            _ => (Hex(0x5fcd45), Hex(0x2e8a22)),
        };

    /// <summary>A glossy rounded button with a darker bottom edge (nine-slice).</summary>
    public static Picture Button(ButtonStyle style) =>
        Get(
            $"button-{style}",
            192,
            176,
            UiPixels,
            r =>
            {
                // The callback depends on the style, which is why the style is also part of the
                // name given to Get.
                var (face, edge) = ButtonColors(style);
                // The layers share a centre line but end at different heights: outer covers y 6 to
                // 174, the edge layer 14 to 170 and top 6 to 158. From the bottom up this shows 4
                // px of dark rim, then 12 px of edge colour, then the face. Move one layer and the
                // others must follow, along with the gradient's 6 to 158.
                var outer = Shape.RoundRect(96, 90, 92, 84, 46);
                var top = Shape.RoundRect(96, 82, 88, 76, 42);
                r.Shadow(outer, 0, 3, 5, 0.3f);
                r.Fill(outer, Darker(edge, 0.35f));
                r.Fill(Shape.RoundRect(96, 92, 88, 78, 42), edge);
                r.Fill(
                    top,
                    Paint.Linear(
                        0,
                        6,
                        0,
                        158,
                        (0, Lighter(face, 0.3f)),
                        (0.5f, face),
                        (1, Darker(face, 0.12f))
                    )
                );
                r.Gloss(top.Grow(-4), 0.55f, 0.5f);
                r.Stroke(top.Grow(-2), 2.5f, Color.white.WithAlpha(0.35f), 1f, BlendMode.Atop);
            },
            (64, 64, 64, 72)
        );

    /// <summary>A title ribbon with folded tails (nine-slice: the tails keep their shape).</summary>
    public static Picture Ribbon =>
        Get(
            "ribbon",
            384,
            160,
            UiPixels,
            r =>
            {
                var main = Hex(0xf25c54);
                var dark = Hex(0xb0302c);
                // A swallowtail: the point (32, 99) lies halfway between y 52 and 146 and cuts a
                // 28 px notch into the outer end. The inner end runs to x 92, well under the band
                // that starts at x 56, so no gap shows between them.
                var tailL = Shape.Polygon(V(4, 52), V(92, 52), V(92, 146), V(4, 146), V(32, 99));
                // Mirrors about x 192, the middle of the 384 px canvas, giving a right tail from
                // 292 to 380.
                var tailR = tailL.MirrorX(192);
                r.Shadow(tailL.Union(tailR), 0, 4, 6, 0.3f);
                r.Fill(tailL, Darker(main, 0.25f));
                r.Fill(tailR, Darker(main, 0.25f));
                // The folds where the band turns behind.
                r.Fill(Shape.Triangle(V(56, 120), V(92, 120), V(92, 146)), Darker(dark, 0.3f));
                // This fold is mirrored by hand: 384 - 56 = 328 and 384 - 92 = 292. Change the
                // left fold and these numbers must change too.
                r.Fill(Shape.Triangle(V(328, 120), V(292, 120), V(292, 146)), Darker(dark, 0.3f));
                // Spans x 56 to 328 and y 12 to 120, its lower edge meeting the top of the folds.
                // It has to be painted after the tails, since it covers their inner ends. The 120
                // px side borders hold the tails and folds whole, so just the middle 144 px
                // stretches.
                var band = Shape.RoundRect(192, 66, 136, 54, 10);
                r.Shadow(band, 0, 4, 6, 0.3f);
                r.Fill(
                    band,
                    Paint.Linear(0, 12, 0, 120, (0, Lighter(main, 0.25f)), (0.6f, main), (1, dark))
                );
                r.Gloss(band, 0.35f, 0.5f);
                r.Stroke(Shape.RoundRect(192, 66, 128, 46, 6), 2.5f, Color.white.WithAlpha(0.4f));
            },
            (120, 0, 120, 0)
        );

    /// <summary>The frame of a progress bar (nine-slice).</summary>
    public static Picture BarFrame =>
        Get(
            "bar-frame",
            256,
            72,
            UiPixels,
            r =>
            {
                // The radius equals the half height, 32, so the ends are half circles. They finish
                // at x 4 + 32 = 36, exactly the side border, so stretching in width leaves the
                // caps round.
                var outer = Shape.RoundRect(128, 36, 124, 32, 32);
                r.Shadow(outer, 0, 2, 4, 0.3f);
                r.Fill(outer, Paint.Linear(0, 4, Hex(0xffffff), 0, 68, Hex(0xdcd0bd)));
                // The dark trough covers x 14 to 242 and y 14 to 60, so the light frame shows 10
                // px at the sides and top and 8 px at the bottom.
                r.Fill(
                    Shape.RoundRect(128, 37, 114, 23, 23),
                    Paint.Linear(0, 14, Hex(0x4a3a2c), 0, 60, Hex(0x6e5a46))
                );
            },
            (36, 0, 36, 0)
        );

    /// <summary>The fill of a progress bar: a glossy green-to-lime capsule (tint it for other bars).</summary>
    public static Picture BarFill =>
        Get(
            "bar-fill",
            256,
            48,
            UiPixels,
            r =>
            {
                // Covers y 3 to 45, the same range as the gradient below; change the height and
                // the gradient's ends need to move with it.
                var bar = Shape.RoundRect(128, 24, 124, 21, 21);
                r.Fill(
                    bar,
                    Paint.Linear(
                        0,
                        3,
                        0,
                        45,
                        (0, Hex(0xc8ff7a)),
                        (0.5f, Hex(0x6fdc3c)),
                        (1, Hex(0x3a9e22))
                    )
                );
                r.Gloss(bar.Grow(-2), 0.55f, 0.5f);
            },
            (24, 0, 24, 0)
        );

    /// <summary>A round badge with a white rim, for the move counter.</summary>
    public static Picture Badge =>
        Get(
            "badge",
            160,
            160,
            UiPixels,
            r =>
            {
                // Disc and inner circle share a centre, so the rim is an even 72 - 60 = 12 px. The
                // centre sits 2 px above the canvas middle, leaving 10 px below the disc for its
                // shadow.
                var disc = Shape.Circle(80, 78, 72);
                r.Shadow(disc, 0, 4, 6, 0.35f);
                r.Fill(disc, Paint.Linear(0, 6, Hex(0xffffff), 0, 150, Hex(0xe2d4bd)));
                var inner = Shape.Circle(80, 78, 60);
                r.Fill(inner, Paint.Linear(0, 18, 0, 138, (0, Hex(0x5fb0ff)), (1, Hex(0x1d5bc4))));
                r.Gloss(inner, 0.45f, 0.5f);
            }
        );

    // Icons: white (or a few with their own colours), 128 px, with a soft shadow under them.

    public static Picture Icon(IconKind kind) =>
        Get($"icon-{kind}", 128, 128, UiPixels, r => DrawIcon(r, kind));

    /// <summary>
    /// Paints a finished silhouette with a shadow and then a white to pale grey gradient. The
    /// gradient runs between the shape's own Y0 and Y1, so short and tall icons get the full range
    /// of shading. Merge the parts before calling: with one call per part, later shadows would fall
    /// on earlier parts and the gradient would restart.
    /// </summary>
    private static void WhiteIcon(Raster r, Shape s)
    {
        r.Shadow(s, 0, 4, 6, 0.35f, Hex(0x1a2030));
        r.Fill(s, Paint.Linear(0, s.Y0, Color.white, 0, s.Y1, Hex(0xe6ebf2)));
    }

    /// <summary>
    /// Builds an arrow in proportion to s. For centre 64 and s = 50 the shaft runs from x 26.5 to
    /// 79 and the head from 66.5 to a tip at 106.5, before the head is grown by 4. The 12.5 px
    /// overlap keeps shaft and head joined at other sizes too.
    /// </summary>
    private static Shape ArrowRight(float cx, float cy, float s)
    {
        var shaft = Shape.Line(cx - s * 0.75f, cy, cx + s * 0.3f, cy, s * 0.34f);
        var head = Shape
            .Triangle(
                V(cx + s * 0.85f, cy),
                V(cx + s * 0.05f, cy - s * 0.7f),
                V(cx + s * 0.05f, cy + s * 0.7f)
            )
            .Grow(s * 0.08f);
        return shaft.Union(head);
    }

    /// <summary>
    /// Draws one icon on the 128 px canvas that Icon asks for. The switch has no default, so a kind
    /// without a case draws nothing and raises no error.
    /// </summary>
    private static void DrawIcon(Raster r, IconKind kind)
    {
        const float c = 64;
        switch (kind)
        {
            case IconKind.Pause:
                WhiteIcon(
                    r,
                    Shape.RoundRect(44, c, 13, 38, 7).Union(Shape.RoundRect(84, c, 13, 38, 7))
                );
                break;
            case IconKind.Settings:
            {
                var gear = Shape.Circle(c, c, 36);
                // Eight teeth, 45 degrees apart, are copies of one at the top that spans y 8 to
                // 32. The disc starts at y 28, so each tooth is sunk 4 px and joins it. The centre
                // hole is cut after the teeth are merged.
                for (var i = 0; i < 8; i++)
                    gear = gear.Union(
                        Shape.RoundRect(c, c - 44, 10, 12, 4).Rotate(c, c, i * MathF.Tau / 8)
                    );
                WhiteIcon(r, gear.Subtract(Shape.Circle(c, c, 15)));
                break;
            }
            case IconKind.Home:
            {
                var roof = Shape.Triangle(V(c, 14), V(12, 60), V(116, 60)).Grow(4);
                var house = Shape
                    .RoundRect(c, 82, 36, 32, 6)
                    .Union(roof)
                    .Union(Shape.RoundRect(92, 30, 7, 14, 2));
                // The door reaches y 115 while the walls end at 114, so the cut opens through the
                // bottom edge instead of leaving a thin sill.
                WhiteIcon(r, house.Subtract(Shape.RoundRect(c, 96, 11, 19, 5)));
                break;
            }
            case IconKind.Replay:
            {
                // Round the clock from the top, the head at the upper left pointing on round to the top.
                const float from = -MathF.PI * 0.5f;
                // 1.12 pi is about 202 degrees. With y pointing down, growing angles turn
                // clockwise, so the arc sweeps about 292 degrees from the top and stops at the
                // upper left.
                const float to = MathF.PI * 1.12f;
                var arc = Shape.Arc(c, 66, 36, from, to, 15);
                var end = V(c + MathF.Cos(to) * 36, 66 + MathF.Sin(to) * 36);
                // The derivative of (cos, sin), which is the direction of travel at the arc's end.
                // Here it is about (0.37, -0.93), up and slightly right, so the head follows the
                // curve if the end angle changes.
                var along = V(-MathF.Sin(to), MathF.Cos(to));
                var outward = V(MathF.Cos(to), MathF.Sin(to));
                var head = Shape
                    .Triangle(
                        end + along * 22,
                        end - along * 4 + outward * 20,
                        end - along * 4 - outward * 20
                    )
                    .Grow(2);
                WhiteIcon(r, arc.Union(head));
                break;
            }
            case IconKind.Next:
                WhiteIcon(r, ArrowRight(c, c, 50));
                break;
            case IconKind.Back:
                WhiteIcon(r, ArrowRight(c, c, 50).MirrorX(c));
                break;
            case IconKind.Close:
                WhiteIcon(
                    r,
                    Shape.Line(28, 28, 100, 100, 24).Union(Shape.Line(100, 28, 28, 100, 24))
                );
                break;
            case IconKind.Play:
                WhiteIcon(r, Shape.Triangle(V(38, 22), V(38, 106), V(106, c)).Grow(7));
                break;
            case IconKind.Shop:
            {
                var bag = Shape.Polygon(V(22, 46), V(106, 46), V(112, 114), V(16, 114)).Grow(4);
                // Angles from pi to tau have a negative sine, which is the upper half when y
                // points down. The ends land at x 42 and 86 on y 46, the bag's top edge.
                var handle = Shape.Arc(c, 46, 22, MathF.PI, MathF.Tau, 9);
                WhiteIcon(
                    r,
                    bag.Union(handle)
                        .Subtract(Shape.Circle(46, 64, 5))
                        .Subtract(Shape.Circle(82, 64, 5))
                );
                break;
            }
            case IconKind.Hint:
            {
                var bulb = Shape
                    .Circle(c, 50, 32)
                    .SmoothUnion(Shape.RoundRect(c, 84, 17, 10, 4), 8);
                var screw = Shape
                    .RoundRect(c, 102, 16, 5, 4)
                    .Union(Shape.RoundRect(c, 114, 11, 4, 4));
                // The arc, 198 to 270 degrees, is cut out of the upper left of the bulb, so the
                // halo and shadow painted beneath show through as a mark in the glass.
                var glow = bulb.Subtract(Shape.Arc(c, 50, 18, MathF.PI * 1.1f, MathF.PI * 1.5f, 5));
                // Painted first so it stays behind the bulb. Its alpha reaches 0 at radius 50, the
                // circle's own edge, so no rim is visible.
                r.Fill(
                    Shape.Circle(c, 50, 50),
                    Paint.Radial(c, 50, 50, Hex(0xfff27a, 0.7f), Hex(0xfff27a, 0))
                );
                r.Shadow(bulb.Union(screw), 0, 4, 6, 0.35f);
                r.Fill(glow, Paint.Linear(0, 18, Hex(0xfff6a8), 0, 94, Hex(0xffc21a)));
                r.Fill(screw, Paint.Linear(0, 96, Hex(0xe6ebf2), 0, 118, Hex(0x8a96a6)));
                break;
            }
            case IconKind.Sound:
            {
                var speaker = Shape
                    .RoundRect(30, c, 14, 17, 4)
                    .Union(Shape.Polygon(V(30, 48), V(62, 22), V(62, 106), V(30, 80)).Grow(3));
                // Angles around 0 point right, so both arcs open about 45 degrees up and down from
                // the cone's right side at x 62.
                var waves = Shape
                    .Arc(62, c, 22, -0.8f, 0.8f, 9)
                    .Union(Shape.Arc(62, c, 42, -0.75f, 0.75f, 9));
                WhiteIcon(r, speaker.Union(waves));
                break;
            }
            case IconKind.Music:
            {
                var heads = Shape
                    .Ellipse(38, 96, 16, 12)
                    .Rotate(38, 96, -0.35f)
                    .Union(Shape.Ellipse(92, 86, 16, 12).Rotate(92, 86, -0.35f));
                // Rect takes two opposite corners. The stems run down to the centre heights of the
                // note heads, 96 and 86, and their tops at 26 and 16 lie within the slanted beam,
                // so the union has no gaps.
                var stems = Shape.Rect(46, 26, 56, 96).Union(Shape.Rect(100, 16, 110, 86));
                var beam = Shape.Polygon(V(46, 24), V(110, 12), V(110, 32), V(46, 44));
                WhiteIcon(r, heads.Union(stems).Union(beam));
                break;
            }
            case IconKind.Exit:
            {
                // The outline's right side is cut away between y 42 and 86, which leaves a doorway
                // for the arrow's shaft to pass through.
                var frame = Shape
                    .RoundRect(46, c, 30, 46, 6)
                    .Outline(10)
                    .Subtract(Shape.Rect(66, 42, 90, 86));
                WhiteIcon(r, frame.Union(ArrowRight(82, c, 36)));
                break;
            }
            case IconKind.Coin:
                DrawCoin(r, c, c, 52);
                break;
            case IconKind.Lock:
            {
                // The half circle ends at x 38 and 90, where the two legs continue down to y 62.
                // The box starts at y 52, so the legs sink 10 px into it.
                var shackle = Shape
                    .Arc(c, 50, 26, MathF.PI, MathF.Tau, 12)
                    .Union(Shape.Line(38, 50, 38, 62, 12))
                    .Union(Shape.Line(90, 50, 90, 62, 12));
                var box = Shape.RoundRect(c, 84, 40, 32, 9);
                var hole = Shape.Circle(c, 78, 8).Union(Shape.Line(c, 78, c, 98, 7));
                WhiteIcon(r, shackle.Union(box).Subtract(hole));
                break;
            }
            case IconKind.Check:
                WhiteIcon(r, Shape.Polyline(22, V(24, 66), V(52, 94), V(104, 36)));
                break;
            case IconKind.Video:
            {
                var body = Shape.RoundRect(52, 68, 40, 30, 9);
                var lens = Shape.Polygon(V(88, 62), V(118, 42), V(118, 94), V(88, 76)).Grow(3);
                var reels = Shape.Circle(34, 28, 13).Union(Shape.Circle(66, 28, 13));
                WhiteIcon(
                    r,
                    body.Union(lens)
                        .Union(reels)
                        .Subtract(Shape.Triangle(V(44, 56), V(44, 80), V(64, 68)).Grow(1))
                );
                break;
            }
            case IconKind.Star:
                DrawGoldStar(r, c, 68, 58);
                break;
            case IconKind.StarEmpty:
            {
                // Shares the centre (64, 68) with the gold star and nearly its size, 56 grown by 4
                // against 58 grown by 4.64. Keep them in step so that swapping one for the other
                // causes no jump.
                var star = Shape.Star(c, 68, 5, 56, 26).Grow(4);
                r.Fill(star, Hex(0x3a2f45, 0.35f));
                r.Fill(star.Outline(7), Hex(0xd8d0c4), 1.2f);
                break;
            }
            case IconKind.Hammer:
                DrawHammer(r, c, c + 4, 1.1f, 0.6f);
                break;
            case IconKind.Column:
                DrawBoltIcon(r, vertical: true);
                break;
            case IconKind.ThunderH:
                DrawBoltIcon(r, vertical: false);
                break;
            case IconKind.Bomb:
            {
                var ball = Shape.Circle(58, 74, 42);
                r.Shadow(ball, 2, 5, 7, 0.4f);
                // The neck's centre is about 46 px from the ball's centre, just beyond its radius
                // of 42, so the ball must be painted afterwards to hide the lower part.
                r.Fill(Shape.RoundRect(80, 34, 12, 10, 3).Rotate(80, 34, 0.6f), Hex(0x59606b));
                // The gradient is centred about 24 px up and left of the ball's centre. The far
                // lower right edge is then about 66 px away, so the darkest stop at 64 is reached
                // just there.
                r.Fill(
                    ball,
                    Paint.Radial(
                        42,
                        56,
                        64,
                        (0, Hex(0x6a7080)),
                        (0.6f, Hex(0x2a2e38)),
                        (1, Hex(0x111318))
                    )
                );
                r.Fill(
                    Shape.Ellipse(42, 54, 14, 8).Rotate(42, 54, -0.7f),
                    Color.white.WithAlpha(0.5f),
                    5
                );
                // The fuse leaves the neck and ends near (101, 16), where the glow and the spark
                // are drawn over its tip.
                r.Fill(Shape.Arc(104, 34, 18, MathF.PI * 0.9f, MathF.PI * 1.45f, 5), Hex(0xc8a070));
                r.Fill(
                    Shape.Circle(100, 16, 13),
                    Paint.Radial(100, 16, 13, Hex(0xffffff), Hex(0xffa020, 0))
                );
                r.Fill(Shape.Star(100, 16, 6, 12, 4), Hex(0xffe45a), 1.2f);
                break;
            }
            case IconKind.Special:
            {
                var wheel = Shape.Circle(c, c, 52);
                r.Shadow(wheel, 0, 4, 6, 0.35f);
                r.Fill(wheel.Grow(3), Color.white);
                r.Fill(
                    wheel,
                    Paint.From(
                        (x, y) =>
                        {
                            // Atan2 gives -pi to pi, which this maps to 0 to 7, one unit per
                            // wedge. Straight right is angle 0, so a = 3.5 and the wedge is 3.
                            var a = (MathF.Atan2(y - c, x - c) + MathF.PI) / MathF.Tau * 7;
                            // The remainder matters at angle pi exactly, where a is 7 and would
                            // otherwise index an eighth entry. TileKinds must hold at least seven.
                            var i = (int)a % 7;
                            return TileColor(TileKinds[i]);
                        }
                    )
                );
                // The hub covers the point where the seven wedges meet.
                r.Fill(
                    Shape.Circle(c, c, 18),
                    Paint.Radial(c - 4, c - 4, 20, Color.white, Hex(0xf0f0f0))
                );
                r.Gloss(wheel, 0.5f, 0.5f);
                break;
            }
            case IconKind.Plus:
                WhiteIcon(
                    r,
                    Shape.RoundRect(c, c, 14, 44, 8).Union(Shape.RoundRect(c, c, 44, 14, 8))
                );
                break;
        }
    }

    /// <summary>
    /// Sizes are fractions of rad, so the coin keeps its look at other sizes; at rad 52 the darker
    /// rim is 3.64 px wide. The shadow's numbers are fixed pixels and do not scale.
    /// </summary>
    internal static void DrawCoin(Raster r, float cx, float cy, float rad)
    {
        var coin = Shape.Circle(cx, cy, rad);
        r.Shadow(coin, 1, 4, 6, 0.4f);
        r.Fill(coin, Hex(0xb8760e));
        r.Fill(
            coin.Grow(-rad * 0.07f),
            Paint.Linear(
                cx - rad,
                cy - rad,
                cx + rad,
                cy + rad,
                (0, Hex(0xfff09a)),
                (0.5f, Hex(0xffc933)),
                (1, Hex(0xe08e12))
            )
        );
        r.Stroke(Shape.Circle(cx, cy, rad * 0.72f), rad * 0.07f, Hex(0xd08a10, 0.8f));
        var star = Shape.Star(cx, cy + rad * 0.04f, 5, rad * 0.46f, rad * 0.21f).Grow(rad * 0.04f);
        // The same star in brown, moved down by 5% of rad and painted first, peeps out below the
        // pale one and makes it look raised.
        r.Fill(star.Shift(0, rad * 0.05f), Hex(0xb06a08, 0.8f), 1.5f);
        r.Fill(star, Hex(0xfff4b0));
        r.Gloss(coin.Grow(-rad * 0.1f), 0.45f, 0.5f);
    }

    internal static void DrawGoldStar(Raster r, float cx, float cy, float rad)
    {
        var star = Shape.Star(cx, cy, 5, rad, rad * 0.48f).Grow(rad * 0.08f);
        r.Shadow(star, 1, 4, 6, 0.4f);
        // The larger brown star goes under the gold one and leaves an outline of 5% of rad, 2.9 px
        // at rad 58.
        r.Fill(star.Grow(rad * 0.05f), Hex(0xc07a08));
        r.Fill(
            star,
            Paint.Linear(
                cx - rad,
                cy - rad,
                cx + rad * 0.6f,
                cy + rad,
                (0, Hex(0xfff3a0)),
                (0.45f, Hex(0xffcf2a)),
                (1, Hex(0xf09410))
            )
        );
        r.Fill(Shape.Star(cx, cy, 5, rad * 0.5f, rad * 0.24f), Hex(0xffffff, 0.25f), 3);
        r.Gloss(star, 0.4f, 0.5f);
    }

    /// <summary>
    /// Both bolt icons share one outline, drawn upright. The horizontal one is a quarter turn about
    /// the canvas centre; as the outline spans y 6 to 122, evenly about 64, it still fits after
    /// turning.
    /// </summary>
    private static void DrawBoltIcon(Raster r, bool vertical)
    {
        var bolt = Shape
            .Polygon(V(76, 6), V(30, 72), V(60, 72), V(48, 122), V(98, 52), V(68, 52), V(86, 6))
            .Grow(2);
        if (!vertical)
            bolt = bolt.Rotate(64, 64, MathF.PI / 2);
        // The wide glow comes first so that the shadow, outline and bolt all lie over it.
        r.Fill(bolt.Grow(10), Hex(0xfff27a, 0.5f), 14);
        r.Shadow(bolt, 1, 4, 5, 0.4f);
        r.Fill(bolt.Grow(3), Hex(0xd8700a));
        // These gradient ends are canvas points, not turned with the bolt, so the light comes from
        // the upper left in both icons.
        r.Fill(bolt, Paint.Linear(30, 6, 98, 122, Hex(0xfff7b0), Hex(0xffb31a)));
        r.Gloss(bolt, 0.4f, 0.5f);
    }
}
