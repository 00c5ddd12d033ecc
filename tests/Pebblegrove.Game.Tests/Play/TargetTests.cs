/*
 * Exercises the goal widget, which keeps two counts: valueTarget drops when CollectTarget sends a
 * rabbit off, while currentValueTarget and the label drop when it lands. Tests load a widget with
 * a count, send it objects named FlyingRabbit and step the engine past the flight time to let them
 * arrive. MoveFinish is also called directly, which is a landing without the flight.
 */
namespace Pebblegrove.Game.Tests.Play;

public class TargetTests
{
    /// <summary>
    /// Hands back the fixture along with the widget, because flights only move when the fixture
    /// steps its engine.
    /// </summary>
    private static (HudFixture f, Target t) Kind2With(int count)
    {
        var f = new HudFixture();
        var t = f.hud.target_2!;
        t.gameObject.SetActive(true);
        t.SetTarget(count, Units.TypeRabit.RABBIT_2);
        return (f, t);
    }

    private static GameObject Rabbit(Target t, Vector3 at)
    {
        var go = new GameObject(t.engine, "FlyingRabbit");
        go.transform.position = at;
        return go;
    }

    [Fact]
    public void Three_arrivals_count_down_to_the_finished_mark()
    {
        var (f, t) = Kind2With(3);
        Assert.Equal(
            ("3", true, false),
            (t.txtCount!.text, t.objCount!.ActiveSelf, t.objFinish!.ActiveSelf)
        );

        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            t.CollectTarget(Rabbit(t, new Vector3(-2 + i, -3, 0)));
            // Longer than one flight, so each rabbit has landed before the next is sent and the
            // label goes down by one per round.
            f.Run(0.8f);
            shown.Add(t.txtCount.text);
            Assert.Equal(i < 2, t.objCount.ActiveSelf);
        }

        Assert.Equal(new[] { "2", "1", "0" }, shown);
        Assert.True(t.finished);
        Assert.True(t.objFinish.ActiveSelf);
        Assert.Empty(f.SceneObjects("FlyingRabbit"));
        Assert.Equal(3, f.SoundsLike("CollectItem").Count());
        Assert.Equal(3, f.SoundsLike("Target").Count());
    }

    [Fact]
    public void During_a_flight_only_the_sent_count_has_dropped()
    {
        var (f, t) = Kind2With(3);
        t.CollectTarget(Rabbit(t, new Vector3(1, -4, 0)));
        t.CollectTarget(Rabbit(t, new Vector3(2, -4, 0)));

        // Two of three are sent, so valueTarget is 3 - 2 = 1, while the landed count and the label
        // still say 3.
        Assert.Equal((1, 3, "3"), (t.valueTarget, t.currentValueTarget, t.txtCount!.text));
        // A flight ends between 0.7 and 0.8 s, so the checks on both sides of the last 0.1 s catch
        // the landing itself.
        f.Run(0.7f);
        Assert.Equal(3, t.currentValueTarget);
        f.Run(0.1f);
        Assert.Equal((1, 1, "1"), (t.valueTarget, t.currentValueTarget, t.txtCount.text));
        Assert.False(t.finished);
        // Each landing asks for its own sparkle.
        Assert.Equal(2, f.SceneObjects("Effect_CollectItem").Count);
    }

    [Fact]
    public void An_arrival_after_the_end_still_lowers_the_hidden_count()
    {
        var (f, t) = Kind2With(1);
        // The first landing takes 1 to 0 and finishes the widget; the second goes on to -1, as the
        // count is not held at zero.
        t.MoveFinish(Rabbit(t, Vector3.Zero));
        t.MoveFinish(Rabbit(t, Vector3.Zero));

        Assert.Equal(-1, t.currentValueTarget);
        Assert.True(t.finished);
        Assert.False(t.objCount!.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 4f, 4f)]
    [InlineData(-3f, -4f, 1f, 4.6f)]
    [InlineData(2f, -1f, -2.5f, 4.6f)]
    [InlineData(1f, 5f, 1f, 5f)]
    public void The_dip_is_a_quarter_across_and_below_the_start(
        float sx,
        float sy,
        float ex,
        float ey
    )
    {
        var (_, t) = Kind2With(1);
        var d = t.DownPoint(new Vector3(sx, sy, 0.5f), new Vector3(ex, ey, 0));

        // From (2, -1) to (-2.5, 4.6) the dip is at x = 2 - 4.5 / 4 = 0.875 and y = -1 - 0.35 =
        // -1.35. The height of the end plays no part, and z is the start's.
        Assert.Equal(sx + (ex - sx) / 4, d.X, 5);
        Assert.Equal(sy - 0.35f, d.Y, 5);
        Assert.Equal(0.5f, d.Z);
    }

    [Fact]
    public void The_flight_passes_through_the_dip_and_ends_on_the_widget()
    {
        var (f, t) = Kind2With(2);
        var start = new Vector3(-3, -4, 0);
        var rabbit = Rabbit(t, start);
        var dip = t.DownPoint(start, t.transform.position);
        t.CollectTarget(rabbit);

        // Through three points the dip is reached half way.
        f.engine.Step(Target.FlightTime / 2);
        var mid = rabbit.transform.position;
        Assert.Equal(dip.X, mid.X, 4);
        Assert.Equal(dip.Y, mid.Y, 4);

        f.engine.Step(Target.FlightTime / 2);
        Assert.True(rabbit.IsDestroyed);
        Assert.Equal(1, t.currentValueTarget);
        // The transform of a destroyed rabbit can still be read, which lets the test see where the
        // flight ended.
        Assert.Equal(t.transform.position.X, rabbit.transform.position.X, 4);
        Assert.Equal(t.transform.position.Y, rabbit.transform.position.Y, 4);
    }

    [Fact]
    public void Set_value_and_set_icon_serve_the_maps_widgets()
    {
        var f = new HudFixture();
        var t = Target.Create(f.ctx.popupRoot, new Vector2(0, 0), Units.TypeRabit.RABBIT_3, 90);
        t.SetValue(6);
        t.SetIcon(Art.Rabbit(Units.TypeRabit.RABBIT_1));

        Assert.Equal((6, "6"), (t.valueTarget, t.txtCount!.text));
        // The widget was made for RABBIT_3, so finding the RABBIT_1 sprite shows the icon was
        // replaced. The check needs Art.Rabbit to return the same object on both calls.
        Assert.Same(Art.Rabbit(Units.TypeRabit.RABBIT_1), t.imgIcon!.sprite);
        Assert.False(t.objFinish!.ActiveSelf);
    }
}
