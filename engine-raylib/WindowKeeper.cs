using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// The window's place on the desktop: opened where it was left (fitted to the screens there are
/// now), fullscreen toggled with F11 or Alt+Enter, and its place kept for the next run when it
/// closes. Fullscreen is the screen's own size without a frame (the screen keeps its resolution);
/// leaving it gives back the window's place and size from before.
/// </summary>
internal sealed class WindowKeeper
{
    private readonly WindowPlacementFile? file;
    private readonly bool sizeGiven;
    private readonly WindowPlacement? remembered;
    private WindowPlacement? windowed;
    private bool fullscreen;

    private WindowKeeper(WindowPlacementFile? file, bool sizeGiven, WindowPlacement? remembered)
    {
        this.file = file;
        this.sizeGiven = sizeGiven;
        this.remembered = remembered;
    }

    public static WindowKeeper Read(HostOptions options) =>
        new(
            options.WindowFile,
            options.SizeGiven,
            options.SizeGiven ? null : options.RememberedWindow
        );

    /// <summary>The size to open the window at, before the screens can be asked.</summary>
    public (int width, int height) FirstSize(int width, int height) =>
        remembered is { } r ? (r.Width, r.Height) : (width, height);

    /// <summary>Puts the open window where it was left, as far as the screens there are now allow.</summary>
    public void Place(int width, int height)
    {
        var opening = WindowPlacement.Fit(
            remembered,
            Screens(),
            Raylib.GetCurrentMonitor(),
            width,
            height,
            sizeGiven
        );
        if (opening.Width != Raylib.GetScreenWidth() || opening.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(opening.Width, opening.Height);
        if (opening is { X: int x, Y: int y })
            Raylib.SetWindowPosition(x, y);
        Remember();
        if (opening.Fullscreen)
            Toggle();
    }

    private static List<ScreenRect> Screens()
    {
        var screens = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            screens.Add(
                new ScreenRect(
                    (int)p.X,
                    (int)p.Y,
                    Raylib.GetMonitorWidth(i),
                    Raylib.GetMonitorHeight(i)
                )
            );
        }
        return screens;
    }

    /// <summary>Each frame: F11 or Alt+Enter toggles fullscreen. True when it did (the next frame is drawn whole).</summary>
    public bool Step()
    {
        if (!TogglePressed())
            return false;
        Toggle();
        return true;
    }

    /// <summary>Alt is held: Enter then toggles fullscreen and is not the game's.</summary>
    public static bool AltHeld() =>
        Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private static bool TogglePressed() =>
        Raylib.IsKeyPressed(KeyboardKey.F11)
        || (
            AltHeld()
            && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        );

    /// <summary>A key the toggle reads came in (it wakes a resting screen).</summary>
    public static bool KeyCame() =>
        Raylib.IsKeyPressed(KeyboardKey.F11) || Raylib.IsKeyReleased(KeyboardKey.F11);

    private void Toggle()
    {
        // The window's place is asked of the display only when it is needed (each asking waits
        // for the display's answer): before going fullscreen, and when the window closes.
        if (!fullscreen)
            Remember();
        Raylib.ToggleBorderlessWindowed();
        fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private void Remember()
    {
        var p = Raylib.GetWindowPosition();
        windowed = new WindowPlacement(
            (int)p.X,
            (int)p.Y,
            Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight(),
            false
        );
    }

    /// <summary>
    /// Keeps the window's place for the next run, unless the command line chose its size (a run
    /// for a test or a screenshot must not move the player's window) or nothing changed.
    /// </summary>
    public void Save()
    {
        if (file == null || sizeGiven)
            return;
        if (!fullscreen)
            Remember();
        if (windowed == null)
            return;
        var now = windowed with { Fullscreen = fullscreen };
        if (now != remembered)
            file.Save(now);
    }
}
