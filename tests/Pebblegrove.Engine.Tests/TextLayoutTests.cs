namespace Pebblegrove.Engine.Tests;

public class TextLayoutTests
{
    // A font whose 1 is narrow, as in the game's rounded typeface.
    private static float Advance(int cp) =>
        cp switch
        {
            '1' => 20,
            >= '0' and <= '9' => 40,
            ' ' => 15,
            _ => 30,
        };

    [Theory]
    [InlineData("4410", new[] { 0f, 40, 90, 120 }, 160)]
    [InlineData("1111", new[] { 10f, 50, 90, 130 }, 160)]
    [InlineData("Level 1", new[] { 0f, 30, 60, 90, 120, 150, 175 }, 205)]
    public void DigitsTakeEvenRoomAndStandCentredInIt(string text, float[] starts, float width)
    {
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var x = new float[cps.Length];
        var digit = TextLayout.DigitAdvance(Advance);
        Assert.Equal(40, digit);
        Assert.Equal(width, TextLayout.Lay(cps, Advance, digit, x));
        Assert.Equal(starts, x);
    }
}
