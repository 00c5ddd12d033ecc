using System.Runtime.InteropServices;
using Pebblegrove.Engine;
using Raylib_cs;
using EColor = Pebblegrove.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Pebblegrove.RaylibHost;

/// <summary>Draws the engine's drawing list with Raylib: sprites, nine-slice panels, rectangles, text, trails.</summary>
public sealed class Renderer2D
{
    private readonly TextureCache textures;

    /// <summary>The typeface; until it is loaded, texts are not drawn.</summary>
    public FontSet? Fonts { get; set; }
    private readonly DrawListBuilder builder = new();

    public Renderer2D(TextureCache textures, FontSet? fonts)
    {
        this.textures = textures;
        Fonts = fonts;
        byTextureOrder = byTexture.Compare;
    }

    /// <summary>
    /// A picture was not drawn because it was not made yet (it is on its way): the screen lacks
    /// it until it is drawn again. The caller clears it once it has drawn the whole screen anew.
    /// </summary>
    public bool Missed { get; set; }

    /// <summary>Items drawn in the last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>
    /// Pixels asked to be filled since the caller last set it to 0: the clear colour's area when
    /// the screen is cleared, and each item issued, its box (from <see cref="Measure"/>) clipped
    /// to the part drawn. A picture of the drawing's cost under a software renderer that does
    /// not move with the machine's load.
    /// </summary>
    public long Filled { get; set; }

    /// <summary>
    /// How many items at the start of the list the underlay's texture holds (0: none), for the
    /// parts drawn by <see cref="IssueIn"/>; the caller sets it for the frame and clears it after.
    /// </summary>
    public int UnderlayHolds { get; set; }

    /// <summary>The underlay's texture, of the screen's size.</summary>
    public Texture2D UnderlayTexture { get; set; }

    /// <summary>Builds this frame's drawing list (the game's own work, timed apart from issuing it).</summary>
    public IReadOnlyList<DrawItem> Build(GameEngine engine) =>
        engine.MainCamera == null ? Array.Empty<DrawItem>() : builder.Build(engine);

    /// <summary>Builds the list and issues it.</summary>
    public void Draw(GameEngine engine) => Issue(engine, Build(engine));

    /// <summary>Clears the screen and issues the Raylib calls for a list made by <see cref="Build"/>.</summary>
    public void Issue(GameEngine engine, IReadOnlyList<DrawItem> items) =>
        Issue(engine, items, null, null);

    /// <summary>
    /// Issues the list for the part of the screen inside <paramref name="clip"/> (the whole
    /// screen when null), skipping what cannot show there: items whose boxes (from
    /// <see cref="Measure"/>) miss it, and everything beneath the last untinted opaque picture
    /// that covers it, the clear colour included.
    /// </summary>
    public void Issue(
        GameEngine engine,
        IReadOnlyList<DrawItem> items,
        Rectangle? clip,
        List<Rectangle>? boxes
    ) => Issue(engine, items, clip, boxes, 0);

