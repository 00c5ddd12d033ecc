using System.Collections.Concurrent;
using System.Globalization;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Players;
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
    /// <summary>How far the typical player's rate on the fitting games is from the plan's aim.</summary>
    public double Miss => Math.Abs(Stats.Typical - Plan.Aim(Level));

    /// <summary>How far the panel's members sit from where the plan expects them (<see cref="Generator.Spread"/>).</summary>
    public double Spread => Generator.Spread(Level, Stats.Rates);
}

/// <summary>
/// Makes the 64 levels from the plan: for each, boards are built from its entry until a few are
/// found that keep their shape in play, show no element before it is taught, and that the solver
/// wins. The panel of players plays each board on the fitting seeds; its move budget is the one that
/// brings the typical player (the panel's average) nearest the plan's aim for the level's band. Of
/// the boards that fit, the one whose players each sit nearest where the plan expects them is kept,
/// and only after its line has won in the real game: so the level is as hard for every kind of player
/// as its place in the curve says, not only on average.
/// </summary>
public static class Generator
{
    public const int ColourSeed = 1;
    private const int Attempts = 100;
    private const int Wanted = 6;
    private const int MaxAttempts = 100;

    /// <summary>The most boards a level's search builds before it keeps the nearest one found.</summary>
    public const int SearchedBoards = 2 * MaxAttempts;

    /// <summary>A board within this of its aim counts as fitted.</summary>
    public const double Tolerance = 0.04;

    /// <summary>The level that teaches the dropped row must let careless play lose rabbits off the top this often.</summary>
    public const double DropLessonPushedOff = 0.08;

    /// <summary>On the first levels the rabbit-first player wins at least this often.</summary>
    public const double OpeningRabbitFirst = 0.75;

    /// <summary>
    /// After them, the largest-group tapper beats no rabbit-aware member by more than this on the
    /// fitting games: little, so that a few games of either, on other seeds, do not show a lead of 30.
    /// </summary>
    public const double LargestLead = 0.05;

    /// <summary>A boss is no easier than this above where the plan expects a player, and its neighbours no harder below.</summary>
    public const double BossSlack = 0.1;

    /// <summary>A member further than this from where the plan expects it makes a board unfit.</summary>
    public const double MostDeviation = 0.3;

    /// <summary>
    /// Where the plan expects a member on a level: its rate at the level's aim, moved by the member's
    /// skill (<see cref="Plan.Skill"/>) in log-odds.
    /// </summary>
    public static double Expected(int level, Player p) =>
        Logistic(Logit(Plan.Aim(level)) + Plan.Skill(Panel.Of(p).Name));

    /// <summary>How far a member's rate is from the plan's expectation.</summary>
    public static double Deviation(int level, Player p, double rate) => rate - Expected(level, p);

    /// <summary>The members' mean squared deviation from the plan's expectations.</summary>
    public static double Spread(int level, IReadOnlyDictionary<Player, double> rates)
    {
        var fitted = rates.Where(r => Panel.Of(r.Key).Fitted).ToList();
        return fitted.Count == 0
            ? 0
            : fitted.Average(r => Math.Pow(Deviation(level, r.Key, r.Value), 2));
    }

    private static double Logit(double p) => Math.Log(p / (1 - p));

    private static double Logistic(double x) => 1 / (1 + Math.Exp(-x));

    /// <summary>The fitting games each panel member plays on each board.</summary>
    public const int FitGames = 300;

