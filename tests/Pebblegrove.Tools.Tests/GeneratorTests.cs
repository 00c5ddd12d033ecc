using Pebblegrove.Tools.Generating;
using Pebblegrove.Tools.Levels;

namespace Pebblegrove.Tools.Tests;

public class GeneratorTests
{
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

    /// <summary>
    /// The shipped levels are what the generator makes from the plan: a few of them made again with
    /// the shipped seed and game count come out byte for byte as the game carries them, with their
    /// goals and stored lines. (All 64: pebblegrove generate --seed 1 --out FOLDER, then compare.)
    /// </summary>
    [Fact]
    public void Generating_again_writes_the_shipped_levels_byte_for_byte()
    {
        var dir = Directory.CreateTempSubdirectory("pebble-gen-shipped").FullName;
        try
        {
            var names = Enumerable
                .Range(1, Plan.Levels)
                .Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Append(GoalTable.ResourceName)
                .Append(Solutions.ResourceName)
                .ToList();
            foreach (var name in names)
                File.WriteAllText(Path.Combine(dir, name + ".json"), ShippedLevelsTests.Load(name));
            // A plain teaching level, a rest and a hand-drawn board.
            Generator.WritePart(dir, Generator.Generate(Generator.ColourSeed, only: [2, 7, 33]));
            foreach (var name in names)
                Assert.True(
                    ShippedLevelsTests.Load(name)
                        == File.ReadAllText(Path.Combine(dir, name + ".json")),
                    $"{name}.json made again differs from the shipped one"
                );
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
