/*
 * Checks the squeeze that answers a button click, and the sorting layer given to trails. The
 * squeeze tests put a button on a canvas, click it and step the engine by hand, reading the scale
 * between steps. The scale goes from 1 to 0.85 in 0.1 s and back to 1 in another 0.1 s. The
 * button's own action is checked apart from that, because it must not wait for the animation.
 */
namespace Pebblegrove.Game.Tests.Screens;

public class ButtonFeedbackTests
{
    /// <summary>
    /// The step at the end gives the new objects a first frame before a test clicks. The counter
    /// only gives the button an action to run and is not returned.
    /// </summary>
    static (ScreensFixture f, Button button) MadeButton()
    {
        var f = new ScreensFixture();
        SceneKit.CreateCamera(f.engine);
        var canvas = SceneKit.CreateCanvas(f.engine, "Canvas", "UI", 0);
        var clicks = 0;
        var button = SceneKit.Button(
            "Btn",
            canvas.transform,
            Vector2.Zero,
            new Vector2(200, 100),
            null,
            () => clicks++
        );
        f.Step();
        return (f, button);
    }

    [Fact]
    public void Click_squeezes_the_button_and_springs_back_to_rest()
    {
        var (f, button) = MadeButton();
        var t = button.transform;
        Assert.NotNull(button.gameObject.GetComponent<ButtonClick>());

        // A sample holds the seconds since the click and the scale at that moment; the first is
        // taken before any step.
        var trace = new List<(double time, float scale)>();
        var start = f.engine.Time.time;
        button.Click();
        trace.Add((0, t.localScale.X));
        for (var i = 0; i < 20; i++)
        {
            f.Step();
            trace.Add((f.engine.Time.time - start, t.localScale.X));
        }

        // Down to 0.85 at 0.1 s, back to exactly 1 at 0.2 s, and resting there after.
        var low = trace.MinBy(p => p.scale);
        Assert.Equal(0.85f, low.scale, 4);
        Assert.InRange(low.time, 0.08, 0.12);
        // The samples before the low point must equal themselves sorted from large to small, so
        // the scale may pause on the way down but not rise.
        Assert.True(
            trace
                .TakeWhile(p => p.time < low.time)
                .Select(p => p.scale)
                .SequenceEqual(
                    trace
                        .TakeWhile(p => p.time < low.time)
                        .Select(p => p.scale)
                        .OrderByDescending(s => s)
                )
        );
        // The comparison with 1 is exact: a spring that settled at 0.9999 would leave First with
        // nothing to find, and it would throw.
        var back = trace.First(p => p.time > low.time && p.scale == 1f);
        Assert.InRange(back.time, 0.18, 0.23);
        Assert.All(trace.SkipWhile(p => p.time < back.time), p => Assert.Equal(1f, p.scale));
        Assert.Equal(1f, t.localScale.Y);
    }

    [Fact]
    public void Frame_longer_than_a_half_completes_it_in_one_step()
    {
        var (f, button) = MadeButton();
        button.Click(); // the first step of the squeeze runs in the clicking frame's time
        // Half a second is five times the length of one half, yet the scale stops at exactly 0.85:
        // the time left over is not spent on the way back, which takes the next step.
        f.Step(1, 0.5f);
        Assert.Equal(0.85f, button.transform.localScale.X);
        f.Step(1, 0.5f);
        Assert.Equal(1f, button.transform.localScale.X);
    }

    [Fact]
    public void Squeeze_goes_to_the_chosen_object_when_one_is_set()
    {
        var (f, button) = MadeButton();
        var icon = new GameObject("Icon", button.transform);
        var click = button.gameObject.GetComponent<ButtonClick>()!;
        click.objScale = icon;
        click.OnClick();
        // After 0.1 s the icon is close to its low of 0.85, so the limit of 0.9 leaves room for
        // frame rounding.
        f.Run(0.1);
        Assert.Equal(1f, button.transform.localScale.X);
        Assert.True(icon.transform.localScale.X < 0.9f);
    }

    [Fact]
    public void Click_action_runs_at_once_and_the_squeeze_does_not_delay_it()
    {
        var f = new ScreensFixture();
        SceneKit.CreateCamera(f.engine);
        var clicked = 0;
        var b = SceneKit.Button(
            "Btn",
            SceneKit.CreateCanvas(f.engine, "Canvas", "UI", 0).transform,
            Vector2.Zero,
            new Vector2(100, 100),
            null,
            () => clicked++
        );
        b.Click();
        // Read before any step, so the action must have run inside Click itself.
        Assert.Equal(1, clicked);
        f.Step();
        Assert.True(b.transform.localScale.X < 1f);
    }

    [Fact]
    public void Trail_is_put_in_the_effect_layer()
    {
        var f = new ScreensFixture();
        var go = new GameObject(f.engine, "Trail");
        var trail = go.AddComponent<TrailRenderer>();
        go.AddComponent<SortingOderTrial>();
        // No step has run yet, so the layer must be set while the component is being added, from
        // the trail on the same object.
        Assert.Equal("Effect", trail.sortingLayerName);

        // Set by a builder after the component was added: taken when the object starts.
        var other = new GameObject(f.engine, "Other");
        var sorter = other.AddComponent<SortingOderTrial>();
        var late = new GameObject(f.engine, "Late").AddComponent<TrailRenderer>();
        sorter.trail = late;
        f.Step();
        Assert.Equal("Effect", late.sortingLayerName);
    }
}
