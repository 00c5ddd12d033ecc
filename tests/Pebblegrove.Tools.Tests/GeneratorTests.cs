using Pebblegrove.Tools.Generating;

namespace Pebblegrove.Tools.Tests;

public class GeneratorTests
{
    // Ten games each: the moves every won game took, -1 for a lost one.
    private static readonly int[] CarefulWins = [20, 22, 24, 26, 28, 30, 32, 34, -1, -1];

    [Theory]
    // 24 moves win three games of ten.
    [InlineData(16, 0.3, -1, 24)]
    // The solver's line already wins more than the aim asks: the budget stays at it.
    [InlineData(26, 0.3, -1, 26)]
    // Every game that can be won: the budget grows to the slowest win, no further.
    [InlineData(16, 1.0, -1, 34)]
    // Random tapping that wins from 29 moves keeps the budget under it.
    [InlineData(16, 1.0, 29, 28)]
    // ...but never under the solver's line.
    [InlineData(26, 1.0, 20, 26)]
    // A line shorter than the game's floor of ten moves counts from ten.
    [InlineData(2, 0.1, -1, 20)]
    public void The_budget_brings_the_careful_player_nearest_its_aim(
        int least,
        double aim,
        int randomWinsIn,
        int expected
    )
    {
        var randomWins = Enumerable.Repeat(randomWinsIn, 10).ToArray();
        Assert.Equal(expected, Generator.Budget(least, aim, CarefulWins, randomWins, 0.05));
    }

    [Fact]
    public void The_same_seed_writes_the_same_files()
    {
        var a = Directory.CreateTempSubdirectory("pebble-gen-a").FullName;
        var b = Directory.CreateTempSubdirectory("pebble-gen-b").FullName;
        try
        {
            // Few games: the playouts are the same code at any count, and this keeps the run short.
            Generator.Write(a, Generator.Generate(5, games: 20, only: [3, 17]));
            Generator.Write(b, Generator.Generate(5, games: 20, only: [3, 17]));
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
