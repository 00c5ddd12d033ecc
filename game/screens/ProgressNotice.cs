namespace Pebblegrove.Game;

/// <summary>
/// A short strip on the home screen and the level map that tells the player, once, what happened to
/// their stored progress: a file restored from its backup, progress that is not being saved (and
/// why), or being saved again, a second copy of the game. It appears when the doors are open, stays
/// a few seconds, fades, and a tap closes it.
/// </summary>
public sealed class ProgressNotice : GameComponent
{
    public const float ShowSeconds = 7f;
    public const float FadeSeconds = 0.6f;

    /// <summary>About this many characters fit on one line of the strip.</summary>
    public const int LineLength = 40;

    public Image strip = null!;
    public Text label = null!;

    /// <summary>The text on screen, or null while nothing is shown.</summary>
    public string? shown { get; private set; }

    private float left;
    private Color stripColor;
    private Color labelColor;

    public override void Start()
    {
        stripColor = strip.color;
        labelColor = label.color;
        strip.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (shown == null)
        {
            // Behind closed doors nobody would see it.
            if (Run.loading is { IsAlive: true, IsCovering: true })
                return;
            var fresh = engine.Prefs.TakeUnshownPlayerNotices();
            if (fresh.Count > 0)
                Show(string.Join("\n", fresh.Select(n => Wrap(n, LineLength))));
            return;
        }
        if (FadeStep(engine, ref left) is not { } a)
        {
            Close();
            return;
        }
        strip.color = stripColor with { a = stripColor.a * a };
        label.color = labelColor with { a = labelColor.a * a };
    }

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

    private void Show(string text)
    {
        shown = text;
        left = ShowSeconds;
        label.text = text;
        var lines = text.Split('\n').Length;
        strip.rectTransform.sizeDelta = new Vector2(
            strip.rectTransform.sizeDelta.X,
            lines * label.fontSize * 1.1f + 48
        );
        label.rectTransform.sizeDelta = strip.rectTransform.sizeDelta;
        strip.color = stripColor;
        label.color = labelColor;
        strip.gameObject.SetActive(true);
    }

    /// <summary>Hides the strip at once (its button, or the end of its time).</summary>
    public void Close()
    {
        shown = null;
        strip.gameObject.SetActive(false);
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
    public static ProgressNotice Build(Transform root)
    {
        var notice = SceneKit
            .Node("ProgressNotice", root, Vector2.Zero, Vector2.Zero)
            .AddComponent<ProgressNotice>();
        var strip = SceneKit.Image(
            "NoticeStrip",
            root,
            new Vector2(0, -470),
            new Vector2(660, 160),
            Art.Panel,
            new Color(0.16f, 0.12f, 0.08f, 0.88f)
        );
        var button = strip.gameObject.AddComponent<Button>();
        button.AddListener(notice.Close);
        var label = SceneKit.Text(
            "NoticeText",
            strip.transform,
            Vector2.Zero,
            new Vector2(640, 150),
            "",
            30,
            ScreenKit.Cream
        );
        label.bold = true;
        notice.strip = strip;
        notice.label = label;
        return notice;
    }
}
