/*
 * Checks that tweens, coroutine waits, delayed destruction and the clocks keep time whatever the
 * frame length. Make gives each test a fresh engine with one host object, on which tweens and
 * coroutines are started; nothing moves until the test calls Step with a chosen number of seconds.
 * Since things can happen only on frames, moments are checked as falling on the first frame at or
 * after they are due, while end values are compared exactly.
 */
using System.Collections;

namespace Pebblegrove.Engine.Tests;

public class TimingTests
{
    /// <summary>
    /// Has no behaviour; it is there because a coroutine needs a component to be started on.
    /// </summary>
    private sealed class Host : Component { }

    private static (GameEngine engine, Host host) Make()
    {
        var engine = new GameEngine();
        var go = new GameObject(engine, "host", null);
        var host = go.AddComponent<Host>();
        return (engine, host);
    }

    [Fact]
    public void Tween_with_delay_and_ease_out_back_ends_exactly_and_completes_once()
    {
        var (engine, host) = Make();
        var completions = 0;
        var t = host.transform;
        t.DOLocalMoveY(3f, 0.5f)
            .SetDelay(0.1f)
            .SetEase(Ease.OutBack)
            .OnComplete(() => completions++);
        var overshot = false;
        double? endedAt = null;
        // Sixty frames make 1 s, well past the end at 0.6 s, so a second completion or a drift
        // after the end would show.
        for (var i = 0; i < 60; i++)
        {
            engine.Step(1f / 60);
            overshot |= t.localPosition.Y > 3f;
            // The null check keeps the time of the first completed frame; later frames would
            // otherwise overwrite it.
            if (completions == 1 && endedAt == null)
                endedAt = engine.Time.time;
        }
        Assert.Equal(3f, t.localPosition.Y);
        Assert.Equal(1, completions);
        Assert.True(overshot, "ease-out-back passes its end before settling");
        // Made before the first frame, it ends on the first frame at or after delay + duration.
        Assert.InRange(endedAt!.Value, 0.6 - 1e-6, 0.6 + 1.0 / 60);
    }

    private static IEnumerator Waits(List<double> marks, GameEngine engine)
    {
        yield return new WaitForSeconds(0.25f);
        marks.Add(engine.Time.time);
        yield return new WaitForSeconds(0.25f);
        marks.Add(engine.Time.time);
        yield return new WaitForSeconds(0.5f);
        marks.Add(engine.Time.time);
    }

