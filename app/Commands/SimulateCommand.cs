/*
 * Builds the command that plays one level without a window and turns the result into printed
 * output and an exit status. Create declares the options and hands Cli.SetAction two callbacks:
 * Wrong, which checks how the options combine, and an action that fills a SimOptions and calls
 * Run. A level file is read and test-loaded in the action, before Run touches any folder. Run then
 * settles where progress is kept, plays the parsed script on a LevelSimulator, prints the report
 * and picks the status.
 */
using System.CommandLine;

namespace Pebblegrove.App;

/// <summary>Plays one level headless with a manual clock and prints what happened.</summary>
public static class SimulateCommand
{
    private const string Name = Cli.Name + " simulate";
    private const int LastLevel = PrefKeys.LevelCount;
    /// <summary>
    /// Returned from two places: when a level file does not load, and when the board itself reports
    /// a refusal after the run.
    /// </summary>
    private const int CannotBePlayed = 3;

    public static Command Create()
    {
        var command = new Cli.Noted(
            "simulate",
            "Plays one level headless with the real game code and a manual clock, and prints what happened.",
            () =>
                new[]
                {
                    "Exit status: 0 done, 2 wrong options, 3 the level cannot be played, 4 a step failed.",
                    "",
                    $"Steps of --script, separated by \";\" (together they wait at most {SimScript.MaxScriptSeconds:0} s of game time):",
                }.Concat(SimScript.Usage.Select(u => "  " + u))
        );
        // The range is wider than the shipped levels because a level file may be played under any
        // number up to 999. Wrong narrows it when no file is given, so --level 500 parses here and
        // is turned down there.
        var level = Cli.Whole(
            "--level",
            "N",
            $"play shipped level N (1 to {LastLevel}); with --level-file, the number it is played as (default 13, up to 999)",
            "--level takes a level number from 1 to 999",
            1,
            999
        );
        var file = Cli.Text(
            "--level-file",
            "FILE",
            "play a level file from disk",
            "--level-file takes a file name"
        );
        var goals = new Option<List<PropertyGoal>?>("--goals")
        {
            HelpName = "KIND:COUNT,...",
            Description =
                $"the level file's goals, e.g. 1:2,3:1 (kind 1 to 3 : count from 0 to {LevelFile.MaxGoalCount}); default: the goal table",
            CustomParser = r =>
            {
                // Anything but exactly one token becomes an empty text, which ParseGoals answers
                // with null, so it ends in the same error as a malformed list.
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                var list = ParseGoals(text);
                if (list == null)
                    r.AddError(
                        $"--goals \"{text}\" is not a list of KIND:COUNT with kinds 1 to 3 and counts from 0 to {LevelFile.MaxGoalCount}"
                    );
                return list;
            },
        };
        var script = new Option<string>("--script")
        {
            HelpName = "\"STEP; STEP; ...\"",
            Description = "the steps to play, separated by \";\" (listed below)",
        };
        var dataDir = Cli.Text(
            "--data-dir",
            "DIR",
            "folder of the progress file; default: a fresh temporary folder",
            "--data-dir takes a folder"
        );
        var seed = Cli.Whole(
            "--seed",
            "N",
            "seed of the random draws (default 1)",
            "--seed takes a whole number"
        );
        var json = Cli.Flag("--json", "print a JSON report instead of text");
        foreach (Option o in new Option[] { level, file, goals, script, dataDir, seed, json })
            command.Options.Add(o);
        // Gives the message for the first rule broken. The checks that involve several options
        // live here because a single option's parser sees only its own value. The script is
        // checked here too, so a bad step is reported before a level is loaded.
        string? Wrong(ParseResult r)
        {
            var hasFile = r.GetValue(file) != null;
            if (!hasFile && r.GetValue(level) == null)
                return "say which level to play with --level N or --level-file FILE";
            if (!hasFile && r.GetValue(level) > LastLevel)
                return $"--level takes a shipped level from 1 to {LastLevel}";
            if (!hasFile && Cli.Given(r, goals))
                return "--goals is for a level file; a shipped level takes its goals from the goal table";
            return SimScript.Check(SimScript.Parse(r.GetValue(script) ?? ""));
        }
        Cli.SetAction(
            command,
            Wrong,
            r =>
            {
                // The fallback to 13 matters only with a level file, since Wrong demands one of
                // the two options. Goals stays null unless --goals was given, and the test load
                // below then takes them from the goal table.
                var options = new SimOptions
                {
                    Level = r.GetValue(level) ?? 13,
                    DataDir = r.GetValue(dataDir),
                    Goals = Cli.Given(r, goals) ? r.GetValue(goals) : null,
                };
                // Without --seed the value SimOptions starts with is kept.
                if (r.GetValue(seed) is int s)
                    options.Seed = s;
                if (r.GetValue(file) is { } path)
                {
                    // The file is read and checked as the game reads it, and refused naming it:
                    // one that cannot be read is a wrong option, one that is not a level cannot be played.
                    try
                    {
                        options.LevelText = LevelFile.ReadFromDisk(path, options.Level);
                    }
                    catch (LevelLoadException e)
                    {
                        return Cli.Refuse(Name, e.Message);
                    }
                    try
                    {
                        // The loaded level is thrown away; only the exception matters. What the
                        // simulator receives is the text in options.LevelText.
                        LevelFile.Load(
                            options.LevelText,
                            options.Level,
                            options.Goals ?? ShippedLevels.Goals(options.Level),
                            path
                        );
                    }
                    catch (LevelLoadException e)
                    {
                        return Cli.Fail(Name, e.Message, CannotBePlayed);
                    }
                }
                return Run(options, SimScript.Parse(r.GetValue(script) ?? ""), r.GetValue(json));
            }
        );
        return command;
    }