    /// <summary>
    /// Draws the list inside <paramref name="part"/> (whole pixels), clipped to it. Where an
    /// opaque item (a popup's card) covers much of it, nothing beneath that item is drawn there:
    /// the part is cut into the item's inside, drawn from that item up, and the pieces around it,
    /// drawn whole.
    /// </summary>
    public void IssueIn(
        GameEngine engine,
        IReadOnlyList<DrawItem> items,
        Rectangle part,
        List<Rectangle> boxes
    )
    {
        var (hider, inside) = (-1, default(Rectangle));
        if (engine.MainCamera is { } cam)
        {
            var ppu = engine.ScreenSize.Y / (cam.orthographicSize * 2);
            var best = MathF.Max(SmallestHider, part.Width * part.Height / 8);
            for (var i = items.Count - 1; i > 0; i--)
            {
                // Only what is drawn here anyway is looked at (a picture asked for is loaded).
                var box = boxes[i];
                if (!Overlap(box, part) || box.Width * box.Height <= best)
                    continue;
                var centre = cam.WorldToScreenPoint(new Vector3(items[i].Center, 0));
                if (!Hides(items[i], centre, ppu, out var r))
                    continue;
                // Whole pixels inside it: their centres are covered.
                var x0 = MathF.Max(part.X, MathF.Ceiling(r.X));
                var y0 = MathF.Max(part.Y, MathF.Ceiling(r.Y));
                var x1 = MathF.Min(part.X + part.Width, MathF.Floor(r.X + r.Width));
                var y1 = MathF.Min(part.Y + part.Height, MathF.Floor(r.Y + r.Height));
                if (x1 <= x0 || y1 <= y0 || (x1 - x0) * (y1 - y0) <= best)
                    continue;
                best = (x1 - x0) * (y1 - y0);
                (hider, inside) = (i, new Rectangle(x0, y0, x1 - x0, y1 - y0));
            }
        }
        if (hider < 0)
        {
            IssueClipped(engine, items, part, boxes, 0);
            return;
        }
        IssueClipped(engine, items, inside, boxes, hider);
        // Above, below, left and right of it.
        var (px1, py1) = (part.X + part.Width, part.Y + part.Height);
        var (ix1, iy1) = (inside.X + inside.Width, inside.Y + inside.Height);
        IssueClipped(
            engine,
            items,
            new Rectangle(part.X, part.Y, part.Width, inside.Y - part.Y),
            boxes,
            0
        );
        IssueClipped(engine, items, new Rectangle(part.X, iy1, part.Width, py1 - iy1), boxes, 0);
        IssueClipped(
            engine,
            items,
            new Rectangle(part.X, inside.Y, inside.X - part.X, inside.Height),
            boxes,
            0
        );
        IssueClipped(
            engine,
            items,
            new Rectangle(ix1, inside.Y, px1 - ix1, inside.Height),
            boxes,
            0
        );
    }

    private void IssueClipped(
        GameEngine engine,
        IReadOnlyList<DrawItem> items,
        Rectangle r,
        List<Rectangle> boxes,
        int from
    )
    {
        if (r.Width <= 0 || r.Height <= 0)
            return;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        Issue(engine, items, r, boxes, from);
        Raylib.EndScissorMode();
    }

