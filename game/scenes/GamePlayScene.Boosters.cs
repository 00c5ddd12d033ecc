using System.Globalization;
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>The bottom strip of the play screen, above the ad banner: the bar, the four boosters, the hint and the shop.</summary>
    public const float BoosterStripTop = -380f,
        BoosterStripBottom = -540f;

    /// <summary>
    /// Top of the strip's panel: in the gap between the lowest row of the play window (its tiles
    /// and their shadows end near -350) and the top of the hidden row below it (near -353).
    /// </summary>
    public const float StripPanelTop = -351.5f;

    /// <summary>
    /// Bottom of the strip's panel: past the screen's bottom edge, so that where no banner is shown
    /// (ads off, or none filled) the board's hidden rows below the window stay covered. A banner is
    /// drawn over the panel on its own canvas.
    /// </summary>
    public const float StripPanelBottom = -680f;

    /// <summary>Height of the row of round buttons (boosters, hint, shop).</summary>
    public const float BoosterIconsY = -472f;

    /// <summary>Centre of the booster bar and its width.</summary>
    public static readonly Vector2 BoosterBarPosition = new(-120, -404);
    public const float BoosterBarWidth = 440f;

    /// <summary>Where the first and the last booster icon rest; the others stand evenly between them.</summary>
    public const float FirstBoosterX = -293f,
        LastBoosterX = 46f;

    /// <summary>Where icon <paramref name="i"/> of <paramref name="count"/> rests, in the bar's order.</summary>
    public static Vector2 BoosterIconPosition(int i, int count) =>
        new(
            count <= 1
                ? FirstBoosterX
                : FirstBoosterX + i * (LastBoosterX - FirstBoosterX) / (count - 1),
            BoosterIconsY
        );

    public static readonly Vector2 HintButtonPosition = new(172, BoosterIconsY);

    /// <summary>The once-only booster bubble: wide enough for its longest line at its size.</summary>
    public static readonly Vector2 HintBubbleSize = new(500, 60);

    static partial void BuildBoosterBar(Context ctx)
    {
        ctx.session.Bar = CreateBoosterBar(ctx.boosterRoot, ctx.session);
    }

    /// <summary>The strip with the bar, its marks and the icons, under <paramref name="root"/> of a play canvas.</summary>
    public static ControllerBooster CreateBoosterBar(Transform root, PlaySession session)
    {
        var boosters = session.Boosters;
        // The panel reaches up to the lowest row of the play window, so the rows below it stay hidden.
        var strip = ScreenKit.Blob(
            "BoosterStrip",
            root,
            new Vector2(0, (StripPanelTop + StripPanelBottom) / 2),
            new Vector2(716, StripPanelTop - StripPanelBottom),
            Color.Hex(0x2b4a33),
            30
        );
        HudKit.Pill(
            "BoosterStripRim",
            strip.transform,
            new Vector2(0, (StripPanelTop - StripPanelBottom) / 2 - 3),
            new Vector2(690, 6),
            Color.Hex(0x79b36a, 0.8f)
        );
        var controller = strip.gameObject.AddComponent(
            new ControllerBooster
            {
                boosters = boosters,
                bought = session.Bought,
                choice = session.Choice,
                scenes = session.Scenes,
                startFill = session.Options.BoosterFill,
            }
        );

        BuildBar(root, controller);

        var icons = new List<Booster>();
        for (var i = 0; i < boosters.Count; i++)
            icons.Add(
                BoosterIcon(
                    root,
                    boosters[i],
                    BoosterIconPosition(i, boosters.Count),
                    controller,
                    session.Units
                )
            );

        ScreenKit.IconButton(
            "BtnHint",
            root,
            HintButtonPosition,
            92,
            ButtonStyle.Blue,
            IconKind.Hint,
            () =>
            {
                if (
                    session.Units.startPlay
                    && !session.Units.USE_BOOSTER
                    && !session.Board.StateGame()
                )
                    session.Board.ShowHelpGame();
            }
        );

        if (session.Options.DevMode)
            BuildLevelSkip(root, controller);
        var hint = BuildBoosterHint(root, strip.gameObject, icons, boosters);
        hint.bar = controller;
        hint.Units = session.Units;
        // A line being shown is only watched: the bubble would be stored as seen for nothing.
        hint.showingLine = session.Watch != null;
        controller.UpdateMarks();
        return controller;
    }

    /// <summary>
    /// The once-only bubble that tells a new player to drag a booster onto a tile: one line laid
    /// over the booster bar, its short tail pointing down at the booster, the board left clear.
    /// </summary>
    static BoosterHint BuildBoosterHint(
        Transform root,
        GameObject host,
        List<Booster> icons,
        BoosterTable boosters
    )
    {
        var rim = Color.Hex(0xff9f1c);
        var bubble = HudKit.Pill(
            "BoosterHint",
            root,
            new Vector2(0, BoosterIconsY + BoosterHint.BubbleRise),
            new Vector2(HintBubbleSize.X, HintBubbleSize.Y),
            rim
        );
        bubble.cornerRadius = HintBubbleSize.Y / 2;
        // The tail: steps narrowing down from the bubble to the icon, drawn before the card.
        var tail = SceneKit.Node(
            "Tail",
            bubble.transform,
            new Vector2(0, -HintBubbleSize.Y / 2),
            new Vector2(30, 20)
        );
        foreach (var (width, y) in new[] { (30f, -3f), (16f, -12f) })
            HudKit.Pill(
                $"Step{width:0}",
                tail.transform,
                new Vector2(0, y),
                new Vector2(width, 12),
                rim
            );
        var card = HudKit.Pill(
            "Card",
            bubble.transform,
            Vector2.Zero,
            new Vector2(HintBubbleSize.X - 12, HintBubbleSize.Y - 12),
            Color.Hex(0xfff8e1)
        );
        card.cornerRadius = (HintBubbleSize.Y - 12) / 2;
        var words = HudKit.Label(
            "Words",
            card.transform,
            Vector2.Zero,
            new Vector2(HintBubbleSize.X - 28, HintBubbleSize.Y - 12),
            BoosterHint.Words(Words.Of(root.gameObject.engine), boosters[^1]),
            28,
            Color.clear,
            Color.Hex(0x3a2410)
        );
        bubble.gameObject.SetActive(false);
        var hint = host.AddComponent<BoosterHint>();
        hint.bubble = bubble.rectTransform;
        hint.words = words;
        hint.tail = tail.GetComponent<RectTransform>();
        hint.icons = icons;
        return hint;
    }

    static void BuildBar(Transform root, ControllerBooster controller)
    {
        var frame = SceneKit.Image(
            "BoosterBarFrame",
            root,
            BoosterBarPosition,
            new Vector2(BoosterBarWidth + 16, 40),
            Art.BarFrame
        );
        frame.raycastTarget = false;
        var fill = SceneKit.Image(
            "ProgressBooster",
            frame.transform,
            Vector2.Zero,
            new Vector2(BoosterBarWidth, 26),
            Art.BarFill,
            Color.Hex(0xffc94a)
        );
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        controller.progressBooster = fill;

        // A dark notch at each quarter, a lit pip over it once the fill reaches it, and a glint above.
        var quarters = new[] { 0.25f, 0.5f, 0.75f, 1f };
        var pips = new GameObject[4];
        var glints = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            var x = (quarters[i] - 0.5f) * BoosterBarWidth - (i == 3 ? 10 : 0);
            HudKit.Pill(
                $"Notch{i + 1}",
                frame.transform,
                new Vector2(x, 0),
                new Vector2(14, 14),
                Color.Hex(0x2a1d12, 0.8f)
            );
            pips[i] = HudKit
                .Pill(
                    $"Pip{i + 1}",
                    frame.transform,
                    new Vector2(x, 0),
                    new Vector2(14, 14),
                    Color.Hex(0xfff6c8)
                )
                .gameObject;
            glints[i] = HudKit
                .Picture(
                    $"Glint{i + 1}",
                    frame.transform,
                    new Vector2(x, 0),
                    new Vector2(40, 40),
                    Art.Spark,
                    Color.Hex(0xffffff, 0.9f)
                )
                .gameObject;
        }
        controller.bom = pips[0];
        controller.roi = pips[1];
        controller.thanhgia = pips[2];
        controller.nhan = pips[3];
        controller.cyl_bom = glints[0];
        controller.cyl_roi = glints[1];
        controller.cyl_thanhgia = glints[2];
        controller.cyl_nhan = glints[3];
    }

    /// <summary>
    /// A draggable booster: its round face, its picture, its cost as a share of the bar (lit while
    /// the bar holds it), the count bought in the shop, and a veil while it cannot be picked up.
    /// </summary>
    static Booster BoosterIcon(
        Transform root,
        BoosterDefinition booster,
        Vector2 at,
        ControllerBooster bar,
        Units units
    )
    {
        var type = booster.Kind;
        var rest = SceneKit.Node($"BoosterPos{(int)type}", root, at, new Vector2(10, 10));
        var face = SceneKit.Image(
            $"Booster{(int)type}",
            root,
            at,
            new Vector2(88, 88),
            Art.Button(booster.Style)
        );
        HudKit.Picture(
            "Icon",
            face.transform,
            new Vector2(0, 10),
            new Vector2(58, 58),
            Art.Icon(booster.Icon)
        );
        // The cost tag is a little gauge of its own, in the bar's colour: it fills as the bar comes up
        // to the booster's cost and is full once the bar holds it, which ties the number to the bar.
        var tag = HudKit.Pill(
            "Cost",
            face.transform,
            new Vector2(0, -38),
            new Vector2(84, 36),
            Color.Hex(0x2a1d12, 0.9f)
        );
        var gauge = HudKit.Pill(
            "CostFill",
            tag.transform,
            Vector2.Zero,
            new Vector2(84, 36),
            Color.Hex(0xa6cf2a)
        );
        gauge.fillMethod = FillMethod.Horizontal;
        gauge.fillAmount = 0;
        var cost = booster.Cost * 100;
        var costText = HudKit.Label(
            "CostText",
            tag.transform,
            Vector2.Zero,
            new Vector2(84, 36),
            cost.ToString("0", CultureInfo.InvariantCulture) + "%",
            30,
            Color.Hex(0x2a1d12),
            Color.white
        );
        var veil = HudKit.Pill(
            "Veil",
            face.transform,
            Vector2.Zero,
            new Vector2(88, 88),
            Color.Hex(0x1a1410, 0.55f)
        );
        // Drawn over the veil, so a bought booster reads clearly even while the bar is low.
        HudKit.Pill(
            "BoughtRing",
            face.transform,
            new Vector2(32, 30),
            new Vector2(44, 44),
            Color.Hex(0x1a1410, 0.7f)
        );
        var badge = HudKit.Pill(
            "Bought",
            face.transform,
            new Vector2(32, 30),
            new Vector2(38, 38),
            Color.Hex(0x5d6b60)
        );
        var count = HudKit.Label(
            "BoughtText",
            badge.transform,
            new Vector2(0, 1),
            new Vector2(38, 38),
            "0",
            26,
            Color.clear,
            Color.white
        );
        var icon = face.gameObject.AddComponent<Booster>();
        icon.pos = rest;
        icon.booster = booster;
        icon.bar = bar;
        icon.Units = units;
        icon.dim = veil;
        icon.bought = count;
        icon.boughtBadge = badge;
        icon.costGauge = gauge;
        icon.costText = costText;
        return icon;
    }

    static void BuildLevelSkip(Transform root, ControllerBooster controller)
    {
        ScreenKit.WordButton(
            "BtnPre",
            root,
            new Vector2(176, -400),
            new Vector2(76, 36),
            ButtonStyle.Grey,
            "<",
            controller.ButtnPre,
            28
        );
        ScreenKit.WordButton(
            "BtnNext",
            root,
            new Vector2(290, -400),
            new Vector2(76, 36),
            ButtonStyle.Grey,
            ">",
            controller.ButtonNext,
            28
        );
    }
}
