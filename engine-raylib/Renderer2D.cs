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
    }

    /// <summary>Items drawn in the last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>Builds this frame's drawing list (the game's own work, timed apart from issuing it).</summary>
    public IReadOnlyList<DrawItem> Build(GameEngine engine) =>
        engine.MainCamera == null ? Array.Empty<DrawItem>() : builder.Build(engine);

    /// <summary>Builds the list and issues it.</summary>
    public void Draw(GameEngine engine) => Issue(engine, Build(engine));

    /// <summary>Clears the screen and issues the Raylib calls for a list made by <see cref="Build"/>.</summary>
    public void Issue(GameEngine engine, IReadOnlyList<DrawItem> items)
    {
        var cam = engine.MainCamera;
        var bg = cam?.backgroundColor ?? EColor.black;
        Raylib.ClearBackground(ToColor(bg));
        if (cam == null)
            return;
        var pxPerUnit = engine.ScreenSize.Y / (cam.orthographicSize * 2);
        LastCount = items.Count;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var centre = cam.WorldToScreenPoint(new Vector3(it.Center, 0));
            switch (it.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(it, centre, pxPerUnit, engine);
                    break;
                case DrawKind.Rect:
                    DrawRect(it, centre, pxPerUnit);
                    break;
                case DrawKind.Text:
                    DrawText(it, centre, pxPerUnit);
                    break;
                case DrawKind.Trail:
                    DrawTrail(it, cam, pxPerUnit);
                    break;
            }
        }
    }

    private void DrawSprite(in DrawItem it, Vector2 centre, float ppu, GameEngine engine)
    {
        var pic = it.Picture!;
        if (!textures.TryGet(pic, out var tex))
            return;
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
            laidOutWith = fonts;
        }
        return textLines.TryGetValue(text, out var lines) ? lines : LayOut(text, fonts);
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
        var spacing = size * 0.02f;
        if (Fonts is not { } fonts)
            return;
        var font = fonts.Font;
        var scale = size / font.BaseSize;
        var color = ToColor(it.Color);
        var lines = LinesOf(text, fonts);
        var lineH = size * 1.05f;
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
