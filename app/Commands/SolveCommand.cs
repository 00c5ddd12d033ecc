using System.Globalization;
using Pebblegrove.Game;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Reporting;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.App;

/// <summary>
/// pebblegrove solve --level N [--levels FOLDER] | --level-file FILE --goals GOALS [--level N]:
/// searches for a winning line, replays it through the game and reports the simple players' win rates.
/// </summary>
public static class SolveCommand
{
    private const string Usage =
        "Usage: solve --all [--levels FOLDER] [--report DOCS] [--games G] | solve --level N [--levels FOLDER] [--games G] [--seed S] [--store] | solve --level-file FILE --goals GOALS.json [--level N]";

    public static int Run(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        int? level = null;
        var folder = "game/levels";
        string? file = null;
        string? goalsFile = null;
        var games = LevelCheck.DefaultGames;
        var seed = 1;
        var store = false;
        if (args.Length > 0 && args[0] == "--all")
            return All(args[1..]);
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            var number = int.TryParse(
                next,
                NumberStyles.Integer,
                CultureInfo.InvariantCulture,
                out var n
            )
                ? n
                : (int?)null;
            switch (args[i])
            {
                case "--level" when number != null:
                    level = number;
                    break;
                case "--levels" when next != null:
                    folder = next;
                    break;
                case "--level-file" when next != null:
                    file = next;
                    break;
                case "--goals" when next != null:
                    goalsFile = next;
                    break;
                case "--games" when number >= 0:
                    games = n;
                    break;
                case "--seed" when number != null:
                    seed = n;
                    break;
                case "--store":
                    // A flag: it takes no value, so the step past a value is undone.
                    store = true;
                    i--;
                    break;
                default:
                    Console.Error.WriteLine(
                        $"pebblegrove solve: unexpected argument \"{args[i]}\". {Usage}"
                    );
                    return 2;
            }
            i++;
        }
        try
        {
            int levelNumber;
            LevelData data;
            string text;
            List<PropertyGoal>? goals;
            if (file != null)
            {
                levelNumber = level ?? 10;
                if (goalsFile == null)
                {
                    Console.Error.WriteLine(
                        $"pebblegrove solve: --level-file needs --goals. {Usage}"
                    );
                    return 2;
                }
                if (!File.Exists(goalsFile))
                    throw new LevelLoadException(levelNumber, $"{goalsFile} does not exist.");
                var table = GoalTable.Parse(File.ReadAllText(goalsFile));
                // A goal file for the whole table gives entry N-1; a file of one level gives its only entry.
                goals = (
                    table.Count >= levelNumber ? table[levelNumber - 1] : table.FirstOrDefault()
                )?.listTarGet;
                if (!File.Exists(file))
                    throw new LevelLoadException(levelNumber, $"{file} does not exist.");
                text = File.ReadAllText(file);
                data = LevelSet.LoadChecked(text, levelNumber, goals, file);
            }
            else if (level is int l)
            {
                levelNumber = l;
                var loaded = LevelSet.Load(folder, l);
                (data, text, goals) = (loaded.Data, loaded.Text, loaded.Goal.listTarGet);
            }
            else
            {
                Console.Error.WriteLine($"pebblegrove solve: say which level. {Usage}");
                return 2;
            }

            var sw = System.Diagnostics.Stopwatch.StartNew();
            var stats = LevelCheck.Check(levelNumber, data, text, goals, seed, games);
            sw.Stop();
            var ic = CultureInfo.InvariantCulture;
            Console.WriteLine(
                string.Create(
                    ic,
                    $"Level {levelNumber}: {stats.Rows} rows, {stats.Rabbits} rabbits, {stats.Stones} stones, {stats.Locks} locks, {stats.Moves} moves."
                )
            );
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
            Console.WriteLine(
                string.Create(
                    ic,
                    $"Searched {stats.Nodes} boards in {stats.SearchSeconds:F2} s ({(stats.SearchSeconds > 0 ? stats.Nodes / stats.SearchSeconds : 0):N0} per second); {sw.Elapsed.TotalSeconds:F2} s in all."
                )
            );
            if (games > 0)
                Console.WriteLine(
                    string.Create(
                        ic,
                        $"Careful player wins {stats.Careful:P0} (best of {Pebblegrove.Tools.Solving.Playouts.BestOfN}: {stats.BestOf:P0}), lookahead {stats.Lookahead:P0}, greedy {stats.Greedy:P0}, random {stats.Random:P0} of {games} games."
                    )
                );
            // A level changed by hand gets its new line stored, so the game's checks replay it.
            if (store && file == null && stats.Verified)
            {
                var path = Path.Combine(folder, Solutions.FileName);
                var entries = File.Exists(path)
                    ? Solutions.Parse(File.ReadAllText(path)).ToDictionary(e => e.Level)
                    : [];
                var recipeSeed = entries.TryGetValue(levelNumber, out var old) ? old.RecipeSeed : 0;
                entries[levelNumber] = Solutions.Entry.From(
                    levelNumber,
                    text,
                    recipeSeed,
                    stats
                ) with
                {
                    Seed = seed,
                };
                Solutions.Write(folder, entries.Values.ToList());
                Console.WriteLine($"Stored the line of level {levelNumber} in {path}.");
            }
            else if (store)
            {
                Console.Error.WriteLine(
                    "pebblegrove solve: --store needs a shipped level (--level N) whose line won in the game; nothing was stored."
                );
                return 1;
            }
            return stats.Verified ? 0 : 1;
        }
        catch (LevelLoadException e)
        {
            Console.Error.WriteLine($"pebblegrove solve: {e.Message}");
            return 2;
        }
    }

    /// <summary>Solves and replays every level of a folder; with --report, writes levels.md and the plot there.</summary>
    private static int All(string[] args)
    {
        var folder = "game/levels";
        string? report = null;
        var games = LevelCheck.DefaultGames;
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--levels" when next != null:
                    folder = next;
                    break;
                case "--report" when next != null:
                    report = next;
                    break;
                case "--games"
                    when int.TryParse(
                        next,
                        NumberStyles.Integer,
                        CultureInfo.InvariantCulture,
                        out var g
                    )
                        && g >= 0:
                    games = g;
                    break;
                default:
                    Console.Error.WriteLine(
                        $"pebblegrove solve: unexpected argument \"{args[i]}\". {Usage}"
                    );
                    return 2;
            }
            i++;
        }
        try
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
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
                        $"level {s.Level}: {line}; careful {s.Careful:P0}, best of {Pebblegrove.Tools.Solving.Playouts.BestOfN} {s.BestOf:P0}, lookahead {s.Lookahead:P0}, greedy {s.Greedy:P0}, random {s.Random:P0}"
                    )
                );
            }
            Console.WriteLine(
                string.Create(
                    ic,
                    $"Solved on the model in {timing.SolveSeconds:F1} s ({timing.Nodes} boards, {timing.NodesPerSecond:N0} per second per thread of search), replayed in {timing.ReplaySeconds:F1} s; {sw.Elapsed.TotalSeconds:F1} s in all."
                )
            );
            if (report != null)
            {
                LevelReport.Write(report, measured, timing, games);
                Console.WriteLine(
                    $"Wrote {Path.Combine(report, "levels.md")}, levels-difficulty.png and a picture of each level."
                );
            }
            var failed = stats.Count(s => !s.Verified);
            if (failed > 0)
                Console.WriteLine(string.Create(ic, $"{failed} levels are not proven winnable."));
            return failed == 0 ? 0 : 1;
        }
        catch (LevelLoadException e)
        {
            Console.Error.WriteLine($"pebblegrove solve: {e.Message}");
            return 2;
        }
    }
}
