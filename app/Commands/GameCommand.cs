using System.Diagnostics;
using System.Globalization;
using Pebblegrove.Game;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App;

/// <summary>Runs the game: in its window by default, or headless with a manual clock.</summary>
public static class GameCommand
{
    public const string Usage = """
        Usage: pebblegrove [options]
               pebblegrove <command> [options]     (simulate, sounds, solve, generate, art; each has --help)

        Options:
          --headless           run without a window (a manual clock at 60 frames a second)
          --frames N           stop after N frames (headless default: 600)
          --screenshot FILE    write a PNG of the last frame (window only)
          --data-dir DIR       keep progress in DIR (default: $PEBBLEGROVE_DATA_DIR, else ~/.config/pebblegrove)
          --level N            start straight in level N (1 to 64), skipping the home screen
          --scene NAME         open Home, Level (the map) or GamePlay after the loading sequence
          --dev                developer controls on the play screen (level skipping)
          --booster-fill F     start every level with the booster bar filled to F (0 to 1; for trying boosters)
          --ads MODE           simulated ads: ok, slow, fail or off (default ok)
          --seed N             seed of the random draws
          --size WxH           window size in pixels (default 540x960)
          --demo               show the engine's demo scene instead of the game
          --report FILE        write the game's state as JSON lines whenever it changes (for drivers)
          --stats FILE         write frame timings, allocations and start-up time as JSON at exit
          --bare-window        only a window with the font and one line of text (the memory floor)
          --help               show this text
        """;

    public sealed class Options
    {
        public bool Headless;
        public int? Frames;
        public string? Screenshot;
        public string? DataDir;
        public int? Level;
        public bool Dev;
        public string Ads = "ok";
        public int? Seed;
        public int Width = 540;
        public int Height = 960;
        public bool Demo;
        public bool Help;
        public string? Report;
        public string? Stats;
        public string? Scene;
        public float BoosterFill;
        public bool BareWindow;
    }

