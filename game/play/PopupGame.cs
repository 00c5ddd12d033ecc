using System.Collections;
using System.Globalization;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Play;

/// <summary>
/// Everything that slides or pops over the board during a level: the target banner, the pause
/// popup, the win and lose banners, the rate prompt, the watch-video offer, the win popup with its
/// star reveal and the lose popup. It also records a won level and leads the player out of it.
/// The scene builder fills the fields before the component is added, so Awake sees them.
/// </summary>
public sealed class PopupGame : Component, IBackHandler
{
    public enum ShowPopup
    {
        none = 0,
        Popup_Setting = 1,
        Popup_Rate = 2,
        Popup_Win = 3,
        Popup_WatchVideo = 4,
        Popup_Lose = 5,
    }

    // What the scene's builder hands the popups: the level's values and the run's level choice, the
    // players, the services, the way to other scenes, the top bar, the board and, while one is shown,
    // what shows the winning line.
    public Units Units = null!;
    public LevelChoice choice = null!;
    public Sound sound = null!;
    public Music music = null!;
    public IPlatformServices services = null!;
    public ISceneSwitch scenes = null!;
    public GamePlayController hud = null!;
    public IPlayedBoard board = null!;
    public ShowMeHow? showMeHow;

    public GameObject? objPanel;
    public GameObject? popupWin,
        popupLose,
        popupPause;
    public RectTransform? popupRate;
    public RectTransform? rttarget;
    public GameObject? objFireWorks;
    public RectTransform? rtSuccessWin,
        rtSuccessLose;
    public RectTransform? rtWatchVideo;
    public Text? tilePopupWin,
        tilePopupLose;

    /// <summary>The lose popup's line under its title: which rule ended the level.</summary>
    public Text? loseReasonText;
    public Text? score,
        bestScore;
    public GameObject? star1,
        star2,
        star3;
    public Template? starEffect;
    public Target? target_1,
        target_2,
        target_3;
    public Slider? soundSlider,
        musicSlider;

    /// <summary>The lose popup's offer to show the level's winning line, shown from its second loss in a run.</summary>
    public GameObject? showMeHowButton;

    /// <summary>The target banner's widgets for rabbit kinds 1, 2 and 3, filled with the level's goals.</summary>
    public Target?[] bannerTargets = new Target?[3];

    public ShowPopup showPopup = ShowPopup.none;
    public bool firstWatchVideo;
    public bool rewarded;
    public bool isClick;

    // Where the rate prompt waits between showings: above the screen, so it slides down into view.
    public static readonly Vector2 RestAbove = PopupKit.Above;
    public static readonly Vector2 OutBelow = new(0, -1280);

    private const float TimeShow = 0.5f;
    private const float TimeHide = 1f / 3f;
    private const float StarGap = 0.3f;

    private bool slidersHooked;

    // One loss of this board counted, however many of its rules fired.
    private bool lossCounted;

    // The line the lose popup offers to show, when it offers one.
    private WinningLine? offeredLine;

    public override void Awake() => HookSliders();

    public override void Start()
    {
        // A controller whose fields were filled after it was added still gets its sliders.
        HookSliders();
        if (sound._audio is { } effects && soundSlider != null)
            soundSlider.SetValueWithoutNotify(effects.volume);
        if (music.audioSource is { } tune && musicSlider != null)
            musicSlider.SetValueWithoutNotify(tune.volume);
        services.VideoRewarded += RewardVideoEndGame;
    }

    public override void OnDestroy()
    {
        if (services != null)
            services.VideoRewarded -= RewardVideoEndGame;
    }

    private void HookSliders()
    {
        if (slidersHooked || (soundSlider == null && musicSlider == null) || sound == null)
            return;
        slidersHooked = true;
        soundSlider?.AddListener(sound.SetSoundVolumn);
        musicSlider?.AddListener(music.SetMusicVolumn);
    }

    public override void Update()
    {
        if (engine.Input.GetKeyDown(Key.P) && !CardOver.IsUp(engine))
            OnPauseKey();
    }

    public int BackLayer => BackLayers.Popup;

    /// <summary>In a level the popups take the back key, whether or not one is open.</summary>
    public bool OnBack()
    {
        OnBackKey();
        return true;
    }

    /// <summary>P (Start on a pad) pauses a running level and, pressed again, goes on with it.</summary>
    public void OnPauseKey()
    {
        if (showMeHow is { IsAlive: true })
            return;
        if (showPopup == ShowPopup.Popup_Setting)
            HidePause();
        else if (showPopup == ShowPopup.none)
            OnBackKey();
    }

