/*
 * Builds the practice ads once and then shows or hides them on request; it keeps no timer and
 * decides nothing about when an ad ends. Create makes two root objects with a canvas each, and
 * Build fills them and leaves both hidden. The Show methods store the caller's callbacks and
 * switch objects on, the buttons run whatever callback is stored at that moment, and the Hide
 * methods clear the callbacks again. A running video is moved on from outside through
 * SetVideoProgress, while Update keeps the banner fitted to its canvas and as dark as the popups
 * around it.
 */
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Services;

/// <summary>
/// Draws the simulated ads on canvases of their own that survive scene changes: a full-screen
/// backdrop that covers everything, the loading doors included, and takes every tap while an
/// interstitial card or a rewarded video is up; and a banner strip along the bottom over the
/// screens but under the loading doors, dimmed like the rest while a popup's backdrop is up.
/// </summary>
public sealed class SimulatedAdOverlay : Component, IReportsState
{
    public const string LayerName = "Overlay";
    public const int Order = 900;

    /// <summary>The banner's canvas: over every screen and its popups, under the loading doors and the controller's card.</summary>
    public const string BannerLayerName = "UI";
    public const int BannerOrder = 40;

    public const float BannerHeight = 100;

    private static readonly Color BannerColor = Color.Hex(0x7ec8e3);
    private static readonly Color BannerEdge = Color.Hex(0x4a9fc4);
    private static readonly Color BadgeColor = Color.Hex(0xffd54f);
    private static readonly Color CardColor = Color.Hex(0xfff8e7);
    private static readonly Color Ink = Color.Hex(0x3e2f24);
    private static readonly Color VideoColor = Color.Hex(0x263238);

    /// <summary>
    /// The fields marked null! are filled by Build and not by a constructor, so the overlay is
    /// usable only once Create has returned it.
    /// </summary>
    private Canvas canvas = null!;
    private Canvas bannerCanvas = null!;
    private RectTransform bannerRect = null!;
    private Image bannerDim = null!;
    /// <summary>
    /// Backdrops found by the last scan in DimUnderBackdrops, kept so that the whole component list
    /// is not walked every frame. Entries may die or be hidden between scans, so they are checked
    /// again at each use.
    /// </summary>
    private readonly List<Backdrop> backdrops = new();
    /// <summary>
    /// Size of the engine's component list at the last scan. It starts at -1, which no list size
    /// can equal, so the first call always scans.
    /// </summary>
    private int componentsSeen = -1;
    private RectTransform bannerEdgeRect = null!;
    private GameObject fullScreen = null!;
    private GameObject interstitialCard = null!;
    private GameObject videoCard = null!;
    private Button closeButton = null!;
    private Button skipButton = null!;
    private Image progressFill = null!;
    private Text countdown = null!;
    private RectTransform ball = null!;
    /// <summary>
    /// The four callbacks are null while there is nothing to report to. The buttons read these
    /// fields when tapped, so a new Show call replaces the callback without adding another
    /// listener.
    /// </summary>
    private Action? onBannerTap;
    private Action? onClose;
    private Action? onTapAd;
    private Action? onSkip;

    public GameObject BannerObject => bannerRect.gameObject;
    public GameObject FullScreenObject => fullScreen;
    public GameObject InterstitialCard => interstitialCard;
    public GameObject VideoCard => videoCard;
    public Button CloseButton => closeButton;
    public Button SkipButton => skipButton;
    public Image ProgressFill => progressFill;
    public Text Countdown => countdown;

    /// <summary>Makes the overlay canvas (a root object kept across scene changes).</summary>
    public static SimulatedAdOverlay Create(GameEngine engine)
    {
        var go = new GameObject(engine, "AdOverlay");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = LayerName;
        canvas.sortingOrder = Order;
        // The banner gets a root object of its own because it sorts at a different depth from the
        // full-screen ads. As it is no child of the first object, it also needs its own
        // DontDestroyOnLoad call below.
        var bannerGo = new GameObject(engine, "AdBanner");
        var bannerCanvas = bannerGo.AddComponent<Canvas>();
        bannerCanvas.sortingLayerName = BannerLayerName;
        bannerCanvas.sortingOrder = BannerOrder;
        // The component has to be attached before Build runs, because Build hangs the full-screen
        // part on the component's own transform and reads its words through the engine.
        var overlay = go.AddComponent<SimulatedAdOverlay>();
        overlay.Build(canvas, bannerCanvas);
        GameObject.DontDestroyOnLoad(go);
        GameObject.DontDestroyOnLoad(bannerGo);
        return overlay;
    }

