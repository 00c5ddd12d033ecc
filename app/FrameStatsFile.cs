using System.Text.Json;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App;

/// <summary>Summarises the window's frame timings for the frame-time benchmark.</summary>
public static class FrameStatsFile
{
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static void Write(string path, FrameStats s)
    {
        // The first frames make pictures and warm the JIT; the steady state starts after them.
        var skip = Math.Min(30, s.UpdateMs.Count / 4);
        var work = s.UpdateMs.Zip(s.DrawMs, (u, d) => u + d).Skip(skip).ToList();
        var update = s.UpdateMs.Skip(skip).ToList();
        var draw = s.DrawMs.Skip(skip).ToList();
        var alloc = s.AllocatedBytes.Skip(skip).Select(b => (double)b).ToList();
        var summary = new Dictionary<string, object>
        {
            ["frames"] = s.UpdateMs.Count,
            ["firstFrameSeconds"] = Math.Round(s.FirstFrameSeconds, 4),
            ["workMedianMs"] = Math.Round(Percentile(work, 50), 4),
            ["workP99Ms"] = Math.Round(Percentile(work, 99), 4),
            ["updateMedianMs"] = Math.Round(Percentile(update, 50), 4),
            ["updateP99Ms"] = Math.Round(Percentile(update, 99), 4),
            ["drawListMedianMs"] = Math.Round(Percentile(draw, 50), 4),
            ["drawListP99Ms"] = Math.Round(Percentile(draw, 99), 4),
            ["frameMedianMs"] = Math.Round(Percentile(s.FrameMs.Skip(skip).ToList(), 50), 4),
            ["allocBytesMedian"] = Percentile(alloc, 50),
            ["allocBytesP99"] = Percentile(alloc, 99),
            ["gen0"] = GC.CollectionCount(0),
            ["gen1"] = GC.CollectionCount(1),
            ["gen2"] = GC.CollectionCount(2),
        };
        File.WriteAllText(
            path,
            JsonSerializer.Serialize(summary, new JsonSerializerOptions { WriteIndented = true })
                + "\n"
        );
    }
}
