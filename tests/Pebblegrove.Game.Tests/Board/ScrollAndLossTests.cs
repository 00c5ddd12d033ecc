namespace Pebblegrove.Game.Tests.Board;

public class ScrollAndLossTests
{
    // Ten full rows of a checker of 2s and 3s (no group) under the rows given.
    private static string[] Over(params string[] top)
    {
        var body = Enumerable
            .Range(0, 10)
            .Select(r => r % 2 == 0 ? "2 3 2 3 2 3 2 3 2" : "3 2 3 2 3 2 3 2 3");
        return top.Concat(body).ToArray();
    }

    [Fact]
    public void Empty_and_stone_only_top_rows_scroll_away()
    {
        // Row 12 holds the tapped pair; rows 11 and 10 hold only stones.
        var f = BoardFixture.Start(
            Over("1 1 . . . . . . .", "9 9 . . . . . . 9", "9 . . . . 9 . . ."),
            click: 30
        );
        Assert.Equal(12, f.Board._grid.row);
        var y0 = f.Board.yGrid;
        f.TapAndSettle(12, 0);
        // Three rows left the window, and the board scrolled up by as much.
        Assert.Equal(9, f.Board._grid.row);
        Assert.Equal(y0 + 3 * 0.69f, f.Board.yGrid, 3);
        Assert.Equal(f.Board.yGrid, f.Board.gridContainer.transform.localPosition.Y, 3);
        Assert.Equal(1, f.Board.count);
        // The stones stay behind above the window.
        Assert.Equal(TileBlock.TypeBlock.OBSTACLE, f.At(11, 8)!.typeBlock);
    }

    [Fact]
    public void Two_rows_dropped_in_one_call_scroll_longer_and_push_back_the_row_discard()
    {
        var f = BoardFixture.Start(
            Over(". . . . . . . . .", ". . . . . . . . ."),
            runOpening: true
        );
        var container = f.Board.gridContainer.transform;
        var start = f.Sim.Time;
        f.Board.MoveUpGrid();
        Assert.Equal(9, f.Board._grid.row);
        Assert.Equal(3, f.Board.count);
        // Both scrolls wait 0.4 s; the longer (0.7 s) one ends 1.1 s after the call and puts the board at rest.
        f.Sim.RunSeconds(1.05);
        Assert.True(container.IsTweening());
        f.Sim.RunSeconds(0.1);
        Assert.False(container.IsTweening());
        Assert.Equal(1, f.Board.count);
        Assert.True(f.Sim.Time - start >= 1.1 - 1e-3);
    }

    [Fact]
    public void With_no_group_in_the_window_rows_are_discarded_until_the_bottom_is_reached()
    {
        // Eleven rows of checker: the window (rows 1 to 10) has no group, so row 10 flies off and the window sinks.
        var f = BoardFixture.Start(Over("3 2 3 2 3 2 3 2 3"));
        Assert.Equal(10, f.Board._grid.row);
        f.Board.RemoveLine();
        Assert.Equal(9, f.Board._grid.row);
        Assert.Equal("Effect", f.At(10, 0)!.spriteRender.sortingLayerName);
        Assert.False(f.Units.GAME_LOSE);
        f.Settle();
        Assert.Null(f.At(10, 0));
        // At the bottom there is still no group among the colour tiles: that is a loss, with no video offer.
        Assert.True(f.Units.GAME_LOSE);
        Assert.False(f.Units.GAME_LOSE_REWATCH);
    }

    [Fact]
    public void A_discarded_row_with_two_rabbits_loses_once_and_stops_the_scroll()
    {
        var f = BoardFixture.Start(Over("8 . . 8 . . . . .", "3 2 3 2 3 2 3 2 3"));
        Assert.Equal(11, f.Board._grid.row);
        // The window (rows 2 to 11) has no group; the rabbits' row is the first to go.
        f.Board.RemoveLine();
        Assert.True(f.Units.GAME_LOSE);
        Assert.False(f.Units.GAME_LOSE_REWATCH);
        Assert.Equal(10, f.Board._grid.row);
        f.Settle();
        Assert.Equal(10, f.Board._grid.row);
        Assert.Null(f.At(11, 0));
    }

    [Fact]
    public void At_the_bottom_with_colour_tiles_but_no_group_the_level_is_lost()
    {
        var f = BoardFixture.Start(Over());
        Assert.Equal(9, f.Board._grid.row);
        f.Board.RemoveLine();
        Assert.True(f.Units.GAME_LOSE);
        Assert.False(f.Units.GAME_LOSE_REWATCH);
    }

    [Fact]
    public void At_the_bottom_with_nothing_left_to_tap_nothing_is_declared()
    {
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(8),
            new[] { ". . . . . . . . .", "9 . 9 . . . . . 9" }
        );
        var f = BoardFixture.Start(rows);
        f.Board.RemoveLine();
        Assert.True(f.Board.NoObject);
        Assert.False(f.Units.GAME_LOSE);
    }

    [Fact]
    public void A_tap_that_leaves_the_bottom_window_without_a_group_loses_after_the_shift()
    {
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(8),
            new[] { "4 . . . . . . . .", "1 1 2 3 4 5 6 2 3" }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(0, 0);
        Assert.True(f.Units.GAME_LOSE);
        Assert.False(f.Units.GAME_LOSE_REWATCH);
    }

    [Theory]
    // The rabbit's row goes in the frame the moves run out, while the offer is still on its way in.
    [InlineData(new[] { "8 1 1 . . . . . .", "3 2 3 2 3 2 3 2 3" }, 1, 11)]
    // An emptied top row scrolls away first, so the rabbit's row goes once the offer is fully open.
    [InlineData(new[] { "1 1 . . . . . . .", "8 2 3 2 3 2 3 2 3" }, 0, 10)]
    public void Out_of_moves_and_a_rabbit_lost_in_the_same_settle_offers_no_video_and_shows_the_loss(
        string[] top,
        int tapColumn,
        int rabbitRow
    )
    {
        // The last move clears the pair; the window then has no group, so the rabbit's row is discarded.
        var f = BoardFixture.Start(Over(top));
        ServicesSim.Start(f.Engine, "ok", out _);
        f.Sim.RunSeconds(3);
        Assert.True(f.GameRun.Services.lib!.gmAdsController!.IsLoadedVideo());
        f.Units.MOVE = 1;

        Assert.Equal(TileBlock.TypeBlock.RABBIT, f.At(rabbitRow, 0)!.typeBlock);
        f.TapAndSettle(11, tapColumn);
        var popup = f.Popups;
        f.Sim.RunSeconds(3);

        Assert.Null(f.At(rabbitRow, 0));
        Assert.True(f.Units.GAME_LOSE);
        Assert.False(f.Units.GAME_LOSE_REWATCH);
        Assert.False(popup.rtWatchVideo!.gameObject.ActiveSelf);
        Assert.Equal(PopupGame.ShowPopup.Popup_Lose, popup.showPopup);
        Assert.True(popup.popupLose!.ActiveSelf);
    }
}
