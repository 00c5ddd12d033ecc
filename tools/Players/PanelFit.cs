using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Players;

/// <summary>
/// The panel's games on a board for fitting its move budget: every member plays the fitting seeds
/// with moves to spare, and since no member looks at the moves left, a game won in k moves is won
/// under any budget of k or more; one set of games prices every budget.
/// </summary>
public sealed class PanelFit
{
    private readonly Dictionary<Player, Games> games;

    private PanelFit(Dictionary<Player, Games> games) => this.games = games;

    /// <summary>A fit from games already played (each member's games, at moves to spare).</summary>
    public static PanelFit Of(Dictionary<Player, Games> games) => new(games);

    public static PanelFit Play(LevelData open, int recipeSeed, int games)
    {
        var seeds = Enumerable.Range(0, games).Select(g => Seeds.Fitting(recipeSeed, g)).ToArray();
        return new PanelFit(
            Panel.Members.ToDictionary(m => m.Player, m => Playouts.Play(open, 99, m.Player, seeds))
        );
    }

    public Games Of(Player p) => games[p];

    /// <summary>The games of two fits taken together.</summary>
    public static PanelFit Merge(PanelFit a, PanelFit b) =>
        new(
            a.games.ToDictionary(
                g => g.Key,
                g =>
                {
                    var o = b.games[g.Key];
                    return new Games(
                        [.. g.Value.MovesToWin, .. o.MovesToWin],
                        [.. g.Value.Endings, .. o.Endings],
                        [.. g.Value.Taps, .. o.Taps]
                    );
                }
            )
        );

    /// <summary>Each member's rate within <paramref name="budget"/> moves.</summary>
    public Dictionary<Player, double> Rates(int budget) =>
        games.ToDictionary(g => g.Key, g => g.Value.WinRate(budget));

    public double Typical(int budget) => Panel.Typical(Rates(budget));

    /// <summary>Each member's rate with moves to spare: what the board itself lets that player win.</summary>
    public Dictionary<Player, double> Ceilings() => Rates(99);

    /// <summary>The share of the careless and largest-group players' games that lost a rabbit off the top.</summary>
    public double PushedOff =>
        (games[Player.Careless].PushedOff + games[Player.Greedy].PushedOff) / 2;

    /// <summary>
    /// The budget, from <paramref name="least"/> (the solver's line, and never under the game's ten)
    /// up to 99, that brings the typical player nearest <paramref name="aim"/>; the smaller on a tie.
    /// </summary>
    public int Budget(int least, double aim)
    {
        least = Math.Clamp(least, 10, 99);
        var best = least;
        var bestGap = double.MaxValue;
        for (var b = least; b <= 99; b++)
        {
            var gap = Math.Abs(Typical(b) - aim);
            if (gap < bestGap - 1e-9)
            {
                best = b;
                bestGap = gap;
            }
        }
        return best;
    }
}
