using System.Globalization;

namespace Pebblegrove.E2E;

/// <summary>
/// How often a process's threads wake: the context switches of every thread (voluntary and not),
/// from /proc/PID/task/*/status, between two readings. A thread that sleeps until something comes
/// switches once per wake, so at rest the count is the wakes; threads that start between the two
/// readings count from zero, threads that end count up to the last reading that saw them.
/// </summary>
public sealed class WakeMeter
{
    private readonly int pid;
    private Dictionary<int, (string Name, long Switches)> start = new();

    public WakeMeter(int pid)
    {
        this.pid = pid;
        start = Read(pid);
    }

    /// <summary>Each thread's name and context switches so far.</summary>
    public static Dictionary<int, (string Name, long Switches)> Read(int pid)
    {
        var threads = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var tid))
                continue;
            try
            {
                var status = File.ReadAllText(Path.Combine(dir, "status"));
                var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                threads[tid] = (
                    name,
                    Field(status, "voluntary_ctxt_switches")
                        + Field(status, "nonvoluntary_ctxt_switches")
                );
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The thread ended between the listing and the reading.
            }
        }
        return threads;
    }

    private static long Field(string status, string key)
    {
        foreach (var line in status.Split('\n'))
        {
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return long.Parse(line[(key.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        return 0;
    }

    /// <summary>Waits <paramref name="seconds"/> and gives the wakes a second of all threads, and by thread name.</summary>
    public static (double PerSecond, Dictionary<string, double> ByName) Measure(
        int pid,
        double seconds
    )
    {
        var meter = new WakeMeter(pid);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return meter.Take(watch.Elapsed.TotalSeconds);
    }

    /// <summary>The wakes a second since the last reading, <paramref name="seconds"/> ago, and by thread name.</summary>
    public (double PerSecond, Dictionary<string, double> ByName) Take(double seconds)
    {
        var end = Read(pid);
        var byName = new Dictionary<string, double>();
        long total = 0;
        foreach (var (tid, (name, switches)) in end)
        {
            var d = switches - (start.TryGetValue(tid, out var s) ? s.Switches : 0);
            if (d <= 0)
                continue;
            total += d;
            // Workers of one kind share a name prefix ("llvmpipe-3"): counted together.
            var kind = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '-');
            byName[kind] = byName.GetValueOrDefault(kind) + d / seconds;
        }
        start = end;
        return (total / seconds, byName);
    }
}
