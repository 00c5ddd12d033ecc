namespace Pebblegrove.Game;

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
/// 128 pixels per world unit; UI pictures are drawn at twice their canvas size.
/// </summary>
public static class Art
{
    private static readonly Dictionary<string, Picture> cache = new();
    private static readonly object gate = new();

    public const int TilePixels = 128;

    /// <summary>A cached picture made by <paramref name="draw"/> on first use.</summary>
    public static Picture Get(string key, int width, int height, float ppu, Action<Raster> draw, (int, int, int, int) border = default)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var p))
                return p;
            p = new Picture(key, width, height, ppu, () =>
            {
                var r = new Raster(width, height);
                draw(r);
                return r.ToBytes();
            })
            {
                Border = border,
            };
            cache[key] = p;
            return p;
        }
    }

    public static IReadOnlyCollection<Picture> All
    {
        get
        {
            lock (gate)
                return cache.Values.ToArray();
        }
    }

    /// <summary>The fill colour of each tile colour (used for effects too).</summary>
    public static Color TileColor(TileBlock.TypeBlock kind) => kind switch
    {
        TileBlock.TypeBlock.BLUE => Color.Hex(0x3d8bfd),
        TileBlock.TypeBlock.GREEN => Color.Hex(0x46b450),
        TileBlock.TypeBlock.ORANGE => Color.Hex(0xff8c1a),
        TileBlock.TypeBlock.PURPLE_1 => Color.Hex(0x9b59d0),
        TileBlock.TypeBlock.PURPLE_2 => Color.Hex(0xe058b0),
        TileBlock.TypeBlock.RED => Color.Hex(0xe53935),
        TileBlock.TypeBlock.YELLOW => Color.Hex(0xffd23f),
        _ => Color.Hex(0x9e9e9e),
    };

    public static Picture Tile(TileBlock.TypeBlock kind) =>
        Get($"tile-{kind}", TilePixels, TilePixels, TilePixels, r => r.Fill((x, y) => Raster.RoundedRect(x, y, 64, 64, 58, 58, 22), TileColor(kind)));

    public static Picture Stone(int variant) =>
        Get($"stone-{variant}", TilePixels, TilePixels, TilePixels, r => r.Fill((x, y) => Raster.RoundedRect(x, y, 64, 66, 56, 52, 36), Color.Hex(0x8d8d8d)));

    public static Picture Rabbit(Units.TypeRabit kind) =>
        Get($"rabbit-{kind}", TilePixels, TilePixels, TilePixels, r => r.Fill((x, y) => Raster.Circle(x, y, 64, 70, 44), kind switch
        {
            Units.TypeRabit.RABBIT_2 => Color.Hex(0xc8a27a),
            Units.TypeRabit.RABBIT_3 => Color.Hex(0x6d6d6d),
            _ => Color.Hex(0xf5f5f5),
        }));

    public static Picture LockCover =>
        Get("lock", TilePixels, TilePixels, TilePixels, r => r.Fill((x, y) => Raster.RoundedRect(x, y, 64, 64, 60, 60, 22), new Color(0.75f, 0.9f, 1f, 0.55f)));

    public static Picture Particle =>
        Get("particle", 32, 32, 128, r => r.Fill((x, y) => Raster.Circle(x, y, 16, 16, 14), Color.white));

    public static Picture Panel =>
        Get("panel", 96, 96, 1, r => r.Fill((x, y) => Raster.RoundedRect(x, y, 48, 48, 46, 46, 28), Color.white), (40, 40, 40, 40));

    public static Picture Button(ButtonStyle style) =>
        Get($"button-{style}", 96, 96, 1, r => r.Fill((x, y) => Raster.RoundedRect(x, y, 48, 48, 46, 46, 30), style switch
        {
            ButtonStyle.Orange => Color.Hex(0xff9f1c),
            ButtonStyle.Blue => Color.Hex(0x3d8bfd),
            ButtonStyle.Red => Color.Hex(0xe53935),
            ButtonStyle.Grey => Color.Hex(0x9e9e9e),
            _ => Color.Hex(0x4caf50),
        }), (40, 40, 40, 40));

    public static Picture Icon(IconKind kind) =>
        Get($"icon-{kind}", 128, 128, 1, r => r.Fill((x, y) => Raster.Circle(x, y, 64, 64, 56), Color.white));

    public static Picture LevelNode(NodeState state) =>
        Get($"node-{state}", 160, 160, 1, r => r.Fill((x, y) => Raster.Circle(x, y, 80, 80, 72), state == NodeState.Locked ? Color.Hex(0x9e9e9e) : Color.Hex(0x4caf50)));

    public static Picture Marker => Get("marker", 96, 128, 1, r => r.Fill((x, y) => Raster.Circle(x, y, 48, 48, 40), Color.Hex(0xe53935)));

    public static Picture Background(string name, int width, int height, Color top, Color bottom) =>
        Get($"bg-{name}", width, height, 1, r => r.Fill((_, _) => -1, (_, y) => Color.Lerp(top, bottom, y / height)));
}
