namespace Pebblegrove.Game.Artwork;

public static partial class Art
{
    // The level map.

    /// <summary>A level button: grey with a padlock when locked, bright with a glow when open, green and gold when won.</summary>
    public static Picture LevelNode(NodeState state) =>
        Get($"node-{state}", 160, 160, UiPixels, r => DrawNode(r, state), scene: MapScene);

    // The scenes that alone draw some pictures.
    private const string MapScene = "Level",
        HomeScene = "Home";

    private static void DrawNode(Raster r, NodeState state)
    {
        const float c = 80;
        var disc = Shape.Circle(c, 76, 56);
        var (face, edge, rim) = state switch
        {
            NodeState.Locked => (Hex(0xb9bec6), Hex(0x7c838e), Hex(0xe4e7eb)),
            NodeState.Won => (Hex(0x5fcd45), Hex(0x2e8a22), Hex(0xffd34a)),
            _ => (Hex(0xffb02e), Hex(0xd0620a), Hex(0xffffff)),
        };
        if (state == NodeState.Open)
            r.Fill(
                Shape.Circle(c, 78, 78),
                Paint.Radial(
                    c,
                    78,
                    78,
                    (0, Hex(0xfff3a0, 0.9f)),
                    (0.7f, Hex(0xffe066, 0.45f)),
                    (1, Hex(0xffe066, 0))
                )
            );
        r.Shadow(disc, 0, 6, 8, 0.4f);
        r.Fill(disc.Grow(6), rim);
        r.Fill(disc.Grow(6).Outline(2), Darker(rim, 0.3f).WithAlpha(0.6f));
        r.Fill(Shape.Circle(c, 82, 56), edge);
        r.Fill(
            Shape.Circle(c, 76, 52),
            Paint.Linear(
                0,
                24,
                0,
                128,
                (0, Lighter(face, 0.3f)),
                (0.6f, face),
                (1, Darker(face, 0.1f))
            )
        );
        r.Gloss(Shape.Circle(c, 76, 48), 0.5f, 0.5f);
        if (state == NodeState.Locked)
        {
            r.Fill(Shape.Circle(118, 118, 24), Hex(0x5a626e));
            DrawPadlock(r, 118, 120, 17, Hex(0xdfe3e8), Hex(0x8a929e));
        }
    }

    /// <summary>The map pin that stands on the level played next, a little rabbit head in it.</summary>
    public static Picture Marker =>
        Get(
            "marker",
            96,
            128,
            UiPixels,
            r =>
            {
                var pin = Shape
                    .Circle(48, 44, 38)
                    .SmoothUnion(Shape.Triangle(V(20, 64), V(76, 64), V(48, 122)), 6);
                r.Fill(Shape.Ellipse(48, 122, 18, 5), Color.black.WithAlpha(0.35f), 6);
                r.Shadow(pin, 2, 4, 6, 0.35f);
                r.Fill(pin.Grow(2.5f), Hex(0x8a1c1c));
                r.Fill(pin, Paint.Linear(10, 6, 86, 110, Hex(0xff7a6a), Hex(0xd42a22)));
                r.Gloss(pin, 0.4f, 0.45f);
                r.Fill(Shape.Circle(48, 44, 24), Color.white);
                var head = Shape
                    .Circle(48, 52, 12)
                    .Union(Shape.Ellipse(41, 34, 5, 12).Rotate(41, 44, -0.2f))
                    .Union(Shape.Ellipse(55, 34, 5, 12).Rotate(55, 44, 0.2f));
                r.Fill(head, Hex(0xe04a40));
                r.Fill(Shape.Circle(44, 51, 2), Color.white);
                r.Fill(Shape.Circle(52, 51, 2), Color.white);
            },
            scene: MapScene
        );

    /// <summary>One stepping dot of the path between level buttons.</summary>
    public static Picture PathDot =>
        Get(
            "path-dot",
            32,
            32,
            UiPixels,
            r =>
            {
                var dot = Shape.Circle(16, 15, 11);
                r.Shadow(dot, 0, 2, 4, 0.35f);
                r.Fill(dot, Paint.Linear(0, 4, Hex(0xfffaf0), 0, 26, Hex(0xe8d4b0)));
            },
            scene: MapScene
        );

