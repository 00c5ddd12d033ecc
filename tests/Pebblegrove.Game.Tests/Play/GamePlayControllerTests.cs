/*
 * Drives the play screen's top bar through real engine frames and checks its moves, score, stars,
 * five-move warning and report. Each test builds its own HudFixture, which has already stepped one
 * frame, so the display is set up when the test begins. A Tap spends a move and starts the score
 * coroutine, whose first part runs at once: the new score, star cues and effects can be read
 * before another frame. The old score, the score text and the banner's slide need Step or Run
 * first, so the order of taps, steps and asserts matters.
 */
namespace Pebblegrove.Game.Tests.Play;

public class GamePlayControllerTests
{
    [Fact]
    public void First_frame_takes_the_levels_budget_and_shows_it()
    {
        // The three values differ from the fixture's defaults for moves and rabbits, so a display
        // that ignored the session would not pass.
        var f = new HudFixture(moves: 23, rabbits: 4, level: 7);
        var hud = f.hud;

        Assert.Equal(23, hud.moves);
        Assert.Equal(4, hud.target);
        // The star count starts at one with no mark lit, so it is not simply the number of lit
        // marks.
        Assert.Equal(1, hud.numberStar);
        Assert.Equal((0, 0), (hud.scoreNew, hud.scoreOld));
        Assert.Equal("23", hud.txtMove!.text);
        Assert.Equal("Level 7", hud.txtLevel!.text);
    }

    /// <summary>
    /// A tap of n tiles adds n/120 to the bar, and the marks stand at 0.35, 0.65 and 1. Taps of 36
    /// and 48 give 0.3 and then 0.7, which passes two marks at the second tap. The count stays at
    /// one for both zero and one lit mark, so 41 and 42 tiles earn the same stars but differ in cue
    /// and light.
    /// </summary>
    public static TheoryData<int[], string[], int, bool[]> StarTaps =>
        new()
        {
            // Tiles per tap; star cues heard; stars earned; marks lit.
            {
                new[] { 120 },
                new[] { "StarUI(0)", "StarUI(1)", "StarUI(2)" },
                3,
                new[] { true, true, true }
            },
            {
                new[] { 36, 48 },
                new[] { "StarUI(0)", "StarUI(1)" },
                2,
                new[] { true, true, false }
            },
            { new[] { 41 }, Array.Empty<string>(), 1, new[] { false, false, false } },
            // 42 tiles is exactly 0.35: the thresholds count from the mark itself.
            { new[] { 42 }, new[] { "StarUI(0)" }, 1, new[] { true, false, false } },
            {
                new[] { 42, 36 },
                new[] { "StarUI(0)", "StarUI(1)" },
                2,
                new[] { true, true, false }
            },
            {
                new[] { 100, 20, 30 },
                new[] { "StarUI(0)", "StarUI(1)", "StarUI(2)" },
                3,
                new[] { true, true, true }
            },
            // Many small taps add up to the marks exactly: 26 threes are 78 tiles (0.65), 60 twos are 120.
            {
                Enumerable.Repeat(3, 26).ToArray(),
                new[] { "StarUI(0)", "StarUI(1)" },
                2,
                new[] { true, true, false }
            },
            {
                Enumerable.Repeat(2, 60).ToArray(),
                new[] { "StarUI(0)", "StarUI(1)", "StarUI(2)" },
                3,
                new[] { true, true, true }
            },
        };

    [Theory]
    [MemberData(nameof(StarTaps))]
    public void Stars_are_reached_once_each_in_order(
        int[] taps,
        string[] cues,
        int stars,
        bool[] lit
    )
    {
        // The longest row has 60 taps, so 80 moves leave 20 and no row runs out or comes down to
        // the five-move warning.
        var f = new HudFixture(moves: 80);
        foreach (var n in taps)
        {
            // A frame passes after each tap, so the sum must carry over frames and a mark already
            // passed gets its chance to sound again.
            f.Tap(n);
            f.Step();
        }

        // The whole sequence is compared, so a repeated, missing or misplaced cue fails, not just
        // a wrong total.
        Assert.Equal(cues, f.SoundsLike("StarUI"));
        Assert.Equal(stars, f.hud.numberStar);
        Assert.Equal(
            lit,
            new[]
            {
                f.hud.objStar1_Progress!,
                f.hud.objStar2_Progress!,
                f.hud.objStar3_Progress!,
            }.Select(o => o.ActiveSelf)
        );
        Assert.Equal(lit, new[] { f.hud.isStar1, f.hud.isStar2, f.hud.isStar3 });
        // Points grow with the square of each tap, so they are summed per tap: 36 and 48 give
        // 12,960 + 23,040 = 36,000.
        Assert.Equal(taps.Sum(n => n * n * 10), f.hud.scoreNew);
    }

