using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Opening a window without a working X display kills the process inside the GL set-up, so the
/// host asks libX11 first whether a display answers, and keeps that connection open until the
/// window is up: an X server (Xvfb at least) now and then drops a connection that arrives just as
/// another one closes, and the window library's own connection would then fail and crash the
/// process; while ours is held, the server has no freshly closed client to trip over.
/// </summary>
public sealed partial class DisplayProbe : IDisposable
{
    private const int Attempts = 5;
    private const int RetryDelayMs = 20;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private IntPtr display;

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public string? Why { get; private init; }

    /// <summary>Asks the display; dispose once the window is open (or has failed to).</summary>
    public static DisplayProbe Open()
    {
        if (!OperatingSystem.IsLinux())
            return new DisplayProbe();
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return new DisplayProbe { Why = "no display is set (DISPLAY is empty)" };
        if (string.IsNullOrEmpty(x))
            return new DisplayProbe();
        try
        {
            // A refused connection is tried again a few times: the drop above hits this one too.
            for (var i = 0; i < Attempts; i++)
            {
                if (i > 0)
                    Thread.Sleep(RetryDelayMs);
                var d = XOpenDisplay(x);
                if (d != IntPtr.Zero)
                    return new DisplayProbe { display = d };
            }
            return new DisplayProbe { Why = $"the display {x} does not answer" };
        }
        catch (DllNotFoundException)
        {
            return new DisplayProbe
            {
                Why = "the X11 client library (libX11.so.6) is not installed",
            };
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero)
            return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
