/*
 * Tests the two popups that can come before a level's final one: the rate prompt after a win and
 * the rewarded video after a loss. The rate tests build a new PopupStage for each win, with
 * LevelChoice carrying the win count through a run and PreferenceStore carrying an accepted rating
 * from run to run. The video tests share LostWithOffer, which stops while the video plays, and
 * each then picks the ending through FinishVideo.
 */
namespace Pebblegrove.Game.Tests.Popups;

public class RatePromptTests
{
    /// <summary>Plays one won level of the run and says what came after the win banner.</summary>
    private static string WinOneLevel(
        LevelChoice run,
        PreferenceStore prefs,
        bool online = true,
        string answer = "Btn_No_Rate"
    )
    {
        var stage = new PopupStage(prefs, sameRun: run);
        stage.Services(online);
        stage.Win(2, 300);
        // Whichever popup opens first decides the answer, so the wait accepts both.
        stage.RunUntil(() =>
            stage.popup.showPopup is PopupGame.ShowPopup.Popup_Rate or PopupGame.ShowPopup.Popup_Win
        );
        if (stage.popup.showPopup == PopupGame.ShowPopup.Popup_Win)
            return "win";
        // The win popup has to hold back until the prompt is answered.
        Assert.False(stage.popup.popupWin!.ActiveSelf);
        stage.Press(answer);
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Win);
        return "rate";
    }

    [Fact]
    public void Third_win_of_a_run_asks_once_and_never_again_once_accepted()
    {
        var prefs = PreferenceStore.InMemory();

        var run = new LevelChoice();
        // Select is lazy: the four wins are played one after another as the assertion reads them,
        // so each starts from the counts the last one left.
        Assert.Equal(
            ["win", "win", "rate", "win"],
            Enumerable.Range(0, 4).Select(_ => WinOneLevel(run, prefs))
        );
        // Declining leaves the stored value at 0, which is why a later run may ask again.
        Assert.Equal(0, prefs.GetInt(PrefKeys.KeyRateApp));

        // a later run asks again, because the player said "Later"; this time they accept
        run = new LevelChoice();
        Assert.Equal(
            ["win", "win", "rate", "win"],
            Enumerable.Range(0, 4).Select(_ => WinOneLevel(run, prefs, answer: "Btn_Yes_Rate"))
        );
        Assert.Equal(1, prefs.GetInt(PrefKeys.KeyRateApp));

        run = new LevelChoice();
        // The third win of this new run would be due for a prompt, but the stored 1 suppresses it.
        Assert.Equal(
            ["win", "win", "win", "win"],
            Enumerable.Range(0, 4).Select(_ => WinOneLevel(run, prefs))
        );
    }

    [Fact]
    public void Offline_puts_the_prompt_off_to_the_first_later_win_online()
    {
        var prefs = PreferenceStore.InMemory();
        var run = new LevelChoice();

        // The third win is due but offline, so it shows only the win popup; the fourth, online,
        // asks in its place, and the fifth is past the run's one prompt.
        var seen = new[] { true, true, false, true, true }
            .Select(online => WinOneLevel(run, prefs, online))
            .ToArray();

        Assert.Equal(["win", "win", "win", "rate", "win"], seen);
    }
}

public class WatchVideoTests
{
    /// <summary>
    /// Order matters: Ads waits until a video has loaded and the second chance is allowed before
    /// Lose, since without a video the loss goes straight to the lose popup.
    /// </summary>
    private static (PopupStage stage, SimulatedAdNetwork network) LostWithOffer()
    {
        var stage = new PopupStage();
        var network = stage.Ads(stage.Services());
        stage.Units.MOVE = 0;
        stage.Units.GAME_LOSE_REWATCH = true;
        stage.Lose();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_WatchVideo);
        stage.Press("BtnWatchVideo");
        Assert.True(network.IsPlayingVideo);
        return (stage, network);
    }

    [Fact]
    public void Watched_video_gives_eight_moves_and_a_second_loss_gets_no_offer()
    {
        var (stage, network) = LostWithOffer();

        network.FinishVideo(earned: true);
        stage.RunUntil(() => !stage.popup.isClick);

        Assert.Equal(8, stage.Units.MOVE);
        Assert.False(stage.Units.GAME_LOSE);
        Assert.False(stage.popup.objPanel!.ActiveSelf);
        Assert.False(stage.popup.rtWatchVideo!.gameObject.ActiveSelf);
        Assert.Equal(PopupGame.ShowPopup.none, stage.popup.showPopup);

        // a fresh video is ready again, yet the level has had its one offer
        stage.RunUntil(() => stage.link.lib!.gmAdsController!.IsLoadedVideo());
        // The second loss comes with a video loaded, so a missing video cannot be what keeps the
        // offer away.
        stage.Units.MOVE = 0;
        stage.Units.GAME_LOSE = true;
        stage.popup.ShowSuccess();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Lose);
        Assert.False(stage.popup.rtWatchVideo.gameObject.ActiveSelf);
    }

    [Fact]
    public void Video_closed_early_keeps_the_offer_open()
    {
        var (stage, network) = LostWithOffer();

        network.FinishVideo(earned: false);
        // Nothing is expected to change, so there is no condition to wait for; a full second gives
        // a wrong closing time to show itself.
        stage.Run(1);

        Assert.False(stage.popup.rewarded);
        Assert.True(stage.Units.GAME_LOSE);
        Assert.Equal(PopupGame.ShowPopup.Popup_WatchVideo, stage.popup.showPopup);
        Assert.True(stage.popup.rtWatchVideo!.gameObject.ActiveSelf);
        Assert.False(stage.popup.popupLose!.ActiveSelf);
    }

    [Fact]
    public void A_rabbit_lost_while_the_video_plays_takes_the_offer_back_and_the_video_grants_nothing()
    {
        var (stage, network) = LostWithOffer();

        // what the board does when the rabbit's row is discarded after the moves ran out
        stage.Units.GAME_LOSE_REWATCH = false;
        // The offer is withdrawn while the video still plays, so the earned reward arrives too
        // late: moves stay at 0 instead of rising to 8, and the lose popup follows.
        stage.hud.WithdrawSecondChance();
        network.FinishVideo(earned: true);
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Lose);

        Assert.Equal(0, stage.Units.MOVE);
        Assert.False(stage.popup.rewarded);
        Assert.True(stage.Units.GAME_LOSE);
        Assert.False(stage.popup.rtWatchVideo!.gameObject.ActiveSelf);
    }
}
