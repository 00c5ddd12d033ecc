namespace Pebblegrove.Game.Tests.Board;

public class HintAndDesktopTests
{
    // A group of five 1s and a pair of 2s among single tiles.
    private static readonly string[] TwoGroups = BoardFixture.Stack(
        BoardFixture.Empty(7),
        new[] { "1 1 1 3 4 5 6 3 4", "1 4 5 6 2 3 4 5 6", "1 3 4 5 6 4 2 2 5" }
    );

    /// <summary>
    /// The chance of a group follows its size: 5 of the 7 grouped tiles are 1s, so 1400 × 5/7 =
    /// 1000. An even choice between the groups would give about 700, far outside the range. The
    /// deviation is √(1400 × 5/7 × 2/7) ≈ 16.9, and four of them make 68.
    /// </summary>
    [Fact]
    public void The_hint_picks_the_group_of_five_about_five_times_in_seven()
    {
        var f = BoardFixture.Start(TwoGroups, seed: 7);
        var fives = 0;
        const int trials = 1400;
        for (var i = 0; i < trials; i++)
        {
            f.Board.ShowHelpGame();
            var n = f.Board.listHelp.Count;
            Assert.True(n is 5 or 2, $"a hint of {n} tiles");
            if (n == 5)
                fives++;
            f.Board.HideHelpGame();
        }
        // 1000 expected; four standard deviations either way.
        Assert.InRange(fives, 1000 - 68, 1000 + 68);
    }

    [Fact]
    public void The_hint_blinks_until_hidden_and_a_lone_tile_board_has_none()
    {
        var f = BoardFixture.Start(TwoGroups);
        f.Board.ShowHelpGame();
        var tile = f.Board.listHelp[0].GetComponent<TileBlock>()!;
        f.Sim.RunSeconds(0.2);
        Assert.InRange(tile.spriteRender.color.a, 0.2f, 0.3f);
        f.Board.HideHelpGame();
        f.Sim.RunSeconds(0.1);
        Assert.Equal(1f, tile.spriteRender.color.a, 3);
        Assert.Empty(f.Board.listHelp);

        // The slots 1, 2 and 3 appear twice here but never side by side, so there is no group to
        // hint at.
        var lone = BoardFixture.Start(
            BoardFixture.Stack(BoardFixture.Empty(9), new[] { "1 2 3 4 5 6 1 2 3" })
        );
        lone.Board.ShowHelpGame();
        Assert.Empty(lone.Board.listHelp);
    }

    [Fact]
    public void Hovering_lights_a_group_but_not_a_lone_tile()
    {
        var f = BoardFixture.Start(TwoGroups);
        // Cell (0, 7) belongs to the pair of 2s, while (0, 8) is a single 5, so moving there must
        // also put out the old glow.
        f.Sim.Hover(0, 7);
        Assert.Equal(2, f.Board.HoveredGroup.Count);
        Assert.All(f.Board.HoveredGroup, t => Assert.True(t.glow!.enabled));
        f.Sim.Hover(0, 8);
        Assert.Empty(f.Board.HoveredGroup);
        Assert.False(f.At(0, 7)!.glow!.enabled);
    }

    [Fact]
    public void The_keyboard_focus_taps_through_the_same_rules_as_a_click()
    {
        var f = BoardFixture.Start(TwoGroups);
        var moves = f.Units.MOVE;
        // The focus starts at the top of the window in column 4; walk it to (0, 6).
        f.Sim.Key(Key.Down);
        for (var i = 0; i < 9; i++)
            f.Sim.Key(Key.Down);
        f.Sim.Key(Key.Right);
        f.Sim.Key(Key.Right);
        Assert.Equal(new Index(0, 6), f.Board.focus);
        Assert.True(f.Board.focusFrame!.ActiveSelf);
        f.Sim.Key(Key.Enter);
        f.Settle();
        Assert.Equal(moves - 1, f.Units.MOVE);
        Assert.Equal(1, f.CountSound("BlockClick"));

        // A blocked board ignores the key as it ignores a click.
        f.Units.GAME_PAUSE = true;
        // Once the 2s are gone, the 4 above column 6 falls beside the 4 in column 5. Either cell
        // now belongs to a pair, so only the pause keeps Space from spending a move.
        f.Sim.Key(Key.Left);
        f.Sim.Key(Key.Space);
        f.Settle();
        Assert.Equal(moves - 1, f.Units.MOVE);
    }

