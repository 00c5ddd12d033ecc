/*
 * Drives the door overlay that hides scene changes, stepping the engine frame by frame through
 * ScreensFixture and checking what the player would see. Cold-start tests call GameBootstrap.Start
 * and read the overlay from GameRun; later-change tests first reach the home screen through
 * ColdStartToHome. From there a change is triggered, the doors shut, the scene switches under
 * cover and the doors part again. The two static helpers define what counts as fully closed and
 * fully open. Time is the engine's own, so the results depend on the step size and not on the wall
 * clock.
 */
namespace Pebblegrove.Game.Tests.Screens;

public class SceneFlowTests
{
    /// <summary>
    /// The end positions are the closed state and the start positions the open one. Equality is
    /// exact, so a movement has to land on its end point and not merely come near it.
    /// </summary>
    static void AssertDoorsClosed(Loading overlay)
    {
        Assert.Equal(overlay.endLeft, overlay.imgLeft.anchoredPosition);
        Assert.Equal(overlay.endRight, overlay.imgRight.anchoredPosition);
        Assert.True(
            overlay.imgLeft.gameObject.ActiveSelf && overlay.imgRight.gameObject.ActiveSelf
        );
    }

    /// <summary>
    /// Open means both doors are back at their start points and both inactive; the negated "or"
    /// fails if even one is still active.
    /// </summary>
    static void AssertDoorsOpen(Loading overlay)
    {
        Assert.Equal(overlay.startLeft, overlay.imgLeft.anchoredPosition);
        Assert.Equal(overlay.startRight, overlay.imgRight.anchoredPosition);
        Assert.False(
            overlay.imgLeft.gameObject.ActiveSelf || overlay.imgRight.gameObject.ActiveSelf
        );
    }

    [Fact]
    public void The_doors_open_over_any_scene_that_loads_without_its_builder_asking()
    {
        var f = new ScreensFixture();
        // The builder makes one bare object and never touches the overlay, so any opening must be
        // set off by the scene change itself.
        f.engine.Scenes.Register("Plain", s => new GameObject(s.engine, "Nothing"));
        GameBootstrap.Start(f.engine, new GameOptions { Seed = 1 });
        f.RunUntilScene(Const.SCENE_HOME, limit: 4);
        f.Run(1);
        var overlay = f.GameRun.loading!;
        AssertDoorsOpen(overlay);

        overlay.LoadingScene("Plain");
        f.RunUntilScene("Plain");
        // RunUntilScene returns on the very frame the scene becomes active, when the doors must
        // still cover it; only then is the opening time allowed to pass.
        Assert.True(overlay.IsCovering);
        f.Run(overlay.timeMoveDoor + 0.1);
        AssertDoorsOpen(overlay);
    }

    [Fact]
    public void Cold_start_shows_the_dots_at_once_and_reaches_home_after_three_seconds()
    {
        var f = new ScreensFixture();
        GameBootstrap.Start(f.engine, new GameOptions { Seed = 1 });
        f.Step();

        var overlay = f.GameRun.loading!;
        Assert.Equal("Loading.", overlay.txtLoading.text);
        Assert.Equal(0.5f, overlay.timeLoad);
        AssertDoorsClosed(overlay);
        Assert.NotNull(f.GameRun.sound);
        Assert.NotNull(f.GameRun.music);
        Assert.NotNull(f.GameRun.Services.lib);

        // Seeding the list with the first text keeps seen[^1] valid, and the loop adds a text only
        // when it changes, so a label held for many frames counts once. Six labels of 0.5 s fill
        // the three seconds.
        var seen = new List<string> { overlay.txtLoading.text };
        while (f.engine.Time.time < 2.95)
        {
            f.Step();
            if (seen[^1] != overlay.txtLoading.text)
                seen.Add(overlay.txtLoading.text);
        }
        Assert.Equal(
            new[] { "Loading.", "Loading..", "Loading...", "Loading", "Loading.", "Loading.." },
            seen
        );
        Assert.Equal(Const.SCENE_LOADING, f.Scene);

        f.RunUntilScene(Const.SCENE_HOME, limit: 0.2);
        Assert.InRange(f.engine.Time.time, 3.0, 3.1);
        // The overlay, the players and the services outlived the first scene.
        Assert.Same(overlay, f.GameRun.loading);
        Assert.True(
            overlay.IsAlive
                && f.GameRun.sound!.IsAlive
                && f.GameRun.music!.IsAlive
                && f.GameRun.Services.lib!.IsAlive
        );
        // The text must already be hidden when home becomes active, before the doors have finished
        // moving.
        Assert.False(overlay.txtLoading.gameObject.ActiveSelf);
        f.Run(overlay.timeMoveDoor + 0.05);
        AssertDoorsOpen(overlay);
    }

