using System.Collections.Concurrent;
using System.Globalization;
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
)
{
    /// <summary>How far the careful player's measured rate is from the plan's aim.</summary>
    public double Miss => Math.Abs(Stats.Careful - Plan.Aim(Level));
}

/// <summary>
/// Makes the 64 levels from the plan: for each, boards are built from its entry until a few are
/// found that keep their shape in play and that the solver wins; each board's move budget is the one
/// that brings the careful player nearest the plan's aim for the level's band; the board nearest its
/// aim that also passes the level's own tests (a teaching level stays winnable by random tapping, a
/// later one is not won by it) is kept, and only after its line has won in the real game.
/// </summary>
public static class Generator
{
    public const int ColourSeed = 1;
    private const int Attempts = 24;
    private const int Wanted = 4;
    private const int MaxAttempts = 80;

    /// <summary>A board within this of its aim counts as fitted.</summary>
    public const double Tolerance = 0.07;

    /// <summary>Teaching levels stay winnable by a careless (random) player this often.</summary>
    public const double CarelessFloor = 0.35;

    /// <summary>The level that teaches the dropped row must let careless play lose its rabbits, so it asks less.</summary>
    public const double DropLessonFloor = 0.25;

    private static double FloorOf(int level) =>
        Plan.For(level).Lesson == "drop" ? DropLessonFloor : CarelessFloor;

    /// <summary>How often tapping at random may win: a level after the teaching ones should not be won by luck.</summary>
    public static double RandomCap(int level) =>
        level <= 12 ? 1.0
        : Plan.For(level).Band <= 2 ? 0.2
        : Plan.For(level).Band == 3 ? 0.15
        : 0.1;

    /// <summary>
    /// The move budget for a board, from <paramref name="least"/> (the solver's line) up to 99: the one
    /// that brings the careful player nearest <paramref name="aim"/> while random tapping wins no more
    /// than <paramref name="cap"/>, the smaller on a tie. When even the least budget lets random
    /// tapping win too often, the least (and the board will not count as fitted).
    /// </summary>
    public static int Budget(int least, double aim, int[] carefulWins, int[] randomWins, double cap)
    {
        least = Math.Clamp(least, 10, 99);
        var best = least;
        var bestGap = double.MaxValue;
        for (var b = least; b <= 99; b++)
        {
            // Both rates only grow with the budget, so past the random cap nothing better comes.
            if (b > least && Playouts.WinRateWithin(randomWins, b) > cap)
                break;
            var gap = Math.Abs(Playouts.WinRateWithin(carefulWins, b) - aim);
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
        var levels = (only ?? Enumerable.Range(1, Plan.Levels)).ToList();
        var candidates = new ConcurrentDictionary<int, List<GeneratedLevel>>();
        Parallel.ForEach(
            levels,
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            level =>
                candidates[level] = Candidates(
                    level,
                    seed,
                    games,
                    log,
                    trace: only != null ? log : null
                )
        );

        // Each replay has an engine of its own, so the levels' boards are tried side by side; what
        // each level found is told in level order.
        var tried = new ConcurrentDictionary<int, (GeneratedLevel? pick, List<string> said)>();
        SideBySide.ForEach(
            levels,
            level => tried[level] = Pick(level, candidates[level], games, explain: log != null)
        );
        var chosen = new ConcurrentBag<GeneratedLevel>();
        var picks = new List<GeneratedLevel>();
        foreach (var level in levels)
        {
            var (pick, said) = tried[level];
            foreach (var line in said)
                log?.Invoke(line);
            if (pick == null)
                throw new InvalidOperationException(
                    $"Level {level}: no board of its plan entry was won both by the solver and in the game (seed {seed})."
                );
            picks.Add(pick);
        }
        // The slow player is measured on the kept boards only.
        Parallel.ForEach(
            picks,
            p =>
                chosen.Add(
                    p with
                    {
                        Stats = p.Stats with
                        {
                            Lookahead = Playouts.WinRate(
                                p.Data,
                                p.Stats.Moves,
                                Player.Lookahead,
                                Math.Max(1, games / 4),
                                p.RecipeSeed
                            ),
                        },
                    }
                )
        );
        var list = chosen.OrderBy(c => c.Level).ToList();
        foreach (var p in list)
        {
            var s = p.Stats;
            log?.Invoke(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"level {p.Level}: {s.Rows} rows, {s.Holes} holes, {s.Rabbits} rabbits, {s.Moves} moves, solver {s.Taps.Count}; careful {s.Careful:P0} (aim {Plan.Aim(p.Level):P0}), best of {Playouts.BestOfN} {s.BestOf:P0}, lookahead {s.Lookahead:P0}, greedy {s.Greedy:P0}, random {s.Random:P0}"
                )
            );
        }
        return list;
    }

