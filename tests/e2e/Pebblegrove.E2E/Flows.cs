using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.E2E;

public static partial class Flows
{
    /// <summary>
    /// The flows that test the game (not those that time it) have every frame drawn in parts
    /// checked against the same frame drawn whole; a difference is an error line, which fails them.
    /// </summary>
    static readonly Dictionary<string, string> CheckParts = new()
    {
        ["PEBBLEGROVE_CHECK_PARTS"] = "1",
    };

    /// <summary>The first level that spending moves on the smallest groups loses.</summary>
    const int LosingLevel = 3;

    // The losing level is a gentle one that even a player tapping for a loss wins with its own
    // budget; played with fewer moves (still more than its stored line needs, for show-me-how),
    // the loss-ward taps run out of moves first.
    static readonly string[] LosingBudget = ["--moves", $"{LosingLevel}:10"];

    /// <summary>
    /// The scene is required in a report: a missing property throws here, where Str gives an empty
    /// string.
    /// </summary>
    static string Scene(JsonElement s) => s.GetProperty("scene").GetString() ?? "";

    /// <summary>A level paused, its pause popup open.</summary>
    static bool Paused(JsonElement s) =>
        s.GetProperty("pause").GetBoolean() && Str(s, "popup") == "Popup_Setting";

    /// <summary>A level in play again, no popup over it.</summary>
    static bool Resumed(JsonElement s) =>
        !s.GetProperty("pause").GetBoolean() && Str(s, "popup") == "none" && Suite.Playing(s);

    /// <summary>Plays a level by its stored line until its win popup offers Next.</summary>
    static void WinByLine(Suite suite, GameWindow g, int level)
    {
        // A level without a stored line passes null to PlayLevel. The wait then asks for the
        // button as well as the popup, since the callers' next step is to click it.
        Suite.PlayLevel(g, true, suite.Solutions.GetValueOrDefault(level));
        g.WaitFor(
            "the win popup with Btn_Next",
            s =>
                s.GetProperty("win").GetBoolean()
                && Str(s, "popup") == "Popup_Win"
                && GameWindow.HasButton(s, "Btn_Next"),
            30
        );
    }

    /// <summary>
    /// A missing property gives "", which is not the same as the "none" the game reports for no
    /// popup: a test for "none" stays false when the field is absent.
    /// </summary>
    static string Str(JsonElement s, string name) =>
        s.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";

    static int Coin(JsonElement s) => s.GetProperty("coin").GetInt32();

    /// <summary>A booster icon's resting point and its bought count, from the report.</summary>
    static (double X, double Y, int Bought) Booster(JsonElement s, string type)
    {
        // An icon is an array of x, y and the bought count. A missing one is reported as a failed
        // step with the whole state, which says more than a missing-key exception would.
        if (!s.TryGetProperty("boosters", out var b) || !b.TryGetProperty(type, out var icon))
            throw new StepFailed($"the report shows no {type} booster; last state: {s}");
        return (icon[0].GetDouble(), icon[1].GetDouble(), icon[2].GetInt32());
    }

    /// <summary>
    /// The fill of the booster bar sits in the same object as the icons, under its own key.
    /// </summary>
    static double BoosterFill(JsonElement s) =>
        s.GetProperty("boosters").GetProperty("fill").GetDouble();

    /// <summary>
    /// Without an ads object the answer is false, so a wait for an ad to be gone passes. With one,
    /// the kind asked for must be in it or this throws.
    /// </summary>
    static bool Ad(JsonElement s, string kind) =>
        s.TryGetProperty("ads", out var a) && a.GetProperty(kind).GetBoolean();

    /// <summary>
    /// The button may be reported while the scene still changes, so loading and the doors must be
    /// over too. The doors are optional in the report and count as open when absent.
    /// </summary>
    static bool Home(JsonElement s) =>
        Scene(s) == "Home"
        && !s.GetProperty("loadingScene").GetBoolean()
        && !(s.TryGetProperty("doors", out var doors) && doors.GetBoolean())
        && GameWindow.HasButton(s, "BtnPlay");

