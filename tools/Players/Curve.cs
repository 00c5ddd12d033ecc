using System.Globalization;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Players;

/// <summary>
/// What the difficulty curve must hold for every player of the panel, each on its own win rates:
/// the levels rank as the plan's aims rank them, every rest is easier and every boss harder than
/// both neighbours, and neighbours (bosses aside) are never far apart. Two more tie players
/// together: the first twelve levels stay open to the rabbit-first player, and after them tapping the
/// largest group never beats playing for the rabbits by much.
/// </summary>
public static class Curve
{
    public const double LeastRankCorrelation = 0.7;
    public const double MostStep = 0.30;
    public const double RabbitFirstFloor = 0.60;
    public const int OpeningLevels = 12;
    public const double MostLargestLead = 0.30;

    /// <summary>The players that play for the rabbits, whom a thoughtless tapper must not beat.</summary>
    public static readonly IReadOnlyList<Player> RabbitAware =
    [
        Player.RabbitFirst,
        Player.Casual,
        Player.Careful,
        Player.Lookahead,
        Player.Steady,
    ];

    /// <summary>The players the first levels stay open to.</summary>
    public static readonly IReadOnlyList<Player> RabbitFirstPlayers =
    [
        Player.RabbitFirst,
        Player.Steady,
    ];

    /// <summary>Spearman's rank correlation, ties given their average rank.</summary>
    public static double RankCorrelation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        if (a.Count != b.Count || a.Count < 2)
            throw new ArgumentException("two lists of the same length, two or more long");
        return Correlation(Ranks(a), Ranks(b));
    }

    /// <summary>Pearson's correlation of two lists of the same length; 0 when either never varies.</summary>
    public static double Correlation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        if (a.Count != b.Count || a.Count < 2)
            throw new ArgumentException("two lists of the same length, two or more long");
        var ma = a.Average();
        var mb = b.Average();
        double sab = 0,
            saa = 0,
            sbb = 0;
        for (var i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        return saa == 0 || sbb == 0 ? 0 : sab / Math.Sqrt(saa * sbb);
    }

    private static double[] Ranks(IReadOnlyList<double> v)
    {
        var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Count];
        for (var i = 0; i < order.Length; )
        {
            var j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]])
                j++;
            var rank = (i + j) / 2.0 + 1;
            for (var k = i; k <= j; k++)
                ranks[order[k]] = rank;
            i = j + 1;
        }
        return ranks;
    }

    /// <summary>
    /// What a member's rates break. A member that is not fitted never slips and wins a level always
    /// or never: its rates fall in two heaps, so they cannot rank the levels finely (losing exactly
    /// the bosses ranks them at 0.57), every step between a level won and one lost is the whole
    /// hundred, and a rest cannot be easier than a neighbour it also wins. What it can see, and is
    /// held to, is the bosses: each one lost and both its neighbours won.
    /// </summary>
    public static List<string> Faults(PanelMember member, IReadOnlyList<double> rates) =>
        member.Fitted
            ? Faults(member.Name, rates)
            : Faults(member.Name, rates).Where(f => f.StartsWith($"{member.Name}: boss")).ToList();

    /// <summary>
    /// Everything one player's rates break, as sentences; <paramref name="rates"/>[i] is level
    /// i + 1's. Empty when the player sees the curve the plan draws.
    /// </summary>
    public static List<string> Faults(string player, IReadOnlyList<double> rates)
    {
        var faults = new List<string>();
        var ic = CultureInfo.InvariantCulture;
        var aims = Enumerable.Range(1, rates.Count).Select(Plan.Aim).ToList();
        var rho = RankCorrelation(aims, rates);
        if (rho < LeastRankCorrelation)
            faults.Add(
                string.Create(
                    ic,
                    $"{player}: its rates rank the levels with the aims at {rho:0.00}, under {LeastRankCorrelation:0.0}"
                )
            );
        for (var i = 0; i < rates.Count; i++)
        {
            var role = Plan.For(i + 1).Role;
            if (role is not (Role.Rest or Role.Boss))
                continue;
            foreach (var j in new[] { i - 1, i + 1 })
            {
                if (j < 0 || j >= rates.Count)
                    continue;
                var ok = role == Role.Rest ? rates[i] > rates[j] : rates[i] < rates[j];
                if (!ok)
                    faults.Add(
                        string.Create(
                            ic,
                            $"{player}: {(role == Role.Rest ? "rest" : "boss")} {i + 1} ({rates[i]:P0}) is not {(role == Role.Rest ? "easier" : "harder")} than level {j + 1} ({rates[j]:P0})"
                        )
                    );
            }
        }
        for (var i = 1; i < rates.Count; i++)
        {
            if (Plan.For(i).Role == Role.Boss || Plan.For(i + 1).Role == Role.Boss)
                continue;
            if (Math.Abs(rates[i] - rates[i - 1]) > MostStep + 1e-9)
                faults.Add(
                    string.Create(
                        ic,
                        $"{player}: levels {i} and {i + 1} are {rates[i - 1]:P0} and {rates[i]:P0}, more than {MostStep * 100:0} points apart"
                    )
                );
        }
        return faults;
    }

    /// <summary>The faults between players: the opening for the rabbit-first player, the largest-group tapper against rabbit-aware play.</summary>
    public static List<string> CrossFaults(IReadOnlyDictionary<Player, double[]> rates)
    {
        var faults = new List<string>();
        var ic = CultureInfo.InvariantCulture;
        foreach (var p in RabbitFirstPlayers)
        {
            if (!rates.TryGetValue(p, out var first))
                continue;
            for (var i = 0; i < Math.Min(OpeningLevels, first.Length); i++)
                if (first[i] < RabbitFirstFloor)
                    faults.Add(
                        string.Create(
                            ic,
                            $"{Panel.Of(p).Name} wins level {i + 1} {first[i]:P0}, under {RabbitFirstFloor:P0}"
                        )
                    );
        }
        if (rates.TryGetValue(Player.Greedy, out var largest))
            foreach (var p in RabbitAware)
            {
                if (!rates.TryGetValue(p, out var aware))
                    continue;
                for (var i = OpeningLevels; i < Math.Min(largest.Length, aware.Length); i++)
                    if (largest[i] - aware[i] > MostLargestLead + 1e-9)
                        faults.Add(
                            string.Create(
                                ic,
                                $"level {i + 1}: the largest-group tapper wins {largest[i]:P0}, {Panel.Of(p).Name} {aware[i]:P0}"
                            )
                        );
            }
        return faults;
    }
}
