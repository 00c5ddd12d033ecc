using System.Text.Json;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App;

/// <summary>
/// Collections of each generation counted over each level: from the frame its board first accepts
/// input to the frame the play scene is left (the win or lose popup belongs to the level). A level
/// retried builds a new play scene of the same name while the last board's flags still say it
/// is in play: its count starts only once the new board has reset them and opened for play, so
/// the host's collections behind the doors (between the two scenes, and when the new one has
/// arrived) are not counted in it.
/// </summary>
public sealed class LevelCollections(Func<int[]>? counts = null)
{
    public readonly List<Dictionary<string, object>> Levels = new();
    private readonly Func<int[]> counts = counts ?? Counts;
    private int[]? atStart;
    private long allocatedAtStart;
    private int level;

    // The board in play now has been seen before it opened for play (not one left from the
    // scene before, whose flags stay set until the next board resets them).
    private bool fresh = true;

    public void AfterFrame(GameEngine engine)
    {
        var units = GameRun.Of(engine).Play?.Units;
        See(
            engine.Scenes.ActiveScene.name == "GamePlay",
            units is { startPlay: true },
            units?.LEVEL ?? 0
        );
    }

    /// <summary>A frame's state: the play scene is the active one, its board is open for play, which level.</summary>
    public void See(bool inPlay, bool startPlay, int level)
    {
        if (inPlay && !startPlay)
            fresh = true;
        if (atStart == null && inPlay && startPlay && fresh)
        {
            atStart = counts();
            allocatedAtStart = GC.GetTotalAllocatedBytes(true);
            this.level = level;
        }
        else if (atStart != null && !inPlay)
            Close();
    }

    /// <summary>Ends a level still open (the play scene is left, or the run stopped in it).</summary>
    public void Close()
    {
        fresh = false;
        if (atStart == null)
            return;
        var now = counts();
        Levels.Add(
            new Dictionary<string, object>
            {
                ["level"] = level,
                ["gen0"] = now[0] - atStart[0],
                ["gen1"] = now[1] - atStart[1],
                ["gen2"] = now[2] - atStart[2],
                // Every thread's allocations through the level, the driver's report included.
                ["allocatedBytes"] = GC.GetTotalAllocatedBytes(true) - allocatedAtStart,
            }
        );
        atStart = null;
    }

    private static int[] Counts() =>
        [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
}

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

    public static void Write(string path, FrameStats s, LevelCollections? levels = null)
    {
        // The first frames make pictures and warm the JIT; the steady state starts after them.
        var skip = Math.Min(30, s.UpdateMs.Count / 4);
        var work = s.UpdateMs.Zip(s.DrawMs, (u, d) => u + d).Skip(skip).ToList();
        List<double> Steady(List<double> v) => v.Skip(skip).ToList();
        var alloc = s.AllocatedBytes.Skip(skip).Select(b => (double)b).ToList();
        // The drawn frames' own first ones are skipped as the steady figures' are.
        var filled = s
            .FilledPixels.Skip(Math.Min(30, s.FilledPixels.Count / 4))
            .Select(p => (double)p)
            .ToList();
        levels?.Close();
        var heap = GC.GetGCMemoryInfo();
        var summary = new Dictionary<string, object>
        {
            ["frames"] = s.UpdateMs.Count,
            ["framesDrawn"] = s.IssueMs.Count,
            ["drawnAtMs"] = s.DrawnAtMs.ToArray(),
            ["rests"] = s.Rests,
            ["restSeconds"] = Math.Round(s.RestSeconds, 2),
            ["restsEndedByDisplay"] = s.DisplayWakes,
            // After a rest, input to the end of the frame that showed its answer.
            ["answerAfterRestMs"] = s.AnswerMs.Select(m => Math.Round(m, 2)).ToArray(),
            ["musicFeeds"] = s.MusicFeeds,
            ["musicLongestFeedGapMs"] = Math.Round(s.MusicLongestGapMs, 1),
            ["musicLongestFeedGapAtRestMs"] = Math.Round(s.MusicLongestRestGapMs, 1),
            ["musicStreamBufferMs"] = Math.Round(s.MusicBufferMs, 1),
            ["firstFrameSeconds"] = Math.Round(s.FirstFrameSeconds, 4),
            ["startUpSeconds"] = s.StartUp.ToDictionary(
                m => m.stage,
                m => Math.Round(m.seconds, 4)
            ),
            ["workMedianMs"] = Math.Round(Percentile(work, 50), 4),
            ["workP99Ms"] = Math.Round(Percentile(work, 99), 4),
            ["workMaxMs"] = Math.Round(work.Count > 0 ? work.Max() : 0, 4),
            ["updateMedianMs"] = Math.Round(Percentile(Steady(s.UpdateMs), 50), 4),
            ["updateP99Ms"] = Math.Round(Percentile(Steady(s.UpdateMs), 99), 4),
            ["drawListMedianMs"] = Math.Round(Percentile(Steady(s.DrawMs), 50), 4),
            ["drawListP99Ms"] = Math.Round(Percentile(Steady(s.DrawMs), 99), 4),
            ["issueMedianMs"] = Math.Round(Percentile(Steady(s.IssueMs), 50), 4),
            ["issueP99Ms"] = Math.Round(Percentile(Steady(s.IssueMs), 99), 4),
            // Pixels asked to be filled a drawn frame (clipped boxes of what was drawn).
            ["filledPixelsMedian"] = Percentile(filled, 50),
            ["filledPixelsP99"] = Percentile(filled, 99),
            ["filledPixelsTotal"] = s.FilledPixels.Sum(),
            ["presentMedianMs"] = Math.Round(Percentile(Steady(s.PresentMs), 50), 4),
            ["frameMedianMs"] = Math.Round(Percentile(Steady(s.FrameMs), 50), 4),
            ["frameP99Ms"] = Math.Round(Percentile(Steady(s.FrameMs), 99), 4),
            ["allocBytesMedian"] = Percentile(alloc, 50),
            ["allocBytesP99"] = Percentile(alloc, 99),
            ["allocFramesNonZero"] = alloc.Count(a => a > 0),
            ["sceneCollectMs"] = s.SceneCollectMs.Select(m => Math.Round(m, 2)).ToArray(),
            ["gen0"] = GC.CollectionCount(0),
            ["gen1"] = GC.CollectionCount(1),
            ["gen2"] = GC.CollectionCount(2),
            ["gcHeapBytesAtExit"] = heap.HeapSizeBytes,
            ["gcCommittedBytesAtExit"] = heap.TotalCommittedBytes,
            ["gcTotalMemoryAtExit"] = GC.GetTotalMemory(false),
            ["levels"] = levels?.Levels ?? new List<Dictionary<string, object>>(),
        };
        File.WriteAllText(path, JsonTree.Write(summary) + "\n");
    }
}
