/*
 * Checks the home screen: the level label, Play, the settings popup, the volume sliders, Exit and
 * the notice about saved progress. A test builds a ScreensFixture with the progress it needs,
 * loads the home scene and then works the controls as a player would. What the screen reads while
 * loading, such as progress and volumes, has to be in place before the load. Results are read from
 * the screen's fields, the run's level choice, the active scene and the platform's quit request.
 */
namespace Pebblegrove.Game.Tests.Screens;

public class HomeTests
{
    /// <summary>
    /// The label names the level after the highest one won, held between 1 and 64: 12 gives 13, 99
    /// gives 64 and -5 gives 1. Once 64 is won there is no next level to play, so Play leads to the
    /// map and LEVEL keeps the 13 it had in the fixture.
    /// </summary>
    [Theory]
    [InlineData(null, "Level 1", Const.SCENE_GAMEPLAY, 1)]
    [InlineData(12, "Level 13", Const.SCENE_GAMEPLAY, 13)]
    [InlineData(63, "Level 64", Const.SCENE_GAMEPLAY, 64)]
    [InlineData(64, "Level 64", Const.SCENE_LEVEL, 13)] // all won: the map, LEVEL left as it was
    [InlineData(99, "Level 64", Const.SCENE_LEVEL, 13)] // a hand-edited value past the last level
    [InlineData(-5, "Level 1", Const.SCENE_GAMEPLAY, 1)] // ... or below the first
    public void Label_names_the_open_level_and_play_goes_there(
        int? levelFinishMax,
        string label,
        string next,
        int level
    )
    {
        var f = new ScreensFixture(levelFinishMax: levelFinishMax);
        var home = f.Load<HomeControll>(Const.SCENE_HOME);
        Assert.Equal(label, home.txtLevel.text);

        home.BtnPlay();
        f.RunUntilScene(next, limit: 0.2);
        Assert.Equal(level, f.Choice.LEVEL);
    }