    /// <summary>
    /// The first of a level's boards that the game wins too, replaying the solver's line (on a
    /// booster level, the first that a booster makes easier enough, else the one it helps most);
    /// with <paramref name="explain"/>, a line for each board passed over.
    /// </summary>
    private static (GeneratedLevel? pick, List<string> said) Pick(
        int level,
        List<GeneratedLevel> candidates,
        int games,
        bool explain
    )
    {
        var said = new List<string>();
        GeneratedLevel? pick = null;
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
            {
                var made = c with { Stats = c.Stats with { Replay = replay } };
                if (Plan.For(level).Lesson != "boosters")
                    return (made, said);
                // A booster level must really be easier with a booster: measured in the game.
                made = WithBoosterTrials(made, Math.Max(1, games / 2));
                if (pick == null || Gain(made) > Gain(pick))
                    pick = made;
                if (Gain(made) >= BoosterGain)
                    break;
                if (explain)
                    said.Add(
                        string.Create(
                            CultureInfo.InvariantCulture,
                            $"level {level}: with boosters the careful player wins {made.Stats.WithBoosters!.Rate:P0} (the bar paid for one in {made.Stats.WithBoosters.FilledRate:P0} of the games), without {made.Stats.WithoutBoosters!.Rate:P0}; trying the next"
                        )
                    );
                continue;
            }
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
        return (pick, said);
    }