    /// <summary>The practice ads' words in the player's language.</summary>
    private string Say(string key) => Words.Of(engine)[key];

    /// <summary>What the video's countdown says with <paramref name="seconds"/> to go.</summary>
    public static string CountdownWords(Words words, int seconds) =>
        words.Format("Ad.RewardIn", seconds);

    /// <summary>
    /// The order matters: BuildBanner reads both canvas fields for its size and position, so they
    /// are set first, and the two Hide calls use objects that the build steps create, so they come
    /// last.
    /// </summary>
    private void Build(Canvas c, Canvas banner)
    {
        canvas = c;
        bannerCanvas = banner;
        BuildBanner(banner.transform);
        BuildFullScreen(transform);
        HideBanner();
        HideFullScreen();
    }

    private void BuildBanner(Transform root)
    {
        // This size and position only hold until the first Update, which sets them again from the
        // banner canvas.
        var strip = SceneKit.Image(
            "Banner",
            root,
            new Vector2(0, BannerBottomY()),
            new Vector2(canvas.Width, BannerHeight),
            null,
            BannerColor
        );
        bannerRect = strip.rectTransform;
        strip.gameObject.AddComponent<Button>().AddListener(() => onBannerTap?.Invoke());
        // A 6-unit line along the top of the strip: its centre is at 100 / 2 - 3 = 47, so it spans
        // 44 to 50, ending flush with the strip's upper edge.
        var edge = SceneKit.Image(
            "Edge",
            strip.transform,
            new Vector2(0, BannerHeight / 2 - 3),
            new Vector2(canvas.Width, 6),
            null,
            BannerEdge
        );
        edge.raycastTarget = false;
        bannerEdgeRect = edge.rectTransform;
        var badge = SceneKit.Image(
            "Badge",
            strip.transform,
            new Vector2(-250, 0),
            new Vector2(72, 44),
            null,
            BadgeColor
        );
        badge.cornerRadius = 10;
        badge.raycastTarget = false;
        SceneKit
            .Text(
                "BadgeText",
                badge.transform,
                Vector2.Zero,
                new Vector2(72, 44),
                Say("Ad.Badge"),
                30,
                Ink
            )
            .bold = true;
        var title = SceneKit.Text(
            "Title",
            strip.transform,
            new Vector2(20, 14),
            new Vector2(420, 50),
            Say("Ad.BannerTitle"),
            42,
            Color.white
        );
        title.bold = true;
        title.outlineColor = BannerEdge;
        SceneKit.Text(
            "Subtitle",
            strip.transform,
            new Vector2(20, -26),
            new Vector2(440, 30),
            Say("Ad.BannerLine"),
            24,
            Ink
        );
        // Over the whole strip, as dark as the backdrop of the popup that is up (clear when none is).
        bannerDim = SceneKit.Image(
            "Dim",
            strip.transform,
            Vector2.Zero,
            new Vector2(canvas.Width, BannerHeight),
            null,
            Color.clear
        );
        // The dim covers the whole strip but is there for its colour alone; the strip beneath it
        // carries the button and stays the target for taps.
        bannerDim.raycastTarget = false;
    }

    private void BuildFullScreen(Transform root)
    {
        // Oversized so it covers any window shape: it is what keeps taps off the game below.
        var backdrop = SceneKit.Image(
            "AdBackdrop",
            root,
            Vector2.Zero,
            new Vector2(4000, 2600),
            null,
            new Color(0.05f, 0.05f, 0.1f, 0.82f)
        );
        // Both cards are children of this backdrop, so switching this one object off hides
        // whichever card was up, while each card keeps its own active flag.
        fullScreen = backdrop.gameObject;
        BuildInterstitialCard(fullScreen.transform);
        BuildVideoCard(fullScreen.transform);
    }

