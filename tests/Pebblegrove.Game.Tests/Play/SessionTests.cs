using Pebblegrove.Game.Tests.Board;

namespace Pebblegrove.Game.Tests.Play;

/// <summary>What one level holds lives as long as its play scene; what the run holds carries on.</summary>
public class SessionTests
{
    private static readonly string[] Small = BoardFixture.Stack(
        BoardFixture.Empty(7),
        new[] { "7 7 . . . . . . .", "1 2 3 . 5 5 . . .", "2 3 4 . 6 6 . . ." }
    );

    [Fact]
    public void A_replayed_level_starts_from_a_session_of_its_own_and_the_run_keeps_its_choice()
    {
        var f = BoardFixture.Start(Small);
        var first = f.Session;
        var budget = f.Units.MOVE;
        f.Tap(2, 0);
        f.Settle();
        f.Units.GAME_PAUSE = true;
        f.Units.BOOSTER_SELECTED = Units.TypeBooster.BOMB;
        f.Shop.dialogState = ShopControll.StateShop.NOTIFY;
        f.Session.Bought.Set(Units.TypeBooster.COLUMN, 2);
        f.Choice.countRate = 2;

        f.Popups.Btn_Replay();
        var end = f.Sim.Time + 5;
        while (f.GameRun.Play == first && f.Sim.Time < end)
            f.Sim.Step();
        Assert.True(f.Sim.WaitForStart());

        var next = f.Session;
        Assert.NotSame(first, next);
        Assert.NotSame(first.Board, next.Board);
        Assert.False(first.Board.IsAlive);
        // Nothing of the last level's flags, moves or shop comes along...
        Assert.False(next.Units.GAME_PAUSE);
        Assert.Equal(Units.TypeBooster.HAMMER, next.Units.BOOSTER_SELECTED);
        Assert.Equal(budget, next.Units.MOVE);
        Assert.Equal(budget - 1, first.Units.MOVE);
        Assert.Equal(ShopControll.StateShop.NOTHING, next.Shop.dialogState);
        Assert.Equal(0, next.Hud.scoreNew);
        // ...while what is stored and what the run keeps do.
        Assert.Equal(2, next.Bought.Count(Units.TypeBooster.COLUMN));
        Assert.Equal(2, f.Choice.countRate);
        Assert.Same(first.Pools, next.Pools);
        Assert.Same(first.Sound, next.Sound);
    }
}
