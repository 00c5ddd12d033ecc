namespace Pebblegrove.Game;

/// <summary>
/// A small anti-aliased software canvas: shapes are drawn by signed distance, so every edge gets a
/// one-pixel soft ramp without any multisampling. Pixels are straight-alpha RGBA, row 0 at the top.
/// </summary>
public sealed class Raster
{
    public int Width { get; }
    public int Height { get; }
    public float[] R, G, B, A;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        R = new float[width * height];
        G = new float[width * height];
        B = new float[width * height];
        A = new float[width * height];
    }

    /// <summary>Blends a colour over one pixel with the given coverage (0 to 1).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var a = c.a * Math.Clamp(coverage, 0, 1);
        if (a <= 0)
            return;
        var i = y * Width + x;
        var da = A[i];
        var oa = a + da * (1 - a);
        if (oa <= 0)
            return;
        R[i] = (c.r * a + R[i] * da * (1 - a)) / oa;
        G[i] = (c.g * a + G[i] * da * (1 - a)) / oa;
        B[i] = (c.b * a + B[i] * da * (1 - a)) / oa;
        A[i] = oa;
    }

    /// <summary>Fills where <paramref name="sdf"/> (distance in pixels, negative inside) is below zero, with a soft edge.</summary>
    public void Fill(Func<float, float, float> sdf, Color c) => Fill(sdf, (_, _) => c);

    public void Fill(Func<float, float, float> sdf, Func<float, float, Color> shade)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var d = sdf(px, py);
                if (d >= 0.75f)
                    continue;
                var cov = Math.Clamp(0.5f - d / 1.2f, 0, 1);
                Blend(x, y, shade(px, py), cov);
            }
        }
    }

    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            bytes[i * 4] = ToByte(R[i]);
            bytes[i * 4 + 1] = ToByte(G[i]);
            bytes[i * 4 + 2] = ToByte(B[i]);
            bytes[i * 4 + 3] = ToByte(A[i]);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    // Distance functions (pixels; negative inside).

    public static float Circle(float px, float py, float cx, float cy, float r) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    public static float RoundedRect(float px, float py, float cx, float cy, float hw, float hh, float radius)
    {
        var qx = MathF.Abs(px - cx) - hw + radius;
        var qy = MathF.Abs(py - cy) - hh + radius;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }
}
