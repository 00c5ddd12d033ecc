namespace Pebblegrove.Game;

public static partial class GamePlayScene
{
    private static readonly Color CardColor = Color.Hex(0xfff8e7);
    private static readonly Color InkColor = Color.Hex(0x5d4037);
    private static readonly Vector2 BigButton = new(230, 96);

    static partial void BuildPopups(Context ctx)
    {
        var popup = CreatePopups(ctx.popupRoot);
        ctx.shared["popupGame"] = popup;
    }

    /// <summary>
    /// Builds every popup and banner under <paramref name="root"/> (a 720 x 1280 canvas area, centre
    /// origin) and the controller that runs them. Popups rest at scale 0 and banners above the
    /// screen, all hidden, so nothing shows until the controller brings it in.
    /// </summary>
    public static PopupGame CreatePopups(Transform root)
    {
        PopupGame? popup = null;
        void On(Action<PopupGame> act) => act(popup!);

        var panel = SceneKit.Image(
            "PopupPanel",
            root,
            Vector2.Zero,
            new Vector2(2400, 2400),
            null,
            new Color(0, 0, 0, 0.6f)
        );
        panel.gameObject.SetActive(false);

        var fireworks = SceneKit.Node("FireWorks", root, Vector2.Zero, new Vector2(720, 1280));
        fireworks.AddComponent<PopupFireworks>();
        fireworks.SetActive(false);

        // Banners.
        var targetBanner = Banner(
            root,
            "TargetBanner",
            "Free the rabbits!",
            new Vector2(0, 1500),
            300
        );
        var bannerTargets = new Target[3];
        for (var i = 0; i < 3; i++)
        {
            bannerTargets[i] = Target.Create(
                targetBanner.transform,
                new Vector2(0, -40),
                (Units.TypeRabit)(i + 1),
                100
            );
            bannerTargets[i].gameObject.SetActive(false);
        }
        var winBanner = Banner(
            root,
            "SuccessWin",
            "Level complete!",
            PopupGame.RestAbove,
            200,
            Color.Hex(0x43a047)
        );
        var loseBanner = Banner(
            root,
            "SuccessLose",
            "Level failed",
            PopupGame.RestAbove,
            200,
            Color.Hex(0xe53935)
        );

        // Rate prompt.
        var rate = Card(
            root,
            "PopupRate",
            "Enjoying the game?",
            new Vector2(600, 460),
            ButtonStyle.Blue
        );
        rate.transform.localScale = Vector3.One;
        rate.GetComponent<RectTransform>()!.anchoredPosition = PopupGame.RestAbove;
        Label(rate.transform, new Vector2(0, 40), "Tell us with a few stars in the store.", 34);
        ButtonRow(
            rate.transform,
            -120,
            ("Btn_Yes_Rate", "Rate", ButtonStyle.Green, () => On(p => p.Btn_Yes_Rate())),
            ("Btn_No_Rate", "Later", ButtonStyle.Grey, () => On(p => p.Btn_No_Rate()))
        );

        // Watch-video offer.
        var offer = Card(
            root,
            "WatchVideo",
            "Out of moves",
            new Vector2(600, 500),
            ButtonStyle.Orange
        );
        offer.transform.localScale = Vector3.One;
        offer.GetComponent<RectTransform>()!.anchoredPosition = PopupGame.RestAbove;
        var video = SceneKit.Image(
            "VideoIcon",
            offer.transform,
            new Vector2(0, 70),
            new Vector2(110, 110),
            Art.Icon(IconKind.Video)
        );
        video.preserveAspect = true;
        video.raycastTarget = false;
        Label(offer.transform, new Vector2(0, -30), "Watch a video for 8 more moves?", 34);
        ButtonRow(
            offer.transform,
            -140,
            ("BtnWatchVideo", "Watch", ButtonStyle.Green, () => On(p => p.BtnWatchVideo())),
            ("HideWatchVideo", "No thanks", ButtonStyle.Grey, () => On(p => p.HideWatchVideo()))
        );

        // Pause.
        var pause = Card(root, "PopupPause", "Paused", new Vector2(600, 640), ButtonStyle.Blue);
        var soundSlider = VolumeSlider(
            pause.transform,
            "SoundSlider",
            new Vector2(0, 150),
            IconKind.Sound
        );
        var musicSlider = VolumeSlider(
            pause.transform,
            "MusicSlider",
            new Vector2(0, 40),
            IconKind.Music
        );
        SceneKit.Button(
            "Btn_Continue",
            pause.transform,
            new Vector2(0, -90),
            new Vector2(360, 96),
            Art.Button(ButtonStyle.Green),
            () => On(p => p.Btn_Continue()),
            "Continue"
        );
        ButtonRow(
            pause.transform,
            -210,
            ("Btn_Home", "Home", ButtonStyle.Orange, () => On(p => p.Btn_Home())),
            ("Btn_Replay", "Replay", ButtonStyle.Blue, () => On(p => p.Btn_Replay()))
        );

        // Win.
        var win = Card(root, "PopupWin", "Level", new Vector2(620, 760), ButtonStyle.Green);
        var winLevel = SceneKit.Text(
            "LevelNumber",
            win.transform,
            new Vector2(0, 270),
            new Vector2(300, 90),
            "00",
            72,
            InkColor
        );
        winLevel.bold = true;
        var stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 160, i == 1 ? 140 : 110);
            var size = i == 1 ? 150f : 125f;
            var slot = SceneKit.Image(
                "StarSlot" + (i + 1),
                win.transform,
                at,
                new Vector2(size, size),
                Art.Icon(IconKind.StarEmpty),
                Color.Hex(0xd7ccc8)
            );
            slot.preserveAspect = true;
            slot.raycastTarget = false;
            var star = SceneKit.Image(
                "Star" + (i + 1),
                win.transform,
                at,
                new Vector2(size, size),
                Art.Icon(IconKind.Star),
                Color.Hex(0xffc107)
            );
            star.preserveAspect = true;
            star.raycastTarget = false;
            star.gameObject.SetActive(false);
            stars[i] = star.gameObject;
        }
        Label(win.transform, new Vector2(-120, -10), "Score", 36);
        var scoreText = SceneKit.Text(
            "Score",
            win.transform,
            new Vector2(100, -10),
            new Vector2(260, 60),
            "0",
            44,
            InkColor
        );
        scoreText.bold = true;
        Label(win.transform, new Vector2(-120, -80), "Best", 36);
        var bestText = SceneKit.Text(
            "BestScore",
            win.transform,
            new Vector2(100, -80),
            new Vector2(260, 60),
            "0",
            44,
            InkColor
        );
        bestText.bold = true;
        ButtonRow(
            win.transform,
            -260,
            ("Btn_Home_Win", "Home", ButtonStyle.Orange, () => On(p => p.Btn_Home_Win())),
            ("Btn_Replay_Win", "Replay", ButtonStyle.Blue, () => On(p => p.Btn_Replay_Win())),
            ("Btn_Next", "Next", ButtonStyle.Green, () => On(p => p.Btn_Next()))
        );
        var starBurst = new Template(
            "StarBurst",
            parent => PopupEffects.Burst(parent, Vector2.Zero, Color.Hex(0xffe082), 14, 120)
        );

        // Lose.
        var lose = Card(root, "PopupLose", "Level", new Vector2(620, 700), ButtonStyle.Red);
        var loseLevel = SceneKit.Text(
            "LevelNumber",
            lose.transform,
            new Vector2(0, 240),
            new Vector2(300, 90),
            "00",
            72,
            InkColor
        );
        loseLevel.bold = true;
        Label(lose.transform, new Vector2(0, 40), "Rabbits still waiting", 36);
        var loseTargets = new Target[3];
        for (var i = 0; i < 3; i++)
        {
            loseTargets[i] = Target.Create(
                lose.transform,
                new Vector2(0, 150),
                (Units.TypeRabit)(i + 1),
                110
            );
            loseTargets[i].gameObject.SetActive(false);
        }
        ButtonRow(
            lose.transform,
            -200,
            ("Btn_No_GameOver", "Give up", ButtonStyle.Grey, () => On(p => p.Btn_No_GameOver())),
            ("Btn_Yes_GameOver", "Retry", ButtonStyle.Green, () => On(p => p.Btn_Yes_GameOver()))
        );

        var controller = new GameObject("PopupGame", root);
        popup = controller.AddComponent(
            new PopupGame
            {
                objPanel = panel.gameObject,
                popupWin = win,
                popupLose = lose,
                popupPause = pause,
                popupRate = rate.GetComponent<RectTransform>(),
                rttarget = targetBanner.GetComponent<RectTransform>(),
                objFireWorks = fireworks,
                rtSuccessWin = winBanner.GetComponent<RectTransform>(),
                rtSuccessLose = loseBanner.GetComponent<RectTransform>(),
                rtWatchVideo = offer.GetComponent<RectTransform>(),
                tilePopupWin = winLevel,
                tilePopupLose = loseLevel,
                score = scoreText,
                bestScore = bestText,
                star1 = stars[0],
                star2 = stars[1],
                star3 = stars[2],
                starEffect = starBurst,
                target_1 = loseTargets[0],
                target_2 = loseTargets[1],
                target_3 = loseTargets[2],
                bannerTargets = bannerTargets,
                soundSlider = soundSlider,
                musicSlider = musicSlider,
            }
        );
        return popup;
    }

    /// <summary>A popup card: a rounded panel with a title ribbon, hidden at scale 0.</summary>
    private static GameObject Card(
        Transform root,
        string name,
        string title,
        Vector2 size,
        ButtonStyle ribbon
    )
    {
        var card = SceneKit.Node(name, root, Vector2.Zero, size);
        var shadow = SceneKit.Image(
            "Shadow",
            card.transform,
            new Vector2(0, -10),
            size,
            Art.Panel,
            new Color(0, 0, 0, 0.25f)
        );
        shadow.raycastTarget = false;
        SceneKit.Image("Panel", card.transform, Vector2.Zero, size, Art.Panel, CardColor);
        var band = SceneKit.Image(
            "Ribbon",
            card.transform,
            new Vector2(0, size.Y / 2),
            new Vector2(size.X * 0.7f, 96),
            Art.Button(ribbon)
        );
        band.raycastTarget = false;
        var text = SceneKit.Text(
            "Title",
            band.transform,
            Vector2.Zero,
            new Vector2(size.X * 0.7f, 96),
            title,
            48
        );
        text.bold = true;
        text.outlineColor = new Color(0, 0, 0, 0.35f);
        card.transform.localScale = new Vector3(0, 0, 1);
        card.SetActive(false);
        return card;
    }

    /// <summary>A banner that slides across the screen: a wide ribbon with one line.</summary>
    private static GameObject Banner(
        Transform root,
        string name,
        string title,
        Vector2 rest,
        float height,
        Color? tint = null
    )
    {
        var banner = SceneKit.Node(name, root, rest, new Vector2(720, height));
        var back = SceneKit.Image(
            "Back",
            banner.transform,
            Vector2.Zero,
            new Vector2(680, height),
            Art.Panel,
            tint ?? CardColor
        );
        back.raycastTarget = false;
        var text = SceneKit.Text(
            "Title",
            banner.transform,
            new Vector2(0, tint == null ? height / 2 - 60 : 0),
            new Vector2(660, 90),
            title,
            60,
            tint == null ? InkColor : Color.white
        );
        text.bold = true;
        if (tint != null)
            text.outlineColor = new Color(0, 0, 0, 0.35f);
        banner.SetActive(false);
        return banner;
    }

    private static Text Label(Transform parent, Vector2 at, string words, float size) =>
        SceneKit.Text("Label", parent, at, new Vector2(540, 60), words, size, InkColor);

    /// <summary>Big word buttons side by side, each object named after the operation it runs.</summary>
    private static void ButtonRow(
        Transform parent,
        float y,
        params (string name, string label, ButtonStyle style, Action click)[] buttons
    )
    {
        var gap = buttons.Length == 3 ? 190f : 260f;
        var size = buttons.Length == 3 ? new Vector2(176, 96) : BigButton;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, style, click) = buttons[i];
            var x = (i - (buttons.Length - 1) / 2f) * gap;
            SceneKit.Button(
                name,
                parent,
                new Vector2(x, y),
                size,
                Art.Button(style),
                click,
                label,
                40
            );
        }
    }

    private static Slider VolumeSlider(Transform parent, string name, Vector2 at, IconKind icon)
    {
        const float width = 320;
        var row = SceneKit.Node(name + "Row", parent, at, new Vector2(520, 80));
        var pic = SceneKit.Image(
            "Icon",
            row.transform,
            new Vector2(-210, 0),
            new Vector2(72, 72),
            Art.Icon(icon),
            Color.Hex(0x8d6e63)
        );
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        var track = SceneKit.Image(
            name,
            row.transform,
            new Vector2(40, 0),
            new Vector2(width, 28),
            null,
            Color.Hex(0xd7ccc8)
        );
        track.cornerRadius = 14;
        var fill = SceneKit.Image(
            "Fill",
            track.transform,
            Vector2.Zero,
            new Vector2(width, 28),
            null,
            Color.Hex(0x66bb6a)
        );
        fill.cornerRadius = 14;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var knob = SceneKit.Image(
            "Knob",
            track.transform,
            new Vector2(width / 2, 0),
            new Vector2(52, 52),
            null,
            Color.white
        );
        knob.cornerRadius = 26;
        knob.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.SetValueWithoutNotify(1);
        var view = track.gameObject.AddComponent<SliderView>();
        view.slider = slider;
        view.fill = fill;
        view.knob = knob.rectTransform;
        view.width = width;
        return slider;
    }
}
