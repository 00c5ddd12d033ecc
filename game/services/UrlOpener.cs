namespace Pebblegrove.Game.Services;

/// <summary>What became of showing a page: the address shown, or null with why none could be.</summary>
public sealed record PageShown(string? Address, string? Why);

/// <summary>Shows pages: the software centre's page of an app, or a web address in the browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Shows the first of <paramref name="addresses"/> that something on this machine can show,
    /// trying them in order. The task may end at once or some frames later (a program started to
    /// show it is waited for on a worker).
    /// </summary>
    Task<PageShown> OpenFirst(IReadOnlyList<string> addresses);
}

/// <summary>
/// Opens pages with the desktop's own opener program (xdg-open): an appstream: address in the
/// software centre, when one is there to handle it, and http and https addresses in the browser.
/// The opener's own output is kept off the terminal; what went wrong is given back in one line.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>How long an opener may run before it counts as showing the page (a browser it started may keep it).</summary>
    public static readonly TimeSpan OpenerLimit = TimeSpan.FromSeconds(10);

    private readonly ProcessLauncher launcher;

    public DesktopUrlOpener(ProcessLauncher launcher) => this.launcher = launcher;

    /// <summary>The program that opens addresses on this desktop.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    /// <summary>The program that says which application handles a kind of address (freedesktop desktops).</summary>
    public const string HandlerQueryProgram = "xdg-mime";

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>A software centre's page of one app: appstream://ID.</summary>
    public static bool IsSoftwareCentreAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == "appstream"
        && uri.Host.Length > 0;

    public Task<PageShown> OpenFirst(IReadOnlyList<string> addresses)
    {
        var list = addresses.ToArray();
        return Task.Run(() => Open(list));
    }

    private PageShown Open(string[] addresses)
    {
        string? why = null;
        foreach (var address in addresses)
        {
            if (IsSoftwareCentreAddress(address))
            {
                // Without a software centre to take it, xdg-open would hand the address to a
                // browser, which shows an error page: the next address is tried instead.
                if (!OperatingSystem.IsLinux() || !HasHandler("x-scheme-handler/appstream"))
                {
                    why ??= "no software centre is installed";
                    continue;
                }
            }
            else if (!IsWebAddress(address))
            {
                why ??= $"\"{address}\" is not an address this game opens";
                continue;
            }
            var run = launcher.RunToEnd(OpenerProgram, OpenerLimit, address);
            if (!run.Started)
            {
                why = $"there is no {OpenerProgram} to open it";
                break;
            }
            // Still running at the limit: it found something to show the page with.
            if (run.ExitCode is null or 0)
                return new PageShown(address, null);
            why =
                run.LastErrorLine.Length > 0
                    ? run.LastErrorLine
                    : $"{OpenerProgram} found no program to show {address} (status {run.ExitCode})";
        }
        return new PageShown(null, why ?? "there was nothing to open");
    }

    private bool HasHandler(string kind)
    {
        var run = launcher.RunToEnd(HandlerQueryProgram, OpenerLimit, "query", "default", kind);
        return run.ExitCode == 0
            && run.FirstOutputLine.EndsWith(".desktop", StringComparison.Ordinal);
    }
}
