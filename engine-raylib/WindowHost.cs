using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

public sealed class HostOptions
{
    public int Width = 540;
    public int Height = 960;
    public int TargetFps = 60;

    /// <summary>Stop after this many frames.</summary>
    public int? Frames;

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? Screenshot;

    /// <summary>Called after each frame's update (for reports and drivers).</summary>
    public Action<GameEngine, long>? AfterFrame;

    /// <summary>
    /// Called when a scene's objects are gone, before the next is built and before the host's
    /// collection between the two (to close counts that belong to the scene left).
    /// </summary>
    public Action<GameEngine>? SceneLeft;

    /// <summary>Called when the window is up, before the first frame (to start the game).</summary>
    public Action<GameEngine>? OnReady;

    /// <summary>Where frame timings go (the frame-time benchmark).</summary>
    public FrameStats? Stats;

    /// <summary>Every picture the game may draw, made on worker threads right after the first frame.</summary>
    public Func<IEnumerable<Picture>>? WarmPictures;

    /// <summary>The window's icon, at a few sizes (the desktop picks one for its title bar, task bar and switcher).</summary>
    public IReadOnlyList<Picture>? Icons;

    /// <summary>
    /// Each frame drawn in parts is compared with the same frame drawn whole, and a difference
    /// told (for the end-to-end tests; it costs a whole frame and two read-backs each time).
    /// </summary>
    public bool CheckParts;

    /// <summary>Where the window's place is kept between runs (null: nowhere, it opens at the size above).</summary>
    public WindowPlacementFile? WindowFile;

    /// <summary>The window's place read from <see cref="WindowFile"/> at start (null: none, or one that could not be used).</summary>
    public WindowPlacement? RememberedWindow;

    /// <summary>The command line chose the size: the window opens at it, windowed, and its place is not kept.</summary>
    public bool SizeGiven;

    /// <summary>
    /// Texts the run will draw beyond the ASCII range (those of the player's language): the font's
    /// atlas holds their characters too.
    /// </summary>
    public IEnumerable<string>? Texts;

    /// <summary>Later starts of the game on the same progress folder, asking for this window.</summary>
    public IRaiseRequests? RaiseRequests;

    /// <summary>Called (on a worker) when no sound card came up and the game plays to its silent device.</summary>
    public Action? Silent;

    /// <summary>
    /// Threads Mesa's software renderer draws with (its LP_NUM_THREADS, unless that is set
    /// already; null leaves the renderer's own choice, a thread a core). The game draws only the
    /// parts of the screen that changed, a few hundred thousand pixels a frame, and every frame
    /// wakes each of the renderer's threads and waits for them all: with a thread a core that
    /// costs more than the drawing itself. A graphics card's driver does not read it.
    /// </summary>
    public int? RasterThreads = DefaultRasterThreads;

    /// <summary>
    /// The game's choice of <see cref="RasterThreads"/>: two draw a whole fullscreen window in
    /// the time of the frames that repaint most of the screen (thirty a second), and wake for a
    /// small part at a fraction of the cost of a thread a core.
    /// </summary>
    public const int DefaultRasterThreads = 2;
}

/// <summary>The desktop window: real frame time and input into the engine, its drawing list onto the screen.</summary>
public static partial class WindowHost
{
    /// <summary>
    /// The window's title, which is also its X11 class (WM_CLASS): the desktop matches it to the
    /// menu entry's StartupWMClass and shows the entry's name and icon for the window.
    /// </summary>
    public const string WindowClass = "Pebblegrove";

    /// <summary>Runs the window until it closes or the game quits. Returns the process exit code.</summary>
    public static int Run(GameEngine engine, HostOptions options, Action<string> log)
    {
        var socketsBefore = DisplayWait.Sockets();
        var keeper = WindowKeeper.Read(options);
        var (width, height) = keeper.FirstSize(options.Width, options.Height);
        // Always run: a minimised window goes on feeding the music (it draws nothing).
        if (
            OpenWindow(
                options,
                ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow,
                width,
                height
            ) is
            { } why
        )
        {
            log($"pebblegrove: {why}. Use --headless to run without a window.");
            return 3;
        }
        var display = DisplayWait.Since(socketsBefore);
        if (options.RaiseRequests is { } asked && display.WatchesDisplay)
            display = display.Also(asked.WaitHandle);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        keeper.Place(options.Width, options.Height);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame loop keeps the frame rate itself; Raylib's own wait would spin at its end.
        Raylib.SetTargetFPS(0);
        options.Stats?.Mark("window");

        var silent = engine.Audio;
        var audio = OpenAudio(engine, log);
        if (audio == null && options.Silent is { } toSilence)
            Task.Run(toSilence);
        options.Stats?.Mark("audio device");
        // The font is loaded before the first frame, which shows text; its glyphs' smaller copies
        // are made right after it.
        var fonts = FontSet.Load(log, FontSet.CodepointsFor(options.Texts));
        options.Stats?.Mark("font");
        var textures = new TextureCache();
        // The first picture is whole: what it shows is made before it is drawn, not a frame or
        // two later by the workers (the doors are drawn while the window opens).
        textures.Synchronous = true;
        var renderer = new Renderer2D(textures, fonts);
        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        options.OnReady?.Invoke(engine);
        options.Stats?.Mark("game started");

        var loop = new FrameLoop(engine, options, renderer, textures, fonts, display, log, keeper);
        var shotWritten = loop.Run();
        keeper.Save();
        Close(engine, options.Stats, silent, audio, textures, loop.Fonts);
        return shotWritten ? 0 : 1;
    }

