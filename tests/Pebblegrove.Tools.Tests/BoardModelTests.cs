using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Tests;

public class BoardModelTests
{
    // A checkerboard of two colours has no group anywhere; tests draw their fixture over it.
    private static string Checker(int row) => row % 2 == 0 ? "121212121" : "212121212";

    private static string[] CheckerRows(int rows, params (int Row, string Text)[] overrides)
    {
        var list = new string[rows];
        for (var i = 0; i < rows; i++)
            list[i] = Checker(rows - 1 - i);
        foreach (var (row, text) in overrides)
            list[rows - 1 - row] = text;
        return list;
    }

    [Fact]
    public void A_lone_tile_or_tiles_touching_at_a_corner_cost_nothing()
    {
        var board = BoardText.Board(5, CheckerRows(10, (5, "213121212"), (6, "121312121")));
        Assert.False(board.Tap(5, 2)); // the 3 at (5,2) only touches the 3 at (6,3) by its corner
        Assert.False(board.Tap(0, 0));
        Assert.Equal(5, board.Moves);
        Assert.Empty(board.Groups());
    }

    [Fact]
    public void A_group_scores_its_square_spends_one_move_and_unlocks_a_same_coloured_neighbour_once()
    {
        // Five 3s in a row at the bottom; a locked 3 above the middle of them touches two removed cells.
        var board = BoardText.Board(9, CheckerRows(10, (0, "333332121"), (1, "21c121212")));
        Assert.True(board.Tap(0, 0));
        Assert.Equal(250, board.Score);
        Assert.Equal(8, board.Moves);
        // The locked 3 was unlocked, not removed, and fell into the bottom row.
        Assert.Equal(3, board.Code(0, 2));
        Assert.False(board.IsLocked(0, 2));
    }

    [Fact]
    public void A_column_with_two_emptied_cells_closes_up_completely()
    {
        // A C of 3s empties (3,4) and (5,4) in column 4 and rows 3 to 5 of column 5.
        var rows = CheckerRows(
            10,
            (3, "212133212"),
            (4, "121253121"),
            (5, "212133212"),
            (6, "121262121"),
            (7, "212171212"),
            (8, "121262121"),
            (9, "212171212")
        );
        var board = BoardText.Board(9, rows);
        Assert.True(board.Tap(3, 4));
        int[] column4 = [1, 2, 1, 5, 6, 7, 6, 7, 0, 0];
        Assert.Equal(column4, Enumerable.Range(0, 10).Select(r => board.Code(r, 4)));
        // Column 5's four tiles above the gap dropped three rows.
        int[] column5 = [2, 1, 2, 2, 1, 2, 1, 0, 0, 0];
        Assert.Equal(column5, Enumerable.Range(0, 10).Select(r => board.Code(r, 5)));
    }

    [Fact]
    public void A_stone_holds_up_what_rests_on_it()
    {
        var rows = CheckerRows(10, (1, "233121212"), (2, "12#212121"), (3, "21412121" + "2"));
        var board = BoardText.Board(9, rows);
        Assert.True(board.Tap(1, 1));
        Assert.Equal(9, board.Code(2, 2));
        Assert.Equal(4, board.Code(3, 2));
        // The cell under the stone stays open: nothing falls past a stone.
        Assert.Equal(0, board.Code(1, 2));
    }

    [Theory]
    // Column 0 open to the top beside a run of three: the whole run slides in at its rows.
    [InlineData(
        new[] { ".3.......", ".4.......", ".5......." },
        new[] { "3........", "4........", "5........" }
    )]
    // Column 0 open for two rows under a stone: the two lowest slide under it, the other three fall two rows.
    [InlineData(
        new[] { ".3.......", ".4.......", "#5.......", ".6.......", ".7......." },
        new[] { "#3.......", "64.......", "75......." }
    )]
    // A stone under a run of two with the cells beside and above it open: the run drops past the stone.
    [InlineData(
        new[] { ".3.......", ".4.......", ".#.......", ".5.......", "16.......", "27......." },
        new[] { "3#.......", "45.......", "16.......", "27......." }
    )]
    // A ledge: stones side by side and room above the left one: the run steps onto it.
    [InlineData(
        new[] { ".3.......", "##.......", "15.......", "26......." },
        new[] { "3........", "##.......", "15.......", "26......." }
    )]
    public void One_left_shift_pass_moves_each_tile_at_most_one_column(
        string[] bottomRowsTopFirst,
        string[] expectedTopFirst
    )
    {
        var rows = Enumerable
            .Repeat(".........", 10 - bottomRowsTopFirst.Length)
            .Concat(bottomRowsTopFirst)
            .ToArray();
        var board = BoardText.Board(9, rows);
        Assert.True(board.ShiftPass());
        var expected = Enumerable
            .Repeat(".........", 10 - expectedTopFirst.Length)
            .Concat(expectedTopFirst)
            .ToArray();
        Assert.Equal(expected, BoardText.Rows(board));
        Assert.False(board.ShiftPass());
    }

