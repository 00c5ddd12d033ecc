namespace Pebblegrove.Engine;

/// <summary>One glyph's measures in the font's own units: its advance, and where its ink starts and how wide it is.</summary>
public readonly record struct GlyphMetrics(float advance, float inkLeft, float inkWidth);

/// <summary>
/// Where each glyph of a line is drawn from, in the font's own units, with digits evenly spaced:
/// the ink of each digit stands the same gap from the next, the gap the font leaves round its 0,
/// so a number keeps one rhythm. A typeface's own spacing leaves its digits uneven ("4410" reads
/// as "4 410"), and cells as wide as the widest digit leave a narrow 1 standing apart ("31" reads
/// as "3 1"). Other characters keep their own advance.
/// </summary>
public static class TextLayout
{
    public static bool IsDigit(int codepoint) => codepoint is >= '0' and <= '9';

    /// <summary>
    /// Fills <paramref name="x"/> with the pen position each glyph is drawn from (the glyph's own
    /// ink offset is added when it is drawn) and returns the line's width, spacing between glyphs left out.
    /// </summary>
    public static float Lay(
        ReadOnlySpan<int> codepoints,
        Func<int, GlyphMetrics> glyph,
        Span<float> x
    )
    {
        var zero = glyph('0');
        var gap = zero.advance - zero.inkWidth;
        var pen = 0f;
        for (var k = 0; k < codepoints.Length; k++)
        {
            var g = glyph(codepoints[k]);
            if (IsDigit(codepoints[k]))
            {
                // The ink starts where the 0's would, and the pen moves on by the ink and one gap.
                x[k] = pen + zero.inkLeft - g.inkLeft;
                pen += g.inkWidth + gap;
            }
            else
            {
                x[k] = pen;
                pen += g.advance;
            }
        }
        return pen;
    }
}
