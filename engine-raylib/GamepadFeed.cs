using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// The game controllers into the engine's input: every pad there is (any of the first four, one
/// plugged in mid-game too, as the window library notices it) counts as one; a button held on
/// any of them is held, and the stick pushed furthest is the stick. A pad is not something the
/// display wakes a resting window for: its device files and the folder they appear in are
/// watched instead (<see cref="PadWatch"/>).
/// </summary>
internal sealed class GamepadFeed
{
    public const int MaxPads = 4;

    /// <summary>
    /// The least time between two readings of the pads by a resting window: a pad whose device
    /// keeps telling nothing the game uses (a stick that trembles inside its dead zone, a pad
    /// the window library does not read) wakes it no more often than this.
    /// </summary>
    public const double ConnectedSeconds = 1.0 / 30;

    private static readonly (GamepadButton raylib, PadButton button)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
    };

    private readonly bool[] fed = new bool[Buttons.Length];
    private readonly bool[] now = new bool[Buttons.Length];
    private Vector2 fedStick;

    /// <summary>A pad was connected at the last reading.</summary>
    public bool Connected { get; private set; }

    /// <summary>Reads the pads as last polled: which buttons are held on any, and the stick pushed furthest.</summary>
    private Vector2 Read(bool[] held)
    {
        Array.Clear(held);
        var stick = Vector2.Zero;
        var connected = false;
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
                continue;
            connected = true;
            for (var i = 0; i < Buttons.Length; i++)
                held[i] |= Raylib.IsGamepadButtonDown(pad, Buttons[i].raylib);
            var s = new Vector2(
                Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)
            );
            if (s.LengthSquared() > stick.LengthSquared())
                stick = s;
        }
        Connected = connected;
        return stick;
    }

    /// <summary>The frame's pad input into the engine: buttons that went down or up since the last frame, and the stick.</summary>
    public void Feed(Input input)
    {
        var stick = Read(now);
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (now[i] && !fed[i])
                input.PadButtonDown(Buttons[i].button);
            else if (!now[i] && fed[i])
                input.PadButtonUp(Buttons[i].button);
            fed[i] = now[i];
        }
        input.padStick = stick;
        fedStick = stick;
    }

    /// <summary>The pads changed since the last frame's feed: a button went down or up, or the stick moved (read without using it up).</summary>
    public bool Came()
    {
        var stick = Read(now);
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (now[i] != fed[i])
                return true;
        }
        // Moved a fair way, or across the edge of the dead zone.
        return Vector2.Distance(stick, fedStick) > 0.2f
            || Reach(stick) >= PadRepeat.Release != Reach(fedStick) >= PadRepeat.Release;
    }

    private static float Reach(Vector2 s) => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
}
