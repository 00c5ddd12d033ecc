/*
 * Steps a small engine by hand and checks when its Rest calls the screen still, which Cause it
 * names while something moves, and how far off SecondsToNextDue puts the next wake-up. Each test
 * builds its own Screen, which follows every engine step by handing the new draw list to
 * SeePicture, so either running work or a changed picture can hold off rest. Apart from the
 * ambient test, the tests first settle the screen with UntilRest, so that what they start
 * afterwards is the sole reason for it to move. Simulated time passes only through Step, and the
 * ranges asserted allow for a few frames of rounding.
 */
using System.Collections;

namespace Pebblegrove.Engine.Tests;

public class RestTests
{
    private const float Frame = 1f / 60;

    private sealed class Host : Component { }

    /// <summary>An engine with a camera and one sprite, stepped as the window steps it: each frame's list is shown.</summary>
    private sealed class Screen
    {
        public readonly GameEngine engine = new();
        public readonly Host host;
        public readonly SpriteRenderer sprite;
        private readonly DrawListBuilder builder = new();

        public Screen()
        {
            new GameObject(engine, "cam", null).AddComponent<Camera>();
            var go = new GameObject(engine, "sprite", null);
            sprite = go.AddComponent<SpriteRenderer>();
            sprite.sprite = new Picture("p", 2, 2, 2, new byte[16]);
            host = go.AddComponent<Host>();
        }

        public Rest Rest => engine.Rest;

        /// <summary>
        /// The engine moves first and the picture is shown second, so whatever a test reads from
        /// Rest after this call covers both halves of the frame. Tests pass a large dt with one
        /// frame to imitate a window that slept.
        /// </summary>
        public void Step(int frames = 1, float dt = Frame)
        {
            for (var i = 0; i < frames; i++)
            {
                engine.Step(dt);
                engine.Rest.SeePicture(builder.Build(engine), engine.MainCamera, engine.ScreenSize);
            }
        }

        /// <summary>Steps until the screen rests; the seconds it took.</summary>
        public double UntilRest(double limit = 10)
        {
            // One step is taken before AtRest is looked at, because the answer left from the
            // previous frame knows nothing of what the test has just started. The result is
            // therefore at least one frame long, even on a still screen.
            var start = engine.Time.time;
            Step();
            while (!Rest.AtRest)
            {
                // Without a limit, something that never settles would loop here for good. A null
                // Cause is reported as "picture", since a changed drawing alone holds off rest
                // without naming a cause.
                Assert.True(
                    engine.Time.time - start < limit,
                    $"still moving after {limit} s: {Rest.Cause ?? "picture"}"
                );
                Step();
            }
            return engine.Time.time - start;
        }
    }

    [Fact]
    public void Tween_on_a_shown_object_moves_until_it_ends_and_then_the_screen_rests()
    {
        var s = new Screen();
        s.UntilRest();
        // Infinity means nothing is scheduled at all, so a resting window would have no time to
        // wake at.
        Assert.True(double.IsPositiveInfinity(s.Rest.SecondsToNextDue));

        s.sprite.transform.DOLocalMoveX(2, 0.5f);
        s.Step();
        Assert.Equal("tween", s.Rest.Cause);
        // Counted from after the tween's first frame, with an upper bound of 0.5 + 3/60 = 0.55 s.
        var took = s.UntilRest();
        // The last frame of the tween changes the picture; the one after it draws the same.
        Assert.InRange(took, 0.5, 0.5 + 3 * Frame);
        Assert.Equal(2f, s.sprite.transform.localPosition.X);
        s.Step(30);
        Assert.True(s.Rest.AtRest);
    }

