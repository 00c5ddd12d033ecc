using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Kit;

/// <summary>Widgets the menu screens share: round icon buttons, volume sliders, dimmed backdrops and popup cards.</summary>
public static class ScreenKit
{
    public static readonly Color Ink = Color.Hex(0x3b2a1a);
    public static readonly Color Cream = Color.Hex(0xfff8e7);

    /// <summary>A round coloured button carrying an icon.</summary>
    public static Button IconButton(
        string name,
        Transform parent,
        Vector2 position,
        float size,
        ButtonStyle style,
        IconKind icon,
        Action onClick
    )
    {
        var b = SceneKit.Button(
            name,
            parent,
            position,
            new Vector2(size, size),
            Art.Button(style),
            onClick
        );
        SceneKit
            .Image(
                "Icon",
                b.transform,
                Vector2.Zero,
                new Vector2(size * 0.62f, size * 0.62f),
                Art.Icon(icon)
            )
            .raycastTarget = false;
        return b;
    }

    /// <summary>A wide button with a word on it.</summary>
    public static Button WordButton(
        string name,
        Transform parent,
        Vector2 position,
        Vector2 size,
        ButtonStyle style,
        string word,
        Action onClick,
        float fontSize = 52
    )
    {
        var b = SceneKit.Button(
            name,
            parent,
            position,
            size,
            Art.Button(style),
            onClick,
            word,
            fontSize
        );
        if (b.transform.Find("Label")?.gameObject.GetComponent<Text>() is { } label)
        {
            label.bold = true;
            label.outlineColor = Color.Hex(0x000000, 0.35f);
        }
        return b;
    }

    /// <summary>A full-screen dark veil that also keeps taps off what is beneath it.</summary>
    public static GameObject Dim(string name, Transform parent)
    {
        var img = SceneKit.Image(
            name,
            parent,
            Vector2.Zero,
            new Vector2(2400, 2400),
            color: new Color(0.05f, 0.08f, 0.1f, 0.6f)
        );
        img.gameObject.AddComponent<Backdrop>().image = img;
        return img.gameObject;
    }

    /// <summary>
    /// A rounded card with a soft shadow and a title ribbon. The returned node is the card: put the
    /// contents in it (they draw over the face) and scale it to open or close the popup.
    /// </summary>
    public static GameObject Card(
        string name,
        Transform parent,
        Vector2 position,
        Vector2 size,
        string title,
        float titleSize = 64
    )
    {
        var card = SceneKit.Node(name, parent, position, size);
        SceneKit.Image(
            "Shadow",
            card.transform,
            new Vector2(0, -14),
            size,
            Art.Panel,
            new Color(0, 0, 0, 0.22f)
        );
        SceneKit.Image("Face", card.transform, Vector2.Zero, size, Art.Panel, Cream);
        var ribbon = SceneKit.Image(
            "Ribbon",
            card.transform,
            new Vector2(0, size.Y / 2 - 10),
            new Vector2(size.X * 0.72f, 104),
            Art.Button(ButtonStyle.Orange)
        );
        ribbon.raycastTarget = false;
        var t = SceneKit.Text(
            "Title",
            ribbon.transform,
            new Vector2(0, 4),
            new Vector2(size.X * 0.7f, 90),
            title,
            titleSize
        );
        t.bold = true;
        t.outlineColor = Color.Hex(0x7a3b00);
        return card;
    }

