using Pebblegrove.Game.Tests.Popups;

namespace Pebblegrove.Game.Tests.Play;

/// <summary>
/// A part of the play screen built on its own, with what it is given and nothing else: stand-ins
/// for the ads and the board, a session made without a run or a scene around it.
/// </summary>
public class PartsOnTheirOwnTests
{
    /// <summary>The ads as a test wants them: a video always loaded, and its reward given by hand.</summary>
    private sealed class VideoAlwaysThere : IPlatformServices
    {
        public int videosShown;
        public int interstitials;

        public bool IsLoadedVideo() => true;

        public void ShowRewardVideo() => videosShown++;

        public void ShowInterstitial() => interstitials++;

        public bool IsOnline() => false;

        public void Rate() { }

        public event Action? VideoRewarded;

        public void Reward() => VideoRewarded?.Invoke();
    }

    [Fact]
    public void The_popups_offer_a_video_on_stand_in_ads_and_its_reward_gives_the_board_eight_moves()
    {
        var ads = new VideoAlwaysThere();
        var stage = new PopupStage(services: ads);
        stage.Units.GAME_LOSE_REWATCH = true;

        stage.Lose();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_WatchVideo);
        stage.Press("BtnWatchVideo");
        Assert.Equal(1, ads.videosShown);
        ads.Reward();
        stage.RunUntil(() => !stage.popup.isClick);

        Assert.Equal(8, stage.Units.MOVE);
        Assert.False(stage.Units.GAME_LOSE);
        Assert.Equal(1, stage.board.continued);
        // Leaving by the pause popup asks the ads for an interstitial, and the way out of the scene for the map.
        stage.Playing();
        stage.Back();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Setting);
        stage.Press("Btn_Home");
        Assert.Equal(1, ads.interstitials);
        Assert.Equal([Const.SCENE_LEVEL], stage.loads);
    }

    [Fact]
    public void The_booster_bar_shows_its_fill_its_bought_counts_and_the_pads_choice_as_they_change()
    {
        var engine = new GameEngine();
        SceneKit.CreateCamera(engine);
        var canvas = SceneKit.CreateCanvas(engine, "Canvas", "UI", 0);
        var (sound, music) = AudioSetup.CreateSilentPlayers(engine);
        var session = new PlaySession(
            engine,
            new LevelChoice(),
            new GameOptions(),
            BoosterTable.Standard,
            sound,
            music,
            new GameObject(engine, "Pools").AddComponent<PoollingManager>(),
            new SceneSwitch(engine),
            new PlatformServices()
        );
        var bar = GamePlayScene.CreateBoosterBar(canvas.transform, session);
        engine.Step(1f / 60);
        var icons = engine.AllComponents.OfType<Booster>().ToDictionary(b => b.type);
        bool Veiled(Units.TypeBooster kind) => icons[kind].dim!.gameObject.ActiveSelf;

        Assert.All(icons.Keys, k => Assert.True(Veiled(k)));

        bar.SetFill(0.4f);
        Assert.False(Veiled(Units.TypeBooster.HAMMER));
        Assert.Equal(1f, icons[Units.TypeBooster.COLUMN].costGauge!.fillAmount);
        Assert.Equal(0.4f / 0.55f, icons[Units.TypeBooster.SPECIAL_COLOR].costGauge!.fillAmount, 4);

        bar.SetFill(0f);
        session.Bought.Set(Units.TypeBooster.BOMB, 2);
        Assert.Equal("2", icons[Units.TypeBooster.BOMB].bought!.text);
        Assert.False(Veiled(Units.TypeBooster.BOMB));
        Assert.True(Veiled(Units.TypeBooster.HAMMER));
        Assert.Equal(2, engine.Prefs.GetInt(PrefKeys.NumberBomb));

        bar.PadChoice.Value = Units.TypeBooster.BOMB;
        Assert.Equal(Booster.ChosenScale, icons[Units.TypeBooster.BOMB].transform.localScale.X);
        bar.PadChoice.Value = null;
        Assert.Equal(1f, icons[Units.TypeBooster.BOMB].transform.localScale.X);
    }
}
