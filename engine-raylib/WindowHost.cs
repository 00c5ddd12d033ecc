using System.Diagnostics;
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

    /// <summary>Called when the window is up, before the first frame (to start the game).</summary>
    public Action<GameEngine>? OnReady;

    /// <summary>Where frame timings go (the frame-time benchmark).</summary>
    public FrameStats? Stats;
}

/// <summary>Per-frame timings of the game's own work, separated from presenting the frame.</summary>
public sealed class FrameStats
{
    public readonly List<double> UpdateMs = new();
    public readonly List<double> DrawMs = new();
    public readonly List<double> FrameMs = new();
    public readonly List<long> AllocatedBytes = new();
    public double FirstFrameSeconds;
}

/// <summary>The desktop window: real frame time and input into the engine, its drawing list onto the screen.</summary>
public static class WindowHost
{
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

    /// <summary>Runs the window until it closes or the game quits. Returns the process exit code.</summary>
    public static int Run(
        GameEngine engine,
        HostOptions options,
        Action<string> log,
        Stopwatch? sinceStart = null
    )
    {
        var why = DisplayProbe.WhyNoDisplay();
        if (why != null)
        {
            log(
                $"pebblegrove: cannot open a window: {why}. Use --headless to run without a window."
            );
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Pebblegrove");
        if (!Raylib.IsWindowReady())
        {
            log(
                "pebblegrove: the window could not be opened on this display. Use --headless to run without a window."
            );
            return 3;
        }
        Raylib.SetWindowMinSize(180, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);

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

        var fonts = FontSet.Load(log);
        var textures = new TextureCache();
        var renderer = new Renderer2D(textures, fonts);
        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        options.OnReady?.Invoke(engine);

        long frame = 0;
        var everFocused = false;
        var wasFocused = false;
        var stats = options.Stats;
        var watch = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !engine.Platform.QuitRequested)
        {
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
            engine.Step(dt);
            var updateMs = watch.Elapsed.TotalMilliseconds;
            engine.Audio.Update();
            options.AfterFrame?.Invoke(engine, frame);

            var last = options.Frames is int n && frame + 1 >= n;
            if (last && options.Screenshot != null)
            {
                textures.Synchronous = true;
                textures.Drain(TimeSpan.FromSeconds(10));
            }
            textures.UploadReady();
            Raylib.BeginDrawing();
            watch.Restart();
            renderer.Draw(engine);
            var drawMs = watch.Elapsed.TotalMilliseconds;
            if (last && options.Screenshot != null)
                Screenshot(options.Screenshot, log);
            if (stats != null)
            {
                stats.UpdateMs.Add(updateMs);
                stats.DrawMs.Add(drawMs);
                stats.AllocatedBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocBefore);
            }
            Raylib.EndDrawing();
            if (frame == 0 && stats != null)
                stats.FirstFrameSeconds = (
                    DateTime.Now - Process.GetCurrentProcess().StartTime
                ).TotalSeconds;
            if (stats != null)
                stats.FrameMs.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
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

    private static void Screenshot(string path, Action<string> log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full))
            log($"pebblegrove: the screenshot could not be written to {full}.");
        Raylib.UnloadImage(image);
    }
}
