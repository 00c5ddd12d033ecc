namespace Pebblegrove.Game.Artwork;

/// <summary>The few pictures only the board uses: the hover glow, the keyboard focus frame, the warning over a row about to go, the hand that shows a line, the meadow and the window panel.</summary>
public static class BoardArt
{
    private const int P = Art.TilePixels;

    private static float Tile(float x, float y, float half, float radius) =>
        Raster.RoundedRect(x, y, 64, 64, half, half, radius);

    /// <summary>A soft white rim just inside a tile's edge, over a faint brightening.</summary>
    public static Picture HoverGlow =>
        Art.Get(
            "board-hover-glow",
            P,
            P,
            P,
            r =>
            {
                r.Fill((x, y) => Tile(x, y, 56, 20), Color.white.WithAlpha(0.2f));
                r.Fill((x, y) => MathF.Abs(Tile(x, y, 58, 22)) - 4, Color.white.WithAlpha(0.8f));
            }
        );

    /// <summary>Side of the focus frame's picture: a cell and a quarter, so the frame stands round the tile's edge.</summary>
    public const int FocusPixels = 160;

    /// <summary>
    /// The frame round the focused cell: a thick golden band between dark rims, with a white
    /// glow outside it, so it reads on every tile colour (yellow included) and round a rabbit.
    /// </summary>
    public static Picture FocusFrame =>
        Art.Get(
            "board-focus-frame",
            FocusPixels,
            FocusPixels,
            P,
            r =>
            {
                const float c = FocusPixels / 2f;
                float Edge(float x, float y, float half, float radius) =>
                    Raster.RoundedRect(x, y, c, c, half, half, radius);
                // The band's middle runs just outside the tile's edge.
                r.Fill(
                    new Shape(
                        (x, y) => MathF.Abs(Edge(x, y, 66, 26)) - 15,
                        0,
                        0,
                        FocusPixels,
                        FocusPixels
                    ),
                    Color.white.WithAlpha(0.55f),
                    10
                );
                r.Fill((x, y) => MathF.Abs(Edge(x, y, 66, 26)) - 10, Color.Hex(0x2a1846));
                r.Fill(
                    (x, y) => MathF.Abs(Edge(x, y, 66, 26)) - 7,
                    (_, y) => Color.Lerp(Color.Hex(0xfff27a), Color.Hex(0xffb31a), y / FocusPixels)
                );
                r.Fill((x, y) => MathF.Abs(Edge(x, y, 62, 23)) - 1.5f, Color.white.WithAlpha(0.9f));
            }
        );

    /// <summary>Pixels per board unit of the danger pictures.</summary>
    public const int DangerPixels = 128;

    /// <summary>The band's size in board units: a little wider and taller than a row of nine cells.</summary>
    public static readonly Vector2 DangerBandSize = new(9.2f, 1.2f);

    /// <summary>
    /// The band over the row the board will throw away next: a warm red wash over the row, framed by
    /// a rim of red and cream stripes like a warning ribbon, with dark edges so it reads over any tile.
    /// </summary>
    public static Picture DangerBand =>
        Art.Get(
            "board-danger-band",
            (int)(DangerBandSize.X * DangerPixels),
            (int)(DangerBandSize.Y * DangerPixels),
            DangerPixels,
            r =>
            {
                var w = DangerBandSize.X * DangerPixels;
                var h = DangerBandSize.Y * DangerPixels;
                var band = Shape.RoundRect(w / 2, h / 2, w / 2 - 9, h / 2 - 9, 30);
                r.Fill(band.Grow(4), Color.Hex(0xff6a3d, 0.45f), 10);
                r.Fill(band, Color.Hex(0xff5a2a, 0.13f));
                var rim = band.Outline(12);
                r.Fill(band.Outline(16), Color.Hex(0x5a1408, 0.85f));
                r.Fill(
                    rim,
                    Paint.From(
                        (x, y) =>
                            ((x + y) % 36 + 36) % 36 < 20
                                ? Color.Hex(0xf0412a)
                                : Color.Hex(0xfff1d6)
                    )
                );
            }
        );

    /// <summary>Side of the rabbit's danger mark: a cell and a quarter, so its ring stands round the cell.</summary>
    public const int RabbitDangerPixels = 160;

