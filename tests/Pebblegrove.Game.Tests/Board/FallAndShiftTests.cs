namespace Pebblegrove.Game.Tests.Board;

public class FallAndShiftTests
{
    [Fact]
    public void A_column_with_two_holes_closes_up_completely()
    {
        // Cells (3, 0) and (5, 0) go with the 1s of column 1; the rest of column 0 closes up.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(2),
            new[]
            {
                "4 3 5 6 2 3 4 5 6",
                "3 2 4 5 6 2 3 4 5",
                "1 1 5 6 2 3 4 5 6",
                "5 1 4 5 6 2 3 4 5",
                "1 1 5 6 2 3 4 5 6",
                "4 2 4 5 6 2 3 4 5",
                "3 4 5 6 2 3 4 5 6",
                "2 3 4 5 6 2 3 4 5",
            }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(3, 0);
        var col0 = Enumerable.Range(0, 8).Select(r => f.Row(r)[0]).ToArray();
        Assert.Equal("234534..", new string(col0));
    }

    [Fact]
    public void A_stone_holds_up_what_rests_on_it()
    {
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(3),
            new[]
            {
                "5 . . . . . . . .",
                "4 . . . . . . . .",
                "9 . . . . . . . .",
                "3 . . . . . . . .",
                "1 1 . . . . . . .",
                "2 7 . . . . . . .",
                "6 4 . . . . . . .",
            }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(2, 0);
        Assert.Equal(
            new[] { "5", "4", "9", ".", "3", "2", "6" },
            Enumerable.Range(0, 7).Reverse().Select(r => f.Row(r)[..1]).ToArray()
        );
    }

    [Fact]
    public void A_run_slides_along_the_bottom_one_column_per_pass_until_a_pass_moves_nothing()
    {
        // Columns 0 and 1 are open; the run of three in column 2 travels two columns. The 5 5 pair on the right is the tap.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(7),
            new[] { ". . 2 . . . . . 5", ". . 3 . . . . . 5", ". . 4 . . . 6 . 3" }
        );
        var f = BoardFixture.Start(rows);
        f.Tap(2, 8);
        var t0 = f.Sim.Time - 2 * LevelSimulator.Frame;
        // The first pass runs 0.2 s after the tap, the second 0.25 s later.
        f.Sim.RunSeconds(t0 + 0.3 - f.Sim.Time);
        Assert.True(f.Board.moveLeft);
        Assert.Equal(". 4 . . . 6 . 3 .", f.Row(0));
        Assert.Equal(". 2 . . . . . . .", f.Row(2));
        f.Sim.RunSeconds(t0 + 0.55 - f.Sim.Time);
        Assert.Equal("4 . . . 6 . 3 . .", f.Row(0));
        Assert.Equal("2 . . . . . . . .", f.Row(2));
        f.Settle();
        Assert.False(f.Board.moveLeft);
        // The lone 6 and 3 moved left too, pass after pass, until nothing could.
        Assert.Equal("4 6 3 . . . . . .", f.Row(0));
        Assert.Equal(-4f, f.At(0, 0)!.transform.localPosition.X, 3);
    }

    [Fact]
    public void Only_as_many_tiles_as_fit_slide_along_the_bottom_and_the_rest_falls()
    {
        // Column 0 is open for two cells under a stone: the two lowest tiles go left, the other three fall two rows.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(4),
            new[]
            {
                ". . . . . . . . .",
                ". 6 . . . . . . .",
                ". 5 . . . . . . .",
                "9 4 . . . . . . .",
                ". 3 . . . . . . 2",
                ". 2 . . . . . . 2",
            }
        );
        var f = BoardFixture.Start(rows);
        // Tap the 2 2 pair on the right; the left shift then runs once on columns 0 and 1.
        f.Tap(1, 8);
        f.Settle();
        Assert.Equal(
            new[] { "9 6", "3 5", "2 4" },
            new[] { f.Row(2)[..3], f.Row(1)[..3], f.Row(0)[..3] }
        );
    }

    [Fact]
    public void A_run_on_a_stone_slides_onto_a_ledge_beside_it()
    {
        // Column 1: tiles on a stone at row 3; column 0: a stone at row 3 too, open above it. Below row 3 both are full.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(4),
            new[]
            {
                ". 5 . . . . . . .",
                ". 4 . . . . . . .",
                "9 9 . . . . . . .",
                "2 3 . . . . . . 6",
                "3 2 . . . . . . 6",
                "4 5 . . . . . . 3",
            }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(1, 8);
        Assert.Equal("4 . . . . . . . .", f.Row(4));
        Assert.Equal("5 . . . . . . . .", f.Row(5));
        Assert.Equal("9 9", f.Row(3)[..3]);
    }

    [Fact]
    public void A_run_on_a_stone_drops_past_it_into_the_open_column_on_its_left()
    {
        // Column 0 is open all the way down; column 1 has a stone at row 2 with two tiles on it.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(5),
            new[]
            {
                ". 5 . . . . . . .",
                ". 4 . . . . . . .",
                ". 9 . . . . . . .",
                ". 3 . . . . . . 6",
                "6 2 . . . . . . 6",
            }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(0, 8);
        // The two tiles step left beside the stone and drop to rest on the 6 in column 0; the 3 and 2 under the stone stay.
        Assert.Equal(
            new[] { "5 9", "4 3", "6 2" },
            new[] { f.Row(2)[..3], f.Row(1)[..3], f.Row(0)[..3] }
        );
    }

    [Fact]
    public void A_stone_beside_the_run_above_its_landing_cell_leaves_no_tile_hanging()
    {
        // The run on the stone at (3, 1) drops past it, but the stone at (5, 0) takes the cell its
        // top tile would step into. That tile stays in column 1, must not hang over the cell its
        // neighbour left: it comes down onto the stone, and a later pass takes it past the stone too.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(4),
            new[]
            {
                "9 5 . . . . . . .",
                ". 4 . . . . . . .",
                ". 9 . . . . . . .",
                ". 3 . . . . . . .",
                "6 2 . . . . . . 6",
                "6 2 . . . . . . 6",
            }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(0, 8);

        Assert.False(f.Board.moveLeft);
        Assert.Empty(f.FloatingTiles());
        Assert.Equal(
            new[] { "9 .", ". .", "5 9", "4 3", "6 2", "6 2" },
            Enumerable.Range(0, 6).Reverse().Select(r => f.Row(r)[..3]).ToArray()
        );
    }
}
