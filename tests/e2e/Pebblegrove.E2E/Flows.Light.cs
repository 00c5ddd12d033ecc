/*
 * Measures the game's idle wakes, processor share and private dirty memory beside a bare window of
 * the same program, and reports them against fixed targets. Light runs the rounds; in each,
 * BareLight, HomeLight and LevelLight in turn start a process, measure it, end it and put their
 * figures into one shared LightRound. The order inside LevelLight matters, since its rest, single
 * clicks and play all happen in one game. RetryLight runs once after the rounds, and WriteLight
 * turns everything into light.txt, light.json and console text, where a missed target is only a
 * word in the report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>
/// How light the game is beside our own bare window, in turns on one display: the wakes of all
/// threads at rest (Home, a level), the processor share of a level played by clicks spread over
/// the board (a click every half second for a minute), the frames drawn after a single click,
/// private dirty memory at rest on a level and after the minute of play; and, once, the
/// collections counted in a level lost and retried.
/// </summary>
public static partial class Flows
{
    /// <summary>
    /// Level used for the rest, single-click and play measurements; PlayMinute also waits for it
    /// after a retry.
    /// </summary>
    public const int LightLevel = 60;
    /// <summary>
    /// The spacing of a fixed timetable: click k is due at k times this, so a slow click does not
    /// push the later ones back.
    /// </summary>
    public const double ClickEverySeconds = 0.5;
    /// <summary>
    /// Must stay below the 3 seconds LevelLight sleeps after each single click, or the frames of
    /// one click would be counted for the next as well.
    /// </summary>
    public const double AfterClickSeconds = 1.5;

    /// <summary>A resting game wakes less than this often a second, all threads together.</summary>
    public const double WakesTarget = 1;

    /// <summary>The level played by clicks costs at most this many times the bare window's share.</summary>
    public const double PlayOverBareTarget = 1.2;

    /// <summary>Private dirty at rest on a level, and after the minute of play, over the bare window's.</summary>
    public const double RestOverBareMb = 10,
        PlayOverBareMb = 12;

    /// <summary>A minute of play by clicks: the share of a core, the clicks made and the lost levels retried.</summary>
    public sealed record PlayFigure(
        double Share,
        int Clicks,
        int Retries,
        double DirtyMedianMb,
        double DirtyMaxMb
    );

    /// <summary>
    /// How the minute's clicks are aimed, at a point that steps over the whole board: the tile
    /// nearest to it (about half the clicks land on groups), or the nearest group (every click
    /// removes one, and the board never comes to rest).
    /// </summary>
    public static readonly string[] PlayKinds = ["spread", "groups"];

    /// <summary>The software renderer's threads the game draws with (HostOptions.DefaultRasterThreads), for the bare window beside it.</summary>
    public const int GameRasterThreads = 2;

    /// <summary>
    /// The figures of one round, filled in piece by piece as the round goes on. WriteLight divides
    /// by BareShare and subtracts BareDirtyMb of the same round, so a game is compared with the
    /// window measured just before it.
    /// </summary>
    private sealed class LightRound
    {
        public double BareShare,
            BareWakes,
            BareDirtyMb;
        public double HomeWakes,
            LevelWakes;
        /// <summary>
        /// Wakes a second by thread, the breakdown of the two totals above; the report shows only
        /// the last round's.
        /// </summary>
        public Dictionary<string, double> HomeWakesBy = new(),
            LevelWakesBy = new();
        public double BareThreadsShare;
        /// <summary>
        /// Keyed by the entries of PlayKinds. WriteLight indexes it for each kind, so a round
        /// without one of them would throw there.
        /// </summary>
        public Dictionary<string, PlayFigure> Play = new();
        public double RestDirtyMb,
            PlayDirtyMb,
            RestedAfterPlayDirtyMb;
        /// <summary>
        /// One count for each single click, in click order; stays empty when the game's stats hold
        /// no drawing times.
        /// </summary>
        public List<int> FramesAfterClick = new();
        public long FilledPixels;
        public int FramesDrawn;
    }

    /// <summary>
    /// Runs <paramref name="rounds"/> rounds, each the bare window and then the game, and the
    /// retried level once; writes light.json and light.txt.
    /// </summary>
    public static void Light(Suite suite, int rounds, double playSeconds, bool retry)
    {
        // At least one round is needed: WriteLight takes maxima and the last round, which throw on
        // an empty list.
        var all = new List<LightRound>();
        for (var r = 0; r < rounds; r++)
        {
            var round = new LightRound();
            BareLight(suite, round, playSeconds);
            HomeLight(suite, round);
            LevelLight(suite, round, playSeconds);
            all.Add(round);
            Console.WriteLine(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"e2e: light round {r + 1}: wakes home {round.HomeWakes:0.00}/s, level {round.LevelWakes:0.00}/s; play {string.Join(", ", round.Play.Select(kv => $"{kv.Key} {kv.Value.Share * 100:0.0} % ({kv.Value.Share / round.BareShare:0.00} times)"))} against the bare window's {round.BareShare * 100:0.0} %; private dirty at rest {round.RestDirtyMb:0.0} MB, after play {round.PlayDirtyMb:0.0} MB, bare window {round.BareDirtyMb:0.0} MB"
                )
            );
        }
        // Without the retry an empty list is passed on, and WriteLight then leaves out the line
        // about collections.
        var retried = retry ? RetryLight(suite) : [];
        WriteLight(suite.OutDir, all, retried, playSeconds);
    }

    /// <summary>
    /// smaps_rollup holds the sums over all the mappings of the process, in kB; 20480 kB gives 20.0
    /// MB. The process must still be running.
    /// </summary>
    private static double PrivateDirtyMb(int pid) =>
        MemorySampler.KbOf(File.ReadAllText($"/proc/{pid}/smaps_rollup"), "Private_Dirty") / 1024.0;

    /// <summary>
    /// Runs the bare window twice. The first run gives the figures the targets use; the second
    /// lasts a third as long (20 s for 60) and only its processor share is kept.
    /// </summary>
    private static void BareLight(Suite suite, LightRound round, double playSeconds)
    {
        (round.BareShare, round.BareWakes, round.BareDirtyMb) = Bare(suite, playSeconds, null);
        // The same window with the software renderer's threads the game chooses, for comparison.
        (round.BareThreadsShare, _, _) = Bare(suite, playSeconds / 3, GameRasterThreads);
    }

    /// <summary>
    /// Starts the program as a bare window, lets it settle, measures it for the given seconds and
    /// waits for it to end by itself. With threads null the variable for the renderer's threads is
    /// left as inherited.
    /// </summary>
    private static (double Share, double Wakes, double DirtyMb) Bare(
        Suite suite,
        double seconds,
        int? threads
    )
    {
        const double settle = 5;
        // The window must outlive the measurement, as the /proc readings need a live process. At
        // 60 frames a second, 5 s of settling, 60 s of measuring and 3 s to spare make 4080
        // frames.
        var frames = (int)((settle + seconds + 3) * 60);
        var psi = new ProcessStartInfo(
            suite.App.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : suite.App
        )
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A .dll is run through the dotnet host, which takes its path as the first argument, ahead
        // of the program's own.
        if (suite.App.EndsWith(".dll", StringComparison.Ordinal))
            psi.ArgumentList.Add(suite.App);
        foreach (
            var a in new[]
            {
                "--bare-window",
                "--frames",
                frames.ToString(CultureInfo.InvariantCulture),
            }
        )
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = suite.Display;
        if (threads is int t)
            psi.Environment["LP_NUM_THREADS"] = t.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi) ?? throw new StepFailed("the bare window did not start");
        // The output is read and thrown away: a redirected pipe that nobody empties fills up and
        // would then block the window in the middle of the measurement.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        // Read after the settling and before the meters start, so it stands for the window at the
        // start of the measured span.
        var dirty = PrivateDirtyMb(p.Id);
        var cpu = new CpuMeter(p.Id);
        var wakes = new WakeMeter(p.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Both meters are read before the wait for the exit, while the process still has its /proc
        // entries and before its shutdown adds to the figures.
        var share = cpu.Share();
        var perSecond = wakes.Take(watch.Elapsed.TotalSeconds).PerSecond;
        // About 3 s of frames are left here, so 30 s is ample; a window still running after that
        // is killed so that it does not load the display during later measurements.
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new StepFailed("the bare window did not finish its frames");
        }
        return (share, perSecond, dirty);
    }

    /// <summary>
    /// The settling time lets the work of starting up die down, so that the wakes counted are those
    /// of a resting Home.
    /// </summary>
    private static void HomeLight(Suite suite, LightRound round)
    {
        var game = suite.Launch("light-home", "--ads", "off");
        suite.Step("home", g => g.WaitFor("the home screen", Home, 30));
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        (round.HomeWakes, round.HomeWakesBy) = WakeMeter.Measure(game.Pid, MeasureSeconds);
        // An empty step, placed after the measurement so that whatever Step does itself falls
        // outside the measured rest.
        suite.Step("home-rested", _ => { });
        CloseAndCheck(suite, game);
    }

    /// <summary>
    /// Takes the resting figures first, then the single clicks, then the play, all in one game. The
    /// order counts: memory at rest has to be read before any click, and the frames of single
    /// clicks need a board that is otherwise still.
    /// </summary>
    private static void LevelLight(Suite suite, LightRound round, double playSeconds)
    {
        var stats = Path.Combine(suite.OutDir, "light-level-stats.json");
        var game = suite.Launch(
            "light-level",
            "--ads",
            "off",
            "--level",
            LightLevel.ToString(CultureInfo.InvariantCulture),
            "--seed",
            Seed(suite, LightLevel),
            "--stats",
            stats
        );
        suite.Step(
            "level",
            g =>
            {
                g.WaitFor($"level {LightLevel} in play", s => InLevel(s, LightLevel), 30);
                // The level being in play is not enough: the board must also hold still before the
                // settling time begins.
                g.WaitStable("the board at rest", Suite.Playing, 0.6, 20);
            }
        );
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        (round.LevelWakes, round.LevelWakesBy) = WakeMeter.Measure(game.Pid, MeasureSeconds);
        round.RestDirtyMb = PrivateDirtyMb(game.Pid);

        // Single clicks on groups, each left to settle: the frames drawn after each.
        var clickedAt = new List<double>();
        suite.Step(
            "single-clicks",
            g =>
            {
                for (var i = 0; i < 4; i++)
                {
                    // Each click waits for a resting board, so the frames counted after it come
                    // from that click and not from a move still under way. When no group is left
                    // to click, the loop ends early with fewer counts.
                    var s = g.WaitStable("the board at rest", Suite.Playing, 0.6, 20);
                    if (BoardPlayer.Choose(BoardPlayer.Cells(s), true) is not { } group)
                        break;
                    var (x, y) = BoardPlayer.ScreenOf(s, group.Row, group.Col);
                    // Noted just before the click, on the driver's clock, to be matched below with
                    // the drawing times in the stats.
                    clickedAt.Add(g.Elapsed);
                    g.Click(x, y);
                    Thread.Sleep(TimeSpan.FromSeconds(3));
                }
            }
        );

        // A minute of play of each kind, in the same game; a lost level is retried and played on.
        foreach (var kind in PlayKinds)
        {
            // The kinds follow each other in the same game, so "groups" starts from whatever board
            // and memory "spread" left.
            suite.Step($"clicks-{kind}", g => round.Play[kind] = PlayMinute(g, kind, playSeconds));
            // Read after the first kind only, so the memory target for play is judged on the
            // "spread" clicks. Another order in PlayKinds would change what is judged.
            if (kind == PlayKinds[0])
                round.PlayDirtyMb = PrivateDirtyMb(game.Pid);
        }
        // The board left alone once more after the play, as long as the first rest was given.
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        round.RestedAfterPlayDirtyMb = PrivateDirtyMb(game.Pid);
        CloseAndCheck(suite, game);
        // The stats are opened only after the game has been closed.
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        round.FramesDrawn = root.GetProperty("framesDrawn").GetInt32();
        round.FilledPixels = root.GetProperty("filledPixelsTotal").GetInt64();
        // The drawing times are optional; without them no counts are added and the report drops
        // its line on frames after a click.
        if (root.TryGetProperty("drawnAtMs", out var drawn))
        {
            // Seconds from the process start; the driver's clock starts as it starts the process.
            var times = drawn.EnumerateArray().Select(t => t.GetDouble() / 1000).ToList();
            // The two clocks start nearly together, so 0.05 s is allowed before the click. For a
            // click at 20.00 s, frames from 19.95 up to but not including 21.50 count: of frames
            // at 20.02, 20.40 and 21.60, two do.
            foreach (var at in clickedAt)
                round.FramesAfterClick.Add(
                    times.Count(t => t >= at - 0.05 && t < at + AfterClickSeconds)
                );
        }
    }

    /// <summary>
    /// A click every half second for <paramref name="seconds"/>, aimed as <paramref name="kind"/>
    /// says at a point that steps over the whole board; the game's share of a core over it.
    /// </summary>
    private static PlayFigure PlayMinute(GameWindow g, string kind, double seconds)
    {
        // The meter starts only on a resting board, so movement left from earlier clicks is not
        // charged to this kind.
        g.WaitStable("the board at rest", Suite.Playing, 0.6, 20);
        var (clicks, retries) = (0, 0);
        var dirty = new List<double>();
        var cpu = new CpuMeter(g.Pid);
        var watch = Stopwatch.StartNew();
        for (var k = 0; watch.Elapsed.TotalSeconds < seconds; k++)
        {
            // Click 10 is due at 5.0 s: at 4.8 s this sleeps 0.2 s, at 5.3 s it is negative and
            // the click goes out at once, so the timetable is caught up with.
            var wait = k * ClickEverySeconds - watch.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            // Private dirty memory through the minute, every two seconds.
            if (k % 4 == 0)
                dirty.Add(PrivateDirtyMb(g.Pid));
            // The state is read afresh but not waited on to hold still, so clicks also land while
            // tiles are moving, as the steady pace requires.
            g.Poll();
            var s = g.Last;
            if (Suite.Over(s))
            {
                // The level is over but the retry button is not there yet: this turn is given up
                // and the next one looks again.
                if (!GameWindow.HasButton(s, "Btn_Yes_GameOver"))
                    continue;
                g.ClickButton("Btn_Yes_GameOver");
                WaitFreshLevel(g, LightLevel);
                retries++;
                // Skips the turns that passed during the retry, which would otherwise go out as a
                // burst of clicks. If the level is ready at 12.3 s, k becomes 24, the loop makes
                // it 25, and that click is due at 12.5 s.
                k = (int)(watch.Elapsed.TotalSeconds / ClickEverySeconds);
                continue;
            }
            var cells = BoardPlayer.Cells(s);
            // No board to aim at in this state, so the turn passes without a click.
            if (cells.Count == 0)
                continue;
            // A step through the cells that visits each once before any twice.
            var spot = k * 37 % (cells.Count * 9);
            // The spot is split into a row and one of nine columns. With 9 rows there are 81
            // spots: k = 3 gives 111 % 81 = 30, row 3, column 3. The turn passes without a click
            // when no tile qualifies.
            if (Nearest(cells, spot / 9, spot % 9, kind == "groups") is not { } cell)
                continue;
            var (x, y) = BoardPlayer.ScreenOf(s, cell.Row, cell.Col);
            g.Click(x, y);
            // Counts the clicks sent, whether or not they removed anything; clicks on the retry
            // button are counted apart.
            clicks++;
        }
        var share = cpu.Share();
        // Sorted so that the middle entry is the median and the last the maximum. With an even
        // count the upper of the two middle readings is taken: the third of four.
        dirty.Sort();
        return new PlayFigure(
            share,
            clicks,
            retries,
            dirty.Count > 0 ? dirty[dirty.Count / 2] : 0,
            dirty.Count > 0 ? dirty[^1] : 0
        );
    }

    /// <summary>The colour tile (or a tile of a group) nearest to a cell of the play window (rows from the top), if any.</summary>
    private static (int Row, int Col)? Nearest(List<string> cells, int row, int col, bool group)
    {
        (int, int)? best = null;
        // Starts at the largest value so that the first tile that qualifies is taken whatever its
        // distance.
        var bestDistance = int.MaxValue;
        for (var r = 0; r < cells.Count; r++)
        {
            // Nine columns match the split of the spot in PlayMinute; a shorter row is read only
            // to its end.
            for (var c = 0; c < Math.Min(9, cells[r].Length); c++)
            {
                var d = Math.Abs(r - row) + Math.Abs(c - col);
                // Only the letters A to Z count as tiles. The strict comparison keeps the first of
                // equals, in order of rows and then columns: for an aim at (4, 4), tiles at (3, 4)
                // and (4, 5) are both 1 away and (3, 4) wins.
                if (
                    cells[r][c] is >= 'A' and <= 'Z'
                    && d < bestDistance
                    && (!group || InAGroup(cells, r, c))
                )
                    (best, bestDistance) = ((r, c), d);
            }
        }
        return best;
    }

    /// <summary>
    /// One equal neighbour above, below or beside is enough, so a group is two tiles or more;
    /// diagonals do not count. Nearest checks for a letter first, so equal cells that are not tiles
    /// are not taken for a group.
    /// </summary>
    private static bool InAGroup(List<string> cells, int r, int c)
    {
        var ch = cells[r][c];
        // The column is checked against the length of the neighbour's own row, as rows may differ
        // in length.
        bool Same(int rr, int cc) =>
            rr >= 0 && rr < cells.Count && cc >= 0 && cc < cells[rr].Length && cells[rr][cc] == ch;
        return Same(r - 1, c) || Same(r + 1, c) || Same(r, c - 1) || Same(r, c + 1);
    }

    /// <summary>A level lost, retried and lost again: the collections each try counted.</summary>
    private static List<(int Level, int Gen0, int Gen1, int Gen2, long Allocated)> RetryLight(
        Suite suite
    )
    {
        var stats = Path.Combine(suite.OutDir, "light-retry-stats.json");
        var game = suite.Launch(
            "light-retry",
            [
                "--ads",
                "off",
                "--level",
                LosingLevel.ToString(CultureInfo.InvariantCulture),
                "--seed",
                Seed(suite, LosingLevel),
                "--stats",
                stats,
                .. LosingBudget,
            ]
        );
        suite.Step("level", g => WaitFreshLevel(g, LosingLevel));
        // Two losses, each followed by a retry, so the game is closed with a third try opened but
        // not played.
        for (var t = 0; t < 2; t++)
        {
            suite.Step(
                $"lose-{t + 1}",
                g =>
                {
                    Suite.PlayLevel(g, false, null, 120);
                    // Waits for the button as well as the lose flag, since the next step clicks
                    // it.
                    g.WaitFor(
                        "the lose popup with Btn_Yes_GameOver",
                        s =>
                            s.GetProperty("lose").GetBoolean()
                            && GameWindow.HasButton(s, "Btn_Yes_GameOver"),
                        30
                    );
                }
            );
            suite.Step(
                $"retry-{t + 1}",
                g =>
                {
                    g.ClickButton("Btn_Yes_GameOver");
                    WaitFreshLevel(g, LosingLevel);
                }
            );
        }
        CloseAndCheck(suite, game);
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        // One entry for each item in the stats' "levels", in the order of the file, which is also
        // the order in the report.
        return
        [
            .. doc
                .RootElement.GetProperty("levels")
                .EnumerateArray()
                .Select(l =>
                    (
                        l.GetProperty("level").GetInt32(),
                        l.GetProperty("gen0").GetInt32(),
                        l.GetProperty("gen1").GetInt32(),
                        l.GetProperty("gen2").GetInt32(),
                        l.GetProperty("allocatedBytes").GetInt64()
                    )
                ),
        ];
    }

    /// <summary>
    /// Writes the same results twice, as text with verdicts and as JSON with the unrounded numbers.
    /// Each target is judged on the worst round, not on an average.
    /// </summary>
    private static void WriteLight(
        string outDir,
        List<LightRound> rounds,
        List<(int Level, int Gen0, int Gen1, int Gen2, long Allocated)> retried,
        double playSeconds
    )
    {
        var ic = CultureInfo.InvariantCulture;
        // Lowest and highest, compared after formatting: 0.001 and 0.004 at "0.00" print a single
        // 0.00. An empty list gives a dash.
        static string Range(IEnumerable<double> v, string format)
        {
            var l = v.ToList();
            if (l.Count == 0)
                return "-";
            var lo = l.Min().ToString(format, CultureInfo.InvariantCulture);
            var hi = l.Max().ToString(format, CultureInfo.InvariantCulture);
            return lo == hi ? lo : $"{lo} to {hi}";
        }
        var sb = new StringBuilder(
            $"e2e: the game beside the bare window, {rounds.Count} round(s) in turns (this run)\n"
        );
        // A null verdict marks a line that is only for information and gets neither word.
        void Line(string what, bool? met) =>
            sb.Append(ic, $"  {what}{(met is { } m ? (m ? ": met" : ": MISSED") : "")}\n");

        var home = rounds.Select(r => r.HomeWakes).ToList();
        Line(
            $"wakes at rest on Home, all threads: {Range(home, "0.00")} a second (under {WakesTarget})",
            home.Max() < WakesTarget
        );
        var level = rounds.Select(r => r.LevelWakes).ToList();
        Line(
            $"wakes at rest on level {LightLevel}, all threads: {Range(level, "0.00")} a second (under {WakesTarget})",
            level.Max() < WakesTarget
        );
        foreach (
            var (name, by) in new[]
            {
                ("Home", rounds[^1].HomeWakesBy),
                ("level", rounds[^1].LevelWakesBy),
            }
        )
            if (by.Count > 0)
                Line(
                    $"  by thread on {name} (last round): {string.Join(", ", by.OrderByDescending(kv => kv.Value).Select(kv => string.Create(ic, $"{kv.Key} {kv.Value:0.00}")))}",
                    null
                );
        Line(
            $"bare window at 60 frames a second: {Range(rounds.Select(r => r.BareWakes), "0")} wakes a second",
            null
        );
        foreach (var kind in PlayKinds)
        {
            // The ratio is taken within each round before the maximum. The verdict uses the
            // unrounded number, so 1.204 prints as 1.20 and still misses a limit of 1.2.
            var ratios = rounds.Select(r => r.Play[kind].Share / r.BareShare).ToList();
            Line(
                $"level {LightLevel}, a click every {ClickEverySeconds} s on the {(kind == "groups" ? "group" : "tile")} nearest a point stepping over the board for {playSeconds:0} s ({Range(rounds.Select(r => (double)r.Play[kind].Clicks), "0")} clicks, {Range(rounds.Select(r => (double)r.Play[kind].Retries), "0")} retries): {Range(rounds.Select(r => r.Play[kind].Share * 100), "0.0")} % of a core; bare window {Range(rounds.Select(r => r.BareShare * 100), "0.0")} %; {Range(ratios, "0.00")} times (at most {PlayOverBareTarget})",
                ratios.Max() <= PlayOverBareTarget
            );
        }
        Line(
            $"the bare window with the game's {GameRasterThreads} renderer threads (for comparison): {Range(rounds.Select(r => r.BareThreadsShare * 100), "0.0")} %",
            null
        );
        // The clicks of all the rounds are pooled here, and the median is the upper middle one
        // when their number is even.
        var after = rounds.SelectMany(r => r.FramesAfterClick).Select(f => (double)f).ToList();
        if (after.Count > 0)
            Line(
                $"frames drawn in the {AfterClickSeconds} s after a single click on a group: {Range(after, "0")} (median {after.Order().ElementAt(after.Count / 2):0})",
                null
            );
        Line(
            $"frames drawn in the whole level run: {Range(rounds.Select(r => (double)r.FramesDrawn), "0")}; pixels filled {Range(rounds.Select(r => r.FilledPixels / 1e6), "0.0")} M",
            null
        );
        // Subtracted round by round, so each game is set against its own round's window.
        var restOver = rounds.Select(r => r.RestDirtyMb - r.BareDirtyMb).ToList();
        Line(
            $"private dirty at rest on level {LightLevel}: {Range(rounds.Select(r => r.RestDirtyMb), "0.0")} MB, bare window {Range(rounds.Select(r => r.BareDirtyMb), "0.0")} MB: {Range(restOver, "+0.0")} MB (within {RestOverBareMb})",
            restOver.Max() <= RestOverBareMb
        );
        var playOver = rounds.Select(r => r.PlayDirtyMb - r.BareDirtyMb).ToList();
        Line(
            $"private dirty after the minute of play: {Range(rounds.Select(r => r.PlayDirtyMb), "0.0")} MB: {Range(playOver, "+0.0")} MB over the bare window (within {PlayOverBareMb})",
            playOver.Max() <= PlayOverBareMb
        );
        Line(
            $"  the board left alone for {SettleSeconds:0} s after the play: {Range(rounds.Select(r => r.RestedAfterPlayDirtyMb), "0.0")} MB: {Range(rounds.Select(r => r.RestedAfterPlayDirtyMb - r.BareDirtyMb), "+0.0")} MB over the bare window",
            null
        );
        foreach (var kind in PlayKinds)
            Line(
                $"  through the minute of {kind} clicks, every 2 s: median {Range(rounds.Select(r => r.Play[kind].DirtyMedianMb), "0.0")} MB, most {Range(rounds.Select(r => r.Play[kind].DirtyMaxMb), "0.0")} MB",
                null
            );
        if (retried.Count > 0)
        {
            // Summed over all the tries: a single gen1 or gen2 collection in any of them misses
            // the target, while gen0 collections are only shown.
            var older = retried.Sum(l => l.Gen1 + l.Gen2);
            Line(
                $"collections in level {LosingLevel} tried {retried.Count} times (gen0/gen1/gen2 each try): {string.Join(", ", retried.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Gen0}/{l.Gen1}/{l.Gen2} ({l.Allocated / 1e6:0.00} MB allocated)")))} (no gen1 or gen2)",
                older == 0
            );
        }
        var text = sb.ToString();
        File.WriteAllText(Path.Combine(outDir, "light.txt"), text);
        // The rounds are copied into anonymous objects because the serializer leaves out public
        // fields by default, and LightRound has nothing else. A new field there must be added here
        // to reach the file.
        File.WriteAllText(
            Path.Combine(outDir, "light.json"),
            JsonSerializer.Serialize(
                new
                {
                    rounds = rounds.Select(r => new
                    {
                        r.BareShare,
                        r.BareWakes,
                        r.BareDirtyMb,
                        r.HomeWakes,
                        r.HomeWakesBy,
                        r.LevelWakes,
                        r.LevelWakesBy,
                        r.BareThreadsShare,
                        r.Play,
                        r.RestDirtyMb,
                        r.PlayDirtyMb,
                        r.RestedAfterPlayDirtyMb,
                        r.FramesAfterClick,
                        r.FramesDrawn,
                        r.FilledPixels,
                    }),
                    retried = retried.Select(l => new
                    {
                        l.Level,
                        l.Gen0,
                        l.Gen1,
                        l.Gen2,
                        l.Allocated,
                    }),
                },
                new JsonSerializerOptions { WriteIndented = true }
            ) + "\n"
        );
        Console.Write(text);
    }
}