    /// <summary>A volume slider: a track, its coloured part and a knob, with an icon in front.</summary>
    public static Slider VolumeSlider(
        string name,
        Transform parent,
        Vector2 position,
        float width,
        IconKind icon,
        float value
    )
    {
        var row = SceneKit.Node(name, parent, position, new Vector2(width + 120, 80));
        var badge = SceneKit.Image(
            "Badge",
            row.transform,
            new Vector2(-width / 2 - 20, 0),
            new Vector2(84, 84),
            Art.Button(ButtonStyle.Blue)
        );
        badge.raycastTarget = false;
        SceneKit
            .Image("Icon", badge.transform, Vector2.Zero, new Vector2(54, 54), Art.Icon(icon))
            .raycastTarget = false;

        // The slider takes the pointer on a strip taller than the bar it draws, so the thin bar is easy to grab.
        var track = SceneKit.Image(
            "Track",
            row.transform,
            new Vector2(60, 0),
            new Vector2(width, 80),
            color: Color.clear
        );
        var slider = track.gameObject.AddComponent<Slider>();
        slider.SetValueWithoutNotify(value);
        var bar = SceneKit.Image(
            "Bar",
            track.transform,
            Vector2.Zero,
            new Vector2(width, 30),
            color: Color.Hex(0xd9cdb4)
        );
        bar.cornerRadius = 15;
        bar.raycastTarget = false;
        var fill = SceneKit.Image(
            "Fill",
            track.transform,
            Vector2.Zero,
            new Vector2(width, 30),
            color: Color.Hex(0x5cb85c)
        );
        fill.cornerRadius = 15;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var knob = SceneKit.Image(
            "Knob",
            track.transform,
            Vector2.Zero,
            new Vector2(60, 60),
            color: Color.white
        );
        knob.cornerRadius = 30;
        knob.raycastTarget = false;
        SceneKit
            .Image(
                "KnobDot",
                knob.transform,
                Vector2.Zero,
                new Vector2(30, 30),
                color: Color.Hex(0x5cb85c)
            )
            .cornerRadius = 15;
        var view = track.gameObject.AddComponent<SliderFill>();
        view.slider = slider;
        view.fill = fill;
        view.knob = knob.rectTransform;
        view.width = width;
        view.Refresh();
        return slider;
    }

    /// <summary>A plain circle (a rounded square with the full radius).</summary>
    public static Image Disc(
        string name,
        Transform parent,
        Vector2 position,
        float diameter,
        Color color
    )
    {
        var img = SceneKit.Image(
            name,
            parent,
            position,
            new Vector2(diameter, diameter),
            color: color
        );
        img.cornerRadius = diameter / 2;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A soft rounded shape that takes no taps (hills, clouds, path stones).</summary>
    public static Image Blob(
        string name,
        Transform parent,
        Vector2 position,
        Vector2 size,
        Color color,
        float? radius = null
    )
    {
        var img = SceneKit.Image(name, parent, position, size, color: color);
        img.cornerRadius = radius ?? Math.Min(size.X, size.Y) / 2;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The settings card of Home and the map: a sound and a music slider, the language (a button
    /// that names it and goes on to the next) and a close button, laid out for a card shown at
    /// scale 1 and grown by <paramref name="k"/> for one shown smaller.
    /// </summary>
    public static (GameObject card, Slider sound, Slider music) SettingsCard(
        string name,
        Transform parent,
        float k,
        Action onClose,
        Action onLanguage
    )
    {
        var words = Words.Of(parent.gameObject.engine);
        var card = Card(
            name,
            parent,
            Vector2.Zero,
            new Vector2(600, 660) * k,
            words["Settings.Title"],
            64 * k
        );
        var sound = VolumeSlider(
            "Sound",
            card.transform,
            new Vector2(-10, 150) * k,
            340,
            IconKind.Sound,
            1
        );
        var music = VolumeSlider(
            "Music",
            card.transform,
            new Vector2(-10, 30) * k,
            340,
            IconKind.Music,
            1
        );
        // The whole row (icon, track, knob) grows with the card.
        foreach (var row in new[] { sound.transform.parent!, music.transform.parent! })
            row.localScale = new Vector3(k, k, 1);
        WordButton(
            "BtnLanguage",
            card.transform,
            new Vector2(0, -95) * k,
            new Vector2(420, 96) * k,
            ButtonStyle.Blue,
            words.Language.Name,
            onLanguage,
            44 * k
        );
        WordButton(
            "BtnClose",
            card.transform,
            new Vector2(0, -225) * k,
            new Vector2(300, 106) * k,
            ButtonStyle.Green,
            words["Common.Close"],
            onClose,
            52 * k
        );
        // Closed until something opens it; it grows from nothing.
        card.transform.localScale = new Vector3(0, 0, 1);
        return (card, sound, music);
    }
}
