using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Players;

/// <summary>One member of the panel of stand-ins that measures the levels.</summary>
/// <param name="Name">The short name the reports use.</param>
/// <param name="Person">Who this player stands for, in a line.</param>
public sealed record PanelMember(Player Player, string Name, string Person);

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
    ];

    public static PanelMember Of(Player player) => Members.First(m => m.Player == player);

    /// <summary>The typical player's win rate: the panel's members' rates, averaged.</summary>
    public static double Typical(IReadOnlyList<double> rates) =>
        rates.Count == 0 ? 0 : rates.Average();
}
