namespace Pebblegrove.Game.Tests.Board;

/// <summary>
/// A level never stalls: after eight more moves, or a booster that leaves the window without a
/// group, the board plays on, throws rows away, or ends. Each game is followed on the manual clock.
/// </summary>
public class EveryEndingTests
{
    // Rows of a checker of slots 2 and 3: no two neighbours alike.
    private static string Checker(int i) => i % 2 == 0 ? "2 3 2 3 2 3 2 3 2" : "3 2 3 2 3 2 3 2 3";

    /// <summary>
    /// A pair on top (the last move), then <paramref name="rows"/> checker rows; the bottom row is
    /// always full, and <paramref name="marks"/> put a rabbit (8) or a pair (4 4) into a row by its
    /// number from the bottom.
    /// </summary>
    private static string[] Board(int rows, params (int row, string cells)[] marks)
    {
        var all = new List<string> { "1 1 . . . . . . ." };
        for (var i = 0; i < rows; i++)
            all.Add(Checker(i));
        foreach (var (row, cells) in marks)
        {
            var at = all.Count - 1 - row;
            var tokens = all[at].Split(' ');
            var given = cells.Split(' ');
            for (var c = 0; c < given.Length; c++)
            {
                if (given[c] != "_")
                    tokens[c] = given[c];
            }
            all[at] = string.Join(' ', tokens);
        }
        return all.ToArray();
    }

    // A rabbit that never moves (the rows under it are full), so no level here is won by accident.
    private static readonly (int, string) Stranded = (1, "_ _ _ _ _ _ _ _ 8");

    /// <summary>The game from now on: the lose popup open (by which rule), a group to tap, or neither.</summary>
    private static (string outcome, double seconds) PlayOn(BoardFixture f, double limit)
    {
        var start = f.Sim.Time;
        var popup = f.Popups;
        while (f.Sim.Time - start < limit)
        {
            f.Sim.Step();
            if (popup.showPopup == PopupGame.ShowPopup.Popup_Lose)
                return (LoseReason.Of(f.Board.loseReason!.Value).Name, f.Sim.Time - start);
            if (
                !f.Units.GAME_LOSE
                && f.Sim.IsQuiet
                && !f.Board.StateGame()
                && !f.Board.NoMoreMove()
            )
                return ("group", f.Sim.Time - start);
        }
        return ("nothing", limit);
    }

    /// <summary>
    /// Runs out of moves on the top pair with a video loaded, waits for the offer, and gives the
    /// board <paramref name="then"/> seconds more (by then it has stopped where the loss left it).
    /// </summary>
    private static BoardFixture LoseByMovesToTheOffer(string[] rows, double then = 2)
    {
        var f = BoardFixture.Start(rows);
        ServicesSim.Start(f.Engine, "ok", out _);
        f.Sim.RunSeconds(3);
        f.Units.MOVE = 1;
        f.Tap(rows.Length - 1, 0);
        var popup = f.Popups;
        var waited = 0.0;
        while (popup.showPopup != PopupGame.ShowPopup.Popup_WatchVideo)
        {
            Assert.True(waited < 10, "the video was never offered");
            f.Sim.Step();
            waited += LevelSimulator.Frame;
        }
        Assert.Equal(LoseKind.OutOfMoves, f.Board.loseReason);
        f.Sim.RunSeconds(then);
        return f;
    }

    private static void EarnTheVideo(BoardFixture f) =>
        Assert.Null(SimScript.Run(f.Sim, SimScript.Parse("button BtnWatchVideo; video earn")));

    public static TheoryData<string, string[], int, int[], string> Continuations =>
        new()
        {
            // One row goes after the reward, and the pair comes into the window.
            {
                "a row discarded, then a pair shows",
                Board(14, Stranded, (2, "4 4")),
                12,
                [],
                "group"
            },
            // No pair anywhere below: rows go until the window stands at the bottom.
            {
                "rows discarded down to the bottom",
                Board(12, Stranded),
                10,
                [],
                "noGroupAtBottom"
            },
            // The window already stands at the bottom when the moves run out.
            { "already at the bottom", Board(9, Stranded), -1, [], "noGroupAtBottom" },
            // The next row to go holds the level's rabbit.
            {
                "a rabbit in the next row to go",
                Board(12, (10, "_ _ _ _ 8")),
                10,
                [4],
                "rabbitCarriedOff"
            },
        };

