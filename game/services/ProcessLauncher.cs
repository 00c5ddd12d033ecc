using System.ComponentModel;
using System.Diagnostics;

namespace Pebblegrove.Game.Services;

/// <summary>What became of a helper program run to its end.</summary>
public readonly record struct ProgramRun(
    bool Started,
    int? ExitCode,
    string FirstOutputLine,
    string LastErrorLine
);

/// <summary>
/// Starts desktop helper programs (the browser opener, the notification command) directly, with
/// an argument list and never through a shell, so no address or text is ever parsed as a command.
/// Tests replace <see cref="Start"/> and <see cref="WaitFor"/> to see what would have run.
/// </summary>
public sealed class ProcessLauncher
{
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Starts a process; returns false when it could not be started.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; } = DefaultStart;

    /// <summary>
    /// Runs a process with its output taken, not shown, until it ends or the time is up
    /// (<see cref="ProgramRun.ExitCode"/> is then null and it is left running).
    /// </summary>
    public Func<ProcessStartInfo, TimeSpan, ProgramRun> WaitFor { get; set; } = DefaultWaitFor;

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

    /// <summary>
    /// Runs a program to its end (at most <paramref name="limit"/>), on the caller's thread, its
    /// output kept off the terminal. Says nothing itself: the caller tells what it means.
    /// </summary>
    public ProgramRun RunToEnd(string program, TimeSpan limit, params string[] arguments)
    {
        var info = Describe(program, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        try
        {
            return WaitFor(info, limit);
        }
        catch (Exception e)
            when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            return new ProgramRun(false, null, "", "");
        }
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

    private static ProgramRun DefaultWaitFor(ProcessStartInfo info, TimeSpan limit)
    {
        var p = Process.Start(info);
        if (p == null)
            return new ProgramRun(false, null, "", "");
        var first = "";
        var last = "";
        var gate = new object();
        // Read as it comes, so a chatty program never stalls on a full pipe; a program still
        // running at the limit keeps its readers (a browser it started may write for hours).
        p.OutputDataReceived += (_, e) =>
        {
            lock (gate)
                if (first.Length == 0 && !string.IsNullOrWhiteSpace(e.Data))
                    first = e.Data.Trim();
        };
        p.ErrorDataReceived += (_, e) =>
        {
            lock (gate)
                if (!string.IsNullOrWhiteSpace(e.Data))
                    last = e.Data.Trim();
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
            lock (gate)
                return new ProgramRun(true, null, first, last);
        // The end of the output is read before the status is taken.
        p.WaitForExit();
        var code = p.ExitCode;
        p.Dispose();
        lock (gate)
            return new ProgramRun(true, code, first, last);
    }
}
