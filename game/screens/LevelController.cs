using System.Collections;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The level map: a tall scrolling meadow with one button per level, the marker on the level to
/// play next, the level popup (number, goals, stars, Play) and the settings popup.
/// </summary>
public sealed class LevelController : Component, IBackHandler, IReportsState
{
    public enum ShowPopup
    {
        none = 0,
        Popup_Setting = 1,
        Popup_Level = 2,
    }

    public const int LastLevel = 64;

    /// <summary>
    /// Where the content stands while one of the first seven levels is open (the bottom of the map)
    /// on the portrait screen with nothing covering its bottom: level 1's stars clear the edge.
    /// </summary>
    public const float ContentBottomY = 3195;

    /// <summary>
    /// Where the content stands once the last level is open or all are won (the top of the map) on
    /// the portrait screen: the flag clears the strip along the top.
    /// </summary>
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

    // Given by the scene's builder.
    public Sound sound = null!;
    public Music music = null!;
    public ISceneSwitch scenes = null!;
    public LevelChoice choice = null!;

    /// <summary>The ads: the banner the map keeps clear of, an ad that holds up the walk to a new level.</summary>
    public PlatformServices services = null!;

    /// <summary>The scrolling of the content (drags and the wheel), kept inside the map's range.</summary>
    public ScrollRect? scroll;

    /// <summary>Where the marker's pin stands on the marker; it is moved aside where the path climbs straight up.</summary>
    public RectTransform? rtPin;

    /// <summary>The pin's size and how high it bobs above its place.</summary>
    public static readonly Vector2 PinSize = new(72, 96);
    public const float PinBob = 16;

    /// <summary>The pin's places on its button, first choice first: above it, else beside it.</summary>
    public static readonly Vector2 PinAbove = new(0, 92),
        PinLeft = new(-94, 30),
        PinRight = new(94, 30);

    /// <summary>How far a pin beside its button leans in, so that its point shows the button.</summary>
    public const float PinLean = 18;

    /// <summary>The pin's lean in degrees (counter-clockwise) at <paramref name="place"/>.</summary>
    public static float PinTilt(Vector2 place) =>
        place.X < 0 ? PinLean
        : place.X > 0 ? -PinLean
        : 0;

    void PutPin(Vector2 place)
    {
        if (rtPin == null)
            return;
        rtPin.anchoredPosition = place;
        rtPin.transform.localRotation = PinTilt(place);
    }

    /// <summary>
    /// Where the pin stands on the button at <paramref name="at"/> (of radius
    /// <paramref name="radius"/>) so that it covers none of the buttons in <paramref name="others"/>:
    /// above it unless that covers one, else on the side with the most room.
    /// </summary>
    public static Vector2 PinPlace(Vector2 at, float radius, ReadOnlySpan<Vector2> others)
    {
        if (PinRoom(at + PinAbove, radius, others) >= 0)
            return PinAbove;
        return PinRoom(at + PinLeft, radius, others) >= PinRoom(at + PinRight, radius, others)
            ? PinLeft
            : PinRight;
    }

    /// <summary>
    /// The least distance from the pin standing at <paramref name="place"/>, over the whole of its
    /// bob, to the edge of any of the round buttons; negative where it covers one.
    /// </summary>
    public static float PinRoom(Vector2 place, float radius, ReadOnlySpan<Vector2> buttons)
    {
        var centre = place + new Vector2(0, PinBob / 2);
        var half = new Vector2(PinSize.X, PinSize.Y + PinBob) / 2;
        var room = float.PositiveInfinity;
        foreach (var b in buttons)
        {
            var dx = MathF.Max(MathF.Abs(b.X - centre.X) - half.X, 0);
            var dy = MathF.Max(MathF.Abs(b.Y - centre.Y) - half.Y, 0);
            room = MathF.Min(room, MathF.Sqrt(dx * dx + dy * dy) - radius);
        }
        return room;
    }

    /// <summary>The pin's place while the marker stands on child <paramref name="m"/>: clear of the buttons before and after it.</summary>
    public Vector2 PinPlaceAt(int m)
    {
        var at = ChildAt(m);
        Span<Vector2> others = stackalloc Vector2[3];
        var n = 0;
        foreach (var k in new[] { m - 1, m + 1, m + 2 })
        {
            if (k >= 0 && k < tfLevelContain.childCount && k != m)
                others[n++] = ChildAt(k).anchoredPosition;
        }
        return PinPlace(at.anchoredPosition, at.sizeDelta.X / 2, others[..n]);
    }

    // One scene change per visit: a second tap while the doors close would load the next scene twice.
    bool leaving;

