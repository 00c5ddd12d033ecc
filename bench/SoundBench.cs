using BenchmarkDotNet.Attributes;

namespace Pebblegrove.Bench;

/// <summary>
/// What the game synthesizes at start-up. The effects block the first scene; the two tunes are
/// mixed side by side on workers meanwhile (each encoded a stretch at a time on further workers),
/// so "whole set" is the wait until every clip exists and the short sounds are kept compressed.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    [Benchmark(Description = "effects, stars and popups (made at once)")]
    public int Effects() =>
        SoundBank.BuildEffects().Length
        + SoundBank.BuildPopups().Length
        + Cues.Star(0).samples.Length;

    [Benchmark(Description = "whole set as at start-up (tunes in parallel)")]
    public int WholeSet() => SoundBank.Build().All.Sum(c => c.sampleCount);

    [Benchmark(Description = "menu tune alone (71 s)")]
    public int MenuTune() => Tunes.Menu().sampleCount;

    [Benchmark(Description = "play tune alone (98 s)")]
    public int PlayTune() => Tunes.Play().sampleCount;
}
