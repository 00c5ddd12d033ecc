/*
 * Checks the level map: which level is open, where the marker and the scroll stand, the level
 * popup, and the walk to a newly opened level. Most tests store a highest won level m, load the
 * map scene and read its objects; the open level is then m + 1, which is child m of the level
 * container, with the flag as child 64. After a win, the run's NextLevel and LEVEL must be set
 * before the load, as the map reads them to decide whether to walk the marker. The later tests
 * measure rectangles in canvas units, to prove that banner, top strip and pin cover nothing the
 * player needs.
 */
namespace Pebblegrove.Game.Tests.Screens;

public class LevelMapTests
{
    /// <summary>
    /// Takes a level number from 1 to 64. The buttons are the container's first children in level
    /// order, so level 1 is child 0.
    /// </summary>
    static Level Button(LevelController map, int level) =>
        map.tfLevelContain.GetChild(level - 1).gameObject.GetComponent<Level>()!;

    /// <summary>
    /// Takes a child index, not a level number: NodeAt(map, 5) is level 6, and 64 is the flag. With
    /// m levels won, NodeAt(map, m) is the place of the open level.
    /// </summary>
    static Vector2 NodeAt(LevelController map, int child) =>
        map
            .tfLevelContain.GetChild(child)
            .gameObject.GetComponent<RectTransform>()!
            .anchoredPosition;

    /// <summary>
    /// Tells only whether the slots are visible. A visible slot may still hold the empty star
    /// picture, so earned stars are told by the sprite.
    /// </summary>
    static bool[] StarSlots(Level b) =>
        new[] { b.imgStar_1, b.imgStar_2, b.imgStar_3 }
            .Select(s => s.gameObject.ActiveSelf)
            .ToArray();

    [Fact]
    public void Fresh_install_shows_level_one_open_and_the_rest_locked()
    {
        var f = new ScreensFixture();
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);

