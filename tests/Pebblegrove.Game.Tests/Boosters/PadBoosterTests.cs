using Pebblegrove.Game.Tests.Board;

namespace Pebblegrove.Game.Tests.Boosters;

/// <summary>Boosters and the pause with a pad: the shoulders choose, A drops, Start pauses.</summary>
public class PadBoosterTests
{
    private static readonly string[] Small = BoardFixture.Stack(
        BoardFixture.Empty(7),
        new[] { "7 7 . . . . . . .", "1 2 3 . 5 5 . . .", "2 3 4 . 6 6 . . ." }
    );

    private static void Run(BoardFixture f, string script) =>
        Assert.Null(SimScript.Run(f.Sim, SimScript.Parse(script)));

    /// <summary>Walks the focus frame to a cell with the d-pad.</summary>
    private static void FocusOn(BoardFixture f, int row, int col)
    {
        for (var moves = 0; f.Board.focus.row != row || f.Board.focus.col != col; moves++)
        {
            Assert.True(moves < 30, "the focus frame never got there");
            var (dr, dc) = (row - f.Board.focus.row, col - f.Board.focus.col);
            Run(
                f,
                "pad "
                    + (
                        dr > 0 ? "up"
                        : dr < 0 ? "down"
                        : dc > 0 ? "right"
                        : "left"
                    )
            );
        }
    }

    [Fact]
    public void The_shoulders_go_round_the_boosters_and_a_drops_the_one_chosen_on_the_focused_tile()
    {
        var f = BoardFixture.Start(Small);
        var bar = f.Bar;
        // Below the quarter nothing can be chosen.
        bar.SetFill(0.2f);
        Run(f, "pad rb");
        Assert.Null(f.Board.padBooster);

        bar.SetFill(0.3f);
        var order = new List<Units.TypeBooster?>();
        for (var i = 0; i < 5; i++)
        {
            Run(f, "pad rb");
            order.Add(f.Board.padBooster);
        }
        Assert.Equal(
            new Units.TypeBooster?[]
            {
                Units.TypeBooster.HAMMER,
                Units.TypeBooster.COLUMN,
                Units.TypeBooster.BOMB,
                Units.TypeBooster.SPECIAL_COLOR,
                null,
            },
            order
        );
        Run(f, "pad lb");
        Assert.Equal(Units.TypeBooster.SPECIAL_COLOR, f.Board.padBooster);
        Run(f, "pad rb; pad rb");
        Assert.Equal(Units.TypeBooster.HAMMER, f.Board.padBooster);
        // Choosing one shows the focus frame, where A will drop it.
        Assert.True(f.Board.keyboardMode);

        var moves = f.Units.MOVE;
        FocusOn(f, 0, 0);
        Run(f, "pad a");
        f.Settle();
        // The hammer took the lone tile it was dropped on (the 1 and the 7 above it fell in its
        // place, the empty column closed up), cost its quarter and no move.
        Assert.Equal("1 3 4 6 6 . . . .", f.Row(0));
        Assert.StartsWith("7 ", f.Row(1));
        Assert.Equal(0.05f, bar.Fill, 3);
        Assert.Equal(moves, f.Units.MOVE);
        Assert.Null(f.Board.padBooster);
        // A without a booster taps as Enter does: the pair of 6s.
        FocusOn(f, 0, 3);
        Run(f, "pad a");
        f.Settle();
        Assert.Equal(moves - 1, f.Units.MOVE);
        // The 5s above fell into their place.
        Assert.Equal("1 3 4 5 5 . . . .", f.Row(0));
    }

    [Fact]
    public void Start_pauses_and_goes_on_and_a_pause_lets_go_of_a_chosen_booster()
    {
        var f = BoardFixture.Start(Small);
        f.Bar.SetFill(0.5f);
        Run(f, "pad rb");
        Assert.NotNull(f.Board.padBooster);
        Run(f, "pad start; wait 1");
        Assert.True(f.Units.GAME_PAUSE);
        Assert.Null(f.Board.padBooster);
        Run(f, "pad start; wait 1");
        Assert.False(f.Units.GAME_PAUSE);
        // B goes back: over the board it pauses too, and closes the pause again.
        Run(f, "pad b; wait 1");
        Assert.True(f.Units.GAME_PAUSE);
        Run(f, "pad b; wait 1");
        Assert.False(f.Units.GAME_PAUSE);
    }
}
