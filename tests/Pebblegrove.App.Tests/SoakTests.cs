using Pebblegrove.App;
using Xunit;

namespace Pebblegrove.App.Tests;

public class SoakTests
{
    [Theory]
    [InlineData(3, 4)]
    // Random levels only: the first is started from the home screen, which opens level 1.
    [InlineData(0, 3)]
    public void A_few_levels_through_the_whole_flow_leave_no_errors_and_no_leftovers(
        int levels,
        int random
    )
    {
        var r = SoakCommand.Soak(levels, random, seed: 5);

        Assert.Empty(r.Errors);
        Assert.Equal(levels + random, r.Levels);
        // The levels played in order go by their stored solutions (with the colours those were
        // found with, whatever the run's seed), so every one of them is won through the real flow.
        Assert.True(r.Wins >= levels, $"{r.Wins} won");
        Assert.True(r.SceneChanges >= 2 * r.Levels);
        Assert.Equal(r.FirstPersistent, r.MaxPersistent);
    }

    [Theory]
    [InlineData("An error occurred: 'index out of range'", true)]
    [InlineData("System.NullReferenceException: boom", true)]
    [InlineData("pebblegrove: the ad failed to load", true)]
    [InlineData("Loading.", false)]
    public void Error_lines_are_told_from_ordinary_ones(string line, bool error) =>
        Assert.Equal(error, SoakCommand.IsErrorLine(line));
}