    /// <summary>As above, from item <paramref name="from"/> on: one that covers the clip with opaque pixels, or 0.</summary>
    private void Issue(
        GameEngine engine,
        IReadOnlyList<DrawItem> items,
        Rectangle? clip,
        List<Rectangle>? boxes,
        int from
    )
    {
        var cam = engine.MainCamera;
        var bg = cam?.backgroundColor ?? EColor.black;
        if (cam == null)
        {
            Raylib.ClearBackground(ToColor(bg));
            return;
        }
        var pxPerUnit = engine.ScreenSize.Y / (cam.orthographicSize * 2);
        var area = clip ?? new Rectangle(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var first = from;
        for (var i = items.Count - 1; i > from; i--)
        {
            if (Covers(items[i], cam, pxPerUnit, area))
            {
                first = i;
                break;
            }
        }
        var under = clip != null ? UnderlayHolds : 0;
        if (first < under)
        {
            // The bottom of the picture, kept drawn: copied as it is, then what lies above it.
            Blend(false);
            Raylib.DrawTextureRec(
                UnderlayTexture,
                new Rectangle(0, 0, UnderlayTexture.Width, -UnderlayTexture.Height),
                Vector2.Zero,
                RColor.White
            );
            Filled += (long)(area.Width * area.Height);
            first = under;
        }
        else if (
            from == 0
            && first == 0
            && (items.Count == 0 || !Covers(items[0], cam, pxPerUnit, area))
        )
        {
            Raylib.ClearBackground(ToColor(bg));
            Filled += (long)(area.Width * area.Height);
        }
        LastCount = items.Count;
        order.Clear();
        for (var i = first; i < items.Count; i++)
        {
            if (clip == null || boxes == null || Overlap(boxes[i], area))
                order.Add(i);
        }
        if (clip != null && boxes != null && quads.Count == items.Count)
            GroupByTexture(items);
        foreach (var i in order)
        {
            var it = items[i];
            // Without the boxes (a whole frame), as large as the whole.
            var pixels =
                boxes != null ? AreaWithin(boxes[i], area) : (long)(area.Width * area.Height);
            if (boxes != null)
                Filled += pixels;
            var centre = cam.WorldToScreenPoint(new Vector3(it.Center, 0));
            switch (it.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(it, centre, pxPerUnit, pixels);
                    break;
                case DrawKind.Rect:
                    // Shapes have hard edges: an opaque one needs nothing of what lies beneath.
                    BlendFor(ToColor(it.Color).A < 255, pixels);
                    DrawRect(it, centre, pxPerUnit);
                    break;
                case DrawKind.Text:
                    Blend(true);
                    DrawText(it, centre, pxPerUnit);
                    break;
                case DrawKind.Trail:
                    Blend(true);
                    DrawTrail(it, cam, pxPerUnit);
                    break;
            }
        }
        Blend(true);
    }

    // The items a part draws, in the order drawn; where each may put pixels; what each draws with.
    private readonly List<int> order = new();
    private readonly List<Rectangle> quads = new();
    private int[] keys = new int[256];
    private readonly ByTexture byTexture = new();

    // Made once: sorting a list with a comparer makes a new delegate of it on every call.
    private readonly Comparison<int> byTextureOrder;

    // Items grouped together at most (the look for overlaps grows with the square of it).
    private const int GroupWindow = 128;

    /// <summary>
    /// Each draw with another texture than the last is a draw call the software renderer records
    /// with all of its state (some 64 KB of it) and a board interleaves seven tile pictures. Items
    /// that share no pixel give the same picture in any order: each run of the part's items none
    /// of which shares a pixel with another is drawn grouped by texture, the runs in their order.
    /// </summary>
    private void GroupByTexture(IReadOnlyList<DrawItem> items)
    {
        if (keys.Length < items.Count)
            keys = new int[Math.Max(items.Count, keys.Length * 2)];
        foreach (var i in order)
        {
            var it = items[i];
            keys[i] = it.Kind switch
            {
                DrawKind.Sprite => it.Picture?.Id ?? 0,
                DrawKind.Text => -1,
                _ => -2,
            };
        }
        byTexture.keys = keys;
        var start = 0;
        for (var k = 0; k < order.Count; k++)
        {
            var q = quads[order[k]];
            var shares = k - start >= GroupWindow;
            for (var m = start; m < k && !shares; m++)
                shares = SharePixels(quads[order[m]], q);
            if (!shares)
                continue;
            if (k - start > 1)
                CollectionsMarshal.AsSpan(order).Slice(start, k - start).Sort(byTextureOrder);
            start = k;
        }
        if (order.Count - start > 1)
            CollectionsMarshal.AsSpan(order)[start..].Sort(byTextureOrder);
    }

    /// <summary>
    /// Whether two areas may both cover one pixel: a pixel is drawn by an area that holds its
    /// centre, and the renderer places edges to 1/256 of a pixel, so each area is taken a little
    /// larger than it is (areas that only meet, as neighbouring tiles do, share none).
    /// </summary>
    private static bool SharePixels(Rectangle a, Rectangle b)
    {
        const float slack = 1f / 64;
        static int From(float edge) => (int)MathF.Ceiling(edge - slack - 0.5f);
        static int To(float edge) => (int)MathF.Ceiling(edge + slack - 0.5f);
        return Math.Max(From(a.X), From(b.X)) < Math.Min(To(a.X + a.Width), To(b.X + b.Width))
            && Math.Max(From(a.Y), From(b.Y)) < Math.Min(To(a.Y + a.Height), To(b.Y + b.Height));
    }

    /// <summary>By what an item draws with, then by its place in the list.</summary>
    private sealed class ByTexture : IComparer<int>
    {
        public int[] keys = [];

        public int Compare(int a, int b) =>
            keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b);
    }

    /// <summary>Whole pixels of <paramref name="p"/> inside <paramref name="q"/>.</summary>
    public static long AreaWithin(Rectangle p, Rectangle q)
    {
        var w = MathF.Min(p.X + p.Width, q.X + q.Width) - MathF.Max(p.X, q.X);
        var h = MathF.Min(p.Y + p.Height, q.Y + q.Height) - MathF.Max(p.Y, q.Y);
        return w > 0 && h > 0 ? (long)(w * h) : 0;
    }

    // Opaque items smaller than this are not worth cutting a part around.
    private const float SmallestHider = 48 * 48;

