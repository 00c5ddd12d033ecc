/*
 * A background thread reads two /proc files of one process about ten times a second and keeps the
 * highest values, until Dispose stops it and writes them as JSON. Start is the way in, and the
 * constructor launches the thread at once. Loop alone updates the peaks, and Dispose joins the
 * thread before it reads them.
 */
using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>Samples a process's resident and private dirty memory from /proc through a run.</summary>
public sealed class MemorySampler : IDisposable
{
    private readonly Thread thread;
    /// <summary>
    /// Set by the disposing thread and read by the sampling one; volatile makes the write visible
    /// to the running loop.
    /// </summary>
    private volatile bool stop;
    private readonly string path;
    private long peakRss,
        hwm,
        peakPrivateDirty,
        samples;

    // When each peak was seen, in seconds from the first sample (to tell loading from play).
    private double peakRssAt,
        peakPrivateDirtyAt;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    private MemorySampler(int pid, string path)
    {
        this.path = path;
        thread = new Thread(() => Loop(pid)) { IsBackground = true };
        thread.Start();
    }

    public static MemorySampler Start(int pid, string path) => new(pid, path);

    /// <summary>
    /// For key "VmRSS", a line "VmRSS:   1234 kB" is cut after the colon, trimmed and split, giving
    /// 1234. An absent key gives 0, which can't raise a peak.
    /// </summary>
    public static long KbOf(string text, string key)
    {
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith(key + ":", StringComparison.Ordinal))
                continue;
            var parts = line[(key.Length + 1)..]
                .Trim()
                .Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return long.Parse(parts[0], CultureInfo.InvariantCulture);
        }
        return 0;
    }

    private void Loop(int pid)
    {
        while (!stop)
        {
            try
            {
                var status = File.ReadAllText($"/proc/{pid}/status");
                var smaps = File.ReadAllText($"/proc/{pid}/smaps_rollup");
                var rss = KbOf(status, "VmRSS");
                var dirty = KbOf(smaps, "Private_Dirty");
                // The strict comparison keeps the time a peak was first reached, not the last time
                // it was matched.
                if (rss > peakRss)
                    (peakRss, peakRssAt) = (rss, clock.Elapsed.TotalSeconds);
                if (dirty > peakPrivateDirty)
                    (peakPrivateDirty, peakPrivateDirtyAt) = (dirty, clock.Elapsed.TotalSeconds);
                hwm = Math.Max(hwm, KbOf(status, "VmHWM"));
                samples++;
            }
            catch (IOException)
            {
                // The /proc files disappear with the process, so a failed read ends the sampling
                // while the peaks so far stay reportable.
                break;
            }
            catch (UnauthorizedAccessException)
            {
                break;
            }
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(2000);
        var summary = new Dictionary<string, object>
        {
            ["samples"] = samples,
            ["peakRssKb"] = peakRss,
            ["peakRssAtSeconds"] = Math.Round(peakRssAt, 2),
            ["vmHwmKb"] = hwm,
            ["peakPrivateDirtyKb"] = peakPrivateDirty,
            ["peakPrivateDirtyAtSeconds"] = Math.Round(peakPrivateDirtyAt, 2),
        };
        File.WriteAllText(path, JsonSerializer.Serialize(summary) + "\n");
        Console.WriteLine($"e2e: memory {JsonSerializer.Serialize(summary)}");
    }
}
