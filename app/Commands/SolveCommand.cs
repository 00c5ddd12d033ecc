/*
 * Builds the solve command and runs it along one of two paths. For a single level, the action gets
 * data, text and goals from a folder, a level file or the shipped set and hands them to One, which
 * checks the level, prints the result and may store the line found. With --all, All does the same
 * checking for a whole folder of levels and can add a report. The action reads some option values
 * without testing them, because Wrong has already refused the combinations in which they would be
 * missing. Both paths return 0 when everything checked is verified and 1 otherwise.
 */
using System.CommandLine;
using System.Globalization;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Reporting;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.App;

/// <summary>
/// pebblegrove solve --level N [--levels FOLDER] | --level-file FILE --goals GOALS [--level N] | --all:
/// searches for a winning line, replays it through the game and reports the simple players' win rates.
/// </summary>
public static class SolveCommand
{
    private const string Name = Cli.Name + " solve";
    /// <summary>
    /// Highest number accepted for a shipped level. A level file may be numbered beyond it, up to
    /// the 999 that the --level option itself allows.
    /// </summary>
    private const int LastLevel = PrefKeys.LevelCount;

    /// <summary>Games each simple player may be asked to play: minutes of work on a large board.</summary>
    private const int MaxGames = 100_000;

    public static Command Create()
    {
        var command = new Cli.Noted(
            "solve",
            "Searches a level for a winning line, replays it through the game and reports how often simple players win it.",
            () =>
                [
                    "It reads the levels and goals the game carries, from any folder, unless --levels or --level-file says otherwise.",
                    "Exit status: 0 proven winnable, 1 not proven, 2 wrong options or a level that cannot be read.",
                ]
        );
        var all = Cli.Flag(
            "--all",
            $"solve and replay all {LastLevel} levels (with --report, write the levels page there)"
        );
        // One option serves shipped levels and level files, so it takes the wider range and Wrong
        // narrows it to LastLevel when there is no file. An absent option reads as null, which
        // lets Wrong notice a missing level; the default of 10 is filled in by the action, for a
        // level file alone.
        var level = Cli.Whole(
            "--level",
            "N",
            $"the level to solve (1 to {LastLevel}); with --level-file, the number it is played as (default 10, up to 999)",
            "--level takes a level number from 1 to 999",
            1,
            999
        );
        var folder = Cli.Text(
            "--levels",
            "FOLDER",
            "read the levels and goals.json from FOLDER instead of the game's own",
            "--levels takes a folder"
        );
        var file = Cli.Text(
            "--level-file",
            "FILE",
            "solve a level file from disk (with --goals)",
            "--level-file takes a file name"
        );
        var goalsFile = Cli.Text(
            "--goals",
            "GOALS.json",
            "the level file's goals: a goal table (its entry N is taken) or a file of one level's goals",
            "--goals takes a file name"
        );
        // Zero is a valid answer here: One then leaves out the line on the simple players' win
        // rates.
        var games = Cli.Whole(
            "--games",
            "G",
            $"games each simple player plays (0 to {MaxGames}, default {LevelCheck.DefaultGames})",
            $"--games takes a number of games from 0 to {MaxGames}",
            0,
            MaxGames
        );
        var seed = Cli.Whole(
            "--seed",
            "S",
            "colour seed of the replay (default 1)",
            "--seed takes a whole number"
        );
        var report = Cli.Text(
            "--report",
            "DOCS",
            "with --all, write levels.md and levels-difficulty.png to DOCS",
            "--report takes a folder"
        );
        var inGame = Cli.Whole(
            "--in-game",
            "N",
            "with --all: also play every panel player N held-out games of every level through the game, against the model",
            "--in-game takes a number of games from 1 to 100",
            1,
            100
        );
        var store = Cli.Flag(
            "--store",
            "with --level N --levels FOLDER: keep the line found in FOLDER's solutions.json (for a level changed by hand)"
        );
        // An option has to be added here to be recognised on the command line; creating it above
        // is not enough.
        foreach (
            Option o in new Option[]
            {
                all,
                level,
                folder,
                file,
                goalsFile,
                games,
                seed,
                report,
                inGame,
                store,
            }
        )
            command.Options.Add(o);
        // Returns the message for the first rule broken, or null when the options fit together.
        // The order matters: --all is settled first and returns, so the rules after it can take a
        // single level for granted, and a missing level is caught before its number is compared.
        string? Wrong(ParseResult r)
        {
            var hasFile = r.GetValue(file) != null;
            if (r.GetValue(all))
            {
                // Asks whether each option was given instead of reading its value, since the four
                // hold different types. The first match in the array's order is the one named:
                // --all --seed 3 --level 2 complains about --level.
                var extra = new Option[] { level, file, goalsFile, seed }.FirstOrDefault(o =>
                    Cli.Given(r, o)
                );
                return extra == null ? null : $"--all solves every level; it takes no {extra.Name}";
            }
            if (r.GetValue(report) != null)
                return "--report is for --all";
            if (r.GetValue(inGame) != null)
                return "--in-game is for --all";
            if (!hasFile && r.GetValue(level) == null)
                return "say which level with --level N, --level-file FILE or --all";
            // The level cannot be null here, as the rule above has returned for that case. With a
            // level file the limit is skipped, so number 500 is fine there.
            if (!hasFile && r.GetValue(level) > LastLevel)
                return $"--level takes a level number from 1 to {LastLevel}";
            if (!hasFile && r.GetValue(goalsFile) != null)
                return "--goals is for a level file; a shipped level has its goals";
            if (hasFile && r.GetValue(goalsFile) == null)
                return "--level-file needs --goals GOALS.json";
            if (hasFile && r.GetValue(folder) != null)
                return "--levels is for shipped levels; a level file is read on its own";
            // The action passes the --levels folder on as the place to store, so the flag is
            // refused when there is no such folder to write to.
            if (r.GetValue(store) && (hasFile || r.GetValue(folder) == null))
                return "--store keeps a line in the folder named by --levels FOLDER, for --level N";
            return null;
        }
        Cli.SetAction(
            command,
            Wrong,
            r =>
            {
                // Only a missing option gets the default; an explicit --games 0 stays 0.
                var gameCount = r.GetValue(games) ?? LevelCheck.DefaultGames;
                try
                {
                    if (r.GetValue(all))
                        return All(
                            r.GetValue(folder),
                            r.GetValue(report),
                            gameCount,
                            r.GetValue(inGame)
                        );
                    if (r.GetValue(file) is { } path)
                    {
                        // The number does two jobs: it picks the entry in the goal table and it is
                        // the number the level is checked as. With a table of 20 entries and no
                        // --level, entry 10 is taken.
                        var number = r.GetValue(level) ?? 10;
                        var (data, text, goals) = FromFile(path, r.GetValue(goalsFile)!, number);
                        return One(
                            number,
                            data,
                            text,
                            goals,
                            r.GetValue(seed) ?? 1,
                            gameCount,
                            null
                        );
                    }
                    // Value is present because Wrong refuses a run that has neither --all, a level
                    // file nor a level.
                    var n = r.GetValue(level)!.Value;
                    var shipped = r.GetValue(folder) is { } dir
                        ? FromFolder(dir, n)
                        : ShippedLevels.Load(n);
                    return One(
                        n,
                        shipped.Data,
                        shipped.Text,
                        shipped.Goals,
                        r.GetValue(seed) ?? 1,
                        gameCount,
                        r.GetValue(store) ? r.GetValue(folder) : null
                    );
                }
                catch (LevelLoadException e)
                {
                    // A level that cannot be loaded counts as wrong input, not as a level that is
                    // unproven, so it gets the wrong-options status instead of 1.
                    return Cli.Fail(Name, e.Message, Cli.WrongOptions);
                }
                catch (System.Text.Json.JsonException e)
                {
                    // Parse errors in the --goals file do not arrive here, because FromFile turns
                    // them into a LevelLoadException that names the file.
                    return Cli.Fail(
                        Name,
                        $"a goal table cannot be read: {e.Message}",
                        Cli.WrongOptions
                    );
                }
            }
        );
        return command;
    }

