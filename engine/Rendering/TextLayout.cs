namespace Pebblegrove.Engine;

/// <summary>
/// Where each glyph of a line starts, in the font's own units, with even digits: every digit takes
/// the room of the widest one and stands centred in it, so a number keeps one rhythm ("4410" does
/// not read as "4 410" where a narrow 1 leaves a gap) and a counter does not wobble as it changes.
/// Other characters keep their own advance.
/// </summary>
public static class TextLayout
{
    public static bool IsDigit(int codepoint) => codepoint is >= '0' and <= '9';

    /// <summary>The room of one digit: the widest digit's advance.</summary>
    public static float DigitAdvance(Func<int, float> advance)
    {
        var widest = 0f;
        for (var d = '0'; d <= '9'; d++)
            widest = MathF.Max(widest, advance(d));
        return widest;
    }

    /// <summary>Fills <paramref name="x"/> with each glyph's start and returns the line's width (no spacing between glyphs).</summary>
    public static float Lay(
        ReadOnlySpan<int> codepoints,
        Func<int, float> advance,
        float digitAdvance,
        Span<float> x
    )
    {
        var at = 0f;
        for (var k = 0; k < codepoints.Length; k++)
        {
            var own = advance(codepoints[k]);
            if (IsDigit(codepoints[k]))
            {
                x[k] = at + (digitAdvance - own) / 2;
                at += digitAdvance;
            }
            else
            {
                x[k] = at;
                at += own;
            }
        }
        return at;
    }
}
