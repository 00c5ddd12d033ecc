using Pebblegrove.Tools.Generating;
using Pebblegrove.Tools.Levels;

namespace Pebblegrove.Tools.Tests;

public class GeneratorTests
{
    // Ten games each: the moves every won game took, -1 for a lost one.
    private static readonly int[] GreedyWins = [20, 22, 24, 26, 28, 30, 32, 34, -1, -1];

    [Theory]
    // 24 moves win three games of ten.
    [InlineData(16, 0.3, 0.03, -1, 24)]
    // The least budget already wins more than the aim asks: it stays at the least.
    [InlineData(26, 0.3, 0.03, -1, 26)]
    // Random tapping that wins from 23 moves keeps the budget under it.
    [InlineData(16, 0.3, 0.03, 23, 22)]
    // Every game that can be won: the budget grows to the slowest win...
    [InlineData(16, 1.0, 1.0, -1, 34)]
    // A least budget under the game's floor of ten moves counts from ten.
    [InlineData(2, 0.1, 1.0, -1, 20)]
    public void The_budget_brings_the_greedy_player_nearest_its_aim(
        int least,
        double aim,
        double cap,
        int randomWinsIn,
        int expected
    )
    {
        var randomWins = Enumerable.Repeat(randomWinsIn, 10).ToArray();
        Assert.Equal(expected, Generator.Budget(least, aim, cap, GreedyWins, randomWins));
    }

    [Fact]
    public void No_budget_fits_when_random_tapping_wins_within_the_least_one()
    {
        var randomWins = Enumerable.Repeat(10, 10).ToArray();
        Assert.Null(Generator.Budget(16, 0.3, 0.03, GreedyWins, randomWins));
    }

    [Fact]
    public void The_aim_falls_across_the_levels_with_rests()
    {
        var aims = Enumerable.Range(1, Curve.Levels).Select(Generator.GreedyAim).ToList();
        Assert.Equal(1.0, aims[0]);
        Assert.InRange(aims[^1], 0.05, 0.15);
        // Never more than a rest's step up from one level to the next, and lower every ten levels.
        for (var i = 1; i < aims.Count; i++)
            Assert.True(aims[i] <= aims[i - 1] + 0.08 + 1e-9, $"level {i + 1}");
        for (var i = 10; i < aims.Count; i++)
            Assert.True(aims[i] < aims[i - 10], $"level {i + 1}");
    }

    [Fact]
    public void The_same_seed_writes_the_same_files()
    {
        var a = Directory.CreateTempSubdirectory("pebble-gen-a").FullName;
        var b = Directory.CreateTempSubdirectory("pebble-gen-b").FullName;
        try
        {
            // Few games: the playouts are the same code at any count, and this keeps the run short.
            Generator.Write(a, Generator.Generate(5, games: 20, only: [3, 12]));
            Generator.Write(b, Generator.Generate(5, games: 20, only: [3, 12]));
            var files = Directory.GetFiles(a).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(files, Directory.GetFiles(b).Select(Path.GetFileName).Order().ToList());
            Assert.Contains("3.json", files);
            foreach (var f in files)
                Assert.Equal(
                    File.ReadAllBytes(Path.Combine(a, f!)),
                    File.ReadAllBytes(Path.Combine(b, f!))
                );
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }
}
