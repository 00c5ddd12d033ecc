using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.E2E;

public static partial class Flows
{
    /// <summary>
    /// The danger band and the three lose popups, as a player meets them on real levels: levels are
    /// played loss-wards (the smallest groups first, as <see cref="BoardPlayer"/> chooses) with ads
    /// failing, and the first time the report shows the row to be discarded with a rabbit in it, or
    /// a loss by each rule, a picture is taken (docs/screens: danger-mark, lose-no-offer,
    /// lose-rabbit-carried-off, lose-no-group-at-bottom). Says which it did not meet.
    /// </summary>
    public static void Danger(Suite suite)
    {
        var wanted = new Dictionary<string, string>
        {
            ["danger"] = "danger-mark",
            ["outOfMoves"] = "lose-no-offer",
            ["rabbitCarriedOff"] = "lose-rabbit-carried-off",
            ["noGroupAtBottom"] = "lose-no-group-at-bottom",
        };
        // E2E_DANGER_ONLY=danger,rabbitCarriedOff takes only those pictures.
        if (Environment.GetEnvironmentVariable("E2E_DANGER_ONLY") is { Length: > 0 } only)
            foreach (var key in wanted.Keys.Except(only.Split(',')).ToList())
                wanted.Remove(key);
        // The tall, stony levels of the end first: their windows run out of groups most often.
        int[] levels = [52, 56, 60, 64, 50, 54, 58, 62, 13, 6, 20, 9, 26, 16, 33, 40, 47, 5, 8];
        foreach (var level in levels)
        {
            if (wanted.Count == 0)
                break;
            suite.SeedProgress = WonLevels(level - 1);
            var game = suite.Launch(
                "danger-" + level.ToString(CultureInfo.InvariantCulture),
                "--ads",
                "fail",
                "--level",
                level.ToString(CultureInfo.InvariantCulture),
                "--seed",
                Seed(suite, level)
            );
            try
            {
                WaitFreshLevel(game, level);
                PlayWatching(suite, game, wanted);
            }
            catch (StepFailed e)
            {
                Console.WriteLine($"e2e: danger-{level}: {e.Message}");
            }
            game.Close();
            game.Dispose();
        }
        Console.WriteLine(
            wanted.Count == 0
                ? "e2e: danger: every picture taken"
                : $"e2e: danger: not met: {string.Join(", ", wanted.Keys)}"
        );
    }

    static JsonElement? Board(JsonElement s) =>
        s.TryGetProperty("board", out var b) && b.ValueKind == JsonValueKind.Object ? b : null;

    static void PlayWatching(Suite suite, GameWindow game, Dictionary<string, string> wanted)
    {
        void Take(string key)
        {
            if (!wanted.Remove(key, out var name))
                return;
            game.Screenshot(Path.Combine(suite.OutDir, name + ".png"));
            Console.WriteLine($"e2e: {suite.Prefix}: took {name}");
        }
        bool DangerWithRabbit(JsonElement st) =>
            Board(st) is { } b
            && b.TryGetProperty("danger", out var d)
            && d.ValueKind == JsonValueKind.Object
            && d.GetProperty("rabbits").GetArrayLength() > 0;

        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 150)
        {
            var s = game.WaitStable(
                "the board to come to rest",
                st => Suite.Playing(st) || Suite.Over(st) || DangerWithRabbit(st),
                0.4,
                25
            );
            if (DangerWithRabbit(s) && wanted.ContainsKey("danger"))
                Take("danger");
            if (Suite.Over(s))
            {
                var lost = game.WaitStable(
                    "the lose popup",
                    st => Str(st, "popup") is "Popup_Lose" or "Popup_Win",
                    1.0,
                    30
                );
                if (Str(lost, "popup") == "Popup_Lose" && Board(lost) is { } b)
                    Take(b.GetProperty("loseReason").GetString() ?? "");
                return;
            }
            var cells = BoardPlayer.Cells(s);
            if (BoardPlayer.Choose(cells, toWin: false) is not { } g)
            {
                var before = string.Join("/", cells);
                game.WaitFor(
                    "the game to move on from a board with no group",
                    st =>
                        Suite.Over(st)
                        || string.Join("/", BoardPlayer.Cells(st)) != before
                        || (DangerWithRabbit(st) && wanted.ContainsKey("danger")),
                    20
                );
                // The band stands only until the row goes: taken at once, not once it holds still.
                if (DangerWithRabbit(game.Last) && wanted.ContainsKey("danger"))
                {
                    Thread.Sleep(250);
                    Take("danger");
                }
                continue;
            }
            var movesBefore = s.GetProperty("moves").GetInt32();
            var point = BoardPlayer.ScreenOf(s, g.Row, g.Col);
            game.Click(point.X, point.Y);
            game.WaitFor(
                "the tap to spend a move",
                st => Suite.Over(st) || st.GetProperty("moves").GetInt32() != movesBefore,
                10
            );
        }
    }
}
