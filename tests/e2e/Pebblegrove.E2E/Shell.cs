/*
 * Runs a command to its end, or to a time limit, and returns its exit code with the captured
 * output; Exists searches PATH for a tool without running it.
 */
using System.Diagnostics;

namespace Pebblegrove.E2E;

/// <summary>Runs the small X tools the driver leans on (xdotool, import) with a display set.</summary>
public static class Shell
{
    public static (int Code, string Out, string Err) Run(
        string file,
        IEnumerable<string> args,
        string? display,
        TimeSpan? timeout = null
    )
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (display != null)
            psi.Environment["DISPLAY"] = display;
        using var p =
            Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        // Both reads start before the wait: a child that fills an undrained pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(20)))
        {
            // Kills the child's own children as well, since one holding the pipe open would keep
            // the read below from finishing. Callers see a timeout as code -1.
            p.Kill(true);
            p.WaitForExit();
            return (-1, stdout.Result, $"{file} timed out");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static bool Exists(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, tool)));
}
