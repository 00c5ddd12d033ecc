using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pebblegrove.E2E;

/// <summary>
/// The processor time a process has used, all its threads together (the software renderer draws on
/// several), from /proc/PID/stat: user plus system time. A share is that time over the wall time
/// between two readings, as a fraction of one core.
/// </summary>
public sealed partial class CpuMeter
{
    private const int ClockTicksName = 2;

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);

    private static readonly double TicksPerSecond = Math.Max(1, SysConf(ClockTicksName));

    private readonly int pid;
    private double startCpu;
    private long startWall;

    public CpuMeter(int pid)
    {
        this.pid = pid;
        Restart();
    }

    /// <summary>Seconds of processor time the process has used so far.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The name in brackets may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        var ticks =
            long.Parse(fields[11], CultureInfo.InvariantCulture)
            + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / TicksPerSecond;
    }

    public void Restart()
    {
        startCpu = CpuSeconds(pid);
        startWall = Stopwatch.GetTimestamp();
    }

    /// <summary>The share of one core since the last restart (1 is a whole core).</summary>
    public double Share()
    {
        var cpu = CpuSeconds(pid) - startCpu;
        var wall = Stopwatch.GetElapsedTime(startWall).TotalSeconds;
        return wall <= 0 ? 0 : cpu / wall;
    }

    /// <summary>Waits <paramref name="seconds"/> and gives the share over them.</summary>
    public static double Measure(int pid, double seconds)
    {
        var meter = new CpuMeter(pid);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return meter.Share();
    }
}
