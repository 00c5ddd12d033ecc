namespace Pebblegrove.Engine;

/// <summary>
/// A game controller's buttons, by their place on the pad: the d-pad, the four face buttons
/// (<see cref="A"/> the lower one, <see cref="B"/> the right one), the shoulders, Start and the
/// button beside it.
/// </summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
}

/// <summary>
/// A direction held on the pad (the d-pad or the stick) as presses: one when it is pushed, then,
/// while it is held, a first repeat after <see cref="Delay"/> and one every <see cref="Interval"/>
/// after that. The stick counts once it is pushed past <see cref="Engage"/> and until it comes back
/// within <see cref="Release"/>, along its larger axis, so a stick that drifts or wobbles at the
/// edge of the dead zone neither moves the focus nor stutters.
/// </summary>
public sealed class PadRepeat
{
    public const float Engage = 0.5f,
        Release = 0.35f;
    public const float Delay = 0.4f,
        Interval = 0.12f;

    private Key held;
    private float heldFor;
    private float nextAt;

    /// <summary>The direction the stick points at (y down, as the pad reports it), or <see cref="Key.None"/> in its dead zone.</summary>
    public Key StickDirection(Vector2 stick)
    {
        var (ax, ay) = (MathF.Abs(stick.X), MathF.Abs(stick.Y));
        var reach = MathF.Max(ax, ay);
        if (float.IsNaN(reach))
            return Key.None;
        // Held in one direction, it stays held until it comes back in; a fresh push must go further.
        var needed = held != Key.None ? Release : Engage;
        if (reach < needed)
            return Key.None;
        var direction =
            ax >= ay ? (stick.X < 0 ? Key.Left : Key.Right) : (stick.Y < 0 ? Key.Up : Key.Down);
        // Near the diagonal, the direction already held is kept.
        if (held != Key.None && held != direction && MathF.Abs(ax - ay) < 0.15f)
            return held;
        return direction;
    }

    /// <summary>A frame of <paramref name="dt"/> seconds with <paramref name="direction"/> held (None: nothing); the press it makes, or None.</summary>
    public Key Step(Key direction, float dt)
    {
        if (direction != held)
        {
            held = direction;
            heldFor = 0;
            nextAt = Delay;
            return direction;
        }
        if (held == Key.None)
            return Key.None;
        heldFor += Math.Max(0, dt);
        if (heldFor < nextAt)
            return Key.None;
        // On a steady beat; after a long frame, from that frame on.
        nextAt = nextAt + Interval > heldFor ? nextAt + Interval : heldFor + Interval;
        return held;
    }

    /// <summary>A direction is held: the screen stays awake for its repeats.</summary>
    public bool Holding => held != Key.None;
}