    /// <summary>
    /// Brings a folder's level into the same three values as the other two sources, so One need not
    /// know where a level came from. Nothing is caught here; a failed load travels up to the
    /// action.
    /// </summary>
    private static (LevelData Data, string Text, List<PropertyGoal>? Goals) FromFolder(
        string folder,
        int level
    )
    {
        var loaded = LevelSet.Load(folder, level);
        return (loaded.Data, loaded.Text, loaded.Goal.listTarGet);
    }

    /// <summary>
    /// Reads the goals before the level, because LevelFile.Load needs them. A table with fewer
    /// entries than the level number falls back on its first entry: a one-entry file works for
    /// level 10. An empty table gives null goals. The raw text is returned next to the parsed data
    /// because One passes it to the check and to the stored entry.
    /// </summary>
    private static (LevelData Data, string Text, List<PropertyGoal>? Goals) FromFile(
        string file,
        string goalsFile,
        int level
    )
    {
        List<Goal> table;
        try
        {
            table = GoalTable.Parse(LevelFile.ReadFromDisk(goalsFile, level));
        }
        catch (System.Text.Json.JsonException e)
        {
            // Rethrown as a load error so that the message names the goal file and the action
            // reports it like any other unreadable level.
            throw new LevelLoadException(level, $"{goalsFile} is not a goal table: {e.Message}");
        }
        // A goal file for the whole table gives entry N-1; a file of one level gives its only entry.
        var goals = (table.Count >= level ? table[level - 1] : table.FirstOrDefault())?.listTarGet;
        var text = LevelFile.ReadFromDisk(file, level);
        return (LevelFile.Load(text, level, goals, file), text, goals);
    }

