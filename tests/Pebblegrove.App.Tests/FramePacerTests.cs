using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

public class FramePacerTests
{
    private static readonly FramePacer Pacer = new(60);
    private const double Frame = 1.0 / 60;
    private const double Work = 0.004;

    /// <summary>
    /// The defaults describe a window in front, at rest, with nothing due; each test names only
    /// what differs.
    /// </summary>
    private static Pause After(
        bool awake = false,
        bool drew = false,
        bool focused = true,
        bool visible = true,
        double due = double.PositiveInfinity,
        double work = Work
    ) => Pacer.Next(new FrameState(awake, drew, focused, visible, due, work));

    [Fact]
    public void MovingFramesInFrontComeAtTheFrameRateWhateverInputComes()
    {
        foreach (
            var pause in new[] { After(awake: true), After(drew: true), After(awake: true, due: 0) }
        )
        {
            // 16.67 ms less 4 ms of work leaves 12.67 ms. With both limits equal, input has no
            // room to cut the wait short.
            Assert.Equal(Frame - Work, pause.AtLeast, 9);
            Assert.Equal(pause.AtLeast, pause.AtMost, 9);
        }
        // A frame that overran waits for nothing.
        Assert.Equal(new Pause(0, 0), After(awake: true, work: 0.03));
    }

    [Fact]
    public void ARestWaitsForInputOrTheNextDueTimeAndNothingElse()
    {
        var rest = After();
        Assert.Equal(Frame - Work, rest.AtLeast, 9);
        Assert.Equal(double.PositiveInfinity, rest.AtMost);

        Assert.Equal(0.1 - Work, After(due: 0.1).AtMost, 9);
        Assert.Equal(600 - Work, After(due: 600).AtMost, 9);
        // Something due at once still leaves a frame between two frames.
        Assert.Equal(Frame - Work, After(due: 0).AtMost, 9);
        // Minimised or behind others, at rest: the same wait.
        Assert.Equal(rest, After(focused: false));
        Assert.Equal(rest, After(visible: false));
    }

    [Fact]
    public void AWindowOutOfSightThatStillMovesStepsAFewTimesASecond()
    {
        foreach (
            var pause in new[]
            {
                After(awake: true, focused: false),
                After(awake: true, visible: false),
            }
        )
        {
            Assert.Equal(Frame - Work, pause.AtLeast, 9);
            Assert.Equal(FramePacer.HiddenFrameSeconds - Work, pause.AtMost, 9);
        }
    }

    [Theory]
    [InlineData(0.016, StepAfter.PacedFrame, 0.016)]
    [InlineData(0.4, StepAfter.PacedFrame, 0.1)]
    [InlineData(0.24, StepAfter.HiddenFrame, 0.24)]
    [InlineData(3.0, StepAfter.HiddenFrame, 0.5)]
    [InlineData(-1.0, StepAfter.HiddenFrame, 0.0)]
    // Nothing moved while the screen rested: the clock catches up on all of it, so a timer due
    // at its end is due in the frame that follows.
    [InlineData(75.0, StepAfter.Rest, 75.0)]
    [InlineData(86400.0, StepAfter.Rest, 3600.0)]
    public void AStepAfterAStallIsCutShortButOneAfterARestIsWhole(
        double elapsed,
        StepAfter after,
        float step
    ) => Assert.Equal(step, FramePacer.Step(elapsed, after), 5);
}
