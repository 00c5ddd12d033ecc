using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Tests;

public class ShapeCheckTests
{
    // Eleven rows: the opening window is the top ten, so a column must start in row 1 or higher.
    private static string[] Board(params (int Row, string Cells)[] rows)
    {
        var text = Enumerable.Repeat("121212121", 11).ToArray();
        foreach (var (row, cells) in rows)
            text[10 - row] = cells;
        return text;
    }

    public static IEnumerable<object?[]> Boards() =>
        [
            // Holes at column tops, under a stone and walled in by stones: all fine.
            [Board((10, "..1212...")), null],
            [Board((6, "12#21#121"), (5, "12.21.121")), null],
            // A tile resting on nothing.
            [Board((5, "12.212121")), "rests over an empty cell"],
            // Column 0 emptied from the top down to row 0: its top is below the opening window.
            [
                Board(Enumerable.Range(1, 10).Select(r => (r, ".21212121")).ToArray()),
                "below the opening window",
            ],
            // A run on the stone at (3, 4) stepping left would land on the stone at (6, 3).
            [Board((3, "1212#2121"), (6, "121#12121")), "would meet the stone"],
        ];

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_as_drawn_keeps_every_tile_on_something(string[] rows, string? fault)
    {
        var found = ShapeCheck.Static(BoardText.Level(rows));
        if (fault == null)
            Assert.Null(found);
        else
            Assert.Contains(fault, found);
    }

    [Fact]
    public void A_settled_board_with_a_tile_over_a_hole_in_the_window_is_named()
    {
        var rows = Board((4, "1.1212121"));
        rows[10 - 5] = "121212121";
        var hanging = new Board(BoardText.Level(rows), 9);
        Assert.Contains("row 5, column 1", ShapeCheck.Floating(hanging));
        Assert.Null(ShapeCheck.Floating(new Board(BoardText.Level(Board((10, "..1212..."))), 9)));
    }

    [Fact]
    public void The_played_check_passes_a_shaped_board_that_keeps_its_shape()
    {
        var data = BoardText.Level(Board((10, "..1212..."), (6, "12#21#121"), (5, "12.21.121")));
        Assert.Null(ShapeCheck.Played(data, 3, 7));
    }

    [Theory]
    // A rabbit on a stone in the first column never gets down.
    [InlineData(5, 0, "R########", false)]
    // On a stone with an open column to its left, it drops past the stone.
    [InlineData(5, 3, "222R##222", true)]
    // A stone just above-left of its stone boxes it in.
    [InlineData(5, 3, "22#R22222", false)]
    public void A_rabbit_is_only_placed_where_it_can_reach_the_bottom(
        int row,
        int col,
        string rowAbove,
        bool escapes
    )
    {
        var layout = new Layout(11);
        for (var c = 0; c < Layout.W; c++)
        {
            layout[row - 1, c] = c == col || rowAbove[c] == '#' && c > col ? '#' : '+';
            layout[row, c] =
                rowAbove[c] == 'R' ? 'R'
                : rowAbove[c] == '#' ? '#'
                : '+';
        }
        Assert.Equal(escapes, LevelBuilder.CanEscape(layout, row, col));
    }
}
