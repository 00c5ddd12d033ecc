namespace Pebblegrove.Tools.Levels;

/// <summary>
/// The architecture of the generated boards, each drawn from a seed. Empty cells only ever sit at
/// the tops of columns (inside the opening window), under stones, or walled in by stones, so no
/// tile ever rests over a hole; <see cref="Verifying.ShapeCheck"/> proves it on each board made.
/// </summary>
public static class Shapes
{
    public static readonly IReadOnlyList<string> Names =
    [
        "plain",
        "skyline",
        "valley",
        "hill",
        "funnel",
        "overhangs",
        "caves",
        "islands",
        "shafts",
        "pillars",
        "stairs",
        "passage",
    ];

    public static Layout Make(string name, int rows, Random rng)
    {
        var l = new Layout(Math.Max(10, rows));
        switch (name)
        {
            case "plain":
                break;
            case "skyline":
                Skyline(l, rng);
                break;
            case "valley":
                Tops(l, c => Math.Max(0, 3 - Math.Abs(c - 4)) + rng.Next(0, 2), rng);
                break;
            case "hill":
                Tops(l, c => Math.Abs(c - 4) * 3 / 4 + rng.Next(0, 2), rng);
                break;
            case "funnel":
                Funnel(l, rng);
                break;
            case "overhangs":
                Skyline(l, rng, 2);
                for (var i = 0; i < 2 + rng.Next(2); i++)
                    Roof(l, rng, rng.Next(2, 5), 1);
                break;
            case "caves":
                for (var i = 0; i < 2 + rng.Next(2); i++)
                    Roof(l, rng, rng.Next(4, 7), 1 + rng.Next(2));
                Skyline(l, rng, 1);
                break;
            case "islands":
                for (var i = 0; i < 3 + rng.Next(2); i++)
                    Cup(l, rng);
                Skyline(l, rng, 1);
                break;
            case "shafts":
                for (var i = 0; i < 2 + rng.Next(2); i++)
                    Shaft(l, rng);
                Skyline(l, rng, 1);
                break;
            case "pillars":
                for (var i = 0; i < 2 + rng.Next(2); i++)
                    Pillar(l, rng);
                Skyline(l, rng);
                break;
            case "stairs":
                Stairs(l, rng);
                break;
            case "passage":
                Passage(l, rng);
                Skyline(l, rng, 2);
                break;
            default:
                throw new ArgumentException($"no shape is called \"{name}\"", nameof(name));
        }
        return l;
    }

    /// <summary>Empties the top <paramref name="depth"/>(c) cells of every column; the top row keeps a tile somewhere.</summary>
    private static void Tops(Layout l, Func<int, int> depth, Random rng)
    {
        var d = new int[Layout.W];
        for (var c = 0; c < Layout.W; c++)
            d[c] = Math.Clamp(depth(c), 0, 4);
        if (d.All(x => x > 0))
            d[rng.Next(Layout.W)] = 0;
        for (var c = 0; c < Layout.W; c++)
        for (var k = 0; k < d[c]; k++)
        {
            var r = l.Rows - 1 - k;
            if (l.Free(r, c))
                l[r, c] = '.';
            else
                break;
        }
    }

    /// <summary>Column tops that wander up and down by a cell, at most <paramref name="most"/> deep.</summary>
    private static void Skyline(Layout l, Random rng, int most = 3)
    {
        var h = rng.Next(0, most + 1);
        var depth = new int[Layout.W];
        for (var c = 0; c < Layout.W; c++)
        {
            depth[c] = h;
            h = Math.Clamp(h + rng.Next(-1, 2), 0, most);
        }
        Tops(l, c => depth[c], rng);
    }

    /// <summary>Two stone walls slant in from the top corners; the cells outside them are open sky.</summary>
    private static void Funnel(Layout l, Random rng)
    {
        var top = l.Rows - 1;
        var k = 3 + rng.Next(2);
        // The left wall may start a row lower, so the two sides differ.
        var shiftRight = rng.Next(0, 2);
        for (var i = 0; i < k; i++)
        {
            var lc = i;
            var rc = Layout.W - 1 - i;
            l[top - i - shiftRight, lc] = '#';
            for (var r = top - i - shiftRight + 1; r <= top; r++)
                l[r, lc] = '.';
            l[top - i, rc] = '#';
            for (var r = top - i + 1; r <= top; r++)
                l[r, rc] = '.';
        }
    }

