using System.Collections;

namespace Pebblegrove.Game;

/// <summary>
/// The level map: a tall scrolling meadow with one button per level, the marker on the level to
/// play next, the level popup (number, goals, stars, Play) and the settings popup.
/// </summary>
public sealed class LevelController : Component
{
    public enum ShowPopup
    {
        none = 0,
        Popup_Setting = 1,
        Popup_Level = 2,
    }

    public const int LastLevel = 64;

    /// <summary>Where the content stands while one of the first seven levels is open (the bottom of the map).</summary>
    public const float ContentBottomY = 3195;

    /// <summary>Where the content stands once the last level is open or all are won (the top of the map).</summary>
    public const float ContentTopY = -2342;

    /// <summary>How far the level container sits below the content's centre.</summary>
    public const float ContainerOffsetY = 3200;

    /// <summary>How far above the screen's centre the open level stands in the middle part of the map.</summary>
    public const float OpenLevelLift = 350;

    public RectTransform rtContent = null!;
    public RectTransform rtMarker = null!;
    public Transform tfLevelContain = null!;
    public GameObject objEffectLevelNext = null!;
    public Picture?[] sIconLevel = new Picture?[3];
    public Picture?[] sStar = new Picture?[2];
    public GameObject objPanel = null!;
    public GameObject objPopupLevel = null!;
    public GameObject objPopupSetting = null!;
    public Text txtLevelPopup = null!;
    public Slider soundSlider = null!,
        musicSlider = null!;
    public DataTarget dataTarget = null!;
    public Target[] targets = new Target[3];
    public Picture?[] sTarget = new Picture?[3];
    public GameObject objStar_1 = null!,
        objStar_2 = null!,
        objStar_3 = null!;
    public ShowPopup showPopup = ShowPopup.none;
    public bool isClick;

    // One scene change per visit: a second tap while the doors close would load the next scene twice.
    bool leaving;

    public override void Start()
    {
        Loading.loading?.UnLoading();
        Music.music?.MusicHome();
        PlaceMap();
        soundSlider.AddListener(v => Sound.sound?.SetSoundVolumn(v));
        musicSlider.AddListener(v => Music.music?.SetMusicVolumn(v));
    }

    // A hand-edited value outside 0..64 reads as the nearest real one.
    int LevelFinishMax => Progress.LevelFinishMax(engine.Prefs);