    /// <summary>Reads the options; null with a message for anything it does not understand.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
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
                case "--headless":
                    o.Headless = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--bare-window":
                    o.BareWindow = true;
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--frames":
                    if (
                        !int.TryParse(
                            Next(),
                            NumberStyles.None,
                            CultureInfo.InvariantCulture,
                            out var f
                        )
                        || f < 1
                    )
                        return Fail(
                            "--frames takes a whole number of frames, 1 or more",
                            out error
                        );
                    o.Frames = f;
                    break;
                case "--screenshot":
                    o.Screenshot = Next() ?? (string?)null;
                    if (string.IsNullOrEmpty(o.Screenshot))
                        return Fail("--screenshot takes a file name", out error);
                    break;
                case "--report":
                    o.Report = Next();
                    if (string.IsNullOrEmpty(o.Report))
                        return Fail("--report takes a file name", out error);
                    break;
                case "--booster-fill":
                    if (
                        !float.TryParse(
                            Next(),
                            NumberStyles.Float,
                            CultureInfo.InvariantCulture,
                            out var fill
                        )
                        || fill < 0
                        || fill > 1
                    )
                        return Fail("--booster-fill takes a fill from 0 to 1", out error);
                    o.BoosterFill = fill;
                    break;
                case "--scene":
                    var scene = Next();
                    if (scene is not ("Home" or "Level" or "GamePlay"))
                        return Fail("--scene takes Home, Level or GamePlay", out error);
                    o.Scene = scene;
                    break;
                case "--stats":
                    o.Stats = Next();
                    if (string.IsNullOrEmpty(o.Stats))
                        return Fail("--stats takes a file name", out error);
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrEmpty(o.DataDir))
                        return Fail("--data-dir takes a folder", out error);
                    break;
                case "--level":
                    if (
                        !int.TryParse(
                            Next(),
                            NumberStyles.None,
                            CultureInfo.InvariantCulture,
                            out var l
                        )
                        || l < 1
                        || l > 64
                    )
                        return Fail("--level takes a level number from 1 to 64", out error);
                    o.Level = l;
                    break;
                case "--ads":
                    var mode = Next();
                    if (mode is not ("ok" or "slow" or "fail" or "off"))
                        return Fail("--ads takes ok, slow, fail or off", out error);
                    o.Ads = mode;
                    break;
                case "--seed":
                    if (
                        !int.TryParse(
                            Next(),
                            NumberStyles.AllowLeadingSign,
                            CultureInfo.InvariantCulture,
                            out var s
                        )
                    )
                        return Fail("--seed takes a whole number", out error);
                    o.Seed = s;
                    break;
                case "--size":
                    var size = Next()?.Split('x');
                    if (
                        size is not { Length: 2 }
                        || !int.TryParse(size[0], out var w)
                        || !int.TryParse(size[1], out var h)
                        || w < 120
                        || h < 120
                        || w > 8192
                        || h > 8192
                    )
                        return Fail("--size takes WIDTHxHEIGHT, for example 540x960", out error);
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    return Fail($"unknown option '{a}'", out error);
            }
        }
        return o;
    }

    private static Options? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    public static int Run(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        var o = Parse(args, out var error);
        var stats = o?.Stats != null ? new FrameStats() : null;
        stats?.Mark("main");
        if (o == null)
        {
            Console.Error.WriteLine($"pebblegrove: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (o.BareWindow)
        {
            var bare = new HostOptions
            {
                Width = o.Width,
                Height = o.Height,
                Frames = o.Frames,
                Stats = stats,
            };
            var bareCode = WindowHost.RunBare(bare, line => Console.Error.WriteLine(line));
            if (o.Stats != null && stats != null)
                File.WriteAllText(
                    o.Stats,
                    JsonTree.Write(
                        stats.StartUp.ToDictionary(m => m.stage, m => m.seconds),
                        indented: false
                    ) + "\n"
                );
            return bareCode;
        }

        var dataDir = PreferenceStore.DefaultDirectory(o.DataDir);
        var prefs = PreferenceStore.Open(
            Path.Combine(dataDir, PreferenceStore.FileName),
            line => Console.Error.WriteLine($"pebblegrove: {line}")
        );
        // Nobody reads what a silent game would have played, so it keeps only the latest sounds.
        var engine = new GameEngine(new RecordingAudioDevice { Capacity = 256 }, prefs);
        engine.Log.Sink = Console.WriteLine;
        engine.ScreenSize = new Vector2(o.Width, o.Height);
        var options = new GameOptions
        {
            StartLevel = o.Level,
            StartScene = o.Scene,
            BoosterFill = o.BoosterFill,
            DevMode = o.Dev,
            Seed = o.Seed,
            Ads = o.Ads,
        };

        void StartGame(GameEngine e)
        {
            if (o.Demo)
                DemoScene.Start(e);
            else
                GameBootstrap.Start(e, options);
        }

        using var report = o.Report != null ? new StateReport(o.Report) : null;
        if (o.Headless)
        {
            StartGame(engine);
            var frames = o.Frames ?? 600;
            for (var i = 0; i < frames && !engine.Platform.QuitRequested; i++)
            {
                engine.Step(1f / 60);
                report?.AfterFrame(engine, i);
            }
            engine.Platform.RaiseQuit();
            Console.Error.WriteLine(
                $"pebblegrove: ran {frames} frames headless; scene \"{engine.Scenes.ActiveScene.name}\", {engine.CountObjects()} objects."
            );
            return 0;
        }

        var levels = stats != null ? new LevelCollections() : null;
        var homeMarked = false;
        void AfterFrame(GameEngine e, long frame)
        {
            report?.AfterFrame(e, frame);
            levels?.AfterFrame(e);
            // Start-up ends when the home screen is up and takes taps (after the loading sequence,
            // once the doors have opened).
            if (
                stats != null
                && !homeMarked
                && e.Scenes.ActiveScene.name == "Home"
                && !e.Scenes.IsLoading
                && Loading.loading is not { IsAlive: true, IsCovering: true }
            )
            {
                homeMarked = true;
                stats.Mark("home");
            }
        }

        // The sounds are made while the window opens, so the first scene finds them ready.
        if (!o.Demo)
            _ = Task.Run(() => SoundBank.Shared);
        var host = new HostOptions
        {
            Width = o.Width,
            Height = o.Height,
            Frames = o.Frames,
            Screenshot = o.Screenshot,
            OnReady = StartGame,
            AfterFrame = AfterFrame,
            SceneLeft = _ => levels?.Close(),
            Stats = stats,
            // The loading screen makes every picture a level may show; the half-size backdrops,
            // map tiles and doors belong to one scene each and are made as it arrives.
            WarmPictures = o.Demo ? null : Art.WarmUpSet,
        };
        // A polite stop (SIGTERM from a driver or the session) ends the loop like the exit button,
        // so the progress file and the timings are written as on a normal close.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM,
            ctx =>
            {
                ctx.Cancel = true;
                engine.Platform.Quit();
            }
        );
        var code = WindowHost.Run(engine, host, line => Console.Error.WriteLine(line), sinceStart);
        if (host.Stats != null && !o.Demo)
            MarkSounds(host.Stats, SoundBank.Shared);
        if (o.Stats != null && host.Stats != null)
            FrameStatsFile.Write(o.Stats, host.Stats, levels);
        return code;
    }

    // When the sounds made on the workers were ready, beside the window's own stages.
    private static void MarkSounds(FrameStats stats, SoundSet set)
    {
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        stats.StartUp.Add(("sound effects", (set.effectsMade - start).TotalSeconds));
        string[] names = ["menu tune", "play tune"];
        for (var i = 0; i < set.tunes.Length && i < names.Length; i++)
            if (set.tunes[i].IsCompletedSuccessfully && set.tunesMade[i] is { } made)
                stats.StartUp.Add((names[i], (made - start).TotalSeconds));
    }
}