    /// <summary>The acceptable boards of one level, best first.</summary>
    public static List<GeneratedLevel> Candidates(
        int level,
        int seed,
        int games,
        Action<string>? log = null,
        Action<string>? trace = null
    )
    {
        var entry = Plan.For(level);
        var baseMoves = level <= 9 ? 15 : 10;
        var name = level.ToString(CultureInfo.InvariantCulture);
        var aim = Plan.Aim(level);
        var found = new List<GeneratedLevel>();
        var fallback = new List<GeneratedLevel>();
        string? lastFault = null;
        // The plan's cluster is where the search starts: boards that keep coming out too hard for the
        // careful player get bigger groups, boards that random tapping wins get smaller ones.
        var cluster = entry.Cluster;
        int tooHard = 0,
            tooEasy = 0;
        for (
            var a = 0;
            a < MaxAttempts * 2
                && found.Count < Wanted
                && !(a >= Attempts && found.Count + fallback.Count > 0)
                && !(a >= MaxAttempts && found.Count > 0);
            a++
        )
        {
            if (a > 0 && a % 6 == 0)
            {
                if (tooHard > tooEasy)
                    cluster = Math.Min(0.75, cluster + 0.04);
                else if (tooEasy > tooHard)
                    cluster = Math.Max(0.2, cluster - 0.04);
                tooHard = tooEasy = 0;
            }
            var recipeSeed = unchecked(seed * 1_000_003 + level * 1009 + a);
            LevelData open;
            try
            {
                open = LevelBuilder.Build(
                    entry with
                    {
                        Cluster = cluster,
                    },
                    recipeSeed,
                    99 - baseMoves
                );
            }
            catch (InvalidOperationException e)
            {
                lastFault = e.Message;
                trace?.Invoke($"level {level}, board {a}: {lastFault}");
                continue;
            }
            if (ShapeCheck.Static(open) is { } fault)
            {
                lastFault = fault;
                trace?.Invoke($"level {level}, board {a}: {lastFault}");
                continue;
            }
            var result = Solver.Solve(open, 99, recipeSeed);
            if (!result.Won)
            {
                tooHard++;
                lastFault = "the solver found no line";
                trace?.Invoke($"level {level}, board {a}: {lastFault}\n{LevelJson.Picture(open)}");
                continue;
            }
            if (ShapeCheck.Played(open, 6, recipeSeed) is { } floating)
            {
                lastFault = floating;
                trace?.Invoke($"level {level}, board {a}: {lastFault}\n{LevelJson.Picture(open)}");
                continue;
            }
            var careful = Playouts.Play(open, 99, Player.Careful, games, recipeSeed);
            var random = Playouts.Play(open, 99, Player.Random, games, recipeSeed);
            var budget = Budget(
                result.MovesUsed,
                aim,
                careful.MovesToWin,
                random.MovesToWin,
                RandomCap(level)
            );
            var data = open with { Click = budget - baseMoves };
            var stats = LevelStats.Describe(level, data) with
            {
                Solved = true,
                Taps = result.Taps,
                Nodes = result.Nodes,
            };
            stats = LevelCheck.Measure(stats, data, games, recipeSeed);
            var goal = LevelBuilder.Goals(entry, data.Rabbit, name);
            var made = new GeneratedLevel(
                level,
                recipeSeed,
                data,
                goal,
                LevelJson.Write(data),
                stats
            );
            var why = Unfit(made);
            if (stats.Careful < aim - Tolerance)
                tooHard++;
            else if (stats.Random > RandomCap(level) || stats.Careful > aim + Tolerance)
                tooEasy++;
            trace?.Invoke(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"level {level}, board {a}: {budget} moves (solver {result.MovesUsed}), careful {stats.Careful:P0} ({careful.WinRate(99):P0} at 99, endings {string.Join(", ", careful.Endings.GroupBy(e => e).Select(g => $"{g.Key} {g.Count()}"))}), greedy {stats.Greedy:P0}, random {stats.Random:P0} (pushed off {stats.PushedOff:P0}): {why ?? "fits"}"
                )
            );
            if (why == null)
                found.Add(made);
            else
            {
                lastFault = why;
                fallback.Add(made);
            }
        }
        if (found.Count == 0)
            log?.Invoke(
                $"level {level}: no board fitted its plan ({lastFault}); keeping the nearest"
            );
        var list = found.OrderBy(c => c.Miss).ThenBy(c => c.RecipeSeed).ToList();
        list.AddRange(fallback.OrderBy(Penalty).ThenBy(c => c.RecipeSeed));
        return list;
    }

    /// <summary>How much more often the careful player must win a booster level with boosters than without.</summary>
    public const double BoosterGain = 0.15;

    // What boosters buy: more games won, counted only where the bar paid for one in most games.
    private static double Gain(GeneratedLevel c) =>
        c.Stats.WithBoosters!.FilledRate < 0.5
            ? -1
            : c.Stats.WithBoosters.Rate - c.Stats.WithoutBoosters!.Rate;

    /// <summary>Plays a level in the game with and without boosters (see <see cref="BoosterTrial"/>).</summary>
    public static GeneratedLevel WithBoosterTrials(GeneratedLevel c, int games)
    {
        var with = BoosterTrial.Play(c.Level, c.Text, c.Goal.listTarGet, true, games, c.RecipeSeed);
        var without = BoosterTrial.Play(
            c.Level,
            c.Text,
            c.Goal.listTarGet,
            false,
            games,
            c.RecipeSeed
        );
        return c with { Stats = c.Stats with { WithBoosters = with, WithoutBoosters = without } };
    }

    /// <summary>Why a measured board does not fit its plan entry, or null when it does.</summary>
    public static string? Unfit(GeneratedLevel c)
    {
        var s = c.Stats;
        var entry = Plan.For(c.Level);
        if (c.Miss > Tolerance)
            return string.Create(
                CultureInfo.InvariantCulture,
                $"the careful player wins {s.Careful:P0}, the aim is {Plan.Aim(c.Level):P0}"
            );
        if (s.Random > RandomCap(c.Level))
            return string.Create(
                CultureInfo.InvariantCulture,
                $"random tapping wins {s.Random:P0}"
            );
        if (c.Level <= 12 && entry.Role == Role.Teach && s.Random < FloorOf(c.Level))
            return string.Create(
                CultureInfo.InvariantCulture,
                $"a careless player wins only {s.Random:P0} of a teaching level"
            );
        if (entry.Lesson == "drop" && s.PushedOff < 0.08)
            return string.Create(
                CultureInfo.InvariantCulture,
                $"careless play pushes a rabbit off only {s.PushedOff:P0} of the time"
            );
        return null;
    }

    private static double Penalty(GeneratedLevel c) =>
        c.Miss
        + (Plan.For(c.Level).Lesson == "drop" ? Math.Max(0, 0.08 - c.Stats.PushedOff) * 5 : 0)
        + Math.Max(0, c.Stats.Random - RandomCap(c.Level))
        + (
            c.Level <= 12 && Plan.For(c.Level).Role == Role.Teach
                ? Math.Max(0, FloorOf(c.Level) - c.Stats.Random)
                : 0
        );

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

    /// <summary>Writes some levels into a folder that holds a whole set, keeping the others as they are.</summary>
    public static void WritePart(string folder, IReadOnlyList<GeneratedLevel> levels)
    {
        var goals = GoalTable.Parse(File.ReadAllText(Path.Combine(folder, LevelSet.GoalsFile)));
        var solutions = Solutions
            .Parse(File.ReadAllText(Path.Combine(folder, Solutions.FileName)))
            .ToDictionary(e => e.Level);
        foreach (var l in levels)
        {
            LevelSet.WriteAtomic(LevelSet.LevelPath(folder, l.Level), l.Text);
            goals[l.Level - 1] = l.Goal;
            solutions[l.Level] = Solutions.Entry.From(l.Level, l.Text, l.RecipeSeed, l.Stats);
        }
        LevelSet.WriteGoals(folder, goals);
        Solutions.Write(folder, solutions.Values.ToList());
    }
}
