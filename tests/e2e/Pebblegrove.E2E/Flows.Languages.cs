/*
 * Drives the game through one chain of screens in each locale, then through the help and About
 * cards in English. A locale gets its own launch, and its steps depend on their order: each starts
 * on the screen the one before it left open. The waits look at the game's reported state and
 * button names, not at translated text, so the same steps serve all the locales. Each game is
 * closed and checked before the next one is launched.
 */
namespace Pebblegrove.E2E;

public static partial class Flows
{
    /// <summary>The locales the pictures of docs/screens/languages are taken in.</summary>
    static readonly (string Code, string Locale)[] Locales =
    [
        ("de", "de_DE.UTF-8"),
        ("fr", "fr_FR.UTF-8"),
        ("ru", "ru_RU.UTF-8"),
        ("ja", "ja_JP.UTF-8"),
        ("tr", "tr_TR.UTF-8"),
    ];

    /// <summary>
    /// The game started in each locale as a player there starts it (LANG alone): Home, a level,
    /// its pause popup, a win, the map after it, and a loss; then, in English, the help card from
    /// Home's button and About from the card. Checks nothing of the look: the pictures are for
    /// people (docs/screens/languages).
    /// </summary>
    public static void Languages(Suite suite)
    {
        // Level 3 is won and the one after it, 4, is lost, so the seeded progress and the cut
        // moves both follow from this number.
        const int level = 3;
        foreach (var (code, locale) in Locales)
        {
            // Has to be set before the launch: with the levels up to 2 won, Home's play button
            // leads to level 3, which the "level" step waits for.
            suite.SeedProgress = WonLevels(level - 1);
            // LC_ALL and LC_MESSAGES outrank LANG in the usual locale lookup, so they are given
            // here too and not inherited from the machine running the test.
            var game = suite.LaunchWith(
                new Dictionary<string, string>
                {
                    ["LANG"] = locale,
                    ["LANGUAGE"] = "",
                    ["LC_ALL"] = "",
                    ["LC_MESSAGES"] = "",
                },
                "lang-" + code,
                "--ads",
                "off",
                "--seed",
                Seed(suite, level),
                // The next level is lost for its picture: with few moves, as it is a gentle one.
                "--moves",
                $"{level + 1}:6"
            );
            suite.Step("home", g => g.WaitStable("home", Home, 1.0, 30));
            suite.Step(
                "level",
                g =>
                {
                    g.ClickButton("BtnPlay");
                    WaitFreshLevel(g, level);
                    Thread.Sleep(1500);
                }
            );
            suite.Step(
                "pause",
                g =>
                {
                    g.ClickButton("BtnPause");
                    g.WaitStable("the pause popup", Paused, 0.8, 10);
                }
            );
            suite.Step(
                "win",
                g =>
                {
                    // The pause popup is still open from the last step; play must have resumed
                    // before the winning clicks are sent.
                    g.Key("Escape");
                    g.WaitFor("play again", Resumed, 10);
                    WinByLine(suite, g, level);
                    // The stars land one by one.
                    Thread.Sleep(2500);
                }
            );
            suite.Step(
                "map",
                g =>
                {
                    g.ClickButton("Btn_Next");
                    g.WaitStable("the next level's popup", MapPopupOpen, 0.8, 30);
                }
            );
            suite.Step(
                "loss",
                g =>
                {
                    // This BtnPlay is pressed from the popup of the next level, hence level + 1:
                    // the level whose moves were cut at launch.
                    g.ClickButton("BtnPlay");
                    WaitFreshLevel(g, level + 1);
                    Suite.PlayLevel(g, false, null, 120);
                    // The wait below accepts only Popup_Lose, so a video offer has to be out of
                    // the way first.
                    DeclineVideoOffer(g);
                    g.WaitStable(
                        "the lose popup",
                        s => s.GetProperty("lose").GetBoolean() && Str(s, "popup") == "Popup_Lose",
                        1.0,
                        30
                    );
                }
            );
            CloseAndCheck(suite, game);
        }

        suite.SeedProgress = WonLevels(level - 1);
        var english = suite.LaunchWith(
            new Dictionary<string, string> { ["LANG"] = "en_GB.UTF-8", ["LANGUAGE"] = "" },
            "lang-en",
            "--ads",
            "off"
        );
        suite.Step("home", g => g.WaitStable("home", Home, 1.0, 30));
        suite.Step(
            "help",
            g =>
            {
                g.ClickButton("BtnHelp");
                g.WaitStable("the help card", s => GameWindow.HasButton(s, "BtnAbout"), 0.8, 10);
            }
        );
        suite.Step(
            "about",
            g =>
            {
                g.ClickButton("BtnAbout");
                g.WaitStable(
                    "the About card",
                    s => GameWindow.HasButton(s, "BtnCloseAbout"),
                    0.8,
                    10
                );
            }
        );
        suite.Step(
            "back-closes",
            g =>
            {
                g.Key("Escape");
                g.WaitStable(
                    "the help card again",
                    s => GameWindow.HasButton(s, "BtnAbout"),
                    0.5,
                    10
                );
                // The first Escape leads from About to the help card, this one from the card to
                // Home. The wait also asks that BtnAbout is gone, so a card still open does not
                // pass.
                g.Key("Escape");
                g.WaitStable(
                    "home, no card",
                    s => Home(s) && !GameWindow.HasButton(s, "BtnAbout"),
                    0.5,
                    10
                );
                // No card is open at this point, so the one the wait finds was opened by the key.
                g.Key("F1");
                g.WaitStable(
                    "the help card from F1",
                    s => GameWindow.HasButton(s, "BtnAbout"),
                    0.5,
                    10
                );
            }
        );
        CloseAndCheck(suite, english);
    }
}
