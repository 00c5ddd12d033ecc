using System.Globalization;

namespace Pebblegrove.Game;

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

    /// <summary>Height of the row of round buttons (boosters, hint, shop).</summary>
    public const float BoosterIconsY = -472f;

    /// <summary>Centre of the booster bar and its width.</summary>
    public static readonly Vector2 BoosterBarPosition = new(-120, -404);
    public const float BoosterBarWidth = 440f;

    /// <summary>Where each booster icon rests, in booster order.</summary>
    public static readonly IReadOnlyList<Vector2> BoosterIconPositions =
    [
        new(-293, BoosterIconsY),
        new(-180, BoosterIconsY),
        new(-67, BoosterIconsY),
        new(46, BoosterIconsY),
    ];

    public static readonly Vector2 HintButtonPosition = new(172, BoosterIconsY);

    /// <summary>The once-only booster bubble: wide enough for its longest line at its size.</summary>
    public static readonly Vector2 HintBubbleSize = new(500, 60);

    static partial void BuildBoosterBar(Context ctx)
    {
        ctx.controllerBooster = CreateBoosterBar(ctx.boosterRoot, ctx.run.Options.DevMode);
    }

    /// <summary>The strip with the bar, its marks and the icons, under <paramref name="root"/> of a play canvas.</summary>
    public static ControllerBooster CreateBoosterBar(Transform root, bool devMode)
    {
        // The panel reaches up to the lowest row of the play window, so the rows below it stay hidden.
        var strip = ScreenKit.Blob(
            "BoosterStrip",
            root,
            new Vector2(0, (StripPanelTop + BoosterStripBottom - 40) / 2),
            new Vector2(716, StripPanelTop - BoosterStripBottom + 40),
            Color.Hex(0x2b4a33),
            30
        );
        HudKit.Pill(
            "BoosterStripRim",
            strip.transform,
            new Vector2(0, (StripPanelTop - BoosterStripBottom + 40) / 2 - 3),
            new Vector2(690, 6),
            Color.Hex(0x79b36a, 0.8f)
        );
        var controller = strip.gameObject.AddComponent<ControllerBooster>();
        controller.effectHammer = HammerEffect();
        controller.effectThunder_V = ThunderEffect();
        controller.effectBomb = BombEffect();

        BuildBar(root, controller);

        var kinds = new[]
        {
            (Units.TypeBooster.HAMMER, IconKind.Hammer, ButtonStyle.Blue),
            (Units.TypeBooster.COLUMN, IconKind.Column, ButtonStyle.Green),
            (Units.TypeBooster.BOMB, IconKind.Bomb, ButtonStyle.Red),
            (Units.TypeBooster.SPECIAL_COLOR, IconKind.Special, ButtonStyle.Orange),
        };
        var icons = new List<Booster>();
        for (var i = 0; i < kinds.Length; i++)
            icons.Add(
                BoosterIcon(
                    root,
                    kinds[i].Item1,
                    kinds[i].Item2,
                    kinds[i].Item3,
                    BoosterIconPositions[i]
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
                    controller.Units.startPlay
                    && !controller.Units.USE_BOOSTER
                    && controller.Run.gameManager is { } gm
                    && !gm.StateGame()
                )
                    gm.ShowHelpGame();
            }
        );

        if (devMode)
            BuildLevelSkip(root, controller);
        BuildBoosterHint(root, strip.gameObject, icons);
        controller.UpdateMarks();
        return controller;
    }

    /// <summary>
    /// The once-only bubble that tells a new player to drag a booster onto a tile: one line laid
    /// over the booster bar, its short tail pointing down at the booster, the board left clear.
    /// </summary>
    static void BuildBoosterHint(Transform root, GameObject host, List<Booster> icons)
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
            BoosterHint.Words(Units.TypeBooster.SPECIAL_COLOR),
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
        Units.TypeBooster type,
        IconKind icon,
        ButtonStyle style,
        Vector2 at
    )
    {
        var rest = SceneKit.Node($"BoosterPos{(int)type}", root, at, new Vector2(10, 10));
        var face = SceneKit.Image(
            $"Booster{(int)type}",
            root,
            at,
            new Vector2(88, 88),
            Art.Button(style)
        );
        HudKit.Picture(
            "Icon",
            face.transform,
            new Vector2(0, 10),
            new Vector2(58, 58),
            Art.Icon(icon)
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
        var cost = ControllerBooster.Cost(type) * 100;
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
        var booster = face.gameObject.AddComponent<Booster>();
        booster.pos = rest;
        booster.type = type;
        booster.dim = veil;
        booster.bought = count;
        booster.boughtBadge = badge;
        booster.costGauge = gauge;
        booster.costText = costText;
        return booster;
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

    // Effects -----------------------------------------------------------------------------------

    /// <summary>A hammer that swings down from behind onto the tile and fades.</summary>
    static Template HammerEffect() =>
        new(
            "EffectHammer",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "EffectHammer", parent);
                var head = new GameObject("Hammer", go.transform);
                head.transform.localPosition = new Vector3(0.25f, -0.35f, 0);
                var sr = head.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Hammer;
                sr.size = new Vector2(1.3f, 1.3f);
                sr.sortingLayerName = "Effect";
                sr.sortingOrder = 20;
                go.transform.localRotation = 55;
                go.transform.DORotate(-12, 0.28f).SetEase(Ease.InBack);
                sr.DOFade(0, 0.1f).SetDelay(0.28f);
                return go;
            }
        );

    /// <summary>A tall bolt over the column that flickers and fades.</summary>
    static Template ThunderEffect() =>
        new(
            "EffectThunder_V",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "EffectThunder_V", parent);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Lightning;
                sr.size = new Vector2(1.1f, 7.4f);
                sr.sortingLayerName = "Effect";
                sr.sortingOrder = 20;
                go.transform.localScale = new Vector3(0.6f, 1, 1);
                go.transform.DOScaleXY(new Vector2(1.15f, 1), 0.06f).SetLoops(8, LoopType.Yoyo);
                sr.DOFade(0, 0.4f).SetDelay(0.55f);
                return go;
            }
        );

    /// <summary>A flash that swells over the bomb's square and fades as it spreads.</summary>
    static Template BombEffect() =>
        new(
            "EffectBomb",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "EffectBomb", parent);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Blast;
                sr.size = new Vector2(2.6f, 2.6f);
                sr.sortingLayerName = "Effect";
                sr.sortingOrder = 20;
                go.transform.localScale = new Vector3(0.2f, 0.2f, 1);
                go.transform.DOScaleXY(new Vector2(1.2f, 1.2f), 0.35f).SetEase(Ease.OutCubic);
                sr.DOFade(0, 0.6f).SetDelay(0.25f);
                return go;
            }
        );
}
