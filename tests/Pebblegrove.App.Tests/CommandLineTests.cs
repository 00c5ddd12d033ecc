using Pebblegrove.App;

namespace Pebblegrove.App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--level 65", "--level")]
    [InlineData("--level x", "--level")]
    [InlineData("--ads sometimes", "--ads")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--data-dir", "--data-dir")]
    public void BadOptionsAreRefusedWithAMessage(string line, string mentions)
    {
        var o = GameCommand.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(mentions, error);
    }

    [Fact]
    public void GoodOptionsAreRead()
    {
        var o = GameCommand.Parse(
            "--headless --frames 120 --level 7 --ads fail --seed -3 --size 720x1280 --dev".Split(
                ' '
            ),
            out var error
        );
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless && o.Dev);
        Assert.Equal(
            (120, 7, "fail", -3, 720, 1280),
            (o.Frames, o.Level, o.Ads, o.Seed, o.Width, o.Height)
        );
    }

    [Fact]
    public void AnUnknownOptionExitsNonZero()
    {
        var err = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            Assert.Equal(2, Program.Main(new[] { "--nonsense" }));
        }
        finally
        {
            Console.SetError(err);
        }
    }
}