        // 3195 is the content's position at the bottom end of the map, and -2342 its position at
        // the top end; a smaller Y shows higher levels.
        Assert.Equal(new Vector2(0, 3195), map.rtContent.anchoredPosition);
        Assert.Equal(NodeAt(map, 0), map.rtMarker.anchoredPosition);
        // The icons are indexed by state: 0 for a locked level, 1 for the open one and 2 for a won
        // one.
        Assert.Same(map.sIconLevel[1], Button(map, 1).imgIcon.sprite);
        for (var n = 2; n <= 64; n++)
        {
            Assert.Same(map.sIconLevel[0], Button(map, n).imgIcon.sprite);
            Assert.Equal(new[] { false, false, false }, StarSlots(Button(map, n)));
        }
        // 64 level buttons and the flag above the last one.
        Assert.Equal(65, map.tfLevelContain.childCount);
    }

    /// <summary>
    /// Up to six levels won, the map rests at its bottom end; from seven on it follows the open
    /// level.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(9, true)]
    [InlineData(62, true)]
    public void Content_follows_the_open_level_in_the_middle_of_the_map(int m, bool middle)
    {
        var f = new ScreensFixture(levelFinishMax: m);
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        // The position that follows a level is 3550 minus its height on the map, but at most 3195.
        // A level lower than 355 would ask for more than that and is held at the end.
        var y = NodeAt(map, m).Y;
        // Level 8 would stand there with the meadow's bottom edge in view: the map stops at its end.
        Assert.Equal(
            middle ? Math.Min((3200 - y) + 350, 3195) : 3195,
            map.rtContent.anchoredPosition.Y
        );
        Assert.Equal(NodeAt(map, m), map.rtMarker.anchoredPosition);
    }

    /// <summary>
    /// The last level is child 63 and the flag is child 64, so with 64 or more won the marker's
    /// index is held at 64. Level 64 then turns from open to won.
    /// </summary>
    [Theory]
    [InlineData(63, 63)]
    [InlineData(64, 64)] // all won: the marker stands on the flag
    [InlineData(66, 64)] // beyond, after skipping levels: still the flag
    public void Top_of_the_map_once_the_last_level_is_reached(int m, int markerChild)
    {
        var f = new ScreensFixture(levelFinishMax: m);
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        Assert.Equal(new Vector2(0, -2342), map.rtContent.anchoredPosition);
        Assert.Equal(NodeAt(map, markerChild), map.rtMarker.anchoredPosition);
        Assert.Same(map.sIconLevel[m >= 64 ? 2 : 1], Button(map, 64).imgIcon.sprite);
    }

    [Fact]
    public void Won_level_shows_its_stars_under_the_button_and_in_the_popup()
    {
        var f = new ScreensFixture(levelFinishMax: 4);
        f.engine.Prefs.SetInt("numberStarLevel2", 2);
        f.engine.Prefs.SetInt("numberStarLevel3", 7); // not a star count: nothing shown
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);

        var two = Button(map, 2);
        // A won level shows all three slots: two stars earned give two full pictures and one
        // empty. The popup differs, as it hides the star that was not earned.
        Assert.Equal(new[] { true, true, true }, StarSlots(two));
        Assert.Equal(
            new[] { map.sStar[1], map.sStar[1], map.sStar[0] },
            new[] { two.imgStar_1.sprite, two.imgStar_2.sprite, two.imgStar_3.sprite }
        );
        Assert.Equal(new[] { false, false, false }, StarSlots(Button(map, 3)));
        Assert.Same(map.sIconLevel[2], two.imgIcon.sprite);

        two.OnClick();
        Assert.Equal(2, f.Choice.LEVEL);
        f.Run(0.6);
        Assert.Equal(LevelController.ShowPopup.Popup_Level, map.showPopup);
        Assert.Equal("02", map.txtLevelPopup.text);
        Assert.Equal(
            new[] { true, true, false },
            new[] { map.objStar_1, map.objStar_2, map.objStar_3 }.Select(o => o.ActiveSelf)
        );
        // The popup's resting scale is 0.6, not 1, so this also proves that the opening animation
        // has reached its end.
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), map.objPopupLevel.transform.localScale);
    }

    [Fact]
    public void A_won_levels_stars_touch_neither_neighbouring_button_and_each_lies_on_a_dark_disc()
    {
        var f = new ScreensFixture(levelFinishMax: 64);
        for (var n = 1; n <= 64; n++)
            f.engine.Prefs.SetInt("numberStarLevel" + n, 3);
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);

        var turned = new List<int>();
        for (var n = 1; n <= 64; n++)
        {
            var b = Button(map, n);
            var stars = new[] { b.imgStar_1, b.imgStar_2, b.imgStar_3 };
            for (var s = 0; s < 3; s++)
            {
                var offset = stars[s].rectTransform.anchoredPosition;
                // A star's position is relative to its own button, so the button's place is added
                // before it is compared with the neighbours on the map.
                var at = NodeAt(map, n - 1) + offset;
                // Levels 1 and 64 have a single neighbour; the filter drops the numbers 0 and 65.
                // Two circles stay apart when their centres are at least the sum of their radii
                // from each other.
                foreach (var other in new[] { n - 1, n + 1 }.Where(o => o is >= 1 and <= 64))
                    Assert.True(
                        Vector2.Distance(at, NodeAt(map, other - 1))
                            >= LevelScene.NodeSize / 2 + LevelScene.StarBackSize / 2,
                        $"a star of level {n} lies on level {other}'s button"
                    );
                // The outer edge of the disc, not just its centre, must stay within 360 units of
                // the map's middle line.
                Assert.InRange(Math.Abs(at.X) + LevelScene.StarBackSize / 2, 0, 360);
                var back = b.objStarBacks[s];
                Assert.True(back.ActiveSelf, $"level {n}'s star {s + 1} has no disc");
                Assert.Equal(offset, back.GetComponent<RectTransform>()!.anchoredPosition);
            }
            // With the stars below the button, the middle one is centred under it and its X is 0.
            // A larger offset means that the row was moved to the side.
            if (Math.Abs(b.imgStar_2.rectTransform.anchoredPosition.X) > 1)
                turned.Add(n);
        }
        // Where the path climbs straight up (levels 8 to 10 among them) the stars turn aside.
        Assert.Contains(8, turned);
        Assert.Contains(9, turned);
        Assert.Contains(10, turned);
        Assert.DoesNotContain(1, turned);
    }

    [Fact]
    public void The_glow_of_a_newly_opened_level_is_drawn_beneath_its_button()
    {
        var f = new ScreensFixture(levelFinishMax: 5);
        f.Choice.NextLevel = true;
        f.Choice.LEVEL = 6;
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        // 2.2 s falls between the glow's start at about 1.55 s and the popup's opening at about
        // 2.55 s.
        f.Run(2.2);
        Assert.True(map.objEffectLevelNext.ActiveSelf);

        // The list is in drawing order, so what comes later is painted over what came before.
        var drawn = new DrawListBuilder().Build(f.engine).ToList();
        var button = Button(map, 6);
        // Walks up the parents, so the glow's own object and everything beneath it count as the
        // glow.
        static bool Under(Transform t, Transform root)
        {
            for (var p = t; p != null; p = p.parent)
                if (p == root)
                    return true;
            return false;
        }
        // The last piece of the glow is compared with the first of the button, so no part of the
        // glow may be drawn over it.
        var glow = drawn.FindLastIndex(d =>
            Under(d.Source.transform, map.objEffectLevelNext.transform)
        );
        var number = drawn.FindIndex(d => d.Source == button.objNumber);
        Assert.True(glow >= 0 && number >= 0);
        Assert.True(
            glow < drawn.FindIndex(d => d.Source == button.gameObject),
            "the glow covers the button"
        );
        Assert.True(glow < number);
    }

    /// <summary>
    /// Pairs the goals of a level with the X positions expected for their widgets: one goal stands
    /// in the middle, two stand 75 to each side, and three stand 130 apart. The types are out of
    /// order in the last case, so the widgets must follow the list and not the type.
    /// </summary>
    public static TheoryData<PropertyGoal[], float[]> GoalLayouts =>
        new()
        {
            { new[] { new PropertyGoal(Units.TypeRabit.RABBIT_2, 4) }, new[] { 0f } },
            {
                new[]
                {
                    new PropertyGoal(Units.TypeRabit.RABBIT_1, 3),
                    new PropertyGoal(Units.TypeRabit.RABBIT_3, 1),
                },
                new[] { -75f, 75f }
            },
            {
                new[]
                {
                    new PropertyGoal(Units.TypeRabit.RABBIT_3, 2),
                    new PropertyGoal(Units.TypeRabit.RABBIT_1, 5),
                    new PropertyGoal(Units.TypeRabit.RABBIT_2, 6),
                },
                new[] { -130f, 0f, 130f }
            },
        };

    [Theory]
    [MemberData(nameof(GoalLayouts))]
    public void Popup_goals_are_spread_by_how_many_there_are(PropertyGoal[] goals, float[] xs)
    {
        var f = new ScreensFixture();
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        // The list is replaced by a single entry, which is the one read for level 1.
        map.dataTarget.listGoal = new List<Goal> { new() { listTarGet = goals.ToList() } };

        map.ShowPopupLevel(1);
        for (var i = 0; i < 3; i++)
        {
            var widget = map.targets[i];
            Assert.Equal(i < goals.Length, widget.gameObject.ActiveSelf);
            if (i >= goals.Length)
                continue;
            Assert.Equal(
                new Vector2(xs[i], -9),
                widget.gameObject.GetComponent<RectTransform>()!.anchoredPosition
            );
            Assert.Equal(goals[i].count, widget.valueTarget);
            Assert.Equal(
                goals[i].count.ToString(System.Globalization.CultureInfo.InvariantCulture),
                widget.txtCount!.text
            );
            // Goal types count from 1 and the pictures from 0, hence the minus one.
            Assert.Same(map.sTarget[(int)goals[i].type - 1], widget.imgIcon!.sprite);
        }

        // Closing hides the widgets again, ready for the next level's goals.
        f.Run(0.6);
        // The run before this lets the opening finish, so the popup is at rest when it is told to
        // close.
        map.HidePopupLevel();
        f.Run(0.4);
        Assert.All(map.targets, t => Assert.False(t.gameObject.ActiveSelf));
        Assert.False(map.objPanel.ActiveSelf || map.objPopupLevel.ActiveSelf);
        Assert.Equal(LevelController.ShowPopup.none, map.showPopup);
    }

    [Fact]
    public void Locked_level_ignores_the_tap()
    {
        var f = new ScreensFixture(levelFinishMax: 3);
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        var sound = map.sound;
        // Clears what loading the map recorded, so that only sounds caused by the taps are
        // compared.
        sound.Reset();
        Button(map, 6).OnClick();
        f.Run(0.6);
        // 13 is the level the fixture starts with: a locked button must not even choose its level.
        // With three levels won, level 4 is the open one and 6 is still locked.
        Assert.Equal(13, f.Choice.LEVEL);
        Assert.False(map.objPopupLevel.ActiveSelf || map.isClick);
        Assert.Empty(sound.Operations);

        // The open level beside it answers with the button sound and its popup.
        Button(map, 4).OnClick();
        Assert.Equal(new[] { "Button", "ShowPopup" }, sound.Operations);
        Assert.Equal(4, f.Choice.LEVEL);
        Assert.True(map.objPopupLevel.ActiveSelf);
    }

    [Fact]
    public void Back_key_works_the_popups_and_never_leaves_the_map()
    {
        var f = new ScreensFixture();
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);

        // Twice quickly: the second press falls inside the opening and is ignored.
        f.PressBack();
        f.PressBack();
        // isClick marks a popup in motion. Had the second press been obeyed, the settings would be
        // closing and not open half a second later.
        Assert.True(map.isClick);
        f.Run(0.5);
        Assert.Equal(LevelController.ShowPopup.Popup_Setting, map.showPopup);
        Assert.True(map.objPopupSetting.ActiveSelf);

        f.PressBack();
        f.Run(0.4);
        Assert.Equal(LevelController.ShowPopup.none, map.showPopup);
        Assert.False(map.objPopupSetting.ActiveSelf || map.objPanel.ActiveSelf);

        // Back closes whichever popup is up, and opens the settings only when there is none.
        map.ShowPopupLevel(1);
        f.Run(0.5);
        f.PressBack();
        f.Run(0.4);
        Assert.False(map.objPopupLevel.ActiveSelf);
        Assert.Equal(LevelController.ShowPopup.none, map.showPopup);

        Assert.Equal(Const.SCENE_LEVEL, f.Scene);
        Assert.False(f.engine.Scenes.IsLoading);
    }

    [Fact]
    public void Winning_the_open_level_walks_the_marker_to_the_next_and_opens_it()
    {
        // Level 5 was the open level; the win recorded it and the next button asked for level 6.
        var f = new ScreensFixture(levelFinishMax: 5);
        f.Choice.NextLevel = true;
        f.Choice.LEVEL = 6;
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        // Loading has already used one frame of the sequence, so its start is set one frame back.
        // The marker waits until 0.5 s and arrives at 1.5 s, the level opens at 1.55 s and its
        // popup comes at 2.55 s.
        var start = f.engine.Time.time - ScreensFixture.Frame;
        double Since() => f.engine.Time.time - start;
        var five = NodeAt(map, 4);
        var six = NodeAt(map, 5);

        Assert.Equal(five, map.rtMarker.anchoredPosition);
        // Level 6 is already open by the stored progress, but it keeps the locked icon until the
        // marker has arrived.
        Assert.Same(map.sIconLevel[0], Button(map, 6).imgIcon.sprite);
        f.Run(0.45);
        Assert.Equal(five, map.rtMarker.anchoredPosition);

        // Runs to a moment counted from the start, here 1.48 s, by taking off the time already
        // spent. Fixed steps would add up their frame rounding and miss the narrow windows around
        // each event.
        f.Run(0.5 + 1 - Since() - 0.02);
        Assert.NotEqual(six, map.rtMarker.anchoredPosition);
        Assert.True(map.rtMarker.anchoredPosition.Y > five.Y);
        f.Run(0.05);
        Assert.Equal(six, map.rtMarker.anchoredPosition);

        // Stops at about 1.53 s, just before the level opens; the 0.04 s that follow carry it past
        // 1.55 s.
        f.Run(0.5 + 1.05 - Since() - 0.02);
        Assert.False(map.objEffectLevelNext.ActiveSelf);
        Assert.Same(map.sIconLevel[0], Button(map, 6).imgIcon.sprite);
        f.Run(0.04);
        Assert.True(map.objEffectLevelNext.ActiveSelf);
        Assert.Equal(Button(map, 6).transform.position, map.objEffectLevelNext.transform.position);
        Assert.Same(map.sIconLevel[1], Button(map, 6).imgIcon.sprite);

        // Stops at about 2.53 s, just before the popup. NextLevel must still be set here, as it is
        // cleared only when the popup opens.
        f.Run(2.55 - Since() - 0.02);
        Assert.False(map.objPopupLevel.ActiveSelf);
        Assert.True(f.Choice.NextLevel);
        f.Run(0.04);
        Assert.True(map.objPopupLevel.ActiveSelf);
        Assert.Equal("06", map.txtLevelPopup.text);
        Assert.False(f.Choice.NextLevel);

        f.Run(0.6);
        map.Button_Play();
        f.RunUntilScene(Const.SCENE_GAMEPLAY, limit: 0.2);
        Assert.Equal(6, f.Choice.LEVEL);
    }

    [Fact]
    public void The_walk_waits_for_a_full_screen_ad_put_up_by_the_next_button()
    {
        var f = new ScreensFixture(levelFinishMax: 5);
        var services = ServicesSetup.Create(
            f.engine,
            f.GameRun.Services,
            new ServicesSettings
            {
                InternetProbe = () => false,
                Launcher = new ProcessLauncher { Start = _ => true },
            }
        );
        var network = services.gameObject.GetComponent<SimulatedAdNetwork>()!;
        f.Run(2);
        services.gmAdsController!.ShowIntertital();
        Assert.True(f.GameRun.Services.IsShowingFullScreen);

        f.Choice.NextLevel = true;
        f.Choice.LEVEL = 6;
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        var five = NodeAt(map, 4);
        // Three seconds would be enough for the whole sequence of about 2.55 s, so a marker still
        // on level 5 shows that it has not begun.
        f.Run(3);
        Assert.Equal(five, map.rtMarker.anchoredPosition);
        Assert.False(map.objPopupLevel.ActiveSelf);

        // Once the ad is closed the sequence runs with its usual timings.
        network.CloseInterstitial();
        // The waits count from the closing of the ad: 0.45 s is before the marker sets off, 1.55 s
        // is after it arrives and 2.65 s is after the popup opens.
        f.Run(0.45);
        Assert.Equal(five, map.rtMarker.anchoredPosition);
        f.Run(1.1);
        Assert.Equal(NodeAt(map, 5), map.rtMarker.anchoredPosition);
        f.Run(1.1);
        Assert.True(map.objPopupLevel.ActiveSelf);
        Assert.False(f.Choice.NextLevel);
    }

    [Fact]
    public void Replayed_level_with_the_next_button_just_shows_where_the_player_stands()
    {
        // Level 3 won again while level 6 is open: the next button asked for level 4.
        var f = new ScreensFixture(levelFinishMax: 5);
        // The walk belongs only to a LEVEL that is the newly opened one, here 5 + 1 = 6. With 4
        // the request is dropped while loading and the marker goes straight to level 6.
        f.Choice.NextLevel = true;
        f.Choice.LEVEL = 4;
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);

        Assert.False(f.Choice.NextLevel);
        Assert.Equal(NodeAt(map, 5), map.rtMarker.anchoredPosition);
        Assert.Same(map.sIconLevel[1], Button(map, 6).imgIcon.sprite);
        // Longer than the whole walk, so a sequence started by mistake would have shown its glow
        // or popup by now.
        f.Run(3);
        Assert.False(map.objPopupLevel.ActiveSelf || map.objEffectLevelNext.ActiveSelf);
    }

    [Fact]
    public void Wheel_and_drag_scroll_the_map_within_its_ends()
    {
        var f = new ScreensFixture();
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        var centre = f.engine.ScreenSize / 2;
        // The pointer is put over the map first, so that the wheel has something to scroll.
        f.engine.Input.PointerMove(centre);

        f.engine.Input.wheel = 2; // away from the player: up the map
        f.Step();
        // One notch of the wheel moves the map 120 units, so two take it from 3195 to 2955.
        Assert.Equal(3195 - 240, map.rtContent.anchoredPosition.Y);

        // Dragging up lifts the map past its bottom end, where it stops.
        f.engine.Input.PointerDown(centre);
        f.Step();
        // The drag goes in small moves with a step after each, as a hand would make it. Its 400
        // pixels are more than enough to take back the 240 units and run into the end.
        for (var i = 1; i <= 10; i++)
        {
            f.engine.Input.PointerMove(centre - new Vector2(0, i * 40));
            f.Step();
        }
        f.engine.Input.PointerUp(centre - new Vector2(0, 400));
        f.Run(1);
        Assert.Equal(3195, map.rtContent.anchoredPosition.Y);

        // A long drag downwards brings the top of the map into view and stops there.
        f.engine.Input.PointerDown(centre);
        f.Step();
        // 8000 pixels in all, well beyond the 5537 units between the two ends, so only the limit
        // can stop the map at -2342.
        for (var i = 1; i <= 40; i++)
        {
            f.engine.Input.PointerMove(centre + new Vector2(0, i * 200));
            f.Step();
        }
        f.engine.Input.PointerUp(centre + new Vector2(0, 8000));
        f.Run(1);
        Assert.Equal(-2342, map.rtContent.anchoredPosition.Y);
        // The drags began and ended over the map, and neither may count as a tap on a level.
        Assert.False(map.objPopupLevel.ActiveSelf);
    }

    /// <summary>A rectangle's centre and size in its canvas's units, y up from the canvas centre.</summary>
    static (Vector2 centre, Vector2 size) OnCanvas(RectTransform rt)
    {
        // Dividing by the canvas's scale turns world units into canvas units, so results from
        // windows of different sizes can be compared with the same constants. The rectangle must
        // lie under a canvas.
        var canvas = Canvas.Of(rt.transform)!.transform;
        var unit = canvas.lossyScale.Y;
        var c = rt.transform.position - canvas.position;
        var size = rt.WorldSize / unit;
        return (new Vector2(c.X, c.Y) / unit, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)));
    }

    static float Bottom(RectTransform rt) => OnCanvas(rt).centre.Y - OnCanvas(rt).size.Y / 2;

    static float Top(RectTransform rt) => OnCanvas(rt).centre.Y + OnCanvas(rt).size.Y / 2;

    static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>The map of a fresh install on a window of that size, with the banner up or not.</summary>
    static (ScreensFixture f, LevelController map) MapOn(int width, int height, bool banner)
    {
        // Level 1 is stored as won with three stars, because the tests measure the stars under its
        // button; level 2 is then the open one and the map starts at its bottom end.
        var f = new ScreensFixture(levelFinishMax: 1);
        f.engine.Prefs.SetInt(Const.NUMBERSTARLEVEL + 1, 3);
        // The window's size is set before any scene loads, so the layout is made for it from the
        // beginning.
        f.engine.ScreenSize = new Vector2(width, height);
        if (!banner)
            return (f, f.Load<LevelController>(Const.SCENE_LEVEL));
        // Through the loading screen, as a player comes: the services put the banner up.
        f.ColdStartToHome();
        f.engine.Scenes.LoadScene(Const.SCENE_LEVEL);
        f.Step();
        // Without this check a banner that failed to appear would let the layout tests pass with
        // nothing to avoid.
        Assert.Equal(SimulatedAdOverlay.BannerHeight, f.GameRun.Services.BannerCover);
        return (f, f.Find<LevelController>());
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(540, 960, false)]
    [InlineData(960, 540, true)]
    [InlineData(1080, 2400, true)]
    [InlineData(1080, 2400, false)]
    [InlineData(768, 1024, true)]
    public void Both_ends_of_the_map_stay_clear_of_the_banner_and_the_top_strip(
        int w,
        int h,
        bool banner
    )
    {
        var (f, map) = MapOn(w, h, banner);
        var canvas = Canvas.Of(map.rtContent.transform)!;
        // The lowest height in view, measured from the canvas centre: the bottom edge, raised by
        // the banner's height when one is up.
        var floor = -canvas.Height / 2 + (banner ? SimulatedAdOverlay.BannerHeight : 0);
        var strip = Rect(f.Object("TopBar"));

        // At the bottom end, level 1 and the stars under it stand whole above the banner.
        var one = Button(map, 1);
        var stars = new[] { one.imgStar_1, one.imgStar_2, one.imgStar_3 };
        Assert.All(stars, s => Assert.True(s.gameObject.activeInHierarchy));
        // The lowest star must be above the floor, but by no more than 80 units, so a wide empty
        // gap at the end of the map fails as well.
        Assert.InRange(stars.Min(s => Bottom(s.rectTransform)), floor, floor + 80);
        // The scroll ends there: dragging the map up moves it no further.
        f.engine.Input.PointerMove(f.engine.ScreenSize / 2);
        // A negative wheel turns towards the bottom end, where the map already is, so nothing may
        // move.
        f.engine.Input.wheel = -3;
        f.Step();
        Assert.InRange(stars.Min(s => Bottom(s.rectTransform)), floor, floor + 80);

        // At the top end, the flag stands whole below the strip, which keeps to the top edge
        // and reaches both sides of the window.
        f.engine.Input.wheel = 200;
        f.Step();
        Assert.Equal(canvas.Height / 2, Top(strip), 2);
        Assert.True(OnCanvas(strip).size.X >= canvas.Width - 0.5f);
        // Child 64 is the flag's place on the path; its first child is the object whose top edge
        // is measured.
        var flag = Rect(map.tfLevelContain.GetChild(64).GetChild(0).gameObject);
        Assert.InRange(Top(flag), Bottom(strip) - 120, Bottom(strip));
    }

    [Fact]
    public void A_map_at_its_bottom_end_follows_the_banner_coming_and_going()
    {
        var (f, map) = MapOn(540, 960, banner: true);
        var withBanner = map.rtContent.anchoredPosition.Y;
        var ads = f.Find<GMAdsController>();

        // Hiding the banner lowers the map by exactly the banner's height, and showing it lifts
        // the map back. The map must follow without being scrolled or loaded again.
        ads.HideBanner();
        f.Step();
        Assert.Equal(
            withBanner - SimulatedAdOverlay.BannerHeight,
            map.rtContent.anchoredPosition.Y
        );
        ads.ShowBanner();
        f.Step();
        Assert.Equal(withBanner, map.rtContent.anchoredPosition.Y);
    }

    /// <summary>Whether the pin's rectangle (at either end of its bob) reaches into a round button.</summary>
    static bool Covers(Vector2 pinCentre, Vector2 button, float radius)
    {
        var half = LevelController.PinSize / 2;
        // The pin moves up and down, so it is tried at its lowest and at its highest place.
        foreach (var bob in new[] { 0f, LevelController.PinBob })
        {
            var c = pinCentre + new Vector2(0, bob);
            // The gap from the button's centre to the nearest edge of the pin on this axis, or 0
            // when the centre lies within the pin's width.
            var dx = MathF.Max(MathF.Abs(button.X - c.X) - half.X, 0);
            var dy = MathF.Max(MathF.Abs(button.Y - c.Y) - half.Y, 0);
            // Compares squares, which spares a root. A pin that just touches the circle does not
            // count as covering it.
            if (dx * dx + dy * dy < radius * radius)
                return true;
        }
        return false;
    }

    [Fact]
    public void The_markers_pin_covers_no_other_button_nor_its_own_number()
    {
        var radius = LevelScene.NodeSize / 2;
        // 65 places: the 64 levels and the flag, which the pin must not cover either.
        var nodes = Enumerable.Range(0, 65).Select(LevelScene.NodePosition).ToArray();
        var aside = 0;
        for (var m = 0; m < 64; m++)
        {
            // PinPlace is told only of the place before and the two after; indices outside the
            // path are dropped, as at level 1, which has none before it.
            var others = new[] { m - 1, m + 1, m + 2 }
                .Where(k => k >= 0 && k < nodes.Length)
                .Select(k => nodes[k])
                .ToArray();
            // The result is an offset from the marker's own button, so the button's place is added
            // to get the pin's centre.
            var place = LevelController.PinPlace(nodes[m], radius, others);
            var pin = nodes[m] + place;
            // Every other place is tried, not just the neighbours given to PinPlace, because the
            // path may bend back towards a more distant one.
            for (var k = 0; k < nodes.Length; k++)
            {
                if (k != m)
                    Assert.False(
                        Covers(pin, nodes[k], radius),
                        $"on level {m + 1} the pin covers button {k + 1}"
                    );
            }
            // The number in the middle of its own button stays in view.
            Assert.False(Covers(pin, nodes[m], 30), $"the pin covers the number of level {m + 1}");
            if (place != LevelController.PinAbove)
                aside++;
        }
        // Where the path allows, the pin stands above its button.
        Assert.InRange(aside, 1, 40);
    }

    [Fact]
    public void On_level_three_the_pin_leaves_level_four_in_view()
    {
        // With two levels won the marker stands on level 3, and its pin could reach level 4.
        var f = new ScreensFixture(levelFinishMax: 2);
        var map = f.Load<LevelController>(Const.SCENE_LEVEL);
        var pin = Rect(f.Object("Pin"));
        var four = Button(map, 4).gameObject.GetComponent<RectTransform>()!;
        var (p, ps) = OnCanvas(pin);
        var (b, bs) = OnCanvas(four);
        // Two rectangles are clear of each other when, on one axis at least, their centres are
        // half the sum of their sizes apart. Taking the round button as a square makes this
        // stricter than the circle test.
        Assert.True(
            MathF.Abs(p.X - b.X) >= (ps.X + bs.X) / 2 || MathF.Abs(p.Y - b.Y) >= (ps.Y + bs.Y) / 2,
            $"the pin at {p} covers level 4's button at {b}"
        );
    }
}