    /// <summary>The golden cup that closes the map after the last level.</summary>
    public static Picture Trophy =>
        Get(
            "trophy",
            256,
            256,
            UiPixels,
            r =>
            {
                var gold = Paint.Linear(
                    60,
                    20,
                    200,
                    200,
                    (0, Hex(0xfff2a0)),
                    (0.45f, Hex(0xffc930)),
                    (1, Hex(0xd08410))
                );
                var cup = Shape
                    .Polygon(
                        V(60, 36),
                        V(196, 36),
                        V(184, 110),
                        V(150, 146),
                        V(106, 146),
                        V(72, 110)
                    )
                    .Grow(6);
                var handles = Shape
                    .Arc(62, 76, 30, MathF.PI * 0.5f, MathF.PI * 1.5f, 12)
                    .Union(Shape.Arc(194, 76, 30, -MathF.PI * 0.5f, MathF.PI * 0.5f, 12));
                var stem = Shape.RoundRect(128, 168, 14, 26, 4);
                var foot = Shape
                    .RoundRect(128, 210, 58, 18, 8)
                    .Union(Shape.RoundRect(128, 192, 38, 8, 4));
                var all = cup.Union(handles).Union(stem).Union(foot);
                r.Fill(Shape.Ellipse(128, 236, 80, 10), Color.black.WithAlpha(0.3f), 10);
                r.Shadow(all, 3, 6, 8, 0.35f);
                r.Fill(all.Grow(3), Hex(0x8a5206));
                r.Fill(all, gold);
                r.Fill(
                    Shape.RoundRect(128, 210, 40, 8, 3),
                    Hex(0x6a3e08, 0.5f),
                    1f,
                    BlendMode.Atop
                );
                r.Gloss(cup, 0.5f, 0.55f);
                DrawGoldStar(r, 128, 86, 30);
                r.Fill(Shape.Star(200, 28, 4, 20, 4), Color.white, 1.2f);
                r.Fill(Shape.Star(40, 150, 4, 14, 3), Color.white, 1.2f);
            },
            scene: MapScene
        );

    /// <summary>How many different map tiles there are; the map repeats them, so a tall map costs only these.</summary>
    public const int MapTileVariants = 4;

    public const int MapTileWidth = 720;
    public const int MapTileHeight = 640;

    /// <summary>
    /// One stretch of the meadow behind the level map, 720 x 640 canvas units (kept at half a pixel per unit). Tile 0 is at
    /// the bottom and each next one sits on top of the one before; neighbours join without a seam (the river,
    /// the grass and anything crossing an edge continue into the next tile).
    /// </summary>
    public static Picture MapTile(int index)
    {
        var v = ((index % MapTileVariants) + MapTileVariants) % MapTileVariants;
        return GetHalf($"map-{v}", MapTileWidth, MapTileHeight, 1, r => DrawMapTile(r, v));
    }

    /// <summary>
    /// The meadow of map tile <paramref name="index"/> without its river, turned over: set beside
    /// the tile on a window wider than the portrait screen it joins it at either edge (copies
    /// further out are shown turned back), and it joins the wings above and below as the tiles do.
    /// </summary>
    public static Picture MapWing(int index)
    {
        var v = ((index % MapTileVariants) + MapTileVariants) % MapTileVariants;
        return GetHalf(
            $"map-wing-{v}",
            MapTileWidth,
            MapTileHeight,
            1,
            r =>
            {
                DrawMapTile(r, v, river: false);
                MirrorInPlace(r);
            }
        );
    }