    /// <summary>
    /// Where an item draws only opaque pixels, a little inside it: an untinted-alpha, upright,
    /// whole rectangle (inside its rounded corners), or picture whose middle is opaque (inside its
    /// nine-slice border, and away from its edge by what filtering reads of the texture around
    /// a pixel).
    /// </summary>
    private bool Hides(in DrawItem it, Vector2 centre, float ppu, out Rectangle r)
    {
        r = default;
        if (
            it.Rotation != 0
            || (it.Fill < 1 && it.FillMethod != FillMethod.None)
            || ToColor(it.Color).A < 255
        )
            return false;
        var w = MathF.Abs(it.Size.X * ppu);
        var h = MathF.Abs(it.Size.Y * ppu);
        var x0 = centre.X - w / 2;
        var y0 = centre.Y - h / 2;
        if (it.Kind == DrawKind.Rect)
        {
            var inset = MathF.Max(0, it.CornerRadius * ppu) + 1;
            r = new Rectangle(x0 + inset, y0 + inset, w - 2 * inset, h - 2 * inset);
            return r.Width > 0 && r.Height > 0;
        }
        if (
            it.Kind != DrawKind.Sprite
            || it.Picture is not { } pic
            || !textures.TryGet(pic, out _, out _, out var middle)
            || !middle
        )
            return false;
        var b = pic.Border;
        float l = 0,
            rt = 0,
            t = 0,
            bo = 0;
        if (b.left + b.right + b.top + b.bottom > 0)
        {
            // Laid out as the nine slices are drawn.
            if (it.Size.X <= 0 || it.Size.Y <= 0)
                return false;
            var k = ppu * (it.UnitScale > 0 ? it.UnitScale : 1) / pic.PixelsPerUnit;
            var fit = MathF.Min(
                1,
                MathF.Min(
                    w / MathF.Max(1, (b.left + b.right) * k),
                    h / MathF.Max(1, (b.top + b.bottom) * k)
                )
            );
            (l, rt, t, bo) = (
                b.left * k * fit,
                b.right * k * fit,
                b.top * k * fit,
                b.bottom * k * fit
            );
        }
        var midW = w - l - rt;
        var midH = h - t - bo;
        var texW = pic.Width - b.left - b.right;
        var texH = pic.Height - b.top - b.bottom;
        if (midW <= 0 || midH <= 0 || texW <= 0 || texH <= 0)
            return false;
        // Screen pixels a texel of the middle takes. Drawn smaller than its pixels, a picture is
        // read from a smaller copy, each texel of which takes in a block of the picture's.
        var sx = midW / texW;
        var sy = midH / texH;
        var margin = 1f;
        var shrink = MathF.Min(sx, sy);
        if (pic.Mipmapped && shrink < 1)
            margin += MathF.Pow(2, MathF.Ceiling(MathF.Log2(1 / shrink)) + 2) * MathF.Max(sx, sy);
        r = new Rectangle(x0 + l + margin, y0 + t + margin, midW - 2 * margin, midH - 2 * margin);
        return r.Width > 0 && r.Height > 0;
    }

    private static bool Overlap(Rectangle p, Rectangle q) =>
        p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height;

    private bool blendOff;

    // Changing the blending draws the batch so far, a call a software renderer takes tens of
    // microseconds to set up: an opaque item smaller than this is drawn the way the one before
    // it was (blending an opaque pixel gives that pixel), a larger one without blending.
    private const float UnblendedFrom = 32 * 1024;

    /// <summary>What the item drawn next needs: blending when it lets what is beneath show; none, when that pays, when it does not.</summary>
    private void BlendFor(bool seeThrough, float pixels)
    {
        if (seeThrough)
            Blend(true);
        else if (!blendOff && pixels >= UnblendedFrom)
            Blend(false);
    }

    /// <summary>
    /// Turns blending on or off for what is drawn next. Under a software renderer an opaque
    /// picture drawn without it costs a good deal less (nothing beneath is read), and looks the
    /// same. Changing it draws what is batched so far.
    /// </summary>
    private void Blend(bool on)
    {
        if (blendOff != on)
            return;
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        blendOff = !on;
    }

