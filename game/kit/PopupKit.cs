using Pebblegrove.Game.Artwork;

namespace Pebblegrove.Game.Kit;

/// <summary>The popups' own pieces on top of the screens' card and buttons: banners, number lines, button rows.</summary>
public static class PopupKit
{
    /// <summary>Where a card that slides in waits between showings: above the screen.</summary>
    public static readonly Vector2 Above = new(0, 1280);

    /// <summary>A card with its ribbon in <paramref name="ribbon"/>'s colour, closed (scale 0) and hidden.</summary>
    public static GameObject Card(
        Transform root,
        string name,
        string title,
        Vector2 size,
        ButtonStyle ribbon
    )
    {
        var card = ScreenKit.Card(name, root, Vector2.Zero, size, title, 48);
        if (card.transform.Find("Ribbon")?.gameObject.GetComponent<Image>() is { } band)
            band.sprite = Art.Button(ribbon);
        if (
            card.transform.Find("Ribbon")?.Find("Title")?.gameObject.GetComponent<Text>() is
            { } text
        )
            text.outlineColor = new Color(0, 0, 0, 0.35f);
        card.transform.localScale = new Vector3(0, 0, 1);
        card.SetActive(false);
        return card;
    }

    /// <summary>For a card that slides in instead of scaling: full size, waiting above the screen.</summary>
    public static void RestAbove(GameObject card)
    {
        card.transform.localScale = Vector3.One;
        card.GetComponent<RectTransform>()!.anchoredPosition = Above;
    }

    /// <summary>A wide banner with one line; coloured with white words, or cream with dark words when untinted.</summary>
    public static GameObject Banner(
        Transform root,
        string name,
        string title,
        Vector2 rest,
        float height,
        Color? tint
    )
    {
        var banner = SceneKit.Node(name, root, rest, new Vector2(720, height));
        var back = SceneKit.Image(
            "Back",
            banner.transform,
            Vector2.Zero,
            new Vector2(680, height),
            Art.Panel,
            tint ?? ScreenKit.Cream
        );
        back.raycastTarget = false;
        var y = tint == null ? height / 2 - 60 : 0;
        var text = SceneKit.Text(
            "Title",
            banner.transform,
            new Vector2(0, y),
            new Vector2(660, 90),
            title,
            60,
            tint == null ? ScreenKit.Ink : Color.white
        );
        text.bold = true;
        if (tint != null)
            text.outlineColor = new Color(0, 0, 0, 0.35f);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>The ribbon's title, for a controller that writes it whole ("Level 07").</summary>
    public static Text RibbonTitle(GameObject card) =>
        card.transform.Find("Ribbon")!.Find("Title")!.gameObject.GetComponent<Text>()!;

    public static Text Label(
        Transform parent,
        Vector2 at,
        string words,
        float size,
        float width = 540
    ) => SceneKit.Text("Label", parent, at, new Vector2(width, 60), words, size, ScreenKit.Ink);

    /// <summary>A bold number (level, score) the controller fills in.</summary>
    public static Text Number(Transform parent, Vector2 at, float size = 72)
    {
        var t = SceneKit.Text(
            "Number",
            parent,
            at,
            new Vector2(300, size * 1.3f),
            "0",
            size,
            ScreenKit.Ink
        );
        t.bold = true;
        return t;
    }

    /// <summary>Big word buttons side by side, each object named after the operation it runs.</summary>
    public static void ButtonRow(
        Transform parent,
        float y,
        params (string name, string word, ButtonStyle style, Action click)[] buttons
    )
    {
        var three = buttons.Length == 3;
        var gap = three ? 190f : 260f;
        var size = three ? new Vector2(176, 96) : new Vector2(230, 96);
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, word, style, click) = buttons[i];
            var x = (i - (buttons.Length - 1) / 2f) * gap;
            ScreenKit.WordButton(name, parent, new Vector2(x, y), size, style, word, click, 40);
        }
    }
}
