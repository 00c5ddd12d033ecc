using Pebblegrove.Tools.Levels;

namespace Pebblegrove.Tools.Tests;

/// <summary>Simulations on different threads, each with its own engine, never see each other.</summary>
public class SideBySideTests
{
    private static readonly IReadOnlyDictionary<int, Solutions.Entry> Stored = Load();

    private static Dictionary<int, Solutions.Entry> Load()
    {
        var r = new TextResources();
        GameResources.Install(r);
        return Solutions.Parse(r.Load(Solutions.ResourceName)!).ToDictionary(e => e.Level);
    }

    /// <summary>
    /// The level's stored line as a script, with the services running (ads, reminders), then the
    /// win popup's "Next": everything a run keeps for itself comes into play.
    /// </summary>
    private static string Script(int level) =>
        "ads ok; wait; "
        + string.Join("; ", Stored[level].Taps.Select(t => $"tap {t.Row} {t.Col}; wait"))
        + "; wait 6; button Btn_Next; wait 2";

    /// <summary>The whole JSON report of one level played from its stored line.</summary>
    private static string Play(int level)
    {
        var sim = new LevelSimulator(new SimOptions { Level = level, Seed = Stored[level].Seed });
        var error = SimScript.Run(sim, SimScript.Parse(Script(level)));
        Assert.True(error == null, $"level {level}: {error}");
        Assert.True(sim.Units.GAME_WIN, $"level {level} was not won");
        return SimReport.Json(sim);
    }

    [Theory]
    [InlineData(new[] { 3, 11 })]
    [InlineData(new[] { 7, 20, 33, 46 })]
    public void Levels_played_at_once_on_their_own_threads_report_what_each_reports_alone(
        int[] levels
    )
    {
        var alone = levels.Select(Play).ToArray();

        var together = new string?[levels.Length];
        var failed = new Exception?[levels.Length];
        using var start = new Barrier(levels.Length);
        var threads = levels
            .Select(
                (level, i) =>
                    new Thread(() =>
                    {
                        start.SignalAndWait();
                        try
                        {
                            together[i] = Play(level);
                        }
                        catch (Exception e)
                        {
                            failed[i] = e;
                        }
                    })
            )
            .ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();

        for (var i = 0; i < levels.Length; i++)
        {
            Assert.Null(failed[i]);
            Assert.Equal(alone[i], together[i]);
        }
        // The reports differ from level to level, so equal reports are not all one report.
        Assert.Equal(levels.Length, alone.Distinct().Count());
    }
}
