/*
 * Solves and measures the levels of a folder, then turns the figures into a Markdown page, a
 * difficulty chart and a picture per board. RunWithBoards works in two parallel passes, the search
 * with its panel figures first and the replays through the game second, and hands back a list in
 * level order. Write takes that list, draws the pictures and the chart, and lets Markdown build
 * the page, with SampleInGame's result as an optional extra section. The helpers find a level's
 * figures at index level - 1, so the lists passed around must start at level 1, have no gaps and
 * stay in step with one another.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Players;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Reporting;

/// <summary>Solves, replays and measures every level of a folder and writes the page of the levels: the plan beside the figures, a picture of every board and the difficulty plot.</summary>
public static class LevelReport
{
    /// <summary>
    /// SolveSeconds and ReplaySeconds are wall-clock times of the two parallel passes, while Nodes
    /// and SearchSeconds are sums over the levels. The search rate therefore divides by
    /// SearchSeconds: 1,000,000 boards in 50 s of summed search is 20,000 a second, even if eight
    /// threads were done in 7 s of wall clock.
    /// </summary>
    public sealed record Timing(double SolveSeconds, double ReplaySeconds, long Nodes)
    {
        /// <summary>The search time of all levels added up, each on its own thread.</summary>
        public double SearchSeconds { get; init; }

        /// <summary>Boards searched per second on one thread: the search rate, playouts and replays left out.</summary>
        public double NodesPerSecond => SearchSeconds > 0 ? Nodes / SearchSeconds : 0;
    }

    /// <summary>The panel played through the game on a few held-out seeds of every level, against the model.</summary>
    /// <param name="Differences">The games the model played otherwise, each in a few words.</param>
    /// <param name="Rates">Each member's win rates through the game, level 1 first.</param>
    public sealed record InGameSample(
        int GamesPerPlayer,
        int Same,
        int Played,
        IReadOnlyList<string> Differences,
        IReadOnlyDictionary<Player, double[]> Rates
    );

    /// <summary>A measured level with its board, for the pictures.</summary>
    public sealed record Measured(LevelStats Stats, LevelData Data);

    /// <summary>
    /// Does the whole of RunWithBoards, replays and booster trials included, and drops the boards
    /// at the end. A caller that goes on to Write needs RunWithBoards itself, because the pictures
    /// are drawn from the boards.
    /// </summary>
    public static (List<LevelStats> Stats, Timing Timing) Run(
        string folder,
        int games = LevelCheck.DefaultGames
    )
    {
        var (measured, timing) = RunWithBoards(folder, games);
        return (measured.Select(m => m.Stats).ToList(), timing);
    }

    /// <summary>
    /// Checks the levels in parallel without a replay, then replays the solved ones in a second
    /// parallel pass, so that the two can be timed apart. The second pass reads what the first
    /// stored, so the first has to be complete before it starts. The list returned runs from level
    /// 1 to Plan.Levels, whatever order the threads finished in.
    /// </summary>
    public static (List<Measured> Levels, Timing Timing) RunWithBoards(
        string folder,
        int games = LevelCheck.DefaultGames
    )
    {
        // ToList loads the files here, before the stopwatch starts, so reading them doesn't count
        // as solving time and both passes share one loaded copy.
        var loaded = Enumerable
            .Range(1, Plan.Levels)
            .Select(l => (Level: l, File: LevelSet.Load(folder, l)))
            .ToList();
        // The generator's search seed for each level, so the search that made a level finds its line again.
        var seeds = new Dictionary<int, int>();
        // The stored solutions are optional: without the file the dictionary stays empty and the
        // check gets a null solver seed. If a level is listed twice, the later entry wins.
        var stored = Path.Combine(folder, Solutions.FileName);
        if (File.Exists(stored))
            foreach (var e in Solutions.Parse(File.ReadAllText(stored)))
                seeds[e.Level] = e.RecipeSeed;
        // Started after the loading, so the first figure covers the checks alone.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Written from several threads at once, hence the concurrent dictionary. Keying by level
        // lets the second pass find a result without caring which thread finished first.
        var solved = new ConcurrentDictionary<int, LevelStats>();
        Parallel.ForEach(
            loaded,
            x =>
            {
                // The replay is switched off here because the second pass does it under its own
                // clock. A level with no stored entry passes null as its solver seed.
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
        // Has to be read before the restart, which sets the elapsed time back to zero.
        var solveSeconds = sw.Elapsed.TotalSeconds;
        sw.Restart();
        // Each replay has an engine of its own, so the levels are replayed side by side.
        var measured = new ConcurrentDictionary<int, Measured>();
        // The levels are read back from the dictionary straight after this call, and a missing key
        // would throw, so it must not return before the last level is stored.
        SideBySide.ForEach(
            loaded,
            x =>
            {
                var (level, file) = x;
                // The first pass has stored an entry for each loaded level, solved or not, so this
                // lookup finds one. An unsolved level has no line to play and skips the replay;
                // where its Replay is null the table prints "not solved".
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
                // The plan's lesson picks the level out, solved or not. The two trials get the
                // same arguments apart from the flag, so their win rates can be set side by side.
                // Math.Max keeps at least one game when the caller asks for zero.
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
                // Stores the record as the steps above left it: each "with" made a copy, so the
                // entry in the first dictionary is unchanged.
                measured[level] = new Measured(s, file.Data);
            }
        );
        // Walking the loaded list, not the dictionary, restores level order. Later code takes
        // entry i to be level i + 1, so this order matters beyond the look of the page.
        var list = loaded.Select(x => measured[x.Level]).ToList();
        var stats = list.Select(m => m.Stats).ToList();
        // The second time covers the booster trials as well as the replays, since both run inside
        // the second pass. Nodes and search seconds are added up over the levels.
        return (
            list,
            new Timing(solveSeconds, sw.Elapsed.TotalSeconds, stats.Sum(s => s.Nodes))
            {
                SearchSeconds = stats.Sum(s => s.SearchSeconds),
            }
        );
    }

    /// <summary>Every panel player through the game on the first <paramref name="games"/> held-out seeds of every level of a folder.</summary>
    public static InGameSample SampleInGame(string folder, int games)
    {
        // Running totals over the levels, which are played one after another here. Same can't be
        // read without Played: the page prints them as "Same of Played".
        int same = 0,
            played = 0;
        var differences = new List<string>();
        var scores = new Dictionary<int, List<PanelScore>>();
        for (var level = 1; level <= Plan.Levels; level++)
        {
            // One call plays a level with the panel and yields its scores, the games that agreed
            // with the model, the games played and a description of those that parted.
            var (played1, agree, count, parted) = PanelRun.InGame(
                PanelLevel.Load(folder, level),
                games
            );
            // Keyed by level number so that RatesByPlayer can turn the scores into one array per
            // player, level 1 first.
            scores[level] = played1;
            same += agree;
            played += count;
            differences.AddRange(parted);
        }
        return new InGameSample(games, same, played, differences, PanelRun.RatesByPlayer(scores));
    }

    /// <summary>Writes levels.md, the plot and one picture per level (levels/N.png) into <paramref name="docs"/>.</summary>
    public static void Write(
        string docs,
        IReadOnlyList<Measured> levels,
        Timing timing,
        int games,
        InGameSample? sample = null
    )
    {
        // Creates docs along the way and does nothing if the folders exist. It has to come first,
        // because writing a file into a missing folder throws.
        Directory.CreateDirectory(Path.Combine(docs, "levels"));
        // The file name is the level number, which is also what the picture links in the "Every
        // level" table use; a change to one needs the same change to the other.
        foreach (var m in levels)
            File.WriteAllBytes(
                Path.Combine(docs, "levels", $"{m.Stats.Level}.png"),
                Thumbnail(m.Data)
            );
        var stats = levels.Select(m => m.Stats).ToList();
        File.WriteAllBytes(Path.Combine(docs, "levels-difficulty.png"), Plot(stats));
        // Stats and boards go in as two separate lists taken from the same source, so index i
        // means the same level in both.
        File.WriteAllText(
            Path.Combine(docs, "levels.md"),
            Markdown(stats, levels.Select(m => m.Data).ToList(), timing, games, sample)
        );
    }

    /// <summary>
    /// Turns a fraction into a rounded whole percentage with its sign, for running text: 0.456
    /// becomes "46 %". The invariant culture keeps the page the same on any machine's locale.
    /// </summary>
    private static string P(double v) =>
        string.Create(CultureInfo.InvariantCulture, $"{v * 100:0} %");

    /// <summary>
    /// Same rounding as P without the sign, for table cells under a heading that already says per
    /// cent: 0.456 becomes "46".
    /// </summary>
    private static string Pn(double v) =>
        string.Create(CultureInfo.InvariantCulture, $"{v * 100:0}");

    /// <summary>Each member's held-out rates, level 1 first.</summary>
    public static Dictionary<Player, double[]> RatesOf(IReadOnlyList<LevelStats> stats) =>
        Panel.Members.ToDictionary(
            m => m.Player,
            m => stats.Select(s => s.Rate(m.Player)).ToArray()
        );

    /// <summary>
    /// Builds the page top to bottom in one StringBuilder, so the order of the blocks is the order
    /// of the sections. Stats and boards must run in step from level 1. Stats must hold at least
    /// Curve.OpeningLevels levels, since the search for the largest lead asks for a range of
    /// stats.Count minus that number and a negative count throws. Without a sample, both passages
    /// about games played through the real game are left out.
    /// </summary>
    public static string Markdown(
        IReadOnlyList<LevelStats> stats,
        IReadOnlyList<LevelData> boards,
        Timing timing,
        int games,
        InGameSample? sample = null
    )
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // One array per player with entry i for level i + 1; the curve checks, the tables and the
        // rest and boss comparisons read from it.
        var rates = RatesOf(stats);
        // The typical rates are kept as an array of the same shape, so they can go through the
        // same checks as a member's.
        var typical = stats.Select(s => s.Typical).ToArray();
        sb.AppendLine("# The levels");
        sb.AppendLine();
        sb.AppendLine(
            "Planned in `tools/Levels/plan.json`, drawn by `tools/Levels/Shapes.cs` and `tools/Levels/SetPieces.cs`, made by `pebblegrove generate --seed 1 --out game/levels`; this page, its plot and its pictures by `pebblegrove solve --all --games 500 --in-game 10 --report docs` (about a minute on six cores)."
        );
        sb.AppendLine(
            "Every level is solved by the beam search on the board model and the line is then played through the real game, headless; a level counts as solved only when that replay wins."
        );
        sb.AppendLine();
        sb.AppendLine(
            "To change a level, change its entry in the plan or its picture and run `pebblegrove generate --only N --out game/levels`: only that level, its goals and its stored line are written, and the same seed always makes the same board. A level file edited by hand no longer matches its stored line (the tests compare a hash of the file); `pebblegrove solve --level N --levels game/levels --store` solves it again, replays the line in the game and stores it. Empty cells may only sit at the tops of columns (inside the opening window), under stones, or walled in by stones: `ShapeCheck` refuses a board where a tile would hang over a hole, as drawn or at any point of a few hundred games played on it. The game itself refuses a level with a tile drawn over a hole (`LevelShape`, which `ShapeCheck` uses for the board as drawn), as `solve` and `simulate` do."
        );
        sb.AppendLine();

        sb.AppendLine("## Who the levels are measured with");
        sb.AppendLine();
        sb.AppendLine(
            "A panel of seven players, from careless to expert, plays every level (`tools/Players`). None of them is a person. A person plays now like one of them and now like another: taps a big group for the points, digs under a rabbit, slips, sometimes thinks two taps ahead. So the plan's aims are for the **typical player**, the average of the first six members: its win rate on a level is the average of their rates. The move budgets are fitted to it, and the curve must hold for every member, not only for the average (the checks below)."
        );
        sb.AppendLine();
        // Fitted members are the ones that count towards the typical player, so they get a skill
        // relative to it. The others are listed further down without one.
        foreach (var m in Panel.Members.Where(m => m.Fitted))
            sb.AppendLine(string.Create(ic, $"- **{m.Name}** ({Skill(m)}): {m.Person}."));
        sb.AppendLine();
        sb.AppendLine(
            "The seventh member is a judge, not part of the typical player: it never slips, so a colour seed, which only says which colour is which, never changes its game, and it wins a level on every seed or on none. A level it loses is one whose ending hangs on the order of the taps, whatever the colours. The search for a board ranks last the boards it finds wrong: an opening level or a boss's neighbour it loses, a boss it wins, a later level it loses where the largest-group tapper wins often."
        );
        sb.AppendLine();
        foreach (var m in Panel.Members.Where(m => !m.Fitted))
            sb.AppendLine(string.Create(ic, $"- **{m.Name}**: {m.Person}."));
        sb.AppendLine();
        sb.AppendLine(
            string.Create(
                ic,
                $"Fitting plays each board on seeds drawn from its recipe seed. Every figure on this page is played on **held-out seeds** that fitting never sees (from {Seeds.HeldOutBase:N0} up): {games} games per player and level on the board model. A seed deals the game's colours and the player's own choices."
            )
        );
        if (sample != null)
        {
            sb.AppendLine();
            sb.AppendLine(
                string.Create(
                    ic,
                    $"The model is the game's rules copied for speed; it is checked against the game itself: every member played {sample.GamesPerPlayer} held-out games of every level through the real game, headless (`GameDriver`: the play scene as the game builds it, every tap through the pointer), and the same player with the same seed on the model. {sample.Same} of the {sample.Played} games went the same, tap for tap and to the same ending."
                )
            );
            // Lists eight differences at most, so a sample that parts often doesn't swamp the
            // page; the counts above still cover the full sample.
            if (sample.Differences.Count > 0)
                sb.AppendLine(
                    "Those that parted: " + string.Join("; ", sample.Differences.Take(8)) + "."
                );
        }
        sb.AppendLine();
        sb.AppendLine(
            "![Difficulty curve: each player's win rate per level on the held-out seeds, where the plan expects that player as grey steps (for the typical player: the aims); R marks a rest, B a boss, S a set piece](levels-difficulty.png)"
        );
        sb.AppendLine();

        sb.AppendLine("## How a board is chosen");
        sb.AppendLine();
        sb.AppendLine(
            string.Create(
                ic,
                $"For each level the generator builds up to {Generating.Generator.SearchedBoards} boards from the plan's entry (the shape and the colour fill drawn from a recipe seed), and the panel plays each one on the fitting seeds. The move budget is the one that brings the typical player nearest the aim. The plan also says how far each member should sit from the typical player (its skill, above), so it expects each member's rate on every level; the board kept is the one whose members sit nearest where the curve needs them: within {Generating.Generator.MostDeviation * 100:0} points of their own expectation, and against the levels beside it as the plan expects those (a rest above the halfway point to its neighbour's expectation, a boss below it, and every other pair within a step of {Curve.MostStep * 100:0} points), for every member at once."
            )
        );
        sb.AppendLine();
        sb.AppendLine(
            "So the colours are chosen, not dealt: where the fill decides a level (one fill lets the largest-group tapper through and sinks rabbit-aware play, another the other way round), the fill kept is one on which every kind of player finds the level as hard as its place in the curve. Where the idea needs it the fill is drawn on purpose: some boards draw their colours in columns rather than patches (`grain` in the plan), so that a rabbit's column or the column beside a stone step comes away in a few taps, and the hand-drawn boards fix the colours their idea rests on (the sealed stack of level 10 never matches, the fortress's towers are stacks of pairs)."
        );
        sb.AppendLine();

        sb.AppendLine("## The bands");
        sb.AppendLine();
        sb.AppendLine(
            "| Band | Aim (typical) | Levels | Typical | "
                + string.Join(" | ", Panel.Members.Select(m => m.Name))
                + " |"
        );
        sb.AppendLine("|---|---:|---:|---:|" + string.Concat(Panel.Members.Select(_ => "---:|")));
        // Averages the levels of a band, giving each level the same weight. The member columns
        // line up with the header because both walk Panel.Members in the same order.
        foreach (var band in Plan.Bands)
        {
            var of = stats.Where(s => Plan.For(s.Level).Band == band.Number).ToList();
            // A band with no measured level is skipped, because Average throws on an empty
            // sequence.
            if (of.Count == 0)
                continue;
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {band.Number} {band.Name} | {P(band.Aim)} | {of.Count} | {P(of.Average(s => s.Typical))} | {string.Join(" | ", Panel.Members.Select(m => P(of.Average(s => s.Rate(m.Player)))))} |"
                )
            );
        }
        sb.AppendLine();

        sb.AppendLine("## The curve for every player");
        sb.AppendLine();
        sb.AppendLine(
            string.Create(
                ic,
                $"For each player on its own rates: how its rates rank the levels against the plan's aims (Spearman's rank correlation, at least {Curve.LeastRankCorrelation:0.0}) and how they follow them (Pearson's correlation); the rests that are easier and the bosses that are harder than both neighbours; the largest step between neighbours, bosses aside (at most {Curve.MostStep * 100:0} points)."
            )
        );
        sb.AppendLine();
        CurveTable(sb, stats, rates, typical);
        sb.AppendLine();
        // Gathers the curve's faults for each member on its own rates, then for the typical
        // player, so a member's fault can't hide behind a good average. Faults that compare
        // players with one another come separately from CrossFaults.
        var faults = new List<string>();
        foreach (var m in Panel.Members)
            faults.AddRange(Curve.Faults(m, rates[m.Player]));
        faults.AddRange(Curve.Faults("typical", typical));
        var cross = Curve.CrossFaults(rates);
        sb.AppendLine(
            faults.Count == 0
                ? "Every player sees the curve the plan draws."
                : "What the curve misses: " + string.Join("; ", faults) + "."
        );
        sb.AppendLine();
        // The lowest single rate: the minimum over the opening levels for each rabbit-first
        // player, then the minimum of those. Lows of 0.98 and 0.95 give 0.95, so the sentence
        // below holds for each such player on each opening level.
        var opening = Curve.RabbitFirstPlayers.Min(p => rates[p].Take(Curve.OpeningLevels).Min());
        // At each level after the opening, takes the widest gap between the largest-group tapper
        // and any rabbit-aware player, then the widest over the levels. With the tapper at 0.60
        // and others at 0.55 and 0.70 the gaps are 0.05 and -0.10, so that level counts 5 points.
        // The result is negative if the tapper trails everywhere. DefaultIfEmpty supplies 0 when
        // no level follows the opening, where Max would throw.
        var lead = Enumerable
            .Range(Curve.OpeningLevels, stats.Count - Curve.OpeningLevels)
            .Select(i => Curve.RabbitAware.Max(p => rates[Player.Greedy][i] - rates[p][i]))
            .DefaultIfEmpty(0)
            .Max();
        sb.AppendLine(
            string.Create(
                ic,
                $"The rabbit-first and steady players win every one of levels 1 to {Curve.OpeningLevels} at least {P(opening)} of the time (the floor is {P(Curve.RabbitFirstFloor)}). After level {Curve.OpeningLevels}, the largest-group tapper leads the rabbit-aware players (rabbit-first, casual, careful, lookahead, steady) by at most {lead * 100:0} points on any level (the most allowed is {Curve.MostLargestLead * 100:0})."
            )
                + (
                    cross.Count == 0
                        ? ""
                        : " Where it does not hold: " + string.Join("; ", cross) + "."
                )
        );
        sb.AppendLine();

        if (sample != null)
            InGameSection(sb, stats, sample);

        sb.AppendLine("## Rests and bosses");
        sb.AppendLine();
        foreach (var s in stats.Where(s => Plan.For(s.Level).Role is Role.Rest or Role.Boss))
        {
            var role = Plan.For(s.Level).Role;
            // Neighbours are found by level number, so the first and the last level have just one
            // and the sentence then names one.
            var around = stats.Where(x => Math.Abs(x.Level - s.Level) == 1).ToList();
            var line = string.Join(
                ", ",
                around.Select(x => string.Create(ic, $"level {x.Level} {P(x.Typical)}"))
            );
            // Counts the members whose own rates put the level strictly above (rest) or below
            // (boss) its neighbours. A tie with a neighbour doesn't count: 0.80 beside 0.80 is no
            // rest for that player.
            var held = Panel.Members.Count(m =>
                Beside(
                    stats,
                    rates[m.Player],
                    s.Level,
                    role == Role.Rest ? (x, n) => x > n : (x, n) => x < n
                )
            );
            sb.AppendLine(
                string.Create(
                    ic,
                    $"- Level {s.Level} ({Plan.Name(role)}, aim {P(Plan.Aim(s.Level))}): typical {P(s.Typical)} against {line}; {(role == Role.Rest ? "easier" : "harder")} than both for {held} of the {Panel.Members.Count} players."
                )
            );
        }
        sb.AppendLine();

        // Picked by the lesson named in the plan; if no level carries it, nothing is printed.
        foreach (var s in stats.Where(s => Plan.For(s.Level).Lesson == "drop"))
        {
            sb.AppendLine(
                string.Create(
                    ic,
                    $"Level {s.Level} teaches the dropped row: {P(s.PushedOff)} of the careless and largest-group players' games there, played with moves to spare, end with a rabbit pushed off the top; the careless player wins {P(s.Rate(Player.Careless))} within the level's moves."
                )
            );
            sb.AppendLine();
        }
        // RunWithBoards fills WithBoosters and WithoutBoosters in the same step, so the test on
        // one stands for both, and the null-forgiving marks below rest on that.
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
        // Distinct counts in rising order, so the line shows the variety of the set and not how
        // often each count occurs.
        var counts = stats
            .Where(s => s.Level >= 11)
            .Select(s => s.Rabbits)
            .Distinct()
            .Order()
            .ToList();
        // Looks the test up by its name; First throws if the list of elements has no entry called
        // "deep", so renaming it there breaks the page.
        var deep = boards.Count(b => Elements.OnBoards.First(e => e.Name == "deep").On(b));
        // Reduces a board to a key that can be compared, so that two boards sharing a layout show
        // up as equal keys.
        var keys = boards.Select(Layout.ArchitectureKey).ToList();
        var same = new List<string>();
        // Compares each board with the ones before it, so a pair is reported once. Starting at
        // index 2 leaves out the pair of levels 1 and 2, while later boards are still compared
        // with both. A match of i = 4 and j = 0 prints "1 and 5".
        for (var i = 2; i < keys.Count; i++)
        for (var j = 0; j < i; j++)
            if (keys[i] == keys[j])
                same.Add(string.Create(ic, $"{j + 1} and {i + 1}"));
        // Read from the plan's entries and not from the measured levels, so it lists the
        // hand-drawn boards even if some were not measured.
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
            string.Create(ic, $"- Levels with a rabbit starting below the opening window: {deep}.")
        );
        sb.AppendLine(
            string.Create(ic, $"- Boards drawn by hand: levels {string.Join(", ", pieces)}.")
        );
        sb.AppendLine(
            same.Count == 0
                ? "- Beyond the two plain boards of levels 1 and 2, no two levels share a layout of stones and holes."
                : "- Levels sharing a layout of stones and holes: " + string.Join("; ", same) + "."
        );
        // The threshold is a fraction: 0.01 is the 1 % the sentence below speaks of, and the two
        // must change together.
        var pushed = stats
            .Where(s => s.PushedOff >= 0.01)
            .Select(s => string.Create(ic, $"{s.Level} ({P(s.PushedOff)})"))
            .ToList();
        sb.AppendLine(
            "- Levels where the careless and largest-group players lose a rabbit off the top in 1 % of their games or more: "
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
        sb.AppendLine(
            "An element is taught before any level uses it: the plan names where, and the generator refuses a plan, or a board, that shows an element sooner (`Elements.Check`, run in the tests). The boards are searched for what can be seen on them:"
        );
        sb.AppendLine();
        sb.AppendLine("| Element | Seen on a board as | Taught at | Met again at |");
        sb.AppendLine("|---|---|---:|---|");
        // Pairs each element with the level that teaches it; the rows are sorted by that level.
        var taught = Elements.TaughtAt(Plan.Entries);
        foreach (var (el, at) in taught.OrderBy(t => t.Value))
        {
            // Null for an element that has no test on the board. The table then calls it a rule,
            // and only the plan can say where it is met again.
            var seen = Elements.OnBoards.FirstOrDefault(e => e.Name == el);
            // A level counts if the plan names the element there or the board shows it, so an
            // element that turns up without being planned is listed too. The teaching level is
            // left out because it has its own column. Boards are indexed by level - 1.
            var levels = Enumerable
                .Range(1, boards.Count)
                .Where(l =>
                    l != at
                    && (
                        Plan.For(l).Elements.Contains(el)
                        || (seen != null && seen.On(boards[l - 1]))
                    )
                )
                .ToList();
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {el} | {seen?.What ?? "(a rule, named by the plan)"} | {at} | {string.Join(", ", levels)} |"
                )
            );
        }
        sb.AppendLine();

        sb.AppendLine("## Every level");
        sb.AppendLine();
        sb.AppendLine(
            "Pictures: top row first; the line marks the bottom of the opening window. Grey: stones; pale: empty cells; white with an ear: rabbits; a dark frame: a locked tile. Rates on the held-out seeds, in per cent."
        );
        sb.AppendLine();
        // The header, the alignment row and the rows below are three separate strings. A column
        // added to one has to be added to the others at the same place, or the Markdown table
        // breaks.
        sb.AppendLine(
            "| Level | Board | Idea | Role, band | Rows, colours, rabbits | Moves (line) | Typical (aim) | "
                + string.Join(" | ", Panel.Members.Select(m => m.Name))
                + " | Replay |"
        );
        sb.AppendLine(
            "|---:|---|---|---|---|---:|---:|"
                + string.Concat(Panel.Members.Select(_ => "---:|"))
                + "---|"
        );
        foreach (var s in stats)
        {
            var e = Plan.For(s.Level);
            // The order of the tests matters: a win comes first, then a missing replay, so
            // Describe is reached only when a replay exists and did not win.
            var replay =
                s.Verified ? "won"
                : s.Replay == null ? "not solved"
                : s.Replay.Describe();
            // The number of taps in the line found, shown beside the move budget; a dash stands
            // for a level without a solution.
            var line = s.Solved ? s.Taps.Count.ToString(ic) : "-";
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {s.Level} | ![level {s.Level}](levels/{s.Level}.png) | {e.Idea} *({string.Join(", ", e.Elements)})* | {Plan.Name(e.Role)}, {e.Band} | {s.Rows}, {s.Colours}, {s.Rabbits} | {s.Moves} ({line}) | {Pn(s.Typical)} ({Pn(Plan.Aim(s.Level))}) | {string.Join(" | ", Panel.Members.Select(m => Pn(s.Rate(m.Player))))} | {replay} |"
                )
            );
        }
        sb.AppendLine();
        sb.AppendLine(
            string.Create(
                ic,
                $"Solving all 64 on the model and playing the panel (in parallel): {timing.SolveSeconds:F1} s, {timing.Nodes} boards searched in {timing.SearchSeconds:F1} s of search added up over the threads; replaying the 64 lines through the game: {timing.ReplaySeconds:F1} s."
            )
        );
        return sb.ToString();
    }

    /// <summary>
    /// Skill is a shift in log-odds, which is hard to picture, so it is also shown as a win rate.
    /// The typical player's 56 % is turned into log-odds (about 0.24), the skill is added and the
    /// sum is turned back. A skill of 0.5 gives about 0.74, which is 68 %; a skill of -1 gives
    /// about -0.76, which is 32 %. The 0.56 here and in the sentence must change together.
    /// </summary>
    private static string Skill(PanelMember m)
    {
        var s = Plan.Skill(m.Name);
        var at = Logistic(Logit(0.56) + s);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"plays {(s >= 0 ? "better than" : "worse than")} the typical player by {Math.Abs(s):0.0} in log-odds: about {at * 100:0} % where the typical player wins 56 %"
        );
    }

    /// <summary>
    /// Log-odds of a rate strictly between 0 and 1; at the ends the result is infinite.
    /// </summary>
    private static double Logit(double p) => Math.Log(p / (1 - p));

    /// <summary>
    /// Inverse of Logit: maps any number back to a rate between 0 and 1, with 0 giving 0.5.
    /// </summary>
    private static double Logistic(double x) => 1 / (1 + Math.Exp(-x));

    /// <summary>The curve's figures for each member (and the typical player): rank correlation with the aims, rests and bosses against their neighbours, the largest step.</summary>
    private static void CurveTable(
        StringBuilder sb,
        IReadOnlyList<LevelStats> stats,
        IReadOnlyDictionary<Player, double[]> rates,
        double[] typical
    )
    {
        var ic = CultureInfo.InvariantCulture;
        sb.AppendLine(
            "| Player | Rank correlation | Correlation | Rests easier | Bosses harder | Largest step |"
        );
        sb.AppendLine("|---|---:|---:|---:|---:|---:|");
        // Holds level numbers, not indices, because Beside takes a level and works out the index
        // itself.
        var rests = stats
            .Where(s => Plan.For(s.Level).Role == Role.Rest)
            .Select(s => s.Level)
            .ToList();
        var bosses = stats
            .Where(s => Plan.For(s.Level).Role == Role.Boss)
            .Select(s => s.Level)
            .ToList();
        // Aims in the order of stats, since the correlations pair them with the rates by position.
        var aims = stats.Select(s => Plan.Aim(s.Level)).ToList();
        // The typical player is appended as one more row, so it is judged by the same formulas as
        // the members.
        foreach (
            var (name, r) in Panel
                .Members.Select(m => (m.Name, rates[m.Player]))
                .Append(("typical", typical))
        )
        {
            // The place is an empty string when no step above zero was found, and the brackets
            // after the figure are then dropped.
            var (step, at) = LargestStep(stats, r);
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {name} | {Curve.RankCorrelation(aims, r):0.00} | {Curve.Correlation(aims, r):0.00} | {rests.Count(l => Beside(stats, r, l, (x, n) => x > n))} of {rests.Count} | {bosses.Count(l => Beside(stats, r, l, (x, n) => x < n))} of {bosses.Count} | {step * 100:0}{(at.Length == 0 ? "" : $" ({at})")} |"
                )
            );
        }
    }

    /// <summary>The lowest rate of the rabbit-first player over the opening, and the largest-group tapper's largest lead over rabbit-aware play after it, with its level and player.</summary>
    private static (
        double Opening,
        int OpeningLevel,
        double Lead,
        int LeadLevel,
        string Over
    ) Cross(IReadOnlyDictionary<Player, double[]> rates)
    {
        // Takes the worst rate among all the rabbit-first players at each level, not just the one
        // player's. The array's length comes from Player.RabbitFirst, so the others' arrays must
        // be at least as long.
        var first = Enumerable
            .Range(0, rates[Player.RabbitFirst].Length)
            .Select(i => Curve.RabbitFirstPlayers.Min(p => rates[p][i]))
            .ToArray();
        // MinBy returns the first of equal values, so on a tie the earliest opening level is
        // named. It gives an index, hence the + 1 on return.
        var low = Enumerable.Range(0, Curve.OpeningLevels).MinBy(i => first[i]);
        // Starting from minus infinity lets the first gap replace it even if the tapper trails and
        // the gap is negative; starting from 0 would lose the level and the player in that case.
        // With no level after the opening it keeps these starting values.
        var lead = (Lead: double.NegativeInfinity, Level: 0, Over: "");
        for (var i = Curve.OpeningLevels; i < first.Length; i++)
            foreach (var p in Curve.RabbitAware)
            {
                var d = rates[Player.Greedy][i] - rates[p][i];
                // The strict comparison keeps the earliest level, and within a level the first
                // player in RabbitAware's order, when gaps are equal.
                if (d > lead.Lead)
                    lead = (d, i + 1, Panel.Of(p).Name);
            }
        return (first[low], low + 1, lead.Lead, lead.Level, lead.Over);
    }

    /// <summary>The same checks on the games played through the real game, on a few held-out seeds of each level.</summary>
    private static void InGameSection(
        StringBuilder sb,
        IReadOnlyList<LevelStats> stats,
        InGameSample sample
    )
    {
        var ic = CultureInfo.InvariantCulture;
        // Rates come from the sample; stats serves here for the level numbers, roles and aims. The
        // sample must therefore cover the same levels in the same order.
        var rates = sample.Rates;
        var typical = PanelRun.Typical(rates);
        sb.AppendLine("## Through the game itself");
        sb.AppendLine();
        // The step is what one game is worth: 10 games per player give 100 / 10 = 10 points.
        sb.AppendLine(
            string.Create(
                ic,
                $"The same figures from the games each member played through the real game, headless, on the first {sample.GamesPerPlayer} held-out seeds of every level (the colours dealt by the game from each seed). With {sample.GamesPerPlayer} games a rate moves in steps of {100.0 / sample.GamesPerPlayer:0} points, so one game won or lost either way moves a level by that much: these figures are noisier than the ones above, and a near-tie above can come out as a tie or the wrong way round here."
            )
        );
        sb.AppendLine();
        // Reuses the table of the main section with the sample's rates, so the two can be compared
        // column by column.
        CurveTable(sb, stats, rates, typical);
        sb.AppendLine();
        // Unlike the main section, which gives the two figures alone, this also names the level
        // and the player behind them.
        var (opening, at, lead, leadAt, over) = Cross(rates);
        sb.AppendLine(
            string.Create(
                ic,
                $"Through the game the lowest rate of the rabbit-first and steady players on levels 1 to {Curve.OpeningLevels} is {P(opening)} (level {at}); after level {Curve.OpeningLevels} the largest-group tapper's largest lead over a rabbit-aware player is {lead * 100:0} points (level {leadAt}, over {over})."
            )
        );
        var cross = Curve.CrossFaults(rates);
        if (cross.Count > 0)
            sb.AppendLine("Where it does not hold: " + string.Join("; ", cross) + ".");
        sb.AppendLine();
        sb.AppendLine(
            "| Level | Role | Aim | "
                + string.Join(" | ", Panel.Members.Select(m => m.Name))
                + " | Typical |"
        );
        sb.AppendLine(
            "|---:|---|---:|" + string.Concat(Panel.Members.Select(_ => "---:|")) + "---:|"
        );
        // Index i selects a level in stats and its rate in the sample's arrays at once.
        for (var i = 0; i < stats.Count; i++)
        {
            var level = stats[i].Level;
            sb.AppendLine(
                string.Create(
                    ic,
                    $"| {level} | {Plan.Name(Plan.For(level).Role)} | {Pn(Plan.Aim(level))} | {string.Join(" | ", Panel.Members.Select(m => Pn(rates[m.Player][i])))} | {Pn(typical[i])} |"
                )
            );
        }
        sb.AppendLine();
    }

    /// <summary>
    /// Tests a level's rate against each neighbour it has and needs both to hold. At the edges the
    /// missing neighbour is left out: for level 1, i is 0, the candidates are -1 and 1, and only 1
    /// is compared. A level with no neighbour passes, since All is true on an empty sequence.
    /// </summary>
    private static bool Beside(
        IReadOnlyList<LevelStats> stats,
        double[] r,
        int level,
        Func<double, double, bool> holds
    )
    {
        var i = level - 1;
        return new[] { i - 1, i + 1 }
            .Where(j => j >= 0 && j < stats.Count)
            .All(j => holds(r[i], r[j]));
    }

    /// <summary>
    /// Finds the largest change between adjacent levels in either direction, leaving out pairs with
    /// a boss on either side, as a boss is meant to stand out. For rates 0.80, 0.60 (boss), 0.75
    /// and 0.65 the first two pairs are skipped and the answer is 0.10 at "3 to 4".
    /// </summary>
    private static (double Step, string At) LargestStep(IReadOnlyList<LevelStats> stats, double[] r)
    {
        var best = (0.0, "");
        for (var i = 1; i < stats.Count; i++)
        {
            if (
                Plan.For(stats[i].Level).Role == Role.Boss
                || Plan.For(stats[i - 1].Level).Role == Role.Boss
            )
                continue;
            var d = Math.Abs(r[i] - r[i - 1]);
            // A strict test against a start of 0, so equal steps keep the earliest pair and a flat
            // curve leaves the place empty.
            if (d > best.Item1)
                best = (
                    d,
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"{stats[i - 1].Level} to {stats[i].Level}"
                    )
                );
        }
        return best;
    }

    /// <summary>
    /// Tile colours for IDs 1 to 7, stored at index ID - 1. The clamp in Thumbnail assumes seven
    /// entries, so the two change together.
    /// </summary>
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
        // Pixels per cell. The board is nine cells wide with a one-pixel margin around it, so a
        // picture is 9 * 12 + 2 = 110 pixels wide.
        const int cell = 12;
        var rows = data.Rows;
        var plot = new PngPlot(9 * cell + 2, rows * cell + 2, (60, 70, 60));
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < 9; c++)
        {
            // Cells lie row after row, nine to a row.
            var p = data.Cells[r * 9 + c];
            var x = 1 + c * cell;
            // Flips the board: row 0 goes to the bottom of the picture and the last row to the
            // top. With 10 rows, r = 0 gives y = 109 and r = 9 gives y = 1.
            var y = 1 + (rows - 1 - r) * cell;
            switch (p._ID)
            {
                case 0:
                    plot.FillRect(x, y, x + cell, y + cell, (215, 235, 250));
                    break;
                case 9:
                    plot.FillRect(x, y, x + cell, y + cell, (120, 120, 125));
                    // The lighter square leaves a darker rim of one pixel, so that stones side by
                    // side can be told apart.
                    plot.FillRect(x + 1, y + 1, x + cell - 1, y + cell - 1, (160, 160, 165));
                    break;
                case 8:
                    plot.FillRect(x, y, x + cell, y + cell, (250, 248, 240));
                    plot.FillRect(x + 3, y + 1, x + 5, y + 6, (230, 160, 170));
                    plot.FillRect(x + 7, y + 1, x + 9, y + 6, (230, 160, 170));
                    plot.Dot(x + 6, y + 8, 3, (120, 80, 60));
                    break;
                default:
                    // IDs outside 1 to 7 that reach this branch are clamped to the nearest colour,
                    // so an unexpected ID still gives a picture and not an index error.
                    plot.FillRect(x, y, x + cell, y + cell, Slots[Math.Clamp(p._ID, 1, 7) - 1]);
                    break;
            }
            // The frame goes on after the fill, which would otherwise paint over it. Empty cells
            // and stones get no frame even if their lock flag is set.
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
        // Drawn last so that it lies over the cells, two pixels high, under the tenth row from the
        // top. With 15 rows wy is 121 and the line starts at y = 120; a board of 8 rows has it
        // along its bottom edge.
        plot.FillRect(0, wy - 1, 9 * cell + 2, wy + 1, (255, 255, 255));
        return plot.Encode();
    }

    /// <summary>
    /// Curve colours in the order of the chart's series: the panel's members, then the typical
    /// player. Plot indexes this array directly, so a longer panel needs more entries here.
    /// </summary>
    private static readonly (byte, byte, byte)[] PlayerColours =
    [
        (200, 70, 60),
        (235, 150, 40),
        (150, 80, 180),
        (40, 160, 170),
        (40, 140, 60),
        (60, 110, 200),
        (190, 60, 130),
        (40, 40, 40),
    ];

    /// <summary>The difficulty curve: one small chart per panel player and one for the typical player, each with the plan's aims behind it.</summary>
    public static byte[] Plot(IReadOnlyList<LevelStats> stats)
    {
        const int cw = 560,
            ch = 230,
            cols = 2;
        // Each series carries its title, how to read the rate from a level's stats and how to get
        // the expected rate from a level number, so Chart needs no case for the typical player.
        // The casts give the tuple its delegate types, which the appended lambda and method group
        // are then converted to.
        var series = Panel
            .Members.Select(m =>
                (
                    Name: m.Name.ToUpperInvariant(),
                    Value: (Func<LevelStats, double>)(s => s.Rate(m.Player)),
                    Expected: (Func<int, double>)(l => Generating.Generator.Expected(l, m.Player))
                )
            )
            .Append(("TYPICAL: THE AIMS ARE FOR IT", s => s.Typical, Plan.Aim))
            .ToList();
        // Rounds up, so an odd number of charts still gets a last row: 7 and 8 series both give 4
        // rows. The 40 pixels added to the height below hold the title.
        var rows = (series.Count + cols - 1) / cols;
        var plot = new PngPlot(cw * cols, ch * rows + 40, (250, 248, 240));
        var ink = ((byte)50, (byte)50, (byte)50);
        plot.Text(
            12,
            12,
            "WIN RATE PER LEVEL ON THE HELD-OUT SEEDS. GREY: WHERE THE PLAN EXPECTS THE PLAYER",
            ink
        );
        // Fills the grid row by row. Series 3 goes to column 1 of row 1, with its corner at (560,
        // 270).
        for (var k = 0; k < series.Count; k++)
            Chart(
                plot,
                (k % cols) * cw,
                40 + (k / cols) * ch,
                cw,
                ch,
                stats,
                series[k],
                PlayerColours[k]
            );
        return plot.Encode();
    }

    /// <summary>
    /// Draws one chart with its top left corner at (ox, oy). Later strokes cover earlier ones, so
    /// the order is part of the picture: grid and labels, the expected steps, the curve and its
    /// dots, then the title and the axes.
    /// </summary>
    private static void Chart(
        PngPlot plot,
        int ox,
        int oy,
        int w,
        int h,
        IReadOnlyList<LevelStats> stats,
        (string Name, Func<LevelStats, double> Value, Func<int, double> Expected) series,
        (byte, byte, byte) colour
    )
    {
        const int left = 56,
            right = 14,
            top = 30,
            bottom = 40;
        var ink = ((byte)50, (byte)50, (byte)50);
        // What the margins leave for the curve: in a chart of 560 by 230 that is 490 by 160
        // pixels.
        var pw = w - left - right;
        var ph = h - top - bottom;
        // At least 1, so that an empty list doesn't divide by zero in X.
        var n = Math.Max(1, stats.Count);
        // Centre of a level's slot, the width being shared equally. With 64 levels a slot is about
        // 7.66 pixels, so level 1 sits about 3.8 to the right of the axis. Levels have to number 1
        // to n to stay inside the chart.
        double X(int level) => ox + left + (level - 0.5) * pw / n;
        // Pixel rows count downwards, so the rate is flipped: 1 lands at oy + 30, 0.5 at oy + 110
        // and 0 at oy + 190.
        double Y(double v) => oy + top + (1 - v) * ph;
        for (var q = 0; q <= 4; q++)
        {
            plot.Line(ox + left, Y(q / 4.0), ox + w - right, Y(q / 4.0), (215, 212, 200), 1);
            var label = string.Create(CultureInfo.InvariantCulture, $"{q * 25}%");
            // Subtracting the measured width aligns the labels on the right, so "0%" and "100%"
            // both end six pixels before the axis.
            plot.Text(
                ox + left - 6 - PixelFont.Measure(label, 1),
                (int)Y(q / 4.0) - 3,
                label,
                ink,
                1
            );
        }
        // Labels level 1 and then the multiples of 8: with 20 levels that is 1, 8 and 16, and with
        // fewer than 8 just 1.
        foreach (var l in new[] { 1 }.Concat(Enumerable.Range(1, n / 8).Select(k => k * 8)))
        {
            plot.Line(X(l), oy + top, X(l), oy + h - bottom, (230, 226, 215), 1);
            var label = l.ToString(CultureInfo.InvariantCulture);
            plot.Text(
                (int)X(l) - PixelFont.Measure(label, 1) / 2,
                oy + h - bottom + 14,
                label,
                ink,
                1
            );
        }
        foreach (var s in stats)
        {
            // Levels with any other role get an empty mark and are skipped below. The letters sit
            // between the axis and the level numbers.
            var mark = Plan.For(s.Level).Role switch
            {
                Role.Rest => "R",
                Role.Boss => "B",
                Role.SetPiece => "S",
                _ => "",
            };
            if (mark.Length > 0)
                plot.Text((int)X(s.Level) - 2, oy + h - bottom + 4, mark, (110, 110, 110), 1);
        }
        var (name, value, expected) = series;
        foreach (var s in stats)
        {
            // A flat stroke across the level's full slot, half a slot to each side of its centre,
            // so neighbouring strokes meet and read as steps.
            var y = Y(expected(s.Level));
            plot.Line(
                X(s.Level) - pw / (2.0 * n),
                y,
                X(s.Level) + pw / (2.0 * n),
                y,
                (185, 185, 185),
                3
            );
        }
        // Starts at 1 because each segment joins a level to the one before it; a single level gets
        // no line, only its dot.
        for (var i = 1; i < stats.Count; i++)
            plot.Line(
                X(stats[i - 1].Level),
                Y(value(stats[i - 1])),
                X(stats[i].Level),
                Y(value(stats[i])),
                colour
            );
        foreach (var s in stats)
            plot.Dot(X(s.Level), Y(value(s)), 2, colour);
        // A black dot on the 100 % line flags a level whose line has not won in the game. Its
        // height says nothing about the level's rate.
        foreach (var s in stats.Where(s => !s.Verified))
            plot.Dot(X(s.Level), Y(1), 4, (0, 0, 0));
        // The key: a bar in the curve's colour with the player's name beside it, in the top margin
        // above the plotted area.
        plot.FillRect(ox + left, oy + 10, ox + left + 18, oy + 16, colour);
        plot.Text(ox + left + 24, oy + 7, name, ink, 2);
        // The axes come last, so the grid, the steps and the curve don't paint over them.
        plot.Line(ox + left, oy + top, ox + left, oy + h - bottom, (80, 80, 80), 2);
        plot.Line(ox + left, oy + h - bottom, ox + w - right, oy + h - bottom, (80, 80, 80), 2);
    }
}