    private static int Run(SimOptions options, List<string[]> steps, bool json)
    {
        // A folder given by the caller is held for the run, as the game holds it.
        using var store =
            options.DataDir != null
                ? ProgressFolder.OpenForTool(options.DataDir, "pebblegrove simulate")
                : null;
        // A null store for a given folder means it could not be taken, so the run ends before
        // anything is created or played.
        if (options.DataDir != null && store == null)
            return ProgressFolder.InUseExitCode;
        options.Prefs = store;
        // Set only when this method makes the folder itself. The cleanup below relies on that: a
        // folder named by the caller leaves temp null and is not deleted.
        string? temp = null;
        if (options.DataDir == null)
        {
            temp = Path.Combine(
                Path.GetTempPath(),
                "pebblegrove-sim-" + Guid.NewGuid().ToString("N")
            );
            Directory.CreateDirectory(temp);
            options.DataDir = temp;
        }
        try
        {
            var sim = new LevelSimulator(options);
            var scriptError = SimScript.Run(sim, steps);
            // Printed even when a step failed, with the script error passed along to the report.
            Console.Out.Write(
                json ? SimReport.Json(sim, scriptError) + "\n" : SimReport.Text(sim, scriptError)
            );
            // Tested before the script error, so a refused level gives 3 even if a step failed as
            // well.
            if (sim.Board?.refusal != null)
                return CannotBePlayed;
            return scriptError != null ? 4 : 0;
        }
        finally
        {
            if (temp != null)
            {
                try
                {
                    // An IOException here is swallowed, so a folder that cannot be removed does
                    // not replace the run's status.
                    Directory.Delete(temp, true);
                }
                catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// Turns KIND:COUNT pairs into goals, in the order written. One bad pair rejects the whole
    /// list: "1:2,3:1" gives two goals, while "1:2,4:1" gives null because kind 4 is out of range.
    /// A repeated kind is kept as a separate goal, and a count of 0 is accepted.
    /// </summary>
    internal static List<PropertyGoal>? ParseGoals(string text)
    {
        var list = new List<PropertyGoal>();
        foreach (
            var part in text.Split(
                ',',
                StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries
            )
        )
        {
            var kv = part.Split(':');
            // The length test must come first, as it keeps kv[1] from being read when a part has
            // no colon.
            if (
                kv.Length != 2
                || !SimScript.TryInt(kv[0], out var kind)
                || !SimScript.TryInt(kv[1], out var count)
                || kind is < 1 or > 3
                || count is < 0 or > LevelFile.MaxGoalCount
            )
                return null;
            list.Add(new PropertyGoal((Units.TypeRabit)kind, count));
        }
        // Empty parts are dropped by the split, so "" or "," reaches this point with no goals and
        // counts as invalid.
        return list.Count == 0 ? null : list;
    }
}
