using System.Runtime.CompilerServices;

namespace Pebblegrove.Game.Artwork;

/// <summary>How a fill is laid onto what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Paint over (source-over).</summary>
    Over,

    /// <summary>Paint only where something is drawn already, keeping its coverage (source-atop): gloss, grain, shading.</summary>
    Atop,

    /// <summary>Cut away what is drawn (destination-out).</summary>
    Erase,
}

/// <summary>
/// A small anti-aliased software canvas: shapes are drawn by signed distance, so every edge gets a
/// one-pixel soft ramp without any multisampling. Pixels are straight-alpha RGBA, row 0 at the top.
/// </summary>
public sealed class Raster
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The first canvas row this raster holds, and how many it holds. A band of a tall picture holds
    /// only some of its rows: drawing is done in canvas coordinates as ever, and whatever falls
    /// outside the band is left out, so a picture can be drawn band by band in a fraction of the memory.
    /// </summary>
    public int Top { get; }
    public int Rows { get; }

    public float[] R,
        G,
        B,
        A;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        Rows = height;
        R = new float[width * height];
        G = new float[width * height];
        B = new float[width * height];
        A = new float[width * height];
    }

    private Raster(int width, int height, int top, int rows, float[][] planes)
    {
        Width = width;
        Height = height;
        Top = top;
        Rows = rows;
        R = planes[0];
        G = planes[1];
        B = planes[2];
        A = planes[3];
    }

    // Planes of rasters already turned into bytes, held weakly: while the catalogue is drawn one
    // picture after another they are drawn into again instead of each leaving 16 bytes a pixel of
    // garbage behind, and the next full collection lets them all go.
    // Process-wide on purpose, like the catalogue it serves; every use takes the lock.
    private static readonly List<WeakReference<float[][]>> spare = new();

    /// <summary>
    /// A blank raster whose planes may be reused from one given back with <see cref="Return"/>.
    /// Its arrays may be longer than <see cref="Width"/> x <see cref="Rows"/>; the pixels are the
    /// first that many. With <paramref name="rows"/> it is the band of rows from <paramref name="top"/>.
    /// </summary>
    public static Raster Rent(int width, int height, int top = 0, int rows = -1)
    {
        if (rows < 0)
            rows = height;
        var n = width * rows;
        float[][]? best = null;
        lock (spare)
        {
            var bestAt = -1;
            for (var i = spare.Count - 1; i >= 0; i--)
            {
                if (!spare[i].TryGetTarget(out var planes))
                {
                    spare.RemoveAt(i);
                    if (bestAt > i)
                        bestAt--;
                    continue;
                }
                if (planes[0].Length >= n && (best == null || planes[0].Length < best[0].Length))
                {
                    best = planes;
                    bestAt = i;
                }
            }
            if (best != null)
                spare.RemoveAt(bestAt);
        }
        if (best == null)
        {
            var size = n;
            best = [new float[size], new float[size], new float[size], new float[size]];
        }
        else
        {
            foreach (var plane in best)
                Array.Clear(plane, 0, n);
        }
        return new Raster(width, height, top, rows, best);
    }

    /// <summary>Gives this raster's planes back for <see cref="Rent"/>; the raster must not be used after.</summary>
    public void Return()
    {
        float[][] planes = [R, G, B, A];
        R = G = B = A = [];
        lock (spare)
            spare.Add(new WeakReference<float[][]>(planes));
    }

    /// <summary>
    /// True when any canvas row from <paramref name="y0"/> to <paramref name="y1"/> is held here:
    /// a drawing run once per band can skip building what lies wholly in other bands.
    /// </summary>
    public bool HoldsRows(float y0, float y1) => y1 >= Top && y0 < Top + Rows;

    /// <summary>Blends a colour over one pixel with the given coverage (0 to 1).</summary>
    public void Blend(int x, int y, Color c, float coverage) =>
        Blend(x, y, c, coverage, BlendMode.Over);

    public void Blend(int x, int y, Color c, float coverage, BlendMode mode)
    {
        if ((uint)x >= (uint)Width || (uint)(y - Top) >= (uint)Rows)
            return;
        BlendAt((y - Top) * Width + x, c, c.a * Math.Clamp(coverage, 0, 1), mode);
    }

    /// <summary>Lays colour c with alpha a (coverage already applied) on pixel i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlendAt(int i, in Color c, float a, BlendMode mode)
    {
        if (a <= 0)
            return;
        switch (mode)
        {
            case BlendMode.Erase:
                A[i] *= 1 - a;
                return;
            case BlendMode.Atop:
                if (A[i] <= 0)
                    return;
                R[i] += (c.r - R[i]) * a;
                G[i] += (c.g - G[i]) * a;
                B[i] += (c.b - B[i]) * a;
                return;
        }
        if (a >= 1f)
        {
            R[i] = c.r;
            G[i] = c.g;
            B[i] = c.b;
            A[i] = 1f;
            return;
        }
        var keep = A[i] * (1 - a);
        var oa = a + keep;
        var inv = 1 / oa;
        R[i] = (c.r * a + R[i] * keep) * inv;
        G[i] = (c.g * a + G[i] * keep) * inv;
        B[i] = (c.b * a + B[i] * keep) * inv;
        A[i] = oa;
    }

    /// <summary>Fills where <paramref name="sdf"/> (distance in pixels, negative inside) is below zero, with a soft edge.</summary>
    public void Fill(Func<float, float, float> sdf, Color c) => Fill(sdf, (_, _) => c);

    public void Fill(Func<float, float, float> sdf, Func<float, float, Color> shade) =>
        Fill(new Shape(sdf, 0, 0, Width, Height), Paint.From(shade));

    /// <summary>
    /// Fills a shape. <paramref name="soft"/> is the width of the edge ramp in pixels: 1 gives a crisp
    /// anti-aliased edge, larger values a blurred one (drop shadows, glows), eased so it has no visible rim.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(
        Shape shape,
        Paint paint,
        float soft = 1f,
        BlendMode mode = BlendMode.Over,
        float opacity = 1f
    )
    {
        soft = MathF.Max(soft, 0.01f);
        var reach = soft * 0.5f + 0.5f;
        var x0 = Math.Max(0, (int)MathF.Floor(shape.X0 - reach));
        var y0 = Math.Max(Top, (int)MathF.Floor(shape.Y0 - reach));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(shape.X1 + reach));
        var y1 = Math.Min(Top + Rows, (int)MathF.Ceiling(shape.Y1 + reach));
        var eased = soft > 1.5f;
        // Blocks of pixels are first tested at their centre: a distance function changes by at most about
        // one pixel per pixel, so a block far outside is skipped and a block deep inside needs no edge test.
        const int block = 8;
        const float margin = block * 0.7072f * 1.5f;
        var solidPaint = paint is Paint.SolidPaint;
        var flat = paint is Paint.SolidPaint sp ? sp.Color : default;
        var sdf = shape.Sdf;
        var bands = (y1 - y0 + block - 1) / block;
        if (bands <= 0)
            return;
        // Each band of rows is independent, so large fills share the work between cores; the result is the same.
        if ((long)(x1 - x0) * (y1 - y0) >= 1 << 17)
            Parallel.For(0, bands, b => Band(y0 + b * block));
        else
            for (var b = 0; b < bands; b++)
                Band(y0 + b * block);

        void Band(int by)
        {
            var bye = Math.Min(by + block, y1);
            for (var bx = x0; bx < x1; bx += block)
            {
                var bxe = Math.Min(bx + block, x1);
                var dc = sdf((bx + bxe) * 0.5f, (by + bye) * 0.5f);
                if (dc > margin + reach)
                    continue;
                var solid = dc < -(margin + reach);
                for (var y = by; y < bye; y++)
                {
                    var py = y + 0.5f;
                    var row = (y - Top) * Width;
                    for (var x = bx; x < bxe; x++)
                    {
                        var px = x + 0.5f;
                        var cov = opacity;
                        if (!solid)
                        {
                            var d = sdf(px, py);
                            if (d >= reach)
                                continue;
                            var t = Math.Clamp(0.5f - d / soft, 0, 1);
                            if (eased)
                                t = t * t * (3 - 2 * t);
                            if (t <= 0)
                                continue;
                            cov *= t;
                        }
                        var c = solidPaint ? flat : paint.At(px, py);
                        BlendAt(row + x, c, c.a * cov, mode);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Several fills of one shape grown by different amounts (a glow, a body, a core), laid in order, with
    /// the distance measured once per pixel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Layers(Shape shape, params (float grow, float soft, Color color)[] layers)
    {
        var reach = 0f;
        foreach (var l in layers)
            reach = MathF.Max(reach, l.grow + l.soft * 0.5f + 0.5f);
        var x0 = Math.Max(0, (int)MathF.Floor(shape.X0 - reach));
        var y0 = Math.Max(Top, (int)MathF.Floor(shape.Y0 - reach));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(shape.X1 + reach));
        var y1 = Math.Min(Top + Rows, (int)MathF.Ceiling(shape.Y1 + reach));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = shape.Sdf(x + 0.5f, y + 0.5f);
                if (d >= reach)
                    continue;
                foreach (var (grow, soft, color) in layers)
                {
                    var cov = Math.Clamp(0.5f - (d - grow) / soft, 0, 1);
                    if (soft > 1.5f)
                        cov = cov * cov * (3 - 2 * cov);
                    if (cov > 0)
                        BlendAt((y - Top) * Width + x, color, color.a * cov, BlendMode.Over);
                }
            }
        }
    }

    /// <summary>Draws the shape's border as a line of the given width centred on its edge.</summary>
    public void Stroke(
        Shape shape,
        float width,
        Paint paint,
        float soft = 1f,
        BlendMode mode = BlendMode.Over
    ) => Fill(shape.Outline(width), paint, soft, mode);

    /// <summary>A soft drop shadow of the shape, moved by (dx, dy) and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(
        Shape shape,
        float dx,
        float dy,
        float blur,
        float opacity,
        Color? tint = null
    ) => Fill(shape.Shift(dx, dy), tint ?? Color.black, blur, BlendMode.Over, opacity);

    /// <summary>A glossy highlight: a white sheen fading downward over the top part of the shape, kept inside it.</summary>
    public void Gloss(Shape shape, float strength = 0.45f, float coverTo = 0.5f)
    {
        var top = shape.Y0;
        var bottom = shape.Y0 + (shape.Y1 - shape.Y0) * coverTo;
        var w = shape.X1 - shape.X0;
        var sheen = Shape
            .Ellipse(
                (shape.X0 + shape.X1) / 2,
                top + (bottom - top) * 0.35f,
                w * 0.62f,
                (bottom - top) * 0.85f
            )
            .Intersect(shape.Grow(-w * 0.06f));
        Fill(
            sheen,
            Paint.Linear(
                0,
                top,
                Color.white.WithAlpha(strength),
                0,
                bottom,
                Color.white.WithAlpha(0)
            ),
            3f
        );
    }

    /// <summary>Darkens and lightens what is drawn by a grain of value noise (stone, wood, grass).</summary>
    public void Grain(
        Shape area,
        float scale,
        float amount,
        int seed,
        Color? dark = null,
        Color? light = null,
        int octaves = 3
    )
    {
        var d = dark ?? Color.black;
        var l = light ?? Color.white;
        Fill(
            area,
            Paint.From(
                (x, y) =>
                {
                    var n = Noise.Fbm(x / scale, y / scale, seed, octaves) * 2 - 1;
                    return n < 0 ? d.WithAlpha(-n * amount * d.a) : l.WithAlpha(n * amount * l.a);
                }
            ),
            1f,
            BlendMode.Atop
        );
    }

    /// <summary>Lays another raster over this one at (ox, oy), scaled by <paramref name="scale"/> (averaging the source when shrinking).</summary>
    public void Draw(Raster src, int ox, int oy, float scale = 1f)
    {
        if (src.Rows != src.Height)
            throw new ArgumentException("a band cannot be drawn from", nameof(src));
        var w = (int)(src.Width * scale);
        var h = (int)(src.Height * scale);
        for (var y = 0; y < h; y++)
        {
            var sy0 = (int)(y / scale);
            var sy1 = Math.Clamp((int)((y + 1) / scale), sy0 + 1, src.Height);
            for (var x = 0; x < w; x++)
            {
                var sx0 = (int)(x / scale);
                var sx1 = Math.Clamp((int)((x + 1) / scale), sx0 + 1, src.Width);
                float r = 0,
                    g = 0,
                    b = 0,
                    a = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var i = sy * src.Width + sx;
                        var sa = src.A[i];
                        r += src.R[i] * sa;
                        g += src.G[i] * sa;
                        b += src.B[i] * sa;
                        a += sa;
                    }
                }
                if (a <= 0)
                    continue;
                var n = (sx1 - sx0) * (sy1 - sy0);
                Blend(ox + x, oy + y, new Color(r / a, g / a, b / a, a / n), 1f);
            }
        }
    }

    public static Raster FromBytes(int width, int height, byte[] rgba)
    {
        var r = new Raster(width, height);
        r.Load(rgba);
        return r;
    }

    /// <summary>Replaces every pixel with the given RGBA bytes (of this raster's size).</summary>
    public void Load(byte[] rgba)
    {
        if (rgba.Length != Width * Rows * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        for (var i = 0; i < Width * Rows; i++)
        {
            R[i] = rgba[i * 4] / 255f;
            G[i] = rgba[i * 4 + 1] / 255f;
            B[i] = rgba[i * 4 + 2] / 255f;
            A[i] = rgba[i * 4 + 3] / 255f;
        }
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Rows * 4];
        BytesInto(bytes, 0);
        return bytes;
    }

    /// <summary>As <see cref="ToBytes"/>, written into the whole picture <paramref name="bytes"/> from its row <paramref name="firstRow"/>.</summary>
    public void BytesInto(byte[] bytes, int firstRow)
    {
        var o = firstRow * Width * 4;
        for (var i = 0; i < Width * Rows; i++, o += 4)
        {
            bytes[o] = ToByte(R[i]);
            bytes[o + 1] = ToByte(G[i]);
            bytes[o + 2] = ToByte(B[i]);
            bytes[o + 3] = ToByte(A[i]);
        }
    }

    /// <summary>
    /// The picture at half the size each way, every output pixel the alpha-weighted mean of the
    /// four it covers (so soft, opaque backdrops look the same once scaled back up).
    /// </summary>
    public byte[] ToBytesHalf()
    {
        var bytes = new byte[Width / 2 * (Rows / 2) * 4];
        HalfInto(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// As <see cref="ToBytesHalf"/>, written into the half-size picture <paramref name="bytes"/>
    /// from its row <paramref name="firstRow"/> (a band's top row over two).
    /// </summary>
    public void HalfInto(byte[] bytes, int firstRow)
    {
        int w = Width / 2,
            h = Rows / 2;
        var start = firstRow * w * 4;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i0 = (y * 2) * Width + x * 2;
                var i1 = i0 + Width;
                float a0 = A[i0],
                    a1 = A[i0 + 1],
                    a2 = A[i1],
                    a3 = A[i1 + 1];
                var a = a0 + a1 + a2 + a3;
                var o = start + (y * w + x) * 4;
                if (a > 0)
                {
                    bytes[o] = ToByte(
                        (R[i0] * a0 + R[i0 + 1] * a1 + R[i1] * a2 + R[i1 + 1] * a3) / a
                    );
                    bytes[o + 1] = ToByte(
                        (G[i0] * a0 + G[i0 + 1] * a1 + G[i1] * a2 + G[i1 + 1] * a3) / a
                    );
                    bytes[o + 2] = ToByte(
                        (B[i0] * a0 + B[i0 + 1] * a1 + B[i1] * a2 + B[i1 + 1] * a3) / a
                    );
                }
                bytes[o + 3] = ToByte(a / 4);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    // Distance functions (pixels; negative inside).

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(float px, float py, float cx, float cy, float r) =>
        MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedRect(
        float px,
        float py,
        float cx,
        float cy,
        float hw,
        float hh,
        float radius
    )
    {
        var qx = MathF.Abs(px - cx) - hw + radius;
        var qy = MathF.Abs(py - cy) - hh + radius;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>Close to the true distance to an ellipse; exact on the axes, good enough for a one-pixel edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(float px, float py, float cx, float cy, float rx, float ry)
    {
        var x = (px - cx) / rx;
        var y = (py - cy) / ry;
        var k0 = MathF.Sqrt(x * x + y * y);
        if (k0 < 1e-5f)
            return -MathF.Min(rx, ry);
        var x2 = x / rx;
        var y2 = y / ry;
        var k1 = MathF.Sqrt(x2 * x2 + y2 * y2);
        return k0 * (k0 - 1) / k1;
    }

    /// <summary>Distance to the segment a-b minus <paramref name="r"/>: a capsule, or a round-capped line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(float px, float py, float ax, float ay, float bx, float by, float r)
    {
        var pax = px - ax;
        var pay = py - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var len2 = bax * bax + bay * bay;
        var h = len2 <= 0 ? 0 : Math.Clamp((pax * bax + pay * bay) / len2, 0, 1);
        var dx = pax - bax * h;
        var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>Signed distance to a closed polygon (either winding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(float px, float py, Vector2[] v)
    {
        var d = (px - v[0].X) * (px - v[0].X) + (py - v[0].Y) * (py - v[0].Y);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var ex = v[j].X - v[i].X;
            var ey = v[j].Y - v[i].Y;
            var wx = px - v[i].X;
            var wy = py - v[i].Y;
            var h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
            var bx = wx - ex * h;
            var by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            var c1 = py >= v[i].Y;
            var c2 = py < v[j].Y;
            var c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

/// <summary>A signed distance function with the box it can be non-positive in, so fills only visit that box.</summary>
public readonly struct Shape
{
    public readonly Func<float, float, float> Sdf;
    public readonly float X0,
        Y0,
        X1,
        Y1;

    public Shape(Func<float, float, float> sdf, float x0, float y0, float x1, float y1)
    {
        Sdf = sdf;
        X0 = x0;
        Y0 = y0;
        X1 = x1;
        Y1 = y1;
    }

    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public float CenterX => (X0 + X1) / 2;
    public float CenterY => (Y0 + Y1) / 2;

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => Raster.Circle(x, y, cx, cy, r), cx - r, cy - r, cx + r, cy + r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        new((x, y) => Raster.Ellipse(x, y, cx, cy, rx, ry), cx - rx, cy - ry, cx + rx, cy + ry);

    public static Shape RoundRect(float cx, float cy, float hw, float hh, float radius) =>
        new(
            (x, y) => Raster.RoundedRect(x, y, cx, cy, hw, hh, Math.Min(radius, Math.Min(hw, hh))),
            cx - hw,
            cy - hh,
            cx + hw,
            cy + hh
        );

    public static Shape Rect(float x0, float y0, float x1, float y1) =>
        RoundRect((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, 0);

    /// <summary>A line from a to b with round caps, <paramref name="width"/> thick.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float width)
    {
        var r = width / 2;
        return new(
            (x, y) => Raster.Segment(x, y, ax, ay, bx, by, r),
            MathF.Min(ax, bx) - r,
            MathF.Min(ay, by) - r,
            MathF.Max(ax, bx) + r,
            MathF.Max(ay, by) + r
        );
    }

    /// <summary>A round-capped line through several points.</summary>
    public static Shape Polyline(float width, params Vector2[] pts)
    {
        var v = (Vector2[])pts.Clone();
        var r = width / 2;
        var (x0, y0, x1, y1) = Bounds(v);
        return new(
            (x, y) =>
            {
                // Segments whose box is already farther than the nearest one found are not measured.
                var best = float.MaxValue;
                for (var i = 1; i < v.Length; i++)
                {
                    var a = v[i - 1];
                    var b = v[i];
                    var ox = MathF.Max(
                        MathF.Max(MathF.Min(a.X, b.X) - x, x - MathF.Max(a.X, b.X)),
                        0
                    );
                    var oy = MathF.Max(
                        MathF.Max(MathF.Min(a.Y, b.Y) - y, y - MathF.Max(a.Y, b.Y)),
                        0
                    );
                    if (ox * ox + oy * oy >= best * best)
                        continue;
                    best = MathF.Min(best, Raster.Segment(x, y, a.X, a.Y, b.X, b.Y, 0));
                }
                return best - r;
            },
            x0 - r,
            y0 - r,
            x1 + r,
            y1 + r
        );
    }

    public static Shape Polygon(params Vector2[] pts)
    {
        var v = (Vector2[])pts.Clone();
        var (x0, y0, x1, y1) = Bounds(v);
        return new((x, y) => Raster.Polygon(x, y, v), x0, y0, x1, y1);
    }

    private static (float x0, float y0, float x1, float y1) Bounds(Vector2[] v)
    {
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        foreach (var p in v)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return (x0, y0, x1, y1);
    }

    public static Shape Triangle(Vector2 a, Vector2 b, Vector2 c) => Polygon(a, b, c);

    /// <summary>A star of <paramref name="points"/> tips, the first one straight up; <paramref name="rotation"/> in radians.</summary>
    public static Shape Star(
        float cx,
        float cy,
        int points,
        float outer,
        float inner,
        float rotation = 0
    ) => Polygon(StarPoints(cx, cy, points, outer, inner, rotation));

    public static Vector2[] StarPoints(
        float cx,
        float cy,
        int points,
        float outer,
        float inner,
        float rotation = 0
    )
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>A regular polygon, one corner straight up.</summary>
    public static Shape Regular(float cx, float cy, int sides, float r, float rotation = 0)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = rotation - MathF.PI / 2 + i * MathF.Tau / sides;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    public static Shape Ring(float cx, float cy, float r, float thickness) =>
        Circle(cx, cy, r).Outline(thickness);

    /// <summary>
    /// A round-capped arc of radius <paramref name="r"/> from angle <paramref name="from"/> to <paramref name="to"/>
    /// (radians, 0 to the right, growing clockwise on screen since y points down).
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float from, float to, float thickness)
    {
        var half = thickness / 2;
        var mid = (from + to) / 2;
        var span = MathF.Abs(to - from) / 2;
        var ax = cx + MathF.Cos(from) * r;
        var ay = cy + MathF.Sin(from) * r;
        var bx = cx + MathF.Cos(to) * r;
        var by = cy + MathF.Sin(to) * r;
        return new(
            (x, y) =>
            {
                var a = MathF.Atan2(y - cy, x - cx);
                var delta = MathF.Abs(WrapAngle(a - mid));
                if (delta <= span)
                    return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r)
                        - half;
                var da = MathF.Sqrt((x - ax) * (x - ax) + (y - ay) * (y - ay));
                var db = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
                return MathF.Min(da, db) - half;
            },
            cx - r - half,
            cy - r - half,
            cx + r + half,
            cy + r + half
        );
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI)
            a -= MathF.Tau;
        while (a < -MathF.PI)
            a += MathF.Tau;
        return a;
    }

    /// <summary>A blob whose radius wobbles with the angle by a smooth noise: boulders, bushes, clouds.</summary>
    public static Shape Blob(float cx, float cy, float r, float wobble, int seed, int lumps = 5)
    {
        return new(
            (x, y) =>
            {
                var dx = x - cx;
                var dy = y - cy;
                var a = MathF.Atan2(dy, dx);
                var t = (a + MathF.PI) / MathF.Tau * lumps;
                var rr = r * (1 + wobble * (Noise.Periodic(t, lumps, seed) * 2 - 1));
                return (MathF.Sqrt(dx * dx + dy * dy) - rr) * 0.9f;
            },
            cx - r * (1 + wobble),
            cy - r * (1 + wobble),
            cx + r * (1 + wobble),
            cy + r * (1 + wobble)
        );
    }

    public Shape Union(Shape b)
    {
        var fa = Sdf;
        var fb = b.Sdf;
        return new(
            (x, y) => MathF.Min(fa(x, y), fb(x, y)),
            MathF.Min(X0, b.X0),
            MathF.Min(Y0, b.Y0),
            MathF.Max(X1, b.X1),
            MathF.Max(Y1, b.Y1)
        );
    }

    /// <summary>A union that melts the two shapes together over <paramref name="k"/> pixels.</summary>
    public Shape SmoothUnion(Shape b, float k)
    {
        var fa = Sdf;
        var fb = b.Sdf;
        return new(
            (x, y) =>
            {
                var d1 = fa(x, y);
                var d2 = fb(x, y);
                var h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0, 1);
                return d2 + (d1 - d2) * h - k * h * (1 - h);
            },
            MathF.Min(X0, b.X0) - k,
            MathF.Min(Y0, b.Y0) - k,
            MathF.Max(X1, b.X1) + k,
            MathF.Max(Y1, b.Y1) + k
        );
    }

    public Shape Intersect(Shape b)
    {
        var fa = Sdf;
        var fb = b.Sdf;
        return new(
            (x, y) => MathF.Max(fa(x, y), fb(x, y)),
            MathF.Max(X0, b.X0),
            MathF.Max(Y0, b.Y0),
            MathF.Min(X1, b.X1),
            MathF.Min(Y1, b.Y1)
        );
    }

    public Shape Subtract(Shape b)
    {
        var fa = Sdf;
        var fb = b.Sdf;
        return new((x, y) => MathF.Max(fa(x, y), -fb(x, y)), X0, Y0, X1, Y1);
    }

    /// <summary>Grows the shape outward by <paramref name="d"/> pixels (shrinks it when negative), rounding its corners.</summary>
    public Shape Grow(float d)
    {
        var f = Sdf;
        return new((x, y) => f(x, y) - d, X0 - d, Y0 - d, X1 + d, Y1 + d);
    }

    /// <summary>The band of <paramref name="width"/> pixels centred on the edge.</summary>
    public Shape Outline(float width)
    {
        var f = Sdf;
        var h = width / 2;
        return new((x, y) => MathF.Abs(f(x, y)) - h, X0 - h, Y0 - h, X1 + h, Y1 + h);
    }

    public Shape Shift(float dx, float dy)
    {
        var f = Sdf;
        return new((x, y) => f(x - dx, y - dy), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    }

    /// <summary>Turns the shape by <paramref name="angle"/> radians (clockwise on screen) about (cx, cy).</summary>
    public Shape Rotate(float cx, float cy, float angle)
    {
        var f = Sdf;
        var c = MathF.Cos(-angle);
        var s = MathF.Sin(-angle);
        var corners = new[]
        {
            new Vector2(X0, Y0),
            new Vector2(X1, Y0),
            new Vector2(X0, Y1),
            new Vector2(X1, Y1),
        }.Select(p =>
        {
            var dx = p.X - cx;
            var dy = p.Y - cy;
            return new Vector2(
                cx + dx * MathF.Cos(angle) - dy * MathF.Sin(angle),
                cy + dx * MathF.Sin(angle) + dy * MathF.Cos(angle)
            );
        });
        var arr = corners.ToArray();
        return new(
            (x, y) =>
            {
                var dx = x - cx;
                var dy = y - cy;
                return f(cx + dx * c - dy * s, cy + dx * s + dy * c);
            },
            arr.Min(p => p.X),
            arr.Min(p => p.Y),
            arr.Max(p => p.X),
            arr.Max(p => p.Y)
        );
    }

    /// <summary>Mirrors the shape left to right about the vertical line x = <paramref name="axis"/>.</summary>
    public Shape MirrorX(float axis)
    {
        var f = Sdf;
        return new((x, y) => f(2 * axis - x, y), 2 * axis - X1, Y0, 2 * axis - X0, Y1);
    }
}

/// <summary>The colour of a fill at each point: one colour, a gradient, or any function.</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Paint From(Func<float, float, Color> f) => new FuncPaint(f);

    /// <summary>A linear gradient from colour a at point (x0, y0) to colour b at (x1, y1).</summary>
    public static Paint Linear(float x0, float y0, Color a, float x1, float y1, Color b) =>
        new LinearPaint(x0, y0, x1, y1, [(0, a), (1, b)]);

    /// <summary>A linear gradient from colour a at (x0, y0) to colour b at (x1, y1), points first.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Color a, Color b) =>
        new LinearPaint(x0, y0, x1, y1, [(0, a), (1, b)]);

    /// <summary>A linear gradient through several stops (positions 0 to 1 along the line).</summary>
    public static Paint Linear(
        float x0,
        float y0,
        float x1,
        float y1,
        params (float at, Color color)[] stops
    ) => new LinearPaint(x0, y0, x1, y1, stops);

    /// <summary>A radial gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at radius r.</summary>
    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        new RadialPaint(cx, cy, r, [(0, inner), (1, outer)]);

    public static Paint Radial(
        float cx,
        float cy,
        float r,
        params (float at, Color color)[] stops
    ) => new RadialPaint(cx, cy, r, stops);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Color Sample((float at, Color color)[] stops, float t)
    {
        if (t <= stops[0].at)
            return stops[0].color;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].at)
            {
                var span = stops[i].at - stops[i - 1].at;
                return Color.Lerp(
                    stops[i - 1].color,
                    stops[i].color,
                    span <= 0 ? 1 : (t - stops[i - 1].at) / span
                );
            }
        }
        return stops[^1].color;
    }

    internal sealed class SolidPaint(Color c) : Paint
    {
        public Color Color => c;

        public override Color At(float x, float y) => c;
    }

    private sealed class FuncPaint(Func<float, float, Color> f) : Paint
    {
        public override Color At(float x, float y) => f(x, y);
    }

    private sealed class LinearPaint : Paint
    {
        private readonly float x0,
            y0,
            dx,
            dy,
            inv;
        private readonly (float, Color)[] stops;

        public LinearPaint(float x0, float y0, float x1, float y1, (float, Color)[] stops)
        {
            this.x0 = x0;
            this.y0 = y0;
            dx = x1 - x0;
            dy = y1 - y0;
            var len2 = dx * dx + dy * dy;
            inv = len2 <= 0 ? 0 : 1 / len2;
            this.stops = stops;
        }

        public override Color At(float x, float y) =>
            Sample(stops, ((x - x0) * dx + (y - y0) * dy) * inv);
    }

    private sealed class RadialPaint(float cx, float cy, float r, (float, Color)[] stops) : Paint
    {
        public override Color At(float x, float y) =>
            Sample(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);
    }
}

/// <summary>Smooth value noise from an integer hash: the same seed gives the same picture on every run and machine.</summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Value noise in 0..1, one lattice cell per unit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var tx = Smooth(x - xi);
        var ty = Smooth(y - yi);
        var a = Hash(xi, yi, seed);
        var b = Hash(xi + 1, yi, seed);
        var c = Hash(xi, yi + 1, seed);
        var d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * tx + (c - a + (d - c - b + a) * tx) * ty;
    }

    /// <summary>Several octaves of value noise, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int seed, int octaves)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 31) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>One-dimensional noise that repeats every <paramref name="period"/> units (for shapes that go round).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Periodic(float t, int period, int seed)
    {
        var i = (int)MathF.Floor(t);
        var f = Smooth(t - i);
        var a = Hash(((i % period) + period) % period, 0, seed);
        var b = Hash((((i + 1) % period) + period) % period, 0, seed);
        return a + (b - a) * f;
    }
}

