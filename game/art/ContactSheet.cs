namespace Pebblegrove.Game;

/// <summary>All pictures laid out on one checkerboard, each scaled down to fit its cell, for looking them over.</summary>
public static class ContactSheet
{
    public static Raster Make(IReadOnlyList<Picture> pictures, int cell = 192, int columns = 10)
    {
        var rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Raster(columns * cell, Math.Max(1, rows) * cell);
        for (var y = 0; y < sheet.Height; y++)
        {
            for (var x = 0; x < sheet.Width; x++)
            {
                var i = y * sheet.Width + x;
                var v = ((x / 12) + (y / 12)) % 2 == 0 ? 0.82f : 0.66f;
                sheet.R[i] = v;
                sheet.G[i] = v;
                sheet.B[i] = v;
                sheet.A[i] = 1;
            }
        }
        for (var k = 0; k < pictures.Count; k++)
        {
            var p = pictures[k];
            var src = Raster.FromBytes(p.Width, p.Height, p.Pixels);
            var scale = Math.Min(1f, (cell - 8f) / Math.Max(p.Width, p.Height));
            var ox = (k % columns) * cell + (cell - (int)(p.Width * scale)) / 2;
            var oy = (k / columns) * cell + (cell - (int)(p.Height * scale)) / 2;
            sheet.Draw(src, ox, oy, scale);
        }
        return sheet;
    }
}
