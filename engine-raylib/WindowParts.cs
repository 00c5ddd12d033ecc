using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Shows parts of the back buffer in the window without swapping the buffers (the GLX extension
/// GLX_MESA_copy_sub_buffer), so the back buffer keeps the whole picture from one frame to the
/// next: a frame can be drawn only where it changed, and only that is copied to the window. It
/// is used under a software renderer, where drawing is the processor's work and a changed tile
/// then costs its own few pixels instead of the window's; with a graphics card (or without the
/// extension) frames are drawn whole and the buffers swapped as usual.
/// </summary>
internal sealed partial class WindowParts
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GlGetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GlxGetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint GlxGetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial nint GlxQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXCopySubBufferMESA")]
    private static partial void GlxCopySubBuffer(
        nint display,
        nuint drawable,
        int x,
        int y,
        int width,
        int height
    );

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int XDefaultScreen(nint display);

    private readonly nint display;
    private readonly nuint drawable;

    private WindowParts(nint display, nuint drawable)
    {
        this.display = display;
        this.drawable = drawable;
    }

    /// <summary>Whether the renderer draws on the processor (Mesa's software renderers).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null
        && (
            renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        );

    /// <summary>For the window's current context, or null when frames are to be drawn whole and swapped.</summary>
    public static WindowParts? ForThisWindow()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            if (!IsSoftware(Marshal.PtrToStringUTF8(GlGetString(GlRenderer))))
                return null;
            var display = GlxGetCurrentDisplay();
            var drawable = GlxGetCurrentDrawable();
            if (display == 0 || drawable == 0)
                return null;
            var extensions = Marshal.PtrToStringUTF8(
                GlxQueryExtensionsString(display, XDefaultScreen(display))
            );
            return
                extensions != null
                && extensions
                    .Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Contains("GLX_MESA_copy_sub_buffer")
                ? new WindowParts(display, drawable)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryDrawable")]
    private static partial void GlxQueryDrawable(
        nint display,
        nuint drawable,
        int attribute,
        out uint value
    );

    /// <summary>
    /// Whether the renderer's buffers have the size the window library reports. Going fullscreen
    /// or back, the two can disagree for a while (the window library hears of the new size late),
    /// and a rectangle copied by the wrong size is refused by the display, which ends the game.
    /// </summary>
    public bool Fits(int width, int height)
    {
        GlxQueryDrawable(display, drawable, GlxWidth, out var w);
        GlxQueryDrawable(display, drawable, GlxHeight, out var h);
        return w == width && h == height;
    }

    /// <summary>
    /// Copies a rectangle of the back buffer (in window pixels, from the top left) to the window;
    /// what was drawn into it is flushed first.
    /// </summary>
    public void Show(int x, int y, int width, int height, int windowHeight) =>
        GlxCopySubBuffer(display, drawable, x, windowHeight - y - height, width, height);
}
