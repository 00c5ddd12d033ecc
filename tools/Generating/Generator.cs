using System.Collections.Concurrent;
using System.Globalization;
using Pebblegrove.Game;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Generating;

public sealed record GeneratedLevel(
    int Level,
    int RecipeSeed,
    LevelData Data,
    Goal Goal,
    string Text,
    LevelStats Stats
);

/// <summary>
/// Makes the 64 levels: for each, boards are drawn from its recipe until the solver wins a few of them;
/// each board's move budget is the one that brings the greedy player nearest the curve's aim (never
/// less than the solver's line plus the recipe's slack); among the boards the random player cannot
/// win by luck, the one closest to the aim is kept, and only after its line has won in the real game.
/// </summary>
public static class Generator
{
    public const int ColourSeed = 1;
    private const int Attempts = 12;
    private const int Wanted = 6;
    private const int MaxAttempts = 60;

    /// <summary>
    /// The greedy player's aim: nearly every game won on the first levels, falling steadily to about one
    /// in ten by the last, with an easier level every fifth so a run of hard ones gets a rest.
    /// </summary>
    public static double GreedyAim(int level)
    {
        if (level <= 4)
            return 1.0;
        var t = (level - 1) / (double)(Curve.Levels - 1);
        var aim = 0.10 + 0.90 * Math.Pow(1 - t, 1.3);
        if (level % 5 == 0)
            aim += 0.08;
        return Math.Clamp(aim, 0.0, 1.0);
    }

    /// <summary>How often tapping at random may win: freely on the first levels, almost never later.</summary>
    public static double RandomCap(int level) =>
        level <= 3 ? 1.0
        : level <= 6 ? 0.6
        : level <= 12 ? 0.25
        : level <= 20 ? 0.10
        : level <= 30 ? 0.05
        : 0.03;

    /// <summary>Most moves a budget may give beyond the solver's line and the recipe's least slack.</summary>
    private const int MaxExtra = 30;

    /// <summary>
    /// The move budget for a board, from <paramref name="least"/> (the solver's line plus the recipe's
    /// slack) up to <see cref="MaxExtra"/> more: the one that brings the greedy player nearest
    /// <paramref name="aim"/> while the random player stays within <paramref name="cap"/>, the smaller
    /// on a tie. Null when even the least budget lets random tapping win too often.
    /// </summary>
    public static int? Budget(int least, double aim, double cap, int[] greedyWins, int[] randomWins)
    {
        least = Math.Clamp(least, 10, 99);
        var most = Math.Min(99, least + MaxExtra);
        int? best = null;
        var bestGap = double.MaxValue;
        for (var b = least; b <= most; b++)
        {
            // Both rates only grow with the budget, so past the random cap nothing better comes.
            if (Playouts.WinRateWithin(randomWins, b) > cap)
                break;
            var gap = Math.Abs(Playouts.WinRateWithin(greedyWins, b) - aim);
            if (gap < bestGap - 1e-9)
            {
                best = b;
                bestGap = gap;
            }
        }
        return best;
    }