    [Theory]
    [MemberData(nameof(Continuations))]
    public void Eight_more_moves_on_a_window_without_a_group_play_on_or_end(
        string way,
        string[] rows,
        int dangerRow,
        int[] rabbitsInDanger,
        string outcome
    )
    {
        var f = LoseByMovesToTheOffer(rows);
        // While the offer is up, the board shows what more moves would meet first.
        Assert.Equal(dangerRow, f.Board.dangerRow);
        Assert.Equal(rabbitsInDanger, f.Board.RabbitsInDangerRow().Select(r => r.column));
        Assert.All(f.Board.RabbitsInDangerRow(), r => Assert.True(r.danger!.ActiveSelf));

        EarnTheVideo(f);
        var (seen, seconds) = PlayOn(f, 5);

        Assert.True(seen == outcome, $"{way}: {seen} after {seconds:0.00} s, not {outcome}");
        if (outcome == "group")
            Assert.Equal(8, f.Units.MOVE);
    }

    [Fact]
    public void Eight_more_moves_earned_while_the_row_still_goes_play_on_from_where_it_went()
    {
        // The reward comes at once, before the row the loss began discarding has finished going.
        var f = LoseByMovesToTheOffer(Board(14, Stranded, (2, "4 4")), then: 0);
        EarnTheVideo(f);

        var (seen, _) = PlayOn(f, 5);

        Assert.Equal("group", seen);
        Assert.Equal(11, f.Board._grid.row);
    }

    [Fact]
    public void A_rabbit_carried_off_while_the_offer_closes_after_the_reward_ends_the_level()
    {
        // The last move clears a square of four: two empty top rows scroll away, and the rabbit's
        // row is discarded 0.8 s after the loss, while the offer is on its way out.
        var rows = BoardFixture.Stack(
            ["1 1 . . . . . . .", "1 1 . . . . . . .", "8 2 3 2 3 2 3 2 3"],
            Enumerable.Range(0, 10).Select(Checker).ToArray()
        );
        var f = LoseByMovesToTheOffer(rows, then: 0.2);
        var popup = f.Popups;
        Assert.Equal(10, f.Board._grid.row);
        Assert.Equal(TileBlock.TypeBlock.RABBIT, f.At(10, 0)!.typeBlock);
        EarnTheVideo(f);

        var goneWhileClosing = false;
        while (popup.isClick)
        {
            f.Sim.Step();
            goneWhileClosing |= f.Board._grid.row == 9 && popup.isClick && popup.rewarded;
        }
        Assert.True(goneWhileClosing, "the rabbit's row did not go while the offer closed");

        var (seen, _) = PlayOn(f, 5);
        Assert.Equal("rabbitCarriedOff", seen);
        Assert.True(f.Units.GAME_LOSE);
    }

    [Fact]
    public void A_booster_that_leaves_the_window_without_a_group_settles_it_on()
    {
        // The only pair of the window is the top one; the hammer breaks one of its tiles.
        var f = BoardFixture.Start(Board(14, Stranded, (2, "4 4")));
        var moves = f.Units.MOVE;
        Assert.Null(SimScript.Run(f.Sim, SimScript.Parse("fill 1; booster hammer 14 0")));

        var (seen, seconds) = PlayOn(f, 5);

        Assert.True(seen == "group", $"{seen} after {seconds:0.00} s");
        Assert.Equal(moves, f.Units.MOVE);
        // Three rows went (the top one, then two checker rows) before the pair came into view.
        Assert.Equal(11, f.Board._grid.row);
    }

    [Fact]
    public void A_scroll_to_the_bottom_with_only_a_rabbit_nothing_can_bring_down_ends_the_level()
    {
        // The last pair (on stones, which may stand over nothing) takes the top row with it; the
        // window sinks to the bottom, where the rabbit sits on its stone in the corner and nothing
        // is left to tap.
        var rows = BoardFixture.Stack(
            ["1 1 . . . . . . .", "9 9 . . . . . . ."],
            BoardFixture.Empty(7),
            ["8 . . . . . . . .", "9 . . . . . . . ."]
        );
        var f = BoardFixture.Start(rows);
        f.Tap(10, 0);

        var (seen, _) = PlayOn(f, 5);

        Assert.Equal("noGroupAtBottom", seen);
    }

    [Fact]
    public void No_loss_is_declared_at_the_bottom_while_the_last_rabbit_is_on_its_way_out()
    {
        // The last rabbit in the bottom row among single tiles, on its way out.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(8),
            ["4 5 . . . . . . .", "2 3 4 5 8 . . . ."]
        );
        var f = BoardFixture.Start(rows);
        f.Board.CheckRabbit();
        // A discarded row's scroll ending now would look at the bottom: no loss while the rabbit goes.
        f.Board.RemoveLine();
        Assert.False(f.Units.GAME_LOSE);

        f.Settle();
        f.Sim.RunSeconds(2);
        Assert.True(f.Units.GAME_WIN);
        Assert.False(f.Units.GAME_LOSE);
    }
}
