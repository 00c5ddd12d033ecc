/*
 * Draws shapes and text into one in-memory RGB buffer, then turns it into PNG bytes. The
 * constructor paints the background first, and later drawing overwrites what is there, so call
 * order decides what ends up on top. Lines and text are built from filled rectangles, and all
 * pixel writes pass through one bounds check, so shapes may hang over the edges.
 */
namespace Pebblegrove.Tools.Reporting;

/// <summary>A tiny RGB canvas with lines, dots and bars, saved as a PNG.</summary>
public sealed class PngPlot
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgb;

    public PngPlot(int width, int height, (byte R, byte G, byte B) background)
    {
        Width = width;
        Height = height;
        rgb = new byte[width * height * 3];
        FillRect(0, 0, width, height, background);
    }

    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        // A negative coordinate cast to uint becomes huge (-1 gives 4294967295), so one comparison
        // per axis rejects both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var i = (y * Width + x) * 3;
        (rgb[i], rgb[i + 1], rgb[i + 2]) = c;
    }

    public void FillRect(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) c)
    {
        // The far edges x1 and y1 are exclusive; clamping first spares the loops from walking
        // off-canvas cells.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            Set(x, y, c);
    }

    public void Line(
        double x0,
        double y0,
        double x1,
        double y1,
        (byte R, byte G, byte B) c,
        int thickness = 2
    )
    {
        // Stepping by the longer axis moves at most one pixel at a time, leaving no gaps: spans of
        // 3.5 and 1 give 4 steps, 5 squares. The minimum of 1 avoids dividing by zero when both
        // ends coincide.
        var steps = (int)Math.Max(1, Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0))));
        for (var s = 0; s <= steps; s++)
        {
            var x = x0 + (x1 - x0) * s / steps;
            var y = y0 + (y1 - y0) * s / steps;
            FillRect(
                (int)x - thickness / 2,
                (int)y - thickness / 2,
                (int)x - thickness / 2 + thickness,
                (int)y - thickness / 2 + thickness,
                c
            );
        }
    }

    public void Dot(double x, double y, int radius, (byte R, byte G, byte B) c)
    {
        // Radius 1 paints a plus of 5 pixels, since a corner gives 2 > 1; radius 0 paints one.
        for (var dy = -radius; dy <= radius; dy++)
        for (var dx = -radius; dx <= radius; dx++)
            if (dx * dx + dy * dy <= radius * radius)
                Set((int)x + dx, (int)y + dy, c);
    }

    /// <summary>Writes a text with its top left corner at (x, y), each font pixel a square of <paramref name="scale"/>.</summary>
    public void Text(int x, int y, string text, (byte R, byte G, byte B) c, int scale = 2)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // The extra font column leaves a gap between characters, and it grows with scale.
            var x0 = x + i * (PixelFont.Width + 1) * scale;
            for (var gy = 0; gy < PixelFont.Height; gy++)
            for (var gx = 0; gx < PixelFont.Width; gx++)
                if (PixelFont.Lit(text[i], gx, gy))
                    FillRect(
                        x0 + gx * scale,
                        y + gy * scale,
                        x0 + (gx + 1) * scale,
                        y + (gy + 1) * scale,
                        c
                    );
        }
    }

    /// <summary>The plot as a PNG, through the game's own encoder.</summary>
    public byte[] Encode()
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            rgba[i * 4] = rgb[i * 3];
            rgba[i * 4 + 1] = rgb[i * 3 + 1];
            rgba[i * 4 + 2] = rgb[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return Pebblegrove.Game.Artwork.Png.Encode(Width, Height, rgba);
    }
}
