using System.Diagnostics;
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
}

/// <summary>Per-frame timings of the game's own work, separated from presenting the frame.</summary>
public sealed class FrameStats
{
    /// <summary>engine.Step.</summary>
    public readonly List<double> UpdateMs = new();

    /// <summary>Building the drawing list (DrawListBuilder.Build).</summary>
    public readonly List<double> DrawMs = new();

    /// <summary>Issuing the Raylib calls for the list (the software renderer's share).</summary>
    public readonly List<double> IssueMs = new();

    /// <summary>EndDrawing: the batch flushed, the buffers swapped and the wait for the next frame.</summary>
    public readonly List<double> PresentMs = new();

    /// <summary>The whole frame, input to present.</summary>
    public readonly List<double> FrameMs = new();

    /// <summary>Bytes allocated by update and drawing.</summary>
    public readonly List<long> AllocatedBytes = new();

    /// <summary>Collections made on purpose between scenes (one left, one come in), and how long each took.</summary>
    public readonly List<double> SceneCollectMs = new();

    /// <summary>Seconds from process start to each stage of start-up, in order.</summary>
    public readonly List<(string stage, double seconds)> StartUp = new();
    public double FirstFrameSeconds;

    public void Mark(string stage) =>
        StartUp.Add((stage, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds));
}

/// <summary>The desktop window: real frame time and input into the engine, its drawing list onto the screen.</summary>
public static class WindowHost
{
    /// <summary>
    /// The window's title, which is also its X11 class (WM_CLASS): the desktop matches it to the
    /// menu entry's StartupWMClass and shows the entry's name and icon for the window.
    /// </summary>
    public const string WindowClass = "Pebblegrove";

