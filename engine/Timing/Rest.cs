namespace Pebblegrove.Engine;

/// <summary>
/// Whether the picture can change without the player. After each frame it says what keeps the
/// screen moving (a tween on something shown, a timed sequence that runs every frame, a scene on
/// its way, input, a new window size, a component that asked), or that nothing does, and then
/// how long until something is due (a timed wait ending, a delayed call, a delayed destroy, a
/// time a component asked to be woken at). A host that also shows it each frame's drawing list
/// learns whether that list would draw the picture already on the screen. When nothing moves and
/// the picture is the same, the screen is at rest: the window draws nothing and waits for input
/// or for the next due time.
///
/// Ambient decoration (tweens marked <see cref="Tween.SetAmbient"/>) moves at full speed for
/// <see cref="AmbientSeconds"/> after the last input or the last scene's arrival, then slows to
/// a stop over <see cref="AmbientFadeSeconds"/>; the next input sets it going again.
/// </summary>
public sealed class Rest
{
    /// <summary>Seconds after the last input that ambient decoration moves at full speed.</summary>
    public const float AmbientSeconds = 3f;

    /// <summary>Seconds over which it then slows to a stop.</summary>
    public const float AmbientFadeSeconds = 1f;

    /// <summary>The most game time ambient decoration moves by in one frame (a frame after a long rest steps the whole rest).</summary>
    public const float AmbientMaxStep = 0.1f;

    private readonly GameEngine engine;
    private readonly PictureMemo memo = new();
    private double lastActivity;
    private bool keepAwake;
    private double wakeAt = double.PositiveInfinity;
    private Vector2 lastScreen;

    internal Rest(GameEngine engine)
    {
        this.engine = engine;
        engine.Scenes.SceneLoaded += _ => lastActivity = engine.Time.unscaledTime;
    }

    /// <summary>What kept the last frame moving ("input", "tween", ...), or null when nothing did.</summary>
    public string? Cause { get; private set; }

    /// <summary>Something moved in the last frame, or will move in the next whatever happens.</summary>
    public bool Animating => Cause != null;

    /// <summary>The last drawing list shown to <see cref="SeePicture"/> differed from the one before it.</summary>
    public bool PictureChanged { get; private set; }

    /// <summary>Nothing moves and the picture is the one drawn before: nothing needs drawing until input or <see cref="SecondsToNextDue"/>.</summary>
    public bool AtRest => !Animating && !PictureChanged;

    /// <summary>Real seconds from the last frame until something is due (+infinity when nothing is).</summary>
    public double SecondsToNextDue { get; private set; } = double.PositiveInfinity;

    /// <summary>How fast ambient decoration moves now: 1 at full speed, 0 still.</summary>
    public float AmbientSpeed { get; private set; } = 1f;

    /// <summary>For a component that moves something itself this frame (not through a tween).</summary>
    public void KeepAwake() => keepAwake = true;

    /// <summary>Asks for a frame <paramref name="seconds"/> of real time from now (a timer kept in an update).</summary>
    public void WakeIn(double seconds)
    {
        wakeAt = Math.Min(wakeAt, engine.Time.unscaledTime + Math.Max(0, seconds));
        // Asked after the frame (by a host's hook), it still counts for the wait that follows.
        SecondsToNextDue = Math.Min(SecondsToNextDue, Math.Max(0, seconds));
    }

    /// <summary>
    /// Shows the frame's drawing list; true when it differs from the last one shown. The screen
    /// is not at rest after a frame whose picture changed: whatever changed it may go on.
    /// </summary>
    public bool SeePicture(IReadOnlyList<DrawItem> items, Camera? camera, Vector2 screen)
    {
        PictureChanged = memo.See(items, camera, screen);
        return PictureChanged;
    }

    /// <summary>The picture on the screen was lost (the window was uncovered): the next one counts as changed.</summary>
    public void ForgetPicture() => memo.Forget();

    /// <summary>Input has come in this frame; the ambient clock starts again before the tweens advance.</summary>
    internal void BeginFrame()
    {
        keepAwake = false;
        var now = engine.Time.unscaledTime;
        if (engine.Input.Arrived)
            lastActivity = now;
        var idle = now - lastActivity - AmbientSeconds;
        AmbientSpeed = idle <= 0 ? 1f : (float)Math.Max(0, 1 - idle / AmbientFadeSeconds);
    }

    internal void EndFrame()
    {
        var time = engine.Time;
        Cause = null;
        if (engine.Input.Arrived)
            Cause = "input";
        else if (engine.ScreenSize != lastScreen)
            Cause = "screen";
        else if (engine.Scenes.IsLoading)
            Cause = "scene";
        else if (keepAwake)
            Cause = "asked";
        lastScreen = engine.ScreenSize;

        // Game-time dues become real seconds at the present time scale.
        var tweenMoving = engine.Tweens.AnyMoving(AmbientSpeed, out var tweenDue);
        var everyFrame = engine.Coroutines.AnyEveryFrame(out var sequenceDue);
        if (Cause == null && tweenMoving)
            Cause = "tween";
        if (Cause == null && everyFrame)
            Cause = "sequence";
        var gameDue = Math.Min(
            tweenDue,
            Math.Min(sequenceDue, engine.NextDestroyDue()) - time.time
        );
        var due =
            time.timeScale > 0 ? Math.Max(0, gameDue) / time.timeScale : double.PositiveInfinity;
        // A time asked for has come: the update that asked has had its frame.
        if (wakeAt <= time.unscaledTime + Time.Epsilon)
            wakeAt = double.PositiveInfinity;
        SecondsToNextDue = Math.Min(due, Math.Max(0, wakeAt - time.unscaledTime));
    }
}
