/*
 * Composes finished pictures into new in-memory rasters. Both methods turn a picture's bytes back
 * into a raster with Raster.FromBytes and lay it down with Raster.Draw, which blends over what is
 * already there. Drawing order is therefore stacking order, and backdrops must go first. The
 * caller gets the raster and can turn it into bytes.
 */
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Artwork;

/// <summary>All pictures laid out on one checkerboard, each scaled down to fit its cell, for looking them over.</summary>
public static class ContactSheet
{
    /// <summary>
    /// Pictures run left to right, then down, in list order. The columns count must not be zero,
    /// since it divides.
    /// </summary>
    public static Raster Make(IReadOnlyList<Picture> pictures, int cell = 192, int columns = 10)
    {
        // Rounds up so a part-filled last row is kept: 11 pictures in 10 columns give (11 + 9) /
        // 10 = 2 rows. An empty list gives 0, which the next line raises to one blank row.
        var rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Raster(columns * cell, Math.Max(1, rows) * cell);
        for (var y = 0; y < sheet.Height; y++)
        {
            for (var x = 0; x < sheet.Width; x++)
            {
                var i = y * sheet.Width + x;
                // Opaque 12-pixel squares in two greys let see-through parts of a picture show.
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
            // Leaves 4 pixels free on each side and never enlarges: with a cell of 192, a
            // 256-pixel picture shrinks to 184, while a 128-pixel one keeps its size.
            var scale = Math.Min(1f, (cell - 8f) / Math.Max(p.Width, p.Height));
            // Truncates the scaled size just as Draw does, so the centring matches the pixels laid
            // down.
            var ox = (k % columns) * cell + (cell - (int)(p.Width * scale)) / 2;
            var oy = (k / columns) * cell + (cell - (int)(p.Height * scale)) / 2;
            sheet.Draw(src, ox, oy, scale);
        }
        return sheet;
    }

    /// <summary>A small board as the player sees it: the frame, tiles of every colour, stones, locks and rabbits.</summary>
    public static Raster BoardPreview(int cell = 64)
    {
        const string rows =
            "BGOPQRY.S|GGOPQ1YRB|BLOOPQ2RS|YYRLGB3PP|SOBBGQLRY|BGRPYYOQB|QQ2GORBBS|RYPPLBGO1|GS3YRROQB|BBOGPY.RY";
        var lines = rows.Split('|');
        // Nine columns and ten rows, plus half a cell of border all round.
        var sheet = new Raster(cell * 10, cell * 11);
        var bg = Raster.FromBytes(
            Art.PlayBackground.Width,
            Art.PlayBackground.Height,
            Art.PlayBackground.Pixels
        );
        // The larger ratio makes the background cover both directions; Blend drops what hangs
        // over.
        sheet.Draw(
            bg,
            0,
            0,
            Math.Max(sheet.Width / (float)bg.Width, sheet.Height / (float)bg.Height)
        );
        var frame = Art.BoardFrame;
        // Starts a quarter cell in and spans 9.5 cells, so it stands a quarter cell outside the
        // tiles at left and right.
        sheet.Draw(
            Raster.FromBytes(frame.Width, frame.Height, frame.Pixels),
            cell / 4,
            cell / 4,
            cell * 9.5f / frame.Width
        );
        var kinds = new Dictionary<char, TileBlock.TypeBlock>
        {
            ['B'] = TileBlock.TypeBlock.BLUE,
            ['G'] = TileBlock.TypeBlock.GREEN,
            ['O'] = TileBlock.TypeBlock.ORANGE,
            ['P'] = TileBlock.TypeBlock.PURPLE_1,
            ['Q'] = TileBlock.TypeBlock.PURPLE_2,
            ['R'] = TileBlock.TypeBlock.RED,
            ['Y'] = TileBlock.TypeBlock.YELLOW,
        };
        var scale = cell / (float)Art.TilePixels;
        for (var r = 0; r < lines.Length; r++)
        {
            for (var c = 0; c < lines[r].Length; c++)
            {
                var ch = lines[r][c];
                var x = cell / 2 + c * cell;
                var y = cell / 2 + r * cell;
                // A locked cell has no colour letter, so its position picks one: row 2, column 1
                // gives (6 + 1) % 7 = 0. A dot matches nothing and yields null, leaving the
                // backdrop bare.
                Picture? pic = ch switch
                {
                    'S' => Art.Stone((r + c) % Art.StoneVariants),
                    '1' => Art.Rabbit(Units.TypeRabit.RABBIT_1),
                    '2' => Art.Rabbit(Units.TypeRabit.RABBIT_2),
                    '3' => Art.Rabbit(Units.TypeRabit.RABBIT_3),
                    'L' => Art.Tile(Art.TileKinds[(r * 3 + c) % 7]),
                    _ => kinds.TryGetValue(ch, out var k) ? Art.Tile(k) : null,
                };
                if (pic == null)
                    continue;
                sheet.Draw(Raster.FromBytes(pic.Width, pic.Height, pic.Pixels), x, y, scale);
                // The cover goes on after its tile, or the tile would hide it.
                if (ch == 'L')
                    sheet.Draw(
                        Raster.FromBytes(
                            Art.LockCover.Width,
                            Art.LockCover.Height,
                            Art.LockCover.Pixels
                        ),
                        x,
                        y,
                        scale
                    );
            }
        }
        return sheet;
    }
}