/// <summary>
/// A slowly changing value measured on a coarse grid and read back smoothly in between: for washes of colour
/// that would cost too much to work out at every pixel.
/// </summary>
public sealed class Field
{
    private readonly float[] v;
    private readonly int cols,
        first,
        held,
        step;

    /// <summary>
    /// The field sampled every <paramref name="step"/> pixels over a width x height picture. Given
    /// the band being drawn (<paramref name="only"/>), it samples only the rows that band reads.
    /// </summary>
    public Field(int width, int height, int step, Func<float, float, float> f, Raster? only = null)
    {
        this.step = step;
        cols = width / step + 2;
        var rows = height / step + 2;
        var last = rows - 1;
        if (only != null)
        {
            first = Math.Clamp(only.Top / step, 0, rows - 1);
            last = Math.Clamp((only.Top + only.Rows) / step + 1, first, rows - 1);
        }
        held = last - first + 1;
        v = new float[cols * held];
        for (var j = first; j <= last; j++)
        for (var i = 0; i < cols; i++)
            v[(j - first) * cols + i] = f(i * step, j * step);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float x, float y)
    {
        var fx = Math.Clamp(x / step, 0, cols - 1.001f);
        var fy = Math.Clamp(y / step, first, first + held - 1.001f);
        var i = (int)fx;
        var j = (int)fy;
        var tx = fx - i;
        var ty = fy - j;
        var row = (j - first) * cols;
        var a = v[row + i];
        var b = v[row + i + 1];
        var c = v[row + cols + i];
        var d = v[row + cols + i + 1];
        return a + (b - a) * tx + (c - a + (d - c - b + a) * tx) * ty;
    }
}