    public override void Start()
    {
        music.MusicHome();
        PlaceMap();
        soundSlider.AddListener(sound.SetSoundVolumn);
        musicSlider.AddListener(music.SetMusicVolumn);
        if (SettingsReturn.Take(engine))
        {
            objPanel.SetActive(true);
            objPopupSetting.SetActive(true);
            objPopupSetting.transform.localScale = new Vector3(0.6f, 0.6f, 1);
            showPopup = ShowPopup.Popup_Setting;
        }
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

    /// <summary>The map's scrolling range: the content's anchored y at the bottom end and at the top end.</summary>
    public readonly record struct Range(float bottom, float top);

    /// <summary>
    /// The scrolling range for a canvas <paramref name="canvasHeight"/> units tall whose bottom
    /// <paramref name="bottomCover"/> units are covered (by the ad banner): level 1 and its stars
    /// stand clear above the cover, and the flag below the top strip, which keeps to the top edge.
    /// </summary>
    public static Range RangeFor(float canvasHeight, float bottomCover)
    {
        var extra = (canvasHeight - Canvas.ReferenceHeight) / 2;
        return new Range(ContentBottomY - extra + bottomCover, ContentTopY + extra);
    }

    /// <summary>The content's anchored y that shows the open button <paramref name="m"/> standing at y.</summary>
    public static float ContentY(int m, float y, Range range) =>
        m >= LastLevel - 1 ? range.top
        : m >= 7 ? Math.Clamp((ContainerOffsetY - y) + OpenLevelLift, range.top, range.bottom)
        : range.bottom;

    /// <summary>The range for this window and banner now.</summary>
    Range CurrentRange()
    {
        var height = Canvas.Of(rtContent.transform)?.Height ?? Canvas.ReferenceHeight;
        return RangeFor(height, services.BannerCover);
    }

    Range range;

    /// <summary>
    /// Follows the window's shape and the banner: the scroll stops at the new ends, and a map that
    /// stood at its bottom end stays there (so the banner coming up never hides level 1).
    /// </summary>
    void FitRange()
    {
        var now = CurrentRange();
        if (now == range)
            return;
        var p = rtContent.anchoredPosition;
        var y =
            MathF.Abs(p.Y - range.bottom) < 0.5f ? now.bottom
            : MathF.Abs(p.Y - range.top) < 0.5f ? now.top
            : p.Y;
        range = now;
        rtContent.anchoredPosition = new Vector2(p.X, Math.Clamp(y, now.top, now.bottom));
        if (scroll != null)
        {
            scroll.minY = now.top;
            scroll.maxY = now.bottom;
        }
    }

    /// <summary>Whether the map arrives from a win of the open level and should play the unlock.</summary>
    public bool WillUnlock(int m) => choice.NextLevel && choice.LEVEL == m + 1 && m < LastLevel;

    void PlaceMap()
    {
        var m = LevelFinishMax;
        var open = ChildAt(m);
        range = CurrentRange();
        if (scroll != null)
        {
            scroll.minY = range.top;
            scroll.maxY = range.bottom;
        }
        rtContent.anchoredPosition = new Vector2(0, ContentY(m, open.anchoredPosition.Y, range));
        if (WillUnlock(m))
        {
            StartCoroutine(UnlockLevel(m));
            return;
        }
        // A replayed level also comes here through the next button: the map then just shows where
        // the player stands, so the flag must not linger into a later visit.
        choice.NextLevel = false;
        rtMarker.anchoredPosition = open.anchoredPosition;
        PutPin(PinPlaceAt(m));
    }

    /// <summary>The marker walks from the level just won to the newly opened one, which lights up and opens its popup.</summary>
    public IEnumerator UnlockLevel(int m)
    {
        rtMarker.anchoredPosition = ChildAt(m - 1).anchoredPosition;
        PutPin(PinPlaceAt(m - 1));
        var next = ChildAt(m);
        var target = next.anchoredPosition;
        // The win popup's next button may have put a full-screen ad up on the way here. A phone
        // holds the game while an ad covers it; here the walk waits for the ad to close, so the
        // player sees it instead of finding the popup already open.
        while (services.IsShowingFullScreen)
            yield return null;
        yield return new WaitForSeconds(0.5f);
        // The walk ends exactly on the button, whatever rounding the last step of the move left.
        rtMarker
            .DOAnchorPos(target, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => rtMarker.anchoredPosition = target);
        // The pin moves round its button on the way, to its place on the next one.
        if (rtPin != null)
        {
            var place = PinPlaceAt(m);
            rtPin.DOAnchorPos(place, 1f).SetEase(Ease.InOutSine).OnComplete(() => PutPin(place));
            rtPin.transform.DORotate(PinTilt(place), 1f).SetEase(Ease.InOutSine);
        }
        yield return new WaitForSeconds(1.05f);
        objEffectLevelNext.transform.position = next.transform.position;
        objEffectLevelNext.SetActive(true);
        if (next.gameObject.GetComponent<Level>() is { } level)
        {
            level.imgIcon.sprite = sIconLevel[1];
            level.ShowLocked(false);
        }
        yield return new WaitForSeconds(1f);
        choice.NextLevel = false;
        ShowPopupLevel(m + 1);
    }

    public override void Update() => FitRange();

    public int BackLayer => BackLayers.Screen;

    public void WriteState(System.Text.Json.Utf8JsonWriter w) =>
        w.WriteString("mapPopup", showPopup.ToString());

    /// <summary>The back key works the popups; it never leaves the map.</summary>
    public bool OnBack()
    {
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
        return true;
    }

    public void ShowPopupLevel(int level)
    {
        if (isClick)
            return;
        isClick = true;
        sound.ShowPopup();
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
        sound.Button();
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
        sound.Button();
        if (leaving)
            return;
        leaving = true;
        scenes.SwitchScene(Const.SCENE_GAMEPLAY);
    }

    public void ShowPopupSetting()
    {
        if (isClick)
            return;
        isClick = true;
        sound.ShowPopup();
        OpenPopup(objPopupSetting, ShowPopup.Popup_Setting);
    }

    public void HidePopupSetting()
    {
        if (isClick)
            return;
        isClick = true;
        sound.Button();
        ClosePopup(objPopupSetting, null);
    }

    /// <summary>The settings' language button: the next language, the map rebuilt in it.</summary>
    public void BtnLanguage()
    {
        if (leaving || isClick)
            return;
        sound.Button();
        leaving = true;
        PlayerLanguage.Choose(engine, PlayerLanguage.After(Words.Of(engine).Language));
        SettingsReturn.Rebuild(engine, Const.SCENE_LEVEL);
    }

    public void Btn_ExitLevelController()
    {
        sound.Button();
        if (leaving)
            return;
        leaving = true;
        scenes.SwitchScene(Const.SCENE_HOME);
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
        var stars = engine.Prefs.GetInt(PrefKeys.Stars(level), 0);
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