    /// <summary>
    /// Four pieces of work are started at t0: a hidden move ending at 1.5 s, a hidden endless
    /// scale, a call due at 2.5 s and a visible move that starts at 0.8 s. The due time should step
    /// through 0.8, 1.5 and 2.5, and the endless one should never appear in it.
    /// </summary>
    [Fact]
    public void What_nobody_sees_only_sets_a_time_to_wake_at()
    {
        var s = new Screen();
        s.UntilRest();
        var hidden = new GameObject(s.engine, "hidden", null);
        hidden.SetActive(false);
        var ended = false;
        // A hidden object's tween matters only through what its end does; an endless one never.
        hidden.transform.DOLocalMoveY(1, 1.5f).OnComplete(() => ended = true);
        hidden.transform.DOScale(2, 0.3f).SetLoops(-1, LoopType.Yoyo);
        s.engine.Tweens.DelayedCall(2.5f, () => { });
        s.sprite.transform.DOLocalMoveX(1, 0.2f).SetDelay(0.8f);
        var t0 = s.engine.Time.time;
        s.Step();
        Assert.True(s.Rest.AtRest);
        Assert.InRange(s.Rest.SecondsToNextDue, 0.8 - 2 * Frame, 0.8);

        // Stepped the way a window at rest steps, seldom, the delayed tween wakes it on time.
        s.Step(1, 0.8f - Frame);
        Assert.Equal("tween", s.Rest.Cause);
        s.UntilRest();
        // Reads the clock at each call, so the same end gives a smaller remainder later: once the
        // hidden move has ended at about 1.5 s, Left(2.5) is about 1.
        double Left(double end) => t0 + end - s.engine.Time.time;
        Assert.InRange(s.Rest.SecondsToNextDue, Left(1.5) - Frame, Left(1.5) + Frame);
        Assert.False(ended);
        // Sleeping for exactly the time announced must be enough to run the hidden tween's
        // completion, with no extra frame.
        s.Step(1, (float)s.Rest.SecondsToNextDue);
        Assert.True(ended);
        Assert.InRange(s.Rest.SecondsToNextDue, Left(2.5) - Frame, Left(2.5) + Frame);
    }

    /// <summary>
    /// Gives one timed wait and then three waits of a frame each, marking the end of both parts so
    /// a test can tell which one the sequence has reached.
    /// </summary>
    private static IEnumerator WaitThenEachFrame(List<string> marks)
    {
        yield return new WaitForSeconds(1.25f);
        marks.Add("waited");
        for (var i = 0; i < 3; i++)
            yield return null;
        marks.Add("done");
    }

    [Fact]
    public void A_timed_wait_is_a_time_to_wake_at_and_a_frame_by_frame_sequence_moves()
    {
        var s = new Screen();
        s.UntilRest();
        var marks = new List<string>();
        s.host.StartCoroutine(WaitThenEachFrame(marks));
        s.Step();
        Assert.True(s.Rest.AtRest);
        Assert.InRange(s.Rest.SecondsToNextDue, 1.25 - 2 * Frame, 1.25);

        // One long step ends the timed wait. The sequence then stands at its first frame-by-frame
        // yield, so it counts as moving and "done" is not yet marked.
        s.Step(1, (float)s.Rest.SecondsToNextDue);
        Assert.Equal(["waited"], marks);
        Assert.Equal("sequence", s.Rest.Cause);
        s.UntilRest();
        Assert.Equal(["waited", "done"], marks);

        // A component that keeps a timer of its own asks for its frame.
        s.engine.Rest.WakeIn(3);
        s.Step();
        Assert.InRange(s.Rest.SecondsToNextDue, 3 - 2 * Frame, 3);
        // The request is used up once its time has come: with nothing else scheduled, the due time
        // goes back to infinity.
        s.Step(1, (float)s.Rest.SecondsToNextDue);
        Assert.True(double.IsPositiveInfinity(s.Rest.SecondsToNextDue));
        // Asked after the frame (by a host's hook), it counts for the wait that comes next.
        s.engine.Rest.WakeIn(0.05);
        Assert.Equal(0.05, s.Rest.SecondsToNextDue, 9);
    }

    /// <summary>
    /// Each case leaves its last input unprocessed, so the step after the switch is the one that
    /// sees it. For "press" and "key" that is the release, the step inside the case having taken
    /// the push.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("press")]
    [InlineData("hold")]
    [InlineData("key")]
    [InlineData("wheel")]
    public void Any_input_wakes_the_screen_for_a_frame(string what)
    {
        var s = new Screen();
        s.UntilRest();
        var input = s.engine.Input;
        switch (what)
        {
            case "move":
                input.PointerMove(new Vector2(100, 200));
                break;
            case "press":
                input.PointerDown(new Vector2(0, 0));
                s.Step();
                input.PointerUp(new Vector2(0, 0));
                break;
            case "hold":
                input.PointerDown(new Vector2(0, 0));
                s.Step();
                break;
            case "key":
                input.KeyDown(Key.Space);
                s.Step();
                input.KeyUp(Key.Space);
                break;
            case "wheel":
                // Set once and not cleared here, so the rest expected a frame later means that one
                // turn of the wheel counts for one frame only.
                input.wheel = 1;
                break;
        }
        s.Step();
        Assert.Equal("input", s.Rest.Cause);
        if (what == "hold")
        {
            // A pointer kept down counts as input in each frame, though nothing new arrives. The
            // release is an input as well and needs its own frame before the screen can rest.
            s.Step(10);
            Assert.Equal("input", s.Rest.Cause);
            input.PointerUp(new Vector2(0, 0));
            s.Step();
        }
        s.Step();
        Assert.True(s.Rest.AtRest);
    }

