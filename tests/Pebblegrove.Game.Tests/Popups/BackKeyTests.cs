/*
 * Presses the back key in the states a level can be in and checks what each popup makes of it, on
 * a PopupStage that records scene loads. A press takes effect in the game flags at once, while
 * showPopup changes when the popup's animation is done, so the tests wait with RunUntil before the
 * next press. Back resumes from pause, leaves from the win and lose popups, and declines the rate
 * prompt and the video offer. An advertisement on top takes the key before the popup beneath.
 */
namespace Pebblegrove.Game.Tests.Popups;

public class BackKeyTests
{
    [Theory]
    [InlineData("starting")]
    [InlineData("won")]
    [InlineData("lost")]
    [InlineData("paused")]
    public void Back_does_nothing_while_the_level_is_not_under_way(string state)
    {
        var stage = new PopupStage();
        // Each row leaves a single obstacle: startPlay is true in all but the first, and there the
        // other three flags are false.
        stage.Units.startPlay = state != "starting";
        stage.Units.GAME_WIN = state == "won";
        stage.Units.GAME_LOSE = state == "lost";
        stage.Units.GAME_PAUSE = state == "paused";

        stage.Back();
        stage.Run(1);

        Assert.False(stage.popup.popupPause!.ActiveSelf);
        Assert.Equal(PopupGame.ShowPopup.none, stage.popup.showPopup);
        // In the paused row the flag must stay set: with no pause popup open, back does not
        // resume.
        Assert.Equal(state == "paused", stage.Units.GAME_PAUSE);
    }

    [Fact]
    public void Back_pauses_a_running_level_and_back_again_resumes()
    {
        var stage = new PopupStage();
        stage.Playing();

        stage.Back();
        Assert.True(stage.Units.GAME_PAUSE);
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Setting);
        // The expected depth is copied from the popup itself, so the comparison demands a scale of
        // 1 in x and y and leaves z free.
        Assert.Equal(
            Vector3.One with
            {
                Z = stage.popup.popupPause!.transform.localScale.Z,
            },
            stage.popup.popupPause.transform.localScale
        );

        stage.Back();
        // Waits for isClick to clear as well as for the popup to go, so that the checks below see
        // the finished resume.
        stage.RunUntil(() =>
            stage.popup.showPopup == PopupGame.ShowPopup.none && !stage.popup.isClick
        );

