/*
 * Turns the figures of one benchmark run into a short report that holds each target against what
 * was measured. Write reads the JSON files from the output folder and hands their roots to
 * Describe, which does the judging and can be called on parsed JSON alone. The stats file and both
 * memory files must be there before Write is called, as a missing one throws. A missed target is
 * reported in the text and throws nothing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>
/// The frame-time play-through's figures set against the targets, all from the one run: the
/// game's stats file and the memory sampled from the game and from the bare window beside it.
/// </summary>
public static class BenchTargets
{
    /// <summary>
    /// Describe treats the edges differently: work p99 and private dirty must be strictly under
    /// their limit, so exactly 2 ms misses, while the first frame, frame p99 and memory over the
    /// floor still pass at the limit.
    /// </summary>
    public const double WorkP99Ms = 2;
    public const double FirstFrameSeconds = 0.27;
    public const double OverFloorMb = 25;
    public const double PrivateDirtyMb = 64;
    public const double FrameP99Ms = 17.5;

    /// <summary>The play-through may cost at most this many times the bare window's share.</summary>
    public const double PlayOverBare = 2;

    /// <summary>Writes bench-targets.txt in <paramref name="outDir"/> and prints it.</summary>
    public static void Write(string outDir, string statsPath)
    {
        using var stats = JsonDocument.Parse(File.ReadAllText(statsPath));
        using var game = JsonDocument.Parse(
            File.ReadAllText(Path.Combine(outDir, "bench-memory.json"))
        );
        using var bare = JsonDocument.Parse(
            File.ReadAllText(Path.Combine(outDir, "bare-memory.json"))
        );
        // The processor figures are optional: without bench-cpu.json a null goes to Describe,
        // which leaves their line out instead of marking a miss.
        var cpuPath = Path.Combine(outDir, "bench-cpu.json");
        using var cpu = File.Exists(cpuPath) ? JsonDocument.Parse(File.ReadAllText(cpuPath)) : null;
        var text = Describe(
            stats.RootElement,
            game.RootElement,
            bare.RootElement,
            cpu?.RootElement
        );
        File.WriteAllText(Path.Combine(outDir, "bench-targets.txt"), text);
        Console.Write(text);
    }

    public static string Describe(
        JsonElement stats,
        JsonElement game,
        JsonElement bare,
        JsonElement? cpu = null
    )
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("e2e: the benchmark against its targets (this run)\n");
        void Line(string what, bool met) =>
            sb.Append(ic, $"  {what}: {(met ? "met" : "MISSED")}\n");

        var p99 = stats.GetProperty("workP99Ms").GetDouble();
        Line(
            string.Create(ic, $"game work p99 {p99:0.00} ms (under {WorkP99Ms} ms)"),
            p99 < WorkP99Ms
        );

        // A stats file without frameP99Ms gives no line, whereas workP99Ms above is required and
        // throws when absent.
        if (stats.TryGetProperty("frameP99Ms", out var frameP99))
            Line(
                string.Create(
                    ic,
                    $"frame time p99 {frameP99.GetDouble():0.00} ms (within {FrameP99Ms} ms)"
                ),
                frameP99.GetDouble() <= FrameP99Ms
            );

        // The limit moves with the bare window: a bare share of 0.10 lets the play-through use up
        // to 0.20.
        if (cpu is { } c)
        {
            var play = c.GetProperty("playThroughShare").GetDouble();
            var bareShare = c.GetProperty("bareWindowShare").GetDouble();
            Line(
                string.Create(
                    ic,
                    $"play-through {play * 100:0.0} % of a core, bare window at 60 frames a second {bareShare * 100:0.0} % (at most {PlayOverBare} times)"
                ),
                play <= PlayOverBare * bareShare
            );
        }

        var levels = stats.GetProperty("levels").EnumerateArray().ToList();
        var older = levels.Sum(l =>
            l.GetProperty("gen1").GetInt32() + l.GetProperty("gen2").GetInt32()
        );
        // An empty list of levels also sums to 0 collections, so the count is tested too: a run
        // that played nothing misses.
        Line(
            string.Create(
                ic,
                $"gen1 and gen2 collections during {levels.Count} level(s): {older} (none)"
            ),
            levels.Count > 0 && older == 0
        );

        // With peaks of 112640 KB and 87040 KB this gives 110.0 and 85.0 MB, a difference of +25.0
        // MB, which is still met.
        var rss = game.GetProperty("peakRssKb").GetDouble() / 1024;
        var floor = bare.GetProperty("peakRssKb").GetDouble() / 1024;
        Line(
            string.Create(
                ic,
                $"peak resident {rss:0.0} MB, bare window {floor:0.0} MB: {rss - floor:+0.0;-0.0} MB (within {OverFloorMb} MB)"
            ),
            rss - floor <= OverFloorMb
        );

        var dirty = game.GetProperty("peakPrivateDirtyKb").GetDouble() / 1024;
        Line(
            string.Create(ic, $"peak private dirty {dirty:0.0} MB (under {PrivateDirtyMb} MB)"),
            dirty < PrivateDirtyMb
        );

        var first = stats.GetProperty("firstFrameSeconds").GetDouble();
        Line(
            string.Create(ic, $"first frame {first:0.000} s (at most {FirstFrameSeconds} s)"),
            first <= FirstFrameSeconds
        );

        // Both properties are optional, and the time is shown without a verdict.
        if (
            stats.TryGetProperty("startUpSeconds", out var marks)
            && marks.TryGetProperty("home", out var home)
        )
            sb.Append(ic, $"  home screen taking taps at {home.GetDouble():0.00} s (measured)\n");
        return sb.ToString();
    }
}