    /// <summary>
    /// Puts the sound card in place of the engine's silent device when one comes up (Raylib's
    /// chatter while it tries is kept off the terminal); null, and the reason logged, when none does.
    /// </summary>
    private static RaylibAudioDevice? OpenAudio(GameEngine engine, Action<string> log)
    {
        if (engine.Audio is not RecordingAudioDevice)
            return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var audio = StderrMute.Around(
            () => RaylibAudioDevice.TryOpen(out var w) is { } d ? (d, w) : (null, w),
            out var why
        );
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (audio != null)
            engine.Audio = audio;
        else
            log($"pebblegrove: {why}.");
        return audio;
    }

    /// <summary>
    /// After the last frame: the music's figures go into the stats, the game hears it is quitting,
    /// and what the window's context and the sound card hold is let go before the window closes.
    /// </summary>
    private static void Close(
        GameEngine engine,
        FrameStats? stats,
        IAudioDevice silent,
        RaylibAudioDevice? audio,
        TextureCache textures,
        FontSet fonts
    )
    {
        if (stats != null && audio != null)
        {
            stats.MusicLongestGapMs = audio.LongestFeedGap * 1000;
            stats.MusicBufferMs = audio.StreamBufferSeconds * 1000;
            stats.MusicFeeds = audio.Feeds;
        }
        engine.Platform.RaiseQuit();
        // GPU resources go before the window that owns their context.
        textures.Dispose();
        fonts.Dispose();
        // Whatever still plays a sound from here on plays it to no device, not to a closed one.
        engine.Audio = silent;
        audio?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Opens the window, holding the display probe's connection while it does (see DisplayProbe).
    /// Null once it is up, else why it is not.
    /// </summary>
    private static string? OpenWindow(
        HostOptions options,
        ConfigFlags flags,
        int? width = null,
        int? height = null
    )
    {
        using var probe = DisplayProbe.Open();
        if (probe.Why != null)
            return $"cannot open a window: {probe.Why}";
        // Read by the renderer as the window's context is made, from the C library's environment.
        if (options.RasterThreads is int threads && OperatingSystem.IsLinux())
            SetEnv("LP_NUM_THREADS", threads.ToString(CultureInfo.InvariantCulture), overwrite: 0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // GLFW names the window's class after the title it is created with.
        Raylib.InitWindow(width ?? options.Width, height ?? options.Height, WindowClass);
        if (!Raylib.IsWindowReady())
            return "the window could not be opened on this display";
        SetIcons(options.Icons);
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Gives the window its icon, from the pictures' pixels (copied by the window system).</summary>
    private static unsafe void SetIcons(IReadOnlyList<Picture>? icons)
    {
        if (icons is not { Count: > 0 })
            return;
        var handles = new GCHandle[icons.Count];
        var images = stackalloc Raylib_cs.Image[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                handles[i] = GCHandle.Alloc(icons[i].Pixels, GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            Raylib.SetWindowIcons(images, icons.Count);
        }
        finally
        {
            foreach (var handle in handles)
                if (handle.IsAllocated)
                    handle.Free();
        }
    }

    /// <summary>
    /// The floor of our stack: a window, the game's font and one line of text a frame, nothing of
    /// the game. The frame-time benchmark measures it beside the game.
    /// </summary>
    public static int RunBare(HostOptions options, Action<string> log)
    {
        // The renderer's own number of threads (unless LP_NUM_THREADS says otherwise): the bare
        // window is the yardstick the game's figures are set against, a window as the window
        // library and the renderer make it by themselves.
        options.RasterThreads = null;
        if (OpenWindow(options, 0) is { } why)
        {
            log($"pebblegrove: {why}.");
            return 3;
        }
        // As in the game: the frame rate is kept by the loop, and the first frame is not held back.
        Raylib.SetTargetFPS(0);
        options.Stats?.Mark("window");
        var fonts = FontSet.Load(log);
        fonts.Smooth();
        var frames = options.Frames ?? 600;
        var pacer = new FramePacer(options.TargetFps);
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGreen);
            Raylib.DrawTextEx(
                fonts.Font,
                "Pebblegrove",
                new Vector2(40, 40),
                48,
                1,
                Raylib_cs.Color.White
            );
            FrameLoop.Present();
            if (i == 0)
                options.Stats?.Mark("first frame");
            DisplayWait.Sleep(pacer.FrameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds);
            Raylib.PollInputEvents();
        }
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>Another start of the game asking this window to come to the front.</summary>
public interface IRaiseRequests
{
    /// <summary>A descriptor that becomes readable when someone asks (waited on with the display).</summary>
    int WaitHandle { get; }

    /// <summary>Someone is asking now (looked at without taking the request).</summary>
    bool Waiting { get; }

    /// <summary>Takes the requests waiting; true when there was at least one.</summary>
    bool Take();

    /// <summary>Tells those who asked that the window is in front.</summary>
    void Answer();
}
