using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Players;

/// <summary>One member of the panel of stand-ins that measures the levels.</summary>
/// <param name="Name">The short name the reports use.</param>
/// <param name="Person">Who this player stands for, in a line.</param>
/// <param name="Fitted">
/// Whether the typical player, and so the move budgets, are made of this member's games. A member
/// that is not fitted is a judge only: every check of the curve holds for it too.
/// </param>
public sealed record PanelMember(Player Player, string Name, string Person, bool Fitted = true);

/// <summary>
/// The players a level is measured with: from a careless tapper to one that looks two taps ahead.
/// No single one of them is a person; a person plays now like one, now like another, so the move
/// budgets are fitted to the typical player, the panel's average (<see cref="Typical"/>), and every
/// member must see the same curve.
/// </summary>
public static class Panel
{
    public static readonly IReadOnlyList<PanelMember> Members =
    [
        new(
            Player.Careless,
            "careless",
            "taps whatever pair catches the eye, small ones as often as not; looks at no rabbit"
        ),
        new(
            Player.Greedy,
            "largest",
            "always taps the largest group on show, for the points; never looks at the rabbits"
        ),
        new(
            Player.RabbitFirst,
            "rabbit-first",
            "digs under the lowest rabbit first, breaking the locks in its way and clearing beside a rabbit held up by a stone; taps the largest group when no rabbit can be helped, and one tap in ten in haste"
        ),
        new(
            Player.Casual,
            "casual",
            "weighs each group by eye (tiles under the rabbits, locks on their way, its size) without trying it, picks among the good ones with a wavering hand, and one tap in seven is a slip"
        ),
        new(
            Player.Careful,
            "careful",
            "tries each group in its head and takes the one that brings the rabbits furthest while keeping groups to play; slips one tap in five"
        ),
        new(
            Player.Lookahead,
            "lookahead",
            "looks two taps ahead, weighing each board by how low the rabbits and the window stand; one tap in four it slips and takes its second thought"
        ),
        new(
            Player.Steady,
            "steady",
            "taps the largest group with a tile under a rabbit, else the largest group, and never slips: a board always gets the same tap, so it wins a level on every colour seed or on none",
            Fitted: false
        ),
    ];

    /// <summary>The members whose games make the typical player.</summary>
    public static readonly IReadOnlyList<PanelMember> Fitted = [.. Members.Where(m => m.Fitted)];

    public static PanelMember Of(Player player) => Members.First(m => m.Player == player);

    /// <summary>The typical player's win rate: the fitted members' rates, averaged.</summary>
    public static double Typical(IReadOnlyDictionary<Player, double> rates)
    {
        var of = Fitted
            .Where(m => rates.ContainsKey(m.Player))
            .Select(m => rates[m.Player])
            .ToList();
        return of.Count == 0 ? 0 : of.Average();
    }
}
