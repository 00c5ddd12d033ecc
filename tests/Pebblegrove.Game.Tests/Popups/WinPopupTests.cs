/*
 * Wins levels on a PopupStage and checks what the win popup shows, what it stores and where its
 * buttons lead. A test that needs earlier progress fills the preferences first and hands them to
 * the stage, then wins, lets simulated time run and reads the popup. The delays between stars are
 * measured by stepping the stage one frame at a time. Scene changes are read from the stage's list
 * of loads, so a load started twice shows up as a second entry.
 */
namespace Pebblegrove.Game.Tests.Popups;

public class WinPopupTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Win_reveals_exactly_the_earned_stars_three_tenths_apart(int stars)
    {
        var stage = new PopupStage();
        var marks = new[] { stage.popup.star1!, stage.popup.star2!, stage.popup.star3! };
        // Null means not seen yet, so a slot keeps the time of the first frame its star was
        // active, and an unearned star stays null and out of the count.
        var shownAt = new float?[3];

        stage.Win(stars, 800);
        var t = 0f;
        while (t < 5)
        {
            stage.engine.Step(PopupStage.Frame);
            t += PopupStage.Frame;
            for (var i = 0; i < 3; i++)
                if (shownAt[i] == null && marks[i].ActiveSelf)
                    shownAt[i] = t;
        }

        Assert.Equal(stars, shownAt.Count(s => s != null));
        // Times are taken at frame ends, so a gap can read one frame long or short. With one star
        // there is no pair to compare.
        for (var i = 1; i < stars; i++)
            Assert.InRange(
                shownAt[i]!.Value - shownAt[i - 1]!.Value,
                0.3f - PopupStage.Frame,
                0.3f + PopupStage.Frame
            );
        // The first star lands once the popup has finished scaling in, after both banner moves.
        Assert.True(shownAt[0] > 0.125f + 0.5f + 1.5f + 1f / 3f + 0.5f - PopupStage.Frame);
        Assert.Equal(PopupGame.ShowPopup.Popup_Win, stage.popup.showPopup);
    }

    /// <summary>
    /// Level 3 is replayed by a player who has already finished level 5: its stars rise from 1 to
    /// 3, but levelFinishMax must stay 5.
    /// </summary>
    [Fact]
    public void Win_records_the_level_and_shows_its_number_and_score()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.LevelFinishMax, 5);
        prefs.SetInt(PrefKeys.Stars(3), 1);
        var stage = new PopupStage(prefs, level: 3);

        stage.WinToPopup(stars: 3, score: 1234);
        stage.Run(1);

        Assert.Equal("Level 03", stage.popup.tilePopupWin!.text);
        Assert.Equal("1,234", stage.popup.score!.text);
        // These keys are written out in full, so a changed key format, which would lose the
        // progress in existing saves, fails here.
        Assert.Equal(3, prefs.GetInt("numberStarLevel3"));
        Assert.Equal("finish", prefs.GetString("levelFinish3"));
        Assert.Equal(5, prefs.GetInt("levelFinishMax"));
        Assert.True(stage.popup.popupWin!.ActiveSelf);
        Assert.False(stage.popup.objFireWorks!.ActiveSelf);
        Assert.Equal(1, stage.Choice.countRate);
    }

    [Fact]
    public void Best_score_is_each_levels_own_and_the_whole_game_best_is_still_kept()
    {
        var prefs = PreferenceStore.InMemory();
        // A save from before levels had a best of their own: one best for the whole game.
        prefs.SetInt(PrefKeys.BestScore, 5000);
        var run = new LevelChoice();

        // Each call builds a new stage on the same preferences and run, so the order of the wins
        // matters.
        string Win(int level, int score)
        {
            var stage = new PopupStage(prefs, sameRun: run, level: level);
            stage.WinToPopup(score: score);
            stage.Run(0.1f);
            return stage.popup.bestScore!.text;
        }

        // Level 1 shows 2,000 and not the old 5,000, and its later 900 leaves the 2,000 standing.
        Assert.Equal(
            ["2,000", "700", "2,000", "6,000"],
            new[] { Win(1, 2000), Win(2, 700), Win(1, 900), Win(2, 6000) }
        );
        Assert.Equal(6000, prefs.GetInt(PrefKeys.BestScore));
    }

    [Theory]
    [InlineData(5, 6, true)]
    [InlineData(64, 9, false)] // every level won: straight to the map, the level stays
    public void Next_tapped_twice_advances_once_and_changes_scene_once(
        int max,
        int expectedLevel,
        bool nextLevel
    )
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.LevelFinishMax, max);
        // With every level won, level 9 is replayed; otherwise the level won is the highest
        // finished one, so 5 leads to 6.
        var stage = new PopupStage(prefs, level: max == 64 ? 9 : max);
        stage.WinToPopup();
        stage.Run(1);

        stage.Press("Btn_Next");
        // The second press comes one frame after the first; if it counted, LEVEL would reach 7 or
        // loads would hold two entries.
        stage.engine.Step(PopupStage.Frame);
        stage.Press("Btn_Next");
        stage.Run(0.5f);

        Assert.Equal(expectedLevel, stage.Choice.LEVEL);
        Assert.Equal(nextLevel, stage.Choice.NextLevel);
        Assert.Equal([Const.SCENE_LEVEL], stage.loads);
    }

    /// <summary>
    /// Unlike Next, neither button may change LEVEL: replaying level 4 has to leave 4 chosen.
    /// </summary>
    [Theory]
    [InlineData("Btn_Replay_Win", Const.SCENE_GAMEPLAY)]
    [InlineData("Btn_Home_Win", Const.SCENE_LEVEL)]
    public void Win_buttons_lead_out_of_the_level(string button, string scene)
    {
        var stage = new PopupStage(level: 4);
        stage.WinToPopup();

        stage.Press(button);
        stage.Run(0.2f);

        Assert.Equal([scene], stage.loads);
        Assert.Equal(4, stage.Choice.LEVEL);
    }
}
