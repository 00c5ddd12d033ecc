/*
 * Tests the winning lines shipped with the levels: a recorded tap list and seed per level, tied by
 * hash to the level text it was found on. Each test installs the game's resources and, where
 * needed, adds a resolver that overrides one of them. A resolver added later is asked first, and
 * its null lets the earlier ones answer.
 */
namespace Pebblegrove.Game.Tests.State;

public class WinningLinesTests
{
    private static TextResources Shipped()
    {
        var r = new TextResources();
        GameResources.Install(r);
        return r;
    }

    [Fact]
    public void Every_shipped_level_carries_its_line()
    {
        var shipped = Shipped();
        // A level text edited without a new winning line no longer matches its hash, so For
        // returns null and this loop fails.
        for (var level = 1; level <= PrefKeys.LevelCount; level++)
        {
            var line = WinningLines.For(shipped, level);
            Assert.NotNull(line);
            Assert.Equal(level, line.Level);
            Assert.NotEmpty(line.Taps);
            Assert.All(line.Taps, t => Assert.InRange(t.col, 0, 8));
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"levels\": [{\"level\": 4, \"taps\": [[1, 2]]}]}")]
    [InlineData("{\"levels\": [{\"level\": 4, \"hash\": \"HASH\", \"seed\": 1, \"taps\": [[1]]}]}")]
    [InlineData("{\"lines\": []}")]
    public void Unreadable_lines_offer_none_and_say_so_once(string stored)
    {
        var resources = Shipped();
        var hash = WinningLines.HashOf(resources.Load("4")!);
        // HASH is replaced by the level's real hash so that the case with the one-number tap gets
        // past the hash comparison and fails on the tap itself.
        resources.Add(n => n == WinningLines.ResourceName ? stored.Replace("HASH", hash) : null);
        var log = new Log { Sink = null };

        Assert.Null(WinningLines.For(resources, 4, log));
        Assert.Single(log.Lines);
        Assert.Contains("winning lines cannot be read", log.Lines[0]);
    }

    [Fact]
    public void A_line_is_handed_out_only_for_the_file_it_was_found_on()
    {
        var resources = Shipped();
        var text = resources.Load("4")!;
        var hash = WinningLines.HashOf(text);
        resources.Add(n =>
            n == WinningLines.ResourceName
                ? $"{{\"levels\": [{{\"level\": 4, \"hash\": \"{hash}\", \"seed\": 9, \"taps\": [[3, 1], [0, 8]]}}]}}"
                : null
        );
        var line = WinningLines.For(resources, 4)!;
        // Taps are stored as row then column, in playing order, and the seed is handed out with
        // them.
        Assert.Equal([new Index(3, 1), new Index(0, 8)], line.Taps);
        Assert.Equal(9, line.Seed);
        // Line endings do not count; any other change does.
        resources.Add(n => n == "4" ? text.ReplaceLineEndings("\r\n") : null);
        Assert.NotNull(WinningLines.For(resources, 4));
        resources.Add(n => n == "4" ? text + " " : null);
        // One added trailing space changes the hash, so the line is withheld.
        Assert.Null(WinningLines.For(resources, 4));
        // The replaced list has an entry for level 4 only, so level 5 gets none.
        Assert.Null(WinningLines.For(resources, 5));
    }
}
