using Pebblegrove.Game.Kit;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// What the keys and the pad need drawn over every screen: the golden frame round the button the
/// focus is on, and the card of the pad's buttons. The card comes up the first time a pad is used
/// in a run, stays a few seconds and goes; it is not stored: a player who picks the pad up again
/// another day, or another player on the same computer, sees it again once, and a player who never
/// uses a pad never sees it.
/// </summary>
public sealed class PadOverlay : Component
{
    /// <summary>How long the card of the pad's buttons stays.</summary>
    public const float HintSeconds = 7f;

    /// <summary>Canvas units of frame round the focused button.</summary>
    public const float FrameMargin = 18f;

    /// <summary>The frame: a node whose four sides (each a dark rim under a golden band) follow the focused button.</summary>
    public RectTransform? frame;
    private readonly List<(RectTransform rim, RectTransform band)> sides = new();
    public RectTransform? hint;

    /// <summary>The card has come up this run (it does once).</summary>
    public bool HintShown { get; private set; }

    private float hintFor;

    // Asked for from the start (--pad-hint): it stays until a pad is used.
    public bool hintAsked;

    public bool HintShowing => hint != null && hint.gameObject.ActiveSelf;

    public override void Start()
    {
        frame?.gameObject.SetActive(false);
        hint?.gameObject.SetActive(hintAsked);
        HintShown = hintAsked;
    }

    public override void Update()
    {
        PlaceFrame();
        if (hintAsked)
        {
            if (engine.Input.PadUsed)
                hintAsked = false;
            else
                return;
        }
        if (HintShowing)
        {
            hintFor += engine.Time.unscaledDeltaTime;
            if (hintFor >= HintSeconds)
                hint!.gameObject.SetActive(false);
            else
                engine.Rest.WakeIn(HintSeconds - hintFor);
        }
        else if (!HintShown && engine.Input.PadUsed && hint != null)
        {
            HintShown = true;
            hintFor = 0;
            hint.gameObject.SetActive(true);
        }
    }

    private void PlaceFrame()
    {
        if (frame == null)
            return;
        var focused = engine.UI.Focused;
        var rt = focused?.gameObject.GetComponent<RectTransform>();
        var show = rt != null;
        if (frame.gameObject.ActiveSelf != show)
            frame.gameObject.SetActive(show);
        if (!show)
            return;
        var own = frame;
        var scale = own.transform.parent?.lossyScale ?? Vector3.One;
        var size = rt!.WorldSize;
        var p = focused!.transform.position;
        own.transform.position = new Vector3(p.X, p.Y, own.transform.position.Z);
        var w = MathF.Abs(size.X / scale.X) + 2 * FrameMargin;
        var h = MathF.Abs(size.Y / scale.Y) + 2 * FrameMargin;
        own.sizeDelta = new Vector2(w, h);
        // Top, bottom, left, right.
        for (var i = 0; i < sides.Count; i++)
        {
            var across = i < 2;
            var at = across
                ? new Vector2(0, (i == 0 ? 1 : -1) * h / 2)
                : new Vector2((i == 2 ? -1 : 1) * w / 2, 0);
            var (rim, band) = sides[i];
            rim.anchoredPosition = band.anchoredPosition = at;
            rim.sizeDelta = across
                ? new Vector2(w + Band + 2 * RimWidth, Band + 2 * RimWidth)
                : new Vector2(Band + 2 * RimWidth, h + Band + 2 * RimWidth);
            band.sizeDelta = across ? new Vector2(w + Band, Band) : new Vector2(Band, h + Band);
        }
    }

    /// <summary>The golden band's width and its dark rim's, in canvas units.</summary>
    public const float Band = 9f,
        RimWidth = 3f;