    [Fact]
    public void Star_effects_play_at_their_marks_in_order()
    {
        var f = new HudFixture();
        // One tap of 120 fills the bar and passes all three marks together, the case where their
        // order could most easily be lost.
        f.Tap(120);

        // The list is oldest first, so index i pairs the effect made i-th with mark i. No frame
        // has passed, so none has gone back to its pool.
        var effects = f.SceneObjects("Effect_StarTop");
        var marks = new[]
        {
            f.hud.objStar1_Progress!,
            f.hud.objStar2_Progress!,
            f.hud.objStar3_Progress!,
        };
        Assert.Equal(3, effects.Count);
        for (var i = 0; i < 3; i++)
        {
            var want = marks[i].transform.position;
            var got = effects[i].transform.position;
            Assert.Equal(want.X, got.X, 4);
            Assert.Equal(want.Y, got.Y, 4);
            Assert.Equal(0, got.Z);
        }
    }

    [Fact]
    public void A_full_bar_takes_points_but_nothing_else()
    {
        var f = new HudFixture();
        // 130/120 is more than a full bar; the progress must stop at 1 while the points still
        // count all 130 tiles.
        f.Tap(130);
        f.Step();
        // Clears the three cues of the filling tap, so that the empty check below sees later ones
        // only.
        f.sound.Reset();
        // The three star effects are still showing and their pool is empty, so one more star
        // effect would have to be created and would raise this count.
        var made = f.pools.createdCount;

        f.Tap(5);
        f.hud.StartCoroutine(f.hud.HandleScore(300, 0));
        f.Step();

        Assert.Equal(1f, f.hud.StarProgress);
        Assert.Empty(f.SoundsLike("StarUI"));
        // 169,000 for the filling tap, 250 for five tiles and 300 for the call without tiles.
        Assert.Equal(130 * 130 * 10 + 250 + 300, f.hud.scoreNew);
        Assert.Equal(made, f.pools.createdCount);
        Assert.Equal(3, f.hud.numberStar);
    }

    [Fact]
    public void A_freed_rabbit_scores_without_moving_the_bar()
    {
        var f = new HudFixture();
        f.Tap(2);
        // The second argument is the bar's share, here zero. The score becomes 40 + 300 while the
        // bar keeps the 2/120 of the tap.
        f.hud.StartCoroutine(f.hud.HandleScore(300, 0));

        Assert.Equal(340, f.hud.scoreNew);
        Assert.Equal(2 / 120f, f.hud.StarProgress, 6);
    }

    [Fact]
    public void Score_old_follows_one_frame_behind()
    {
        var f = new HudFixture();
        f.Tap(9);
        Assert.Equal((810, 0), (f.hud.scoreNew, f.hud.scoreOld));

        f.Step();
        Assert.Equal(810, f.hud.scoreOld);

        // Two additions in one frame each add their own value; the lag closes on the next frame.
        f.Tap(2);
        f.hud.StartCoroutine(f.hud.HandleScore(300, 0));
        // 810 + 40 + 300 = 1,150; the old score still holds the value that the last frame left.
        Assert.Equal((1150, 810), (f.hud.scoreNew, f.hud.scoreOld));
        f.Step();
        Assert.Equal(1150, f.hud.scoreOld);
    }

    [Fact]
    public void The_score_text_catches_up_with_the_score()
    {
        var f = new HudFixture();
        f.Tap(10);
        // The text is not set with the score but runs after it, so it is read only once a second
        // has passed.
        f.Run(1f);

        Assert.Equal("1,000", f.hud.txtScore!.text);
    }

