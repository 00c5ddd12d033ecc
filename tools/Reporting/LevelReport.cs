using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Reporting;

/// <summary>Solves, replays and measures every level of a folder and writes the page of the levels: the plan beside the figures, a picture of every board and the difficulty plot.</summary>
public static class LevelReport
{
    public sealed record Timing(double SolveSeconds, double ReplaySeconds, long Nodes)
    {
        /// <summary>The search time of all levels added up, each on its own thread.</summary>
        public double SearchSeconds { get; init; }

        /// <summary>Boards searched per second on one thread: the search rate, playouts and replays left out.</summary>
        public double NodesPerSecond => SearchSeconds > 0 ? Nodes / SearchSeconds : 0;
    }

    /// <summary>A measured level with its board, for the pictures.</summary>
    public sealed record Measured(LevelStats Stats, LevelData Data);

    public static (List<LevelStats> Stats, Timing Timing) Run(
        string folder,
        int games = LevelCheck.DefaultGames
    )
    {
        var (measured, timing) = RunWithBoards(folder, games);
        return (measured.Select(m => m.Stats).ToList(), timing);
    }

    public static (List<Measured> Levels, Timing Timing) RunWithBoards(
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
        // Each replay has an engine of its own, so the levels are replayed side by side.
        var measured = new ConcurrentDictionary<int, Measured>();
        SideBySide.ForEach(
            loaded,
            x =>
            {
                var (level, file) = x;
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
                if (Plan.For(level).Lesson == "boosters")
                    s = s with
                    {
                        WithBoosters = BoosterTrial.Play(
                            level,
                            file.Text,
                            file.Goal.listTarGet,
                            true,
                            Math.Max(1, games),
                            level
                        ),
                        WithoutBoosters = BoosterTrial.Play(
                            level,
                            file.Text,
                            file.Goal.listTarGet,
                            false,
                            Math.Max(1, games),
                            level
                        ),
                    };
                measured[level] = new Measured(s, file.Data);
            }
        );
        var list = loaded.Select(x => measured[x.Level]).ToList();
        var stats = list.Select(m => m.Stats).ToList();
        return (
            list,
            new Timing(solveSeconds, sw.Elapsed.TotalSeconds, stats.Sum(s => s.Nodes))
            {
                SearchSeconds = stats.Sum(s => s.SearchSeconds),
            }
        );
    }

    /// <summary>Writes levels.md, the plot and one picture per level (levels/N.png) into <paramref name="docs"/>.</summary>
    public static void Write(string docs, IReadOnlyList<Measured> levels, Timing timing, int games)
    {
        Directory.CreateDirectory(Path.Combine(docs, "levels"));
        foreach (var m in levels)
            File.WriteAllBytes(
                Path.Combine(docs, "levels", $"{m.Stats.Level}.png"),
                Thumbnail(m.Data)
            );
        var stats = levels.Select(m => m.Stats).ToList();
        File.WriteAllBytes(Path.Combine(docs, "levels-difficulty.png"), Plot(stats));
        File.WriteAllText(
            Path.Combine(docs, "levels.md"),
            Markdown(stats, levels.Select(m => m.Data).ToList(), timing, games)
        );
    }

    private static string P(double v) =>
        string.Create(CultureInfo.InvariantCulture, $"{v * 100:0} %");