    /// <summary>
    /// The button standing for index <paramref name="m"/> of the container. Past the last level (all
    /// won, or more after a skip) it is the finishing flag, the container's last child.
    /// </summary>
    public RectTransform ChildAt(int m)
    {
        var i = Math.Clamp(m, 0, tfLevelContain.childCount - 1);
        return tfLevelContain.GetChild(i).gameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>The content's anchored y that shows the open button <paramref name="m"/> standing at y.</summary>
    public static float ContentY(int m, float y) =>
        m >= LastLevel - 1 ? ContentTopY
        : m >= 7 ? (ContainerOffsetY - y) + OpenLevelLift
        : ContentBottomY;

    /// <summary>Whether the map arrives from a win of the open level and should play the unlock.</summary>
    public static bool WillUnlock(int m) =>
        Units.NextLevel && Units.LEVEL == m + 1 && m < LastLevel;

    void PlaceMap()
    {
        var m = LevelFinishMax;
        var open = ChildAt(m);
        rtContent.anchoredPosition = new Vector2(0, ContentY(m, open.anchoredPosition.Y));
        if (WillUnlock(m))
        {
            StartCoroutine(UnlockLevel(m));
            return;
        }
        // A replayed level also comes here through the next button: the map then just shows where
        // the player stands, so the flag must not linger into a later visit.
        Units.NextLevel = false;
        rtMarker.anchoredPosition = open.anchoredPosition;
    }

    /// <summary>The marker walks from the level just won to the newly opened one, which lights up and opens its popup.</summary>
    public IEnumerator UnlockLevel(int m)
    {
        rtMarker.anchoredPosition = ChildAt(m - 1).anchoredPosition;
        var next = ChildAt(m);
        var target = next.anchoredPosition;
        // The win popup's next button may have put a full-screen ad up on the way here. A phone
        // holds the game while an ad covers it; here the walk waits for the ad to close, so the
        // player sees it instead of finding the popup already open.
        while (AdNetwork.IsShowingFullScreen)
            yield return null;
        yield return new WaitForSeconds(0.5f);
        // The walk ends exactly on the button, whatever rounding the last step of the move left.
        rtMarker
            .DOAnchorPos(target, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => rtMarker.anchoredPosition = target);
        yield return new WaitForSeconds(1.05f);
        objEffectLevelNext.transform.position = next.transform.position;
        objEffectLevelNext.SetActive(true);
        if (next.gameObject.GetComponent<Level>() is { } level)
        {
            level.imgIcon.sprite = sIconLevel[1];
            level.ShowLocked(false);
        }
        yield return new WaitForSeconds(1f);
        Units.NextLevel = false;
        ShowPopupLevel(m + 1);
    }

    public override void Update()
    {
        // The back key works the popups; it never leaves the map.
        if (!engine.Input.BackWentDown)
            return;
        switch (showPopup)
        {
            case ShowPopup.none:
                ShowPopupSetting();
                break;
            case ShowPopup.Popup_Setting:
                HidePopupSetting();
                break;
            case ShowPopup.Popup_Level:
                HidePopupLevel();
                break;
        }
    }

    public void ShowPopupLevel(int level)
    {
        if (isClick)
            return;
        isClick = true;
        Sound.sound?.ShowPopup();
        txtLevelPopup.text = string.Format("{0:00}", level);
        SetTargetLevel(level - 1);
        SetStarLevel(level);
        OpenPopup(objPopupLevel, ShowPopup.Popup_Level);
    }

    public void HidePopupLevel()
    {
        if (isClick)
            return;
        isClick = true;
        Sound.sound?.Button();
        ClosePopup(
            objPopupLevel,
            () =>
            {
                foreach (var t in targets)
                    t.gameObject.SetActive(false);
                objStar_1.SetActive(false);
                objStar_2.SetActive(false);
                objStar_3.SetActive(false);
            }
        );
    }

    public void Button_ExitPopup() => HidePopupLevel();

    public void Button_Play()
    {
        Sound.sound?.Button();
        if (leaving)
            return;
        leaving = true;
        Loading.SwitchScene(Const.SCENE_GAMEPLAY);
    }

    public void ShowPopupSetting()
    {
        if (isClick)
            return;
        isClick = true;
        Sound.sound?.ShowPopup();
        OpenPopup(objPopupSetting, ShowPopup.Popup_Setting);
    }

    public void HidePopupSetting()
    {
        if (isClick)
            return;
        isClick = true;
        Sound.sound?.Button();
        ClosePopup(objPopupSetting, null);
    }

    public void Btn_ExitLevelController()
    {
        Sound.sound?.Button();
        if (leaving)
            return;
        leaving = true;
        Loading.SwitchScene(Const.SCENE_HOME);
    }

    /// <summary>Fills the popup's goal widgets from goal entry <paramref name="index"/> and spreads them by how many there are.</summary>
    public void SetTargetLevel(int index)
    {
        var goals = dataTarget.listGoal;
        if (index < 0 || index >= goals.Count)
        {
            engine.Log.Write($"No goals are known for level {index + 1}.");
            return;
        }
        var pairs = goals[index].listTarGet;
        var shown = Math.Min(pairs.Count, targets.Length);
        for (var i = 0; i < shown; i++)
        {
            var pair = pairs[i];
            var target = targets[i];
            target.gameObject.SetActive(true);
            var kind = (int)pair.type - 1;
            target.SetIcon(kind >= 0 && kind < sTarget.Length ? sTarget[kind] : null);
            target.SetValue(pair.count);
        }
        var xs = TargetColumns(shown);
        for (var i = 0; i < xs.Length; i++)
            targets[i].gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(
                xs[i],
                -9
            );
    }

    /// <summary>The x of each goal widget for one, two or three goals.</summary>
    public static float[] TargetColumns(int count) =>
        count switch
        {
            >= 3 => new[] { -130f, 0f, 130f },
            2 => new[] { -75f, 75f },
            1 => new[] { 0f },
            _ => Array.Empty<float>(),
        };

    public void SetStarLevel(int level)
    {
        var stars = engine.Prefs.GetInt(Const.NUMBERSTARLEVEL + level, 0);
        var shown = stars is >= 1 and <= 3 ? stars : 0;
        objStar_1.SetActive(shown >= 1);
        objStar_2.SetActive(shown >= 2);
        objStar_3.SetActive(shown >= 3);
    }

    void OpenPopup(GameObject popup, ShowPopup state)
    {
        objPanel.SetActive(true);
        popup.SetActive(true);
        popup
            .transform.DOScaleXY(new Vector2(0.6f, 0.6f), 0.5f)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                showPopup = state;
                isClick = false;
            });
    }

    void ClosePopup(GameObject popup, Action? hideContents)
    {
        popup
            .transform.DOScaleXY(Vector2.Zero, 1f / 3f)
            .SetEase(Ease.InBack)
            .OnComplete(() =>
            {
                showPopup = ShowPopup.none;
                isClick = false;
                objPanel.SetActive(false);
                popup.SetActive(false);
                hideContents?.Invoke();
            });
    }
}
