using System.Text;

namespace Pebblegrove.Game.Kit;

/// <summary>How the short notices over a screen behave: how long they stay, how they fade, how their lines break.</summary>
public static class NoticeKit
{
    public const float ShowSeconds = 7f;
    public const float FadeSeconds = 0.6f;

    /// <summary>About this many characters fit on one line of a notice's strip.</summary>
    public const int LineLength = 40;

    /// <summary>
    /// Counts a shown notice's time down by a frame: its opacity (1 while it holds still, then
    /// falling over the last <see cref="FadeSeconds"/>), or null once its time is up. It holds
    /// still until its fade begins; a window at rest wakes for that.
    /// </summary>
    public static float? FadeStep(GameEngine engine, ref float left)
    {
        left -= engine.Time.unscaledDeltaTime;
        if (left <= 0)
            return null;
        if (left > FadeSeconds)
            engine.Rest.WakeIn(left - FadeSeconds);
        return Math.Clamp(left / FadeSeconds, 0, 1);
    }

    /// <summary>
    /// Breaks a text into as few lines as lines of <paramref name="width"/> columns allow, as even
    /// in length as they can be (no lone word left on the last line). Lines break at spaces, and
    /// between the characters of Chinese and Japanese, each of which takes two columns.
    /// </summary>
    public static string Wrap(string text, int width)
    {
        var pieces = KeepKatakanaWords(
            TextFit
                .Pieces(text)
                .Select(p => new Piece(p.Trim(' '), p.EndsWith(' ')))
                .Where(p => p.Text.Length > 0)
        );
        if (pieces.Length == 0)
            return "";
        var fewest = Break(pieces, width).Count;
        var columns = pieces.Sum(p => Columns(p.Text) + (p.SpaceAfter ? 1 : 0));
        for (var w = (columns + fewest - 1) / fewest; w < width; w++)
        {
            var lines = Break(pieces, w);
            if (lines.Count == fewest)
                return string.Join("\n", lines);
        }
        return string.Join("\n", Break(pieces, width));
    }

    /// <summary>How many columns a text takes: two for each wide (Chinese, Japanese) character, one for any other.</summary>
    public static int Columns(string text)
    {
        var n = 0;
        foreach (var r in text.EnumerateRunes())
            n += IsWide(r) ? 2 : 1;
        return n;
    }

    private static bool IsWide(Rune r) =>
        r.Value
            is >= 0x1100
                and <= 0x115F
                or >= 0x2E80
                and <= 0xA4CF
                or >= 0xAC00
                and <= 0xD7A3
                or >= 0xF900
                and <= 0xFAFF
                or >= 0xFE30
                and <= 0xFE4F
                or >= 0xFF00
                and <= 0xFF60
                or >= 0xFFE0
                and <= 0xFFE6
                or >= 0x20000
                and <= 0x3FFFD;

    /// <summary>What a line may break after: a word, or one Chinese or Japanese character; a space follows it or not.</summary>
    private readonly record struct Piece(string Text, bool SpaceAfter);

    /// <summary>A word written in katakana ("ウィンドウ") is not broken: its characters make one piece.</summary>
    private static Piece[] KeepKatakanaWords(IEnumerable<Piece> pieces)
    {
        var kept = new List<Piece>();
        foreach (var piece in pieces)
        {
            if (
                kept.Count > 0
                && kept[^1] is { SpaceAfter: false } last
                && last.Text.All(IsKatakana)
                && piece.Text.All(IsKatakana)
            )
                kept[^1] = new Piece(last.Text + piece.Text, piece.SpaceAfter);
            else
                kept.Add(piece);
        }
        return [.. kept];
    }

    private static bool IsKatakana(char c) => c is >= '\u30A0' and <= '\u30FF';

    private static List<string> Break(Piece[] pieces, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        var columns = 0;
        var gap = 0;
        foreach (var piece in pieces)
        {
            var size = Columns(piece.Text);
            if (line.Length > 0 && columns + gap + size > width)
            {
                lines.Add(line.ToString());
                line.Clear();
                columns = 0;
                gap = 0;
            }
            if (gap == 1)
                line.Append(' ');
            line.Append(piece.Text);
            columns += gap + size;
            gap = piece.SpaceAfter ? 1 : 0;
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
        return lines;
    }

    /// <summary>Builds the strip, hidden, near the bottom of the screen.</summary>
}