    /// <summary>A run of stones with a hollow of <paramref name="height"/> rows under it.</summary>
    private static void Roof(Layout l, Random rng, int length, int height)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var r = rng.Next(height + 2, l.Rows - 2);
            var c = rng.Next(0, Layout.W - length + 1);
            var ok = true;
            for (var x = c; x < c + length && ok; x++)
            for (var y = r - height - 1; y <= r + 1 && ok; y++)
                ok = l.Free(y, x);
            if (!ok)
                continue;
            for (var x = c; x < c + length; x++)
            {
                l[r, x] = '#';
                for (var y = r - height; y < r; y++)
                    l[y, x] = '.';
            }
            return;
        }
    }

    /// <summary>A hollow stone cell: three stones over a hole with a stone each side.</summary>
    private static void Cup(Layout l, Random rng)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var r = rng.Next(3, l.Rows - 2);
            var c = rng.Next(0, Layout.W - 2);
            var ok = true;
            for (var x = Math.Max(0, c - 1); x <= Math.Min(Layout.W - 1, c + 3) && ok; x++)
            for (var y = r - 2; y <= r + 1 && ok; y++)
                ok = l.Free(y, x);
            if (!ok)
                continue;
            l[r, c] = l[r, c + 1] = l[r, c + 2] = '#';
            l[r - 1, c] = l[r - 1, c + 2] = '#';
            l[r - 1, c + 1] = '.';
            return;
        }
    }

    /// <summary>A hollow column walled on both sides and capped with a stone.</summary>
    private static void Shaft(Layout l, Random rng)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var h = 2 + rng.Next(3);
            var r = rng.Next(h + 2, l.Rows - 2);
            var c = rng.Next(1, Layout.W - 1);
            var ok = true;
            for (var x = c - 1; x <= c + 1 && ok; x++)
            for (var y = r - h - 1; y <= r + 1 && ok; y++)
                ok = l.Free(y, x);
            if (!ok)
                continue;
            l[r, c] = '#';
            for (var y = r - h; y <= r; y++)
            {
                l[y, c - 1] = '#';
                l[y, c + 1] = '#';
                if (y < r)
                    l[y, c] = '.';
            }
            return;
        }
    }

    /// <summary>A standing column of two to four stones.</summary>
    private static void Pillar(Layout l, Random rng)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var h = 2 + rng.Next(3);
            var r = rng.Next(2, l.Rows - h - 1);
            var c = rng.Next(0, Layout.W);
            var ok = true;
            for (var y = r - 1; y <= r + h && ok; y++)
                ok = l.Free(y, c);
            if (!ok)
                continue;
            for (var y = r; y < r + h; y++)
                l[y, c] = '#';
            return;
        }
    }

    /// <summary>Steps falling to the left, one stone each, under an open corner of sky.</summary>
    private static void Stairs(Layout l, Random rng)
    {
        var steps = 5 + rng.Next(3);
        var right = Layout.W - 1 - rng.Next(0, 2);
        var top = l.Rows - 3 - rng.Next(0, 3);
        for (var i = 0; i < steps && right - i >= 0; i++)
            l[top - i, right - i] = '#';
        var corner = 2 + rng.Next(2);
        for (var c = 0; c < corner; c++)
        for (var k = 0; k < corner - c; k++)
            l[l.Rows - 1 - k, c] = '.';
    }

    /// <summary>One or two stone walls across the board, each with a gap of one or two columns.</summary>
    private static void Passage(Layout l, Random rng)
    {
        var walls = 1 + rng.Next(2);
        var r = l.Rows / 2 + rng.Next(-1, 2);
        for (var w = 0; w < walls; w++)
        {
            var gap = rng.Next(1, Layout.W - 2);
            var width = 1 + rng.Next(2);
            for (var c = 0; c < Layout.W; c++)
                if ((c < gap || c >= gap + width) && l.Free(r, c))
                    l[r, c] = '#';
            r += 4 + rng.Next(2);
            if (r >= l.Rows - 2)
                break;
        }
    }
}
