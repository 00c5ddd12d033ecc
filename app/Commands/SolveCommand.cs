using System.Globalization;
using Pebblegrove.Game;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.App;

/// <summary>
/// pebblegrove solve --level N [--levels FOLDER] | --level-file FILE --goals GOALS [--level N]:
/// searches for a winning line and reports it with the simple players' win rates.
/// </summary>
public static class SolveCommand
{
    private const string Usage =
        "Usage: solve --level N [--levels FOLDER] [--games G] | solve --level-file FILE --goals GOALS.json [--level N]";

    public static int Run(string[] args)
    {
        int? level = null;
        string folder = "game/levels";
        string? file = null;
        string? goalsFile = null;
        var games = 200;
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--level"
                    when int.TryParse(
                        next,
                        NumberStyles.Integer,
                        CultureInfo.InvariantCulture,
                        out var n
                    ):
                    level = n;
                    i++;
                    break;
                case "--levels" when next != null:
                    folder = next;
                    i++;
                    break;
                case "--level-file" when next != null:
                    file = next;
                    i++;
                    break;
                case "--goals" when next != null:
                    goalsFile = next;
                    i++;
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
                    i++;
                    break;
                default:
                    Console.Error.WriteLine(
                        $"pebblegrove solve: unexpected argument \"{args[i]}\". {Usage}"
                    );
                    return 2;
            }
        }
        try
        {
            LevelData data;
            int number;
            if (file != null)
            {
                number = level ?? 10;
                if (goalsFile == null)
                {
                    Console.Error.WriteLine(
                        $"pebblegrove solve: --level-file needs --goals. {Usage}"
                    );
                    return 2;
                }
                var goals = File.Exists(goalsFile)
                    ? GoalTable.Parse(File.ReadAllText(goalsFile))
                    : throw new LevelLoadException(number, $"{goalsFile} does not exist.");
                // A goal file for one level or the whole table: take entry N-1 when there is one, else the first.
                var goal = goals.Count >= number ? goals[number - 1] : goals.FirstOrDefault();
                if (!File.Exists(file))
                    throw new LevelLoadException(number, $"{file} does not exist.");
                data = LevelSet.LoadChecked(File.ReadAllText(file), number, goal?.listTarGet, file);
            }
            else if (level is int n)
            {
                number = n;
                data = LevelSet.Load(folder, n).Data;
            }
            else
            {
                Console.Error.WriteLine($"pebblegrove solve: say which level. {Usage}");
                return 2;
            }
            var moves = LevelFile.MoveBudget(data.Click, number);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var result = Solver.Solve(data, moves);
            sw.Stop();
            Console.WriteLine(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"Level {number}: {data.Rows} rows, {data.Rabbit} rabbits, {moves} moves."
                )
            );
            if (result.Won)
            {
                Console.WriteLine(
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"Won in {result.MovesUsed} moves, {moves - result.MovesUsed} to spare (model; not replayed)."
                    )
                );
                Console.WriteLine(
                    "Taps (row,col): "
                        + string.Join(" ", result.Taps.Select(t => $"{t.Row},{t.Col}"))
                );
            }
            else
            {
                Console.WriteLine("No winning line found.");
            }
            Console.WriteLine(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"Search: {result.Nodes} boards in {sw.Elapsed.TotalSeconds:F2} s ({result.Nodes / Math.Max(0.001, sw.Elapsed.TotalSeconds):F0} a second), beam {result.BeamWidth}."
                )
            );
            if (games > 0)
            {
                var greedy = Playouts.WinRate(data, moves, Player.Greedy, games, 1);
                var random = Playouts.WinRate(data, moves, Player.Random, games, 1);
                Console.WriteLine(
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"Greedy player wins {greedy:P0}, random player {random:P0} of {games} games."
                    )
                );
            }
            return result.Won ? 0 : 1;
        }
        catch (LevelLoadException e)
        {
            Console.Error.WriteLine($"pebblegrove solve: {e.Message}");
            return 2;
        }
    }
}
