using System.Collections;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Screens;

/// <summary>The title screen: the level to play next, Play, the settings popup and the exit button.</summary>
public sealed class HomeControll : Component, IBackHandler, IReportsState
{
    public const int LastLevel = 64;

    public GameObject panelSetting = null!;
    public GameObject objSetting = null!;
    public Slider soundSlider = null!,
        musicSlider = null!;
    public Text txtLevel = null!;

    // Given by the scene's builder.
    public Sound sound = null!;
    public Music music = null!;
    public ISceneSwitch scenes = null!;
    public LevelChoice choice = null!;
    public bool isSetting;
    public bool isClick;

    // One scene change per visit: a second tap on Play while the doors close would load the scene twice.
    bool leaving;

    public override void Start()
    {
        music.MusicHome();
        soundSlider.AddListener(sound.SetSoundVolumn);
        musicSlider.AddListener(music.SetMusicVolumn);
        if (sound._audio is { } sfx)
            soundSlider.value = sfx.volume;
        if (music.audioSource is { } tune)
            musicSlider.value = tune.volume;
        txtLevel.text = LevelLabel(Words.Of(engine), Progress.LevelFinishMax(engine.Prefs));
        if (SettingsReturn.Take(engine))
        {
            panelSetting.SetActive(true);
            objSetting.transform.localScale = Vector3.One;
            isSetting = true;
        }
    }

    /// <summary>The Play button's label for a highest won level M.</summary>
    public static string LevelLabel(Words words, int levelFinishMax) =>
        words.Format(
            "Home.PlayLevel",
            levelFinishMax >= LastLevel ? LastLevel : Math.Max(0, levelFinishMax) + 1
        );

    public int BackLayer => BackLayers.Screen;

    /// <summary>The back key opens or closes the settings; it never leaves the game.</summary>
    public bool OnBack()
    {
        StartCoroutine(isSetting ? HideSetting() : ShowSetting());
        return true;
    }

    public void WriteState(System.Text.Json.Utf8JsonWriter w) =>
        w.WriteBoolean("homeSetting", isSetting);

    public void BtnPlay()
    {
        sound.Button();
        if (leaving)
            return;
        leaving = true;
        var m = Progress.LevelFinishMax(engine.Prefs);
        if (m <= LastLevel - 1)
        {
            choice.LEVEL = m + 1;
            scenes.SwitchScene(Const.SCENE_GAMEPLAY);
        }
        else
        {
            scenes.SwitchScene(Const.SCENE_LEVEL);
        }
    }

    public void BtnSetting() => StartCoroutine(ShowSetting());

    public void BtnExitSetting() => StartCoroutine(HideSetting());

    /// <summary>The help button: the rules in pictures, over the screen.</summary>
    public void BtnHelp()
    {
        if (leaving || isClick)
            return;
        sound.Button();
        HelpCard.Of(engine)?.OpenHelp();
    }

    /// <summary>The settings' language button: the next language, the screen rebuilt in it.</summary>
    public void BtnLanguage()
    {
        if (leaving || isClick)
            return;
        sound.Button();
        leaving = true;
        PlayerLanguage.Choose(engine, PlayerLanguage.After(Words.Of(engine).Language));
        SettingsReturn.Rebuild(engine, Const.SCENE_HOME);
    }

    public void BtnExitGame()
    {
        sound.Button();
        engine.Platform.Quit();
    }

    public IEnumerator ShowSetting()
    {
        if (isClick)
            yield break;
        isClick = true;
        sound.ShowPopup();
        panelSetting.SetActive(true);
        objSetting
            .transform.DOScaleXY(new Vector2(1, 1), 0.5f)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                isSetting = true;
                isClick = false;
            });
    }

    public IEnumerator HideSetting()
    {
        if (isClick)
            yield break;
        isClick = true;
        sound.HidePopup();
        objSetting
            .transform.DOScaleXY(Vector2.Zero, 1f / 3f)
            .SetEase(Ease.InBack)
            .OnComplete(() =>
            {
                isSetting = false;
                panelSetting.SetActive(false);
                isClick = false;
            });
    }
}