    [Fact]
    public void What_happened_to_the_progress_file_is_shown_once_on_home()
    {
        var dir = Directory.CreateTempSubdirectory("pebble-notice-").FullName;
        try
        {
            var path = Path.Combine(dir, PreferenceStore.FileName);
            // This file breaks off inside the object and cannot be parsed, while the backup is
            // whole and holds 6. The label's Level 7 is therefore 6 + 1; taking the 7 from the
            // broken file would give Level 8.
            File.WriteAllText(path, "{ \"levelFinishMax\": 7, ");
            File.WriteAllText(path + ".bak", "{\"levelFinishMax\": 6, \"first\": 1}");
            using var prefs = PreferenceStore.Open(path, keyKind: PrefKeys.Kind);
            var f = new ScreensFixture(prefs);
            var home = f.Load<HomeControll>(Const.SCENE_HOME);
            var notice = f.Find<ProgressNotice>();
            f.Step(2);
            Assert.Equal("Level 7", home.txtLevel.text);
            Assert.Contains("restored from the backup", notice.shown?.Replace('\n', ' '));
            Assert.True(notice.strip.gameObject.ActiveSelf);

            // A tenth of a second past the display time, the notice must have cleared its text and
            // hidden its strip.
            f.Run(ProgressNotice.ShowSeconds + 0.1);
            Assert.Null(notice.shown);
            Assert.False(notice.strip.gameObject.ActiveSelf);

            // Back on Home later: nothing again, until something new happens (here a save that
            // cannot reach the disk any more).
            f.Load<HomeControll>(Const.SCENE_HOME);
            f.Step(5);
            Assert.Null(f.Find<ProgressNotice>().shown);
            Directory.Delete(dir, true);
            // A plain file now has the folder's name, so the save caused by the next SetInt cannot
            // be written and there is something new to tell.
            File.WriteAllText(dir, "");
            prefs.SetInt(PrefKeys.Coin, 5);
            f.Load<HomeControll>(Const.SCENE_HOME);
            f.Step(2);
            Assert.StartsWith(
                "Progress is not being saved:",
                f.Find<ProgressNotice>().shown?.Replace('\n', ' ')
            );
        }
        finally
        {
            // The path is a file or a folder depending on how far the test got. The preferences
            // are already disposed here, as their using ends with the try block.
            if (File.Exists(dir))
                File.Delete(dir);
            else
                Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("en", "Progress is not being saved: there is no home folder to keep it in.")]
    [InlineData(
        "de",
        "Der Fortschritt wird nicht gespeichert: Es gibt keinen persönlichen Ordner, in dem er aufbewahrt werden kann."
    )]
    [InlineData("ja", "進行状況は保存されていません。保存先のホームフォルダーがありません。")]
    public void The_progress_notice_and_the_badge_speak_the_players_language(
        string code,
        string said
    )
    {
        var language = Language.Find(code)!;
        // A store without a folder has a failure to report from the start, so the notice and the
        // badge both appear without any save being tried.
        var prefs = PreferenceStore.WithoutFolder(FileFaults.NoHome, "no home");
        var f = new ScreensFixture(prefs, language: language);
        var badge = DesktopNotice.Create(f.engine);
        f.Load<HomeControll>(Const.SCENE_HOME);
        f.Step(2);
        var shown = f.Find<ProgressNotice>().shown!;
        // Its lines break at spaces, or anywhere between Japanese characters.
        Assert.Equal(said, shown.Replace("\n", code == "ja" ? "" : " "));
        // No wrapped line may be empty or wider than 40 columns, in any of the languages tried.
        Assert.All(shown.Split('\n'), l => Assert.InRange(NoticeKit.Columns(l), 1, 40));

        // A tap on the "Not saving" badge says why again, in the same words.
        Assert.True(badge.badgeShown);
        f.Object("NotSavingBadge").GetComponent<Button>()!.Click();
        Assert.Equal(said, badge.shown!.Replace("\n", code == "ja" ? "" : " "));
        Assert.Equal(
            Words.For(language)[DesktopNotice.BadgeText],
            f.Object("NotSavingText").GetComponent<Text>()!.text
        );
    }

    [Fact]
    public void Back_key_opens_and_closes_the_settings_but_never_quits()
    {
        var f = new ScreensFixture();
        var home = f.Load<HomeControll>(Const.SCENE_HOME);
        var popup = home.objSetting.transform;

        f.PressBack();
        Assert.True(home.panelSetting.ActiveSelf);
        // isClick is true while the popup is moving and makes it ignore further presses; isSetting
        // tells whether the popup is open. A press is obeyed again only after isClick has dropped.
        Assert.True(home.isClick);
        // A second press while the popup grows is ignored: it neither closes nor restarts it.
        f.Step(5);
        f.PressBack();
        f.Run(0.5);
        Assert.True(home.isSetting);
        Assert.False(home.isClick);
        Assert.Equal(new Vector3(1, 1, 1), popup.localScale);

        f.PressBack();
        f.Run(0.4);
        Assert.False(home.isSetting);
        Assert.False(home.panelSetting.ActiveSelf);
        Assert.Equal(Vector2.Zero, new Vector2(popup.localScale.X, popup.localScale.Y));

        // Back has been pressed on the bare home screen and on the open popup by now, and neither
        // press may ask to quit or start a scene change.
        Assert.False(f.engine.Platform.QuitRequested);
        Assert.Equal(Const.SCENE_HOME, f.Scene);
        Assert.False(f.engine.Scenes.IsLoading);
    }

    [Fact]
    public void Sliders_start_at_the_players_volumes_and_set_them_at_once()
    {
        var f = new ScreensFixture();
        // The players must be in GameRun before Home loads, because the sliders take their
        // starting values from them.
        var (sound, music) = AudioSetup.CreatePlayers(f.engine);
        (f.GameRun.sound, f.GameRun.music) = (sound, music);
        sound._audio.volume = 0.4f;
        music.audioSource.volume = 0.7f;
        var home = f.Load<HomeControll>(Const.SCENE_HOME);
        Assert.Equal(0.4f, home.soundSlider.value);
        Assert.Equal(0.7f, home.musicSlider.value);

        // No step runs between moving a slider and reading the volume, so the change must reach
        // the player inside the setter.
        home.soundSlider.value = 0.1f;
        home.musicSlider.value = 0.9f;
        Assert.Equal(0.1f, sound._audio.volume);
        Assert.Equal(0.9f, music.audioSource.volume);
    }

    [Fact]
    public void Exit_button_quits()
    {
        var f = new ScreensFixture();
        f.Load<HomeControll>(Const.SCENE_HOME).BtnExitGame();
        Assert.True(f.engine.Platform.QuitRequested);
    }

    [Fact]
    public void Double_tap_on_play_changes_scene_once()
    {
        var f = new ScreensFixture();
        f.ColdStartToHome();
        var loads = new List<string>();
        // Subscribed after the cold start, so the loads that led to Home are not counted.
        f.engine.Scenes.SceneLoaded += s => loads.Add(s.name);
        var home = f.Find<HomeControll>();
        home.BtnPlay();
        f.Step();
        home.BtnPlay();
        // Five seconds give a second load, had the second press started one, time to show up in
        // the list.
        f.Run(5);
        Assert.Equal(new[] { Const.SCENE_GAMEPLAY }, loads);
    }
}
