using System.ComponentModel;
using System.Diagnostics;

namespace Pebblegrove.Game;

/// <summary>
/// Starts desktop helper programs (the browser opener, the notification command) directly, with
/// an argument list and never through a shell, so no address or text is ever parsed as a command.
/// Tests replace <see cref="Start"/> to see what would have run.
/// </summary>
public sealed class ProcessLauncher
{
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Starts a process; returns false when it could not be started.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; } = DefaultStart;

    /// <summary>Where problems are told (the game's console).</summary>
    public Action<string>? Report { get; set; }

    public static ProcessStartInfo Describe(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        return info;
    }

    public bool Run(string program, params string[] arguments)
    {
        var info = Describe(program, arguments);
        try
        {
            if (Start(info))
                return true;
        }
        catch (Exception e)
            when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            ReportMissing(program, e.Message);
            return false;
        }
        ReportMissing(program, "it did not start");
        return false;
    }

    // A missing helper is said once per program, not at every call.
    private void ReportMissing(string program, string why)
    {
        if (reportedMissing.Add(program))
            Report?.Invoke($"Could not run \"{program}\" ({why}); this is only said once.");
    }

    private static bool DefaultStart(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }
}
