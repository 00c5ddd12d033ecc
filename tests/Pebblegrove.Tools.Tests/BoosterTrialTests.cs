using Pebblegrove.Tools.Generating;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Tests;

public class BoosterTrialTests
{
    // A rabbit in column 1 over five tiles down to the bottom row; one in column 6 over four tiles
    // and a stone. Row 2 is given by each case.
    private static readonly string[] Rows =
    [
        "121212121",
        "212121212",
        "121212R21",
        "212121212",
        "1R1212121",
        "212121212",
        "121212121",
        "",
        "212121212",
        "121212121",
    ];

    [Theory]
    // The first rabbit would land on the bottom row and be freed: it goes first.
    [InlineData("121212#21", 4, 1, 15)]
    // A lock three rows under the first rabbit only breaks, and holds it: the second falls further.
    [InlineData("1a1212#21", 6, 6, 4)]
    public void The_column_booster_goes_under_the_rabbit_it_brings_furthest_down(
        string row2,
        int row,
        int col,
        int fall
    )
    {
        var rows = (string[])Rows.Clone();
        rows[7] = row2;
        Assert.Equal((row, col, fall), BoosterTrial.Drop(BoardText.Board(5, rows)));
    }

    [Fact]
    public void A_rabbit_on_a_lock_or_a_stone_gives_the_column_booster_nothing_to_do()
    {
        var rows = (string[])Rows.Clone();
        rows[7] = "121212#21";
        rows[5] = "2b2121212"; // right under the first rabbit
        rows[3] = "212121#12"; // right under the second
        Assert.Null(BoosterTrial.Drop(BoardText.Board(5, rows)));
    }

    [Fact]
    public void The_booster_level_is_won_clearly_more_often_with_boosters_and_the_bar_pays_for_them()
    {
        var shipped = new TextResources();
        GameResources.Install(shipped);
        var level = Plan.Entries.Single(e => e.Lesson == "boosters").Level;
        var text = shipped.Load(level.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        var goals = GoalTable.Parse(shipped.Load(GoalTable.ResourceName)!)[level - 1].listTarGet;
        const int games = 40;
        var with = BoosterTrial.Play(level, text, goals, true, games, level);
        var without = BoosterTrial.Play(level, text, goals, false, games, level);
        Assert.True(
            with.Rate - without.Rate >= Generator.BoosterGain,
            $"with boosters {with.Wins} of {games}, without {without.Wins}"
        );
        Assert.True(with.FilledRate >= 0.5, $"the bar paid for a booster in {with.Filled} games");
        Assert.InRange(with.Boosters, 1, games * 3);
        Assert.Equal(0, without.Boosters);
    }
}