    [Theory]
    [InlineData('R')]
    [InlineData('r')]
    public void A_rabbit_in_the_bottom_row_is_freed_after_the_first_tap_even_when_locked(
        char rabbit
    )
    {
        var board = BoardText.Board(9, CheckerRows(10, (0, rabbit + "21212121"), (9, "332121212")));
        Assert.True(board.Tap(9, 0));
        Assert.Equal(1, board.Freed);
        Assert.Equal(Outcome.Won, board.Outcome);
    }

    [Fact]
    public void The_last_move_can_still_win_while_its_rabbit_is_freed()
    {
        // The rabbit stands on a pair; removing it brings the rabbit down to row 0 with no moves left.
        var board = BoardText.Board(1, CheckerRows(10, (0, "331212121"), (1, "R12121212")));
        Assert.True(board.Tap(0, 1));
        Assert.Equal(0, board.Moves);
        Assert.Equal(Outcome.Won, board.Outcome);
    }

    [Fact]
    public void Running_out_of_moves_with_rabbits_left_loses()
    {
        var board = BoardText.Board(1, CheckerRows(10, (0, "331212121"), (9, "R12121212")));
        Assert.True(board.Tap(0, 1));
        Assert.Equal(Outcome.OutOfMoves, board.Outcome);
    }

    [Fact]
    public void Freeing_a_rabbit_brings_its_column_down_one_row_up_to_the_first_stone()
    {
        // Two rabbits: the first is freed, the one above it comes down and is freed in turn.
        var board = BoardText.Board(
            9,
            CheckerRows(10, (0, "R21212121"), (1, "R12121212"), (3, "#12121212"), (9, "332121212"))
        );
        Assert.True(board.Tap(9, 0));
        Assert.Equal(2, board.Freed);
        Assert.Equal(Outcome.Won, board.Outcome);

        var held = BoardText.Board(
            9,
            CheckerRows(10, (0, "R21212121"), (1, "#12121212"), (2, "R21212121"), (9, "332121212"))
        );
        Assert.True(held.Tap(9, 0));
        Assert.Equal(1, held.Freed);
        Assert.Equal(Outcome.Playing, held.Outcome);
        Assert.Equal(Board.Stone, held.Code(1, 0));
        Assert.Equal(Board.Rabbit, held.Code(2, 0));
    }

    [Fact]
    public void Empty_and_stone_only_top_rows_leave_the_window()
    {
        // Twelve rows: the top row holds only stones and a pair; the row under it holds one pair.
        var board = BoardText.Board(
            9,
            CheckerRows(12, (11, "##33##.##"), (10, "44......."), (0, "331212121"))
        );
        Assert.Equal(11, board.GridRow);
        Assert.True(board.Tap(11, 2));
        Assert.Equal(10, board.GridRow);
        Assert.True(board.Tap(10, 0));
        Assert.Equal(9, board.GridRow);
        Assert.Equal(Outcome.Playing, board.Outcome);
    }

    [Theory]
    [InlineData("R21212133", Outcome.RabbitPushedOff)]
    [InlineData("121212133", Outcome.StuckAtBottom)]
    public void A_window_without_a_group_loses_its_top_row(string topRow, Outcome outcome)
    {
        // Eleven rows; once the only pair is gone, nothing in the window can be tapped.
        var board = BoardText.Board(9, CheckerRows(11, (10, topRow)));
        board = new Board(board.ToLevel(rabbits: 1), 9);
        Assert.True(board.Tap(10, 7));
        Assert.Equal(outcome, board.Outcome);
        Assert.Equal(9, board.GridRow);
    }

    // The run on the stone in column 1 drops past it, but the stone at (5, 0) blocks its top tile
    // from stepping left with the one below it.
    private static readonly string[] BlockedShift =
    [
        ".........",
        ".........",
        ".........",
        ".........",
        "#5.......",
        ".4.......",
        ".#.......",
        ".3.......",
        "62......6",
        "62......6",
    ];

    [Fact]
    public void A_tile_kept_back_by_a_stone_beside_it_comes_down_instead_of_hanging()
    {
        var board = BoardText.Board(9, BlockedShift);
        Assert.True(board.Tap(0, 8));
        Assert.Equal(Outcome.Playing, board.Outcome);
        // The kept tile fell onto the stone at (3, 1), and a later pass took it past the stone.
        Assert.Equal(Board.Stone, board.Code(5, 0));
        Assert.Equal(0, board.Code(5, 1));
        Assert.Equal(0, board.Code(4, 1));
        Assert.Equal(Board.Stone, board.Code(3, 1));
        Assert.Equal(new[] { 6, 6, 4, 5, 0 }, Enumerable.Range(0, 5).Select(r => board.Code(r, 0)));
        // At rest: a further pass finds nothing that can move.
        Assert.False(board.ShiftPass());
    }

    [Fact]
    public void The_model_and_the_game_agree_on_a_blocked_shift()
    {
        // A rabbit high in an empty column keeps the level open without taking part in the shift.
        var rows = BlockedShift.ToArray();
        rows[0] = "....R....";
        var data = BoardText.Level(rows);
        var text = LevelJson.Write(data with { Click = 10 });
        var goals = new List<PropertyGoal> { new(Units.TypeRabit.RABBIT_1, 1) };
        var found = Divergence.Find(12, data with { Click = 10 }, text, goals, [new Tap(0, 8)]);
        Assert.Null(found);
    }
}
