using System.Text.Json;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Sim;

/// <summary>
/// What "show me how" adds to a simulation: a report section (the level's losses in this run, and
/// the line being shown: how far, whether a group is lit, how it ended) and the step "watch".
/// </summary>
public static class ShowMeHowSim
{
    /// <summary>The longest a plain "watch" waits for the line to end.</summary>
    public const double WatchLimit = 300;

    internal static readonly SimScript.Step[] Steps =
    [
        new(
            "watch",
            Watch,
            "watch [S]      let the winning line being shown play to its end card (at most 300 s), or S seconds",
            args => SimScript.WaitsAtMost(args, WatchLimit)
        ),
    ];

    public static void WriteSection(Utf8JsonWriter w, LevelSimulator sim)
    {
        var run = sim.Run;
        w.WriteStartObject();
        w.WriteNumber("losses", run.Choice.LevelLosses.GetValueOrDefault(run.Choice.LEVEL));
        var offered = PopupSim.Popups(sim) is { showMeHowButton: { } b } && b.ActiveSelf;
        w.WriteBoolean("offered", offered);
        if (Shown(sim) is { } show)
        {
            w.WriteBoolean("showing", true);
            w.WriteNumber("taps", show.line?.Taps.Count ?? 0);
            w.WriteNumber("tapsShown", show.tapsShown);
            w.WriteBoolean("pointing", show.pointing);
            w.WriteBoolean("handOn", show.handOn);
            w.WriteBoolean("finished", show.finished);
            w.WriteBoolean("won", show.won);
            w.WriteBoolean("stopped", show.stopped);
        }
        else
        {
            w.WriteBoolean("showing", false);
        }
        w.WriteEndObject();
    }

    /// <summary>What shows the winning line in the play scene on the screen, while one is shown.</summary>
    public static ShowMeHow? Shown(LevelSimulator sim) =>
        sim.Run.Play?.ShowMeHow is { IsAlive: true } show ? show : null;

    /// <summary>Runs until the line being shown has ended and its card is up, at most <paramref name="limit"/> seconds.</summary>
    public static bool WaitForEnd(LevelSimulator sim, double limit = WatchLimit)
    {
        var end = sim.Time + limit;
        while (Shown(sim) is { finished: false })
        {
            if (sim.Time >= end)
                return false;
            sim.Step();
        }
        return true;
    }

    private static string? Watch(LevelSimulator sim, string[] args)
    {
        if (Shown(sim) == null)
            return "no winning line is being shown";
        if (args.Length == 0)
            return WaitForEnd(sim) ? null : "the line did not end within 300 s";
        if (SimScript.Seconds(args, out var s))
        {
            WaitForEnd(sim, s);
            return null;
        }
        return SimScript.SecondsExpected;
    }
}