    /// <summary>The interstitial: a ribbon, a body that counts as a tap on the ad, and two ways to close it.</summary>
    private void BuildInterstitialCard(Transform parent)
    {
        interstitialCard = SceneKit
            .Image("Interstitial", parent, Vector2.Zero, new Vector2(580, 820), null, CardColor)
            .gameObject;
        interstitialCard.GetComponent<Image>()!.cornerRadius = 36;
        var cardT = interstitialCard.transform;
        var ribbon = SceneKit.Image(
            "Ribbon",
            cardT,
            new Vector2(0, 340),
            new Vector2(580, 120),
            null,
            Color.Hex(0xff9f1c)
        );
        ribbon.cornerRadius = 36;
        ribbon.raycastTarget = false;
        var head = SceneKit.Text(
            "Title",
            ribbon.transform,
            Vector2.Zero,
            new Vector2(520, 70),
            Say("Ad.CardTitle"),
            48,
            Color.white
        );
        head.bold = true;
        var body = SceneKit.Image(
            "Body",
            cardT,
            new Vector2(0, 40),
            new Vector2(460, 400),
            null,
            Color.Hex(0xc8e6c9)
        );
        body.cornerRadius = 28;
        // Only the body counts as a tap on the ad. The ribbon takes no taps, and the two close
        // controls have their own listeners.
        body.gameObject.AddComponent<Button>().AddListener(() => onTapAd?.Invoke());
        var hero = SceneKit.Image(
            "Hero",
            body.transform,
            new Vector2(0, 40),
            new Vector2(220, 220),
            Art.Rabbit(Units.TypeRabit.RABBIT_1)
        );
        hero.preserveAspect = true;
        hero.raycastTarget = false;
        SceneKit
            .Text(
                "Pitch",
                body.transform,
                new Vector2(0, -130),
                new Vector2(440, 80),
                Say("Ad.Pitch"),
                36,
                Ink
            )
            .bold = true;
        SceneKit.Text(
            "Note",
            cardT,
            new Vector2(0, -225),
            new Vector2(520, 80),
            Say("Ad.Note"),
            26,
            Ink
        );
        closeButton = SceneKit.Button(
            "Close",
            cardT,
            new Vector2(0, -330),
            new Vector2(300, 96),
            Art.Button(ButtonStyle.Green),
            () => onClose?.Invoke(),
            Say("Common.Close"),
            44
        );
        // Runs the same callback as the Close button, so the caller can't tell which was used. The
        // cross reaches from 362 to 438 in height while the card ends at 410, so it sticks out 28
        // units above the card.
        SceneKit.Button(
            "CloseCross",
            cardT,
            new Vector2(250, 400),
            new Vector2(76, 76),
            Art.Button(ButtonStyle.Grey),
            () => onClose?.Invoke(),
            "X",
            40
        );
    }

    /// <summary>The rewarded "video": a little meadow scene with a hopping rabbit, its progress and a skip button.</summary>
    private void BuildVideoCard(Transform parent)
    {
        videoCard = SceneKit
            .Image("Video", parent, Vector2.Zero, new Vector2(620, 700), null, VideoColor)
            .gameObject;
        videoCard.GetComponent<Image>()!.cornerRadius = 30;
        var vT = videoCard.transform;
        var vHead = SceneKit.Text(
            "Title",
            vT,
            // Clear of the badge at its left.
            new Vector2(30, 290),
            new Vector2(440, 60),
            Say("Ad.VideoTitle"),
            46,
            Color.white
        );
        vHead.bold = true;
        var screen = SceneKit.Image(
            "Screen",
            vT,
            new Vector2(0, 40),
            new Vector2(540, 360),
            null,
            Color.Hex(0x81d4fa)
        );
        screen.cornerRadius = 18;
        screen.raycastTarget = false;
        // Both transforms are passed because the scenery belongs inside the little screen while
        // the ad badge sits on the card, beside the title.
        BuildVideoScene(screen.transform, vT);
        var track = SceneKit.Image(
            "Progress",
            vT,
            new Vector2(0, -190),
            new Vector2(520, 26),
            null,
            Color.Hex(0x455a64)
        );
        track.cornerRadius = 13;
        track.raycastTarget = false;
        // The fill is exactly as large as its track and is revealed from 0 to 1 by fillAmount, so
        // its size never changes: 0.5 shows 260 of the 520 units.
        progressFill = SceneKit.Image(
            "Fill",
            track.transform,
            Vector2.Zero,
            new Vector2(520, 26),
            null,
            Color.Hex(0xffd54f)
        );
        progressFill.cornerRadius = 13;
        progressFill.fillMethod = FillMethod.Horizontal;
        progressFill.fillAmount = 0;
        progressFill.raycastTarget = false;
        // Starts empty; SetVideoProgress writes its words.
        countdown = SceneKit.Text(
            "Countdown",
            vT,
            new Vector2(-90, -270),
            new Vector2(340, 50),
            "",
            30,
            Color.white
        );
        countdown.alignment = TextAlign.Left;
        skipButton = SceneKit.Button(
            "Skip",
            vT,
            new Vector2(190, -272),
            new Vector2(200, 80),
            Art.Button(ButtonStyle.Grey),
            () => onSkip?.Invoke(),
            Say("Ad.Skip"),
            38
        );
    }

