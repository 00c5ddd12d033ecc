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
/// the move budget is the solver's line plus the recipe's slack; among the boards the random player
/// cannot win by luck, the one whose greedy win rate is closest to the curve's aim is kept, and only
/// after its line has won in the real game.
/// </summary>
public static class Generator
{
    public const int ColourSeed = 1;
    private const int Attempts = 8;
    private const int Wanted = 3;
    private const int MaxAttempts = 60;

    /// <summary>The greedy player's aim: every level won at first, almost none by the last.</summary>
    public static double GreedyAim(int level) => Math.Clamp(1.0 - (level - 1) / 48.0, 0.0, 1.0);

    /// <summary>How often tapping at random may win: freely on the first levels, almost never later.</summary>
    public static double RandomCap(int level) =>
        level <= 3 ? 1.0
        : level <= 10 ? 0.5
        : level <= 20 ? 0.15
        : 0.03;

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

        // The game keeps its level state in static fields, so the replays run one after another.
        var chosen = new List<GeneratedLevel>();
        foreach (var level in levels)
        {
            GeneratedLevel? pick = null;
            foreach (var c in candidates[level])
            {
                var replay = Replayer.Replay(
                    level,
                    c.Stats.Taps,
                    ColourSeed,
                    c.Text,
                    c.Goal.listTarGet
                );
                if (replay.Won)
                {
                    pick = c with { Stats = c.Stats with { Replay = replay } };
                    break;
                }
                var where =
                    log == null
                        ? null
                        : Divergence.Find(
                            level,
                            c.Data,
                            c.Text,
                            c.Goal.listTarGet,
                            c.Stats.Taps,
                            ColourSeed
                        );
                log?.Invoke(
                    $"level {level}: a board won by the solver was {replay.Describe()} in the game; trying the next\n{where}"
                );
            }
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
            var budget = Math.Clamp(result.MovesUsed + recipe.Slack, 10, 99);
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
            (stats.Random <= RandomCap(level) ? found : fallback).Add(made);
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
