namespace Pebblegrove.Tools.Levels;

/// <summary>
/// A board before its colours are drawn, one character per cell, row 0 at the bottom:
/// '.' empty, '#' stone, '+' a tile whose colour is drawn, '*' a locked tile whose colour is drawn,
/// 'R' a rabbit, '1'-'7' a tile of that colour slot, 'a'-'g' a locked tile of that slot.
/// </summary>
public sealed class Layout
{
    public const int W = 9;
    public readonly int Rows;
    private readonly char[] cells;

    public Layout(int rows, char fill = '+')
    {
        Rows = rows;
        cells = new char[rows * W];
        Array.Fill(cells, fill);
    }

    public char this[int row, int col]
    {
        get => cells[row * W + col];
        set => cells[row * W + col] = value;
    }

    public bool InBoard(int row, int col) => row >= 0 && row < Rows && col >= 0 && col < W;

    public static bool IsTile(char ch) =>
        ch is '+' or '*' or 'R' or (>= '1' and <= '7') or (>= 'a' and <= 'g');

    public bool Tile(int row, int col) => IsTile(this[row, col]);

    public bool Stone(int row, int col) => this[row, col] == '#';

    public bool Empty(int row, int col) => this[row, col] == '.';

    /// <summary>A plain tile the builder may still turn into a stone, a rabbit or a lock.</summary>
    public bool Free(int row, int col) => this[row, col] == '+';

    public Layout Clone()
    {
        var copy = new Layout(Rows);
        Array.Copy(cells, copy.cells, cells.Length);
        return copy;
    }

    /// <summary>Reads a picture: one board row per line, the top row first, nine cells a line.</summary>
    public static Layout Parse(string picture)
    {
        var lines = picture.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var layout = new Layout(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length != W)
                throw new FormatException($"picture row {i + 1} \"{line}\" is not {W} cells wide");
            for (var c = 0; c < W; c++)
            {
                var ch = line[c];
                if (!(ch is '.' or '#' || IsTile(ch)))
                    throw new FormatException($"picture row {i + 1} has an unknown cell '{ch}'");
                layout[lines.Count - 1 - i, c] = ch;
            }
        }
        return layout;
    }

    /// <summary>The picture again, top row first.</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (var r = Rows - 1; r >= 0; r--)
        {
            for (var c = 0; c < W; c++)
                sb.Append(this[r, c]);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Stones and holes only: two boards with the same key have the same architecture.</summary>
    public static string ArchitectureKey(Pebblegrove.Game.Model.LevelData data) =>
        string.Concat(
            data.Cells.Take(data.Rows * W)
                .Select(c =>
                    c._ID switch
                    {
                        9 => '#',
                        0 => '.',
                        _ => 'x',
                    }
                )
        );
}