    /// <summary>An untinted opaque picture, upright, whole and plain (not nine-sliced), that covers the area.</summary>
    private bool Covers(in DrawItem it, Camera cam, float ppu, Rectangle area)
    {
        if (
            it.Kind != DrawKind.Sprite
            || it.Rotation != 0
            || it.Fill < 1
            || ToColor(it.Color).A < 255
            || it.Picture is not { } pic
            || pic.Border.left + pic.Border.right + pic.Border.top + pic.Border.bottom > 0
            || !textures.TryGet(pic, out _, out var opaque)
            || !opaque
        )
            return false;
        var c = cam.WorldToScreenPoint(new Vector3(it.Center, 0));
        var w = MathF.Abs(it.Size.X * ppu);
        var h = MathF.Abs(it.Size.Y * ppu);
        return c.X - w / 2 <= area.X
            && c.Y - h / 2 <= area.Y
            && c.X + w / 2 >= area.X + area.Width
            && c.Y + h / 2 >= area.Y + area.Height;
    }

    /// <summary>
    /// Where on the screen each item of a list made by <see cref="Build"/> may put pixels, in
    /// pixels and a little generous (filtering, glyphs that reach past their advance): a box that
    /// holds everything the item draws.
    /// </summary>
    public void Measure(GameEngine engine, IReadOnlyList<DrawItem> items, List<Rectangle> boxes)
    {
        boxes.Clear();
        quads.Clear();
        if (engine.MainCamera is not { } cam)
            return;
        var ppu = engine.ScreenSize.Y / (cam.orthographicSize * 2);
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var centre = cam.WorldToScreenPoint(new Vector3(it.Center, 0));
            var box = it.Kind switch
            {
                DrawKind.Text => TextBounds(it, centre, ppu),
                DrawKind.Trail => TrailBounds(it, cam, ppu),
                _ => Turned(
                    centre,
                    MathF.Abs(it.Size.X * ppu),
                    MathF.Abs(it.Size.Y * ppu),
                    it.Rotation
                ),
            };
            boxes.Add(Grow(box, 2));
            // A picture puts pixels only inside its quad; the others may reach past their boxes.
            quads.Add(it.Kind == DrawKind.Sprite ? box : Grow(box, 2));
        }
    }

    private static Rectangle Grow(Rectangle r, float by) =>
        new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>The box around a w by h rectangle turned by <paramref name="degrees"/> about its centre.</summary>
    private static Rectangle Turned(Vector2 centre, float w, float h, float degrees)
    {
        if (degrees != 0)
        {
            var a = degrees * MathF.PI / 180;
            var (sin, cos) = (MathF.Abs(MathF.Sin(a)), MathF.Abs(MathF.Cos(a)));
            (w, h) = (w * cos + h * sin, w * sin + h * cos);
        }
        return new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
    }

    private Rectangle TextBounds(in DrawItem it, Vector2 centre, float ppu)
    {
        var size = it.FontSize * ppu;
        if (size < 1 || Fonts is not { } fonts || string.IsNullOrEmpty(it.Text))
            return default;
        var (lines, shrink) = LinesOf(it, fonts);
        size *= shrink;
        var scale = size / fonts.Font.BaseSize;
        var spacing = size * TextFit.Spacing;
        var widest = 0f;
        foreach (var line in lines)
            widest = MathF.Max(
                widest,
                line.Width * scale + MathF.Max(0, line.Codepoints.Length - 1) * spacing
            );
        var boxW = MathF.Abs(it.Size.X * ppu);
        var left = it.Align switch
        {
            TextAlign.Left => boxW > 0 ? centre.X - boxW / 2 : centre.X,
            TextAlign.Right => (boxW > 0 ? centre.X + boxW / 2 : centre.X) - widest,
            _ => centre.X - widest / 2,
        };
        var height = size * 1.05f * lines.Length;
        // The outline's ring, the bold copy and glyphs that reach past their box.
        var pad = MathF.Max(1, size * 0.06f) + MathF.Max(1, size * 0.02f) + size * 0.25f + 1;
        return new Rectangle(
            left - pad,
            centre.Y - height / 2 - pad,
            widest + 2 * pad,
            height + 2 * pad
        );
    }

    private static Rectangle TrailBounds(in DrawItem it, Camera cam, float ppu)
    {
        var e = it.Trail!.GetRawPoints();
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        while (e.MoveNext())
        {
            var s = cam.WorldToScreenPoint(e.Current.p);
            (x0, y0, x1, y1) = (
                MathF.Min(x0, s.X),
                MathF.Min(y0, s.Y),
                MathF.Max(x1, s.X),
                MathF.Max(y1, s.Y)
            );
        }
        if (x0 > x1)
            return default;
        var half = MathF.Max(1, it.Size.X * ppu) / 2 + 1;
        return new Rectangle(x0 - half, y0 - half, x1 - x0 + 2 * half, y1 - y0 + 2 * half);
    }

    private void DrawSprite(in DrawItem it, Vector2 centre, float ppu, float pixels)
    {
        var pic = it.Picture!;
        if (!textures.TryGet(pic, out var tex, out var opaque))
        {
            Missed = true;
            return;
        }
        BlendFor(!opaque || ToColor(it.Color).A < 255, pixels);
        var w = it.Size.X * ppu;
        var h = it.Size.Y * ppu;
        var tint = ToColor(it.Color);
        var b = pic.Border;
        if (b.left + b.right + b.top + b.bottom > 0 && it.Rotation == 0)
        {
            DrawNineSlice(tex, pic, centre, w, h, it, ppu, tint);
            return;
        }
        var src = new Rectangle(0, 0, pic.Width, pic.Height);
        var flipX = w < 0;
        var flipY = h < 0;
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (flipX)
            src.Width = -src.Width;
        if (flipY)
            src.Height = -src.Height;
        var left = centre.X - w / 2;
        var top = centre.Y - h / 2;
        if (it.Fill < 1 && it.FillMethod != FillMethod.None)
        {
            switch (it.FillMethod)
            {
                case FillMethod.Vertical:
                    var fh = h * it.Fill;
                    Raylib.DrawTexturePro(
                        tex,
                        new Rectangle(
                            0,
                            pic.Height * (1 - it.Fill),
                            pic.Width,
                            pic.Height * it.Fill
                        ),
                        new Rectangle(left, top + h - fh, w, fh),
                        Vector2.Zero,
                        0,
                        tint
                    );
                    return;
                default:
                    var fw = w * it.Fill;
                    Raylib.DrawTexturePro(
                        tex,
                        new Rectangle(0, 0, pic.Width * it.Fill, pic.Height),
                        new Rectangle(left, top, fw, h),
                        Vector2.Zero,
                        0,
                        tint
                    );
                    return;
            }
        }
        Raylib.DrawTexturePro(
            tex,
            src,
            new Rectangle(centre.X, centre.Y, w, h),
            new Vector2(w / 2, h / 2),
            -it.Rotation,
            tint
        );
    }

    private static void DrawNineSlice(
        Texture2D tex,
        Picture pic,
        Vector2 centre,
        float w,
        float h,
        in DrawItem it,
        float ppu,
        RColor tint
    )
    {
        var b = pic.Border;
        // Corners keep their shape: a border of n pixels spans n / PixelsPerUnit canvas units.
        var unit = it.UnitScale > 0 ? it.UnitScale : 1;
        var k = ppu * unit / pic.PixelsPerUnit;
        float l = b.left * k,
            r = b.right * k,
            t = b.top * k,
            bo = b.bottom * k;
        var fit = MathF.Min(1, MathF.Min(w / MathF.Max(1, l + r), h / MathF.Max(1, t + bo)));
        l *= fit;
        r *= fit;
        t *= fit;
        bo *= fit;
        var fillW = w;
        if (it.Fill < 1 && it.FillMethod == FillMethod.Horizontal)
            fillW = MathF.Max(l + r, w * it.Fill);
        var x0 = centre.X - w / 2;
        var y0 = centre.Y - h / 2;
        Span<float> dx = [x0, x0 + l, x0 + fillW - r, x0 + fillW];
        Span<float> dy = [y0, y0 + t, y0 + h - bo, y0 + h];
        Span<float> sx = [0, b.left, pic.Width - b.right, pic.Width];
        Span<float> sy = [0, b.top, pic.Height - b.bottom, pic.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                if (dw <= 0 || dh <= 0)
                    continue;
                var src = new Rectangle(
                    sx[col],
                    sy[row],
                    sx[col + 1] - sx[col],
                    sy[row + 1] - sy[row]
                );
                Raylib.DrawTexturePro(
                    tex,
                    src,
                    new Rectangle(dx[col], dy[row], dw, dh),
                    Vector2.Zero,
                    0,
                    tint
                );
            }
        }
    }

    private static void DrawRect(in DrawItem it, Vector2 centre, float ppu)
    {
        var w = MathF.Abs(it.Size.X * ppu);
        var h = MathF.Abs(it.Size.Y * ppu);
        if (it.Fill < 1 && it.FillMethod != FillMethod.None)
        {
            if (it.FillMethod == FillMethod.Vertical)
            {
                var fh = h * it.Fill;
                DrawBox(
                    centre.X - w / 2,
                    centre.Y + h / 2 - fh,
                    w,
                    fh,
                    it.CornerRadius * ppu,
                    ToColor(it.Color)
                );
            }
            else
            {
                DrawBox(
                    centre.X - w / 2,
                    centre.Y - h / 2,
                    w * it.Fill,
                    h,
                    it.CornerRadius * ppu,
                    ToColor(it.Color)
                );
            }
            return;
        }
        if (it.Rotation != 0)
        {
            Raylib.DrawRectanglePro(
                new Rectangle(centre.X, centre.Y, w, h),
                new Vector2(w / 2, h / 2),
                -it.Rotation,
                ToColor(it.Color)
            );
            return;
        }
        DrawBox(centre.X - w / 2, centre.Y - h / 2, w, h, it.CornerRadius * ppu, ToColor(it.Color));
    }

    private static void DrawBox(float x, float y, float w, float h, float radius, RColor c)
    {
        if (w <= 0 || h <= 0)
            return;
        var rect = new Rectangle(x, y, w, h);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(rect, c);
            return;
        }
        var roundness = Math.Clamp(2 * radius / MathF.Min(w, h), 0, 1);
        Raylib.DrawRectangleRounded(rect, roundness, 12, c);
    }

    /// <summary>One line of text laid out in the font's own pixels: each glyph and where it starts.</summary>
    private sealed class Line
    {
        public required int[] Codepoints;
        public required float[] X;

        /// <summary>Width in font pixels, without the spacing between glyphs.</summary>
        public float Width;
    }

    /// <summary>
    /// Each distinct text as its laid-out lines, made once: texts rarely change between frames.
    /// Counters that change every frame would grow it without end, so it starts over past a bound.
    /// </summary>
    private readonly Dictionary<string, Line[]> textLines = new(StringComparer.Ordinal);
    private const int TextCacheLimit = 1024;
    private FontSet? laidOutWith;

    /// <summary>Lays a text out with even digits (see <see cref="TextLayout"/>).</summary>
    private Line[] LinesOf(string text, FontSet fonts)
    {
        if (laidOutWith != fonts)
        {
            textLines.Clear();
            fittedLines.Clear();
            laidOutWith = fonts;
        }
        return textLines.TryGetValue(text, out var lines) ? lines : LayOut(text, fonts);
    }

    private readonly record struct FitKey(string Text, float Size, float Width, float Height);

    /// <summary>Each text as it sits in its box (see <see cref="TextFit"/>): its lines and the share of its size it is drawn at.</summary>
    private readonly Dictionary<FitKey, (Line[] lines, float scale)> fittedLines = new();

    private (Line[] lines, float scale) LinesOf(in DrawItem it, FontSet fonts)
    {
        var text = it.Text!;
        var width = MathF.Abs(it.Size.X);
        if (width <= 0)
            return (LinesOf(text, fonts), 1);
        if (laidOutWith != fonts)
            LinesOf(text, fonts);
        var key = new FitKey(text, it.FontSize, width, MathF.Abs(it.Size.Y));
        if (fittedLines.TryGetValue(key, out var known))
            return known;
        return Fit(key, fonts);
    }

    // Apart from the lookup, as LayOut is: the measure handed to the fitting captures the font.
    private (Line[] lines, float scale) Fit(FitKey key, FontSet fonts)
    {
        var text = key.Text;
        if (fittedLines.Count >= TextCacheLimit)
            fittedLines.Clear();
        var baseSize = (float)fonts.Font.BaseSize;
        var fit = TextFit.Fit(
            text,
            key.Size,
            key.Width,
            key.Height,
            line => LinesOf(line, fonts)[0].Width / baseSize
        );
        var laid = new Line[fit.Lines.Length];
        for (var i = 0; i < laid.Length; i++)
            laid[i] = LinesOf(fit.Lines[i], fonts)[0];
        return fittedLines[key] = (laid, fit.Scale);
    }

    // Apart from the lookup: the glyph measure below captures the font, and a captured local
    // makes the compiler allocate its closure on every call of the method that holds it.
    private unsafe Line[] LayOut(string text, FontSet fonts)
    {
        if (textLines.Count >= TextCacheLimit)
            textLines.Clear();
        var font = fonts.Font;
        GlyphMetrics Glyph(int cp)
        {
            var i = Raylib.GetGlyphIndex(font, cp);
            var g = font.Glyphs[i];
            var w = font.Recs[i].Width;
            return new GlyphMetrics(g.AdvanceX != 0 ? g.AdvanceX : w, g.OffsetX, w);
        }
        var parts = text.Split('\n');
        var lines = new Line[parts.Length];
        for (var p = 0; p < parts.Length; p++)
        {
            var cps = parts[p].EnumerateRunes().Select(r => r.Value).ToArray();
            var xs = new float[cps.Length];
            lines[p] = new Line
            {
                Codepoints = cps,
                X = xs,
                Width = TextLayout.Lay(cps, Glyph, xs),
            };
        }
        textLines[text] = lines;
        return lines;
    }

    private void DrawText(in DrawItem it, Vector2 centre, float ppu)
    {
        var text = it.Text!;
        var size = it.FontSize * ppu;
        if (size < 1)
            return;
        if (Fonts is not { } fonts)
            return;
        var (lines, shrink) = LinesOf(it, fonts);
        size *= shrink;
        var spacing = size * TextFit.Spacing;
        var font = fonts.Font;
        var scale = size / font.BaseSize;
        var color = ToColor(it.Color);
        var lineH = size * TextFit.LineHeight;
        var totalH = lineH * lines.Length;
        var y = centre.Y - totalH / 2;
        var outline = it.Outline.a > 0;
        var oc = ToColor(it.Outline);
        var boxW = MathF.Abs(it.Size.X * ppu);
        foreach (var line in lines)
        {
            var width = line.Width * scale + MathF.Max(0, line.Codepoints.Length - 1) * spacing;
            float x = it.Align switch
            {
                TextAlign.Left => boxW > 0 ? centre.X - boxW / 2 : centre.X,
                TextAlign.Right => (boxW > 0 ? centre.X + boxW / 2 : centre.X) - width,
                _ => centre.X - width / 2,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline)
            {
                var o = MathF.Max(1, size * 0.06f);
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4;
                    DrawLine(
                        font,
                        line,
                        pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o),
                        size,
                        scale,
                        spacing,
                        oc
                    );
                }
            }
            DrawLine(font, line, pos, size, scale, spacing, color);
            if (it.Bold)
                DrawLine(
                    font,
                    line,
                    pos + new Vector2(MathF.Max(1, size * 0.02f), 0),
                    size,
                    scale,
                    spacing,
                    color
                );
            y += lineH;
        }
    }

    private static void DrawLine(
        Font font,
        Line line,
        Vector2 pos,
        float size,
        float scale,
        float spacing,
        RColor color
    )
    {
        var cps = line.Codepoints;
        for (var k = 0; k < cps.Length; k++)
        {
            if (cps[k] == ' ' || cps[k] == '\t')
                continue;
            Raylib.DrawTextCodepoint(
                font,
                cps[k],
                new Vector2(pos.X + line.X[k] * scale + k * spacing, pos.Y),
                size,
                color
            );
        }
    }

    private static void DrawTrail(in DrawItem it, Camera cam, float ppu)
    {
        var tr = it.Trail!;
        Vector2? prev = null;
        var life = MathF.Max(0.001f, tr.time);
        var now = tr.Now;
        var e = tr.GetRawPoints();
        while (e.MoveNext())
        {
            var (p, t) = e.Current;
            var s = cam.WorldToScreenPoint(p);
            var age = (float)(now - t);
            if (prev is Vector2 q)
            {
                var k = Math.Clamp(1 - age / life, 0, 1);
                var c = it.Color.WithAlpha(it.Color.a * k);
                Raylib.DrawLineEx(q, s, MathF.Max(1, it.Size.X * ppu * k), ToColor(c));
            }
            prev = s;
        }
    }

    public static RColor ToColor(EColor c) =>
        new(
            (byte)Math.Clamp((int)(c.r * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.g * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255 + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.a * 255 + 0.5f), 0, 255)
        );
}