    /// <summary>
    /// The mark of a rabbit in a row about to be discarded: a red ring round it and a round red badge
    /// with a white "!" at its shoulder.
    /// </summary>
    public static Picture RabbitDanger =>
        Art.Get(
            "board-rabbit-danger",
            RabbitDangerPixels,
            RabbitDangerPixels,
            DangerPixels,
            r =>
            {
                const float c = RabbitDangerPixels / 2f;
                var ring = Shape.Ring(c, c + 4, 62, 9);
                r.Fill(ring.Grow(5), Color.white.WithAlpha(0.6f), 8);
                r.Fill(ring.Grow(2), Color.Hex(0x5a1408, 0.9f));
                r.Fill(ring, Color.Hex(0xf0412a));
                var badge = Shape.Circle(128, 32, 25);
                r.Shadow(badge, 1, 3, 6, 0.4f, Color.Hex(0x3a0c04));
                r.Layers(badge, (3, 1.5f, Color.white), (0, 1.5f, Color.Hex(0xe53124)));
                r.Fill(Shape.Line(128, 19, 128, 35, 9), Color.white);
                r.Fill(Shape.Circle(128, 45, 5), Color.white);
            }
        );

    /// <summary>Side of the pointing hand's picture: a cell and a quarter.</summary>
    public const int HandPixels = 160;

    /// <summary>
    /// The hand that shows a winning line: a white glove with a dark rim, its forefinger pointing
    /// straight up, the pad of the finger near the top of the picture.
    /// </summary>
    public static Picture PointerHand =>
        Art.Get(
            "board-pointer-hand",
            HandPixels,
            HandPixels,
            P,
            r =>
            {
                var finger = Shape.RoundRect(68, 46, 13, 36, 13);
                var palm = Shape.RoundRect(92, 110, 36, 34, 22);
                var knuckles = Shape
                    .Circle(94, 80, 14)
                    .Union(Shape.Circle(116, 86, 13))
                    .Union(Shape.Circle(134, 98, 11));
                var thumb = Shape.Line(60, 118, 38, 94, 24);
                var hand = finger
                    .SmoothUnion(palm, 8)
                    .SmoothUnion(knuckles, 6)
                    .SmoothUnion(thumb, 8);
                r.Shadow(hand, 3, 6, 8, 0.35f, Color.Hex(0x1a2030));
                r.Layers(hand, (5, 1.5f, Color.Hex(0x2a1846)), (0, 1.5f, Color.white));
                r.Fill(
                    hand.Grow(-4),
                    Paint.Linear(0, 20, Color.white.WithAlpha(0), 0, 150, Color.Hex(0xc9d2e0, 0.8f))
                );
                // The creases between the curled fingers.
                var ink = Color.Hex(0x2a1846, 0.7f);
                r.Fill(Shape.Line(106, 76, 104, 92, 3), ink);
                r.Fill(Shape.Line(126, 86, 123, 100, 3), ink);
                r.Fill(Shape.Line(82, 74, 82, 96, 3), ink);
            }
        );

    /// <summary>Sky fading into grass.</summary>
    public static Picture Meadow =>
        Art.Get(
            "board-meadow",
            64,
            256,
            64,
            r =>
                r.Fill(
                    (_, _) => -1,
                    (_, y) =>
                    {
                        var t = y / 256f;
                        return t < 0.45f
                            ? Color.Lerp(Color.Hex(0x7ec8f2), Color.Hex(0xcdeefc), t / 0.45f)
                            : Color.Lerp(
                                Color.Hex(0x9ad26b),
                                Color.Hex(0x5fae45),
                                (t - 0.45f) / 0.55f
                            );
                    }
                )
        );

    /// <summary>A rounded, slightly see-through panel that frames the play window.</summary>
    public static Picture WindowPanel =>
        Art.Get(
            "board-window-panel",
            128,
            128,
            128,
            r =>
            {
                r.Fill((x, y) => Tile(x, y, 62, 14), Color.Hex(0x2e4d2c).WithAlpha(0.35f));
                r.Fill((x, y) => MathF.Abs(Tile(x, y, 61, 13)) - 1.5f, Color.white.WithAlpha(0.5f));
            }
        );
}
