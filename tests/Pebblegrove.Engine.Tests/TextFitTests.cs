namespace Pebblegrove.Engine.Tests;

/// <summary>How a text sits in its box: broken at spaces or between CJK characters, else drawn smaller.</summary>
public class TextFitTests
{
    // Every glyph half a font size wide: a line of n glyphs at size 10 is 5n + 0.2(n - 1) wide.
    private static float Half(string line) => line.EnumerateRunes().Count() * 0.5f;

    [Theory]
    // text, box width, box height, lines, scale
    [InlineData("Play", 100, 20, new[] { "Play" }, 1f)] // fits as it is
    [InlineData("Give up now", 40, 45, new[] { "Give up", "now" }, 1f)] // a tall box: broken at a space
    [InlineData("Give up now", 40, 12, new[] { "Give up now" }, 0.7f)] // a one-line box: smaller
    [InlineData("Give up now", 40, 20, new[] { "Give up", "now" }, 0.95f)] // two lines, a little smaller
    [InlineData("残り5手です", 25, 45, new[] { "残り5手", "です" }, 1f)] // Japanese breaks between characters
    [InlineData("手数！！", 12, 45, new[] { "手", "数！！" }, 0.75f)] // never before a closing mark
    [InlineData("a\nb", 0, 0, new[] { "a", "b" }, 1f)] // no box: as it stands
    public void A_text_breaks_where_it_may_and_shrinks_when_it_must(
        string text,
        float width,
        float height,
        string[] lines,
        float scale
    )
    {
        var fit = TextFit.Fit(text, 10, width, height, Half);

        Assert.True(fit.Fits);
        Assert.Equal(lines, fit.Lines);
        Assert.Equal(scale, fit.Scale, 2);
        foreach (var line in fit.Lines)
            Assert.InRange(
                TextFit.Width(line, 10 * fit.Scale, Half),
                0,
                width == 0 ? 1e9 : width + 0.5
            );
    }

    [Fact]
    public void A_word_too_long_at_half_its_size_is_reported_as_overflowing()
    {
        var fit = TextFit.Fit("Unterwasserbecken", 10, 30, 100, Half);

        Assert.False(fit.Fits);
        Assert.Equal(TextFit.SmallestScale, fit.Scale, 2);
    }
}
