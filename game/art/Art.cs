using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Artwork;

public enum IconKind
{
    Pause,
    Settings,
    Home,
    Replay,
    Next,
    Close,
    Play,
    Shop,
    Hint,
    Sound,
    Music,
    Exit,
    Back,
    Coin,
    Lock,
    Check,
    Video,
    Star,
    StarEmpty,
    Hammer,
    Column,
    Bomb,
    Special,
    ThunderH,
    Plus,
}

public enum ButtonStyle
{
    Green,
    Orange,
    Blue,
    Red,
    Grey,
}

public enum NodeState
{
    Locked,
    Open,
    Won,
}

/// <summary>
/// Every picture of the game, drawn by our own code on first use and kept. Sprites for the board are
/// 128 pixels per world unit; UI pictures are drawn at twice their canvas size (2 pixels per canvas unit),
/// full-screen backdrops at half their canvas size (soft enough to scale up). The light always comes from the top left.
/// </summary>
public static partial class Art
{
    // The art catalogue, process-wide on purpose: every engine shows the same pictures. Every use takes the gate.
    private static readonly Dictionary<string, Picture> cache = new();
    private static readonly Dictionary<
        string,
        (int w, int h, bool half, Action<Raster> draw)
    > recipes = new();
    private static readonly object gate = new();

    public const int TilePixels = 128;

    /// <summary>Pixels per canvas unit of UI pictures (buttons, panels, icons).</summary>
    public const float UiPixels = 2;

