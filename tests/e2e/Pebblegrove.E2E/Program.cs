/*
 * Runs the end-to-end test of the game from the command line and reports the outcome as an exit
 * code. Main reads the options, checks the game file and the required tools, starts a virtual
 * display and loads the stored solutions. It then hands control to one Flows mode, or to the flows
 * picked by name. Each flow gets a new Suite, which launches the game windows and turns failures
 * inside a step into StepFailed. The solutions dictionary is loaded once, before any flow runs,
 * and shared by the suites.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>
/// Plays the game in a real window under our own Xvfb, the way a player would: the main flow
/// (home, levels 1 and 2 won, the map opening level 3, the shop, pause, a loss and a retry, a second
/// loss and "Show me how") with ads off,
/// then a short run with ads on that shows the banner, an interstitial and the rewarded video.
/// Every step waits for a state the game reports and leaves a screenshot.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: pebblegrove-e2e --app PATH [--out DIR] [--flow main|ads|all|pieces|looks|languages|danger] [--main-ads MODE]
                               [--bench] [--stats FILE] [--bare-also PATH] [--levels DIR]
                               [--rest [--repeat N] [--ads-too]]
                               [--light [--repeat N] [--play-seconds S] [--no-retry]]

          --app PATH     the game: pebblegrove.dll (run with dotnet) or a published executable
          --out DIR      screenshots, reports and logs (default artifacts/e2e)
          --flow NAME    main (ads off), ads (ads on) or all (default); pieces: seven hand-drawn
                         levels a third of the way through their stored lines, one screenshot each;
                         looks: the screens a new player meets, for the pictures in docs/screens/fixes
                         languages: Home, a level, pause, a win, the map and a loss in de, fr, ru,
                         ja and tr; help and About in English (docs/screens/languages)
                         danger: the danger band and the three lose popups met on real levels
          --main-ads MODE  the main flow with these ads (the game's --ads; default off), closing
                         each interstitial it meets and counting them (main-interstitials.txt)
          --bench        the frame-time play-through: play at normal speed, scroll the map, open
                         popups; pass --stats to the game and sample its memory (memory.json)
          --stats FILE   where the game writes its frame timings (with --bench)
          --bare-also PATH  a second build whose bare window is measured too (with --bench; e.g.
                         the pebblegrove.dll beside a native --app), into bare-also-memory.json
          --levels DIR   the shipped levels folder, for stored solutions (default game/levels)
          --rest         the processor share at rest: home, the map, a level and a popup, focused
                         and unfocused, beside the bare window and the play-through (rest-cpu.txt)
          --repeat N     with --rest or --light: run every measurement N times (default 1)
          --ads-too      with --rest: also measure the screens with the default ads
          --light        the game beside the bare window in turns: wakes at rest, a level played
                         by clicks, private dirty memory, a retried level's collections (light.txt)
          --play-seconds S  with --light: how long the level is played by clicks (default 60)
          --no-retry     with --light: leave out the retried level
        """;

    /// <summary>
    /// Returns 0 when the chosen flows finish or help is asked for, 1 when a StepFailed escapes a
    /// flow, and 2 for an unknown option, a missing game file or a missing tool.
    /// </summary>
    public static int Main(string[] args)
    {
        string? app = null;
        var outDir = "artifacts/e2e";
        var flow = "all";
        var bench = false;
        string? stats = null;
        string? bareAlso = null;
        var levels = "game/levels";
        var rest = false;
        var repeat = 1;
        var adsToo = false;
        var mainAds = "off";
        var light = false;
        var playSeconds = 60.0;
        var retry = true;
        for (var i = 0; i < args.Length; i++)
        {
            // Takes the value after the current option and moves the loop's own index onto it, so
            // the value is not read as an option next. With "--out x" at index 0 it returns
            // args[1] and leaves i at 1, and the loop goes on at 2. For an option in last place i
            // stays put, so the exception names that option.
            string Next() =>
                i + 1 < args.Length
                    ? args[++i]
                    : throw new ArgumentException($"{args[i]} needs a value");
            // Options are handled from left to right and a repeated one overwrites the earlier
            // value. "--help" returns at once, so an unknown option after it is not reported,
            // while one before it ends the run with 2.
            switch (args[i])
            {
                case "--app":
                    app = Next();
                    break;
                case "--out":
                    outDir = Next();
                    break;
                case "--flow":
                    flow = Next();
                    break;
                case "--bench":
                    bench = true;
                    break;
                case "--stats":
                    stats = Next();
                    break;
                case "--bare-also":
                    bareAlso = Next();
                    break;
                case "--levels":
                    levels = Next();
                    break;
                case "--rest":
                    rest = true;
                    break;
                case "--repeat":
                    repeat = int.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--ads-too":
                    adsToo = true;
                    break;
                case "--main-ads":
                    mainAds = Next();
                    break;
                case "--light":
                    light = true;
                    break;
                case "--play-seconds":
                    // Invariant parsing keeps "0.5" meaning one half on a machine whose locale
                    // writes a decimal comma.
                    playSeconds = double.Parse(Next(), CultureInfo.InvariantCulture);
                    break;
                case "--no-retry":
                    retry = false;
                    break;
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"e2e: unknown option {args[i]}\n{Usage}");
                    return 2;
            }
        }
        // File.Exists is also false for a directory, so --app must name the file itself. Without
        // --app the message shows an empty pair of quotes.
        if (app == null || !File.Exists(app))
        {
            Console.Error.WriteLine($"e2e: the game was not found at '{app}'\n{Usage}");
            return 2;
        }
        // Checked before the output folder is made or the display started, so a missing tool ends
        // the run early with an install hint instead of failing in the middle of a step.
        foreach (var tool in new[] { "Xvfb", "xdotool", "xwininfo", "import" })
        {
            if (!Shell.Exists(tool))
            {
                Console.Error.WriteLine(
                    $"e2e: {tool} is not installed (apt-get install xvfb xdotool imagemagick)"
                );
                return 2;
            }
        }
        outDir = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outDir);
        Console.WriteLine($"e2e: screenshots and reports go to {outDir}");
        var total = Stopwatch.StartNew();
        // Disposed on leaving Main, also on the return 1 path, so the display outlives every flow
        // that draws on it.
        using var display = VirtualDisplay.Start();
        Console.WriteLine($"e2e: Xvfb on display {display.Name}");
        // A relative levels folder is resolved against the working directory. A missing file gives
        // an empty dictionary, and Suite.PlayLevel picks taps from the board when it gets no
        // stored solution.
        var solutions = StoredSolutions.Load(Path.Combine(levels, "solutions.json"));
        try
        {
            // The modes exclude each other: --light wins over --rest, --rest over --bench, and
            // --flow only counts when none of them is given.
            if (light)
                Flows.Light(
                    new Suite(app, display.Name, outDir, solutions),
                    repeat,
                    playSeconds,
                    retry
                );
            else if (rest)
            {
                Flows.Rest(new Suite(app, display.Name, outDir, solutions), repeat, adsToo);
            }
            else if (bench)
            {
                Flows.Bench(new Suite(app, display.Name, outDir, solutions), stats, bareAlso);
                // Runs after the bench flow has returned and only when a stats file was named; a
                // StepFailed in the flow skips it.
                if (stats != null)
                    BenchTargets.Write(outDir, stats);
            }
            else
            {
                // "all" covers main and then ads; the other flows run only when named. Only the
                // main flow receives mainAds, so the other suites keep the default "off". Separate
                // suites keep the step number, the current game and any seeded progress from
                // carrying over.
                if (flow is "main" or "all")
                    Flows.MainFlow(new Suite(app, display.Name, outDir, solutions, mainAds));
                if (flow is "ads" or "all")
                    Flows.Ads(new Suite(app, display.Name, outDir, solutions));
                if (flow is "looks")
                    Flows.Looks(new Suite(app, display.Name, outDir, solutions));
                if (flow is "languages")
                    Flows.Languages(new Suite(app, display.Name, outDir, solutions));
                if (flow is "danger")
                    Flows.Danger(new Suite(app, display.Name, outDir, solutions));
                if (flow is "pieces")
                    Flows.Pieces(
                        new Suite(app, display.Name, outDir, solutions),
                        [10, 12, 19, 26, 33, 47, 64]
                    );
            }
        }
        catch (StepFailed e)
        {
            // The message already names the step, because Suite.Step puts its prefix and name in
            // front before rethrowing.
            Console.Error.WriteLine($"e2e: FAILED: {e.Message}");
            Console.Error.WriteLine($"e2e: screenshots, reports and game logs are in {outDir}");
            return 1;
        }
        // The time counts from before the display started, so it includes that start and the
        // loading of solutions.
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"e2e: passed in {total.Elapsed.TotalSeconds:0.0} s"
            )
        );
        return 0;
    }
}

/// <summary>The winning taps stored beside the levels, when the levels carry them.</summary>
public sealed record StoredSolution(int Level, int Seed, List<(int Row, int Col)> Taps);

public static class StoredSolutions
{
    /// <summary>
    /// Maps level number to solution. The result is empty when the file is missing or cannot be
    /// read as solutions, so callers must expect a level to be absent.
    /// </summary>
    public static Dictionary<int, StoredSolution> Load(string path)
    {
        var result = new Dictionary<int, StoredSolution>();
        if (!File.Exists(path))
            return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray())
            {
                // Each tap is a [row, column] pair. ToList copies the numbers out while the
                // document is still open. Suite later turns the row into an index in the reported
                // cells as top - row: with top 12, row 10 becomes index 2.
                var taps = e.GetProperty("taps")
                    .EnumerateArray()
                    .Select(t => (t[0].GetInt32(), t[1].GetInt32()))
                    .ToList();
                var level = e.GetProperty("level").GetInt32();
                // Assigning through the indexer lets a later entry for the same level replace the
                // earlier one, where Add would throw.
                result[level] = new StoredSolution(level, e.GetProperty("seed").GetInt32(), taps);
            }
        }
        catch (Exception ex)
            when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.WriteLine(
                $"e2e: {path} is not readable as solutions ({ex.Message}); choosing taps from the board"
            );
            // Drops the entries read before the error, so a file broken halfway gives no solutions
            // rather than some of them.
            result.Clear();
        }
        return result;
    }
}
