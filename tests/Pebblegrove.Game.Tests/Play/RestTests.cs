/*
 * Checks when the engine's Rest reports that nothing on screen needs redrawing, and what ends that
 * state. Each test wraps the engine of a fixture in a Watch, which steps the engine and then hands
 * the drawing list of that frame to Rest. The order matters: Rest judges the picture it was shown,
 * so AtRest, Cause and PictureChanged are read only after a Show. The tests then disturb the
 * screen with a tap, a hover, a key, a pointer move or a timer, and measure in engine time how it
 * settles again.
 */
using Pebblegrove.Game.Tests.Board;
using Pebblegrove.Game.Tests.Screens;

namespace Pebblegrove.Game.Tests.Play;

/// <summary>When the game's screens come to rest, and what sets them moving again.</summary>
public class RestTests
{
    private const float Frame = 1f / 60;

    /// <summary>Steps the engine as the window does: each frame's drawing list is shown to it.</summary>
    private sealed class Watch(GameEngine engine)
    {
        private readonly DrawListBuilder builder = new();

        public Rest Rest => engine.Rest;

        /// <summary>
        /// Builds the picture without advancing the engine, so a test can show Rest what a tap or
        /// hover changed before the next frame runs.
        /// </summary>
        public void Show() =>
            engine.Rest.SeePicture(builder.Build(engine), engine.MainCamera, engine.ScreenSize);

        public void Frame(int frames = 1, float dt = RestTests.Frame)
        {
            for (var i = 0; i < frames; i++)
            {
                engine.Step(dt);
                Show();
            }
        }

        /// <summary>Frames until the screen rests; the seconds it took.</summary>
        public double UntilRest(double limit)
        {
            var start = engine.Time.time;
            // One frame runs before AtRest is read, so a rest left over from earlier does not
            // count and the result covers at least one frame.
            Frame();
            while (!Rest.AtRest)
            {
                // A null Cause means that nothing named itself as moving, which leaves a changing
                // picture as the explanation.
                Assert.True(
                    engine.Time.time - start < limit,
                    $"still moving after {limit} s ({Rest.Cause ?? "the picture changes"})"
                );
                Frame();
            }
            return engine.Time.time - start;
        }

        /// <summary>Asserts that the screen stays at rest for <paramref name="seconds"/>.</summary>
        public void Stays(double seconds)
        {
            var end = engine.Time.time + seconds;
            while (engine.Time.time < end)
            {
                Frame();
                Assert.True(Rest.AtRest, $"woke by itself: {Rest.Cause ?? "the picture changed"}");
            }
        }
    }

    // A group of five 1s and a pair of 2s among single tiles.
    private static readonly string[] TwoGroups = BoardFixture.Stack(
        BoardFixture.Empty(7),
        new[] { "1 1 1 3 4 5 6 3 4", "1 4 5 6 2 3 4 5 6", "1 3 4 5 6 4 2 2 5" }
    );

    [Fact]
    public void A_level_comes_to_rest_and_a_tap_moves_it_until_the_board_has_settled()
    {
        var f = BoardFixture.Start(TwoGroups);
        var w = new Watch(f.Engine);
        w.UntilRest(10);
        w.Stays(3);

        var before = f.Rows(2);
        f.Tap(0, 0);
        // Without this Show the first check in the loop could still read the rest from before the
        // tap.
        w.Show();
        var fallFrames = 0;
        while (!f.Sim.IsQuiet)
        {
            Assert.False(w.Rest.AtRest, "at rest while the board still moves");
            w.Frame();
            fallFrames++;
        }
        // Keeps the loop above from passing emptily: more than 10 frames at 60 a second is over a
        // sixth of a second of watched falling.
        Assert.True(fallFrames > 10, $"the fall lasted {fallFrames} frames");
        Assert.NotEqual(before, f.Rows(2));
        w.UntilRest(5);
        w.Stays(2);
    }

    [Fact]
    public void The_hover_glow_wakes_the_screen_for_its_frame()
    {
        var f = BoardFixture.Start(TwoGroups);
        var w = new Watch(f.Engine);
        w.UntilRest(10);

        // Row 0 is the last string of the layout, "1 3 4 5 6 4 2 2 5", so column 7 is the
        // right-hand 2 and its group has two tiles.
        f.Sim.Hover(0, 7);
        w.Show();
        Assert.Equal("input", w.Rest.Cause);
        Assert.True(w.Rest.PictureChanged, "the glow did not change the picture");
        Assert.True(w.UntilRest(1) < 0.2);
        Assert.Equal(2, f.Board.HoveredGroup.Count);
    }

    [Fact]
    public void The_pause_popup_moves_as_it_opens_and_the_screen_rests_behind_it()
    {
        var f = BoardFixture.Start(TwoGroups);
        var w = new Watch(f.Engine);
        w.UntilRest(10);

        f.Sim.Key(Key.Escape);
        Assert.True(f.Units.GAME_PAUSE);
        var opening = w.UntilRest(3);
        Assert.Equal(PopupGame.ShowPopup.Popup_Setting, f.Popups.showPopup);
        Assert.True(opening >= 0.5, $"rested {opening:0.00} s after the popup began to open");
        w.Stays(2);
    }

    [Fact]
    public void Home_decoration_settles_a_few_seconds_after_arrival_and_moves_again_at_input()
    {
        var f = new ScreensFixture();
        f.ColdStartToHome();
        var w = new Watch(f.engine);
        var rabbit = f.Object("Rabbit").transform;
        var before = rabbit.localPosition;
        // The doors opened half a second ago: the rabbit breathes, the clouds drift, for a while.
        w.Frame(30);
        Assert.Equal("tween", w.Rest.Cause);
        Assert.NotEqual(before, rabbit.localPosition);
        // The count starts about a second after arrival, half of it spent in the 30 frames above,
        // so the lower bound lies 1.5 s under AmbientSeconds. The upper bound leaves room for the
        // whole fade.
        var took = w.UntilRest(Rest.AmbientSeconds + Rest.AmbientFadeSeconds + 1);
        Assert.InRange(
            took,
            Rest.AmbientSeconds - 1.5,
            Rest.AmbientSeconds + Rest.AmbientFadeSeconds
        );
        var still = rabbit.localPosition;
        w.Stays(5);
        Assert.Equal(still, rabbit.localPosition);

        f.engine.Input.PointerMove(new Vector2(100, 100));
        w.Frame(20);
        Assert.NotEqual(still, rabbit.localPosition);
        Assert.Equal("tween", w.Rest.Cause);
    }

    [Fact]
    public void The_loading_screen_rests_between_its_dots_and_wakes_when_the_next_is_due()
    {
        var f = new ScreensFixture();
        GameBootstrap.Start(f.engine, new GameOptions { Seed = 1 });
        var w = new Watch(f.engine);
        w.UntilRest(0.5);
        var text = f.GameRun.loading!.txtLoading.text;
        // Taken while at rest, because it becomes the length of the single step below; another
        // frame in between would make it stale.
        var due = w.Rest.SecondsToNextDue;
        Assert.InRange(due, Frame, 0.5);

        // A window at rest steps once, when it is due, and the dots have moved on.
        w.Frame(1, (float)due);
        Assert.NotEqual(text, f.GameRun.loading!.txtLoading.text);
        Assert.True(w.Rest.PictureChanged);
    }
}