    /// <summary>The video's picture: sun, two clouds, the ground and the hopping rabbit, and the ad badge on the card.</summary>
    private void BuildVideoScene(Transform screen, Transform card)
    {
        // The last argument is the corner radius. Half the height rounds the ends fully: 45 on a
        // 90 by 90 square gives a round sun, and 29 on a height of 58 gives a pill-shaped cloud.
        Deco("Sun", screen, new Vector2(190, 110), new Vector2(90, 90), Color.Hex(0xffe082), 45);
        Deco("Cloud", screen, new Vector2(-150, 110), new Vector2(130, 58), Color.white, 29);
        Deco("Cloud", screen, new Vector2(-60, 130), new Vector2(90, 40), Color.white, 20);
        var badge = Deco(
            "Badge",
            card,
            new Vector2(-250, 290),
            new Vector2(64, 40),
            BadgeColor,
            10
        );
        SceneKit
            .Text(
                "BadgeText",
                badge.transform,
                Vector2.Zero,
                new Vector2(64, 40),
                Say("Ad.Badge"),
                26,
                Ink
            )
            .bold = true;
        // Centred at -140 and 80 high, the ground spans -180 to -100, so it ends at the bottom
        // edge of the 360-high screen.
        var ground = SceneKit.Image(
            "Ground",
            screen,
            new Vector2(0, -140),
            new Vector2(540, 80),
            null,
            Color.Hex(0x8bc34a)
        );
        ground.raycastTarget = false;
        // This start position is the one SetVideoProgress works out for a fraction of 0. Change
        // both together, or the rabbit jumps at the first progress call.
        var ballImg = SceneKit.Image(
            "Hopper",
            screen,
            new Vector2(-200, -60),
            new Vector2(90, 90),
            Art.Rabbit(Units.TypeRabit.RABBIT_2)
        );
        ballImg.preserveAspect = true;
        ballImg.raycastTarget = false;
        ball = ballImg.rectTransform;
    }

