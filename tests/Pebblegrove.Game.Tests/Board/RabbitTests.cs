namespace Pebblegrove.Game.Tests.Board;

public class RabbitTests
{
    [Fact]
    public void A_locked_rabbit_in_row_0_is_freed_after_the_first_tap_and_its_column_closes()
    {
        // A second rabbit stands above the stone, so freeing the first does not win the level.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(5),
            new[]
            {
                "8 . . . . . . . .",
                "4 . . . . . . . .",
                "5 . . . . . . . .",
                "9 . . . . . . . .",
                "8L 1 1 . . . . . .",
            }
        );
        var f = BoardFixture.Start(rows);
        var collectBefore = f.CountSound("CollectItem");
        f.TapAndSettle(0, 1);
        Assert.Equal(1, f.Board.countRabbit);
        // A stone sits right above the rabbit, so nothing moves down into its cell.
        Assert.Null(f.At(0, 0));
        Assert.Equal("9", f.Row(1)[..1]);
        Assert.Equal(2 * 2 * 10 + 300, f.Hud.scoreNew);
        Assert.False(f.Units.GAME_WIN);
        Assert.Equal(1, f.CountSound("CollectItem") - collectBefore);
    }

    [Fact]
    public void Two_rabbits_freed_together_count_twice_and_win_once()
    {
        // Both rabbits stand on the 1s; the tiles above them come down with them.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(7),
            new[] { "5 4 . . . 2 . . .", "3 8 . . . 8 . . .", "6 1 1 1 1 1 . . ." }
        );
        var f = BoardFixture.Start(rows);
        f.Tap(0, 1);
        // Fall, then 0.5 s to close, then 0.2 s to count.
        f.Sim.RunSeconds(1.2);
        Assert.Equal(2, f.Board.countRabbit);
        Assert.True(f.Units.GAME_WIN);
        f.Settle();
        Assert.Equal(2, f.Board.countRabbit);
        Assert.Equal(5 * 5 * 10 + 600, f.Hud.scoreNew);
        Assert.False(f.Units.GAME_LOSE);
    }

    [Fact]
    public void A_rabbit_brought_down_by_the_closing_step_is_freed_next()
    {
        // Two rabbits stacked in column 0: the lower one leaves, the column closes, the upper one reaches row 0.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(6),
            new[]
            {
                "4 . . . . . . . .",
                "8 . . . . . . . .",
                "8 . . . . . . . .",
                "1 1 . . . . . . .",
            }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(0, 1);
        Assert.Equal(2, f.Board.countRabbit);
        Assert.True(f.Units.GAME_WIN);
        Assert.Equal("4", f.Row(0)[..1]);
    }

    [Fact]
    public void The_last_move_freeing_the_last_rabbit_wins()
    {
        var f = BoardFixture.Start(
            BoardFixture.Stack(
                BoardFixture.Empty(8),
                new[] { "8 . . . . . . . .", "1 1 . . . . . . ." }
            )
        );
        f.Units.MOVE = 1;
        f.TapAndSettle(0, 0);
        // The moves ran out while the rabbit was being freed: the loss test waited, and the level is won.
        Assert.Equal(0, f.Units.MOVE);
        Assert.True(f.Units.GAME_WIN);
        Assert.False(f.Units.GAME_LOSE);
    }

    [Fact]
    public void No_moves_left_with_rabbits_left_is_a_loss_by_moves()
    {
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(6),
            new[]
            {
                "8 . . . . . . . .",
                "2 . . . . . . . .",
                "1 1 . 2 2 . . . .",
                "3 4 5 6 3 4 5 6 3",
            }
        );
        var f = BoardFixture.Start(rows);
        f.Units.MOVE = 1;
        f.TapAndSettle(1, 0);
        Assert.True(f.Units.GAME_LOSE);
        Assert.True(f.Units.GAME_LOSE_REWATCH);
        Assert.False(f.Units.GAME_WIN);
    }
}
