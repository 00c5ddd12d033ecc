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
    /// Breaks a text at spaces into as few lines as lines of <paramref name="width"/> characters
    /// allow, as even in length as they can be (no lone word left on the last line).
    /// </summary>
    public static string Wrap(string text, int width)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var fewest = Break(words, width).Count;
        for (var w = (text.Length + fewest - 1) / fewest; w < width; w++)
        {
            var lines = Break(words, w);
            if (lines.Count == fewest)
                return string.Join("\n", lines);
        }
        return string.Join("\n", Break(words, width));
    }

    private static List<string> Break(string[] words, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in words)
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else
                line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }

    /// <summary>Builds the strip, hidden, near the bottom of the screen.</summary>
}