    /// <summary>
    /// Checks one level, prints what was found and returns 0 only if the line is verified. Solved
    /// and Verified are separate: a line can be found and printed and the result still be 1,
    /// because the status and the storing both go by Verified. A null storeIn means nothing is to
    /// be stored.
    /// </summary>
    private static int One(
        int levelNumber,
        LevelData data,
        string text,
        List<PropertyGoal>? goals,
        int seed,
        int games,
        string? storeIn
    )
    {
        {
            // Times the whole check. The search alone is timed by stats.SearchSeconds, so the
            // summary below prints two different figures.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var stats = LevelCheck.Check(levelNumber, data, text, goals, seed, games);
            sw.Stop();
            // Numbers are printed the same way on every machine, such as 0.50 and not 0,50.
            var ic = CultureInfo.InvariantCulture;
            Console.WriteLine(
                string.Create(
                    ic,
                    $"Level {levelNumber}: {stats.Rows} rows, {stats.Rabbits} rabbits, {stats.Stones} stones, {stats.Locks} locks, {stats.Moves} moves."
                )
            );
            // Replay is read only inside this branch, and All makes the same test, so a solved
            // result has to carry a replay.
            if (stats.Solved)
            {
                Console.WriteLine(
                    string.Create(
                        ic,
                        $"Solver wins in {stats.Taps.Count} moves, {stats.Margin} to spare."
                    )
                );
                Console.WriteLine(
                    "Taps (row,col): "
                        + string.Join(
                            " ",
                            stats.Taps.Select(t => string.Create(ic, $"{t.Row},{t.Col}"))
                        )
                );
                Console.WriteLine(
                    string.Create(
                        ic,
                        $"Replayed through the game with colour seed {seed}: {stats.Replay!.Describe()}."
                    )
                );
            }
            else
            {
                Console.WriteLine("The solver found no winning line.");
            }
            // The test for zero keeps a search too short to be timed from printing an infinite
            // rate; it shows 0 instead. As an example, 5000 boards in 0.50 s print as 10,000 per
            // second.
            Console.WriteLine(
                string.Create(
                    ic,
                    $"Searched {stats.Nodes} boards in {stats.SearchSeconds:F2} s ({(stats.SearchSeconds > 0 ? stats.Nodes / stats.SearchSeconds : 0):N0} per second); {sw.Elapsed.TotalSeconds:F2} s in all."
                )
            );
            // The aim is looked up only for numbers from 1 to Plan.Levels. A level file played as
            // 999 is therefore shown the aim of the last planned level.
            if (games > 0)
                Console.WriteLine(
                    string.Create(
                        ic,
                        $"On {games} held-out games each: typical player {stats.Typical:P0} (aim {Plan.Aim(Math.Clamp(levelNumber, 1, Plan.Levels)):P0}); {Pebblegrove.Tools.Generating.Generator.Describe(stats.Rates)}."
                    )
                );
            // A level changed by hand gets its new line stored, so the game's checks replay it.
            if (storeIn != null && stats.Verified)
            {
                // The file is read whole, one entry is replaced and everything is written back, so
                // the other levels keep their lines. A missing file starts an empty set. Two
                // entries for the same level would make ToDictionary throw, before anything is
                // written.
                var path = Path.Combine(storeIn, Solutions.FileName);
                var entries = File.Exists(path)
                    ? Solutions.Parse(File.ReadAllText(path)).ToDictionary(e => e.Level)
                    : [];
                // This command does not produce a recipe seed, so the one already stored for the
                // level is carried over; a level with no entry yet gets 0.
                var recipeSeed = entries.TryGetValue(levelNumber, out var old) ? old.RecipeSeed : 0;
                // Seed is set to the colour seed used in this check, so the stored line stays
                // together with the seed it was replayed under.
                entries[levelNumber] = Solutions.Entry.From(
                    levelNumber,
                    text,
                    recipeSeed,
                    stats
                ) with
                {
                    Seed = seed,
                };
                Solutions.Write(storeIn, entries.Values.ToList());
                Console.WriteLine($"Stored the line of level {levelNumber} in {path}.");
            }
            else if (storeIn != null)
            {
                // Storing was asked for but the line is not verified. The solutions file is left
                // as it was, and the status is 1.
                return Cli.Fail(
                    Name,
                    "the level's line did not win in the game; nothing was stored",
                    1
                );
            }
            return stats.Verified ? 0 : 1;
        }
    }

