namespace Pebblegrove.Game.Tests.Board;

public class TapTests
{
    // A group of five 1s in the lower left; everything else is single tiles of other slots.
    private static readonly string[] FiveGroup =
    {
        ". . . . . . . . .",
        ". . . . . . . . .",
        ". . . . . . . . .",
        ". . . . . . . . .",
        ". . . . . . . . .",
        "2 3 4 5 6 2 3 4 5",
        "3 4 5 6 2 3 4 5 6",
        "1 1 2 3 4 5 6 2 3",
        "1 4 5 6 2 3 4 5 6",
        "1 1 2 3 4 5 6 2 3",
    };

    [Fact]
    public void A_group_of_five_is_removed_spends_a_move_and_scores_250()
    {
        var f = BoardFixture.Start(FiveGroup);
        var moves = f.Units.MOVE;
        f.TapAndSettle(0, 0);

        Assert.Equal(moves - 1, f.Units.MOVE);
        Assert.Equal(250, f.Hud.scoreNew);
        // The 1s are gone; the tiles above them fell into their place and the rest kept its place.
        Assert.Equal("3 4 2 3 4 5 6 2 3", f.Row(0));
        Assert.Equal("2 4 5 6 2 3 4 5 6", f.Row(1));
        Assert.Equal(1, f.CountSound("BlockClick"));
        Assert.Equal(0, f.CountSound("BlockClickFail"));
    }

    [Theory]
    [InlineData(". . . . . . . . .|1 2 . . . . . . .|2 1 . . . . . . .", 0, 0, true)] // touching only at a corner
    [InlineData(". . . . . . . . .|. . . . . . . . .|1 2 . . . . . . .", 0, 0, true)] // a lone tile
    [InlineData(". . . . . . . . .|. . . . . . . . .|1L 1 . . . . . . .", 0, 0, false)] // a locked tile
    [InlineData(". . . . . . . . .|9 . . . . . . . .|1 1 . . . . . . .", 1, 0, false)] // a stone
    [InlineData(". . . . . . . . .|8 . . . . . . . .|9 1 1 . . . . . .", 1, 0, false)] // a rabbit
    public void A_tap_that_finds_no_group_changes_nothing(
        string bottom,
        int row,
        int col,
        bool failSound
    )
    {
        var rows = BoardFixture.Stack(BoardFixture.Empty(7), bottom.Split('|'));
        var f = BoardFixture.Start(rows);
        var before = f.Rows(9);
        var moves = f.Units.MOVE;
        f.TapAndSettle(row, col);

        Assert.Equal(before, f.Rows(9));
        Assert.Equal(moves, f.Units.MOVE);
        Assert.Equal(failSound ? 1 : 0, f.CountSound("BlockClickFail"));
        Assert.Equal(0, f.CountSound("BlockClick"));
    }

    [Fact]
    public void A_group_stops_at_the_bottom_of_the_play_window()
    {
        // Eleven rows: row 0 lies below the window, and its 1 under the group is not taken.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(1),
            FiveGroup[1..],
            new[] { "1 2 3 4 5 6 2 3 4" }
        );
        rows[0] = "9 9 9 9 9 9 9 9 9"; // keep the top row full so the window does not move
        var f = BoardFixture.Start(rows);
        Assert.Equal(10, f.Board._grid.row);
        var chain = f.Board.GetChain(new Index(1, 0), f.At(1, 0)!.typeBlock);
        Assert.Equal(5, chain.Count);
        Assert.DoesNotContain(new Index(0, 0), chain);
        Assert.Equal(new Index(1, 0), chain[0]);
    }

    [Fact]
    public void Locked_neighbours_are_unlocked_once_with_one_lock_sound()
    {
        // The locked 1 at (1, 1) touches two removed cells; the locked 3 at (0, 2) touches one.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(7),
            new[] { "2 3 4 5 6 2 3 4 5", "1 1L 5 6 2 3 4 5 6", "1 1 3L 4 5 6 2 3 4" }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(0, 0);

        Assert.Equal(1, f.CountSound("BlockLock"));
        // The unlocked 1 stays (it was not part of the group) and falls into the emptied bottom row.
        Assert.False(f.At(0, 1)!.isLock);
        Assert.Equal(1, f.SlotOf(f.At(0, 1)!.typeBlock));
        Assert.False(f.At(0, 2)!.isLock);
        Assert.True(f.At(0, 1)!.childLock is null or { IsDestroyed: true });
    }

    public static TheoryData<string> BlockedStates =>
        new() { "moves", "pause", "win", "lose", "shop" };

    [Theory]
    [MemberData(nameof(BlockedStates))]
    public void Taps_do_nothing_while_play_is_blocked(string state)
    {
        var f = BoardFixture.Start(FiveGroup);
        switch (state)
        {
            case "moves":
                f.Units.MOVE = 0;
                break;
            case "pause":
                f.Units.GAME_PAUSE = true;
                break;
            case "win":
                f.Units.GAME_WIN = true;
                break;
            case "lose":
                f.Units.GAME_LOSE = true;
                break;
            case "shop":
                f.Shop.dialogState = ShopControll.StateShop.SHOP;
                break;
        }
        var before = f.Rows(9);
        f.TapAndSettle(0, 0);
        f.Shop.dialogState = ShopControll.StateShop.NOTHING;
        Assert.Equal(before, f.Rows(9));
        Assert.Equal(0, f.CountSound("BlockClick"));
    }

    [Fact]
    public void Taps_before_the_opening_ends_are_ignored()
    {
        var f = BoardFixture.Start(FiveGroup, runOpening: false);
        f.Sim.RunSeconds(1);
        var before = f.Rows(9);
        f.TapAndSettle(0, 0);
        Assert.Equal(before, f.Rows(9));
    }
}
