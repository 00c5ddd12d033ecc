using System.Numerics;
using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Sees the presses of the main mouse button that wait in the window system's queue before the
/// window library reads them. Raylib keeps only a button's state from one poll to the next, so a
/// press and its release that come in one poll (a touchpad's tap, which sends both at once, or a
/// resting window woken by the press) leave nothing behind; the frame loop then gives the game
/// the press itself. Nothing is taken from the queue: the window library reads every event as usual.
/// </summary>
internal sealed unsafe partial class ClickPeek
{
    // The X11 button event, as laid out on 64-bit Linux.
    private const int ButtonPress = 4;
    private const int EventBytes = 192;
    private const int XOffset = 64;
    private const int YOffset = 68;
    private const int ButtonOffset = 84;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GlxGetCurrentDisplay();

    [LibraryImport("libX11.so.6", EntryPoint = "XCheckIfEvent")]
    private static partial int XCheckIfEvent(
        nint display,
        byte* ev,
        delegate* unmanaged<nint, byte*, nint, int> predicate,
        nint arg
    );

    private struct Seen
    {
        public int Presses;
        public int X;
        public int Y;
    }

    private readonly nint display;

    private ClickPeek(nint display) => this.display = display;

    /// <summary>For the window's display, or null where there is none to look at (not X11, 32-bit).</summary>
    public static ClickPeek? ForThisWindow()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
            return null;
        try
        {
            var display = GlxGetCurrentDisplay();
            return display == 0 ? null : new ClickPeek(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses of the main button waiting to be read, and where the last of them was (window pixels).</summary>
    public int PressesWaiting(out Vector2 at)
    {
        var ev = stackalloc byte[EventBytes];
        Seen seen = default;
        XCheckIfEvent(display, ev, &Look, (nint)(&seen));
        at = new Vector2(seen.X, seen.Y);
        return seen.Presses;
    }

    [UnmanagedCallersOnly]
    private static int Look(nint display, byte* ev, nint arg)
    {
        if (*(int*)ev == ButtonPress && *(uint*)(ev + ButtonOffset) == 1)
        {
            var seen = (Seen*)arg;
            seen->Presses++;
            seen->X = *(int*)(ev + XOffset);
            seen->Y = *(int*)(ev + YOffset);
        }
        // Never take the event.
        return 0;
    }
}
