using Pebblegrove.Game;

namespace Pebblegrove.App;

/// <summary>Plays one level headless with a manual clock and prints what happened.</summary>
public static class SimulateCommand
{
    private const string Usage = """
        usage: pebblegrove simulate (--level N | --level-file FILE [--level N] [--goals KIND:COUNT,...])
                                    [--script "STEP; STEP; ..."] [--data-dir DIR] [--seed N] [--json]

          --level N          play shipped level N (1 to 64); with --level-file, the number it is played as (default 13)
          --level-file FILE  play a level file from disk
          --goals LIST       the level's goals, e.g. 1:2,3:1 (kind 1 to 3 : count); default: the goal table
          --script TEXT      steps separated by ";" (below)
          --data-dir DIR     folder of the progress file; default: a fresh temporary folder
          --seed N           seed of the random draws (default 1)
          --json             print a JSON report instead of text

        steps:

        """;

    public static int Run(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Usage.TrimEnd());
            return 0;
        }
        var parsed = Parse(args, out var error);
        if (parsed == null)
        {
            Console.Error.WriteLine($"pebblegrove simulate: {error}");
            PrintUsage();
            return 2;
        }
        var (options, steps, json) = parsed.Value;
        // A folder given by the caller is held for the run, as the game holds it.
        using var store =
            options.DataDir != null
                ? ProgressFolder.OpenForTool(options.DataDir, "pebblegrove simulate")
                : null;
        if (options.DataDir != null && store == null)
            return ProgressFolder.InUseExitCode;
        options.Prefs = store;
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
            Console.Out.Write(
                json ? SimReport.Json(sim, scriptError) + "\n" : SimReport.Text(sim, scriptError)
            );
            if (sim.Board?.refusal != null)
                return 3;
            return scriptError != null ? 4 : 0;
        }
        finally
        {
            if (temp != null)
            {
                try
                {
                    Directory.Delete(temp, true);
                }
                catch (IOException) { }
            }
        }
    }

    private static void PrintUsage()
    {
        Console.Error.Write(Usage);
        foreach (var line in SimScript.Usage)
            Console.Error.WriteLine("  " + line);
    }

    internal static (SimOptions options, List<string[]> steps, bool json)? Parse(
        string[] args,
        out string error
    )
    {
        var options = new SimOptions();
        int? level = null;
        string? file = null;
        string? goals = null;
        var script = "";
        var json = false;
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length)
                    return null;
                return args[++i];
            }
            switch (a)
            {
                case "--json":
                    json = true;
                    break;
                case "--level":
                    if (Next() is not { } l || !SimScript.TryInt(l, out var n) || n < 1 || n > 999)
                    {
                        error = "--level needs a level number from 1 to 999";
                        return null;
                    }
                    level = n;
                    break;
                case "--level-file":
                    file = Next();
                    if (file == null)
                    {
                        error = "--level-file needs a file";
                        return null;
                    }
                    break;
                case "--goals":
                    goals = Next();
                    if (goals == null)
                    {
                        error = "--goals needs a list such as 1:2,3:1";
                        return null;
                    }
                    break;
                case "--script":
                    script = Next() ?? "";
                    break;
                case "--data-dir":
                    options.DataDir = Next();
                    if (options.DataDir == null)
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    break;
                case "--seed":
                    if (Next() is not { } s || !SimScript.TryInt(s, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    options.Seed = seed;
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (file == null && level == null)
        {
            error = "say which level to play with --level N or --level-file FILE";
            return null;
        }
        if (file == null && level > 64)
        {
            error = "shipped levels go from 1 to 64";
            return null;
        }
        if (file == null && goals != null)
        {
            error =
                "--goals is for a level file; a shipped level takes its goals from the goal table";
            return null;
        }
        options.Level = level ?? 13;
        if (file != null)
        {
            try
            {
                options.LevelText = LevelFile.ReadFromDisk(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"cannot read the level file {file}: {e.Message}";
                return null;
            }
        }
        if (goals != null)
        {
            var list = ParseGoals(goals);
            if (list == null)
            {
                error =
                    $"--goals \"{goals}\" is not a list of KIND:COUNT with kinds 1 to 3 and counts of 0 or more";
                return null;
            }
            options.Goals = list;
        }
        var steps = SimScript.Parse(script);
        if (SimScript.Check(steps) is { } bad)
        {
            error = bad;
            return null;
        }
        return (options, steps, json);
    }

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
            if (
                kv.Length != 2
                || !SimScript.TryInt(kv[0], out var kind)
                || !SimScript.TryInt(kv[1], out var count)
                || kind is < 1 or > 3
                || count < 0
            )
                return null;
            list.Add(new PropertyGoal((Units.TypeRabit)kind, count));
        }
        return list.Count == 0 ? null : list;
    }
}
