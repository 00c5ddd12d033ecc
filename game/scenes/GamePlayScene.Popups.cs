/*
 * Builds the popups and banners of the play scene and wires them to one PopupGame controller.
 * CreatePopups first makes the dim panel, the fireworks, the banners and the cards through private
 * builders, which hand back the pieces that change during play. It then makes the controller and
 * fills its fields from those pieces and from the session. The buttons exist before the controller
 * does, so their actions reach it through a local variable that is filled last. The controller
 * copies the session's HUD, board and other members as they are at that moment, so the session
 * must hold them before this runs.
 */
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>
    /// The HUD has to be built before this, because the controller takes session.Hud by value here.
    /// The pause button in the HUD works the other way round: it reads session.Popups only when
    /// pressed, so it may be made while that is still unset.
    /// </summary>
    static partial void BuildPopups(Context ctx) =>
        ctx.session.Popups = CreatePopups(ctx.popupRoot, ctx.session);

    /// <summary>A button's action on the popups' controller, which is made after the buttons.</summary>
    private delegate Action PopupAction(Action<PopupGame> act);

    /// <summary>
    /// Builds every popup and banner under <paramref name="root"/> (a 720 x 1280 canvas area, centre
    /// origin) and the controller that runs them. Popups rest at scale 0 and banners above the
    /// screen, all hidden, so nothing shows until the controller brings it in.
    /// </summary>
    public static PopupGame CreatePopups(Transform root, PlaySession session)
    {
        // Every button action below captures this variable itself, not the null it holds now, so
        // the assignment further down reaches them all.
        PopupGame? popup = null;
        // Wraps an action on the controller into a plain Action. For example, on(p =>
        // p.Btn_Continue()) returns an Action that looks up popup at the press and then calls
        // Btn_Continue on it. A press before popup is assigned would fail on null.
        PopupAction on = act => () => act(popup!);
        var w = Words.Of(root.gameObject.engine);

        // The cards and banners below are given root as their parent, not this panel, so switching
        // the panel on or off leaves them as they are.
        var panel = ScreenKit.Dim("PopupPanel", root);
        panel.SetActive(false);

        // Covers the whole 720 x 1280 canvas area, and is switched off only after its component is
        // attached.
        var fireworks = SceneKit.Node("FireWorks", root, Vector2.Zero, new Vector2(720, 1280));
        fireworks.AddComponent<PopupFireworks>();
        fireworks.SetActive(false);

        // The widgets come back apart from the banner because the controller needs both: the
        // banner to move it, the widgets to show the kinds a level asks for.
        var (targetBanner, bannerTargets) = TargetBanner(root, w);
        // Both result banners start at PopupGame.RestAbove, the controller's own constant, so a
        // change of the resting place is made there and not here.
        var winBanner = PopupKit.Banner(
            root,
            "SuccessWin",
            w["Popup.LevelComplete"],
            PopupGame.RestAbove,
            200,
            Color.Hex(0x43a047)
        );
        var loseBanner = PopupKit.Banner(
            root,
            "SuccessLose",
            w["Popup.LevelFailed"],
            PopupGame.RestAbove,
            200,
            Color.Hex(0xe53935)
        );
        // Each builder gets the same wrapper, so all buttons end up at the one controller. The
        // order of these calls does not matter for the wiring, as no builder uses another's
        // result.
        var rate = RatePrompt(root, on, w);
        var offer = VideoOffer(root, on, w);
        var pause = PausePopup(root, on, w);
        var win = WinPopup(root, on, w);
        var lose = LosePopup(root, on, w);

        var controller = new GameObject("PopupGame", root);
        // The initializer runs before AddComponent, so the component has its fields set by the
        // time it is attached. Storing the result in popup is what brings the button actions to
        // life; a separate variable here would leave them all pointing at null.
        popup = controller.AddComponent(
            new PopupGame
            {
                Units = session.Units,
                choice = session.Choice,
                sound = session.Sound,
                music = session.Music,
                services = session.Services,
                scenes = session.Scenes,
                hud = session.Hud,
                board = session.Board,
                objPanel = panel,
                popupWin = win.card,
                popupLose = lose.card,
                popupPause = pause.card,
                popupRate = rate.GetComponent<RectTransform>(),
                rttarget = targetBanner.GetComponent<RectTransform>(),
                objFireWorks = fireworks,
                rtSuccessWin = winBanner.GetComponent<RectTransform>(),
                rtSuccessLose = loseBanner.GetComponent<RectTransform>(),
                rtWatchVideo = offer.GetComponent<RectTransform>(),
                tilePopupWin = win.level,
                tilePopupLose = lose.level,
                loseReasonText = lose.reason,
                score = win.score,
                bestScore = win.best,
                star1 = win.stars[0],
                star2 = win.stars[1],
                star3 = win.stars[2],
                starEffect = win.starBurst,
                showMeHowButton = lose.showMeHow,
                target_1 = lose.targets[0],
                target_2 = lose.targets[1],
                target_3 = lose.targets[2],
                bannerTargets = bannerTargets,
                soundSlider = pause.sound,
                musicSlider = pause.music,
            }
        );
        return popup;
    }

    /// <summary>The banner that names the rabbits to free as a level opens, with one widget per kind.</summary>
    private static (GameObject banner, Target?[] targets) TargetBanner(Transform root, Words w)
    {
        // The canvas has its origin at the centre, so its top edge is at 640 and a banner at 1500
        // is well out of view.
        var banner = PopupKit.Banner(
            root,
            "TargetBanner",
            w["Popup.FreeTheRabbits"],
            new Vector2(0, 1500),
            300,
            null
        );
        // Index i holds the kind with value i + 1, the same order as the controller's target_1 to
        // target_3.
        var targets = new Target?[3];
        for (var i = 0; i < 3; i++)
        {
            // The enum value is i + 1, so the first widget gets value 1 and the last 3. All three
            // start on the same spot, so they must be spread out before more than one is shown.
            var t = Target.Create(
                banner.transform,
                new Vector2(0, -40),
                (Units.TypeRabit)(i + 1),
                100
            );
            // Starts hidden, so a kind the level does not ask for stays out of the banner unless
            // it is switched on.
            t.gameObject.SetActive(false);
            targets[i] = t;
        }
        return (banner, targets);
    }

    /// <summary>The rate prompt; it slides, so it rests above the screen at full size.</summary>
    private static GameObject RatePrompt(Transform root, PopupAction on, Words w)
    {
        var rate = PopupKit.Card(
            root,
            "PopupRate",
            w["Rate.Title"],
            new Vector2(600, 460),
            ButtonStyle.Blue
        );
        // This is what sets the card apart from the popups that open by scale: it must wait above
        // the screen at full size, since a slide alone would not make a card at scale 0 visible.
        PopupKit.RestAbove(rate);
        PopupKit.Label(rate.transform, new Vector2(0, 40), w["Rate.Words"], 34);
        // Each entry gives the button's object name, its words, its style and its action; the
        // number before them is the row's height on the card.
        PopupKit.ButtonRow(
            rate.transform,
            -120,
            ("Btn_Yes_Rate", w["Rate.Rate"], ButtonStyle.Green, on(p => p.Btn_Yes_Rate())),
            ("Btn_No_Rate", w["Rate.Later"], ButtonStyle.Grey, on(p => p.Btn_No_Rate()))
        );
        return rate;
    }

    /// <summary>The offer of more moves for a video; it slides, so it rests above the screen at full size.</summary>
    private static GameObject VideoOffer(Transform root, PopupAction on, Words w)
    {
        var offer = PopupKit.Card(
            root,
            "WatchVideo",
            w["Offer.Title"],
            new Vector2(600, 500),
            ButtonStyle.Orange
        );
        // Needed for the same reason as on the rate card: this one is brought in by sliding, not
        // by scaling.
        PopupKit.RestAbove(offer);
        var video = SceneKit.Image(
            "VideoIcon",
            offer.transform,
            new Vector2(0, 70),
            new Vector2(110, 110),
            Art.Icon(IconKind.Video),
            Color.Hex(0xff9f1c)
        );
        video.preserveAspect = true;
        // The icon is only a picture, so it must not take the pointer.
        video.raycastTarget = false;
        // The number in the sentence is GamePlayController.RewardMoves itself, so the promise
        // follows the constant when it changes.
        PopupKit.Label(
            offer.transform,
            new Vector2(0, -30),
            w.Count("Offer.Words", GamePlayController.RewardMoves),
            34
        );
        PopupKit.ButtonRow(
            offer.transform,
            -140,
            ("BtnWatchVideo", w["Offer.Watch"], ButtonStyle.Green, on(p => p.BtnWatchVideo())),
            ("HideWatchVideo", w["Offer.NoThanks"], ButtonStyle.Grey, on(p => p.HideWatchVideo()))
        );
        return offer;
    }

    /// <summary>The pause popup: the two volumes, continue, home and replay.</summary>
    private static (GameObject card, Slider sound, Slider music) PausePopup(
        Transform root,
        PopupAction on,
        Words w
    )
    {
        var pause = PopupKit.Card(
            root,
            "PopupPause",
            w["Pause.Title"],
            new Vector2(600, 640),
            ButtonStyle.Blue
        );
        // No handler is attached to either slider here. Both are returned and become the
        // controller's soundSlider and musicSlider, which is the only link between them and the
        // volumes in this builder.
        var sound = ScreenKit.VolumeSlider(
            "SoundSlider",
            pause.transform,
            new Vector2(-20, 150),
            320,
            IconKind.Sound,
            1
        );
        var music = ScreenKit.VolumeSlider(
            "MusicSlider",
            pause.transform,
            new Vector2(-20, 40),
            320,
            IconKind.Music,
            1
        );
        // Continue stands alone and larger above the row, at -90 with a height of 96, so it ends
        // at -138 and leaves the row at -210 clear.
        ScreenKit.WordButton(
            "Btn_Continue",
            pause.transform,
            new Vector2(0, -90),
            new Vector2(360, 96),
            ButtonStyle.Green,
            w["Pause.Continue"],
            on(p => p.Btn_Continue()),
            44
        );
        PopupKit.ButtonRow(
            pause.transform,
            -210,
            ("Btn_Home", w["Common.Home"], ButtonStyle.Orange, on(p => p.Btn_Home())),
            ("Btn_Replay", w["Common.Replay"], ButtonStyle.Blue, on(p => p.Btn_Replay()))
        );
        return (pause, sound, music);
    }

    /// <summary>
    /// Carries the parts of the win popup that the controller changes later. The stars are in order
    /// from left to right, and CreatePopups relies on that when it assigns star1 to star3 by index.
    /// </summary>
    private readonly record struct WinParts(
        GameObject card,
        Text level,
        GameObject[] stars,
        Text score,
        Text best,
        Template starBurst
    );

    /// <summary>The win popup: the level's number, three stars that land one by one, the score and the best.</summary>
    private static WinParts WinPopup(Transform root, PopupAction on, Words w)
    {
        var win = PopupKit.Card(
            root,
            "PopupWin",
            w.Format("Popup.LevelTitle", "00"),
            new Vector2(620, 700),
            ButtonStyle.Green
        );
        // The title was written when the card was made; its Text is fetched back so the controller
        // can put the current level into it.
        var level = PopupKit.RibbonTitle(win);
        var stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // The middle star stands higher and is larger: i = 0, 1, 2 give (-160, 155), (0, 185)
            // and (160, 155), with sizes 125, 150 and 125. The outer stars end 97.5 from the
            // centre and the middle one at 75, so they do not touch.
            var at = new Vector2((i - 1) * 160, i == 1 ? 185 : 155);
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
            // Takes the same place and size as its slot, so a star that lands covers the empty one
            // exactly. It is a child of the card, not of the slot, so it can be scaled or moved
            // while the slot stays still.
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
            // Until the controller shows the star, the empty slot beneath is what the player sees.
            star.gameObject.SetActive(false);
            stars[i] = star.gameObject;
        }
        PopupKit.Label(win.transform, new Vector2(-120, 30), w["Win.Score"], 36, 220);
        // Both numbers stand at x = 100, so the score and the best line up under each other.
        var score = PopupKit.Number(win.transform, new Vector2(100, 30), 44);
        PopupKit.Label(win.transform, new Vector2(-120, -40), w["Win.Best"], 36, 220);
        var best = PopupKit.Number(win.transform, new Vector2(100, -40), 44);
        PopupKit.ButtonRow(
            win.transform,
            -210,
            ("Btn_Home_Win", w["Common.Home"], ButtonStyle.Orange, on(p => p.Btn_Home_Win())),
            ("Btn_Replay_Win", w["Common.Replay"], ButtonStyle.Blue, on(p => p.Btn_Replay_Win())),
            ("Btn_Next", w["Win.Next"], ButtonStyle.Green, on(p => p.Btn_Next()))
        );
        // A recipe rather than an object: the lambda takes the engine and the parent from whoever
        // makes a burst, so it is not tied to this card.
        var starBurst = new Template(
            "StarBurst",
            (engine, parent) =>
                PopupEffects.Burst(engine, parent, Vector2.Zero, Color.Hex(0xffe082), 14, 120)
        );
        return new WinParts(win, level, stars, score, best, starBurst);
    }

    /// <summary>
    /// The same idea as WinParts for the lose popup. The targets are in order of kind, as
    /// CreatePopups assigns them by index, and showMeHow is the button's whole object so that it
    /// can be shown or hidden.
    /// </summary>
    private readonly record struct LoseParts(
        GameObject card,
        Text level,
        Text reason,
        Target[] targets,
        GameObject showMeHow
    );

    /// <summary>
    /// The lose popup: the level's number, under it the rule that ended the level, the rabbits still
    /// waiting, give up or retry, and after a second loss "Show me how".
    /// </summary>
    private static LoseParts LosePopup(Transform root, PopupAction on, Words w)
    {
        // Taller than the other cards by the line under the ribbon, which sits above the rabbits.
        var lose = PopupKit.Card(
            root,
            "PopupLose",
            w.Format("Popup.LevelTitle", "00"),
            new Vector2(620, 640),
            ButtonStyle.Red
        );
        var level = PopupKit.RibbonTitle(lose);
        // Empty until a level is lost. The line spans 207 to 257 in height, and the rabbits at 150
        // with size 110 reach up to 205, so moving either one needs a look at the other.
        var reason = SceneKit.Text(
            "LoseReason",
            lose.transform,
            new Vector2(0, 232),
            new Vector2(580, 50),
            "",
            32,
            Color.Hex(0xb3261e)
        );
        reason.bold = true;
        PopupKit.Label(lose.transform, new Vector2(0, 40), w["Lose.StillWaiting"], 36);
        var targets = new Target[3];
        for (var i = 0; i < 3; i++)
        {
            // Stacked on one spot like the banner's widgets, so they need placing once it is known
            // which kinds are left.
            targets[i] = Target.Create(
                lose.transform,
                new Vector2(0, 150),
                (Units.TypeRabit)(i + 1),
                110
            );
            targets[i].gameObject.SetActive(false);
        }
        PopupKit.ButtonRow(
            lose.transform,
            -175,
            ("Btn_No_GameOver", w["Common.GiveUp"], ButtonStyle.Grey, on(p => p.Btn_No_GameOver())),
            (
                "Btn_Yes_GameOver",
                w["Common.Retry"],
                ButtonStyle.Green,
                on(p => p.Btn_Yes_GameOver())
            )
        );
        // Fills the space between the label at 40 and the button row at -175: with a height of 84
        // it spans -18 to -102. It has its own place, so hiding it does not shift the other
        // buttons.
        var showMeHow = ScreenKit.WordButton(
            "Btn_ShowMeHow",
            lose.transform,
            new Vector2(0, -60),
            new Vector2(400, 84),
            ButtonStyle.Orange,
            w["Common.ShowMeHow"],
            on(p => p.Btn_ShowMeHow()),
            40
        );
        showMeHow.gameObject.SetActive(false);
        return new LoseParts(lose, level, reason, targets, showMeHow.gameObject);
    }
}
