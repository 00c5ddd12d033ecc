/*
 * Measures how the levels play by running a panel of players over them, first on the board model
 * and, if asked, again through the game. Run loads the levels from a folder, unpacking the shipped
 * ones into a temporary folder when none is named, so both sources take the same path. Each pass
 * yields scores per level, which Print shows as a table and PanelRun turns into faults. Both
 * passes add to one fault list, and once the games are played that list decides between exit codes
 * 0 and 1.
 */
using System.CommandLine;
using System.Globalization;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Players;

namespace Pebblegrove.App;

/// <summary>
/// pebblegrove panel [--levels FOLDER] [--games G] [--in-game N]: plays every player of the panel on
/// the held-out seeds of every level and says what the curve breaks.
/// </summary>
public static class PanelCommand
{
    private const string Name = Cli.Name + " panel";

    public static Command Create()
    {
        var command = new Command(
            "panel",
            "Plays the panel of players on every level's held-out seeds, on the board model and, with --in-game, through the game; prints each player's win rates and what the curve breaks."
        );
        var folder = Cli.Text(
            "--levels",
            "FOLDER",
            "read the levels and goals.json from FOLDER instead of the game's own",
            "--levels takes a folder"
        );
        var games = Cli.Whole(
            "--games",
            "G",
            "held-out games per player and level on the model (default 200)",
            "--games takes a number of games from 1 to 10000",
            1,
            Seeds.MostHeldOut
        );
        var inGame = Cli.Whole(
            "--in-game",
            "N",
            "also play N held-out games per player and level through the game, and count the games the model played the same",
            "--in-game takes a number of games from 1 to 100",
            1,
            100
        );
        foreach (Option o in new Option[] { folder, games, inGame })
            command.Options.Add(o);
        Cli.SetAction(
            command,
            _ => null,
            r =>
            {
                try
                {
                    return Run(r.GetValue(folder), r.GetValue(games) ?? 200, r.GetValue(inGame));
                }
                catch (LevelLoadException e)
                {
                    // A level that will not load is reported with the wrong-options code, not as a
                    // fault of the curve. By the time this handler runs, Run's finally block has
                    // already removed any temporary folder.
                    return Cli.Fail(Name, e.Message, Cli.WrongOptions);
                }
            }
        );
        return command;
    }

    private static int Run(string? folder, int games, int? inGame)
    {
        // Stays null for a folder the user named; the finally block deletes only what this
        // variable holds, so the user's own levels are left in place.
        string? written = null;
        if (folder == null)
            folder = written = ShippedLevels.WriteAll();
        try
        {
            // ToList loads all the levels now, so a bad one stops the run before any game is
            // played.
            var levels = Enumerable
                .Range(1, Plan.Levels)
                .Select(l => PanelLevel.Load(folder, l))
                .ToList();
            var ic = CultureInfo.InvariantCulture;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var scores = PanelRun.AllOnModel(levels, games);
            Console.WriteLine(
                string.Create(
                    ic,
                    $"On the board model, {games} held-out games a player ({sw.Elapsed.TotalSeconds:F1} s):"
                )
            );
            Print(scores);
            var faults = PanelRun.Faults(PanelRun.RatesByPlayer(scores));
            if (inGame is int n)
            {
                // Restarted so that the second time printed covers only the pass through the game.
                sw.Restart();
                var inGameScores = new Dictionary<int, List<PanelScore>>();
                int same = 0,
                    played = 0;
                foreach (var l in levels)
                {
                    // Agreement is summed over the levels: 38 of 40 on one and 40 of 40 on the
                    // next add up to 78 of 80.
                    var (s, agree, count, _) = PanelRun.InGame(l, n);
                    inGameScores[l.Level] = s;
                    same += agree;
                    played += count;
                }
                Console.WriteLine();
                Console.WriteLine(
                    string.Create(
                        ic,
                        $"Through the game, {n} held-out games a player ({sw.Elapsed.TotalSeconds:F1} s); the model played {same} of {played} the same, tap for tap:"
                    )
                );
                Print(inGameScores);
                foreach (var f in PanelRun.Faults(PanelRun.RatesByPlayer(inGameScores)))
                    faults.Add("in the game: " + f);
            }
            Console.WriteLine();
            if (faults.Count == 0)
                Console.WriteLine("Every player sees the curve the plan draws.");
            foreach (var f in faults)
                Console.WriteLine(f);
            return faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (written != null)
                Directory.Delete(written, true);
        }
    }

    private static void Print(IReadOnlyDictionary<int, List<PanelScore>> scores)
    {
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine(
            "level role      band aim  "
                + string.Join(" ", Panel.Members.Select(m => m.Name.PadLeft(12)))
                + "      typical"
        );
        foreach (var (level, s) in scores.OrderBy(x => x.Key))
        {
            var e = Plan.For(level);
            // Cells follow the order of the score list while the headings follow Panel.Members, so
            // both must list the players in the same order or the rates land under the wrong
            // names. Rates are fractions: 0.42 prints as 42.
            var rates = s.Select(x => x.Rate).ToList();
            // ToDictionary throws on a repeated key, so a player may appear only once in a level's
            // scores.
            var byPlayer = s.ToDictionary(x => x.Player, x => x.Rate);
            Console.WriteLine(
                string.Create(
                    ic,
                    $"{level, 5} {Plan.Name(e.Role), -9} {e.Band, 4} {Plan.Aim(level) * 100, 3:0}  {string.Join(" ", rates.Select(r => (r * 100).ToString("0", ic).PadLeft(12)))} {Panel.Typical(byPlayer) * 100, 12:0}"
                )
            );
        }
    }
}
