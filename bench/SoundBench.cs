using BenchmarkDotNet.Attributes;
using Pebblegrove.Game;

namespace Pebblegrove.Bench;

/// <summary>
/// What the game synthesizes at start-up. The effects block the first scene; the two tunes are
/// made on worker threads meanwhile, so "whole set" is the wait until every clip exists.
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
    public int WholeSet() => SoundBank.Build().All.Sum(c => c.samples.Length);

    [Benchmark(Description = "menu tune alone")]
    public int MenuTune() => Tunes.Menu().samples.Length;

    [Benchmark(Description = "play tune alone")]
    public int PlayTune() => Tunes.Play().samples.Length;
}
