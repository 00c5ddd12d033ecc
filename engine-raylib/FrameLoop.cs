using System.Diagnostics;
using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// The window's frames: input and the real time into the engine, its drawing list onto the screen
/// when the picture changed, and a wait before the next frame. A screen at rest is not drawn: the
/// loop sleeps until input, a due time, the music's next feed, a pad or another thread's call
/// (a quit asked from a signal), and nothing else wakes it. The frame is run by
/// hand (input polled after the wait, buffers swapped after drawing) so a frame can be stepped
/// without being drawn and the wait is ours, not a busy one.
/// </summary>
internal sealed class FrameLoop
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

    // Woken early this many times in a row without a millisecond's sleep, the display socket is
    // taken for one that never empties, and the loop sleeps in slices instead.
    private const int RestlessWakes = 200;

    private readonly GameEngine engine;
    private readonly HostOptions options;
    private readonly Renderer2D renderer;
    private readonly TextureCache textures;
    private FontSet fonts;
    private IReadOnlyCollection<string>? textsAsked;

    /// <summary>The font the frames are drawn with now (another after a change of language).</summary>
    public FontSet Fonts => fonts;
    private readonly HostMemory memory;
    private readonly FrameRecorder? recorder;
    private readonly FramePacer pacer;
    private readonly Action<string> log;
    private DisplayWait display;
    private int restless;
    private readonly WindowKeeper? window;
    private readonly GamepadFeed pads = new();
    private readonly PadWatch padWatch;

    // A pad's devices had news that was nothing the game uses: they are not watched again before this.
    private long padsQuietUntil;

    public FrameLoop(
        GameEngine engine,
        HostOptions options,
        Renderer2D renderer,
        TextureCache textures,
        FontSet fonts,
        DisplayWait display,
        Action<string> log,
        WindowKeeper? window = null
    )
    {
        this.window = window;
        this.engine = engine;
        this.options = options;
        this.renderer = renderer;
        this.textures = textures;
        this.fonts = fonts;
        engine.Platform.TextsChanged += texts => textsAsked = texts;
        this.display = display;
        this.log = log;
        recorder = options.Stats != null ? new FrameRecorder(options.Stats) : null;
        memory = new HostMemory(engine, textures, options.SceneLeft, options.Stats);
        pacer = new FramePacer(options.TargetFps);
        underlay = new Underlay(textures);
        padWatch = PadWatch.Open();
        padWatch.FindPads();
        // A quit asked from another thread (a signal's handler) ends a rest at once.
        engine.Platform.QuitAsked += display.Wake;
    }

    private long frame;

    // What --frames counts: the frames stepped, and those a rest slept through (frames the
    // screen would have drawn at the frame rate), so a limit stays about the same time.
    private long counted;
    private bool everFocused;
    private bool wasFocused;
    private long lastStep = Stopwatch.GetTimestamp();
    private StepAfter stepAfter = StepAfter.PacedFrame;
    private bool rested;

    // The picture changed since it was last drawn (a frame not drawn still owes it), or the
    // window lost its picture and the next frame is drawn whole.
    private bool owed = true;
    private bool forced = true;
    private readonly Stopwatch watch = new();

    /// <summary>Runs frames until the window closes or the game quits; false when a screenshot asked for was not written.</summary>
    public bool Run()
    {
        // A screenshot is of the last frame, however the run ends: after --frames, when the game
        // quits, or when the window is closed (one more frame is drawn for it then).
        var shotWritten = true;
        while (true)
        {
            var closing = Raylib.WindowShouldClose() || engine.Platform.QuitRequested;
            if (closing && options.Screenshot == null)
                break;
            var frameStart = Stopwatch.GetTimestamp();
            var dt = StepSeconds(frameStart);
            var (focused, visible) = ReadWindow();
            StepGame(dt);
            var last =
                closing
                || engine.Platform.QuitRequested
                || options.Frames is int n && counted + 1 >= n;
            var shot = last && options.Screenshot != null;
            var drew = DrawIfOwed(frameStart, focused, visible, shot, ref shotWritten);
            if (frame == 0)
                FirstFrameDone();
            memory.AfterFrame(frame);
            frame++;
            counted++;
            if (last)
                break;
            WaitForNext(frameStart, drew, focused, visible);
        }
        return shotWritten;
    }

    /// <summary>The game time this frame steps: the real time since the last, within bounds.</summary>
    private float StepSeconds(long frameStart)
    {
        var dt =
            frame == 0
                ? 1f / options.TargetFps
                : FramePacer.Step(
                    Stopwatch.GetElapsedTime(lastStep, frameStart).TotalSeconds,
                    stepAfter
                );
        lastStep = frameStart;
        return dt;
    }

    /// <summary>The window's size, input and focus into the engine; whether it is focused and shown.</summary>
    private (bool focused, bool visible) ReadWindow()
    {
        var size = new Vector2(
            Math.Max(1, Raylib.GetScreenWidth()),
            Math.Max(1, Raylib.GetScreenHeight())
        );
        if (size != engine.ScreenSize || Raylib.IsWindowResized())
            settleFrames = SettleFrames;
        forced |= settleFrames == SettleFrames;
        engine.ScreenSize = size;
        FeedInput(engine.Input);
        pads.Feed(engine.Input);
        // A later start of the game asked for this window: it comes to the front.
        if (options.RaiseRequests?.Take() == true)
        {
            if (Raylib.IsWindowMinimized())
                Raylib.RestoreWindow();
            Raylib.SetWindowFocused();
            options.RaiseRequests.Answer();
            forced = true;
        }
        // Going fullscreen or back: the next frame is drawn whole.
        forced |= window?.Step() ?? false;

        var focused = Raylib.IsWindowFocused();
        var visible = !Raylib.IsWindowMinimized();
        if (focused)
            everFocused = true;
        if (everFocused && wasFocused && !(focused && visible))
            engine.Platform.RaisePause();
        else if (focused && visible && !wasFocused)
            engine.Platform.RaiseResume();
        forced |= (focused && visible) != wasFocused;
        wasFocused = focused && visible;
        return (focused, visible);
    }

    /// <summary>The engine's step, the music's feed and the drivers' hooks.</summary>
    private void StepGame(float dt)
    {
        recorder?.BeginUpdate();
        engine.Step(dt);
        if (textsAsked is { } texts)
            HoldCharactersOf(texts);
        recorder?.EndUpdate(memory.TakeCollectedInStep());
        engine.Audio.Update();
        if (rested && engine.Audio is RaylibAudioDevice fed)
            recorder?.FedAtRest(fed.LastFeedGap);
        options.AfterFrame?.Invoke(engine, frame);
        recorder?.ResumeAfterHooks();
    }

    /// <summary>
    /// Builds the frame's list and draws it when the picture changed (or must be drawn anew), a
    /// window behind others a few times a second at most, a minimised one not at all. True when drawn.
    /// </summary>
    private bool DrawIfOwed(
        long frameStart,
        bool focused,
        bool visible,
        bool shot,
        ref bool shotWritten
    )
    {
        if (shot)
        {
            textures.Synchronous = true;
            textures.Drain(TimeSpan.FromSeconds(10));
        }
        textures.BeginFrame();
        // A picture that arrived is drawn where it was missing; one made ahead of need
        // (the warm-up's) changes nothing on the screen.
        forced |= textures.UploadReady() > 0 && renderer.Missed;

        watch.Restart();
        var items = renderer.Build(engine);
        owed |= engine.Rest.SeePicture(items, engine.MainCamera, engine.ScreenSize);
        recorder?.Built(watch.Elapsed.TotalMilliseconds);

        var draw =
            (owed || forced || shot)
            && (visible || shot)
            && (
                focused
                || forced
                || shot
                || Stopwatch.GetElapsedTime(lastDrawn).TotalSeconds >= FramePacer.HiddenFrameSeconds
            )
            && !(Heavy() && !forced && !shot && !engine.Input.Pressed);
        if (!draw)
        {
            recorder?.NotDrawn();
            return false;
        }
        if (
            settleFrames == 0
            && parts != null
            && !parts.Fits(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
        )
            settleFrames = SettleFrames;
        watch.Restart();
        DrawFrame(items, forced || shot);
        recorder?.Issued(watch.Elapsed.TotalMilliseconds, renderer.Filled);
        if (shot)
            shotWritten = Screenshot(options.Screenshot!, log);
        watch.Restart();
        Show();
        recorder?.Presented(watch.Elapsed.TotalMilliseconds, frameStart);
        lastDrawn = Stopwatch.GetTimestamp();
        lastDrawnFrame = frame;
        settledMemory = false;
        lastRepainted = 0;
        foreach (var r in damage.Rects)
            lastRepainted += r.Width * r.Height;
        owed = false;
        forced = false;
        if (settleFrames > 0)
        {
            settleFrames--;
            // The next frame is drawn too, whole, until the size has settled.
            owed = settleFrames > 0;
            forced = owed;
        }
        return true;
    }

    /// <summary>Waits for the next frame: a frame's time while something moves, else until input, a due time or a heartbeat.</summary>
    private void WaitForNext(long frameStart, bool drew, bool focused, bool visible)
    {
        // The picture may still change by itself: the game moves something, a picture is
        // still being made, or a changed picture waits for its turn to be drawn.
        var awake = !engine.Rest.AtRest || owed || textures.Pending > 0;
        var pause = pacer.Next(
            new FrameState(
                awake,
                drew,
                focused,
                visible,
                engine.Rest.SecondsToNextDue,
                Stopwatch.GetElapsedTime(frameStart).TotalSeconds
            )
        );
        stepAfter =
            !awake ? StepAfter.Rest
            : focused && visible ? StepAfter.PacedFrame
            : StepAfter.HiddenFrame;
        // A run of so many frames (--frames) rests no longer than the frames left would take.
        if (options.Frames is int frames)
            pause = pause with
            {
                AtMost = Math.Max(
                    pause.AtLeast,
                    Math.Min(pause.AtMost, (frames - counted) * pacer.FrameSeconds)
                ),
            };
        rested = pause.AtMost > pause.AtLeast;
        var waitStart = Stopwatch.GetTimestamp();
        forced |= Wait(pause);
        if (rested)
            counted += Math.Max(
                0,
                (long)(Stopwatch.GetElapsedTime(waitStart).TotalSeconds / pacer.FrameSeconds) - 1
            );
    }

    private long lastDrawn;
    private readonly WindowParts? parts = WindowParts.ForThisWindow();

    /// <summary>Under a software renderer, a frame that drew this share of the screen again or more is heavy.</summary>
    public const float HeavyShare = 0.4f;

    // How much of the screen the frame drawn last drew again, and when.
    private float lastRepainted;
    private long lastDrawnFrame = -1;

    /// <summary>
    /// The frame drawn last repainted most of the screen (the board scrolling, a popup's veil
    /// fading, the doors) and was the frame before this one: under a software renderer, where
    /// every pixel is the processor's work, such frames come at most thirty times a second.
    /// Small changes (a tile falling, the score) keep every frame; a frame in which a button or
    /// a key went down or up is never held back, so a tap's answer is on the screen at once.
    /// </summary>
    private bool Heavy() =>
        Parts != null
        && lastDrawnFrame == frame - 1
        && lastRepainted >= HeavyShare * engine.ScreenSize.X * engine.ScreenSize.Y;

    // The window changed size, or the renderer's buffers and the window library disagree on it:
    // the buffers follow only a swap, and the window library hears of a new size late, so a few
    // frames are drawn whole and swapped (a part copied by the wrong size is refused by the
    // display, and parts drawn over a frame laid out for the old size would keep it on the screen).
    private const int SettleFrames = 4;
    private int settleFrames;

    private WindowParts? Parts => settleFrames > 0 ? null : parts;
    private readonly FrameDamage damage = new();
    private readonly Underlay underlay;
    private readonly List<Rectangle> boxes = new();

    /// <summary>
    /// Draws the frame and shows it: under a software renderer only the rectangles that changed
    /// since the last frame (every item clipped to each; all of it when <paramref name="whole"/>
    /// is asked for), copied to the window from the back buffer, which keeps the rest; else the
    /// whole screen, for the buffers to be swapped (<see cref="Show"/> does either).
    /// </summary>
    private void DrawFrame(IReadOnlyList<DrawItem> items, bool whole)
    {
        Raylib.BeginDrawing();
        renderer.Filled = 0;
        if (Parts == null)
        {
            // Drawn whole and swapped: the next frame drawn in parts starts from a whole one too.
            damage.Forget();
            damage.Rects.Clear();
            damage.Rects.Add(new Rectangle(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y));
            renderer.Missed = false;
            // The boxes only count the pixels filled, for the stats.
            if (recorder != null)
                renderer.Measure(engine, items, boxes);
            renderer.Issue(engine, items, null, recorder != null ? boxes : null);
            return;
        }
        renderer.Measure(engine, items, boxes);
        var all =
            whole
            || partsBroken
            || damage.Compare(items, boxes, engine.ScreenSize, engine.MainCamera);
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        renderer.UnderlayHolds = underlay.Use(engine, items, boxes, renderer, w, h);
        renderer.UnderlayTexture = underlay.Texture;
        if (all)
        {
            damage.Rects.Clear();
            damage.Rects.Add(new Rectangle(0, 0, w, h));
            renderer.Missed = false;
            renderer.IssueIn(engine, items, new Rectangle(0, 0, w, h), boxes);
        }
        else
        {
            foreach (var r in damage.Rects)
                renderer.IssueIn(engine, items, r, boxes);
        }
        renderer.UnderlayHolds = 0;
        if (options.CheckParts)
            CheckParts(items);
        damage.Remember(items, boxes, engine.ScreenSize, engine.MainCamera);
    }

    /// <summary>Shows the frame drawn: the rectangles drawn, from the back buffer, which keeps the picture; or the whole, swapped.</summary>
    private void Show()
    {
        if (Parts == null)
        {
            Present();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var h = Raylib.GetRenderHeight();
        foreach (var r in damage.Rects)
            Parts!.Show((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, h);
    }

    private bool partsBroken;

    /// <summary>
    /// For drivers that ask (<see cref="HostOptions.CheckParts"/>): the frame just drawn (in
    /// parts, and without what lies under an opaque card) is read back, drawn again whole with
    /// every item and compared. A difference is told (the end-to-end tests
    /// fail on it) and frames are drawn whole from then on.
    /// </summary>
    private unsafe void CheckParts(IReadOnlyList<DrawItem> items)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        var drawn = Rlgl.ReadScreenPixels(w, h);
        // The check's own drawing is not the frame's.
        var filled = renderer.Filled;
        renderer.Issue(engine, items);
        renderer.Filled = filled;
        Rlgl.DrawRenderBatchActive();
        var whole = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var a = new ReadOnlySpan<byte>(drawn, w * h * 4);
            var b = new ReadOnlySpan<byte>(whole, w * h * 4);
            var first = a.CommonPrefixLength(b);
            if (first == a.Length)
                return;
            var differ = 0;
            for (var i = first; i < a.Length; i++)
                differ += a[i] != b[i] ? 1 : 0;
            log(
                $"pebblegrove: drawing a frame in parts (or without what is hidden) failed: {differ} bytes differ from the whole frame, the first at ({first / 4 % w}, {first / 4 / w}); frames are drawn whole from now on."
            );
            partsBroken = true;
        }
        finally
        {
            Raylib.MemFree(drawn);
            Raylib.MemFree(whole);
        }
    }

    /// <summary>
    /// Ends a frame's drawing: the batch drawn and the buffers swapped. EndDrawing would also sleep
    /// out the frame (spinning at its end) and poll input before the wait, not after it.
    /// </summary>
    public static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>
    /// A new atlas for the characters of <paramref name="texts"/> (a language just chosen), in
    /// place of the old one before the next frame is drawn; the whole picture is drawn again.
    /// </summary>
    private void HoldCharactersOf(IReadOnlyCollection<string> texts)
    {
        textsAsked = null;
        var old = fonts;
        fonts = FontSet.Load(log, FontSet.CodepointsFor(texts));
        fonts.Smooth();
        renderer.Fonts = fonts;
        old.Dispose();
        damage.Forget();
    }

    private void FirstFrameDone()
    {
        if (recorder != null)
        {
            var stats = recorder.Stats;
            stats.FirstFrameSeconds = (
                DateTime.Now - Process.GetCurrentProcess().StartTime
            ).TotalSeconds;
            stats.Mark("first frame");
        }
        textures.Synchronous = false;
        textures.WarmUp(options.WarmPictures?.Invoke());
        // The first frame was shown as soon as it was drawn; its glyphs' smaller copies are made
        // now, and the text is drawn again with them.
        fonts.Smooth();
        options.Stats?.Mark("font smoothed");
        engine.Rest.ForgetPicture();
        damage.Forget();
    }

    /// <summary>
    /// Waits as the pause says, then reads the window's input for the next frame. While it rests,
    /// it wakes to feed the music as often as the tune's stream needs, and for a pad's news. True
    /// when the display cut a rest short with something other than input (the window may have
    /// been uncovered), so the next frame is drawn whatever its picture.
    /// </summary>
    private bool Wait(Pause pause)
    {
        // The display's news during a frame's wait is read at the next frame's start; news that
        // is not input (the window uncovered, moved) has the next frame drawn whole.
        var busy = SleepWatching(pause.AtLeast);
        var rest = pause.AtMost - pause.AtLeast;
        if (rest <= 0)
        {
            Poll();
            return busy && !InputCame();
        }
        var start = Stopwatch.GetTimestamp();
        var woke = false;
        var polled = false;
        while (!engine.Platform.QuitRequested)
        {
            var left = rest - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (left <= 0)
                break;
            var slice = Math.Min(left, engine.Audio.FeedWithinSeconds);
            // A rest that lasts lets go of what only drawing needs, once: it wakes for that
            // when it has lasted a second, and not again.
            var rested = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (!settledMemory)
            {
                if (rested >= MemorySettlesAfterSeconds)
                {
                    SettleMemory();
                    continue;
                }
                slice = Math.Min(slice, MemorySettlesAfterSeconds - rested);
            }
            if (display.WatchesDisplay)
            {
                var now = Stopwatch.GetTimestamp();
                // A pad's devices are watched; one that told nothing the game uses is left alone
                // a while, and one whose devices are not known (another kind of pad) is polled.
                var quiet = now < padsQuietUntil;
                var watchPads = pads.Connected && padWatch.Pads.Length > 0 && !quiet;
                var pollPads = pads.Connected && padWatch.Pads.Length == 0;
                if (quiet)
                    slice = Math.Min(
                        slice,
                        Stopwatch.GetElapsedTime(now, padsQuietUntil).TotalSeconds
                    );
                else if (pollPads)
                    slice = Math.Min(slice, GamepadFeed.ConnectedSeconds);
                var what = display.Wait(
                    slice,
                    padWatch.Devices,
                    watchPads ? padWatch.Pads : default
                );
                if ((what & Woken.Display) != 0)
                {
                    woke = true;
                    Restless(Stopwatch.GetElapsedTime(now).TotalMilliseconds < 1);
                    break;
                }
                var devices = (what & Woken.Devices) != 0;
                if (devices)
                    padWatch.TakeNews();
                var padNews = (what & Woken.Pads) != 0;
                if (devices || padNews || (pollPads && what == Woken.None))
                {
                    // A pad plugged in or pulled out is opened or closed by the window library
                    // as it polls; its device files are found again after.
                    Poll();
                    if (InputCame())
                    {
                        woke = polled = true;
                        break;
                    }
                    if (devices || padNews)
                        padWatch.FindPads();
                    if (padNews)
                        padsQuietUntil =
                            now + (long)(GamepadFeed.ConnectedSeconds * Stopwatch.Frequency);
                }
            }
            else
            {
                // Slices of a frame, input read after each, until something comes or the time is up.
                display.Wait(Math.Min(slice, pacer.FrameSeconds));
                Poll();
                if (InputCame() || options.RaiseRequests?.Waiting == true)
                {
                    woke = polled = true;
                    break;
                }
            }
            engine.Audio.Update();
            if (engine.Audio is RaylibAudioDevice device)
                recorder?.FedAtRest(device.LastFeedGap);
        }
        if (!polled)
            Poll();
        recorder?.Rested(Stopwatch.GetElapsedTime(start).TotalSeconds, woke);
        return (woke || busy) && !InputCame();
    }

    /// <summary>Seconds a rest lasts before the memory only drawing needs is let go.</summary>
    public const double MemorySettlesAfterSeconds = 1;

    // Nothing has been drawn since the memory of drawing was let go.
    private bool settledMemory;

    /// <summary>
    /// The screen has rested a while: the underlay's texture goes (it is drawn again with the
    /// next frame that needs it), and so does the software renderer's record of the last frame,
    /// which it keeps until the next one (a frame that draws the whole board holds about 9 MB of
    /// it): one see-through pixel is drawn and shown, which changes nothing on the screen. Then
    /// the C heap hands back the pages the drawing freed.
    /// </summary>
    private void SettleMemory()
    {
        settledMemory = true;
        underlay.ReleaseAtRest();
        if (Parts != null)
        {
            Raylib.DrawRectangle(0, 0, 1, 1, Raylib_cs.Color.Blank);
            Rlgl.DrawRenderBatchActive();
            Parts.Show(0, 0, 1, 1, Raylib.GetRenderHeight());
        }
        NativeHeap.Trim();
    }

    /// <summary>Sleeps <paramref name="seconds"/>; true when the display had something for the window meanwhile.</summary>
    private bool SleepWatching(double seconds)
    {
        if (seconds <= 0)
            return false;
        if (!display.WatchesDisplay)
        {
            DisplayWait.Sleep(seconds);
            return false;
        }
        var start = Stopwatch.GetTimestamp();
        if ((display.Wait(seconds) & Woken.Display) == 0)
            return false;
        // Left unread until the frame's start, the news would end every wait at once.
        DisplayWait.Sleep(seconds - Stopwatch.GetElapsedTime(start).TotalSeconds);
        return true;
    }

    /// <summary>
    /// Counts wakes that came at once: a display socket that never empties would wake every wait,
    /// so after many in a row the loop rests in sleeps instead.
    /// </summary>
    private void Restless(bool atOnce)
    {
        restless = atOnce ? restless + 1 : 0;
        if (restless < RestlessWakes)
            return;
        log("pebblegrove: the display connection cannot be waited on; resting in short sleeps.");
        display.StopWatchingDisplay();
    }

    /// <summary>Raylib's input of the frame just polled has news (read without using it up).</summary>
    private bool InputCame()
    {
        if (pads.Came() || WindowKeeper.KeyCame() || tapsWaiting > 0)
            return true;
        if (
            Raylib.GetMouseDelta() != Vector2.Zero
            || Raylib.GetMouseWheelMove() != 0
            || Raylib.IsMouseButtonPressed(MouseButton.Left)
            || Raylib.IsMouseButtonReleased(MouseButton.Left)
            || Raylib.IsWindowResized()
        )
            return true;
        TakePressedKeys();
        if (pressed.Count > 0)
            return true;
        foreach (var (raylib, _) in Keys)
        {
            if (Raylib.IsKeyReleased(raylib))
                return true;
        }
        return false;
    }

    // The game was told the button went down (and not yet that it came up); a tap's release is
    // given in the frame after its press.
    private bool pointerDown;
    private bool tapUp;

    // Presses of the button seen waiting before the polls since the last frame fed its input.
    private readonly ClickPeek? clicks = ClickPeek.ForThisWindow();
    private int tapsWaiting;
    private Vector2 tapAt;

    /// <summary>Reads the window's input, having first looked for presses of the button waiting in it.</summary>
    private void Poll()
    {
        if (clicks != null && clicks.PressesWaiting(out var at) > 0)
        {
            tapsWaiting++;
            tapAt = at;
        }
        Raylib.PollInputEvents();
    }

    // Keys pressed since the last frame, in order, taken from Raylib's queue (which each poll
    // empties) and kept until the next frame feeds them: a quick tap whose press and release
    // came in one poll leaves no pressed state behind, only its place in the queue.
    private readonly List<KeyboardKey> pressed = new();

    private void TakePressedKeys()
    {
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
            pressed.Add((KeyboardKey)key);
    }

    private void FeedInput(Input input)
    {
        var pos = Raylib.GetMousePosition();
        if (tapUp)
        {
            tapUp = pointerDown = false;
            input.PointerUp(pos);
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            pointerDown = true;
            input.PointerDown(pos);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            pointerDown = false;
            input.PointerUp(pos);
        }
        else if (tapsWaiting > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            // Pressed and let go within one poll: Raylib shows nothing of it, so the press is
            // given now, where it was, and the release in the next frame.
            pointerDown = tapUp = true;
            input.PointerDown(tapAt);
        }
        else
            input.PointerMove(pos);
        tapsWaiting = 0;
        input.wheel = Raylib.GetMouseWheelMove();
        // Alt+Enter toggles fullscreen; the game does not see that Enter.
        var alt = WindowKeeper.AltHeld();
        TakePressedKeys();
        // Ctrl+Q quits from any screen, as closing the window does.
        if (
            pressed.Contains(KeyboardKey.Q)
            && (
                Raylib.IsKeyDown(KeyboardKey.LeftControl)
                || Raylib.IsKeyDown(KeyboardKey.RightControl)
            )
        )
            engine.Platform.Quit();
        foreach (var raylib in pressed)
        {
            foreach (var (r, key) in Keys)
            {
                if (r != raylib || (alt && key == Key.Enter))
                    continue;
                // A key let go again in the same poll is a tap: down for this frame only.
                if (Raylib.IsKeyDown(raylib))
                    input.KeyDown(key);
                else
                    input.TapKey(key);
            }
        }
        pressed.Clear();
        foreach (var (raylib, key) in Keys)
        {
            if (Raylib.IsKeyReleased(raylib))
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