        Assert.False(stage.Units.GAME_PAUSE);
        Assert.False(stage.popup.popupPause.ActiveSelf);
        Assert.False(stage.popup.objPanel!.ActiveSelf);
    }

    [Fact]
    public void Pause_button_opens_even_before_play_starts_but_not_during_an_animation()
    {
        // Playing is left out on purpose: the button opens the pause where the back key, in the
        // starting row above, does nothing.
        var stage = new PopupStage();

        stage.popup.Btn_Pause();
        stage.Run(0.1f);
        stage.popup.HidePause(); // ignored: the popup is still opening
        // Had HidePause been obeyed 0.1 s into the opening, the popup would not have gone on to
        // its open state.
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Setting);

        Assert.True(stage.Units.GAME_PAUSE);
        Assert.True(stage.popup.popupPause!.ActiveSelf);
    }

    [Theory]
    [InlineData("Btn_Home", Const.SCENE_LEVEL)]
    [InlineData("Btn_Replay", Const.SCENE_GAMEPLAY)]
    public void Pause_buttons_lead_out_of_the_level(string button, string scene)
    {
        var stage = new PopupStage();
        stage.Playing();
        stage.popup.Btn_Pause();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Setting);

        stage.Press(button);
        stage.Run(0.2f);

        // Compares the whole list, so a second load or a different scene would fail too.
        Assert.Equal([scene], stage.loads);
    }

    [Fact]
    public void Back_on_the_win_popup_goes_to_the_map()
    {
        var stage = new PopupStage();
        stage.WinToPopup();

        stage.Back();
        stage.Run(0.2f);

        Assert.Equal([Const.SCENE_LEVEL], stage.loads);
    }

    [Fact]
    public void Back_on_the_lose_popup_gives_up()
    {
        var stage = new PopupStage();
        stage.Lose();
        // Nothing set up here offers a video, so the loss leads straight to the lose popup.
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Lose);

        stage.Back();
        stage.Run(0.2f);

        Assert.Equal([Const.SCENE_LEVEL], stage.loads);
    }

    [Fact]
    public void Back_on_the_rate_prompt_answers_later_and_the_win_popup_follows()
    {
        var stage = new PopupStage();
        // ShowRate is called directly rather than through a win, so the flag that goes with the
        // win popup is set by hand.
        stage.Units.GAME_WIN = true;
        stage.popup.ShowRate();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Rate);

        stage.Back();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Win);

        Assert.False(stage.popup.popupRate!.gameObject.ActiveSelf);
        Assert.Equal(PopupGame.RestAbove, stage.popup.popupRate.anchoredPosition);
        // Answering later leaves the stored rating value at 0.
        Assert.Equal(0, stage.Prefs.GetInt(PrefKeys.KeyRateApp));
    }

    [Fact]
    public void Back_on_the_video_offer_declines_and_the_lose_popup_follows()
    {
        var stage = new PopupStage();
        stage.Units.GAME_LOSE = true;
        stage.popup.ShowWatchVideo();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_WatchVideo);

        stage.Back();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Lose);

        Assert.False(stage.popup.rtWatchVideo!.gameObject.ActiveSelf);
        // Declining leaves the level lost and loads no scene; leaving is up to the lose popup that
        // follows.
        Assert.True(stage.Units.GAME_LOSE);
        Assert.Empty(stage.loads);
    }

    [Fact]
    public void Back_under_the_interstitial_closes_the_ad_and_the_pause_beneath_stays_put()
    {
        var stage = new PopupStage();
        // The ad network has to be in place before the pause, since the pause is what brings up
        // the interstitial.
        var network = stage.Ads(stage.Services());
        stage.Playing();

        stage.Back(); // pauses, and the pause brings the interstitial up
        Assert.True(network.IsShowingInterstitial);
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Setting);

        // the board's keys are held too: nothing beneath reads a key while the ad is up
        stage.engine.Input.TapKey(Key.Enter);
        Assert.False(stage.engine.Input.GetKeyDown(Key.Enter));

        // This press goes to the ad alone. Had it also reached the pause popup, one second would
        // have been time to see it resume.
        stage.Back();
        stage.Run(1);
        Assert.False(network.IsShowingFullScreen);
        Assert.Equal(PopupGame.ShowPopup.Popup_Setting, stage.popup.showPopup);
        Assert.True(stage.Units.GAME_PAUSE);
        Assert.True(stage.popup.popupPause!.ActiveSelf);

        // with the ad gone, the back key is the popup's again
        stage.Back();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.none);
        Assert.False(stage.Units.GAME_PAUSE);
    }

    [Fact]
    public void Back_during_the_rewarded_video_stops_it_without_the_reward_and_the_offer_stays_open()
    {
        var stage = new PopupStage();
        var network = stage.Ads(stage.Services());
        // No moves left and GAME_LOSE_REWATCH set make this loss lead to the video offer instead
        // of the lose popup.
        stage.Units.MOVE = 0;
        stage.Units.GAME_LOSE_REWATCH = true;
        stage.Lose();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_WatchVideo);
        stage.Press("BtnWatchVideo");
        Assert.True(network.IsPlayingVideo);

        stage.Back();
        stage.Run(1);

        Assert.False(network.IsPlayingVideo);
        // Stopping the video must neither grant the reward nor count as declining, so the offer is
        // still open and the lose popup stays hidden.
        Assert.False(stage.popup.rewarded);
        Assert.Equal(PopupGame.ShowPopup.Popup_WatchVideo, stage.popup.showPopup);
        Assert.False(stage.popup.popupLose!.ActiveSelf);
    }
}