    private static readonly (KeyboardKey raylib, Key key)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.F1, Key.F1),
    };

    // Frames the collection after a scene arrives waits at most for the scene's pictures.
    private const int MaxCollectWaitFrames = 20;

    /// <summary>Runs the window until it closes or the game quits. Returns the process exit code.</summary>
    public static int Run(
        GameEngine engine,
        HostOptions options,
        Action<string> log,
        Stopwatch? sinceStart = null
    )
    {
        if (OpenWindow(options, ConfigFlags.ResizableWindow) is { } why)
        {
            log($"pebblegrove: {why}. Use --headless to run without a window.");
            return 3;
        }
        Raylib.SetWindowMinSize(180, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The first frame is shown as soon as it is drawn; the frame rate is kept from the second
        // one on (EndDrawing otherwise sleeps out the rest of a sixtieth after showing it).
        Raylib.SetTargetFPS(0);
        options.Stats?.Mark("window");

        RaylibAudioDevice? audio = null;
        if (engine.Audio is RecordingAudioDevice)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            audio = StderrMute.Around(
                () => RaylibAudioDevice.TryOpen(out var w) is { } d ? (d, w) : (null, w),
                out var audioWhy
            );
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (audio != null)
                engine.Audio = audio;
            else
                log($"pebblegrove: {audioWhy}.");
        }

        options.Stats?.Mark("audio device");
        // The font is loaded before the first frame, which shows text; its glyphs' smaller copies
        // are made right after it.
        var fonts = FontSet.Load(log);
        options.Stats?.Mark("font");
        var textures = new TextureCache();
        // The first picture is whole: what it shows is made before it is drawn, not a frame or
        // two later by the workers (the doors are drawn while the window opens).
        textures.Synchronous = true;
        var renderer = new Renderer2D(textures, fonts);
        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        options.OnReady?.Invoke(engine);
        options.Stats?.Mark("game started");

        var sceneArrived = false;
        long collectAt = -1;
        var warmedUp = false;
        var warmDrawn = false;
        engine.Scenes.SceneLoaded += _ => sceneArrived = true;
        // The scene left is garbage now and the next one is not built yet: collecting here keeps
        // the two from being held together while the next scene's pictures are drawn.
        // It runs inside the frame's update but is the host's, not the game's, so it is timed apart.
        double leftCollectMs = 0;
        engine.Scenes.SceneUnloaded += _ =>
        {
            options.SceneLeft?.Invoke(engine);
            if (!warmedUp)
                return;
            var t0 = Stopwatch.GetTimestamp();
            CompactNow();
            leftCollectMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            options.Stats?.SceneCollectMs.Add(leftCollectMs);
        };

        long frame = 0;
        var everFocused = false;
        var wasFocused = false;
        var stats = options.Stats;
        var watch = new Stopwatch();
        // A screenshot is of the last frame, however the run ends: after --frames, when the game
        // quits, or when the window is closed (one more frame is drawn for it then).
        var shotWritten = true;
        var closing = false;
        while (!closing)
        {
            closing = Raylib.WindowShouldClose() || engine.Platform.QuitRequested;
            if (closing && options.Screenshot == null)
                break;
            var frameStart = Stopwatch.GetTimestamp();
            var dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            if (frame == 0)
                dt = 1f / options.TargetFps;
            engine.ScreenSize = new Vector2(
                Math.Max(1, Raylib.GetScreenWidth()),
                Math.Max(1, Raylib.GetScreenHeight())
            );
            FeedInput(engine.Input);

            var focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused)
                everFocused = true;
            if (everFocused && wasFocused && !focused)
                engine.Platform.RaisePause();
            else if (focused && !wasFocused)
                engine.Platform.RaiseResume();
            wasFocused = focused;

            var allocBefore = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            watch.Restart();
            leftCollectMs = 0;
            engine.Step(dt);
            var updateMs = watch.Elapsed.TotalMilliseconds - leftCollectMs;
            engine.Audio.Update();
            // The driver's hooks (state reports) are not the game's work: keep them out of the count.
            var allocated =
                stats != null ? GC.GetAllocatedBytesForCurrentThread() - allocBefore : 0;
            options.AfterFrame?.Invoke(engine, frame);
            if (stats != null)
                allocBefore = GC.GetAllocatedBytesForCurrentThread();

            var last =
                closing
                || engine.Platform.QuitRequested
                || options.Frames is int n && frame + 1 >= n;
            if (last && options.Screenshot != null)
            {
                textures.Synchronous = true;
                textures.Drain(TimeSpan.FromSeconds(10));
            }
            textures.BeginFrame();
            textures.UploadReady();
            Raylib.BeginDrawing();
            watch.Restart();
            var items = renderer.Build(engine);
            var drawMs = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            renderer.Issue(engine, items);
            var issueMs = watch.Elapsed.TotalMilliseconds;
            if (last && options.Screenshot != null)
                shotWritten = Screenshot(options.Screenshot, log);
            if (stats != null)
            {
                stats.UpdateMs.Add(updateMs);
                stats.DrawMs.Add(drawMs);
                stats.IssueMs.Add(issueMs);
                stats.AllocatedBytes.Add(
                    allocated + GC.GetAllocatedBytesForCurrentThread() - allocBefore
                );
            }
            watch.Restart();
            Raylib.EndDrawing();
            var presentMs = watch.Elapsed.TotalMilliseconds;
            if (frame == 0 && stats != null)
            {
                stats.FirstFrameSeconds = (
                    DateTime.Now - Process.GetCurrentProcess().StartTime
                ).TotalSeconds;
                stats.Mark("first frame");
            }
            if (frame == 0)
            {
                textures.Synchronous = false;
                Raylib.SetTargetFPS(options.TargetFps);
                textures.WarmUp(options.WarmPictures?.Invoke());
            }
            // The warm-up's drawing leaves its garbage behind in one burst under the loading
            // screen: collecting as soon as the last picture is drawn (while the uploads go on)
            // and again once the last is on the GPU gives it back before the first scene arrives
            // rather than holding it until then.
            if (!warmDrawn && frame > 0 && textures.Drawing == 0)
            {
                warmDrawn = true;
                CompactNow();
            }
            if (!warmedUp && frame > 0 && textures.Pending == 0)
            {
                warmedUp = true;
                CompactNow();
            }
            if (sceneArrived)
            {
                sceneArrived = false;
                textures.SceneArrived();
                collectAt = frame + MaxCollectWaitFrames;
            }
            // The new scene is built and its doors still cover it: the one moment when a full,
            // compacting collection costs the player nothing, and it leaves the heap small enough
            // that nothing of generation 1 or 2 comes due during the level. It waits until the
            // pictures the scene asked for are made, so their drawing's garbage goes with it.
            if (collectAt >= 0 && (textures.Pending == 0 || frame >= collectAt))
            {
                collectAt = -1;
                var t0 = Stopwatch.GetTimestamp();
                CompactNow();
                stats?.SceneCollectMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            if (stats != null)
            {
                stats.PresentMs.Add(presentMs);
                stats.FrameMs.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            }
            if (frame == 0)
            {
                fonts.Smooth();
                options.Stats?.Mark("font smoothed");
            }
            frame++;
            if (last)
                break;
        }
        engine.Platform.RaiseQuit();
        // GPU resources go before the window that owns their context.
        textures.Dispose();
        fonts.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        return shotWritten ? 0 : 1;
    }

    /// <summary>
    /// Opens the window, holding the display probe's connection while it does (see DisplayProbe).
    /// Null once it is up, else why it is not.
    /// </summary>
    private static string? OpenWindow(HostOptions options, ConfigFlags flags)
    {
        using var probe = DisplayProbe.Open();
        if (probe.Why != null)
            return $"cannot open a window: {probe.Why}";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // GLFW names the window's class after the title it is created with.
        Raylib.InitWindow(options.Width, options.Height, WindowClass);
        if (!Raylib.IsWindowReady())
            return "the window could not be opened on this display";
        SetIcons(options.Icons);
        return null;
    }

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
    /// A full collection that also compacts the large objects and hands memory back, the C heap's
    /// free pages (textures let go, pictures' uploads) included.
    /// </summary>
    private static void CompactNow()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>
    /// The floor of our stack: a window, the game's font and one line of text a frame, nothing of
    /// the game. The frame-time benchmark measures it beside the game.
    /// </summary>
    public static int RunBare(HostOptions options, Action<string> log)
    {
        if (OpenWindow(options, 0) is { } why)
        {
            log($"pebblegrove: {why}.");
            return 3;
        }
        // As in the game: the first frame is not held back by the frame rate.
        Raylib.SetTargetFPS(0);
        options.Stats?.Mark("window");
        var fonts = FontSet.Load(log);
        fonts.Smooth();
        var frames = options.Frames ?? 600;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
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
            Raylib.EndDrawing();
            if (i == 0)
            {
                options.Stats?.Mark("first frame");
                Raylib.SetTargetFPS(options.TargetFps);
            }
        }
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void FeedInput(Input input)
    {
        var pos = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(pos);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(pos);
        else
            input.PointerMove(pos);
        input.wheel = Raylib.GetMouseWheelMove();
        foreach (var (raylib, key) in Keys)
        {
            if (Raylib.IsKeyPressed(raylib))
                input.KeyDown(key);
            else if (Raylib.IsKeyReleased(raylib))
                input.KeyUp(key);
        }
    }

    /// <summary>Writes the frame drawn so far as a PNG; false, having said why, when it could not.</summary>
    private static bool Screenshot(string path, Action<string> log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full))
                return true;
            log($"pebblegrove: the screenshot could not be written to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"pebblegrove: the screenshot could not be written to {full}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return false;
    }
}