    /// <summary>Walks the keyboard focus to a cell: the first arrow puts it on the window's top row.</summary>
    private static void FocusOn(BoardFixture f, int row, int col)
    {
        f.Sim.Key(Key.Up);
        while (f.Board.focus.row > row)
            f.Sim.Key(Key.Down);
        while (f.Board.focus.col != col)
            f.Sim.Key(col > f.Board.focus.col ? Key.Right : Key.Left);
        Assert.Equal(new Index(row, col), f.Board.focus);
    }

    // The two lowest rows of a ten-row window (the rest empty), the cell focused and tapped with
    // Enter, and where the frame stands once the board has settled.
    [Theory]
    // The group's cells stay empty: the frame goes to the nearest tile of the row.
    [InlineData("3 4 5 6 2 3 4 . .|3 4 5 6 2 3 4 1 1", 0, 8, 0, 6)]
    // The tile under the cleared one stays; the frame steps down onto it.
    [InlineData(". . . . 1 . . . .|2 3 4 5 1 6 7 2 3", 1, 4, 0, 4)]
    // The columns move left into the cleared column and leave the last one empty.
    [InlineData(". . . . . . . . .|2 3 4 5 1 1 6 . .", 0, 5, 0, 4)]
    // A stone never takes the frame while a tile is left, even one further away.
    [InlineData(". . . . . . . . .|3 . . 9 1 1 . . .", 0, 5, 0, 0)]
    // A focused cell that a falling tile fills keeps the frame.
    [InlineData(". . . . 2 . . . .|3 4 5 6 1 1 4 5 6", 0, 4, 0, 4)]
    public void The_focus_frame_leaves_a_cell_emptied_under_it_for_the_nearest_tile(
        string rows,
        int row,
        int col,
        int wantRow,
        int wantCol
    )
    {
        var f = BoardFixture.Start(BoardFixture.Stack(BoardFixture.Empty(8), rows.Split('|')));
        FocusOn(f, row, col);
        var moves = f.Units.MOVE;

        f.Sim.Key(Key.Enter);
        f.Settle();
        f.Sim.Step();

        Assert.Equal(moves - 1, f.Units.MOVE);
        Assert.Equal(new Index(wantRow, wantCol), f.Board.focus);
        Assert.NotNull(f.At(wantRow, wantCol));
        Assert.True(f.Board.focusFrame!.ActiveSelf);
        Assert.Equal(
            new Vector3(wantCol - 4, wantRow - 4, 0.9f),
            f.Board.focusFrame.transform.localPosition
        );
    }

    [Fact]
    public void A_frame_walked_over_empty_cells_stays_where_it_is_put()
    {
        var f = BoardFixture.Start(TwoGroups);
        f.Sim.Key(Key.Up);
        f.Sim.Key(Key.Down);
        f.Sim.RunSeconds(1);

        Assert.Null(f.At(8, 4));
        Assert.Equal(new Index(8, 4), f.Board.focus);
    }

    [Fact]
    public void H_shows_the_hint_and_the_next_tap_hides_it()
    {
        var f = BoardFixture.Start(TwoGroups);
        f.Sim.Key(Key.H);
        Assert.NotEmpty(f.Board.listHelp);
        // Row 9 is empty on this board, so the hint goes away even when the tap hits no tile.
        f.Tap(9, 0);
        Assert.Empty(f.Board.listHelp);
    }
}