    /// <summary>
    /// Waits must count from when the last one was due, not from when it resumed. With frames of
    /// 0.07 s the resumes fall at 0.28, 0.56 and 1.05. Counting from each resume would put the
    /// third at 0.56 + 0.5 = 1.06, so on the frame at 1.12, beyond the 1.07 allowed.
    /// </summary>
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 120)]
    [InlineData(0.25f)]
    [InlineData(0.07f)]
    public void Sequence_waits_add_up_exactly(float dt)
    {
        var (engine, host) = Make();
        var marks = new List<double>();
        host.StartCoroutine(Waits(marks, engine));
        while (marks.Count < 3)
            engine.Step(dt);
        // Each resume lands on the first frame at or after the sum of the waits so far.
        double[] due = { 0.25, 0.5, 1.0 };
        for (var i = 0; i < 3; i++)
        {
            Assert.True(marks[i] >= due[i] - 1e-5, $"wait {i} resumed early at {marks[i]}");
            Assert.True(marks[i] < due[i] + dt + 1e-5, $"wait {i} resumed late at {marks[i]}");
        }
    }

    [Fact]
    public void Next_frame_yield_resumes_once_per_frame()
    {
        var (engine, host) = Make();
        var frames = new List<long>();
        IEnumerator Each()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(engine.Time.frameCount);
                yield return null;
            }
        }
        host.StartCoroutine(Each());
        // Steps of zero seconds show that a null yield waits for a frame, not for time. Two steps
        // more than needed show that the finished sequence adds nothing.
        for (var i = 0; i < 5; i++)
            engine.Step(0);
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.3f)]
    public void Delayed_destroy_happens_on_first_frame_at_or_after_its_time(float dt)
    {
        var (engine, _) = Make();
        var go = new GameObject(engine, "doomed", null);
        GameObject.Destroy(go, 1f);
        double? goneAt = null;
        // The cap of 200 frames, over 3 s at the shorter step, turns an object that never goes
        // into a failed check instead of a hang.
        for (var i = 0; i < 200 && goneAt == null; i++)
        {
            engine.Step(dt);
            if (go.IsDestroyed)
                goneAt = engine.Time.time;
        }
        Assert.NotNull(goneAt);
        // With frames of 0.3 s, 0.9 is too early, so the object goes at 1.2, inside the limit of
        // 1.3.
        Assert.True(goneAt >= 1 - 1e-5 && goneAt < 1 + dt + 1e-5, $"destroyed at {goneAt}");
    }

    [Fact]
    public void Ping_pong_alpha_goes_down_and_back_over_twice_its_duration()
    {
        var (engine, host) = Make();
        var sr = host.gameObject.AddComponent<SpriteRenderer>();
        // Moves the clock off zero before the fade begins, so sample times have to be taken
        // relative to start.
        engine.Step(0.05f);
        sr.DOFade(0.25f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        var samples = new List<(double t, float a)>();
        var start = engine.Time.time;
        for (var i = 0; i < 48; i++)
        {
            engine.Step(1f / 120);
            samples.Add((engine.Time.time - start, sr.color.a));
        }
        // Samples lie 1/120 s apart and may miss the wanted moment slightly, so the nearest is
        // used. Alpha falls from 1 to 0.25 in 0.2 s and is back at 0.4 s; halfway down it is (1 +
        // 0.25) / 2 = 0.625.
        float At(double t) => samples.OrderBy(s => Math.Abs(s.t - t)).First().a;
        Assert.Equal(0.25f, At(0.2), 2);
        Assert.Equal(1f, At(0.4), 2);
        Assert.Equal(0.625f, At(0.1), 2);
        Assert.True(engine.Tweens.IsTweening(sr), "the loop runs without end");
    }

    [Fact]
    public void Destroying_an_object_stops_its_sequences_and_tweens()
    {
        var (engine, host) = Make();
        var ran = false;
        IEnumerator Later()
        {
            yield return new WaitForSeconds(0.5f);
            ran = true;
        }
        host.StartCoroutine(Later());
        host.transform.DOLocalMoveX(5, 1);
        GameObject.Destroy(host.gameObject);
        // Ninety frames are 1.5 s, longer than both the wait of 0.5 s and the tween of 1 s, so
        // either would have shown itself had it lived on.
        for (var i = 0; i < 90; i++)
            engine.Step(1f / 60);
        Assert.False(ran);
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void Tweens_land_exactly_on_awkward_end_values()
    {
        var (engine, host) = Make();
        // These decimals have no exact float form, so a blend of start and end could miss by a
        // rounding error. The comparison below has no tolerance, so the last frame must give the
        // end value itself.
        var end = new Vector3(123.456f, -987.123f, 0.3f);
        host.transform.localPosition = new Vector3(-0.1f, 0.7f, 0.3f);
        host.transform.DOLocalMove(end, 1f / 3);
        for (var i = 0; i < 30; i++)
            engine.Step(1f / 60);
        Assert.Equal(end, host.transform.localPosition);
    }

    [Fact]
    public void Completing_tween_no_longer_counts_as_running()
    {
        var (engine, host) = Make();
        // Starts as null so that a callback that never runs fails too: Assert.False rejects null
        // as well as true.
        bool? stillTweening = null;
        host.transform.DOLocalMoveY(1, 0.1f)
            .OnComplete(() => stillTweening = host.transform.IsTweening());
        for (var i = 0; i < 20; i++)
            engine.Step(1f / 60);
        Assert.False(stillTweening);
    }

    [Fact]
    public void Catmull_Rom_path_passes_through_its_points()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(1, -0.35f, 0), new Vector3(4, 3, 0) };
        Assert.Equal(pts[0], CatmullRom.Evaluate(pts, 0));
        // The parameter runs from 0 to 1 over the whole path, so with three points the middle one
        // lies at 0.5.
        Assert.True(Vector3.Distance(pts[1], CatmullRom.Evaluate(pts, 0.5f)) < 1e-5);
        Assert.Equal(pts[2], CatmullRom.Evaluate(pts, 1));
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_unscaled_time()
    {
        var (engine, _) = Make();
        engine.Time.timeScale = 0.5f;
        engine.Step(0.2f);
        Assert.Equal(0.1, engine.Time.time, 6);
        Assert.Equal(0.2, engine.Time.unscaledTime, 6);
    }
}