    /// <summary>A cached picture made by <paramref name="draw"/> on first use.</summary>
    public static Picture Get(
        string key,
        int width,
        int height,
        float ppu,
        Action<Raster> draw,
        (int, int, int, int) border = default,
        string? scene = null
    )
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var p))
                return p;
            p = new Picture(key, width, height, ppu, () => Render(width, height, draw))
            {
                Border = border,
                Scene = scene,
            };
            cache[key] = p;
            recipes[key] = (width, height, false, draw);
            return p;
        }
    }

    /// <summary>
    /// A cached picture drawn at <paramref name="width"/> x <paramref name="height"/> and kept at
    /// half that each way: large soft backdrops look the same once scaled up and hold a quarter
    /// of the memory. Its size in canvas units is unchanged (half the pixels per unit).
    /// </summary>
    public static Picture GetHalf(string key, int width, int height, float ppu, Action<Raster> draw)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var p))
                return p;
            p = new Picture(
                key,
                width / 2,
                height / 2,
                ppu / 2,
                () => Render(width, height, true, draw)
            )
            {
                Mipmapped = false,
            };
            cache[key] = p;
            recipes[key] = (width, height, true, draw);
            return p;
        }
    }

    private static byte[] Render(int width, int height, Action<Raster> draw) =>
        Render(width, height, false, draw);

    // Canvas rows a large picture is drawn in at a time: a band of a 720-wide backdrop is under
    // 2 MB of float planes where the whole would be 15 MB.
    internal const int BandRows = 160;

    // Pictures of more pixels than this are drawn band by band.
    private const int BandAbovePixels = 1 << 17;

    private static byte[] Render(int width, int height, bool half, Action<Raster> draw)
    {
        // A large picture is drawn band by band: the same drawing is run for each band and lays
        // down only that band's rows, so the result is the picture drawn whole. A small one is
        // one band of all its rows.
        var bandRows =
            (long)width * height <= BandAbovePixels || height <= 2 * BandRows ? height : BandRows;
        var bytes = PixelBuffers.Rent(half ? width / 2 * (height / 2) * 4 : width * height * 4);
        for (var top = 0; top < height; top += bandRows)
        {
            var r = Raster.Rent(width, height, top, Math.Min(bandRows, height - top));
            try
            {
                draw(r);
                if (half)
                    r.HalfInto(bytes, top / 2);
                else
                    r.BytesInto(bytes, top);
            }
            finally
            {
                r.Return();
            }
        }
        return bytes;
    }

    /// <summary>Draws a known picture again from its recipe, without touching the kept pixels.</summary>
    public static byte[] Redraw(Picture picture)
    {
        (int w, int h, bool half, Action<Raster> draw) recipe;
        lock (gate)
            recipe = recipes[picture.Name];
        return Render(recipe.w, recipe.h, recipe.half, recipe.draw);
    }

    /// <summary>A picture drawn whole in one raster, never band by band (to check that the bands join).</summary>
    internal static byte[] RedrawWhole(Picture picture)
    {
        (int w, int h, bool half, Action<Raster> draw) recipe;
        lock (gate)
            recipe = recipes[picture.Name];
        var r = new Raster(recipe.w, recipe.h);
        recipe.draw(r);
        return recipe.half ? r.ToBytesHalf() : r.ToBytes();
    }

    /// <summary>True for the half-size pictures: backdrops, map tiles and the doors, one scene's each.</summary>
    public static bool IsHalfSize(Picture picture)
    {
        lock (gate)
            return recipes.TryGetValue(picture.Name, out var recipe) && recipe.half;
    }

    /// <summary>The pictures asked for so far.</summary>
    public static IReadOnlyCollection<Picture> All
    {
        get
        {
            lock (gate)
                return cache.Values.ToArray();
        }
    }

    /// <summary>Every picture the game has, in a stable order (made lazily: reading their pixels draws them).</summary>
    public static IReadOnlyList<Picture> Catalog()
    {
        var list = new List<Picture>();
        foreach (var kind in TileKinds)
            list.Add(Tile(kind));
        for (var i = 0; i < StoneVariants; i++)
            list.Add(Stone(i));
        list.Add(LockCover);
        list.Add(LockShard);
        foreach (
            var kind in new[]
            {
                Units.TypeRabit.RABBIT_1,
                Units.TypeRabit.RABBIT_2,
                Units.TypeRabit.RABBIT_3,
            }
        )
            list.Add(Rabbit(kind));
        list.AddRange([
            Particle,
            Spark,
            Ring,
            StarBurst,
            Hammer,
            Lightning,
            Blast,
            HoverOutline,
            FocusFrame,
        ]);
        list.AddRange([Panel, PanelShadow, Ribbon, BarFrame, BarFill, Badge]);
        foreach (var style in Enum.GetValues<ButtonStyle>())
            list.Add(Button(style));
        foreach (var icon in Enum.GetValues<IconKind>())
            list.Add(Icon(icon));
        foreach (var state in Enum.GetValues<NodeState>())
            list.Add(LevelNode(state));
        list.AddRange([Marker, PathDot, Trophy]);
        for (var i = 0; i < MapTileVariants; i++)
            list.Add(MapTile(i));
        for (var i = 0; i < MapTileVariants; i++)
            list.Add(MapWing(i));
        list.AddRange([
            HomeBackground,
            HomeWing,
            PlayBackground,
            BoardFrame,
            Door,
            DoorWing,
            Cloud,
        ]);
        for (var i = 0; i < FlowerVariants; i++)
            list.Add(Flower(i));
        list.Add(AppIconPicture);
        return list;
    }

    /// <summary>
    /// The pictures worth making while the game loads: all but the half-size ones, which belong to
    /// one scene each and are made as it arrives, and the board frame and the game's icon, which only
    /// the art tools draw.
    /// </summary>
    public static IEnumerable<Picture> WarmUpSet()
    {
        var frame = BoardFrame;
        var icon = AppIconPicture;
        return Catalog().Where(p => p != frame && p != icon && !IsHalfSize(p));
    }

    internal static readonly TileBlock.TypeBlock[] TileKinds =
    [
        TileBlock.TypeBlock.BLUE,
        TileBlock.TypeBlock.GREEN,
        TileBlock.TypeBlock.ORANGE,
        TileBlock.TypeBlock.PURPLE_1,
        TileBlock.TypeBlock.PURPLE_2,
        TileBlock.TypeBlock.RED,
        TileBlock.TypeBlock.YELLOW,
    ];

    // Colour helpers.

    internal static Color Hex(uint rgb, float a = 1f) => Color.Hex(rgb, a);

    internal static Color Lighter(Color c, float t) => Color.Lerp(c, Color.white.WithAlpha(c.a), t);

    internal static Color Darker(Color c, float t) =>
        Color.Lerp(c, new Color(0.08f, 0.05f, 0.12f, c.a), t);

    internal static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The fill colour of each tile colour (used for effects too).</summary>
    public static Color TileColor(TileBlock.TypeBlock kind) =>
        kind switch
        {
            TileBlock.TypeBlock.BLUE => Hex(0x2f7ff0),
            TileBlock.TypeBlock.GREEN => Hex(0x3cba48),
            TileBlock.TypeBlock.ORANGE => Hex(0xff8008),
            TileBlock.TypeBlock.PURPLE_1 => Hex(0x8a4ee0),
            TileBlock.TypeBlock.PURPLE_2 => Hex(0xf24fa6),
            TileBlock.TypeBlock.RED => Hex(0xd81f2e),
            TileBlock.TypeBlock.YELLOW => Hex(0xffd21f),
            _ => Hex(0x9e9e9e),
        };

    // The board.

    public static Picture Tile(TileBlock.TypeBlock kind) =>
        Get($"tile-{kind}", TilePixels, TilePixels, TilePixels, r => DrawTile(r, kind));

    private static void DrawTile(Raster r, TileBlock.TypeBlock kind)
    {
        var c = TileColor(kind);
        // 118 of 128 pixels: the tile fills about 92% of its cell and neighbours keep a thin gap.
        var body = Shape.RoundRect(64, 63, 59, 59, 24);
        r.Shadow(body, 0, 3, 5, 0.3f, Darker(c, 0.8f));
        r.Fill(
            body,
            Paint.Linear(14, 6, 114, 124, (0, Lighter(c, 0.22f)), (0.55f, c), (1, Darker(c, 0.28f)))
        );
        // A bevel: a darker rim at the bottom right, a lighter one at the top left.
        r.Fill(
            body.Outline(5).Intersect(body),
            Paint.Linear(
                20,
                10,
                108,
                118,
                Lighter(c, 0.45f).WithAlpha(0.7f),
                Darker(c, 0.45f).WithAlpha(0.7f)
            ),
            2.5f,
            BlendMode.Atop
        );
        var face = body.Grow(-9);
        r.Fill(
            face,
            Paint.Linear(
                0,
                12,
                Lighter(c, 0.1f).WithAlpha(0.5f),
                0,
                114,
                Darker(c, 0.06f).WithAlpha(0.5f)
            ),
            4f,
            BlendMode.Atop
        );
        r.Gloss(body.Grow(-4), 0.5f, 0.48f);

        var sym = Symbol(kind, 64, 66, 29);
        r.Shadow(sym, 1.5f, 3.5f, 4, 0.45f, Darker(c, 0.6f));
        r.Fill(sym, Paint.Linear(0, 36, Color.white, 0, 98, Hex(0xf1f1f6)));
        // A small sparkle where the light hits.
        r.Fill(
            Shape.Ellipse(28, 22, 11, 5.5f).Rotate(28, 22, -0.6f),
            Color.white.WithAlpha(0.75f),
            4f
        );
    }

    /// <summary>The white sign each tile colour carries, centred at (cx, cy) with half-size s.</summary>
    internal static Shape Symbol(TileBlock.TypeBlock kind, float cx, float cy, float s) =>
        kind switch
        {
            TileBlock.TypeBlock.BLUE => Drop(cx, cy, s),
            TileBlock.TypeBlock.GREEN => Leaf(cx, cy, s),
            TileBlock.TypeBlock.ORANGE => Flame(cx, cy, s),
            TileBlock.TypeBlock.PURPLE_1 => Diamond(cx, cy, s),
            TileBlock.TypeBlock.PURPLE_2 => Blossom(cx, cy, s),
            TileBlock.TypeBlock.RED => Heart(cx, cy, s),
            _ => Shape.Star(cx, cy + s * 0.06f, 5, s * 1.02f, s * 0.46f).Grow(2.5f),
        };

    internal static Shape Drop(float cx, float cy, float s) =>
        Shape
            .Circle(cx, cy + s * 0.32f, s * 0.62f)
            .SmoothUnion(
                Shape.Triangle(
                    V(cx, cy - s * 1.02f),
                    V(cx - s * 0.56f, cy + s * 0.12f),
                    V(cx + s * 0.56f, cy + s * 0.12f)
                ),
                3
            );

    internal static Shape Leaf(float cx, float cy, float s)
    {
        var lens = Shape
            .Circle(cx - s * 0.62f, cy, s * 1.12f)
            .Intersect(Shape.Circle(cx + s * 0.62f, cy, s * 1.12f))
            .Grow(0.5f);
        var vein = Shape.Line(cx, cy - s * 0.55f, cx, cy + s * 0.62f, s * 0.12f);
        var stem = Shape.Line(cx, cy + s * 0.7f, cx, cy + s * 1.05f, s * 0.16f);
        return lens.Subtract(vein).Union(stem).Rotate(cx, cy, MathF.PI / 4);
    }

    internal static Shape Flame(float cx, float cy, float s)
    {
        var bulb = Shape.Circle(cx, cy + s * 0.36f, s * 0.6f);
        var tongue = Shape.Polygon(
            V(cx - s * 0.58f, cy + s * 0.3f),
            V(cx - s * 0.42f, cy - s * 0.35f),
            V(cx - s * 0.1f, cy - s * 1.02f),
            V(cx + s * 0.12f, cy - s * 0.42f),
            V(cx + s * 0.42f, cy - s * 0.7f),
            V(cx + s * 0.6f, cy + s * 0.3f)
        );
        var core = Shape
            .Circle(cx, cy + s * 0.52f, s * 0.24f)
            .SmoothUnion(
                Shape.Triangle(
                    V(cx, cy - s * 0.08f),
                    V(cx - s * 0.2f, cy + s * 0.45f),
                    V(cx + s * 0.2f, cy + s * 0.45f)
                ),
                2
            );
        return bulb.SmoothUnion(tongue, 5).Subtract(core);
    }

    internal static Shape Diamond(float cx, float cy, float s)
    {
        var gem = Shape
            .Polygon(
                V(cx - s * 0.98f, cy - s * 0.3f),
                V(cx - s * 0.55f, cy - s * 0.82f),
                V(cx + s * 0.55f, cy - s * 0.82f),
                V(cx + s * 0.98f, cy - s * 0.3f),
                V(cx, cy + s * 0.98f)
            )
            .Grow(1.5f);
        var girdle = Shape.Line(cx - s, cy - s * 0.3f, cx + s, cy - s * 0.3f, s * 0.11f);
        var facetL = Shape.Line(cx - s * 0.3f, cy - s * 0.3f, cx, cy + s * 0.9f, s * 0.09f);
        var facetR = Shape.Line(cx + s * 0.3f, cy - s * 0.3f, cx, cy + s * 0.9f, s * 0.09f);
        return gem.Subtract(girdle).Subtract(facetL).Subtract(facetR);
    }

    internal static Shape Blossom(float cx, float cy, float s)
    {
        var petals = Shape.Circle(cx, cy - s * 0.55f, s * 0.43f);
        for (var i = 1; i < 5; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.Tau / 5;
            petals = petals.Union(
                Shape.Circle(
                    cx + MathF.Cos(a) * s * 0.55f,
                    cy + MathF.Sin(a) * s * 0.55f,
                    s * 0.43f
                )
            );
        }
        return petals.Subtract(Shape.Circle(cx, cy, s * 0.2f));
    }

    internal static Shape Heart(float cx, float cy, float s)
    {
        var lobes = Shape
            .Circle(cx - s * 0.46f, cy - s * 0.28f, s * 0.5f)
            .Union(Shape.Circle(cx + s * 0.46f, cy - s * 0.28f, s * 0.5f));
        var point = Shape.Triangle(
            V(cx - s * 0.9f, cy - s * 0.1f),
            V(cx + s * 0.9f, cy - s * 0.1f),
            V(cx, cy + s * 0.92f)
        );
        return lobes.SmoothUnion(point, 4);
    }

    public const int StoneVariants = 5;

    public static Picture Stone(int variant)
    {
        var v = ((variant % StoneVariants) + StoneVariants) % StoneVariants;
        return Get($"stone-{v}", TilePixels, TilePixels, TilePixels, r => DrawStone(r, v));
    }

    private static void DrawStone(Raster r, int v)
    {
        var seed = 101 + v * 17;
        var shape = v switch
        {
            // A round boulder, a flat slab, a tall one, two stones leaning together, a squat lumpy one.
            0 => Shape.Blob(64, 66, 52, 0.08f, seed, 5),
            1 => Shape
                .RoundRect(64, 72, 56, 40, 30)
                .SmoothUnion(Shape.Blob(58, 60, 40, 0.1f, seed, 4), 10),
            2 => Shape
                .Ellipse(64, 64, 46, 56)
                .SmoothUnion(Shape.Blob(64, 70, 44, 0.1f, seed, 6), 6),
            3 => Shape
                .Blob(48, 74, 38, 0.1f, seed, 5)
                .SmoothUnion(Shape.Blob(84, 62, 36, 0.12f, seed + 3, 5), 8),
            _ => Shape.Blob(64, 70, 54, 0.14f, seed, 7),
        };
        var baseColor = v switch
        {
            1 => Hex(0x9a958e),
            2 => Hex(0x8f949a),
            4 => Hex(0xa39a8f),
            _ => Hex(0x97979a),
        };
        r.Fill(Shape.Ellipse(64, 116, 50, 9), Color.black.WithAlpha(0.35f), 10);
        r.Shadow(shape, 2, 4, 6, 0.35f);
        r.Fill(
            shape,
            Paint.Radial(
                shape.X0 + shape.Width * 0.32f,
                shape.Y0 + shape.Height * 0.25f,
                shape.Width * 0.95f,
                (0, Lighter(baseColor, 0.45f)),
                (0.45f, baseColor),
                (1, Darker(baseColor, 0.45f))
            )
        );
        r.Grain(shape, 7, 0.22f, seed, Hex(0x2e2a28), Hex(0xffffff));
        r.Grain(shape, 2.2f, 0.1f, seed + 5);
        // A dark rim on the shadow side.
        r.Fill(
            shape.Outline(6).Intersect(shape),
            Paint.Linear(
                30,
                20,
                100,
                112,
                Color.white.WithAlpha(0.25f),
                Darker(baseColor, 0.6f).WithAlpha(0.6f)
            ),
            3,
            BlendMode.Atop
        );
        // Cracks: a dark groove with a light lip below it.
        var cracks = v switch
        {
            0 => new[] { V(40, 44), V(52, 58), V(48, 72), V(58, 86) },
            1 => [V(78, 54), V(70, 68), V(82, 80), V(76, 98)],
            2 => [V(52, 30), V(62, 46), V(56, 60)],
            3 => [V(84, 40), V(90, 56), V(82, 68)],
            _ => [V(30, 76), V(46, 70), V(56, 82), V(72, 78), V(84, 92)],
        };
        var crack = Shape.Polyline(3f, cracks).Intersect(shape.Grow(-6));
        r.Fill(crack.Shift(0.8f, 1.6f), Color.white.WithAlpha(0.35f), 1.5f, BlendMode.Atop);
        r.Fill(crack, Hex(0x3a3533, 0.85f), 1.2f, BlendMode.Atop);
        // Moss on the top of some stones.
        if (v is 1 or 3 or 4)
        {
            var moss = Shape
                .Blob(
                    shape.X0 + shape.Width * (v == 3 ? 0.7f : 0.35f),
                    shape.Y0 + 12,
                    20,
                    0.35f,
                    seed + 9,
                    6
                )
                .Union(
                    Shape.Blob(shape.X0 + shape.Width * 0.55f, shape.Y0 + 8, 12, 0.4f, seed + 11, 5)
                )
                .Intersect(shape.Grow(-2));
            r.Fill(
                moss,
                Paint.From(
                    (x, y) =>
                    {
                        // Patchy: thick in places, thin grains of it elsewhere.
                        var n = Noise.Fbm(x / 5, y / 5, seed + 7, 2);
                        var c = Color.Lerp(
                            Hex(0x9cc85a),
                            Hex(0x4e7f2c),
                            Math.Clamp((y - shape.Y0) / 34, 0, 1)
                        );
                        return c.WithAlpha(Math.Clamp(n * 2.2f - 0.45f, 0, 0.95f));
                    }
                ),
                5f,
                BlendMode.Atop
            );
            r.Grain(moss, 2.5f, 0.3f, seed + 13, Hex(0x2f5f1a), Hex(0xc8f07a));
        }
        r.Fill(
            Shape
                .Ellipse(shape.X0 + shape.Width * 0.3f, shape.Y0 + shape.Height * 0.22f, 12, 6)
                .Rotate(shape.X0 + shape.Width * 0.3f, shape.Y0 + shape.Height * 0.22f, -0.5f),
            Color.white.WithAlpha(0.35f),
            6,
            BlendMode.Atop
        );
    }

    /// <summary>
    /// A pane of ice over a locked tile: thick blue frost at the rim and in the corners, clear
    /// enough in the middle for the colour and sign to show, and a padlock on a dark badge. It must
    /// not read as the white rim of the glow round a group under the pointer: the ice is blue,
    /// its edge is ragged with frost, and the padlock is large enough to see at a glance.
    /// </summary>
    public static Picture LockCover =>
        Get("lock", TilePixels, TilePixels, TilePixels, DrawLockCover);

    private static void DrawLockCover(Raster r)
    {
        var pane = Shape.RoundRect(64, 63, 61, 61, 25);
        r.Fill(pane, Paint.Linear(10, 4, 118, 124, Hex(0xc4ebff, 0.62f), Hex(0x6fb8ea, 0.58f)));
        // Frost creeps in from the rim, thickest in the corners.
        r.Fill(
            pane,
            Paint.From(
                (x, y) =>
                {
                    var inside = -Raster.RoundedRect(x, y, 64, 63, 61, 61, 25);
                    var corner = MathF.Min(MathF.Abs(x - 64), MathF.Abs(y - 63)) / 61;
                    var rim = Math.Clamp(1 - inside / (18 + 22 * corner * corner), 0, 1);
                    var n = Noise.Fbm(x / 6, y / 6, 77, 3);
                    var a = Math.Clamp((n * 1.6f - 0.1f) * rim * 2f, 0, 0.95f);
                    return Hex(0xf2fbff).WithAlpha(a);
                }
            )
        );
        // Glare streaks across the glass.
        var glare = Shape
            .Polygon(V(18, 56), V(56, 14), V(74, 14), V(18, 72))
            .Union(Shape.Polygon(V(30, 100), V(100, 30), V(106, 38), V(38, 108)))
            .Intersect(pane.Grow(-4));
        r.Fill(glare, Color.white.WithAlpha(0.28f), 2);
        // Crack lines, to say it will break.
        r.Fill(
            Shape.Polyline(1.8f, V(104, 14), V(92, 30), V(97, 40), V(84, 52)).Intersect(pane),
            Color.white.WithAlpha(0.85f),
            1.2f
        );
        r.Fill(
            Shape.Polyline(1.6f, V(10, 98), V(24, 90), V(28, 104)).Intersect(pane),
            Color.white.WithAlpha(0.75f),
            1.2f
        );
        // A blue edge of ice, not the glow's white one.
        r.Stroke(pane.Grow(-2.5f), 5.5f, Hex(0x2f86c4));
        // Frost crystals grown from the top left corner.
        foreach (var (cx, cy, size) in new[] { (20f, 20f, 11f), (36f, 13f, 6f), (13f, 37f, 6f) })
            r.Fill(Shape.Star(cx, cy, 6, size, size * 0.3f), Hex(0xffffff, 0.95f), 1.2f);
        r.Stroke(pane.Grow(-6), 1.5f, Hex(0xe6f7ff, 0.8f));
        // The padlock on a dark round badge in the corner.
        var badge = Shape.Circle(97, 96, 24);
        r.Shadow(badge, 0, 2, 4, 0.45f);
        r.Fill(badge, Hex(0x1d4a6b, 0.92f));
        r.Stroke(badge.Grow(-1), 2.5f, Hex(0xbfe6ff));
        DrawPadlock(r, 97, 95, 17, Hex(0xffd45a), Hex(0xb9811c));
    }

    internal static void DrawPadlock(Raster r, float cx, float cy, float s, Color body, Color dark)
    {
        var shackle = Shape
            .Arc(cx, cy - s * 0.35f, s * 0.58f, MathF.PI, MathF.Tau, s * 0.28f)
            .Union(
                Shape.Line(
                    cx - s * 0.58f,
                    cy - s * 0.35f,
                    cx - s * 0.58f,
                    cy - s * 0.05f,
                    s * 0.28f
                )
            )
            .Union(
                Shape.Line(
                    cx + s * 0.58f,
                    cy - s * 0.35f,
                    cx + s * 0.58f,
                    cy - s * 0.05f,
                    s * 0.28f
                )
            );
        var box = Shape.RoundRect(cx, cy + s * 0.32f, s * 0.9f, s * 0.68f, s * 0.22f);
        r.Shadow(box.Union(shackle), 0.8f, 2, 3, 0.45f);
        r.Fill(shackle.Grow(1.2f), Darker(dark, 0.4f));
        r.Fill(shackle, Paint.Linear(0, cy - s, Hex(0xeef2f6), 0, cy, Hex(0x9aa6b2)));
        r.Fill(box.Grow(1.2f), Darker(dark, 0.3f));
        r.Fill(box, Paint.Linear(0, cy - s * 0.4f, Lighter(body, 0.35f), 0, cy + s, dark));
        r.Fill(
            Shape
                .Circle(cx, cy + s * 0.2f, s * 0.2f)
                .Union(Shape.Line(cx, cy + s * 0.2f, cx, cy + s * 0.6f, s * 0.16f)),
            Darker(dark, 0.55f)
        );
    }

    /// <summary>A splinter of ice thrown out when a lock breaks.</summary>
    public static Picture LockShard =>
        Get(
            "lock-shard",
            48,
            48,
            TilePixels,
            r =>
            {
                var shard = Shape.Polygon(V(8, 30), V(22, 4), V(42, 16), V(34, 42), V(16, 40));
                r.Fill(
                    shard,
                    Paint.Linear(8, 4, 42, 42, Hex(0xf4fdff, 0.9f), Hex(0x8fd0f2, 0.75f))
                );
                r.Fill(
                    Shape.Polygon(V(14, 28), V(22, 10), V(28, 14), V(20, 32)),
                    Color.white.WithAlpha(0.6f),
                    1.5f
                );
                r.Stroke(shard, 1.6f, Color.white.WithAlpha(0.95f));
            }
        );

    /// <summary>The rabbit figures: white with pink ears, brown with an orange scarf, grey with glasses.</summary>
    public static Picture Rabbit(Units.TypeRabit kind) =>
        Get($"rabbit-{kind}", TilePixels, TilePixels, TilePixels, r => DrawRabbit(r, kind));

    private static void DrawRabbit(Raster r, Units.TypeRabit kind)
    {
        var (fur, shade, ear, line) = kind switch
        {
            Units.TypeRabit.RABBIT_2 => (
                Hex(0xc68a58),
                Hex(0x9a643a),
                Hex(0xf2c49c),
                Hex(0x5a3618)
            ),
            Units.TypeRabit.RABBIT_3 => (
                Hex(0xa9b2bd),
                Hex(0x7d8793),
                Hex(0xe6e9ee),
                Hex(0x3f4650)
            ),
            _ => (Hex(0xffffff), Hex(0xd8d2e6), Hex(0xff9cbc), Hex(0x7a6a86)),
        };
        var earL = Shape.Ellipse(44, 30, 12, 30).Rotate(44, 52, -0.22f);
        var earR = Shape.Ellipse(84, 30, 12, 30).Rotate(84, 52, 0.22f);
        var innerL = Shape.Ellipse(44, 30, 6, 21).Rotate(44, 52, -0.22f);
        var innerR = Shape.Ellipse(84, 30, 6, 21).Rotate(84, 52, 0.22f);
        var head = Shape.Ellipse(64, 72, 40, 34);
        var body = Shape.Ellipse(64, 106, 38, 21);
        var figure = head.SmoothUnion(body, 6).Union(earL).Union(earR);

        r.Fill(Shape.Ellipse(64, 123, 40, 5), Color.black.WithAlpha(0.3f), 8);
        r.Fill(figure.Grow(3), line);
        var furPaint = Paint.Radial(48, 50, 90, (0, Lighter(fur, 0.3f)), (0.55f, fur), (1, shade));
        r.Fill(figure, furPaint);
        r.Fill(innerL, Paint.Linear(0, 8, Lighter(ear, 0.25f), 0, 50, ear), 1.5f);
        r.Fill(innerR, Paint.Linear(0, 8, Lighter(ear, 0.25f), 0, 50, ear), 1.5f);
        // The head sits in front of the body: a soft line under the chin.
        r.Fill(
            Shape.Arc(64, 70, 36, 0.55f, MathF.PI - 0.55f, 3),
            shade.WithAlpha(0.7f),
            3,
            BlendMode.Atop
        );
        r.Fill(Shape.Ellipse(48, 120, 11, 6), line);
        r.Fill(Shape.Ellipse(48, 119, 9.5f, 4.8f), Lighter(fur, 0.2f));
        r.Fill(Shape.Ellipse(80, 120, 11, 6), line);
        r.Fill(Shape.Ellipse(80, 119, 9.5f, 4.8f), Lighter(fur, 0.2f));

        // Face: eyes with a shine, blush, a nose and a small mouth.
        var eyeColor = Hex(0x2b2233);
        foreach (var ex in new[] { 50f, 78f })
        {
            r.Fill(Shape.Ellipse(ex, 70, 5.5f, 7.5f), eyeColor);
            r.Fill(Shape.Circle(ex + 1.8f, 67, 2.3f), Color.white);
            r.Fill(Shape.Circle(ex - 1.5f, 73.5f, 1.1f), Color.white.WithAlpha(0.8f));
        }
        r.Fill(Shape.Ellipse(40, 83, 8, 5), Hex(0xff7fa5, 0.45f), 5);
        r.Fill(Shape.Ellipse(88, 83, 8, 5), Hex(0xff7fa5, 0.45f), 5);
        r.Fill(Shape.Triangle(V(59, 79), V(69, 79), V(64, 85)).Grow(1.2f), Hex(0xf0608a));
        r.Fill(
            Shape
                .Arc(60.5f, 86, 3.6f, 0.2f, MathF.PI - 0.2f, 1.8f)
                .Union(Shape.Arc(67.5f, 86, 3.6f, 0.2f, MathF.PI - 0.2f, 1.8f)),
            line
        );

        switch (kind)
        {
            case Units.TypeRabit.RABBIT_2:
                // A carrot-orange scarf with stripes and a tail hanging down.
                var scarf = Shape
                    .RoundRect(64, 98, 33, 6.5f, 6.5f)
                    .Union(Shape.RoundRect(84, 108, 6, 12, 4).Rotate(84, 100, -0.25f));
                r.Fill(scarf.Grow(2), Darker(Hex(0xff7a1a), 0.5f));
                r.Fill(scarf, Paint.Linear(0, 90, Hex(0xffa04a), 0, 118, Hex(0xe85f0a)));
                for (var sx = 36; sx < 96; sx += 12)
                    r.Fill(
                        Shape.Line(sx, 92, sx + 6, 104, 3),
                        Hex(0xffd7a3, 0.8f),
                        1f,
                        BlendMode.Atop
                    );
                r.Fill(
                    Shape.Ellipse(64, 95, 20, 2.5f),
                    Color.white.WithAlpha(0.35f),
                    2,
                    BlendMode.Atop
                );
                break;
            case Units.TypeRabit.RABBIT_3:
                // Round glasses and a blue bow tie.
                var frames = Shape
                    .Ring(50, 71, 10, 3)
                    .Union(Shape.Ring(78, 71, 10, 3))
                    .Union(Shape.Arc(64, 73, 5, MathF.PI + 0.4f, MathF.Tau - 0.4f, 2.6f));
                r.Fill(
                    Shape.Circle(50, 71, 9).Union(Shape.Circle(78, 71, 9)),
                    Hex(0xcfeaff, 0.25f)
                );
                r.Fill(frames, Hex(0x2b2233));
                r.Fill(Shape.Line(45, 66, 49, 63, 2), Color.white.WithAlpha(0.7f));
                var bow = Shape
                    .Triangle(V(64, 100), V(48, 92), V(48, 108))
                    .Union(Shape.Triangle(V(64, 100), V(80, 92), V(80, 108)))
                    .Grow(2);
                r.Fill(bow.Grow(1.5f), Hex(0x123a7a));
                r.Fill(bow, Paint.Linear(0, 90, Hex(0x5aa6ff), 0, 110, Hex(0x1f5fd0)));
                r.Fill(Shape.Circle(64, 100, 4.5f), Hex(0x2a6be0));
                break;
            default:
                // A little pink flower behind one ear.
                r.Fill(Blossom(90, 44, 9).Grow(1.5f), Hex(0xd0477a));
                r.Fill(Blossom(90, 44, 9), Hex(0xff8fb8));
                r.Fill(Shape.Circle(90, 44, 3), Hex(0xffd84a));
                break;
        }
        r.Gloss(head.Grow(-6), 0.25f, 0.4f);
    }
}
