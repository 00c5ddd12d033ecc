using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Players;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Tests;

public class CurveTests
{
    private static double[] Aims() => Enumerable.Range(1, Plan.Levels).Select(Plan.Aim).ToArray();

    [Theory]
    [InlineData(new double[] { 1, 2, 3 }, new double[] { 10, 20, 30 }, 1.0)]
    [InlineData(new double[] { 1, 2, 3 }, new double[] { 0.3, 0.2, 0.1 }, -1.0)]
    // Ties share their average rank: (1.5, 1.5, 3) against (1, 2, 3).
    [InlineData(new double[] { 1, 1, 2 }, new double[] { 1, 2, 3 }, 0.8660254)]
    // Only the order counts, not the values.
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 0.1, 0.11, 0.9, 0.91 }, 1.0)]
    public void Rank_correlation_compares_orders(double[] a, double[] b, double rho)
    {
        Assert.Equal(rho, Curve.RankCorrelation(a, b), 6);
    }

    [Theory]
    [InlineData(new double[] { 1, 2, 3 }, new double[] { 2, 4, 6 }, 1.0)]
    // Values count, not only their order (the same lists rank alike at 1.0).
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 0.1, 0.11, 0.9, 0.91 }, 0.8999)]
    // A list that never varies follows nothing.
    [InlineData(new double[] { 1, 1, 1 }, new double[] { 1, 2, 3 }, 0.0)]
    public void Correlation_follows_the_values(double[] a, double[] b, double r)
    {
        Assert.Equal(r, Curve.Correlation(a, b), 4);
    }

    [Fact]
    public void The_aims_themselves_draw_the_curve_the_plan_asks_for()
    {
        Assert.Empty(Curve.Faults("aims", Aims()));
    }

    // The levels a case below bends: a rest, a boss, and two plain neighbours.
    private static int Rest() => Plan.Entries.First(e => e.Role == Role.Rest).Level;

    private static int Boss() => Plan.Entries.First(e => e.Role == Role.Boss).Level;

    [Theory]
    [InlineData("rest", "is not easier than level")]
    [InlineData("boss", "is not harder than level")]
    [InlineData("step", "more than 30 points apart")]
    [InlineData("upside down", "rank the levels with the aims at")]
    public void A_player_whose_rates_bend_the_curve_is_told_how(string bend, string fault)
    {
        var rates = Aims();
        switch (bend)
        {
            case "rest":
                rates[Rest() - 1] = rates[Rest() - 2];
                break;
            case "boss":
                rates[Boss() - 1] = rates[Boss()];
                break;
            case "step":
                // Levels 1 and 2 are plain teaching levels, neither a boss.
                rates[1] = rates[0] - 0.35;
                break;
            default:
                rates = rates.Select(r => 1 - r).ToArray();
                break;
        }
        Assert.Contains(
            Curve.Faults("someone", rates),
            f => f.Contains(fault) && f.StartsWith("someone")
        );
    }

    [Fact]
    public void The_opening_must_stay_open_to_rabbit_first_play_and_tapping_must_not_beat_the_rabbit_aware()
    {
        var rates = Panel.Members.ToDictionary(m => m.Player, _ => Aims());
        Assert.Empty(Curve.CrossFaults(rates));
        rates[Player.RabbitFirst] = (double[])rates[Player.RabbitFirst].Clone();
        rates[Player.RabbitFirst][4] = 0.5;
        // The steady player wins a level always or never: one opening it never wins is a fault.
        rates[Player.Steady] = (double[])rates[Player.Steady].Clone();
        rates[Player.Steady][3] = 0;
        rates[Player.Greedy] = (double[])rates[Player.Greedy].Clone();
        rates[Player.Greedy][29] = rates[Player.Careful][29] + 0.35;
        // Before level 13 tapping may lead: the opening's lessons are plain enough for it.
        rates[Player.Greedy][8] = rates[Player.Careful][8] + 0.35;
        var faults = Curve.CrossFaults(rates);
        Assert.Contains(faults, f => f.StartsWith("rabbit-first wins level 5 50 %"));
        Assert.Contains(faults, f => f.StartsWith("steady wins level 4 0 %"));
        Assert.Contains(faults, f => f.StartsWith("level 30: the largest-group tapper"));
        Assert.DoesNotContain(faults, f => f.StartsWith("level 9:"));
    }
}