    /// <summary>Solves and replays every level (the game's own, or a folder's); with a report folder, writes levels.md and the plot there.</summary>
    private static int All(string? folder, string? report, int games, int? inGame)
    {
        // Remembers only a folder made by this method. When the caller names a folder this stays
        // null, and the cleanup at the end leaves that folder alone.
        string? written = null;
        // The report and the in-game sample both work from a folder path, so the game's own levels
        // are first written out to one.
        if (folder == null)
            folder = written = ShippedLevels.WriteAll();
        try
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // The measured results are kept whole for LevelReport.Write, while the console lines
            // need just their Stats.
            var (measured, timing) = LevelReport.RunWithBoards(folder, games);
            var stats = measured.Select(m => m.Stats).ToList();
            var ic = CultureInfo.InvariantCulture;
            foreach (var s in stats)
            {
                var line = s.Solved
                    ? string.Create(
                        ic,
                        $"{s.Taps.Count} of {s.Moves} moves, {s.Replay!.Describe()}"
                    )
                    : "not solved";
                Console.WriteLine(
                    string.Create(
                        ic,
                        $"level {s.Level}: {line}; typical {s.Typical:P0}, {Pebblegrove.Tools.Generating.Generator.Describe(s.Rates)}"
                    )
                );
            }
            // The total is read here, before the in-game sample and the report, so neither is
            // counted in it.
            Console.WriteLine(
                string.Create(
                    ic,
                    $"Solved on the model in {timing.SolveSeconds:F1} s ({timing.Nodes} boards, {timing.NodesPerSecond:N0} per second per thread of search), replayed in {timing.ReplaySeconds:F1} s; {sw.Elapsed.TotalSeconds:F1} s in all."
                )
            );
            // Stays null without --in-game and is handed to the report that way. The sample has to
            // be taken before the report is written, as the report includes it.
            LevelReport.InGameSample? sample = null;
            if (inGame is int n)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                sample = LevelReport.SampleInGame(folder, n);
                Console.WriteLine(
                    string.Create(
                        ic,
                        $"Played the panel through the game, {n} held-out games a player and level, in {clock.Elapsed.TotalSeconds:F0} s: the model played {sample.Same} of {sample.Played} the same."
                    )
                );
                foreach (var d in sample.Differences)
                    Console.WriteLine("  " + d);
            }
            if (report != null)
            {
                LevelReport.Write(report, measured, timing, games, sample);
                Console.WriteLine(
                    $"Wrote {Path.Combine(report, "levels.md")}, levels-difficulty.png and a picture of each level."
                );
            }
            // Counts by Verified, not by Solved, so a level whose line was found but not confirmed
            // also fails the run. One such level is enough for status 1.
            var failed = stats.Count(s => !s.Verified);
            if (failed > 0)
                Console.WriteLine(string.Create(ic, $"{failed} levels are not proven winnable."));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            // Runs even when solving or writing the report throws, so the folder written above
            // does not stay behind. It has to come after the last use of folder.
            if (written != null)
                Directory.Delete(written, true);
        }
    }
}
