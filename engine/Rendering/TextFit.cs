using System.Text;

namespace Pebblegrove.Engine;

/// <summary>
/// How a text sits in its box: broken into lines where it is wider than the box (at spaces, and
/// between the characters of Chinese and Japanese, which use none), and drawn smaller, a step at a
/// time, while it is still too wide or its lines too tall. A box with no width takes the text as it
/// stands. The same measure serves the renderer and the test that lays out every translation.
/// </summary>
public static class TextFit
{
    /// <summary>The height of a line, in font sizes.</summary>
    public const float LineHeight = 1.05f;

    /// <summary>The gap between two glyphs, in font sizes.</summary>
    public const float Spacing = 0.02f;

    /// <summary>The smallest a text is drawn, as a share of its own size; what still overflows there overflows.</summary>
    public const float SmallestScale = 0.5f;

    private const float Step = 0.05f;

    /// <summary>A text laid out in its box: its lines, the share of its size it is drawn at, and whether it fits.</summary>
    public readonly record struct Fitted(string[] Lines, float Scale, bool Fits);

    /// <summary>
    /// Lays <paramref name="text"/> out at <paramref name="size"/> in a box of
    /// <paramref name="boxWidth"/> by <paramref name="boxHeight"/>. <paramref name="unitWidth"/> is a
    /// line's width drawn at size 1, spacing left out. One line is never shrunk for the box's
    /// height alone: a box lower than its text's line is a box drawn round a word.
    /// </summary>
    public static Fitted Fit(
        string text,
        float size,
        float boxWidth,
        float boxHeight,
        Func<string, float> unitWidth
    )
    {
        var given = text.Split('\n');
        if (boxWidth <= 0 || size <= 0)
            return new Fitted(given, 1, true);
        // What is measured is a share of the font's size; a hundredth of it is not an overflow,
        // whatever units the box is given in.
        var slack = size * 0.01f;
        var room = MathF.Max(boxHeight, LineHeight * size) + slack;
        string[] lines = given;
        for (var scale = 1f; ; scale = MathF.Round((scale - Step) * 100) / 100)
        {
            var s = size * scale;
            lines = [.. given.SelectMany(p => Wrap(p, boxWidth + slack, s, unitWidth))];
            var wide = lines.Any(l => Width(l, s, unitWidth) > boxWidth + slack);
            var tall = lines.Length > 1 && lines.Length * LineHeight * s > room;
            if (!wide && !tall)
                return new Fitted(lines, scale, true);
            if (scale <= SmallestScale + 0.001f)
                return new Fitted(lines, scale, false);
        }
    }

    /// <summary>The width of one line drawn at <paramref name="size"/>, with the gaps between its glyphs.</summary>
    public static float Width(string line, float size, Func<string, float> unitWidth)
    {
        var glyphs = 0;
        foreach (var _ in line.EnumerateRunes())
            glyphs++;
        return size * (unitWidth(line) + MathF.Max(0, glyphs - 1) * Spacing);
    }

    /// <summary>One paragraph broken greedily into lines no wider than <paramref name="width"/> where it can be.</summary>
    private static IEnumerable<string> Wrap(
        string paragraph,
        float width,
        float size,
        Func<string, float> unitWidth
    )
    {
        if (Width(paragraph, size, unitWidth) <= width)
        {
            yield return paragraph;
            yield break;
        }
        var pieces = Pieces(paragraph);
        var line = new StringBuilder();
        foreach (var piece in pieces)
        {
            var tried = line.ToString() + piece;
            if (line.Length == 0 || Width(tried.TrimEnd(), size, unitWidth) <= width)
            {
                line.Append(piece);
                continue;
            }
            yield return line.ToString().TrimEnd();
            line.Clear().Append(piece.TrimStart());
        }
        if (line.Length > 0)
            yield return line.ToString().TrimEnd();
    }

    /// <summary>
    /// The pieces a line may break between: words with the space after them, and each Chinese or
    /// Japanese character on its own, a closing mark kept with the character before it and an
    /// opening one with the character after it.
    /// </summary>
    public static List<string> Pieces(string paragraph)
    {
        var pieces = new List<string>();
        var current = new StringBuilder();
        var runes = paragraph.EnumerateRunes().ToArray();
        for (var i = 0; i < runes.Length; i++)
        {
            var r = runes[i];
            current.Append(r.ToString());
            var next = i + 1 < runes.Length ? runes[i + 1] : (Rune?)null;
            var breakAfter =
                (r.Value == ' ' && next is { Value: not ' ' })
                || (
                    next is { } n
                    && (IsIdeographic(r) || IsIdeographic(n))
                    && !IsClosing(n)
                    && !IsOpening(r)
                    && n.Value != ' '
                    && r.Value != '\u00A0'
                    && n.Value != '\u00A0'
                );
            if (breakAfter)
            {
                pieces.Add(current.ToString());
                current.Clear();
            }
        }
        if (current.Length > 0)
            pieces.Add(current.ToString());
        return pieces;
    }

    private static bool IsIdeographic(Rune r) =>
        r.Value
            is >= 0x3040
                and <= 0x30FF // kana
                or >= 0x3400
                and <= 0x9FFF // ideographs
                or >= 0xFF01
                and <= 0xFF60; // full-width forms

    private static bool IsClosing(Rune r) =>
        "、。，．！？）」』】ー・：；〜…".Contains(r.ToString());

    private static bool IsOpening(Rune r) => "（「『【".Contains(r.ToString());
}
