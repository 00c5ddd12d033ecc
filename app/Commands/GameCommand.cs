using System.CommandLine;
using System.Globalization;
using System.Runtime.InteropServices;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App;

/// <summary>Runs the game: in its window by default, or headless with a manual clock.</summary>
public static class GameCommand
{
    public sealed class Options
    {
        public bool Headless;
        public int? Frames;
        public string? Screenshot;
        public string? DataDir;
        public int? Level;
        public bool Dev;
        public string Ads = "ok";
        public float? AdFill;
        public int? Seed;
        public int Width = 540;
        public int Height = 960;

        /// <summary>The command line chose the window's size (--size): the remembered one is not used.</summary>
        public bool SizeGiven;
        public bool Demo;
        public string? Report;
        public string? Stats;
        public string? Scene;
        public float BoosterFill;
        public (int Level, int Moves)? MovesOf;
        public bool PadHint;
        public bool BareWindow;
    }

    private const int LastLevel = PrefKeys.LevelCount;

    /// <summary>The longest run --frames asks for: two days at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>
    /// The options for drivers, tests, benchmarks and level work: they work as ever, but only
    /// `--help-all` lists them. What is left in `--help` is what a player uses.
    /// </summary>
    public static readonly HashSet<string> DeveloperOptions =
    [
        "--headless",
        "--frames",
        "--screenshot",
        "--scene",
        "--dev",
        "--pad-hint",
        "--booster-fill",
        "--moves",
        "--ad-fill",
        "--seed",
        "--demo",
        "--report",
        "--stats",
        "--bare-window",
    ];

    public static readonly string[] Notes =
    [
        "Exit status: 0 done, 1 the screenshot could not be written, 2 wrong options, 3 no window could be opened.",
    ];

    /// <summary>The game's own options, on the root command; with no subcommand the game runs.</summary>
    public static void Define(RootCommand root)
    {
        Option[] options =
        [
            Cli.Flag("--headless", "run without a window (a manual clock at 60 frames a second)"),
            Cli.Whole(
                "--frames",
                "N",
                $"stop after N frames, 1 to {MaxFrames} (headless default: 600; a window at rest counts the frames it would have drawn)",
                $"--frames takes a whole number of frames from 1 to {MaxFrames}",
                1,
                MaxFrames
            ),
            Cli.Text(
                "--screenshot",
                "FILE",
                "write a PNG of the last frame (window only)",
                "--screenshot takes a file name"
            ),
            Cli.Text(
                "--data-dir",
                "DIR",
                "keep progress in DIR (default: $PEBBLEGROVE_DATA_DIR, else $XDG_CONFIG_HOME/pebblegrove, else ~/.config/pebblegrove)",
                "--data-dir takes a folder"
            ),
            Cli.Whole(
                "--level",
                "N",
                $"start straight in level N (1 to {LastLevel}), skipping the home screen",
                $"--level takes a level number from 1 to {LastLevel}",
                1,
                LastLevel
            ),
            Cli.Choice(
                "--scene",
                "open the home screen, the level map or a level after the loading sequence",
                "--scene takes Home, Level or GamePlay",
                "Home",
                "Level",
                "GamePlay"
            ),
            Cli.Flag("--dev", "developer controls on the play screen (level skipping)"),
            Cli.Flag(
                "--pad-hint",
                "show the card of the controller's buttons from the start, until a pad is used (for screenshots)"
            ),
            Cli.Number(
                "--booster-fill",
                "F",
                "start every level with the booster bar filled to F (0 to 1; for trying boosters)",
                "--booster-fill takes a fill from 0 to 1",
                0,
                1
            ),
            MovesOf(),
            Cli.Choice(
                "--ads",
                "simulated ads: ok, always, slow, fail or off (default ok)",
                "--ads takes ok, always, slow, fail or off",
                "ok",
                "always",
                "slow",
                "fail",
                "off"
            ),
            Cli.Number(
                "--ad-fill",
                "F",
                "share of ad requests the simulated network fills (0 to 1, default 1)",
                "--ad-fill takes a share from 0 to 1",
                0,
                1
            ),
            Cli.Whole("--seed", "N", "seed of the random draws", "--seed takes a whole number"),
            Size(),
            Cli.Flag("--demo", "show the engine's demo scene instead of the game"),
            Cli.Text(
                "--report",
                "FILE",
                "write the game's state as JSON lines whenever it changes (for drivers)",
                "--report takes a file name"
            ),
            Cli.Text(
                "--stats",
                "FILE",
                "write frame timings, allocations and start-up time as JSON at exit (window only)",
                "--stats takes a file name"
            ),
            Cli.Flag(
                "--bare-window",
                "only a window with the font and one line of text (the memory floor)"
            ),
        ];
        foreach (var o in options)
            root.Options.Add(o);
        Cli.SetAction(root, r => Wrong(Read(r)), r => Run(Read(r)));
    }

