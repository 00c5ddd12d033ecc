using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Opening a window without a working X display kills the process inside the GL set-up, so the
/// host asks libX11 first whether a display answers.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "no display is set (DISPLAY is empty)";
        if (string.IsNullOrEmpty(x))
            return null;
        try
        {
            var d = XOpenDisplay(x);
            if (d == IntPtr.Zero)
                return $"the display {x} does not answer";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }
}