    /// <summary>
    /// BtnPlay is also the name of the home screen's button, so the scene and the popup's name are
    /// needed to tell the two apart.
    /// </summary>
    static bool MapPopupOpen(JsonElement s) =>
        Scene(s) == "Level"
        && Str(s, "mapPopup") == "Popup_Level"
        && GameWindow.HasButton(s, "BtnPlay");

    /// <summary>
    /// Asks for play in progress as well as the number, so a level that is built but not yet
    /// started does not count.
    /// </summary>
    static bool InLevel(JsonElement s, int level) =>
        Suite.Playing(s) && s.GetProperty("level").GetInt32() == level;

    /// <summary>
    /// Waits for a freshly built level: the flags of the last level stay set until the new board
    /// resets them, so first its opening (play not started) and then play itself.
    /// </summary>
    static void WaitFreshLevel(GameWindow g, int level)
    {
        // This wait looks at the flags alone and the next one checks the number, so a wrong level
        // fails in the second. Each has its own 25 s, which makes 50 s the longest wait.
        g.WaitFor(
            $"level {level} to be built",
            s =>
                Scene(s) == "GamePlay"
                && !s.GetProperty("startPlay").GetBoolean()
                && !Suite.Over(s),
            25
        );
        g.WaitFor($"level {level} ready to play", s => InLevel(s, level), 25);
    }