    public static List<GeneratedLevel> Generate(
        int seed,
        Action<string>? log = null,
        int games = FitGames,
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
        foreach (var p in picks)
            chosen.Add(p);
        // Each board was looked at on its own; the set as a whole once more, as the tests do.
        if (
            Elements.Check(Plan.Entries, picks.ToDictionary(p => p.Level, p => p.Data))
            is [var early, ..]
        )
            throw new InvalidOperationException(early);
        var list = chosen.OrderBy(c => c.Level).ToList();
        foreach (var p in list)
        {
            var s = p.Stats;
            log?.Invoke(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"level {p.Level}: {s.Rows} rows, {s.Holes} holes, {s.Rabbits} rabbits, {s.Moves} moves, solver {s.Taps.Count}; on the fitting games typical {s.Typical:P0} (aim {Plan.Aim(p.Level):P0}), {Describe(s.Rates)}"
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
        // typical player even with moves to spare get bigger groups, too easy at the least budget smaller ones.
        var cluster = entry.Cluster;
        int tooHard = 0,
            tooEasy = 0;
        for (
            var a = 0;
            a < MaxAttempts * 2
                && found.Count < Wanted
                && !(
                    a >= (entry.IsPiece ? 2 * Attempts : Attempts)
                    && found.Count + fallback.Count > 0
                )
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
            if (
                Elements.Check(Plan.Entries, new Dictionary<int, LevelData> { [level] = open })
                is [var early, ..]
            )
            {
                lastFault = early;
                trace?.Invoke($"level {level}, board {a}: {lastFault}");
                continue;
            }
            var made = Measured(
                level,
                recipeSeed,
                open,
                result,
                PanelFit.Play(open, recipeSeed, games)
            );
            var stats = made.Stats;
            var budget = stats.Moves;
            var why = Unfit(made);
            if (stats.Typical < aim - Tolerance)
                tooHard++;
            else if (stats.Typical > aim + Tolerance)
                tooEasy++;
            trace?.Invoke(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"level {level}, board {a}: {budget} moves (solver {result.MovesUsed}), typical {stats.Typical:P0}, {Describe(stats.Rates)}; with moves to spare {Describe(stats.Ceilings)}; spread {Math.Sqrt(made.Spread) * 100:0}: {why ?? "fits"}"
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
        // The boards that came out best were picked for the luck of their games as well as for
        // themselves: the few best play as many games again on seeds of their own, and are ranked
        // on all of them.
        var list = found.Concat(fallback).OrderBy(Penalty).ThenBy(c => c.RecipeSeed).ToList();
        var confirmed = list.Take(Confirmed).Select(c => Confirm(c, games)).ToList();
        return confirmed
            .OrderBy(Penalty)
            .ThenBy(c => c.RecipeSeed)
            .Concat(list.Skip(Confirmed))
            .ToList();
    }

    /// <summary>How many of a level's best boards play a second round of fitting games.</summary>
    public const int Confirmed = 10;

    /// <summary>Where the second round's seeds start from a board's recipe seed (still far below the held-out seeds).</summary>
    internal const int ConfirmOffset = 700_001;

    private static GeneratedLevel Confirm(GeneratedLevel c, int games)
    {
        var first = PanelFit.Play(c.Data, c.RecipeSeed, games);
        var again = PanelFit.Play(c.Data, c.RecipeSeed + ConfirmOffset, games);
        var result = new SolveResult(true, c.Stats.Taps, c.Stats.Nodes, 0);
        return Measured(c.Level, c.RecipeSeed, c.Data, result, PanelFit.Merge(first, again));
    }

    /// <summary>A board with its budget fitted to the panel's games, and its figures.</summary>
    private static GeneratedLevel Measured(
        int level,
        int recipeSeed,
        LevelData open,
        SolveResult line,
        PanelFit fit
    )
    {
        var entry = Plan.For(level);
        var baseMoves = level <= 9 ? 15 : 10;
        var budget = fit.Budget(line.MovesUsed, Plan.Aim(level));
        var data = open with { Click = budget - baseMoves };
        var stats = LevelStats.Describe(level, data) with
        {
            Solved = true,
            Taps = line.Taps,
            Nodes = line.Nodes,
            Rates = fit.Rates(budget),
            Ceilings = fit.Ceilings(),
            PushedOff = fit.PushedOff,
        };
        var goal = LevelBuilder.Goals(
            entry,
            data.Rabbit,
            level.ToString(CultureInfo.InvariantCulture)
        );
        return new GeneratedLevel(level, recipeSeed, data, goal, LevelJson.Write(data), stats);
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

    /// <summary>How much room, in points, two neighbours leave under the largest step.</summary>
    public const double Margin = 0.04;

    /// <summary>How far, in log-odds, a rest or a boss and its neighbour each keep from the point halfway between them.</summary>
    public const double OrderMargin = 0.1;

    /// <summary>Why a measured board does not fit its plan entry, or null when it does.</summary>
    public static string? Unfit(GeneratedLevel c) => Misfits(c).Select(m => m.Why).FirstOrDefault();

    /// <summary>
    /// Everything that keeps a measured board from fitting its plan entry, each with how far off it
    /// is. Besides the level's own aim, every member must sit where the curve needs it against the
    /// levels beside it, as the plan expects those: a rest above the point halfway between its
    /// expectation here and there (in log-odds, by <see cref="OrderMargin"/>), and the neighbour of a
    /// rest below it; a boss below it, and the neighbour of a boss above it; and elsewhere within
    /// half a step of the halfway point. So two neighbours that each fit keep their order for every
    /// player, and their step.
    /// </summary>
    public static List<(string Why, double By)> Misfits(GeneratedLevel c)
    {
        var s = c.Stats;
        var level = c.Level;
        var entry = Plan.For(level);
        var ic = CultureInfo.InvariantCulture;
        var list = new List<(string, double)>();
        if (c.Miss > Tolerance)
            list.Add(
                (
                    string.Create(
                        ic,
                        $"the typical player wins {s.Typical:P0}, the aim is {Plan.Aim(level):P0}"
                    ),
                    c.Miss - Tolerance
                )
            );
        if (level <= Curve.OpeningLevels && s.Rate(Player.RabbitFirst) < OpeningRabbitFirst)
            list.Add(
                (
                    string.Create(
                        ic,
                        $"the rabbit-first player wins only {s.Rate(Player.RabbitFirst):P0} of an opening level"
                    ),
                    OpeningRabbitFirst - s.Rate(Player.RabbitFirst)
                )
            );
        if (level > Curve.OpeningLevels)
            foreach (var p in Curve.RabbitAware.Where(p => Panel.Of(p).Fitted))
                if (s.Rate(Player.Greedy) - s.Rate(p) > LargestLead)
                    list.Add(
                        (
                            string.Create(
                                ic,
                                $"the largest-group tapper wins {s.Rate(Player.Greedy):P0}, {Panel.Of(p).Name} {s.Rate(p):P0}"
                            ),
                            s.Rate(Player.Greedy) - s.Rate(p) - LargestLead
                        )
                    );
        foreach (var (p, rate) in s.Rates.Where(r => Panel.Of(r.Key).Fitted))
        {
            var name = Panel.Of(p).Name;
            var here = Expected(level, p);
            // A boss must be hard for everyone, and the levels beside it plainly easier.
            if (entry.Role == Role.Boss && rate > here + BossSlack)
                list.Add(
                    (
                        string.Create(
                            ic,
                            $"{name} wins {rate:P0} of a boss, the plan expects about {here:P0}"
                        ),
                        rate - here - BossSlack
                    )
                );
            if (
                entry.Role != Role.Boss
                && new[] { level - 1, level + 1 }.Any(n =>
                    n is >= 1 and <= Plan.Levels && Plan.For(n).Role == Role.Boss
                )
                && rate < here - BossSlack
            )
                list.Add(
                    (
                        string.Create(
                            ic,
                            $"{name} wins {rate:P0} beside a boss, the plan expects about {here:P0}"
                        ),
                        here - BossSlack - rate
                    )
                );
            if (Math.Abs(rate - here) > MostDeviation)
                list.Add(
                    (
                        string.Create(
                            ic,
                            $"{name} wins {rate:P0}, the plan expects about {here:P0}"
                        ),
                        Math.Abs(rate - here) - MostDeviation
                    )
                );
            foreach (var n in new[] { level - 1, level + 1 })
            {
                if (n < 1 || n > Plan.Levels)
                    continue;
                var role = Plan.For(n).Role;
                var there = Expected(n, p);
                // Order is judged in log-odds, so a player who wins nearly everything still has to
                // find a rest easier and its neighbours harder, by a few games in a hundred.
                var split = (Logit(here) + Logit(there)) / 2;
                var odds = Logit(Math.Clamp(rate, 0.002, 0.998));
                if (entry.Role == Role.Rest || role == Role.Boss)
                {
                    if (odds < split + OrderMargin)
                        list.Add(
                            (
                                string.Create(
                                    ic,
                                    $"{name} wins {rate:P0}, too little beside level {n} ({Plan.Name(role)})"
                                ),
                                Logistic(split + OrderMargin) - rate
                            )
                        );
                }
                else if (entry.Role == Role.Boss || role == Role.Rest)
                {
                    if (odds > split - OrderMargin)
                        list.Add(
                            (
                                string.Create(
                                    ic,
                                    $"{name} wins {rate:P0}, too much beside level {n} ({Plan.Name(role)})"
                                ),
                                rate - Logistic(split - OrderMargin)
                            )
                        );
                }
                if (entry.Role != Role.Boss && role != Role.Boss)
                {
                    var halfway = (here + there) / 2;
                    var most = Curve.MostStep / 2 - Margin / 2;
                    if (Math.Abs(rate - halfway) > most)
                        list.Add(
                            (
                                string.Create(
                                    ic,
                                    $"{name} wins {rate:P0}, a step too far from level {n}"
                                ),
                                Math.Abs(rate - halfway) - most
                            )
                        );
                }
            }
        }
        if (entry.Lesson == "drop" && s.PushedOff < DropLessonPushedOff)
            list.Add(
                (
                    string.Create(
                        ic,
                        $"careless play pushes a rabbit off only {s.PushedOff:P0} of the time"
                    ),
                    DropLessonPushedOff - s.PushedOff
                )
            );
        return list;
    }

    /// <summary>How far the largest-group tapper may lead the steady player after the first levels.</summary>
    public const double SteadyLead = 0.2;

    /// <summary>
    /// What the steady player finds wrong with a board. It plays the same game on every colour seed,
    /// so it wins a level always or never: an opening level it never wins hinges on the order of the
    /// last taps, which an opening level must not; a boss it always wins is no harder than the
    /// levels beside it, and a level beside a boss it never wins no easier; after the opening, a
    /// level it loses while the largest-group tapper wins often rewards tapping without looking.
    /// This ranks a board, and leaves alone which boards the search builds.
    /// </summary>
    public static double SteadyMiss(GeneratedLevel c)
    {
        if (!c.Stats.Rates.TryGetValue(Player.Steady, out var r))
            return 0;
        var level = c.Level;
        var role = Plan.For(level).Role;
        var besideBoss = new[] { level - 1, level + 1 }.Any(n =>
            n is >= 1 and <= Plan.Levels && Plan.For(n).Role == Role.Boss
        );
        if (level <= Curve.OpeningLevels || (role != Role.Boss && besideBoss))
            return Math.Max(0, OpeningRabbitFirst - r);
        if (role == Role.Boss)
            return r;
        return Math.Max(0, c.Stats.Rate(Player.Greedy) - r - SteadyLead);
    }

    // A lesson the level does not show is worth more than any player's few points, and an opening
    // the steady player never wins more than either.
    private static double Penalty(GeneratedLevel c) =>
        SteadyMiss(c) * 100
        + c.Miss * c.Miss * 10
        + c.Spread
        + Misfits(c).Sum(m => m.By * m.By) * 4
        + (
            Plan.For(c.Level).Lesson == "drop"
                ? Math.Pow(Math.Max(0, DropLessonPushedOff - c.Stats.PushedOff), 2) * 100
                : 0
        );

    /// <summary>The panel's rates in a line: each member's name and rate.</summary>
    public static string Describe(IReadOnlyDictionary<Player, double> rates) =>
        string.Join(
            ", ",
            Panel
                .Members.Where(m => rates.ContainsKey(m.Player))
                .Select(m =>
                    string.Create(CultureInfo.InvariantCulture, $"{m.Name} {rates[m.Player]:P0}")
                )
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
