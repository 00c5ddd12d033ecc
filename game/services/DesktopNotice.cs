using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Services;

/// <summary>
/// Short messages to the player over every screen, on a canvas of its own that survives scene
/// changes: a card that says what went wrong for a few seconds (a page that could not be opened),
/// and a "Not saving" badge at the top for as long as this copy of the game keeps its progress
/// for this run only (another copy holds the progress folder, or it cannot be written). A tap on
/// the badge says why again; a tap on the card closes it.
/// </summary>
public sealed class DesktopNotice : Component, IReportsState
{
    public const string LayerName = "Overlay";

    /// <summary>Above the practice ads, which cover everything else.</summary>
    public const int Order = SimulatedAdOverlay.Order + 50;

    public const float ShowSeconds = 6f;
    public const string BadgeText = "Notice.NotSaving";

    private static readonly Color CardColor = new(0.16f, 0.12f, 0.08f, 0.92f);
    private static readonly Color BadgeColor = Color.Hex(0xc62828);

    private GameObject card = null!;
    private Image cardImage = null!;
    private Text cardText = null!;
    private GameObject badge = null!;
    private float left;

    /// <summary>The card's text while it is up, else null.</summary>
    public string? shown { get; private set; }

    /// <summary>The badge is up: progress is kept for this run only.</summary>
    public bool badgeShown => badge.ActiveSelf;

    public static DesktopNotice Create(GameEngine engine)
    {
        var go = new GameObject(engine, "DesktopNotice");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = LayerName;
        canvas.sortingOrder = Order;
        var notice = go.AddComponent<DesktopNotice>();
        notice.Build(go.transform);
        GameObject.DontDestroyOnLoad(go);
        return notice;
    }

    private void Build(Transform root)
    {
        cardImage = SceneKit.Image(
            "NoticeCard",
            root,
            new Vector2(0, 320),
            new Vector2(640, 180),
            Art.Panel,
            CardColor
        );
        card = cardImage.gameObject;
        card.AddComponent<Button>().AddListener(Close);
        cardText = SceneKit.Text(
            "NoticeCardText",
            card.transform,
            Vector2.Zero,
            new Vector2(600, 160),
            "",
            30,
            ScreenKit.Cream
        );
        cardText.bold = true;
        card.SetActive(false);

        var top = SceneKit.Node("BadgeEdge", root, Vector2.Zero, new Vector2(0, 0));
        top.AddComponent<CanvasEdge>().offset = 24;
        var pill = SceneKit.Image(
            "NotSavingBadge",
            top.transform,
            Vector2.Zero,
            new Vector2(200, 38),
            null,
            BadgeColor
        );
        pill.cornerRadius = 19;
        pill.gameObject.AddComponent<Button>().AddListener(SayWhy);
        SceneKit
            .Text(
                "NotSavingText",
                pill.transform,
                Vector2.Zero,
                new Vector2(190, 34),
                Words.Of(engine)[BadgeText],
                25,
                Color.white
            )
            .bold = true;
        badge = top;
        badge.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> on the card for a few seconds (replacing what it said).</summary>
    public void Say(string text)
    {
        (shown, var box) = Lay(text);
        cardText.text = shown;
        cardText.color = ScreenKit.Cream;
        cardImage.color = CardColor;
        cardImage.rectTransform.sizeDelta = box;
        cardText.rectTransform.sizeDelta = box;
        left = ShowSeconds;
        card.SetActive(true);
    }

    /// <summary>A text's lines on the card, and the size of the card that holds them.</summary>
    public static (string Text, Vector2 Box) Lay(string text)
    {
        var lines = NoticeKit.Wrap(text, NoticeKit.LineLength);
        return (lines, new Vector2(640, lines.Split('\n').Length * 33 + 60));
    }

    public void Close()
    {
        shown = null;
        card.SetActive(false);
    }

    private void SayWhy()
    {
        var notices = engine.Prefs.PlayerNotices;
        var words = Words.Of(engine);
        Say(notices.Count > 0 ? words.Notice(notices[^1]) : words["Notice.NotBeingSaved"]);
    }

    public override void Update()
    {
        // A store in memory (tests, tools) is not a player's progress: no badge for it.
        var notSaving = engine.Prefs.KeepsPlayerProgress && !engine.Prefs.IsSaving;
        if (badge.ActiveSelf != notSaving)
            badge.SetActive(notSaving);
        if (shown == null)
            return;
        if (NoticeKit.FadeStep(engine, ref left) is not { } a)
        {
            Close();
            return;
        }
        cardImage.color = CardColor with { a = CardColor.a * a };
        cardText.color = ScreenKit.Cream with { a = a };
    }

    /// <summary>The "Not saving" badge, and the card that says a page could not be opened.</summary>
    public void WriteState(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteBoolean("notSavingBadge", badgeShown);
        if (shown is { } card)
            w.WriteString("cardShown", card);
    }
}