    public static string Markdown(
        IReadOnlyList<LevelStats> stats,
        IReadOnlyList<LevelData> boards,
        Timing timing,
        int games
    )
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# The levels");
        sb.AppendLine();
        sb.AppendLine(
            "Planned in `tools/Levels/plan.json`, drawn by `tools/Levels/Shapes.cs` and `tools/Levels/SetPieces.cs`, made by `pebblegrove generate --seed 1 --out game/levels`; this page by `pebblegrove solve --all --report docs`."
        );
        sb.AppendLine(
            "Every level is solved by the beam search on the board model and the line is then played through the real game, headless; a level counts as solved only when that replay wins."
        );
        sb.AppendLine();
        sb.AppendLine(
            "To change a level, change its entry in the plan or its picture and run `pebblegrove generate --only N --out game/levels`: only that level, its goals and its stored line are written, and the same seed always makes the same board. A level file edited by hand no longer matches its stored line (the tests compare a hash of the file); `pebblegrove solve --level N --levels game/levels --store` solves it again, replays the line in the game and stores it. Empty cells may only sit at the tops of columns (inside the opening window), under stones, or walled in by stones: `ShapeCheck` refuses a board where a tile would hang over a hole, as drawn or at any point of a few hundred games played on it."
        );
        sb.AppendLine();
        sb.AppendLine("Five stand-ins for a player measure each level within its moves:");
        sb.AppendLine();
        sb.AppendLine(
            string.Create(
                ic,
                $"- **careful**: tries every group and takes the one that brings the rabbits furthest down while keeping groups to play on; it slips one tap in five. The move budgets are fitted to it: its win rate is what the plan's bands aim at. {games} games."
            )
        );
        sb.AppendLine(
            string.Create(
                ic,
                $"- **best of {Playouts.BestOfN}**: the careful player's games taken {Playouts.BestOfN} at a time; the share of those sets with a win. A player's best tries follow how often people pass a level more closely than its average try."
            )
        );
        sb.AppendLine(
            string.Create(
                ic,
                $"- **lookahead**: looks two taps ahead with the solver's measure of a board. {Math.Max(1, games / 4)} games."
            )
        );
        sb.AppendLine(
            string.Create(
                ic,
                $"- **greedy**: always the largest group; never looks at the rabbits. {games} games."
            )
        );
        sb.AppendLine(
            string.Create(ic, $"- **random**: any group: a careless player. {games} games.")
        );
        sb.AppendLine();
        sb.AppendLine(
            "![Difficulty curve: win rate of each player per level, with the plan's aim as grey steps; R marks a rest, B a boss, S a set piece](levels-difficulty.png)"
        );
        sb.AppendLine();