    [Fact]
    public void Five_moves_warning_shows_once_on_the_tap_to_five()
    {
        // Seven moves put the first tap at six, just above the warning, and the second exactly on
        // five.
        var f = new HudFixture(moves: 7);
        var banner = f.hud.rtFiveMove!;

        f.Tap(2);
        Assert.Equal("6", f.hud.txtMove!.text);
        Assert.False(f.hud.isFiveMove);
        Assert.False(banner.gameObject.ActiveSelf);

        f.Tap(2);
        Assert.True(f.hud.isFiveMove);
        Assert.True(banner.gameObject.ActiveSelf);
        Assert.Equal(new[] { "FiveMove" }, f.SoundsLike("FiveMove"));

        // Counted from the tap, the banner is in place by 0.55 s, still there at 1.45 s, and away
        // and inactive by 2.15 s.
        f.Run(0.55f);
        Assert.Equal(GamePlayController.FiveMoveShown, banner.anchoredPosition);
        f.Run(0.9f);
        Assert.Equal(GamePlayController.FiveMoveShown, banner.anchoredPosition);
        f.Run(0.7f);
        Assert.Equal(GamePlayController.FiveMoveHidden, banner.anchoredPosition);
        Assert.False(banner.gameObject.ActiveSelf);

        // Down to nothing, eight more from a watched video, and down past five again: no second warning.
        for (var i = 0; i < 5; i++)
            f.Tap(2);
        Assert.Equal(0, f.Units.MOVE);
        // The reward sets the count to eight, so the four taps below pass five again and end on
        // four.
        f.hud.UpdateRewardMode();
        Assert.Equal("8", f.hud.txtMove.text);
        for (var i = 0; i < 4; i++)
            f.Tap(2);
        f.Run(2f);

        Assert.Equal(4, f.Units.MOVE);
        // The sound log was not reset, so a single cue covers both times the count came down to
        // five.
        Assert.Single(f.SoundsLike("FiveMove"));
        Assert.False(banner.gameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows lie above eight, below the warning level and at zero: the reward replaces the count
    /// and does not add to it.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(3)]
    [InlineData(0)]
    public void Reward_mode_sets_eight_whatever_was_left(int left)
    {
        var f = new HudFixture(moves: left);
        f.hud.UpdateRewardMode();

        Assert.Equal(8, f.Units.MOVE);
        Assert.Equal("8", f.hud.txtMove!.text);
        // The display's own moves field keeps the starting budget; only the session's MOVE
        // changes.
        Assert.Equal(left, f.hud.moves);
    }

    [Fact]
    public void Win_turns_the_move_count_white_and_gives_no_bonus()
    {
        var f = new HudFixture(moves: 12);
        f.Tap(3);
        f.Step();

        f.hud.StartCoroutine(f.hud.HandleMoveGameWin());

        Assert.Equal(Color.white, f.hud.txtMove!.color);
        // Leaves time for a bonus to be counted out over several frames. The score must stay at 3
        // × 3 × 10 = 90 and the 11 moves unspent.
        f.Run(1.2f);
        Assert.Equal(90, f.hud.scoreNew);
        Assert.Equal("11", f.hud.txtMove.text);
    }

    [Fact]
    public void Top_bar_is_published_for_the_board()
    {
        var f = new HudFixture();
        var top = f.ctx.rtTop!;
        var move = f.ctx.rtMove!;
        var pause = f.ctx.rtBtnPause!;

        // The bar hangs from the window's top edge; its bottom is about 200 units below it.
        var topEdgeY = top.transform.parent!.localPosition.Y;
        // The anchored position is the bar's centre, so half the height is taken off to reach its
        // bottom edge.
        Assert.InRange(topEdgeY + top.anchoredPosition.Y - top.sizeDelta.Y / 2, 430, 450);
        Assert.Same(f.hud.txtMove!.transform.parent, move.transform);
        Assert.NotNull(pause.gameObject.GetComponent<Button>());
        Assert.All(
            new[] { f.hud.target_1!, f.hud.target_2!, f.hud.target_3! },
            t => Assert.False(t.gameObject.ActiveSelf)
        );

        // The first two star marks sit on the bar at their thresholds; the third stands just past
        // the bar's end, clear of the fill, rather than over it.
        var bar = f.hud.imgProgressStar!.rectTransform;
        var left = bar.transform.position.X - bar.WorldSize.X / 2;
        var marks = new[] { f.hud.objStar1_Progress!, f.hud.objStar2_Progress! };
        // Each mark's place as a share of the bar's width from its left end, comparable with the
        // thresholds whatever the bar's size.
        var at = marks.Select(m => (m.transform.position.X - left) / bar.WorldSize.X).ToArray();
        Assert.Equal(new[] { 0.35f, 0.65f }, at.Select(a => MathF.Round(a, 3)));
        var third = f.hud.objStar3_Progress!.GetComponent<RectTransform>()!;
        var thirdLeft = third.transform.position.X - third.WorldSize.X / 2;
        // The gap from the bar's end to the third mark's left edge: not negative, so no overlap,
        // and at most half the mark's width.
        Assert.InRange(thirdLeft - (left + bar.WorldSize.X), 0f, third.WorldSize.X / 2);
    }

    [Fact]
    public void The_report_section_shows_the_display_and_the_pools()
    {
        var f = new HudFixture(moves: 6);
        f.hud.target_1!.SetTarget(2, Units.TypeRabit.RABBIT_1);
        // This one tap brings six moves to five and the bar to 42/120 = 0.35, which sets both the
        // warning and the first star.
        f.Tap(42);
        f.pools.GetToPool(TileBlock.TypeBlock.GREEN, Vector3.Zero);
        // Just over the one second after which the green burst and the star effect return, so each
        // pool lists one object.
        f.Run(1.05f);

        using var ms = new MemoryStream();
        // The writer buffers its output; it has to be disposed before the stream is read, or the
        // JSON could be cut short.
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
            GamePlayController.WriteReport(w, f.hud, f.pools);
        var hud = System.Text.Json.JsonDocument.Parse(ms.ToArray()).RootElement;

        Assert.True(hud.GetProperty("isFiveMove").GetBoolean());
        Assert.True(hud.GetProperty("isStar1").GetBoolean());
        Assert.False(hud.GetProperty("isStar2").GetBoolean());
        Assert.Equal(42 * 42 * 10, hud.GetProperty("scoreNew").GetInt32());
        Assert.Equal(0.35, hud.GetProperty("starFill").GetDouble(), 4);
        Assert.Equal(2, hud.GetProperty("targets")[0].GetProperty("valueTarget").GetInt32());
        Assert.Equal(1, hud.GetProperty("pools").GetProperty("ListEffect_Green").GetInt32());
        Assert.Equal(1, hud.GetProperty("pools").GetProperty("ListEffect_StarStop").GetInt32());
    }
}
