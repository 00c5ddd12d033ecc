using Pebblegrove.Tools.Model;

namespace Pebblegrove.Tools.Tests;

/// <summary>Boards written as text, top row first: '.' empty, 1-7 colours, R rabbit, # stone, a-g a locked colour, r a locked rabbit.</summary>
internal static class BoardText
{
    public static LevelData Level(params string[] rowsTopFirst)
    {
        var cells = new List<P_Block>();
        var rabbits = 0;
        for (var i = rowsTopFirst.Length - 1; i >= 0; i--)
        {
            var row = rowsTopFirst[i];
            Assert.Equal(9, row.Length);
            foreach (var ch in row)
            {
                var cell = ch switch
                {
                    '.' => new P_Block(0, false, 0),
                    '#' => new P_Block(9, false, 1),
                    'R' => new P_Block(8, false, 0),
                    'r' => new P_Block(8, true, 0),
                    >= '1' and <= '7' => new P_Block(ch - '0', false, 0),
                    >= 'a' and <= 'g' => new P_Block(ch - 'a' + 1, true, 0),
                    _ => throw new ArgumentException($"unknown cell '{ch}'"),
                };
                if (cell._ID == 8)
                    rabbits++;
                cells.Add(cell);
            }
        }
        return new LevelData(rabbits, 0, cells);
    }

    public static Board Board(int moves, params string[] rowsTopFirst) =>
        new(Level(rowsTopFirst), moves);

    /// <summary>The board's rows, top first, as the same text (without the window bar).</summary>
    public static string[] Rows(Board board) =>
        board.ToString().TrimEnd('\n').Split('\n').Select(l => l[1..]).ToArray();
}