    [Fact]
    public void The_first_frame_is_the_closed_doors_with_the_text()
    {
        var f = new ScreensFixture();
        GameBootstrap.Start(f.engine, new GameOptions { Seed = 1 });
        f.Step();

        var drawn = new DrawListBuilder().Build(f.engine);
        var doors = drawn.Where(d => d.Picture == Art.Door).OrderBy(d => d.Center.X).ToList();
        Assert.Equal(2, doors.Count);
        // One picture: the left door as painted, the right one turned over; they meet in the middle.
        Assert.True(doors[0].Size.X > 0 && doors[1].Size.X < 0);
        // A flipped door has a negative width, so the same sum gives its inner edge: centre 5 and
        // width -10 give 5 - 5 = 0, just as centre -5 and width 10 do for the left door.
        Assert.Equal(0, doors[0].Center.X + doors[0].Size.X / 2, 4);
        Assert.Equal(0, doors[1].Center.X + doors[1].Size.X / 2, 4);
        Assert.Contains(drawn, d => d.Kind == DrawKind.Text && d.Text == "Loading.");
        // Nothing of the scene beneath is drawn over them.
        var last = drawn.ToList().FindLastIndex(d => d.Picture == Art.Door);
        Assert.DoesNotContain(drawn.Skip(last + 1), d => d.Kind == DrawKind.Sprite);
    }

    [Fact]
    public void The_loading_text_stays_still_below_the_handles_as_the_dots_change()
    {
        var f = new ScreensFixture();
        GameBootstrap.Start(f.engine, new GameOptions { Seed = 1 });
        var seen = new Dictionary<string, DrawItem>();
        while (f.engine.Time.time < 2.9)
        {
            f.Step();
            // Single throws on none or several matches, so each frame must draw exactly one
            // loading text.
            var text = new DrawListBuilder()
                .Build(f.engine)
                .Single(d => d.Kind == DrawKind.Text && d.Text!.StartsWith("Loading"));
            seen.TryAdd(text.Text!, text);
        }
        Assert.Equal(4, seen.Count);
        // Left-aligned in one box: the word starts at the same place with any number of dots.
        Assert.All(seen.Values, t => Assert.Equal(TextAlign.Left, t.Align));
        // Centre and size are compared as a pair across the four labels; a box that resized or
        // shifted with the dots would leave more than one distinct pair.
        Assert.Single(seen.Values.Select(t => (t.Center, t.Size)).Distinct());

        // The handles are at the doors' middle height and a little below (down to 66 canvas
        // units under the centre); the text's line is clear of them.
        var t = seen.Values.First();
        var unit = t.UnitScale;
        // Y grows upwards, so centre plus half the font size is the top of the line. With a centre
        // at -100 units and a font size of 40 the top is at -80, which passes.
        Assert.True(t.Center.Y + t.FontSize / 2 < -70 * unit, "the text sits on the handles");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.4f)] // longer than a whole door movement
    public void Every_later_change_closes_and_opens_the_doors_exactly_to_their_end_points(float dt)
    {
        var f = new ScreensFixture(levelFinishMax: 64);
        var overlay = f.ColdStartToHome();
        AssertDoorsOpen(overlay);

        f.Find<HomeControll>().BtnPlay();
        f.Step(1, dt);
        Assert.True(overlay.imgLeft.gameObject.ActiveSelf);
        // The text becoming active marks the end of the closing. With a 0.4 s step that can
        // already be true after the first step, and the loop then does not run.
        while (!overlay.txtLoading.gameObject.ActiveSelf)
            f.Step(1, dt);
        AssertDoorsClosed(overlay);
        // The old scene must still be active once the doors are shut, which proves that the switch
        // waits for full cover.
        Assert.Equal(Const.SCENE_HOME, f.Scene);

        f.RunUntilScene(Const.SCENE_LEVEL);
        f.Run(overlay.timeMoveDoor + 2 * dt);
        AssertDoorsOpen(overlay);
        // The text sequence is still going (eight steps of 0.5 s), but it stays hidden.
        f.Run(1);
        Assert.False(overlay.txtLoading.gameObject.ActiveSelf);
    }

    [Fact]
    public void Change_shows_the_text_cycling_while_the_next_scene_loads()
    {
        var f = new ScreensFixture();
        var overlay = f.ColdStartToHome();
        // Set after home is reached, so only the next load is slow: 1000 frames at 1/60 s is about
        // 16.7 s, well past the 4.25 s watched below.
        f.engine.Scenes.LoadFrames = 1000; // a slow load: the doors stay shut meanwhile

        overlay.LoadingScene(Const.SCENE_LEVEL);
        var seen = new List<string>();
        var end = f.engine.Time.time + 0.25 + 8 * 0.5;
        while (f.engine.Time.time < end)
        {
            f.Step();
            // Hidden text is skipped, and the count check comes first because seen[^1] would throw
            // on the empty list.
            if (
                overlay.txtLoading.gameObject.ActiveSelf
                && (seen.Count == 0 || seen[^1] != overlay.txtLoading.text)
            )
                seen.Add(overlay.txtLoading.text);
        }
        Assert.Equal(
            new[]
            {
                "Loading",
                "Loading.",
                "Loading..",
                "Loading...",
                "Loading",
                "Loading.",
                "Loading..",
                "Loading...",
            },
            seen
        );
        AssertDoorsClosed(overlay);
    }

    [Fact]
    public void Switching_without_an_overlay_still_changes_scene()
    {
        var f = new ScreensFixture(levelFinishMax: 64);
        // Only the fixture's install has run here, not GameBootstrap.Start; home is loaded
        // directly, and the 0.2 s limit leaves about twelve frames for the switch.
        f.Load<HomeControll>(Const.SCENE_HOME).BtnPlay();
        f.RunUntilScene(Const.SCENE_LEVEL, limit: 0.2);
    }
}
