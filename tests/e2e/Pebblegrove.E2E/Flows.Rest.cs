/*
 * Launches the game afresh for each screen and ad setting, samples its processor share with
 * CpuMeter and writes the results as text and JSON. Rest sets the order: in each repeat the bare
 * window, the screens through RestOn, then a play-through, and after the repeats one music run
 * through MusicFeed. The lists of figures are made in Rest, filled in place by RestOn and handed
 * to WriteRest at the end. A missed target is written in the report, but a game that crashes or
 * logs an error in a screen run throws out of Rest before a report exists.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>
/// The processor share of a screen nobody touches: home, the map, a level and an open popup, each
/// in a fresh game, measured over <see cref="MeasureSeconds"/> after <see cref="SettleSeconds"/>
/// once the screen is up, then again with the window unfocused; the bare window at 60 frames a
/// second and the frame-time play-through beside them; and how often the music's stream is fed.
/// </summary>
public static partial class Flows
{
    /// <summary>
    /// Both lengths also set the bare window's frame count and the wait of the music run, so
    /// changing them here changes those too.
    /// </summary>
    public const double SettleSeconds = 8;
    public const double MeasureSeconds = 10;
    /// <summary>
    /// Both targets are fractions of one core, so 0.03 is 3 %, and the highest share of the repeats
    /// must be strictly under them.
    /// </summary>
    public const double RestTarget = 0.03;
    public const double UnfocusedTarget = 0.01;

    /// <summary>
    /// Args bring the game to the screen and Ready tells from a state report that it is there. Open
    /// is for a screen that needs input after that, and is null where the arguments are enough.
    /// </summary>
    private sealed record RestScreen(
        string Name,
        string What,
        string[] Args,
        Func<JsonElement, bool> Ready,
        Action<GameWindow>? Open = null
    );

    /// <summary>
    /// One measurement. Share is a fraction of one core, and Moving is what the game reported as
    /// moving just after the measured span.
    /// </summary>
    private sealed record RestFigure(
        string Name,
        string What,
        string Ads,
        bool Focused,
        double Share,
        string Moving
    );

    /// <summary>
    /// The scene's name alone does not make the map ready: loading and the doors must be over and
    /// the back button present, or the settling time would start during the transition.
    /// </summary>
    private static RestScreen[] RestScreens(Suite suite) =>
        [
            new("home", "Home", [], Home),
            new(
                "map",
                "Level map",
                ["--scene", "Level"],
                s =>
                    Scene(s) == "Level"
                    && !s.GetProperty("loadingScene").GetBoolean()
                    && !s.GetProperty("doors").GetBoolean()
                    && GameWindow.HasButton(s, "BtnBack")
            ),
            new(
                "level",
                "A level, board at rest",
                ["--level", "1", "--seed", Seed(suite, 1)],
                s => InLevel(s, 1)
            ),
            new(
                "popup",
                "An open popup (pause, over level 1)",
                ["--level", "1", "--seed", Seed(suite, 1)],
                s => InLevel(s, 1),
                g =>
                {
                    // Open returns after the popup is reported, so the settling time that follows
                    // starts with it already open.
                    g.ClickButton("BtnPause");
                    g.WaitFor("the pause popup", s => Str(s, "popup") == "Popup_Setting", 10);
                }
            ),
        ];

    /// <summary>
    /// Runs every screen <paramref name="repeat"/> times, with ads off (focused and unfocused) and,
    /// when <paramref name="adsToo"/>, with the default ads; writes rest-cpu.json and rest-cpu.txt.
    /// </summary>
    public static void Rest(Suite suite, int repeat, bool adsToo)
    {
        var figures = new List<RestFigure>();
        var bare = new List<double>();
        var play = new List<double>();
        var answers = new List<double>();
        for (var r = 0; r < repeat; r++)
        {
            // The window must outlast its own measurement: 60 * (8 + 10 + 2) is 1200 frames, or 20
            // s at 60 a second, against 18 s of settling and measuring.
            bare.Add(
                BareWindow(
                    suite,
                    suite.App,
                    "rest-bare",
                    frames: 60 * (int)(SettleSeconds + MeasureSeconds + 2),
                    settle: SettleSeconds,
                    measure: MeasureSeconds
                )
            );
            // With adsToo the four screens are launched twice in a repeat, eight games in all,
            // otherwise four.
            foreach (var ads in adsToo ? new[] { "off", "ok" } : ["off"])
            {
                foreach (var screen in RestScreens(suite))
                    RestOn(suite, screen, ads, figures, answers);
            }
            // PlayThrough starts its meter when it is called, so waiting for the home screen first
            // keeps the game's start-up out of the share.
            var game = suite.Launch("rest-play", "--ads", "off", "--seed", Seed(suite, 1));
            suite.Step("home", g => g.WaitFor("the home screen", Home, 30));
            play.Add(PlayThrough(suite));
            Console.WriteLine(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"e2e: play-through: {play[^1] * 100:0.00} % of a core"
                )
            );
            CloseAndCheck(suite, game);
        }
        Dictionary<string, double> music;
        try
        {
            // A failed step in the music run must not lose the figures already gathered, so it
            // becomes a "failed" entry that WriteRest reports. Other exceptions, such as a missing
            // stats file, still end Rest.
            music = MusicFeed(suite);
        }
        catch (StepFailed e)
        {
            Console.Error.WriteLine($"e2e: the music run failed: {e.Message}");
            music = new Dictionary<string, double> { ["failed"] = 1 };
        }
        WriteRest(suite.OutDir, figures, bare, play, answers, music);
    }

    private static void RestOn(
        Suite suite,
        RestScreen screen,
        string ads,
        List<RestFigure> figures,
        List<double> answers
    )
    {
        // The name holds no repeat number, so later repeats use the same path; the file is read at
        // the end of this method, before the next run can replace it.
        var stats = Path.Combine(suite.OutDir, $"rest-{screen.Name}-{ads}-stats.json");
        var game = suite.Launch(
            $"rest-{screen.Name}-{ads}",
            ["--ads", ads, "--stats", stats, .. screen.Args]
        );
        suite.Step(
            "up",
            g =>
            {
                g.WaitFor(screen.What, screen.Ready, 30);
                screen.Open?.Invoke(g);
            }
        );
        // Settles afresh on each call, so the change of focus before the second measurement is not
        // counted in it. The state is polled once the share is taken, so Moving belongs to the end
        // of the span.
        void Measure(bool focused)
        {
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            var share = CpuMeter.Measure(game.Pid, MeasureSeconds);
            game.Poll();
            figures.Add(
                new RestFigure(
                    screen.Name,
                    screen.What,
                    ads,
                    focused,
                    share,
                    Str(game.Last, "moving")
                )
            );
            Console.WriteLine(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"e2e: rest {screen.Name} ads {ads}{(focused ? "" : " unfocused")}: {share * 100:0.00} % of a core (moving: {Str(game.Last, "moving")})"
                )
            );
        }
        Measure(true);
        suite.Step("rested", _ => { });
        // Unfocused only with ads off: the targets are for that.
        if (ads == "off")
        {
            game.Focus(false);
            // A report without a focused field passes this wait and the one below at once.
            game.WaitFor(
                "the window to lose focus",
                s => !s.TryGetProperty("focused", out var f) || !f.GetBoolean(),
                10
            );
            Measure(false);
            // The click, tap and key steps below use this same window, so it gets its focus back
            // before them.
            game.Focus(true);
            game.WaitFor(
                "the window to have focus again",
                s => !s.TryGetProperty("focused", out var f) || f.GetBoolean(),
                10
            );
        }
        // The first click after a long rest: the game's stats say how soon its answer was on the screen.
        if (screen.Name == "home")
        {
            suite.Step(
                "first-click",
                g =>
                {
                    g.Click(g.ButtonAt("BtnPlay").X, g.ButtonAt("BtnPlay").Y);
                    // Either sign will do: a load short enough to fall between two polls shows up
                    // as the GamePlay scene already reached.
                    g.WaitFor(
                        "the play button to start a level",
                        s => s.GetProperty("loadingScene").GetBoolean() || Scene(s) == "GamePlay",
                        10
                    );
                }
            );
        }
        // A quick tap and a quick key on a resting level: press and release come at once, so the
        // woken window reads both in one poll, and each must still be a press.
        if (screen.Name == "level")
        {
            suite.Step(
                "quick-tap",
                g =>
                {
                    var (x, y) = g.ButtonAt("BtnPause");
                    g.QuickClick(x, y);
                    g.WaitFor(
                        "a quick tap on pause to open the pause popup",
                        s => Str(s, "popup") == "Popup_Setting",
                        10
                    );
                    // The quick key that follows is meant for a resting window too, so the popup
                    // must stop moving and then stay still for a second.
                    g.WaitFor("the popup to come to rest", s => Str(s, "moving") == "none", 10);
                    Thread.Sleep(TimeSpan.FromSeconds(1));
                }
            );
            suite.Step(
                "quick-key",
                g =>
                {
                    g.QuickKey("Escape");
                    g.WaitFor(
                        "a quick Escape to close the pause popup",
                        s => Str(s, "popup") == "none" && !s.GetProperty("pause").GetBoolean(),
                        10
                    );
                }
            );
        }
        // The game is closed before its stats are read. A missing file, or one without
        // answerAfterRestMs, adds nothing to the answers.
        CloseAndCheck(suite, game);
        if (File.Exists(stats))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(stats));
            if (doc.RootElement.TryGetProperty("answerAfterRestMs", out var a))
                answers.AddRange(a.EnumerateArray().Select(x => x.GetDouble()));
        }
    }

    /// <summary>
    /// Home at rest with an audio device that comes up without a sound card (ALSA's null device),
    /// so the tune really streams: the game's stats give the longest time between two feeds of the
    /// stream, against the sound the stream holds. The null device is not paced in real time, so
    /// the processor share of this run means nothing and is not taken.
    /// </summary>
    private static Dictionary<string, double> MusicFeed(Suite suite)
    {
        // The path is passed in the environment of this one game, so the other runs keep the
        // machine's own sound settings.
        var config = Path.Combine(suite.OutDir, "rest-alsa-null.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var stats = Path.Combine(suite.OutDir, "rest-music-stats.json");
        var game = suite.LaunchWith(
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config },
            "rest-music",
            "--ads",
            "off",
            "--stats",
            stats
        );
        suite.Step("home", g => g.WaitFor("the home screen", Home, 30));
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds + MeasureSeconds));
        CloseAndCheck(suite, game);
        var result = new Dictionary<string, double>();
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        foreach (
            var key in new[]
            {
                "musicFeeds",
                "musicLongestFeedGapMs",
                "musicLongestFeedGapAtRestMs",
                "musicStreamBufferMs",
                "rests",
                "restSeconds",
            }
        )
        {
            // Keys the game did not write are left out of the result, and WriteRest copes with the
            // gaps.
            if (doc.RootElement.TryGetProperty(key, out var v))
                result[key] = v.GetDouble();
        }
        return result;
    }

    private static void WriteRest(
        string outDir,
        List<RestFigure> figures,
        List<double> bare,
        List<double> play,
        List<double> answers,
        Dictionary<string, double> music
    )
    {
        var ic = CultureInfo.InvariantCulture;
        // Turns a fraction into a percentage: 0.0123 becomes "1.23".
        static string Pct(double v) => (v * 100).ToString("0.00", CultureInfo.InvariantCulture);
        // Gives "-" for no values, the value itself for one and the range for more: 0.01 and 0.02
        // become "1.00 to 2.00 %".
        static string Spread(IEnumerable<double> v)
        {
            var l = v.ToList();
            return l.Count == 0 ? "-"
                : l.Count == 1 ? $"{Pct(l[0])} %"
                : $"{Pct(l.Min())} to {Pct(l.Max())} %";
        }
        var sb = new StringBuilder("e2e: processor share of one core at rest (this run)\n");
        sb.Append(
            ic,
            $"  measured over {MeasureSeconds} s after {SettleSeconds} s once the screen is up, no input; {bare.Count} run(s) each\n"
        );
        // The worst run decides: shares of 0.021 and 0.032 against a target of 0.03 are MISSED,
        // though their average is under it. Without a target or without shares the verdict is
        // "measured".
        void Line(string what, IEnumerable<double> shares, double? target)
        {
            var l = shares.ToList();
            var verdict =
                target is { } t && l.Count > 0 ? (l.Max() < t ? "met" : "MISSED") : "measured";
            sb.Append(
                ic,
                $"  {what}: {Spread(l)}{(target is { } tt ? $" (under {Pct(tt)} %)" : "")}: {verdict}\n"
            );
        }
        // The repeats of a screen share all four parts of the key and fall into one group. GroupBy
        // keeps the order of first appearance, so the report follows the order of the runs.
        foreach (var group in figures.GroupBy(f => (f.Name, f.What, f.Ads, f.Focused)))
        {
            var (name, what, ads, focused) = group.Key;
            // The order of the cases matters: focus is tested before the popup, so an unfocused
            // popup has the 1 % target while a focused one is measured without any. Runs with ads
            // on have no target.
            double? target =
                ads != "off" ? null
                : !focused ? UnfocusedTarget
                : name == "popup" ? null
                : RestTarget;
            Line(
                $"{what}, ads {ads}{(focused ? "" : ", unfocused")}",
                group.Select(f => f.Share),
                target
            );
        }
        Line("bare window, 60 frames a second", bare, null);
        // Compares averages, unlike the lines above: plays of 0.12 and 0.14 over a bare 0.10 give
        // 1.30. With no runs the ratio is NaN, and since NaN <= 2 is false the line says MISSED.
        var ratio = play.Count > 0 && bare.Count > 0 ? play.Average() / bare.Average() : double.NaN;
        sb.Append(
            ic,
            $"  play-through: {Spread(play)}; {ratio:0.00} times the bare window (at most {BenchTargets.PlayOverBare}): {(ratio <= BenchTargets.PlayOverBare ? "met" : "MISSED")}\n"
        );
        if (answers.Count > 0)
            sb.Append(
                ic,
                $"  input after a rest to its answer on the screen: {answers.Min():0.0} to {answers.Max():0.0} ms over {answers.Count} wake(s) (within the frame that read it)\n"
            );
        // The stream can be judged only if it was fed at least once and both the gap and the
        // buffer length were reported. A gap at rest equal to the buffer already counts as a
        // possible dry run.
        if (
            music.TryGetValue("musicLongestFeedGapAtRestMs", out var restGap)
            && music.TryGetValue("musicStreamBufferMs", out var buffer)
            && music.GetValueOrDefault("musicFeeds") > 0
        )
            sb.Append(
                ic,
                $"  music: {music.GetValueOrDefault("musicFeeds"):0} feeds over {music.GetValueOrDefault("restSeconds"):0.0} s of rest; longest gap at rest {restGap:0.0} ms, over the whole run {music.GetValueOrDefault("musicLongestFeedGapMs"):0.0} ms, against {buffer:0.0} ms of sound per stream buffer: {(restGap < buffer ? "never ran dry at rest" : "MAY HAVE RUN DRY")}\n"
            );
        else
            sb.Append(
                music.ContainsKey("failed")
                    ? "  music: the run with an audio device failed (see rest-music-game.log)\n"
                    : "  music: no tune streamed (no audio device came up)\n"
            );
        var text = sb.ToString();
        File.WriteAllText(Path.Combine(outDir, "rest-cpu.txt"), text);
        // The JSON keeps each run on its own, where the text gives only ranges. Five decimals of a
        // share are steps of 0.001 % of a core.
        File.WriteAllText(
            Path.Combine(outDir, "rest-cpu.json"),
            JsonSerializer.Serialize(
                new
                {
                    figures = figures.Select(f => new
                    {
                        f.Name,
                        f.Ads,
                        f.Focused,
                        share = Math.Round(f.Share, 5),
                        f.Moving,
                    }),
                    bare = bare.Select(b => Math.Round(b, 5)),
                    playThrough = play.Select(p => Math.Round(p, 5)),
                    answerAfterRestMs = answers,
                    music,
                },
                new JsonSerializerOptions { WriteIndented = true }
            ) + "\n"
        );
        Console.Write(text);
    }
}