    public static List<GeneratedLevel> Generate(
        int seed,
        Action<string>? log = null,
        int games = LevelCheck.DefaultGames,
        IEnumerable<int>? only = null
    )
    {
        var levels = (only ?? Enumerable.Range(1, Curve.Levels)).ToList();
        var candidates = new ConcurrentDictionary<int, List<GeneratedLevel>>();
        Parallel.ForEach(levels, level => candidates[level] = Candidates(level, seed, games));

        // Each replay has an engine of its own, so the levels are replayed side by side; what each
        // one found is told in level order.
        var picks = new ConcurrentDictionary<int, (GeneratedLevel? pick, List<string> said)>();
        Parallel.ForEach(
            levels,
            level => picks[level] = Pick(level, candidates[level], explain: log != null)
        );
        var chosen = new List<GeneratedLevel>();
        foreach (var level in levels)
        {
            var (pick, said) = picks[level];
            foreach (var line in said)
                log?.Invoke(line);
            if (pick == null)
                throw new InvalidOperationException(
                    $"Level {level}: no board of its recipe was won both by the solver and in the game (seed {seed})."
                );
            var s = pick.Stats;
            log?.Invoke(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"level {level}: {s.Rows} rows, {s.Rabbits} rabbits, {s.Moves} moves, solver {s.Taps.Count}, greedy {s.Greedy:P0}, random {s.Random:P0}"
                )
            );
            chosen.Add(pick);
        }
        return chosen;
    }

    /// <summary>
    /// The first of a level's boards that the game wins too, replaying the solver's line; with
    /// <paramref name="explain"/>, a line for each board passed over saying where game and model part.
    /// </summary>
    private static (GeneratedLevel? pick, List<string> said) Pick(
        int level,
        List<GeneratedLevel> candidates,
        bool explain
    )
    {
        var said = new List<string>();
        foreach (var c in candidates)
        {
            var replay = Replayer.Replay(
                level,
                c.Stats.Taps,
                ColourSeed,
                c.Text,
                c.Goal.listTarGet
            );
            if (replay.Won)
                return (c with { Stats = c.Stats with { Replay = replay } }, said);
            if (!explain)
                continue;
            var where = Divergence.Find(
                level,
                c.Data,
                c.Text,
                c.Goal.listTarGet,
                c.Stats.Taps,
                ColourSeed
            );
            said.Add(
                $"level {level}: a board won by the solver was {replay.Describe()} in the game; trying the next\n{where}"
            );
        }
        return (null, said);
    }

    /// <summary>The acceptable boards of one level, best first.</summary>
    public static List<GeneratedLevel> Candidates(int level, int seed, int games)
    {
        var recipe = Curve.For(level);
        var baseMoves = level <= 9 ? 15 : 10;
        var name = level.ToString(CultureInfo.InvariantCulture);
        var found = new List<GeneratedLevel>();
        var fallback = new List<GeneratedLevel>();
        // A few boards to choose from; past that, draw on only until one is won at all.
        for (
            var a = 0;
            a < MaxAttempts
                && found.Count < Wanted
                && !(a >= Attempts && found.Count + fallback.Count > 0);
            a++
        )
        {
            var recipeSeed = unchecked(seed * 1_000_003 + level * 1009 + a);
            var open = LevelBuilder.Build(recipe, recipeSeed, 99 - baseMoves);
            var result = Solver.Solve(open, 99, recipeSeed);
            if (!result.Won)
                continue;
            var greedyWins = Playouts.MovesToWin(open, 99, Player.Greedy, games, recipeSeed);
            var randomWins = Playouts.MovesToWin(open, 99, Player.Random, games, recipeSeed);
            var fits = Budget(
                result.MovesUsed + recipe.Slack,
                GreedyAim(level),
                RandomCap(level),
                greedyWins,
                randomWins
            );
            var budget = fits ?? Math.Clamp(result.MovesUsed + recipe.Slack, 10, 99);
            var data = open with { Click = budget - baseMoves };
            var stats = LevelStats.Describe(level, data) with
            {
                Solved = true,
                Taps = result.Taps,
                Nodes = result.Nodes,
            };
            stats = LevelCheck.Measure(stats, data, games, recipeSeed);
            var goal = LevelBuilder.Goals(recipe, data.Rabbit, name);
            var made = new GeneratedLevel(
                level,
                recipeSeed,
                data,
                goal,
                LevelJson.Write(data),
                stats
            );
            (fits != null && stats.Random <= RandomCap(level) ? found : fallback).Add(made);
        }
        var aim = GreedyAim(level);
        var list = found
            .OrderBy(c => Math.Abs(c.Stats.Greedy - aim))
            .ThenBy(c => c.RecipeSeed)
            .ToList();
        list.AddRange(fallback.OrderBy(c => c.Stats.Random));
        return list;
    }

    /// <summary>Writes the levels, the goal table and the solutions into <paramref name="folder"/>.</summary>
    public static void Write(string folder, IReadOnlyList<GeneratedLevel> levels)
    {
        foreach (var l in levels)
            LevelSet.WriteAtomic(LevelSet.LevelPath(folder, l.Level), l.Text);
        LevelSet.WriteGoals(folder, levels.OrderBy(l => l.Level).Select(l => l.Goal).ToList());
        Solutions.Write(
            folder,
            levels
                .Select(l => Solutions.Entry.From(l.Level, l.Text, l.RecipeSeed, l.Stats))
                .ToList()
        );
    }
}
