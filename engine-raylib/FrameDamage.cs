using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// What changed on the screen between the picture drawn last and the next one: the boxes of the
/// items that moved or changed (where they were and where they are), came or went, or changed
/// places in the drawing order, merged into a few rectangles. A window whose back buffer keeps the
/// last picture draws only those, every item clipped to each: a falling tile or a bobbing hint
/// costs its own few pixels, not the whole window's.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Rectangles drawn apart at most; more are merged.</summary>
    public const int MaxRects = 4;

    /// <summary>Past this share of the screen a whole frame is drawn instead.</summary>
    public const float WholeShare = 0.85f;

    // Boxes closer than this are drawn as one.
    private const float Near = 16;

    private struct Kept
    {
        public DrawItem Item;
        public Rectangle Box;
    }

    private Kept[] last = new Kept[256];
    private int lastCount = -1;
    private bool[] matched = new bool[256];
    private readonly Dictionary<(GameObject, DrawKind), int> index = new();
    private Vector2 screen;
    private Vector3 cameraAt;
    private float cameraSize;
    private Pebblegrove.Engine.Color background;

    /// <summary>The rectangles to draw again, in whole pixels, after <see cref="Compare"/> said not all.</summary>
    public readonly List<Rectangle> Rects = new();

    /// <summary>
    /// Finds what changed from the list drawn last to <paramref name="items"/> (with their boxes
    /// from <see cref="Renderer2D.Measure"/>); true when the whole screen should be drawn instead
    /// (nothing drawn yet, or most of it changed).
    /// </summary>
    public bool Compare(
        IReadOnlyList<DrawItem> items,
        List<Rectangle> boxes,
        Vector2 screenSize,
        Camera? camera
    )
    {
        Rects.Clear();
        // A camera that moved moves everything.
        if (
            lastCount < 0
            || screenSize != screen
            || camera == null
            || camera.transform.position != cameraAt
            || camera.orthographicSize != cameraSize
            || camera.backgroundColor != background
        )
            return true;
        index.Clear();
        if (matched.Length < lastCount)
            matched = new bool[Math.Max(lastCount, matched.Length * 2)];
        for (var i = 0; i < lastCount; i++)
        {
            matched[i] = false;
            // Two items of one object and kind cannot be told apart: neither is matched.
            var key = (last[i].Item.Source, last[i].Item.Kind);
            if (!index.TryAdd(key, i))
                index[key] = -1;
        }
        var latest = -1;
        for (var j = 0; j < items.Count; j++)
        {
            var item = items[j];
            if (index.TryGetValue((item.Source, item.Kind), out var i) && i >= 0 && !matched[i])
            {
                matched[i] = true;
                // Drawn before something it used to be drawn after, it may now cover it.
                if (i < latest || !PictureMemo.DrawsTheSame(last[i].Item, item))
                {
                    Add(last[i].Box);
                    Add(boxes[j]);
                }
                latest = Math.Max(latest, i);
            }
            else
                Add(boxes[j]);
        }
        for (var i = 0; i < lastCount; i++)
        {
            if (!matched[i])
                Add(last[i].Box);
        }
        var area = 0f;
        foreach (var r in Rects)
            area += r.Width * r.Height;
        return area > WholeShare * screen.X * screen.Y;
    }

    /// <summary>Takes the list as the picture now on the screen.</summary>
    public void Remember(
        IReadOnlyList<DrawItem> items,
        List<Rectangle> boxes,
        Vector2 screenSize,
        Camera? camera
    )
    {
        if (camera != null)
            (cameraAt, cameraSize, background) = (
                camera.transform.position,
                camera.orthographicSize,
                camera.backgroundColor
            );
        if (last.Length < items.Count)
            last = new Kept[Math.Max(items.Count, last.Length * 2)];
        for (var i = 0; i < items.Count; i++)
            last[i] = new Kept { Item = items[i], Box = boxes[i] };
        // References left behind would keep objects of a scene long gone.
        if (lastCount > items.Count)
            Array.Clear(last, items.Count, lastCount - items.Count);
        lastCount = items.Count;
        screen = screenSize;
    }

    /// <summary>The screen no longer shows the list remembered: the next frame is drawn whole.</summary>
    public void Forget() => lastCount = -1;

    private void Add(Rectangle box)
    {
        // Whole pixels inside the screen.
        var x0 = MathF.Max(0, MathF.Floor(box.X));
        var y0 = MathF.Max(0, MathF.Floor(box.Y));
        var x1 = MathF.Min(screen.X, MathF.Ceiling(box.X + box.Width));
        var y1 = MathF.Min(screen.Y, MathF.Ceiling(box.Y + box.Height));
        if (x1 <= x0 || y1 <= y0)
            return;
        var r = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        for (var k = 0; k < Rects.Count; k++)
        {
            if (!Close(Rects[k], r) || !Cheap(Rects[k], r))
                continue;
            r = Union(Rects[k], r);
            Rects.RemoveAt(k);
            // The grown box may now reach others.
            k = -1;
        }
        Rects.Add(r);
        while (Rects.Count > MaxRects)
            MergeCheapestPair();
    }

    private void MergeCheapestPair()
    {
        var (best, a, b) = (float.MaxValue, 0, 1);
        for (var i = 0; i < Rects.Count; i++)
        {
            for (var j = i + 1; j < Rects.Count; j++)
            {
                var u = Union(Rects[i], Rects[j]);
                var grown =
                    u.Width * u.Height
                    - Rects[i].Width * Rects[i].Height
                    - Rects[j].Width * Rects[j].Height;
                if (grown < best)
                    (best, a, b) = (grown, i, j);
            }
        }
        var merged = Union(Rects[a], Rects[b]);
        Rects.RemoveAt(b);
        Rects[a] = merged;
    }

    // Two boxes near each other are drawn as one only when that covers little more than the two:
    // a strip along the top and one down the side would otherwise take in all between them.
    private static bool Cheap(Rectangle p, Rectangle q)
    {
        var u = Union(p, q);
        var grown = u.Width * u.Height - p.Width * p.Height - q.Width * q.Height;
        return grown
            <= MathF.Max(Near * Near * 16, 0.25f * (p.Width * p.Height + q.Width * q.Height));
    }

    private static bool Close(Rectangle p, Rectangle q) =>
        p.X <= q.X + q.Width + Near
        && q.X <= p.X + p.Width + Near
        && p.Y <= q.Y + q.Height + Near
        && q.Y <= p.Y + p.Height + Near;

    private static Rectangle Union(Rectangle p, Rectangle q)
    {
        var x0 = MathF.Min(p.X, q.X);
        var y0 = MathF.Min(p.Y, q.Y);
        var x1 = MathF.Max(p.X + p.Width, q.X + q.Width);
        var y1 = MathF.Max(p.Y + p.Height, q.Y + q.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