    /// <summary>The back key acts on whichever popup is fully open; with none open it pauses a running level.</summary>
    public void OnBackKey()
    {
        switch (showPopup)
        {
            case ShowPopup.none:
                if (Units.GAME_LOSE || Units.GAME_WIN || Units.GAME_PAUSE || !Units.startPlay)
                    return;
                ShowPause();
                break;
            case ShowPopup.Popup_Setting:
                HidePause();
                break;
            case ShowPopup.Popup_Rate:
                Btn_No_Rate();
                break;
            case ShowPopup.Popup_Win:
                Btn_Home_Win();
                break;
            case ShowPopup.Popup_WatchVideo:
                HideWatchVideo();
                break;
            case ShowPopup.Popup_Lose:
                Btn_No_GameOver();
                break;
        }
    }

    // ---- Target banner ---------------------------------------------------------------------

    public void ShowTarget()
    {
        if (rttarget == null)
            return;
        objPanel?.SetActive(true);
        rttarget.gameObject.SetActive(true);
        FillBannerTargets();
        sound.CollectItem();
        rttarget
            .DOAnchorPos(new Vector2(0, 288), TimeShow)
            .SetDelay(0.1f)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
                rttarget
                    .DOAnchorPos(new Vector2(0, 1500), TimeShow)
                    .SetDelay(1.5f)
                    .SetEase(Ease.InBack)
                    .OnComplete(() =>
                    {
                        objPanel?.SetActive(false);
                        rttarget.gameObject.SetActive(false);
                    })
            );
    }

    private void FillBannerTargets()
    {
        var shown = new List<Target>();
        foreach (var counter in board.listTarget)
        {
            var kind = (int)counter.type;
            if (
                kind is < 1 or > 3
                || bannerTargets.Length < kind
                || bannerTargets[kind - 1] is not { } widget
            )
                continue;
            widget.SetTarget(counter.valueTarget, counter.type);
            widget.gameObject.SetActive(true);
            shown.Add(widget);
        }
        Place(shown, -40);
    }

    // ---- Pause -----------------------------------------------------------------------------

    public void Btn_Pause() => ShowPause();

    public void ShowPause()
    {
        if (isClick)
            return;
        isClick = true;
        sound.ShowPopup();
        ShowADs();
        objPanel?.SetActive(true);
        Units.GAME_PAUSE = true;
        if (popupPause == null)
        {
            Opened(ShowPopup.Popup_Setting);
            return;
        }
        popupPause.SetActive(true);
        popupPause
            .transform.DOScaleXY(Vector2.One, TimeShow)
            .SetEase(Ease.OutBack)
            .OnComplete(() => Opened(ShowPopup.Popup_Setting));
    }

    public void HidePause()
    {
        if (isClick)
            return;
        isClick = true;
        sound.HidePopup();
        void Closed()
        {
            Units.GAME_PAUSE = false;
            showPopup = ShowPopup.none;
            isClick = false;
            popupPause?.SetActive(false);
            objPanel?.SetActive(false);
        }
        if (popupPause == null)
        {
            Closed();
            return;
        }
        popupPause
            .transform.DOScaleXY(Vector2.Zero, TimeHide)
            .SetEase(Ease.InBack)
            .OnComplete(Closed);
    }

    private void Opened(ShowPopup which)
    {
        showPopup = which;
        isClick = false;
    }

    // ---- End of the level ------------------------------------------------------------------

    public void ShowSuccess()
    {
        // The end of a line being shown earns nothing and records nothing: no banner, no popup.
        if (showMeHow is { IsAlive: true } watch)
        {
            watch.LevelOver();
            return;
        }
        objPanel?.SetActive(true);
        rtSuccessWin?.gameObject.SetActive(true);
        if (Units.GAME_WIN)
        {
            sound.GameWin();
            objFireWorks?.SetActive(true);
            if (rtSuccessWin == null)
            {
                WinBannerOut();
                return;
            }
            rtSuccessWin
                .DOAnchorPos(Vector2.Zero, TimeShow)
                .SetDelay(0.125f)
                .SetEase(Ease.OutBack)
                .OnComplete(WinBannerOut);
        }
        else if (Units.GAME_LOSE)
        {
            if (Units.GAME_LOSE_REWATCH && !firstWatchVideo && services.IsLoadedVideo())
                ShowWatchVideo();
            else
                ShowLose();
        }
    }

    /// <summary>The win banner leaves, then the rate prompt (third win of a run, online, not rated yet) or the win popup.</summary>
    private void WinBannerOut()
    {
        void Next()
        {
            rtSuccessWin?.gameObject.SetActive(false);
            choice.countRate += 1;
            var online = services.IsOnline();
            if (
                online
                && !Progress.HasRated(engine.Prefs)
                && !choice.showRate
                && choice.countRate >= 3
            )
            {
                choice.showRate = true;
                ShowRate();
            }
            else
            {
                ShowWin();
            }
            objFireWorks?.SetActive(false);
        }
        if (rtSuccessWin == null)
        {
            Next();
            return;
        }
        rtSuccessWin
            .DOAnchorPos(OutBelow, TimeHide)
            .SetDelay(1.5f)
            .SetEase(Ease.InBack)
            .OnComplete(Next);
    }

    // ---- Rate prompt -----------------------------------------------------------------------

    public void ShowRate()
    {
        if (isClick)
            return;
        isClick = true;
        sound.ShowPopup();
        objPanel?.SetActive(true);
        if (popupRate == null)
        {
            Opened(ShowPopup.Popup_Rate);
            return;
        }
        popupRate.gameObject.SetActive(true);
        popupRate
            .DOAnchorPos(Vector2.Zero, TimeShow)
            .SetDelay(0.05f)
            .SetEase(Ease.OutBack)
            .OnComplete(() => Opened(ShowPopup.Popup_Rate));
    }

    public void Btn_Yes_Rate() => AnswerRate(true);

    public void Btn_No_Rate() => AnswerRate(false);

    private void AnswerRate(bool yes)
    {
        if (isClick)
            return;
        isClick = true;
        sound.HidePopup();
        if (yes)
            services.Rate();
        void Closed()
        {
            isClick = false;
            showPopup = ShowPopup.none;
            if (popupRate != null)
            {
                popupRate.anchoredPosition = RestAbove;
                popupRate.gameObject.SetActive(false);
            }
            ShowWin();
        }
        if (popupRate == null)
        {
            Closed();
            return;
        }
        popupRate.DOAnchorPos(OutBelow, 0.2f).OnComplete(Closed);
    }

    // ---- Win popup -------------------------------------------------------------------------

    /// <summary>The win and lose popups' title: "Level 07".</summary>
    string LevelTitle() =>
        Words
            .Of(engine)
            .Format(
                "Popup.LevelTitle",
                Units.LEVEL.ToString("00", System.Globalization.CultureInfo.InvariantCulture)
            );

    public void ShowWin()
    {
        objPanel?.SetActive(true);
        popupWin?.SetActive(true);
        var points = hud.scoreNew;
        var best = Progress.LevelBestScore(engine.Prefs, Units.LEVEL);
        if (tilePopupWin != null)
            tilePopupWin.text = LevelTitle();
        if (score != null)
            score.text = Words.Of(engine).Number(points);
        if (bestScore != null)
            bestScore.text = Words.Of(engine).Number(points > best ? points : best);
        sound.Celebration_Popup();
        void Shown()
        {
            showPopup = ShowPopup.Popup_Win;
            StartCoroutine(EffectStar());
        }
        if (popupWin == null)
        {
            Shown();
            return;
        }
        popupWin.transform.DOScaleXY(Vector2.One, TimeShow).SetEase(Ease.OutBack).OnComplete(Shown);
    }

    /// <summary>Records the win, then reveals the earned stars one by one.</summary>
    public IEnumerator EffectStar()
    {
        var n = hud.numberStar;
        Progress.RecordWin(engine.Prefs, Units.LEVEL, n);
        // The best-score line is already on screen; keeping the new best here makes the next win compare against it.
        Progress.RecordBestScore(engine.Prefs, Units.LEVEL, hud.scoreNew);

        RevealStar(star1, 0);
        if (n <= 1)
            yield break;
        yield return new WaitForSeconds(StarGap);
        RevealStar(star2, 1);
        if (n == 2)
            yield break;
        yield return new WaitForSeconds(StarGap);
        RevealStar(star3, 2);
    }

    private void RevealStar(GameObject? star, int index)
    {
        sound.Star(index);
        if (star == null)
            return;
        star.SetActive(true);
        star.transform.localScale = Vector3.One;
        star.transform.DOScaleXY(new Vector2(1.2f, 1.2f), 0.125f).SetLoops(2, LoopType.Yoyo);
        if (starEffect != null)
        {
            var burst = starEffect.Create(engine, star.transform.position, star.transform.parent);
            GameObject.Destroy(burst, 1f);
        }
    }

    // ---- Watch-video offer -----------------------------------------------------------------

    public void ShowWatchVideo()
    {
        firstWatchVideo = true;
        sound.ShowPopup();
        if (rtWatchVideo == null)
        {
            showPopup = ShowPopup.Popup_WatchVideo;
            return;
        }
        rtWatchVideo.gameObject.SetActive(true);
        rtWatchVideo
            .DOAnchorPos(Vector2.Zero, 0.25f)
            .SetDelay(0.125f)
            .SetEase(Ease.OutBack)
            .OnComplete(() => showPopup = ShowPopup.Popup_WatchVideo);
    }

    public void HideWatchVideo()
    {
        if (isClick)
            return;
        isClick = true;
        void Closed()
        {
            showPopup = ShowPopup.none;
            isClick = false;
            rtWatchVideo?.gameObject.SetActive(false);
            // A rabbit carried off while the offer closed leaves nothing the moves could win.
            if (!rewarded || !Units.GAME_LOSE_REWATCH)
            {
                ShowLose();
                return;
            }
            // The second chance: the board takes taps again with the moves the HUD granted, and
            // settles on from where the loss stopped it.
            Units.GAME_LOSE = false;
            objPanel?.SetActive(false);
            board.GoOnAfterContinue();
        }
        if (rtWatchVideo == null)
        {
            Closed();
            return;
        }
        rtWatchVideo.DOAnchorPos(OutBelow, TimeHide).SetEase(Ease.InBack).OnComplete(Closed);
    }

    /// <summary>
    /// The level was lost by moves and, in the same settle, a rabbit went off the board: no number
    /// of moves can win it now. An offer still on its way in or on the screen is taken back and the
    /// loss is shown; a video already playing brings no reward when it ends.
    /// </summary>
    public void WithdrawWatchVideo()
    {
        if (!firstWatchVideo || rewarded || isClick)
            return;
        if (showPopup == ShowPopup.Popup_WatchVideo)
        {
            HideWatchVideo();
            return;
        }
        // Still on its way in (the usual case: the row goes in the very frame the moves ran out):
        // it goes back to its resting place unseen, and the loss follows at once.
        if (rtWatchVideo is not { } offer || !offer.gameObject.ActiveSelf)
            return;
        offer.gameObject.DOKill();
        offer.anchoredPosition = RestAbove;
        offer.gameObject.SetActive(false);
        ShowLose();
    }

    public void BtnWatchVideo()
    {
        sound.Button();
        services.ShowRewardVideo();
    }

    /// <summary>The ad network's reward: eight more moves and back to the board.</summary>
    public void RewardVideoEndGame()
    {
        // A rabbit lost while the video played: the level can't be won, so there is nothing to grant.
        if (!Units.GAME_LOSE_REWATCH)
            return;
        rewarded = true;
        hud.UpdateRewardMode();
        HideWatchVideo();
    }

    // ---- Lose ------------------------------------------------------------------------------

    public void ShowLose()
    {
        if (!lossCounted)
        {
            lossCounted = true;
            choice.LevelLosses[Units.LEVEL] = choice.LevelLosses.GetValueOrDefault(Units.LEVEL) + 1;
        }
        music.audioSource?.Stop();
        sound.GameLoss();
        if (rtSuccessLose == null)
        {
            OpenLosePopup();
            return;
        }
        rtSuccessLose.gameObject.SetActive(true);
        rtSuccessLose
            .DOAnchorPos(Vector2.Zero, 0.25f)
            .SetDelay(0.125f)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
                rtSuccessLose
                    .DOAnchorPos(OutBelow, TimeHide)
                    .SetDelay(1f)
                    .SetEase(Ease.InBack)
                    .OnComplete(OpenLosePopup)
            );
    }

    private void OpenLosePopup()
    {
        SetTargetLose();
        offeredLine = LineToOffer();
        showMeHowButton?.SetActive(offeredLine != null);
        objPanel?.SetActive(true);
        popupLose?.SetActive(true);
        if (tilePopupLose != null)
            tilePopupLose.text = LevelTitle();
        if (loseReasonText != null)
            loseReasonText.text = board.loseReason is { } kind
                ? Words.Of(engine)[LoseReason.Of(kind).Key]
                : "";
        sound.ShowPopup();
        if (popupLose == null)
        {
            showPopup = ShowPopup.Popup_Lose;
            return;
        }
        popupLose
            .transform.DOScaleXY(Vector2.One, TimeShow)
            .SetEase(Ease.OutBack)
            .OnComplete(() => showPopup = ShowPopup.Popup_Lose);
    }

    /// <summary>The lose popup's summary: one widget per rabbit kind of the level, with what was left.</summary>
    public void SetTargetLose()
    {
        var shown = new List<Target>();
        foreach (var counter in board.listTarget)
        {
            var widget = counter.type switch
            {
                Units.TypeRabit.RABBIT_1 => target_1,
                Units.TypeRabit.RABBIT_2 => target_2,
                Units.TypeRabit.RABBIT_3 => target_3,
                _ => null,
            };
            if (widget == null)
                continue;
            widget.gameObject.SetActive(true);
            if (counter.finished)
            {
                widget.objFinish?.SetActive(true);
                widget.objCount?.SetActive(false);
            }
            else if (widget.txtCount != null)
            {
                widget.txtCount.text = counter.valueTarget.ToString(CultureInfo.InvariantCulture);
            }
            shown.Add(widget);
        }
        Place(shown, 150);
    }

    /// <summary>Sets one, two or three widgets side by side at height <paramref name="y"/>, in list order.</summary>
    private static void Place(List<Target> widgets, float y)
    {
        var places = SummaryPlaces(widgets.Count, y);
        for (var i = 0; i < widgets.Count; i++)
        {
            var rt = widgets[i].GetComponent<RectTransform>();
            if (rt != null)
                rt.anchoredPosition = places[i];
        }
    }

    /// <summary>Where one, two or three summary widgets sit on the lose popup.</summary>
    public static Vector2[] SummaryPlaces(int count, float y = 150) =>
        Enumerable
            .Range(0, count)
            .Select(i => new Vector2((i - (count - 1) / 2f) * 150, y))
            .ToArray();

    /// <summary>The level's proven line, once the level has been lost twice in this run.</summary>
    private WinningLine? LineToOffer()
    {
        if (choice.LevelLosses.GetValueOrDefault(Units.LEVEL) < 2)
            return null;
        if (board.refusal != null)
            return null;
        return WinningLines.For(engine.Resources, Units.LEVEL, engine.Log);
    }

    /// <summary>
    /// Shows the offered line on a fresh board of the level, dealt the colours of the board just
    /// lost. No ad: watching is help, not a level played.
    /// </summary>
    public void Btn_ShowMeHow()
    {
        if (isClick || offeredLine == null)
            return;
        // Stays set: the scene is about to change.
        isClick = true;
        sound.Button();
        choice.Watch = new LineToWatch(offeredLine, board.DealtColours());
        ChangeScene(Const.SCENE_GAMEPLAY);
    }

    // ---- Buttons ---------------------------------------------------------------------------

    public void Btn_Continue()
    {
        sound.Button();
        HidePause();
    }

    public void Btn_Home()
    {
        sound.Button();
        ChangeScene(Const.SCENE_LEVEL);
    }

    public void Btn_Replay()
    {
        sound.Button();
        ChangeScene(Const.SCENE_GAMEPLAY);
    }

    public void Btn_Next()
    {
        if (isClick)
            return;
        // Stays set: the scene is about to change, and a second tap must not advance the level twice.
        isClick = true;
        sound.Button();
        ShowADs();
        if (engine.Prefs.GetInt(PrefKeys.LevelFinishMax) < PrefKeys.LevelCount)
        {
            choice.LEVEL += 1;
            choice.NextLevel = true;
        }
        ChangeScene(Const.SCENE_LEVEL);
    }

    public void Btn_Replay_Win()
    {
        sound.Button();
        ShowADs();
        ChangeScene(Const.SCENE_GAMEPLAY);
    }

    public void Btn_Home_Win()
    {
        sound.Button();
        ShowADs();
        ChangeScene(Const.SCENE_LEVEL);
    }

    public void Btn_Yes_GameOver()
    {
        sound.Button();
        ShowADs();
        ChangeScene(Const.SCENE_GAMEPLAY);
    }

    public void Btn_No_GameOver()
    {
        sound.Button();
        ShowADs();
        ChangeScene(Const.SCENE_LEVEL);
    }

    public void ShowADs() => services.ShowInterstitial();

    /// <summary>Leaves the level behind the loading doors; without the overlay (a bare play scene) the scene loads directly.</summary>
    private void ChangeScene(string name) => scenes.SwitchScene(name);
}