        sb.AppendLine("## The bands");
        sb.AppendLine();
        sb.AppendLine(
            $"| Band | Aim (careful) | Levels | Careful | Best of {Playouts.BestOfN} | Lookahead | Greedy | Random |"
        );
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var band in Plan.Bands)
        {
            var of = stats.Where(s => Plan.For(s.Level).Band == band.Number).ToList();
            if (of.Count == 0)
                continue;
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {band.Number} {band.Name} | {P(band.Aim)} | {of.Count} | {P(of.Average(s => s.Careful))} | {P(of.Average(s => s.BestOf))} | {P(of.Average(s => s.Lookahead))} | {P(of.Average(s => s.Greedy))} | {P(of.Average(s => s.Random))} |"
                )
            );
        }
        sb.AppendLine();

        sb.AppendLine("## Rests and bosses against the plan");
        sb.AppendLine();
        foreach (var s in stats.Where(s => Plan.For(s.Level).Role is Role.Rest or Role.Boss))
        {
            var role = Plan.For(s.Level).Role;
            var before = stats.FirstOrDefault(x => x.Level == s.Level - 1);
            var after = stats.FirstOrDefault(x => x.Level == s.Level + 1);
            var around = new[] { before, after }.Where(x => x != null).Select(x => x!).ToList();
            var line = string.Join(
                ", ",
                around.Select(x => string.Create(ic, $"level {x.Level} {P(x.Careful)}"))
            );
            var verdict =
                role == Role.Rest
                    ? around.All(x => s.Careful > x.Careful)
                        ? "easier than both neighbours"
                        : "NOT easier than both neighbours"
                    : around.All(x => s.Careful < x.Careful)
                        ? "harder than both neighbours"
                        : "not harder than both neighbours";
            sb.AppendLine(
                string.Create(
                    ic,
                    $"- Level {s.Level} ({Plan.Name(role)}, aim {P(Plan.Aim(s.Level))}): careful {P(s.Careful)} against {line}: {verdict}."
                )
            );
        }
        sb.AppendLine();
        var jumps = new List<string>();
        for (var i = 1; i < stats.Count; i++)
        {
            var a = stats[i - 1];
            var b = stats[i];
            if (Plan.For(a.Level).Role == Role.Boss || Plan.For(b.Level).Role == Role.Boss)
                continue;
            var allowed = Math.Abs(Plan.Aim(a.Level) - Plan.Aim(b.Level)) + Plan.Jump;
            if (Math.Abs(a.Careful - b.Careful) > allowed)
                jumps.Add(
                    string.Create(
                        ic,
                        $"{a.Level} to {b.Level} ({P(a.Careful)} to {P(b.Careful)}, allowed {P(allowed)})"
                    )
                );
        }
        sb.AppendLine(
            jumps.Count == 0
                ? string.Create(
                    ic,
                    $"No step between neighbours (bosses aside) is larger than their aims differ by plus {P(Plan.Jump)}."
                )
                : "Steps between neighbours larger than the plan allows: "
                    + string.Join("; ", jumps)
                    + "."
        );
        sb.AppendLine();

        foreach (var s in stats.Where(s => Plan.For(s.Level).Lesson == "drop"))
        {
            sb.AppendLine(
                string.Create(
                    ic,
                    $"Level {s.Level} teaches the dropped row: {P(s.PushedOff)} of the careless players' games there (random and greedy, played out with moves to spare) end with a rabbit pushed off the top; the random player wins {P(s.Random)} of its games within the level's moves."
                )
            );
            sb.AppendLine();
        }
        foreach (var s in stats.Where(s => s.WithBoosters != null))
        {
            sb.AppendLine(
                string.Create(
                    ic,
                    $"Level {s.Level} is the booster level: played in the game, the careful player won {s.WithBoosters!.Wins} of {s.WithBoosters.Games} games ({P(s.WithBoosters.Rate)}) with boosters and {s.WithoutBoosters!.Wins} of {s.WithoutBoosters.Games} ({P(s.WithoutBoosters.Rate)}) without. With boosters it dropped the column booster under the rabbit it brought furthest down, to save a game its next tap would lose, or, with two boosters' worth in the bar, to bring a rabbit down three rows or more ({s.WithBoosters.Boosters} boosters in all); the bar came to pay for one in {s.WithBoosters.Filled} of the {s.WithBoosters.Games} games."
                )
            );
            sb.AppendLine();
        }

        sb.AppendLine("## The set at a glance");
        sb.AppendLine();
        var shaped = stats.Count(s => s.Holes >= 3);
        var five = stats.Count(s => s.Colours >= 5);
        var counts = stats
            .Where(s => s.Level >= 11)
            .Select(s => s.Rabbits)
            .Distinct()
            .Order()
            .ToList();
        var deep = stats.Count(s => s.RabbitDepths.Any(d => d >= 6));
        var keys = boards.Select(Layout.ArchitectureKey).ToList();
        var same = new List<string>();
        for (var i = 2; i < keys.Count; i++)
        for (var j = 0; j < i; j++)
            if (keys[i] == keys[j])
                same.Add(string.Create(ic, $"{j + 1} and {i + 1}"));
        var pieces = Plan.Entries.Where(e => e.IsPiece).Select(e => e.Level.ToString(ic)).ToList();
        sb.AppendLine(
            string.Create(
                ic,
                $"- Shaped levels (three or more empty cells): {shaped} of {stats.Count}."
            )
        );
        sb.AppendLine(
            string.Create(
                ic,
                $"- Levels in five colours: {five}; in three: {stats.Count(s => s.Colours == 3)}; in four: {stats.Count(s => s.Colours == 4)}."
            )
        );
        sb.AppendLine(
            string.Create(
                ic,
                $"- Rabbit counts among levels 11 to 64: {string.Join(", ", counts)}."
            )
        );
        sb.AppendLine(
            string.Create(ic, $"- Levels with a rabbit starting below the top six rows: {deep}.")
        );
        sb.AppendLine(
            string.Create(ic, $"- Boards drawn by hand: levels {string.Join(", ", pieces)}.")
        );
        sb.AppendLine(
            same.Count == 0
                ? "- Beyond the two plain boards of levels 1 and 2, no two levels share a layout of stones and holes."
                : "- Levels sharing a layout of stones and holes: " + string.Join("; ", same) + "."
        );
        var pushed = stats
            .Where(s => s.PushedOff >= 0.01)
            .Select(s => string.Create(ic, $"{s.Level} ({P(s.PushedOff)})"))
            .ToList();
        sb.AppendLine(
            "- Levels where the careless players lose a rabbit off the top in 1 % of their games or more: "
                + (pushed.Count == 0 ? "none." : string.Join(", ", pushed) + ".")
        );
        sb.AppendLine(
            string.Create(
                ic,
                $"- Levels whose line won in the game: {stats.Count(s => s.Verified)} of {stats.Count}."
            )
        );
        sb.AppendLine();

        sb.AppendLine("## Elements: first taught, then met again");
        sb.AppendLine();
        sb.AppendLine("| Element | Taught at | Met again at |");
        sb.AppendLine("|---|---:|---|");
        foreach (var el in Plan.Entries.SelectMany(e => e.Elements).Distinct())
        {
            var at = Plan.Entries.Where(e => e.Elements.Contains(el)).Select(e => e.Level).ToList();
            var taught =
                Plan.Entries.FirstOrDefault(e =>
                    e.Elements.Contains(el) && e.Role == Role.Teach
                )?.Level
                ?? at[0];
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {el} | {taught} | {string.Join(", ", at.Where(l => l != taught))} |"
                )
            );
        }
        sb.AppendLine();

        sb.AppendLine("## Every level");
        sb.AppendLine();
        sb.AppendLine(
            "Pictures: top row first; the line marks the bottom of the opening window. Grey: stones; pale: empty cells; white with an ear: rabbits; a dark frame: a locked tile."
        );
        sb.AppendLine();
        sb.AppendLine(
            $"| Level | Board | Idea | Role, band | Rows, colours, rabbits | Moves (line) | Careful | Best of {Playouts.BestOfN} | Lookahead | Greedy | Random | Replay |"
        );
        sb.AppendLine("|---:|---|---|---|---|---:|---:|---:|---:|---:|---:|---|");
        foreach (var s in stats)
        {
            var e = Plan.For(s.Level);
            var replay =
                s.Verified ? "won"
                : s.Replay == null ? "not solved"
                : s.Replay.Describe();
            var line = s.Solved ? s.Taps.Count.ToString(ic) : "-";
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {s.Level} | ![level {s.Level}](levels/{s.Level}.png) | {e.Idea} *({string.Join(", ", e.Elements)})* | {Plan.Name(e.Role)}, {e.Band} | {s.Rows}, {s.Colours}, {s.Rabbits} | {s.Moves} ({line}) | {P(s.Careful)} (aim {P(Plan.Aim(s.Level))}) | {P(s.BestOf)} | {P(s.Lookahead)} | {P(s.Greedy)} | {P(s.Random)} | {replay} |"
                )
            );
        }
        sb.AppendLine();
        sb.AppendLine(
            string.Create(
                ic,
                $"Solving all 64 on the model and measuring the players (in parallel): {timing.SolveSeconds:F1} s, {timing.Nodes} boards searched in {timing.SearchSeconds:F1} s of search added up over the threads; replaying the 64 lines through the game: {timing.ReplaySeconds:F1} s."
            )
        );
        return sb.ToString();
    }

    private static readonly (byte, byte, byte)[] Slots =
    [
        (70, 130, 220),
        (90, 180, 80),
        (240, 150, 50),
        (150, 90, 200),
        (230, 110, 170),
        (220, 60, 60),
        (240, 210, 60),
    ];

    /// <summary>A small picture of a board as drawn, top row first.</summary>
    public static byte[] Thumbnail(LevelData data)
    {
        const int cell = 12;
        var rows = data.Rows;
        var plot = new PngPlot(9 * cell + 2, rows * cell + 2, (60, 70, 60));
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < 9; c++)
        {
            var p = data.Cells[r * 9 + c];
            var x = 1 + c * cell;
            var y = 1 + (rows - 1 - r) * cell;
            switch (p._ID)
            {
                case 0:
                    plot.FillRect(x, y, x + cell, y + cell, (215, 235, 250));
                    break;
                case 9:
                    plot.FillRect(x, y, x + cell, y + cell, (120, 120, 125));
                    plot.FillRect(x + 1, y + 1, x + cell - 1, y + cell - 1, (160, 160, 165));
                    break;
                case 8:
                    plot.FillRect(x, y, x + cell, y + cell, (250, 248, 240));
                    plot.FillRect(x + 3, y + 1, x + 5, y + 6, (230, 160, 170));
                    plot.FillRect(x + 7, y + 1, x + 9, y + 6, (230, 160, 170));
                    plot.Dot(x + 6, y + 8, 3, (120, 80, 60));
                    break;
                default:
                    plot.FillRect(x, y, x + cell, y + cell, Slots[Math.Clamp(p._ID, 1, 7) - 1]);
                    break;
            }
            if (p.isLock && p._ID is >= 1 and <= 8)
            {
                plot.FillRect(x, y, x + cell, y + 1, (30, 30, 40));
                plot.FillRect(x, y + cell - 1, x + cell, y + cell, (30, 30, 40));
                plot.FillRect(x, y, x + 1, y + cell, (30, 30, 40));
                plot.FillRect(x + cell - 1, y, x + cell, y + cell, (30, 30, 40));
            }
        }
        // The bottom of the opening window.
        var wy = 1 + Math.Min(rows, 10) * cell;
        plot.FillRect(0, wy - 1, 9 * cell + 2, wy + 1, (255, 255, 255));
        return plot.Encode();
    }

    public static byte[] Plot(IReadOnlyList<LevelStats> stats)
    {
        const int w = 1100,
            h = 520,
            left = 70,
            right = 20,
            top = 60,
            bottom = 70;
        var ink = ((byte)50, (byte)50, (byte)50);
        var plot = new PngPlot(w, h, (250, 248, 240));
        var pw = w - left - right;
        var ph = h - top - bottom;
        var n = Math.Max(1, stats.Count);
        double X(int level) => left + (level - 0.5) * pw / n;
        double Y(double v) => top + (1 - v) * ph;
        // Grid lines and values every quarter on the left.
        for (var q = 0; q <= 4; q++)
        {
            plot.Line(left, Y(q / 4.0), w - right, Y(q / 4.0), (215, 212, 200), 1);
            var label = string.Create(CultureInfo.InvariantCulture, $"{q * 25}%");
            plot.Text(left - 8 - PixelFont.Measure(label, 2), (int)Y(q / 4.0) - 7, label, ink);
        }
        // A tick and a value every eighth level, and the first.
        foreach (var l in new[] { 1 }.Concat(Enumerable.Range(1, n / 8).Select(k => k * 8)))
        {
            plot.Line(X(l), top, X(l), h - bottom, (230, 226, 215), 1);
            var label = l.ToString(CultureInfo.InvariantCulture);
            plot.Text((int)X(l) - PixelFont.Measure(label, 2) / 2, h - bottom + 22, label, ink);
        }
        // The role of rests, bosses and set pieces under the axis.
        foreach (var s in stats)
        {
            var mark = Plan.For(s.Level).Role switch
            {
                Role.Rest => "R",
                Role.Boss => "B",
                Role.SetPiece => "S",
                _ => "",
            };
            if (mark.Length > 0)
                plot.Text((int)X(s.Level) - 3, h - bottom + 6, mark, (110, 110, 110), 1);
        }
        plot.Text(left + pw / 2 - PixelFont.Measure("LEVEL", 2) / 2, h - bottom + 44, "LEVEL", ink);
        plot.Text(8, 12, "WIN RATE", ink);
        // The plan's aim per level, as steps.
        foreach (var s in stats)
        {
            var y = Y(Plan.Aim(s.Level));
            plot.Line(
                X(s.Level) - pw / (2.0 * n),
                y,
                X(s.Level) + pw / (2.0 * n),
                y,
                (170, 170, 170),
                4
            );
        }
        var series = new (string Name, Func<LevelStats, double> Value, (byte, byte, byte) Colour)[]
        {
            ("RANDOM", s => s.Random, (200, 70, 60)),
            ("GREEDY", s => s.Greedy, (235, 150, 40)),
            ("LOOKAHEAD", s => s.Lookahead, (60, 110, 200)),
            (
                "BEST OF " + Playouts.BestOfN.ToString(CultureInfo.InvariantCulture),
                s => s.BestOf,
                (150, 80, 180)
            ),
            ("CAREFUL", s => s.Careful, (40, 140, 60)),
        };
        foreach (var (_, value, colour) in series)
        {
            for (var i = 1; i < stats.Count; i++)
                plot.Line(
                    X(stats[i - 1].Level),
                    Y(value(stats[i - 1])),
                    X(stats[i].Level),
                    Y(value(stats[i])),
                    colour
                );
            foreach (var s in stats)
                plot.Dot(X(s.Level), Y(value(s)), 3, colour);
        }
        foreach (var s in stats.Where(s => !s.Verified))
            plot.Dot(X(s.Level), Y(1), 5, (0, 0, 0));
        // The legend along the top.
        var lx = 160;
        foreach (
            var (name, _, colour) in series
                .Reverse()
                .Append(("AIM", _ => 0, ((byte)170, (byte)170, (byte)170)))
        )
        {
            plot.FillRect(lx, 16, lx + 18, 22, colour);
            plot.Text(lx + 24, 12, name, ink);
            lx += 24 + PixelFont.Measure(name, 2) + 28;
        }
        plot.Line(left, top, left, h - bottom, (80, 80, 80), 2);
        plot.Line(left, h - bottom, w - right, h - bottom, (80, 80, 80), 2);
        return plot.Encode();
    }
}