    /// <summary>Builds the overlay on a canvas of its own that outlives the scenes.</summary>
    public static PadOverlay Create(GameEngine engine, bool hintFromStart = false)
    {
        var canvas = SceneKit.CreateCanvas(engine, "PadOverlay", "UI", 50);
        var overlay = canvas.gameObject.AddComponent<PadOverlay>();
        overlay.hintAsked = hintFromStart;
        var f = SceneKit.Node("FocusFrame", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var rims = new List<RectTransform>();
        for (var i = 0; i < 4; i++)
            rims.Add(
                HudKit
                    .Pill("Rim", f.transform, Vector2.Zero, new Vector2(10, 10), FrameRim)
                    .rectTransform
            );
        for (var i = 0; i < 4; i++)
            overlay.sides.Add(
                (
                    rims[i],
                    HudKit
                        .Pill("Band", f.transform, Vector2.Zero, new Vector2(8, 8), FrameGold)
                        .rectTransform
                )
            );
        overlay.frame = f.GetComponent<RectTransform>();
        overlay.hint = BuildHint(canvas.transform);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        return overlay;
    }

    private static readonly Color FrameGold = Color.Hex(0xffe15a),
        FrameRim = Color.Hex(0x3a2a10, 0.8f);

    private static readonly Color Card = Color.Hex(0x2b4a33),
        Rim = Color.Hex(0x79b36a),
        Words = Color.Hex(0xfff8e1),
        Shade = Color.Hex(0x1d2a20);

    /// <summary>The card: the d-pad, the face buttons, Start and the shoulders, each with what it does.</summary>
    private static RectTransform BuildHint(Transform parent)
    {
        var card = ScreenKit.Blob(
            "PadHint",
            parent,
            new Vector2(0, 230),
            new Vector2(620, 400),
            Card,
            36
        );
        var t = card.transform;
        var w = Model.Words.Of(parent.gameObject.engine);
        HudKit.Pill("Rim", t, new Vector2(0, 193), new Vector2(580, 6), Rim);
        Label(t, new Vector2(0, 150), w["Pad.Title"], 44, true);
        // Left column: the d-pad and the shoulders; right column: the face buttons and Start.
        var dpad = new Vector2(-240, 75);
        HudKit.Pill("DpadAcross", t, dpad, new Vector2(84, 30), Shade);
        HudKit.Pill("DpadDown", t, dpad, new Vector2(30, 84), Shade);
        ScreenKit.Disc("DpadHub", t, dpad, 14, Color.Hex(0x4a5a4d));
        Label(t, new Vector2(-160, 75), w["Pad.Move"], 34, false, 150);
        var shoulders = new Vector2(-240, 0);
        Shoulder(t, shoulders + new Vector2(-26, 0), "LB");
        Shoulder(t, shoulders + new Vector2(34, 0), "RB");
        Label(t, new Vector2(-160, 0), w["Pad.Booster"], 34, false, 150);
        Face(t, new Vector2(50, 75), Color.Hex(0x5fbf4a), "A");
        Label(t, new Vector2(95, 75), w["Pad.TapDrop"], 34, false, 200);
        Face(t, new Vector2(50, 0), Color.Hex(0xe0523f), "B");
        Label(t, new Vector2(95, 0), w["Pad.Back"], 34, false, 200);
        Face(t, new Vector2(50, -75), Color.Hex(0xf2c230), "Y");
        Label(t, new Vector2(95, -75), w["Pad.Hint"], 34, false, 200);
        Face(t, new Vector2(50, -150), Color.Hex(0x3f8ae0), "X");
        Label(t, new Vector2(95, -150), w["Pad.Shop"], 34, false, 200);
        var start = HudKit.Pill("Start", t, new Vector2(-240, -75), new Vector2(70, 30), Shade);
        Label(start.transform, Vector2.Zero, "Start", 20, true, 70);
        Label(t, new Vector2(-160, -75), w["Pad.Pause"], 34, false, 150);
        return card.rectTransform;
    }

    private static void Face(Transform parent, Vector2 at, Color color, string letter)
    {
        ScreenKit.Disc("Shadow" + letter, parent, at + new Vector2(0, -4), 58, Shade);
        var disc = ScreenKit.Disc("Button" + letter, parent, at, 58, color);
        Label(disc.transform, Vector2.Zero, letter, 34, true, 58);
    }

    private static void Shoulder(Transform parent, Vector2 at, string name)
    {
        var pill = HudKit.Pill(name, parent, at, new Vector2(58, 30), Shade);
        Label(pill.transform, Vector2.Zero, name, 20, true, 58);
    }

    private static void Label(
        Transform parent,
        Vector2 at,
        string words,
        float size,
        bool bold,
        float width = 560
    )
    {
        var text = SceneKit.Text(
            "Label",
            parent,
            at,
            new Vector2(width, size * 1.4f),
            words,
            size,
            Words
        );
        text.bold = bold;
        if (width < 560 && !bold)
        {
            // What a button does is written from its left edge at the place given.
            text.alignment = TextAlign.Left;
            text.rectTransform.anchoredPosition += new Vector2(width / 2, 0);
        }
    }
}