    /// <summary>What does not go together in the options, or null.</summary>
    public static string? Wrong(Options o)
    {
        if (
            o.Screenshot != null
            && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
        )
            return "--screenshot writes a PNG: its name ends in .png";
        var window =
            o.Headless ? "--headless"
            : o.BareWindow ? "--bare-window"
            : null;
        if (window != null && o.Screenshot != null)
            return $"--screenshot needs the game's window; it cannot be used with {window}";
        if (o.Headless && o.Stats != null)
            return "--stats times the window's frames; it cannot be used with --headless";
        return null;
    }

    /// <summary>An option's one value read as two whole numbers with <paramref name="separator"/> between them ("540x960", "3:10").</summary>
    private static bool TwoWholes(
        System.CommandLine.Parsing.ArgumentResult r,
        char separator,
        out int first,
        out int second
    )
    {
        first = second = 0;
        var parts = r.Tokens.Count == 1 ? r.Tokens[0].Value.Split(separator) : [];
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out second);
    }

    private static Option<(int Level, int Moves)?> MovesOf() =>
        new("--moves")
        {
            HelpName = "LEVEL:N",
            Description =
                $"level LEVEL (1 to {LastLevel}) starts with N moves (1 to 99) instead of its own (for trying its losses)",
            CustomParser = r =>
            {
                if (
                    TwoWholes(r, ':', out var level, out var moves)
                    && level is >= 1 and <= LastLevel
                    && moves is >= 1 and <= 99
                )
                    return (level, moves);
                r.AddError(
                    $"--moves takes LEVEL:N, a level from 1 to {LastLevel} and moves from 1 to 99, for example 3:6"
                );
                return null;
            },
        };

    private static Option<(int Width, int Height)?> Size() =>
        new("--size")
        {
            HelpName = "WxH",
            Description =
                "window size in pixels (default: the size the window was left at, else 540x960); a window opened with --size is not remembered",
            CustomParser = r =>
            {
                if (
                    TwoWholes(r, 'x', out var w, out var h)
                    && w is >= 120 and <= 8192
                    && h is >= 120 and <= 8192
                )
                    return (w, h);
                r.AddError("--size takes WIDTHxHEIGHT from 120 to 8192 each, for example 540x960");
                return null;
            },
        };

    /// <summary>The options of a parsed command line that names no subcommand.</summary>
    public static Options Read(ParseResult r)
    {
        var size = r.GetValue<(int Width, int Height)?>("--size");
        return new Options
        {
            Headless = r.GetValue<bool>("--headless"),
            Frames = r.GetValue<int?>("--frames"),
            Screenshot = r.GetValue<string>("--screenshot"),
            DataDir = r.GetValue<string>("--data-dir"),
            Level = r.GetValue<int?>("--level"),
            Scene = r.GetValue<string>("--scene"),
            Dev = r.GetValue<bool>("--dev"),
            BoosterFill = r.GetValue<float?>("--booster-fill") ?? 0,
            MovesOf = r.GetValue<(int, int)?>("--moves"),
            PadHint = r.GetValue<bool>("--pad-hint"),
            Ads = r.GetValue<string>("--ads") ?? "ok",
            AdFill = r.GetValue<float?>("--ad-fill"),
            Seed = r.GetValue<int?>("--seed"),
            Width = size?.Width ?? 540,
            Height = size?.Height ?? 960,
            SizeGiven = size != null,
            Demo = r.GetValue<bool>("--demo"),
            Report = r.GetValue<string>("--report"),
            Stats = r.GetValue<string>("--stats"),
            BareWindow = r.GetValue<bool>("--bare-window"),
        };
    }

    /// <summary>Reads a command line of the game's own options; null with the one-line message when it is wrong.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var r = Cli.Parse(args);
        error = Cli.FirstError(r);
        if (error == null && r.CommandResult.Command is not RootCommand)
            error = $"'{r.CommandResult.Command.Name}' is a command, not an option of the game";
        var o = error == null ? Read(r) : null;
        error ??= Wrong(o!);
        return error == null ? o : null;
    }

    /// <summary>The window's icon: the title bar's size, the task bar's and the switcher's.</summary>
    private static Picture[] WindowIcons() =>
        [
            .. new[] { 16, 32, 64 }.Select(size => new Picture(
                $"window-icon-{size}",
                size,
                size,
                size,
                () => Art.AppIcon(size)
            )),
        ];

    public static int Run(Options o)
    {
        var stats = o.Stats != null ? new FrameStats() : null;
        stats?.Mark("main");
        // A file that cannot be written is told now, not after the whole run.
        foreach (
            var (option, file) in new[]
            {
                ("--screenshot", o.Screenshot),
                ("--report", o.Report),
                ("--stats", o.Stats),
            }
        )
            if (file != null && Cli.CannotWrite(file) is { } why)
                return Cli.Refuse(Cli.Name, $"{option} cannot write {file}: {why}");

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
        // One window per progress folder: a player's second start brings the first copy's window
        // to the front and ends. A run that is to leave something behind (frames counted, a
        // screenshot, a report, timings) is a driver's, and runs on its own as before.
        var socket =
            o.Headless || o.Demo || dataDir == null
                ? null
                : SingleWindow.SocketPath(
                    dataDir,
                    Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
                    out _
                );
        var handsOver =
            o.Frames == null && o.Screenshot == null && o.Report == null && o.Stats == null;
        var asked =
            socket != null && handsOver
                ? SingleWindow.AskToRaise(socket, SingleWindow.AnswerWait)
                : SingleWindow.Outcome.NoneListening;
        if (asked == SingleWindow.Outcome.Raised)
            return BroughtToFront();
        // Held until the game ends: a second copy on this folder reads it and never writes.
        using var prefs = ProgressFolder.Open(dataDir, "pebblegrove");
        if (
            socket != null
            && handsOver
            && prefs.AlreadyRunning
            && asked == SingleWindow.Outcome.NoneListening
        )
        {
            // Started at the same moment as another copy, which took the folder first: it
            // listens as soon as it has it.
            for (var i = 0; i < 15; i++)
            {
                Thread.Sleep(100);
                if (
                    SingleWindow.AskToRaise(socket, SingleWindow.AnswerWait)
                    is SingleWindow.Outcome.Raised
                )
                    return BroughtToFront();
            }
        }
        using var single =
            socket != null && prefs.OwnsFolder
                ? (
                    OperatingSystem.IsWindows()
                        ? null
                        : SingleWindow.Listen(socket, line => Console.Error.WriteLine(line))
                )
                : null;
        // Nobody reads what a silent game would have played, so it keeps only the latest sounds.
        var engine = new GameEngine(new RecordingAudioDevice { Capacity = 256 }, prefs);
        engine.Log.Sink = Console.WriteLine;
        engine.ScreenSize = new Vector2(o.Width, o.Height);
        var options = new GameOptions
        {
            StartLevel = o.Level,
            StartScene = o.Scene,
            BoosterFill = o.BoosterFill,
            MovesOf = o.MovesOf,
            PadHint = o.PadHint,
            DevMode = o.Dev,
            Seed = o.Seed,
            Ads = o.Ads,
            AdFill = o.AdFill,
            // The settings' choice, else the environment's (LANGUAGE, LC_ALL, LC_MESSAGES, LANG).
            Language = PlayerLanguage.Chosen(prefs, Environment.GetEnvironmentVariable),
        };

        void StartGame(GameEngine e)
        {
            if (o.Demo)
                DemoScene.Start(e);
            else
                GameBootstrap.Start(e, options);
        }

        using var report = o.Report != null ? new StateReport(o.Report) : null;
        // Every polite stop (SIGTERM from a driver or the session, Ctrl-C, a closed terminal, the
        // quit key) ends the loop like the exit button, so the progress, the window's place and
        // the timings are written as on a normal close, and the game exits with 0.
        using var stops = CloseOnStopSignals(engine);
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
                && GameRun.Of(e).loading is not { IsAlive: true, IsCovering: true }
            )
            {
                homeMarked = true;
                stats.Mark("home");
            }
        }

        // The sounds are made while the window opens, so the first scene finds them ready; so is
        // the first picture (the closed doors), which the first frame shows whole.
        // The window opens where it was left (window.json beside the progress); only the copy
        // that holds the progress folder keeps its place, and a game with no folder keeps none.
        var windowFile = prefs.Folder is { } folder
            ? new WindowPlacementFile(
                folder,
                prefs.HeldFolder,
                line => Console.Error.WriteLine("pebblegrove: " + line)
            )
            : null;
        var remembered = o.SizeGiven ? null : windowFile?.Load();
        var (firstWidth, firstHeight) = remembered is { Fullscreen: false } r
            ? (r.Width, r.Height)
            : (o.Width, o.Height);
        if (!o.Demo)
        {
            _ = Task.Run(() => SoundBank.Shared);
            _ = Task.Run(() => LoadingScene.DrawFirstPictures(firstWidth, firstHeight));
        }
        // So is the window's icon, which the window is given as soon as it is up.
        var icons = WindowIcons();
        _ = Task.Run(() => icons.Sum(icon => icon.Pixels.Length));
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
            CheckParts = Environment.GetEnvironmentVariable("PEBBLEGROVE_CHECK_PARTS") == "1",
            Icons = icons,
            WindowFile = windowFile,
            RememberedWindow = remembered,
            SizeGiven = o.SizeGiven,
            // The atlas holds the characters of the player's language (what the game may say
            // about the progress folder among them).
            Texts = [.. Words.For(options.Language ?? Language.English).Texts()],
            RaiseRequests = single,
            Silent = o.Demo ? null : () => SoundBank.Shared.Silence(),
        };
        var code = WindowHost.Run(engine, host, line => Console.Error.WriteLine(line));
        if (host.Stats != null && !o.Demo)
            MarkSounds(host.Stats, SoundBank.Shared);
        if (o.Stats != null && host.Stats != null)
            FrameStatsFile.Write(o.Stats, host.Stats, levels);
        return code;
    }

    private static readonly PosixSignal[] StopSignals =
    [
        PosixSignal.SIGTERM,
        PosixSignal.SIGINT,
        PosixSignal.SIGHUP,
        PosixSignal.SIGQUIT,
    ];

    private static CompositeDisposable CloseOnStopSignals(GameEngine engine) =>
        new(
            StopSignals.Select(signal =>
                PosixSignalRegistration.Create(
                    signal,
                    ctx =>
                    {
                        ctx.Cancel = true;
                        engine.Platform.Quit();
                    }
                )
            )
        );

    private sealed class CompositeDisposable(IEnumerable<IDisposable> parts) : IDisposable
    {
        private readonly IDisposable[] held = parts.ToArray();

        public void Dispose()
        {
            foreach (var part in held)
                part.Dispose();
        }
    }

    private static int BroughtToFront()
    {
        Console.Error.WriteLine(
            "pebblegrove: Pebblegrove is already running with this progress folder; its window was brought to the front."
        );
        return 0;
    }

    // When the sounds made on the workers were ready, beside the window's own stages.
    private static void MarkSounds(FrameStats stats, SoundSet set)
    {
        var start = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        stats.StartUp.Add(("sound effects", (set.effectsMade - start).TotalSeconds));
        string[] names = ["menu tune", "play tune"];
        for (var i = 0; i < set.tunes.Length && i < names.Length; i++)
            if (set.tunes[i].IsCompletedSuccessfully && set.tunesMade[i] is { } made)
                stats.StartUp.Add((names[i], (made - start).TotalSeconds));
    }
}