    /// <summary>The map's pictures from the bottom up, as many as cover <paramref name="height"/> canvas units.</summary>
    public static IReadOnlyList<Picture> MapBackground(float height)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(height / MapTileHeight));
        return Enumerable.Range(0, n).Select(MapTile).ToArray();
    }

    private const float MapPeriod = MapTileVariants * MapTileHeight;

    // The river's centre across the map at a height measured downward from the bottom of tile 0 (so tile i spans
    // -640 (i + 1) to -640 i); it repeats with the tiles.
    private static float RiverX(float gy)
    {
        var t = gy / MapPeriod * MathF.Tau;
        return 360 + 250 * MathF.Sin(t) + 40 * MathF.Sin(3 * t + 1);
    }

    private static void DrawMapTile(Raster r, int v, bool river = true)
    {
        var top = -(v + 1) * MapTileHeight;
        // Grass: a slow wash of greens with a fine grain, both continuous across tiles.
        var wash = new Field(
            MapTileWidth,
            MapTileHeight,
            8,
            (x, y) =>
            {
                var gy = top + y;
                var wave = 0.5f + 0.5f * MathF.Sin(gy / MapPeriod * MathF.Tau * 2 + x / 300);
                return wave * 0.6f + Noise.Fbm(x / 90, Wrap(gy) / 90, 7, 2) * 0.4f;
            },
            r
        );
        var light = Hex(0x8fd65a);
        var deep = Hex(0x6cc04a);
        var speck = Hex(0xb8ec7a);
        r.Fill(
            Shape.Rect(0, 0, MapTileWidth, MapTileHeight),
            Paint.From(
                (x, y) =>
                {
                    var fine = Noise.Hash((int)(x / 3), (int)(Wrap(top + y) / 3), 9);
                    var c = Color.Lerp(light, deep, wash.At(x, y));
                    return Color.Lerp(c, speck, Math.Clamp((fine - 0.7f) * 1.5f, 0, 0.35f));
                }
            )
        );
        if (river)
            DrawRiver(r, top);
        // Decorations of this tile and of its neighbours, so what crosses an edge is drawn on both sides.
        for (var k = -1; k <= 1; k++)
        {
            var tv = ((v + k) % MapTileVariants + MapTileVariants) % MapTileVariants;
            var offset = -k * MapTileHeight;
            DrawMapDecor(r, tv, offset, top - k * MapTileHeight);
        }
    }

    // The river, with sandy banks.
    private static void DrawRiver(Raster r, float top)
    {
        // The river's centre and how much it leans, once per row.
        var centre = new float[MapTileHeight];
        var lean = new float[MapTileHeight];
        for (var y = 0; y < MapTileHeight; y++)
        {
            var gy = top + y + 0.5f;
            centre[y] = RiverX(gy);
            var slope = (RiverX(gy + 1) - RiverX(gy - 1)) / 2;
            lean[y] = 1 / MathF.Sqrt(1 + slope * slope);
        }
        var river = new Shape(
            (x, y) =>
            {
                var row = Math.Clamp((int)y, 0, MapTileHeight - 1);
                return MathF.Abs(x - centre[row]) * lean[row] - 34;
            },
            0,
            0,
            MapTileWidth,
            MapTileHeight
        );
        r.Fill(river.Grow(12), Hex(0xe8d9a0), 6);
        r.Fill(
            river,
            Paint.From(
                (x, y) =>
                    Color.Lerp(
                        Hex(0x5cc2f0),
                        Hex(0x3a9ee0),
                        Noise.Value(x / 40, Wrap(top + y) / 40, 21)
                    )
            )
        );
        r.Fill(
            river.Grow(-4),
            Paint.From(
                (x, y) =>
                {
                    var n = Noise.Value(x / 14, Wrap(top + y) / 5, 23);
                    return Color.white.WithAlpha(Math.Clamp((n - 0.72f) * 3, 0, 0.6f));
                }
            )
        );
    }

    private static float Wrap(float gy) => ((gy % MapPeriod) + MapPeriod) % MapPeriod;

    // How far a tree, a bush, a flower or a tuft of grass reaches above or below the point it stands on
    // (the largest tree's crown and shadow are about 75 units from it).
    private const float DecorReach = 96;

    private static void DrawMapDecor(Raster r, int v, float offset, float tileTop)
    {
        var seed = 500 + v * 97;
        // Trees and bushes keep clear of the river.
        for (var i = 0; i < 5; i++)
        {
            var x = 40 + Noise.Hash(i, 1, seed) * 640;
            var y = 40 + Noise.Hash(i, 2, seed) * 560;
            // The drawing is run once per band of rows; what lies wholly in other bands is not built.
            if (!r.HoldsRows(y + offset - DecorReach, y + offset + DecorReach))
                continue;
            if (MathF.Abs(x - RiverX(tileTop + y)) < 90)
                x = (x + 360) % 720;
            if (MathF.Abs(x - RiverX(tileTop + y)) < 90)
                continue;
            if (i % 2 == 0)
                DrawTree(r, x, y + offset, 0.8f + Noise.Hash(i, 3, seed) * 0.4f, seed + i);
            else
                DrawBush(r, x, y + offset, 0.8f + Noise.Hash(i, 3, seed) * 0.4f, seed + i);
        }
        for (var i = 0; i < 26; i++)
        {
            var x = 16 + Noise.Hash(i, 4, seed) * 688;
            var y = 16 + Noise.Hash(i, 5, seed) * 608;
            if (!r.HoldsRows(y + offset - DecorReach, y + offset + DecorReach))
                continue;
            if (MathF.Abs(x - RiverX(tileTop + y)) < 56)
                continue;
            DrawFlower(r, x, y + offset, 7 + Noise.Hash(i, 6, seed) * 4, i % FlowerVariants);
        }
        for (var i = 0; i < 30; i++)
        {
            var x = Noise.Hash(i, 7, seed) * 720;
            var y = Noise.Hash(i, 8, seed) * 640 + offset;
            if (!r.HoldsRows(y - DecorReach, y + DecorReach))
                continue;
            r.Fill(
                Shape
                    .Polyline(2.2f, V(x - 4, y), V(x - 6, y - 9))
                    .Union(Shape.Polyline(2.2f, V(x, y), V(x, y - 12)))
                    .Union(Shape.Polyline(2.2f, V(x + 4, y), V(x + 7, y - 8))),
                Hex(0x4f9a34, 0.8f)
            );
        }
    }

    internal static void DrawTree(Raster r, float x, float y, float s, int seed)
    {
        r.Fill(
            Shape.Ellipse(x + 6 * s, y + 40 * s, 40 * s, 11 * s),
            Color.black.WithAlpha(0.22f),
            10 * s
        );
        r.Fill(
            Shape.RoundRect(x, y + 24 * s, 8 * s, 20 * s, 4 * s),
            Paint.Linear(x - 8 * s, 0, Hex(0xa86a3a), x + 8 * s, 0, Hex(0x6e4220))
        );
        var crown = Shape
            .Blob(x, y - 10 * s, 38 * s, 0.12f, seed, 7)
            .Union(Shape.Blob(x - 22 * s, y + 4 * s, 24 * s, 0.15f, seed + 1, 5))
            .Union(Shape.Blob(x + 22 * s, y + 4 * s, 24 * s, 0.15f, seed + 2, 5));
        r.Fill(crown.Grow(2), Hex(0x2e6a22));
        r.Fill(
            crown,
            Paint.Radial(
                x - 14 * s,
                y - 30 * s,
                70 * s,
                (0, Hex(0x9ee05a)),
                (0.5f, Hex(0x5aae36)),
                (1, Hex(0x357a24))
            )
        );
        r.Grain(crown, 5 * s, 0.18f, seed, Hex(0x1e4a16), Hex(0xd0ff90));
        for (var i = 0; i < 3; i++)
        {
            var ax = x + (Noise.Hash(i, 9, seed) * 2 - 1) * 24 * s;
            var ay = y - 10 * s + (Noise.Hash(i, 10, seed) * 2 - 1) * 20 * s;
            r.Fill(Shape.Circle(ax, ay, 4 * s), Hex(0xf04a3a));
            r.Fill(
                Shape.Circle(ax - 1.2f * s, ay - 1.2f * s, 1.3f * s),
                Color.white.WithAlpha(0.7f)
            );
        }
    }

    internal static void DrawBush(Raster r, float x, float y, float s, int seed)
    {
        r.Fill(
            Shape.Ellipse(x + 4 * s, y + 16 * s, 34 * s, 8 * s),
            Color.black.WithAlpha(0.2f),
            8 * s
        );
        var bush = Shape
            .Blob(x - 14 * s, y, 18 * s, 0.12f, seed, 5)
            .Union(Shape.Blob(x + 12 * s, y - 2 * s, 20 * s, 0.12f, seed + 1, 5))
            .Union(Shape.Blob(x, y - 12 * s, 18 * s, 0.12f, seed + 2, 5))
            .Intersect(Shape.Rect(x - 60 * s, y - 60 * s, x + 60 * s, y + 14 * s));
        r.Fill(bush.Grow(2), Hex(0x2e6a22));
        r.Fill(bush, Paint.Linear(0, y - 30 * s, Hex(0x8ad456), 0, y + 14 * s, Hex(0x3f8a2a)));
        r.Grain(bush, 4 * s, 0.15f, seed);
    }

    private static readonly uint[] FlowerPetals =
    [
        0xffffff,
        0xffd84a,
        0xff8fb8,
        0xb79cff,
        0xff7a5a,
    ];

    public const int FlowerVariants = 5;

    internal static void DrawFlower(Raster r, float x, float y, float s, int variant)
    {
        var petals = Blossom(x, y, s * 1.5f);
        r.Shadow(petals, 0.5f, 1.5f, 2.5f, 0.25f);
        r.Fill(
            petals,
            Paint.Radial(
                x,
                y,
                s * 1.6f,
                Lighter(Hex(FlowerPetals[variant % FlowerPetals.Length]), 0.3f),
                Hex(FlowerPetals[variant % FlowerPetals.Length])
            )
        );
        r.Fill(Shape.Circle(x, y, s * 0.45f), variant == 1 ? Hex(0xff9a2a) : Hex(0xffd23a));
    }

    /// <summary>A single meadow flower, for screens to scatter.</summary>
    public static Picture Flower(int variant) =>
        Get(
            $"flower-{((variant % FlowerVariants) + FlowerVariants) % FlowerVariants}",
            64,
            64,
            UiPixels,
            r =>
                DrawFlower(
                    r,
                    32,
                    32,
                    18,
                    ((variant % FlowerVariants) + FlowerVariants) % FlowerVariants
                ),
            scene: MapScene
        );

    /// <summary>A fluffy white cloud, lit from above.</summary>
    public static Picture Cloud =>
        Get("cloud", 256, 128, UiPixels, r => DrawCloud(r, 128, 70, 1f), scene: HomeScene);

    internal static void DrawCloud(Raster r, float x, float y, float s)
    {
        var cloud = Shape
            .Circle(x - 50 * s, y + 10 * s, 34 * s)
            .Union(Shape.Circle(x, y - 12 * s, 48 * s))
            .Union(Shape.Circle(x + 52 * s, y + 6 * s, 36 * s))
            .Union(Shape.RoundRect(x, y + 22 * s, 90 * s, 24 * s, 24 * s));
        r.Fill(cloud.Shift(0, 6 * s), Hex(0x8ab4d8, 0.35f), 10 * s);
        r.Fill(cloud, Paint.Linear(0, y - 60 * s, Color.white, 0, y + 46 * s, Hex(0xdfeaf6)), 2);
    }

    // Screens.

    /// <summary>The home screen: sky, a sun, clouds and rolling hills with flowers (canvas size, kept at half resolution).</summary>
    public static Picture HomeBackground => GetHalf("home-bg", 720, 1280, 1, DrawHome);

    /// <summary>
    /// The home screen's sky and hills without the sun and clouds, turned over: set beside the
    /// backdrop on a window wider than the portrait screen it joins it at either edge, and copies
    /// further out, turned back, join it in turn.
    /// </summary>
    public static Picture HomeWing =>
        GetHalf(
            "home-wing",
            720,
            1280,
            1,
            r =>
            {
                DrawHomeSky(r);
                DrawHills(r, 1280, 760, 0);
                MirrorInPlace(r);
            }
        );

    private static void DrawHome(Raster r)
    {
        DrawHomeSky(r);
        // The sun, with a warm glow that fades out before the picture's edge (a wider window sees
        // the sky go on beside it, without the sun).
        r.Fill(
            Shape.Circle(560, 200, 158),
            Paint.Radial(560, 200, 158, Hex(0xfff6c0, 0.8f), Hex(0xfff6c0, 0))
        );
        r.Fill(
            Shape.Star(560, 200, 14, 136, 84),
            Paint.Radial(560, 200, 136, (0.5f, Hex(0xfff3b0, 0.7f)), (1, Hex(0xfff3b0, 0))),
            4
        );
        r.Fill(
            Shape.Circle(560, 200, 74),
            Paint.Radial(540, 180, 90, Hex(0xfffbe0), Hex(0xffd23a))
        );
        DrawCloud(r, 160, 170, 1.1f);
        DrawCloud(r, 420, 360, 0.8f);
        DrawCloud(r, 640, 520, 0.6f);
        DrawHills(r, 1280, 760, 0);
    }

    private static void DrawHomeSky(Raster r) =>
        r.Fill(
            Shape.Rect(0, 0, 720, 1280),
            Paint.Linear(
                0,
                0,
                0,
                900,
                (0, Hex(0x4fb4f5)),
                (0.6f, Hex(0x9fdcff)),
                (1, Hex(0xe6f7ff))
            )
        );

    // Three layers of hills from far and pale to near and bright, bottom of the picture at full height.
    private static void DrawHills(Raster r, int height, float horizon, int seed)
    {
        var w = r.Width;
        Shape Hill(float baseY, float amp, float freq, float phase)
        {
            // The ridge line, measured once per column.
            var ridge = new float[w];
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w * MathF.Tau * freq;
                ridge[x] =
                    baseY
                    - amp * MathF.Sin(u + phase)
                    - amp * 0.35f * MathF.Sin(u * 2.3f + phase * 1.7f);
            }
            return new(
                (x, y) => ridge[Math.Clamp((int)x, 0, w - 1)] - y,
                0,
                baseY - amp * 1.4f,
                w,
                height
            );
        }
        var far = Hill(horizon, 40, 1.2f, 0.5f + seed);
        r.Fill(far, Paint.Linear(0, horizon - 60, Hex(0xa6dc8a), 0, height, Hex(0x86c46a)), 2);
        var mid = Hill(horizon + 130, 60, 0.9f, 2.2f + seed);
        r.Fill(mid.Shift(0, -4).Subtract(mid.Shift(0, 6)), Color.white.WithAlpha(0.25f), 6);
        r.Fill(mid, Paint.Linear(0, horizon + 60, Hex(0x8fd460), 0, height, Hex(0x5eae3c)), 2);
        for (var i = 0; i < 4; i++)
            DrawTree(
                r,
                80 + i * 190 + Noise.Hash(i, 1, seed + 3) * 60,
                horizon + 110 - Noise.Hash(i, 2, seed + 3) * 40,
                0.7f,
                seed + 30 + i
            );
        var near = Hill(horizon + 300, 50, 0.7f, 4.0f + seed);
        r.Fill(near.Shift(0, -5).Subtract(near.Shift(0, 8)), Color.white.WithAlpha(0.3f), 8);
        r.Fill(near, Paint.Linear(0, horizon + 240, Hex(0x7ed04e), 0, height, Hex(0x3e9a2c)), 2);
        r.Grain(near, 8, 0.12f, seed + 7, octaves: 2);
        for (var i = 0; i < 40; i++)
        {
            var x = Noise.Hash(i, 3, seed + 11) * w;
            var y = horizon + 330 + Noise.Hash(i, 4, seed + 11) * (height - horizon - 340);
            DrawFlower(r, x, y, 6 + Noise.Hash(i, 5, seed + 11) * 5, i % FlowerVariants);
        }
    }

    /// <summary>The soft meadow behind the board (canvas size, kept at half resolution).</summary>
    public static Picture PlayBackground =>
        GetHalf(
            "play-bg",
            720,
            1280,
            1,
            r =>
            {
                r.Fill(
                    Shape.Rect(0, 0, 720, 1280),
                    Paint.Linear(
                        0,
                        0,
                        0,
                        1280,
                        (0, Hex(0x7cc8f4)),
                        (0.35f, Hex(0xc8ecff)),
                        (0.45f, Hex(0xb8e29a)),
                        (1, Hex(0x5fae42))
                    )
                );
                DrawCloud(r, 140, 150, 0.7f);
                DrawCloud(r, 600, 110, 0.5f);
                DrawHills(r, 1280, 470, 5);
                // Darker corners draw the eye to the board in the middle.
                r.Fill(
                    Shape.Rect(0, 0, 720, 1280).Subtract(Shape.Circle(360, 640, 540)),
                    Paint.Radial(360, 640, 900, (0.6f, Hex(0x1a3010, 0)), (1, Hex(0x1a3010, 0.3f)))
                );
            }
        );

    /// <summary>
    /// The frame behind the 9 x 10 play window: 9.5 x 10.5 world units at 64 pixels per unit (the window is
    /// a plain soft card, so half the tiles' density is plenty); also nine-sliceable for other sizes.
    /// </summary>
    public static Picture BoardFrame =>
        Get(
            "board-frame",
            608,
            672,
            64,
            r =>
            {
                var outer = Shape.RoundRect(304, 336, 300, 332, 40);
                r.Fill(outer, Paint.Linear(0, 0, Hex(0xfff6e0), 0, 672, Hex(0xe6cfa4)));
                r.Stroke(outer.Grow(-2), 3, Color.white.WithAlpha(0.8f));
                var well = Shape.RoundRect(304, 336, 288, 320, 30);
                r.Fill(well, Paint.Linear(0, 16, Hex(0x23495e, 0.5f), 0, 656, Hex(0x1a3346, 0.6f)));
                r.Fill(well.Outline(12).Intersect(well), Hex(0x0a1620, 0.4f), 10, BlendMode.Atop);
            },
            (48, 48, 48, 48)
        );

    /// <summary>
    /// The left half of the loading overlay's doors: wooden planks with a vine, the handle on the
    /// inner edge. The right door is the same picture shown turned over.
    /// </summary>
    public static Picture Door => GetHalf("door", 360, 1280, 1, DrawDoor);

    /// <summary>
    /// Plain planks and iron bands that carry the doors on to the sides of a window wider than the
    /// portrait screen (shown turned over every other copy, so neighbours join).
    /// </summary>
    public static Picture DoorWing => GetHalf("door-wing", 360, 1280, 1, DrawPlanks);

    private static void DrawDoor(Raster r)
    {
        // Drawn as the left door: the inner edge is on the right.
        DrawPlanks(r);
        // A vine with leaves down the outer edge.
        for (var y = 0; y < 1280; y += 44)
        {
            var vx = 36 + 14 * MathF.Sin(y / 90f);
            r.Fill(
                Shape.Line(vx, y, 36 + 14 * MathF.Sin((y + 44) / 90f), y + 44, 5),
                Hex(0x3e7a22)
            );
            var dir = (y / 44) % 2 == 0 ? 1 : -1;
            var leaf = Leaf(vx + dir * 18, y + 20, 14).Rotate(vx + dir * 18, y + 20, dir * 0.4f);
            r.Fill(leaf.Grow(1.5f), Hex(0x2a5a18));
            r.Fill(leaf, Paint.Linear(vx, y, Hex(0x9ae05a), vx + dir * 30, y + 30, Hex(0x4a9a2a)));
        }
        // The handle on the inner edge, and a dark seam where the two doors meet.
        r.Fill(Shape.Rect(350, 0, 360, 1280), Hex(0x2a160a));
        var ring = Shape.Ring(310, 680, 26, 8);
        r.Fill(
            Shape.Circle(310, 640, 22),
            Paint.Radial(304, 634, 26, Hex(0xffe07a), Hex(0x9a6a10))
        );
        r.Shadow(ring, 2, 5, 6, 0.4f);
        r.Fill(ring, Paint.Linear(0, 650, Hex(0xffe48a), 0, 710, Hex(0xb07a14)));
    }

    private static void DrawPlanks(Raster r)
    {
        r.Fill(Shape.Rect(0, 0, 360, 1280), Hex(0x5a3416));
        for (var i = 0; i < 4; i++)
        {
            var plank = Shape.RoundRect(8 + i * 88 + 40, 640, 40, 630, 10);
            var tone = Hex(i % 2 == 0 ? 0xb87a44u : 0xa86c3a);
            r.Fill(
                plank,
                Paint.Linear(plank.X0, 0, Lighter(tone, 0.15f), plank.X1, 0, Darker(tone, 0.15f))
            );
            r.Fill(
                plank,
                Paint.From(
                    (x, y) =>
                    {
                        var n = Noise.Value(x / 30, y / 220, 60 + i);
                        var ring = MathF.Sin((x + n * 60) / 3.5f);
                        return Hex(0x4a2a10)
                            .WithAlpha(Math.Clamp(ring * 0.5f - 0.2f, 0, 0.25f) + n * 0.08f);
                    }
                ),
                1f,
                BlendMode.Atop
            );
            r.Fill(
                Shape.Circle(plank.CenterX, 300 + i * 170, 7),
                Hex(0x5a3416, 0.6f),
                3,
                BlendMode.Atop
            );
        }
        // Iron bands with rivets.
        foreach (var by in new[] { 200f, 1080f })
        {
            var band = Shape.Rect(0, by - 26, 360, by + 26);
            r.Fill(band, Paint.Linear(0, by - 26, Hex(0x7a848e), 0, by + 26, Hex(0x3a424a)));
            r.Fill(Shape.Rect(0, by - 26, 360, by - 22), Color.white.WithAlpha(0.3f));
            for (var x = 30; x < 360; x += 75)
            {
                r.Fill(
                    Shape.Circle(x, by, 8),
                    Paint.Radial(x - 2, by - 2, 10, Hex(0xdfe6ec), Hex(0x4a525a))
                );
            }
        }
    }

    private static void MirrorInPlace(Raster r)
    {
        for (var y = 0; y < r.Rows; y++)
        {
            var row = y * r.Width;
            Array.Reverse(r.R, row, r.Width);
            Array.Reverse(r.G, row, r.Width);
            Array.Reverse(r.B, row, r.Width);
            Array.Reverse(r.A, row, r.Width);
        }
    }
}
