using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Reporting;

/// <summary>Solves and replays every level of a folder and writes the table and the difficulty plot.</summary>
public static class LevelReport
{
    public sealed record Timing(double SolveSeconds, double ReplaySeconds, long Nodes)
    {
        /// <summary>The search time of all levels added up, each on its own thread.</summary>
        public double SearchSeconds { get; init; }

        /// <summary>Boards searched per second on one thread: the search rate, playouts and replays left out.</summary>
        public double NodesPerSecond => SearchSeconds > 0 ? Nodes / SearchSeconds : 0;
    }

    public static (List<LevelStats> Stats, Timing Timing) Run(
        string folder,
        int games = LevelCheck.DefaultGames
    )
    {
        var loaded = Enumerable
            .Range(1, Plan.Levels)
            .Select(l => (Level: l, File: LevelSet.Load(folder, l)))
            .ToList();
        // The generator's search seed for each level, so the search that made a level finds its line again.
        var seeds = new Dictionary<int, int>();
        var stored = Path.Combine(folder, Solutions.FileName);
        if (File.Exists(stored))
            foreach (var e in Solutions.Parse(File.ReadAllText(stored)))
                seeds[e.Level] = e.RecipeSeed;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var solved = new ConcurrentDictionary<int, LevelStats>();
        Parallel.ForEach(
            loaded,
            x =>
            {
                var s = LevelCheck.Check(
                    x.Level,
                    x.File.Data,
                    x.File.Text,
                    x.File.Goal.listTarGet,
                    Generating.Generator.ColourSeed,
                    games,
                    replay: false,
                    solverSeed: seeds.TryGetValue(x.Level, out var seed) ? seed : null
                );
                solved[x.Level] = s;
            }
        );
        var solveSeconds = sw.Elapsed.TotalSeconds;
        sw.Restart();
        // The game's level state is static, so the replays take turns.
        var stats = new List<LevelStats>();
        foreach (var (level, file) in loaded)
        {
            var s = solved[level];
            if (s.Solved)
                s = s with
                {
                    Replay = Replayer.Replay(
                        level,
                        s.Taps,
                        Generating.Generator.ColourSeed,
                        file.Text,
                        file.Goal.listTarGet
                    ),
                };
            stats.Add(s);
        }
        return (
            stats,
            new Timing(solveSeconds, sw.Elapsed.TotalSeconds, stats.Sum(s => s.Nodes))
            {
                SearchSeconds = stats.Sum(s => s.SearchSeconds),
            }
        );
    }

    public static string Markdown(IReadOnlyList<LevelStats> stats, Timing timing, int games)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# The levels");
        sb.AppendLine();
        sb.AppendLine(
            "Made by `pebblegrove generate --seed 1 --out game/levels`; this page by `pebblegrove report`."
        );
        sb.AppendLine(
            "Each level is solved by the beam search on the board model and the line is then played through the real game, headless;"
        );
        sb.AppendLine(
            string.Create(
                ic,
                $"a level counts as solved only when that replay wins. The greedy player always taps the largest group (ties at random), the random player any group; each plays {games} games within the level's moves."
            )
        );
        sb.AppendLine();
        sb.AppendLine(
            "![Difficulty curve: greedy win rate (green), random win rate (red) and the solver's margin (blue bars, out of 20) per level](levels-difficulty.png)"
        );
        sb.AppendLine();
        sb.AppendLine(
            "| Level | Idea | Rows | Rabbits | Stones | Locks | Colours | Moves | Solver's moves | Margin | Replay | Greedy wins | Random wins |"
        );
        sb.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|");
        foreach (var s in stats)
        {
            var idea = Plan.For(s.Level).Idea;
            var replay =
                s.Verified ? "won"
                : s.Replay == null ? "not solved"
                : s.Replay.Describe();
            var moves = s.Solved ? s.Taps.Count.ToString(ic) : "-";
            var margin = s.Solved ? s.Margin.ToString(ic) : "-";
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {s.Level} | {idea} | {s.Rows} | {s.Rabbits} | {s.Stones} | {s.Locks} | {s.Colours} | {s.Moves} | {moves} | {margin} | {replay} | {s.Greedy:P0} | {s.Random:P0} |"
                )
            );
        }
        sb.AppendLine();
        sb.AppendLine(
            string.Create(
                ic,
                $"Solving all 64 on the model (in parallel, with the playouts): {timing.SolveSeconds:F1} s, {timing.Nodes} boards searched in {timing.SearchSeconds:F1} s of search added up over the threads, {timing.NodesPerSecond:N0} boards per second per thread in this short run (threads share the cores and start before the compiler has warmed up; `bench/SolverBench.cs` measures the steady rate); replaying the 64 lines through the game: {timing.ReplaySeconds:F1} s."
            )
        );
        return sb.ToString();
    }

    public static byte[] Plot(IReadOnlyList<LevelStats> stats)
    {
        const int w = 960,
            h = 420,
            left = 40,
            right = 20,
            top = 20,
            bottom = 30;
        var plot = new PngPlot(w, h, (250, 248, 240));
        var pw = w - left - right;
        var ph = h - top - bottom;
        double X(int level) => left + (level - 0.5) * pw / stats.Count;
        double Y(double v) => top + (1 - v) * ph;
        // Grid lines at every quarter, and a tick every eighth level.
        for (var q = 0; q <= 4; q++)
            plot.Line(left, Y(q / 4.0), w - right, Y(q / 4.0), (215, 212, 200), 1);
        for (var l = 8; l <= stats.Count; l += 8)
            plot.Line(X(l), top, X(l), h - bottom, (230, 226, 215), 1);
        foreach (var s in stats)
        {
            var margin = Math.Clamp(s.Solved ? s.Margin / 20.0 : 0, 0, 1);
            plot.FillRect(
                (int)X(s.Level) - 4,
                (int)Y(margin),
                (int)X(s.Level) + 4,
                (int)Y(0),
                (150, 180, 230)
            );
        }
        for (var i = 1; i < stats.Count; i++)
        {
            plot.Line(
                X(stats[i - 1].Level),
                Y(stats[i - 1].Greedy),
                X(stats[i].Level),
                Y(stats[i].Greedy),
                (60, 150, 70)
            );
            plot.Line(
                X(stats[i - 1].Level),
                Y(stats[i - 1].Random),
                X(stats[i].Level),
                Y(stats[i].Random),
                (200, 70, 60)
            );
        }
        foreach (var s in stats)
        {
            plot.Dot(X(s.Level), Y(s.Greedy), 3, (40, 120, 50));
            plot.Dot(X(s.Level), Y(s.Random), 3, (170, 50, 40));
            if (!s.Verified)
                plot.Dot(X(s.Level), Y(1), 5, (0, 0, 0));
        }
        plot.Line(left, top, left, h - bottom, (80, 80, 80), 2);
        plot.Line(left, h - bottom, w - right, h - bottom, (80, 80, 80), 2);
        return plot.Encode();
    }
}
