/*
 * Wraps System.Random, so one seed and the same order of calls repeat the same draws.
 */
namespace Pebblegrove.Engine;

/// <summary>Seedable random draws; integer ranges exclude their upper bound.</summary>
public sealed class GameRandom
{
    private System.Random rng;

    public GameRandom(int seed) => rng = new System.Random(seed);

    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>
    /// An empty or reversed range returns minInclusive without using up a draw: Range(3, 3) is 3.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public float Value => (float)rng.NextDouble();
}
