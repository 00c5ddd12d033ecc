/*
 * Checks the aids that help a player find and tap groups: the hint, the hover glow and the
 * keyboard focus. Most tests start from the same board, which has just two groups, so the expected
 * tiles are known. They drive it through simulated keys, hovers and taps or by calling the hint
 * methods directly, then read listHelp, HoveredGroup, the tile colours and the move count.
 */
using Pebblegrove.Game;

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
