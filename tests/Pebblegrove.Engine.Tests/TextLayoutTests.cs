namespace Pebblegrove.Engine.Tests;

public class TextLayoutTests
{
    // A font like the game's rounded one: a narrow 1, a 4 with room on its right, letters of 30.
    private static GlyphMetrics Glyph(int cp) =>
        cp switch
        {
            '0' => new(40, 5, 30),
            '1' => new(40, 14, 12),
            '4' => new(44, 3, 30),
            '3' => new(40, 5, 29),
            ' ' => new(15, 0, 0),
            _ => new(30, 2, 26),
        };

    /// <summary>The left and right ends of each glyph's ink as laid out.</summary>
    private static (float from, float to)[] Inks(string text)
    {
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var x = new float[cps.Length];
        TextLayout.Lay(cps, Glyph, x);
        return cps.Select(
                (cp, k) => (x[k] + Glyph(cp).inkLeft, x[k] + Glyph(cp).inkLeft + Glyph(cp).inkWidth)
            )
            .ToArray();
    }

    [Theory]
    [InlineData("4410")]
    [InlineData("31")]
    [InlineData("1111")]
    [InlineData("Level 13")]
    public void The_ink_of_neighbouring_digits_stands_one_gap_apart(string text)
    {
        var ink = Inks(text);
        for (var k = 1; k < text.Length; k++)
        {
            if (char.IsDigit(text[k - 1]) && char.IsDigit(text[k]))
                // The gap the font leaves round its 0: 40 - 30.
                Assert.Equal(10, ink[k].from - ink[k - 1].to, 4);
        }
    }

    [Fact]
    public void Letters_keep_their_own_advance_and_the_width_counts_every_glyph()
    {
        var cps = "Lv 10".EnumerateRunes().Select(r => r.Value).ToArray();
        var x = new float[cps.Length];
        var width = TextLayout.Lay(cps, Glyph, x);
        Assert.Equal(new[] { 0f, 30, 60, 75 + 5 - 14, 75 + 12 + 10 }, x);
        Assert.Equal(75 + 12 + 10 + 30 + 10, width);
    }
}