    /// <summary>
    /// Home, levels 1 and 2 won, the map opening level 3, the shop, pause, a loss and a retry, a
    /// second loss and the winning line shown.
    /// </summary>
    public static void MainFlow(Suite suite)
    {
        var game = suite.LaunchWith(
            CheckParts,
            "main",
            ["--ads", suite.MainAds, "--seed", Seed(suite, 1), .. LosingBudget]
        );
        game.CloseInterstitials = suite.MainAds != "off";
        double homeSeconds = 0;
        suite.Step(
            "home",
            g =>
            {
                g.WaitFor("the home screen with its Play button", Home, 30);
                homeSeconds = g.Elapsed;
            }
        );
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"e2e: home interactive {homeSeconds:0.00} s after the process started"
            )
        );
        suite.Step(
            "play-level-1",
            g =>
            {
                g.ClickButton("BtnPlay");
                WaitFreshLevel(g, 1);
            }
        );
        suite.Step("win-level-1", g => WinByLine(suite, g, 1));
        suite.Step(
            "next-to-map",
            g =>
            {
                g.ClickButton("Btn_Next");
                g.WaitFor(
                    "the map to open level 2 and show its popup",
                    s => MapPopupOpen(s) && s.GetProperty("levelFinishMax").GetInt32() >= 1,
                    25
                );
            }
        );
        suite.Step(
            "play-level-2",
            g =>
            {
                g.ClickButton("BtnPlay");
                WaitFreshLevel(g, 2);
            }
        );
        // The first two levels are too gentle to lose even on purpose: the loss comes on level 3.
        suite.Step("win-level-2", g => WinByLine(suite, g, 2));
        suite.Step(
            "next-to-level-3",
            g =>
            {
                g.ClickButton("Btn_Next");
                g.WaitFor(
                    "the map to open level 3 and show its popup",
                    s => MapPopupOpen(s) && s.GetProperty("levelFinishMax").GetInt32() >= 2,
                    25
                );
                g.ClickButton("BtnPlay");
                WaitFreshLevel(g, LosingLevel);
            }
        );
        var coinsBefore = 0;
        suite.Step(
            "shop-open",
            g =>
            {
                coinsBefore = Coin(g.Last);
                g.ClickButton("BtnShop");
                g.WaitFor("the shop with a Buy button", s => GameWindow.HasButton(s, "Buy"), 10);
            }
        );
        suite.Step(
            "shop-buy",
            g =>
            {
                g.ClickButton("Buy");
                g.WaitFor(
                    "the coins to go down after a purchase",
                    s => Coin(s) < coinsBefore || Str(s, "shop") == "NOTIFY",
                    10
                );
                if (Str(g.Last, "shop") == "NOTIFY")
                    throw new StepFailed($"the shop refused the purchase with {coinsBefore} coins");
            }
        );
        suite.Step(
            "shop-close",
            g =>
            {
                g.ClickButton(
                    GameWindow.HasButton(g.Last, "BtnExit") ? "BtnExit" : "BtnExitPlayGame"
                );
                g.WaitFor(
                    "the shop to close",
                    s =>
                        !GameWindow.HasButton(s, "Buy")
                        && Str(s, "shop") == "NOTHING"
                        && Suite.Playing(s),
                    10
                );
            }
        );
        suite.Step(
            "bought-bomb-on-board",
            g =>
            {
                // The bar is empty at the start of the level: only the bomb just bought can pay.
                var s = g.WaitStable("the board at rest", Suite.Playing, 0.6, 15);
                var (x, y, bought) = Booster(s, "BOMB");
                if (bought < 1)
                    throw new StepFailed($"the bomb icon shows {bought} bought after the purchase");
                if (BoosterFill(s) >= 0.25)
                    throw new StepFailed(
                        "the booster bar is not empty; the test means the bought bomb to pay"
                    );
                var cells = BoardPlayer.Cells(s);
                // An unlocked colour tile high in the window and two columns or more from every
                // rabbit, so the blast brings none down: this level is to be lost next.
                var rabbitCols = cells
                    .SelectMany(row => row.Select((ch, c) => (ch, c)))
                    .Where(p => p.ch is >= '1' and <= '3')
                    .Select(p => p.c)
                    .ToList();
                var (tr, tc) = Enumerable
                    .Range(0, cells.Count)
                    .SelectMany(r => Enumerable.Range(1, 7).Select(c => (r, c)))
                    .Where(p => p.c < cells[p.r].Length && char.IsUpper(cells[p.r][p.c]))
                    .OrderBy(p => rabbitCols.All(rc => Math.Abs(rc - p.c) >= 2) ? 0 : 1)
                    .First();
                var (tx, ty) = BoardPlayer.ScreenOf(s, tr, tc);
                g.Drag(x, y, tx, ty);
                g.WaitFor(
                    "the bought bomb to be used up and the board to change",
                    st =>
                        Booster(st, "BOMB").Bought == bought - 1
                        && Suite.Playing(st)
                        && !BoardPlayer.Cells(st).SequenceEqual(cells),
                    15
                );
                if (BoosterFill(g.Last) != BoosterFill(s))
                    throw new StepFailed("the bar paid for the bomb instead of the bought one");
            }
        );
        suite.Step(
            "pause",
            g =>
            {
                g.ClickButton("BtnPause");
                g.WaitFor("the pause popup", Paused, 10);
            }
        );
        suite.Step(
            "back-from-pause",
            g =>
            {
                g.Key("Escape");
                g.WaitFor("play to resume after Escape", Resumed, 10);
            }
        );
        // A tap whose press and release come at once, as a touchpad sends them, and a key tapped
        // as fast: the window reads each in one poll, and each must still be a press.
        suite.Step(
            "quick-tap-pause",
            g =>
            {
                g.WaitStable(
                    "button BtnPause to hold still",
                    s => GameWindow.HasButton(s, "BtnPause"),
                    0.35,
                    15
                );
                var (x, y) = g.ButtonAt("BtnPause");
                g.QuickClick(x, y);
                g.WaitFor("a quick tap on pause to open the pause popup", Paused, 10);
                Thread.Sleep(TimeSpan.FromSeconds(1));
            }
        );
        suite.Step(
            "quick-key-back",
            g =>
            {
                g.QuickKey("Escape");
                g.WaitFor("play to resume after a quick Escape", Resumed, 10);
            }
        );
        suite.Step(
            "lose-level-3",
            g =>
            {
                Suite.PlayLevel(g, false, null, 120);
                if (g.Last.GetProperty("win").GetBoolean())
                    throw new StepFailed("the losing line won the level");
                DeclineVideoOffer(g);
                g.WaitFor(
                    "the lose popup with Btn_Yes_GameOver",
                    s =>
                        s.GetProperty("lose").GetBoolean()
                        && GameWindow.HasButton(s, "Btn_Yes_GameOver"),
                    30
                );
            }
        );
        suite.Step(
            "retry",
            g =>
            {
                if (GameWindow.HasButton(g.Last, "Btn_ShowMeHow"))
                    throw new StepFailed("the first loss of the level offered to show the line");
                g.ClickButton("Btn_Yes_GameOver");
                WaitFreshLevel(g, LosingLevel);
            }
        );
        ShowMeHow(suite);
        TellInterstitials(suite, game);
        CloseAndCheck(suite, game);
    }

    /// <summary>
    /// With ads on, a loss may first offer a video for more moves; the player says no, and the
    /// lose popup follows.
    /// </summary>
    static void DeclineVideoOffer(GameWindow g)
    {
        var s = g.WaitFor(
            "the video offer or the lose popup",
            st =>
                st.GetProperty("lose").GetBoolean()
                && Str(st, "popup") is "Popup_WatchVideo" or "Popup_Lose",
            30
        );
        if (Str(s, "popup") == "Popup_WatchVideo")
            g.ClickButton("HideWatchVideo");
    }

    /// <summary>
    /// The property being present is itself the sign that the line is showing. When this returns
    /// false, show is an undefined element and must not be read.
    /// </summary>
    static bool Showing(JsonElement s, out JsonElement show) =>
        s.TryGetProperty("showMeHow", out show);

    /// <summary>
    /// The level lost a second time: its lose popup offers "Show me how", the line plays itself on
    /// the board (a screenshot mid-line, a group lit and the hand on it), the card at its end, and
    /// Retry starts the level afresh for the player. Nothing of it is stored.
    /// </summary>
    static void ShowMeHow(Suite suite)
    {
        var finishedBefore = 0;
        suite.Step(
            "lose-again-offers-the-line",
            g =>
            {
                Suite.PlayLevel(g, false, null, 120);
                DeclineVideoOffer(g);
                g.WaitFor(
                    "the lose popup with Btn_ShowMeHow",
                    s =>
                        s.GetProperty("lose").GetBoolean()
                        && Str(s, "popup") == "Popup_Lose"
                        && GameWindow.HasButton(s, "Btn_ShowMeHow"),
                    30
                );
                finishedBefore = g.Last.GetProperty("levelFinishMax").GetInt32();
            }
        );
        suite.Step(
            "show-me-how-mid-line",
            g =>
            {
                g.ClickButton("Btn_ShowMeHow");
                g.WaitFor(
                    "the line half played, a group lit and the hand on it",
                    s =>
                        Showing(s, out var show)
                        && show.GetProperty("handOn").GetBoolean()
                        && show.GetProperty("shown").GetInt32() * 2
                            >= show.GetProperty("taps").GetInt32() - 1,
                    90
                );
            }
        );
        suite.Step(
            "show-me-how-done",
            g =>
            {
                g.WaitFor(
                    "the card at the end of the line",
                    s =>
                        Showing(s, out var show)
                        && show.GetProperty("finished").GetBoolean()
                        && GameWindow.HasButton(s, "Btn_Retry_ShowMeHow"),
                    90
                );
                Showing(g.Last, out var end);
                if (!end.GetProperty("won").GetBoolean())
                    throw new StepFailed($"the line did not win the level: {end}");
                var s = g.WaitStable("the card to stay", st => Showing(st, out _), 1.0, 10);
                if (Str(s, "popup") != "none")
                    throw new StepFailed($"a popup opened after the line: {Str(s, "popup")}");
                if (s.GetProperty("levelFinishMax").GetInt32() != finishedBefore)
                    throw new StepFailed("watching the line was recorded as a win");
            }
        );
        suite.Step(
            "retry-after-watching",
            g =>
            {
                g.ClickButton("Btn_Retry_ShowMeHow");
                WaitFreshLevel(g, LosingLevel);
                if (Showing(g.Last, out _))
                    throw new StepFailed("the retried level is still showing the line");
            }
        );
    }

    /// <summary>
    /// Ads on: the banner in play, the rewarded video offered after a loss, an interstitial. The
    /// network fills an interstitial at every call here: two come within a minute.
    /// </summary>
    public static void Ads(Suite suite)
    {
        var game = suite.LaunchWith(
            CheckParts,
            "ads",
            [
                "--ads",
                "always",
                "--level",
                LosingLevel.ToString(CultureInfo.InvariantCulture),
                "--seed",
                Seed(suite, LosingLevel),
                .. LosingBudget,
            ]
        );
        suite.Step(
            "banner",
            g =>
                g.WaitFor(
                    $"level {LosingLevel} with the banner shown",
                    s => InLevel(s, LosingLevel) && Ad(s, "banner"),
                    40
                )
        );
        suite.Step(
            "lose-for-video",
            g =>
            {
                Suite.PlayLevel(g, false, null, 120);
                g.WaitFor(
                    "the offer of a video after the loss",
                    s =>
                        s.GetProperty("lose").GetBoolean()
                        && GameWindow.HasButton(s, "BtnWatchVideo"),
                    30
                );
            }
        );
        suite.Step(
            "rewarded-video",
            g =>
            {
                g.ClickButton("BtnWatchVideo");
                g.WaitFor("the rewarded video", s => Ad(s, "video"), 15);
            }
        );
        suite.Step(
            "video-reward",
            g =>
                g.WaitFor(
                    "eight more moves after the video",
                    s =>
                        !Ad(s, "video")
                        && s.GetProperty("moves").GetInt32() > 0
                        && Suite.Playing(s),
                    40
                )
        );
        suite.Step(
            "escape-under-interstitial",
            g =>
            {
                // Pausing brings the interstitial up over the pause popup; Escape closes the ad
                // alone, and the popup beneath stays as it was.
                g.ClickButton("BtnPause");
                g.WaitFor(
                    "the interstitial over the open pause popup",
                    s => Ad(s, "interstitial") && Str(s, "popup") == "Popup_Setting",
                    15
                );
                g.Key("Escape");
                g.WaitFor("the interstitial to close", s => !Ad(s, "interstitial"), 10);
                var s = g.WaitStable(
                    "the pause popup to stay open",
                    st => !Ad(st, "interstitial") && Str(st, "popup") == "Popup_Setting",
                    1.0,
                    10
                );
                if (!s.GetProperty("pause").GetBoolean())
                    throw new StepFailed("the level was unpaused beneath the ad");
                g.Key("Escape");
                g.WaitFor(
                    "Escape, with the ad gone, to close the pause popup",
                    st =>
                        !st.GetProperty("pause").GetBoolean()
                        && Str(st, "popup") == "none"
                        && Suite.Playing(st),
                    10
                );
            }
        );
        suite.Step(
            "interstitial",
            g =>
            {
                g.ClickButton("BtnPause");
                g.WaitFor(
                    "the pause popup",
                    s => Str(s, "popup") == "Popup_Setting" && GameWindow.HasButton(s, "Btn_Home"),
                    10
                );
                g.ClickButton("Btn_Home");
                g.WaitFor("an interstitial on leaving the level", s => Ad(s, "interstitial"), 20);
            }
        );
        TellInterstitials(suite, game);
        CloseAndCheck(suite, game);
    }

    /// <summary>
    /// The floor of our own stack in the same display: a bare window with the game's font and one
    /// line of text at 60 frames a second, its memory sampled like the game's. Returns its
    /// processor share (of one core) from <paramref name="settle"/> seconds after its start, over
    /// <paramref name="measure"/> seconds.
    /// </summary>
    public static double BareWindow(
        Suite suite,
        string app,
        string name,
        int frames = 600,
        double settle = 2,
        double measure = 6
    )
    {
        // A build given as a .dll cannot be started by itself, so dotnet is started with the .dll
        // as its first argument; anything else is run directly.
        var psi = new System.Diagnostics.ProcessStartInfo(
            app.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : app
        )
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (app.EndsWith(".dll", StringComparison.Ordinal))
            psi.ArgumentList.Add(app);
        var statsPath = Path.Combine(suite.OutDir, $"{name}-stats.json");
        foreach (
            var a in new[]
            {
                "--bare-window",
                "--frames",
                frames.ToString(CultureInfo.InvariantCulture),
                "--stats",
                statsPath,
            }
        )
            psi.ArgumentList.Add(a);
        // Puts the window on the suite's display, the same one the game is shown on, so the two
        // figures can be compared.
        psi.Environment["DISPLAY"] = suite.Display;
        using var p =
            System.Diagnostics.Process.Start(psi)
            ?? throw new StepFailed("the bare window did not start");
        // Both outputs are redirected, so they must be read even though nobody wants the text: a
        // full pipe would block the window in the middle of its frames.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double share;
        // The sampler runs until the window has exited. The name decides the file, and "bare"
        // gives the bare-memory.json that BenchTargets reads.
        using (MemorySampler.Start(p.Id, Path.Combine(suite.OutDir, $"{name}-memory.json")))
        {
            // Settling and measuring must fit into the frames: the default 600 last 10 s at 60 a
            // second, against 2 + 6 = 8 s.
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            share = CpuMeter.Measure(p.Id, measure);
            // Allows 100 ms a frame, counted from the end of the measurement: 600 frames give 60
            // s, the same figure the message gets from frames / 10.
            if (!p.WaitForExit(frames * 100))
            {
                p.Kill();
                throw new StepFailed(
                    $"the bare window did not finish its frames in {frames / 10} s"
                );
            }
        }
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"e2e: bare window ({name}) exited with {p.ExitCode}; {share * 100:0.0} % of a core"
            )
        );
        return share;
    }

    /// <summary>The frame-time play-through: a level by its taps at normal speed, the map scrolled, popups opened.</summary>
    public static void Bench(Suite suite, string? stats, string? bareAlso = null)
    {
        // The bare window has finished before the game is launched, so neither takes processor
        // time from the other while it is measured.
        var bare = BareWindow(suite, suite.App, "bare");
        // The second build has a name of its own, so its files do not replace the first one's. Its
        // share is printed by BareWindow and not used further.
        if (bareAlso != null)
            BareWindow(suite, bareAlso, "bare-also");
        var args = new List<string> { "--ads", "off", "--seed", Seed(suite, 1) };
        // Without a stats path the game is run without the option. The path is made absolute so
        // that it does not depend on the folder the game runs in.
        if (stats != null)
            args.AddRange(["--stats", Path.GetFullPath(stats)]);
        var game = suite.Launch("bench", [.. args]);
        double play;
        // Sampling takes in the wait for the home screen as well as the play-through, while the
        // processor share covers the play-through alone.
        using (MemorySampler.Start(game.Pid, Path.Combine(suite.OutDir, "bench-memory.json")))
        {
            suite.Step("home", g => g.WaitFor("the home screen", Home, 30));
            play = PlayThrough(suite);
        }
        // The two keys are the ones BenchTargets.Describe looks up, so a rename has to be made in
        // both places. Four decimals are steps of 0.01 % of a core.
        File.WriteAllText(
            Path.Combine(suite.OutDir, "bench-cpu.json"),
            JsonSerializer.Serialize(
                new Dictionary<string, double>
                {
                    ["playThroughShare"] = Math.Round(play, 4),
                    ["bareWindowShare"] = Math.Round(bare, 4),
                }
            ) + "\n"
        );
        CloseAndCheck(suite, game);
    }

    /// <summary>
    /// From the home screen: level 1 played at normal speed with the pause popup and the shop
    /// opened and closed, won, the map opened and scrolled. Returns the game's processor share
    /// (of one core) over it.
    /// </summary>
    public static double PlayThrough(Suite suite)
    {
        // Needs a launched game, as the pid is taken from suite.Game without a check. The meter
        // counts from here, so the start-up before it is left out.
        var meter = new CpuMeter(suite.Game!.Pid);
        suite.Step(
            "play-level-1",
            g =>
            {
                g.ClickButton("BtnPlay");
                WaitFreshLevel(g, 1);
            }
        );
        suite.Step(
            "pause-and-back",
            g =>
            {
                g.ClickButton("BtnPause");
                g.WaitFor("the pause popup", s => Str(s, "popup") == "Popup_Setting", 10);
                g.Key("Escape");
                g.WaitFor("play again", s => Str(s, "popup") == "none" && Suite.Playing(s), 10);
            }
        );
        suite.Step(
            "shop-and-back",
            g =>
            {
                g.ClickButton("BtnShop");
                // Waits for both buttons, because the exit button is clicked next and Buy going
                // away is then the sign that the shop has closed.
                g.WaitFor(
                    "the shop",
                    s => GameWindow.HasButton(s, "Buy") && GameWindow.HasButton(s, "BtnExit"),
                    10
                );
                g.ClickButton("BtnExit");
                g.WaitFor(
                    "play again",
                    s => !GameWindow.HasButton(s, "Buy") && Suite.Playing(s),
                    10
                );
            }
        );
        suite.Step(
            "win-level-1",
            g =>
            {
                Suite.PlayLevel(g, true, suite.Solutions.GetValueOrDefault(1));
                g.WaitFor("the win popup", s => GameWindow.HasButton(s, "Btn_Next"), 30);
            }
        );
        suite.Step(
            "map",
            g =>
            {
                g.ClickButton("Btn_Next");
                g.WaitFor("the map with level 2's popup", MapPopupOpen, 25);
                // Closes level 2's popup so that the wheel turns of the next step meet the bare
                // map.
                g.Key("Escape");
                g.WaitFor(
                    "the popup to close",
                    s => Scene(s) == "Level" && Str(s, "mapPopup") == "none",
                    10
                );
            }
        );
        suite.Step(
            "map-scroll",
            g =>
            {
                // Each round turns the wheel 8 one way and 8 back, and the pauses give the map
                // time to move and be drawn in between.
                for (var i = 0; i < 3; i++)
                {
                    g.Wheel(270, 480, 8);
                    Thread.Sleep(400);
                    g.Wheel(270, 480, -8);
                    Thread.Sleep(400);
                }
            }
        );
        // The share is over all the time since the meter started, so the waits and pauses between
        // the inputs count and lower it.
        return meter.Share();
    }

    /// <summary>
    /// Each hand-drawn level a third of the way through its stored line, opened straight from the
    /// command line: the screenshots show the shapes in play (docs/screens/pieces-N.png come from here).
    /// </summary>
    public static void Pieces(Suite suite, IReadOnlyList<int> levels)
    {
        foreach (var level in levels)
        {
            // Looked up before the launch, so a level without a stored line fails without leaving
            // a game running.
            var stored =
                suite.Solutions.GetValueOrDefault(level)
                ?? throw new StepFailed($"level {level} has no stored solution");
            var game = suite.Launch(
                $"piece-{level}",
                "--ads",
                "off",
                "--level",
                level.ToString(CultureInfo.InvariantCulture),
                "--seed",
                Seed(suite, level)
            );
            suite.Step("opening", g => WaitFreshLevel(g, level));
            suite.Step(
                "in-play",
                g =>
                {
                    // Integer division rounds down and Max keeps at least one tap: 20 taps give 6,
                    // and 2 taps give 1 instead of 0.
                    var played = Suite.PlayTaps(g, stored, Math.Max(1, stored.Taps.Count / 3));
                    // With no tap played the screenshot would show the untouched opening, so that
                    // counts as a failure.
                    if (played == 0)
                        throw new StepFailed($"level {level}: no stored tap landed on a group");
                }
            );
            CloseAndCheck(suite, game);
        }
    }

    /// <summary>
    /// A stored line belongs to the seed it was stored with, so the two must be used together. A
    /// level without a line gets seed 1, which keeps its runs alike.
    /// </summary>
    static string Seed(Suite suite, int level) =>
        (suite.Solutions.TryGetValue(level, out var s) ? s.Seed : 1).ToString(
            CultureInfo.InvariantCulture
        );

    /// <summary>
    /// Says how many interstitials the flow met and the shortest time between two of them (the
    /// seconds at which each came up are kept in NAME-interstitials.txt).
    /// </summary>
    static void TellInterstitials(Suite suite, GameWindow game)
    {
        var shown = game.InterstitialsShown;
        var gaps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        var shortest =
            gaps.Count > 0
                ? string.Create(
                    CultureInfo.InvariantCulture,
                    $", the shortest time between two {gaps.Min():0.0} s"
                )
                : "";
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"e2e: {suite.Prefix}: {shown.Count} interstitials shown over {game.Elapsed:0} s{shortest}"
        );
        Console.WriteLine(line);
        File.WriteAllLines(
            Path.Combine(suite.OutDir, $"{suite.Prefix}-interstitials.txt"),
            [line, .. shown.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture))]
        );
    }

    /// <summary>Stops the game and fails when it crashed or wrote an error line while it ran.</summary>
    static void CloseAndCheck(Suite suite, GameWindow game)
    {
        // The game is closed first, so that lines written while it shuts down can be among those
        // checked.
        var code = game.Close();
        List<string> bad;
        // The list is shared with whatever adds the game's output. ToList must run inside the
        // lock, because Where alone would not read the lines until later.
        lock (game.Lines)
            bad = game.Lines.Where(ErrorLines.IsError).ToList();
        // Disposed before either check can throw, so a failed flow does not keep the game's
        // resources. The exit code is looked at first and hides any error lines.
        game.Dispose();
        if (code != 0)
            throw new StepFailed($"{suite.Prefix}: the game exited with code {code}");
        if (bad.Count > 0)
            throw new StepFailed(
                $"{suite.Prefix}: the game wrote error lines: {string.Join(" | ", bad.Take(5))}"
            );
    }
}

/// <summary>
/// Decides from its wording alone whether a line of the game's output counts as an error, which is
/// enough to fail a flow in CloseAndCheck.
/// </summary>
public static class ErrorLines
{
    /// <summary>
    /// The first three texts must match in case, the last one in any case. Its leading space means
    /// "Load Failed" counts while a line that begins with "failed" does not. A harmless message
    /// that uses one of these words fails the flow too, so new log texts in the game have to avoid
    /// them.
    /// </summary>
    public static bool IsError(string line) =>
        line.Contains("An error occurred", StringComparison.Ordinal)
        || line.Contains("Exception", StringComparison.Ordinal)
        || line.Contains("Unhandled", StringComparison.Ordinal)
        || line.Contains(" failed", StringComparison.OrdinalIgnoreCase);
}
