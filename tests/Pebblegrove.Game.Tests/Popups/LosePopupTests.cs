/*
 * Covers the end of a lost level: the summary of its goals, the buttons that lead out and the time
 * the popup takes to open. The tests run on a PopupStage, whose board supplies the goal widgets
 * and whose scene switch only notes requested names in loads. Lose starts the sequence and
 * RunUntil steps it to Popup_Lose; the layout test calls SetTargetLose directly instead.
 */
namespace Pebblegrove.Game.Tests.Popups;

public class LosePopupTests
{
    /// <summary>
    /// Widgets stand 150 apart and centred on 0, in the order of the level's list and not of the
    /// kind numbers: with [3, 1], kind 3 goes to -75 and kind 1 to 75.
    /// </summary>
    public static TheoryData<int[], float[]> Layouts =>
        new()
        {
            { [2], [0] },
            { [3, 1], [-75, 75] },
            { [1, 2, 3], [-150, 0, 150] },
        };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Summary_places_the_levels_kinds_in_order(int[] kinds, float[] xs)
    {
        var stage = new PopupStage();
        var counters = new GameObject(stage.engine, "HudTargets");
        stage.board.listTarget = kinds
            .Select(k =>
            {
                var t = Target.Create(counters.transform, Vector2.Zero, (Units.TypeRabit)k);
                // The count is the kind plus one, so each label tells which kind it was copied
                // from.
                t.SetTarget(k + 1, (Units.TypeRabit)k);
                return t;
            })
            .ToList();

        stage.popup.SetTargetLose();

        var widgets = new[] { stage.popup.target_1!, stage.popup.target_2!, stage.popup.target_3! };
        for (var k = 1; k <= 3; k++)
        {
            // The popup has one widget per kind, so the kind picks the widget and its index in the
            // list picks the place; -1 means the level lacks that kind and the widget must be
            // hidden.
            var at = Array.IndexOf(kinds, k);
            var w = widgets[k - 1];
            Assert.Equal(at >= 0, w.gameObject.ActiveSelf);
            if (at < 0)
                continue;
            Assert.Equal(
                new Vector2(xs[at], 150),
                w.GetComponent<RectTransform>()!.anchoredPosition
            );
            Assert.Equal((k + 1).ToString(), w.txtCount!.text);
        }
    }

    [Fact]
    public void Summary_marks_a_finished_kind_instead_of_its_count()
    {
        var stage = new PopupStage();
        var parent = new GameObject(stage.engine, "HudTargets");
        var done = Target.Create(parent.transform, Vector2.Zero, Units.TypeRabit.RABBIT_1);
        done.SetTarget(0, Units.TypeRabit.RABBIT_1);
        done.finished = true;
        var left = Target.Create(parent.transform, Vector2.Zero, Units.TypeRabit.RABBIT_2);
        left.SetTarget(4, Units.TypeRabit.RABBIT_2);
        left.valueTarget = 2; // two are still on the board (one more is in flight)
        stage.board.listTarget = [done, left];

        stage.Lose();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Lose);

        Assert.True(stage.popup.target_1!.objFinish!.ActiveSelf);
        Assert.False(stage.popup.target_1.objCount!.ActiveSelf);
        // SetTarget gave this widget 4, so a "2" shows that the summary reads valueTarget.
        Assert.Equal("2", stage.popup.target_2!.txtCount!.text);
        Assert.True(stage.popup.target_2.objCount!.ActiveSelf);
    }

    [Theory]
    [InlineData("Btn_Yes_GameOver", Const.SCENE_GAMEPLAY)]
    [InlineData("Btn_No_GameOver", Const.SCENE_LEVEL)]
    public void Lose_buttons_lead_out_of_the_level(string button, string scene)
    {
        var stage = new PopupStage(level: 7);
        stage.Lose();
        stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Lose);

        Assert.Equal("Level 07", stage.popup.tilePopupLose!.text);
        stage.Press(button);
        stage.Run(0.2f);

        Assert.Equal([scene], stage.loads);
    }

    [Fact]
    public void Loss_without_a_video_goes_straight_to_the_lose_popup()
    {
        var stage = new PopupStage();
        // A second chance is allowed here, but no platform services are put up, so there is no
        // video to offer.
        stage.Units.GAME_LOSE_REWATCH = true;

        stage.Lose();
        var took = stage.RunUntil(() => stage.popup.showPopup == PopupGame.ShowPopup.Popup_Lose);

        Assert.False(stage.popup.firstWatchVideo);
        Assert.False(stage.popup.rtWatchVideo!.gameObject.ActiveSelf);
        // banner in, a second up, banner out, popup in
        Assert.InRange(took, 0.125f + 0.25f + 1f + 1f / 3f + 0.5f - 0.05f, 2.5f);
    }
}