    /// <summary>
    /// Makes a plain coloured shape with rounded corners that takes no taps, for parts that are
    /// only there to be looked at.
    /// </summary>
    private static Image Deco(
        string name,
        Transform parent,
        Vector2 position,
        Vector2 size,
        Color color,
        float radius
    )
    {
        var img = SceneKit.Image(name, parent, position, size, null, color);
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Gives the y of the strip's centre, measured from the middle of the canvas, that puts its
    /// lower edge on the canvas's bottom. For a height of 720 that is -360 + 50 = -310, so the
    /// strip spans -360 to -260.
    /// </summary>
    private float BannerBottomY() =>
        -(bannerCanvas?.Height ?? Canvas.ReferenceHeight) / 2 + BannerHeight / 2;

    /// <summary>
    /// The strip is resized even while hidden, so it already fits when ShowBanner switches it on.
    /// The edge and the dim have sizes of their own and must be widened along with it.
    /// </summary>
    public override void Update()
    {
        // The canvas is as wide as the window's shape; the strip follows it.
        var w = bannerCanvas.Width;
        bannerRect.sizeDelta = new Vector2(w, BannerHeight);
        bannerRect.anchoredPosition = new Vector2(0, BannerBottomY());
        bannerEdgeRect.sizeDelta = new Vector2(w, 6);
        bannerDim.rectTransform.sizeDelta = new Vector2(w, BannerHeight);
        if (bannerRect.gameObject.ActiveSelf)
            DimUnderBackdrops();
    }

    /// <summary>The strongest backdrop of a popup on the screen now, laid over the banner too.</summary>
    private void DimUnderBackdrops()
    {
        // The backdrops are looked for again only when objects came or went.
        var all = engine.AllComponents;
        if (all.Count != componentsSeen)
        {
            componentsSeen = all.Count;
            backdrops.Clear();
            for (var i = 0; i < all.Count; i++)
                if (all[i] is Backdrop b && b.IsAlive)
                    backdrops.Add(b);
        }
        // The whole colour of the backdrop with the highest alpha is taken; alphas are not added
        // up. With backdrops at 0.4 and 0.6 the banner gets the 0.6 one, on a tie the first found
        // stays, and with none showing the result is clear.
        var dim = Color.clear;
        foreach (var b in backdrops)
        {
            // The cached list can hold backdrops that have died or whose popup is closed, and one
            // may have no image; none of these may darken the banner.
            if (!b.IsAlive || !b.gameObject.activeInHierarchy || b.image == null)
                continue;
            var c = b.image.color;
            if (c.a > dim.a)
                dim = c;
        }
        if (bannerDim.color != dim)
            bannerDim.color = dim;
    }

    /// <summary>
    /// May be called while the banner is already up: the new callback simply takes the place of the
    /// old one. A tap does not hide the banner; that is left to the caller.
    /// </summary>
    public void ShowBanner(Action onTap)
    {
        onBannerTap = onTap;
        bannerRect.gameObject.SetActive(true);
    }

    public void HideBanner()
    {
        onBannerTap = null;
        bannerRect.gameObject.SetActive(false);
    }

    /// <summary>
    /// Closing or tapping only runs the callback and leaves the card up, so the caller has to call
    /// HideFullScreen itself. The video card is switched off because the two share one backdrop and
    /// only one may show.
    /// </summary>
    public void ShowInterstitial(Action close, Action tapAd)
    {
        onClose = close;
        onTapAd = tapAd;
        fullScreen.SetActive(true);
        interstitialCard.SetActive(true);
        videoCard.SetActive(false);
    }

    /// <summary>
    /// Starts with an empty bar. Nothing here advances the video: the caller must keep calling
    /// SetVideoProgress, and must call HideFullScreen when the video is over or skipped.
    /// </summary>
    public void ShowVideo(Action skip)
    {
        onSkip = skip;
        fullScreen.SetActive(true);
        interstitialCard.SetActive(false);
        videoCard.SetActive(true);
        progressFill.fillAmount = 0;
    }

    /// <summary>
    /// The two values are taken as given and not checked against each other: the fraction drives
    /// the bar and the rabbit, the seconds drive the words. A fraction outside 0 to 1 is clamped,
    /// and negative seconds count as 0.
    /// </summary>
    public void SetVideoProgress(float fraction, float secondsLeft)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        progressFill.fillAmount = fraction;
        // Rounded up so that the words never run ahead of the clock: 3.2 seconds left reads as 4,
        // 0.1 reads as 1, and only 0 switches to the message that the reward is earned.
        var left = (int)MathF.Ceiling(MathF.Max(0, secondsLeft));
        countdown.text = left > 0 ? CountdownWords(Words.Of(engine), left) : Say("Ad.RewardEarned");
        // A rabbit hops across the little screen while the "video" plays.
        var hop = MathF.Abs(MathF.Sin(fraction * MathF.PI * 6));
        // The sine runs through six half waves, and its absolute value turns them into six hops.
        // At a fraction of 0.25 the sine is taken at 1.5 pi, so hop is 1 and the rabbit is at x =
        // -100, y = 30, the top of a hop; at 0 and 1 it is on the ground at either side.
        ball.anchoredPosition = new Vector2(-200 + 400 * fraction, -60 + 90 * hop);
    }

    /// <summary>
    /// Works for either card and does no harm when nothing is up. Dropping the callbacks as well
    /// keeps a finished ad's caller from being held or called later.
    /// </summary>
    public void HideFullScreen()
    {
        onClose = null;
        onTapAd = null;
        onSkip = null;
        fullScreen.SetActive(false);
    }

    /// <summary>
    /// Tells that one of the cards is up, not which one; for that, the card's own object has to be
    /// looked at, as WriteState does.
    /// </summary>
    public bool IsFullScreenShown => fullScreen.ActiveSelf;

    /// <summary>How dark the banner is laid over now (0 while no popup's backdrop is up).</summary>
    public float BannerDim => bannerDim.color.a;

    /// <summary>
    /// Writes a named object, so the caller must already have a JSON object open on the writer. At
    /// most one of "interstitial" and "video" is true, as each Show method switches the other card
    /// off, while "banner" is independent of both.
    /// </summary>
    public void WriteState(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject("ads");
        w.WriteBoolean("banner", BannerObject.activeInHierarchy);
        w.WriteBoolean("interstitial", IsFullScreenShown && InterstitialCard.activeInHierarchy);
        w.WriteBoolean("video", IsFullScreenShown && VideoCard.activeInHierarchy);
        w.WriteEndObject();
    }
}
