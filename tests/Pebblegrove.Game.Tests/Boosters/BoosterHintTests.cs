/*
 * Runs simulated levels to check when the booster hint appears, what it points at and when it
 * leaves. The tests set the bar's fill directly or raise it with a tap, step the simulation so the
 * hint can react, then read the live component. The once-only rule rests on a stored preference,
 * which one test reads back and another sets beforehand.
 */
using Pebblegrove.Game.Tests.Board;

namespace Pebblegrove.Game.Tests.Boosters;

/// <summary>The once-only bubble that tells a new player to drag a booster onto a tile.</summary>
public class BoosterHintTests
{
    private static readonly string[] Small = BoardFixture.Stack(
        BoardFixture.Empty(7),
        new[] { "7 7 . . . . . . .", "1 2 3 . 5 5 . . .", "2 3 4 . 6 6 . . ." }
    );

    private static ControllerBooster Bar(BoardFixture f) => f.Bar;

    private static BoosterHint Hint(BoardFixture f) =>
        f.Engine.AllComponents.OfType<BoosterHint>().Single(h => h.IsAlive);

    [Fact]
    public void The_first_tap_that_brings_the_bar_to_a_cost_points_at_that_booster_once()
    {
        var f = BoardFixture.Start(Small);
        var hint = Hint(f);
        Bar(f).SetFill(0.24f);
        f.Sim.Step();
        Assert.False(hint.IsShowing);

        // 0.24 + 2/150 is about 0.253: over the hammer's cost of 0.25 but under the column's 0.35,
        // so only the hammer qualifies.
        f.Tap(2, 0); // two tiles: the bar passes the hammer's quarter
        f.Sim.Step();

        Assert.True(hint.IsShowing);
        Assert.Equal(Units.TypeBooster.HAMMER, hint.pointsAt);
        Assert.Equal("Drag the hammer onto a tile!", hint.words!.text);
        Assert.Equal(1, f.Engine.Prefs.GetInt(PrefKeys.BoosterHint));
        // the tail stands over the hammer's icon, the bubble inside the screen
        var icon = BoosterSim.IconOf(f.Engine, Units.TypeBooster.HAMMER)!;
        // The tail's position is relative to the bubble, so the two are added before comparing
        // with the icon.
        var tailX = hint.bubble!.anchoredPosition.X + hint.tail!.anchoredPosition.X;
        Assert.Equal(icon.GetComponent<RectTransform>()!.anchoredPosition.X, tailX, 1);
        Assert.InRange(
            Math.Abs(hint.bubble.anchoredPosition.X) + hint.bubble.sizeDelta.X / 2,
            0,
            360
        );

        // picking a booster up sends it away, and it does not come back
        Assert.Null(BoosterSim.Drag(f.Sim, Units.TypeBooster.HAMMER, 1, 1));
        f.Sim.Step();
        Assert.False(hint.IsShowing);
        f.Settle();
        // Emptying the bar first makes the refill cross the costs from below again, the very
        // change that showed the hint before.
        Bar(f).SetFill(0f);
        f.Sim.Step();
        Bar(f).SetFill(0.6f);
        f.Sim.RunSeconds(1);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void A_bar_that_jumps_past_several_costs_points_at_the_dearest_it_holds_and_leaves_by_itself()
    {
        var f = BoardFixture.Start(Small);
        var hint = Hint(f);

        // Half a bar covers the hammer (0.25), the column (0.35) and the bomb (0.45), but not the
        // special colour.
        Bar(f).SetFill(0.5f);
        f.Sim.Step();

        Assert.Equal(Units.TypeBooster.BOMB, hint.pointsAt);
        f.Sim.RunSeconds(BoosterHint.ShowSeconds + 0.1);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void Once_stored_it_never_shows_again()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.BoosterHint, 1);
        var f = BoardFixture.Start(Small, prefs: prefs);

        Bar(f).SetFill(0.6f);
        f.Sim.RunSeconds(1);

        Assert.False(Hint(f).IsShowing);
        // A null target shows that no booster was ever picked, not that a bubble came and went
        // within the second.
        Assert.Null(Hint(f).pointsAt);
    }
}
