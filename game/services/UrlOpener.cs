namespace Pebblegrove.Game;

/// <summary>Shows a web address in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or no opener could be started.</summary>
    bool Open(string url);
}

/// <summary>Opens http and https addresses with the desktop's own opener program.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly ProcessLauncher launcher;

    public DesktopUrlOpener(ProcessLauncher launcher) => this.launcher = launcher;

    /// <summary>The program that opens addresses on this desktop.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            launcher.Report?.Invoke(
                $"Not opening \"{url}\": only http and https addresses are opened."
            );
            return false;
        }
        return launcher.Run(OpenerProgram, url);
    }
}
