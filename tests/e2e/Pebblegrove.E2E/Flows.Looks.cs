using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pebblegrove.E2E;

public static partial class Flows
{
    /// <summary>
    /// What a new player meets in the first levels, each left as a screenshot: a level's pause
    /// popup, the map after a win opens the next level (the glow, the level's popup, the stars of
    /// the levels won where the path climbs steeply and over the river), the keyboard's focus
    /// frame after its group is cleared, and the banner over a popup. Checks nothing of the look
    /// itself: the pictures are for people (docs/screens/fixes).
    /// </summary>
    public static void Looks(Suite suite)
    {
        const int level = 12;
        suite.SeedProgress = WonLevels(level - 1);
        var game = suite.Launch(
            "looks-map",
            "--ads",
            "off",
            "--level",
            level.ToString(CultureInfo.InvariantCulture),
            "--seed",
            Seed(suite, level)
        );
        suite.Step("level", g => WaitFreshLevel(g, level));
        suite.Step(
            "pause-title",
            g =>
            {
                g.ClickButton("BtnPause");
                g.WaitStable("the pause popup", Paused, 0.8, 10);
            }
        );
        suite.Step(
            "resume",
            g =>
            {
                g.Key("Escape");
                g.WaitFor("play again", Resumed, 10);
            }
        );
        suite.Step("win", g => WinByLine(suite, g, level));
        suite.Step(
            "map-unlock-glow",
            g =>
            {
                g.ClickButton("Btn_Next");
                g.WaitFor(
                    "the map with its doors open",
                    s =>
                        Scene(s) == "Level"
                        && !s.GetProperty("loadingScene").GetBoolean()
                        && !(s.TryGetProperty("doors", out var d) && d.GetBoolean()),
                    25
                );
                // The marker walks for about a second and a half; then the next level lights up.
                Thread.Sleep(2000);
            }
        );
        suite.Step(
            "map-level-popup",
            g => g.WaitStable("the next level's popup", MapPopupOpen, 0.8, 15)
        );
        suite.Step(
            "map-stars",
            g =>
            {
                g.Key("Escape");
                g.WaitStable(
                    "the map with no popup",
                    s => Scene(s) == "Level" && Str(s, "mapPopup") == "none",
                    1.0,
                    10
                );
            }
        );
        suite.Step(
            "map-stars-lower",
            g =>
            {
                g.Wheel(270, 480, -4);
                g.WaitStable("the map to come to rest", s => Scene(s) == "Level", 1.5, 10);
            }
        );
        CloseAndCheck(suite, game);

        game = suite.Launch(
            "looks-focus",
            "--ads",
            "off",
            "--level",
            "1",
            "--seed",
            Seed(suite, 1)
        );
        suite.Step("level", g => WaitFreshLevel(g, 1));
        suite.Step(
            "focus-before-tap",
            g =>
            {
                var cells = Cells(g.Last);
                // A group in the top row: nothing falls into its cells once it is cleared.
                var col =
                    Enumerable
                        .Range(0, 9)
                        .Where(c => char.IsUpper(cells[0][c]))
                        .Cast<int?>()
                        .FirstOrDefault(c =>
                            (c < 8 && cells[0][c.Value + 1] == cells[0][c.Value])
                            || cells[1][c!.Value] == cells[0][c.Value]
                        )
                    ?? throw new StepFailed("no group in the top row");
                // The first arrow puts the frame on the top row; the rest walk it to the column.
                g.Key("Up");
                for (var c = 4; c != col; c += Math.Sign(col - c))
                    g.Key(col > c ? "Right" : "Left");
                g.WaitStable("the frame to stand still", Suite.Playing, 0.5, 10);
            }
        );
        suite.Step(
            "focus-after-tap",
            g =>
            {
                var before = g.Last.GetProperty("moves").GetInt32();
                g.Key("Return");
                g.WaitFor("the move to be spent", s => s.GetProperty("moves").GetInt32() < before);
                g.WaitStable("the board to settle", Suite.Playing, 1.5, 15);
            }
        );
        CloseAndCheck(suite, game);

        game = suite.Launch(
            "looks-banner",
            "--ads",
            "ok",
            "--level",
            "1",
            "--seed",
            Seed(suite, 1)
        );
        game.CloseInterstitials = true;
        suite.Step(
            "level-with-banner",
            g =>
            {
                WaitFreshLevel(g, 1);
                g.WaitFor("the banner", s => Ad(s, "banner"), 20);
            }
        );
        suite.Step(
            "banner-over-pause",
            g =>
            {
                g.ClickButton("BtnPause");
                g.WaitStable("the pause popup", s => Paused(s) && !Ad(s, "interstitial"), 1, 15);
            }
        );
        CloseAndCheck(suite, game);
    }

    /// <summary>Progress with levels 1 to <paramref name="last"/> won, with one, two or three stars.</summary>
    static string WonLevels(int last)
    {
        var json = new StringBuilder("{\n");
        json.Append(CultureInfo.InvariantCulture, $"  \"levelFinishMax\": {last},\n");
        json.Append("  \"first\": 1,\n  \"BoosterHint\": 1,\n  \"HELPGAME\": 1,\n");
        for (var i = 1; i <= last; i++)
        {
            var stars = i % 4 == 0 ? 2 : 3;
            json.Append(CultureInfo.InvariantCulture, $"  \"numberStarLevel{i}\": {stars},\n");
            json.Append(CultureInfo.InvariantCulture, $"  \"levelFinish{i}\": \"finish\",\n");
        }
        json.Append("  \"MUSIC\": \"ON\",\n  \"SOUND\": \"ON\"\n}\n");
        return json.ToString();
    }

    /// <summary>The reported play window, top row first.</summary>
    static List<string> Cells(JsonElement s) =>
        s.GetProperty("board")
            .GetProperty("cells")
            .EnumerateArray()
            .Select(r => r.GetString() ?? "")
            .ToList();
}
