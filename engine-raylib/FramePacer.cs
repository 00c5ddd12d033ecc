namespace Pebblegrove.RaylibHost;

/// <summary>
/// A wait between two frames: at least <see cref="AtLeast"/> seconds whatever comes, then up to
/// <see cref="AtMost"/>, cut short by input (or anything else the display brings).
/// </summary>
public readonly record struct Pause(double AtLeast, double AtMost);

/// <summary>What the window knows after a frame, for choosing the wait before the next.</summary>
public readonly record struct FrameState(
    bool Awake,
    bool Drew,
    bool Focused,
    bool Visible,
    double SecondsToDue,
    double SinceFrameStart
);

/// <summary>
/// How long the window waits between frames. While something moves on a window in front of the
/// player, frames come at the frame rate. When the screen is at rest it waits for input or for
/// what is due, and nothing else: a timer kept in an update asks the engine for its time
/// (<see cref="Rest.WakeIn"/>). An unfocused or minimised window whose picture still moves steps
/// a few times a second. (The wait itself wakes to feed the music.)
/// </summary>
public sealed class FramePacer(int framesPerSecond)
{
    /// <summary>Seconds between frames of an unfocused or minimised window that still moves.</summary>
    public const double HiddenFrameSeconds = 0.25;

    /// <summary>The longest step after frames at the frame rate (a stall does not throw the animation ahead).</summary>
    public const float MaxPacedStep = 0.1f;

    /// <summary>The longest step after a hidden frame, which come a quarter of a second apart.</summary>
    public const float MaxHiddenStep = 0.5f;

    /// <summary>
    /// The longest step after a rest. Nothing moved while it lasted, so the game's clock catches
    /// up on the whole of it (a timer due at its end is then due); past an hour (a machine
    /// asleep) the rest is taken as an hour.
    /// </summary>
    public const float MaxRestStep = 3600f;

    public double FrameSeconds { get; } = 1.0 / Math.Max(1, framesPerSecond);

    public Pause Next(in FrameState s)
    {
        var untilFrame = Math.Max(0, FrameSeconds - s.SinceFrameStart);
        // A drawn frame is followed by a frame's wait: the display's news of that frame (input
        // that came while it was presented) is read at the next frame's start, not slept on.
        if (s.Drew || (s.Awake && s.Focused && s.Visible))
            return new Pause(untilFrame, untilFrame);
        var most = s.Awake ? HiddenFrameSeconds : double.PositiveInfinity;
        most = Math.Min(most, s.SecondsToDue) - s.SinceFrameStart;
        return new Pause(untilFrame, Math.Max(untilFrame, most));
    }

    /// <summary>The game time a frame steps after <paramref name="elapsed"/> real seconds since the last.</summary>
    public static float Step(double elapsed, StepAfter after) =>
        (float)
            Math.Clamp(
                elapsed,
                0,
                after switch
                {
                    StepAfter.PacedFrame => MaxPacedStep,
                    StepAfter.Rest => MaxRestStep,
                    _ => MaxHiddenStep,
                }
            );
}

/// <summary>What came before a frame: frames at the frame rate, a hidden window's slow frames, or a rest.</summary>
public enum StepAfter
{
    PacedFrame,
    HiddenFrame,
    Rest,
}