    [Fact]
    public void Ambient_decoration_slows_to_a_stop_and_goes_on_at_the_next_input()
    {
        var s = new Screen();
        var t = s.sprite.transform;
        // An endless visible tween would keep the screen moving for good; SetAmbient is what lets
        // it fade out.
        t.DOLocalMoveY(1, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetAmbient();
        // Stops 0.1 s short of AmbientSeconds, so the decoration must still run at full speed.
        // That 0.1 s is part of the 0.3 s of slack allowed to the fade below.
        s.Step((int)((Rest.AmbientSeconds - 0.1f) / Frame));
        Assert.Equal("tween", s.Rest.Cause);
        Assert.Equal(1f, s.Rest.AmbientSpeed);

        var took = s.UntilRest();
        Assert.InRange(took, Rest.AmbientFadeSeconds, Rest.AmbientFadeSeconds + 0.3);
        Assert.Equal(0f, s.Rest.AmbientSpeed);
        var still = t.localPosition;
        s.Step(120);
        Assert.Equal(still, t.localPosition);
        Assert.True(s.Rest.AtRest);

        // It goes on from where it stopped, at full speed, without a jump.
        s.engine.Input.PointerMove(new Vector2(50, 50));
        s.Step();
        Assert.Equal(1f, s.Rest.AmbientSpeed);
        // The move covers 1 unit in 1.1 s and its sine easing peaks at about 1.43 units a second,
        // or 0.024 in a frame, so 0.05 leaves room for a normal frame but not for a jump.
        Assert.InRange(MathF.Abs(t.localPosition.Y - still.Y), 0, 0.05f);
        s.Step(10);
        Assert.Equal("tween", s.Rest.Cause);
        Assert.NotEqual(still, t.localPosition);

        // A window at rest steps the whole of a long rest in one frame when input ends it; the
        // decoration still goes on from where it stopped.
        s.UntilRest();
        still = t.localPosition;
        s.engine.Input.PointerMove(new Vector2(60, 60));
        s.Step(1, 40f);
        // The 40 s step may advance the decoration by no more than AmbientMaxStep; the factor 1.5
        // lies just above its peak speed of about 1.43 units a second.
        Assert.InRange(MathF.Abs(t.localPosition.Y - still.Y), 0, Rest.AmbientMaxStep * 1.5f);
    }

    [Fact]
    public void The_picture_counts_as_changed_only_when_something_drawn_changed()
    {
        var s = new Screen();
        var text = new GameObject(s.engine, "label", null).AddComponent<TextMesh>();
        text.text = "Level 1";
        s.UntilRest();

        // The same words in a new string draw the same picture.
        text.text = string.Concat("Level", " 1");
        s.Step();
        Assert.True(s.Rest.AtRest);

        // Applied one after another to the same screen, without undoing, so the order matters: the
        // sprite is recoloured and moved before it is hidden.
        var changes = new (string what, Action act)[]
        {
            ("text", () => text.text = "Level 2"),
            ("colour", () => s.sprite.color = new Color(1, 0, 0)),
            ("place", () => s.sprite.transform.localPosition = new Vector3(0.5f, 0, 0)),
            ("hidden", () => s.sprite.gameObject.SetActive(false)),
            ("camera", () => s.engine.MainCamera!.orthographicSize = 4),
        };
        foreach (var (what, act) in changes)
        {
            act();
            s.Step();
            Assert.False(s.Rest.AtRest, $"a change of {what} went unseen");
            // A changed drawing keeps the screen from rest without a named cause, and the next
            // frame, drawing the same again, is enough to settle it.
            Assert.Null(s.Rest.Cause);
            s.Step();
            Assert.True(s.Rest.AtRest, $"still moving a frame after a change of {what}");
        }

        // Unlike the changes above, a new screen size is named as a cause.
        s.engine.ScreenSize = new Vector2(800, 600);
        s.Step();
        Assert.Equal("screen", s.Rest.Cause);
    }

    /// <summary>
    /// An asynchronous load spreads over several frames in which the picture may not change, so the
    /// load itself has to hold off rest until the new scene is active.
    /// </summary>
    [Fact]
    public void A_scene_on_its_way_keeps_the_screen_moving()
    {
        var s = new Screen();
        s.engine.Scenes.Register("Next", _ => new GameObject(s.engine, "in next"));
        s.UntilRest();
        s.engine.Scenes.LoadSceneAsync("Next");
        s.Step();
        Assert.Equal("scene", s.Rest.Cause);
        s.UntilRest();
        Assert.Equal("Next", s.engine.Scenes.ActiveScene.name);
    }
}
