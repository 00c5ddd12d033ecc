using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// A short strip on the home screen and the level map that tells the player, once, what happened to
/// their stored progress: a file restored from its backup, progress that is not being saved (and
/// why), or being saved again, a second copy of the game. It appears when the doors are open, stays
/// a few seconds, fades, and a tap closes it.
/// </summary>
public sealed class ProgressNotice : Component, IReportsState
{
    public const float ShowSeconds = NoticeKit.ShowSeconds;
    public const float FadeSeconds = NoticeKit.FadeSeconds;

    /// <summary>About this many characters fit on one line of the strip.</summary>
    public const int LineLength = NoticeKit.LineLength;

    public Image strip = null!;
    public Text label = null!;

    /// <summary>The loading doors: a notice waits while they cover the screen.</summary>
    public Loading? doors;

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
            if (doors is { IsAlive: true, IsCovering: true })
                return;
            var fresh = engine.Prefs.TakeUnshownPlayerNotices();
            if (fresh.Count > 0)
            {
                var words = Words.Of(engine);
                Show(Lay(fresh.Select(words.Notice)));
            }
            return;
        }
        if (NoticeKit.FadeStep(engine, ref left) is not { } a)
        {
            Close();
            return;
        }
        strip.color = stripColor with { a = stripColor.a * a };
        label.color = labelColor with { a = labelColor.a * a };
    }

    /// <summary>The notices' lines, one notice under the other, and the size of the strip that holds them.</summary>
    public static (string Text, Vector2 Box) Lay(IEnumerable<string> notices)
    {
        var text = string.Join("\n", notices.Select(n => NoticeKit.Wrap(n, LineLength)));
        var lines = text.Split('\n').Length;
        return (text, new Vector2(Width, lines * FontSize * 1.1f + 48));
    }

    private const float Width = 660;
    private const int FontSize = 30;

    private void Show((string Text, Vector2 Box) laid)
    {
        shown = laid.Text;
        left = ShowSeconds;
        label.text = laid.Text;
        strip.rectTransform.sizeDelta = laid.Box;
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

    public static ProgressNotice Build(Transform root, Loading? doors)
    {
        var notice = SceneKit
            .Node("ProgressNotice", root, Vector2.Zero, Vector2.Zero)
            .AddComponent<ProgressNotice>();
        notice.doors = doors;
        var strip = SceneKit.Image(
            "NoticeStrip",
            root,
            new Vector2(0, -470),
            new Vector2(Width, 160),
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
            FontSize,
            ScreenKit.Cream
        );
        label.bold = true;
        notice.strip = strip;
        notice.label = label;
        return notice;
    }

    public void WriteState(System.Text.Json.Utf8JsonWriter w)
    {
        if (shown is { } onScreen)
            w.WriteString("noticeShown", onScreen);
    }
}
