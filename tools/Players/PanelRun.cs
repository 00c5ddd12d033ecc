using System.Collections.Concurrent;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Players;

/// <summary>A level as the panel plays it: its number, board, budget, file text and goals.</summary>
public sealed record PanelLevel(
    int Level,
    LevelData Data,
    int Moves,
    string Text,
    List<PropertyGoal>? Goals
)
{
    public static PanelLevel Load(string folder, int level)
    {
        var (data, goal, text) = LevelSet.Load(folder, level);
        return new PanelLevel(
            level,
            data,
            LevelFile.MoveBudget(data.Click, level),
            text,
            goal.listTarGet
        );
    }
}

/// <summary>How one panel player fared on one level: each game's ending in seed order, and its rate with moves to spare.</summary>
public sealed record PanelScore(
    Player Player,
    IReadOnlyList<Ending> Endings,
    double Ceiling = double.NaN
)
{
    public int Games => Endings.Count;
    public int Wins => Endings.Count(e => e == Ending.Won);
    public double Rate => Games == 0 ? 0 : (double)Wins / Games;

    public double Share(Ending e) => Games == 0 ? 0 : (double)Endings.Count(x => x == e) / Games;

    /// <summary>A member's games on the model, as they end within <paramref name="budget"/> moves.</summary>
    public static PanelScore Within(Player player, Games games, int budget) =>
        new(
            player,
            Enumerable
                .Range(0, games.Count)
                .Select(g => GameDriver.EndingOf(games.EndingWithin(g, budget)))
                .ToList(),
            games.WinRate(99)
        );
}

/// <summary>
/// Plays every panel player on the held-out seeds of each level: on the model (fast), or through the
/// real game with <see cref="GameDriver"/>.
/// </summary>
public static class PanelRun
{
    /// <summary>The panel's scores on one level, on the model, each member on <paramref name="games"/> held-out seeds.</summary>
    public static List<PanelScore> OnModel(PanelLevel level, int games)
    {
        var seeds = HeldOutSeeds(level.Level, games);
        return Panel
            .Members.Select(m =>
                PanelScore.Within(
                    m.Player,
                    Playouts.Play(level.Data, 99, m.Player, seeds),
                    level.Moves
                )
            )
            .ToList();
    }

    public static int[] HeldOutSeeds(int level, int games) =>
        Enumerable.Range(0, games).Select(g => Seeds.HeldOut(level, g)).ToArray();

    /// <summary>
    /// The panel's scores on one level through the real game, each member on the first
    /// <paramref name="games"/> held-out seeds, how many of those games the model played the same
    /// (the same taps and the same ending), and a line for each game it did not.
    /// </summary>
    public static (List<PanelScore> Scores, int Same, int Played, List<string> Parted) InGame(
        PanelLevel level,
        int games
    )
    {
        var scores = new List<PanelScore>();
        var parted = new ConcurrentBag<(Player, int, string)>();
        int same = 0,
            played = 0;
        foreach (var m in Panel.Members)
        {
            var endings = new Ending[games];
            var agree = new bool[games];
            SideBySide.ForEach(
                Enumerable.Range(0, games),
                g =>
                {
                    var seed = Seeds.HeldOut(level.Level, g);
                    var game = GameDriver.InGame(
                        level.Level,
                        level.Text,
                        level.Goals,
                        m.Player,
                        seed
                    );
                    var model = GameDriver.OnModel(level.Data, level.Moves, m.Player, seed);
                    endings[g] = game.Ending;
                    agree[g] = model.Ending == game.Ending && model.Taps.SequenceEqual(game.Taps);
                    if (!agree[g])
                        parted.Add(
                            (
                                m.Player,
                                g,
                                $"level {level.Level}, {m.Name}, seed {seed}: the game {Say(game)}, the model {Say(model)}"
                            )
                        );
                }
            );
            scores.Add(new PanelScore(m.Player, endings));
            same += agree.Count(a => a);
            played += games;
        }
        var lines = parted.OrderBy(p => p.Item1).ThenBy(p => p.Item2).Select(p => p.Item3).ToList();
        return (scores, same, played, lines);
    }

    private static string Say(PlayedGame g) =>
        $"{g.Ending switch
        {
            Ending.Won => "won",
            Ending.OutOfMoves => "ran out of moves",
            Ending.RabbitPushedOff => "lost a rabbit off the top",
            Ending.StuckAtBottom => "was stuck at the bottom",
            _ => "stalled",
        }} after {g.Taps.Count} taps";

    /// <summary>Every level of a folder on the model, levels side by side.</summary>
    public static Dictionary<int, List<PanelScore>> AllOnModel(
        IReadOnlyList<PanelLevel> levels,
        int games,
        Action<string>? progress = null
    )
    {
        var result = new ConcurrentDictionary<int, List<PanelScore>>();
        Parallel.ForEach(
            levels,
            l =>
            {
                result[l.Level] = OnModel(l, games);
                progress?.Invoke($"level {l.Level} played");
            }
        );
        return new Dictionary<int, List<PanelScore>>(result);
    }

    /// <summary>Each player's rates, level 1 first.</summary>
    public static Dictionary<Player, double[]> RatesByPlayer(
        IReadOnlyDictionary<int, List<PanelScore>> scores
    )
    {
        var levels = scores.Keys.Order().ToList();
        return Panel.Members.ToDictionary(
            m => m.Player,
            m => levels.Select(l => scores[l].First(s => s.Player == m.Player).Rate).ToArray()
        );
    }

    /// <summary>The typical player's rate on each level: the members' rates averaged.</summary>
    public static double[] Typical(IReadOnlyDictionary<Player, double[]> rates)
    {
        var n = rates.Values.First().Length;
        return Enumerable
            .Range(0, n)
            .Select(i => Panel.Typical(rates.ToDictionary(r => r.Key, r => r.Value[i])))
            .ToArray();
    }

    /// <summary>Every fault of the curve, for every member and the typical player, and between members.</summary>
    public static List<string> Faults(IReadOnlyDictionary<Player, double[]> rates)
    {
        var faults = new List<string>();
        foreach (var m in Panel.Members)
            faults.AddRange(Curve.Faults(m, rates[m.Player]));
        faults.AddRange(Curve.Faults("typical", Typical(rates)));
        faults.AddRange(Curve.CrossFaults(rates));
        return faults;
    }
}
