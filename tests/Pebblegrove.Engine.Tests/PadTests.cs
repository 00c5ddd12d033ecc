/*
 * Checks how gamepad input turns into arrow and action key presses, frame by frame. A Watch
 * component records what each Update could see; Watching adds it to an engine, and Presses runs a
 * number of frames and returns one character for each, so the position in the string is the frame
 * number. Tests change the stick or buttons between frames and compare the strings. Repeat timing
 * depends on the fixed step of a sixtieth of a second.
 */
namespace Pebblegrove.Engine.Tests;

public class PadTests
{
    private const float Frame = 1f / 60;

    /// <summary>Writes down, in each frame's update, the arrow a frame saw: U, D, L, R, or "." for none.</summary>
    private sealed class Watch : Component
    {
        public readonly System.Text.StringBuilder Seen = new();
        public readonly List<string> Other = new();

        public override void Update()
        {
            var input = engine.Input;
            // One letter a frame: if two arrows went down together, only the first in this order
            // would show.
            Seen.Append(
                input.GetKeyDown(Key.Up) ? 'U'
                : input.GetKeyDown(Key.Down) ? 'D'
                : input.GetKeyDown(Key.Left) ? 'L'
                : input.GetKeyDown(Key.Right) ? 'R'
                : '.'
            );
            // Keys come first, then pad buttons, then "used"; the button test compares the list in
            // exactly this order.
            foreach (var key in new[] { Key.Enter, Key.Escape, Key.P })
            {
                if (input.GetKeyDown(key))
                    Other.Add(key.ToString());
            }
            foreach (var b in Enum.GetValues<PadButton>())
            {
                if (input.GetPadButtonDown(b))
                    Other.Add("pad " + b);
            }
            if (input.PadUsed)
                Other.Add("used");
        }
    }

    /// <summary>
    /// Runs one frame and drops its character, so that later strings start at the test's own first
    /// frame. Other is not cleared here.
    /// </summary>
    private static Watch Watching(GameEngine engine)
    {
        var watch = new GameObject(engine, "watch", null).AddComponent<Watch>();
        engine.Step(Frame);
        watch.Seen.Clear();
        return watch;
    }

    /// <summary>
    /// The callback gets the frame index and runs before that frame's step, so input it sends is
    /// seen in the same frame.
    /// </summary>
    private static string Presses(Watch watch, int frames, Action<int>? before = null)
    {
        var engine = watch.engine;
        watch.Seen.Clear();
        for (var i = 0; i < frames; i++)
        {
            before?.Invoke(i);
            engine.Step(Frame);
        }
        return watch.Seen.ToString();
    }

    [Theory]
    // Within the dead zone, and a drift short of it: nothing.
    [InlineData(0.2f, 0.1f, false, "")]
    [InlineData(0.45f, 0f, false, "")]
    [InlineData(0.6f, 0.1f, true, "R")]
    [InlineData(-0.2f, -0.9f, true, "U")]
    [InlineData(0.3f, 0.7f, true, "D")]
    [InlineData(-1f, 0.4f, true, "L")]
    public void The_stick_presses_a_direction_past_its_dead_zone(
        float x,
        float y,
        bool pressed,
        string first
    )
    {
        // Stick y grows downward: (0.3, 0.7) is D and (-0.2, -0.9) is U. The axis with the larger
        // size picks the arrow.
        var engine = new GameEngine();
        var watch = Watching(engine);
        engine.Input.padStick = new Vector2(x, y);
        var seen = Presses(watch, 1);
        Assert.Equal(pressed ? first : ".", seen);
        Assert.Equal(pressed, engine.Rest.Cause == "input");
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_a_stick_coming_back_in_stops_it()
    {
        var engine = new GameEngine();
        var watch = Watching(engine);
        engine.Input.padStick = new Vector2(0.9f, 0);
        // Pressed at once, again 0.4 s later (frame 24 of 60 a second), then every 0.12 s.
        var seen = Presses(watch, 40);
        Assert.Equal('R', seen[0]);
        // After frame 24 each repeat is due 0.12 * 60 = 7.2 frames on: 31.2 falls to frame 32 and
        // 38.4 to frame 39. Counting from the frame that fired would give 40 instead, so due times
        // must add up without rounding.
        Assert.Equal(
            new[] { 0, 24, 32, 39 },
            seen.Select((c, i) => (c, i)).Where(p => p.c == 'R').Select(p => p.i)
        );
        // Back to 0.4 (still out of the release zone): the direction stays held, no new press.
        engine.Input.padStick = new Vector2(0.4f, 0);
        // These are frames 40 to 42, before the next repeat at 45.6, so an R here could only be a
        // fresh press.
        Assert.DoesNotContain('R', Presses(watch, 3));
        engine.Input.padStick = new Vector2(0.2f, 0);
        Assert.Equal("...", Presses(watch, 3));
        // Letting go also clears the engine's "input" cause.
        Assert.Null(engine.Rest.Cause);
        // Pushed again the other way: at once.
        engine.Input.padStick = new Vector2(-0.8f, 0.1f);
        Assert.Equal("L..", Presses(watch, 3));
    }

    [Fact]
    public void The_dpad_presses_once_a_push_and_wins_over_the_stick()
    {
        var engine = new GameEngine();
        var input = engine.Input;
        var watch = Watching(engine);
        input.padStick = new Vector2(0, 0.9f);
        var seen = Presses(
            watch,
            4,
            i =>
            {
                if (i == 1)
                    input.PadButtonDown(PadButton.Left);
                if (i == 3)
                    input.PadButtonUp(PadButton.Left);
            }
        );
        // The stick's down, then the d-pad's left while it is held, then the stick again.
        Assert.Equal("DL.D", seen);
        input.padStick = Vector2.Zero;
        Assert.Equal(
            "U...",
            Presses(
                watch,
                4,
                i =>
                {
                    // Pressed in frame 0 only; a tap must give one U and no repeat.
                    if (i == 0)
                        input.TapPad(PadButton.Up);
                }
            )
        );
    }

    private sealed class Taker : Component
    {
        public object? Owner;
        public Key Key;
        public bool Took;

        /// <summary>
        /// Once set, Took stays true, so the test need not know which frame took the key.
        /// </summary>
        public override void Update() =>
            Took |= Owner != null && engine.Input.TakeKeyDown(Owner, Key);
    }

    [Theory]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.Start, Key.P)]
    public void Pad_buttons_press_the_keys_they_stand_for_once(PadButton button, Key key)
    {
        var engine = new GameEngine();
        var input = engine.Input;
        var watch = Watching(engine);
        input.PadButtonDown(button);
        engine.Step(Frame);
        engine.Step(Frame);
        // Two frames ran with the button down but each entry appears once: the press is an edge,
        // not a state.
        Assert.Equal(new[] { key.ToString(), "pad " + button, "used" }, watch.Other);
        // A screen covering the game (a full-screen ad) takes them as it takes the keys.
        watch.Other.Clear();
        var owner = new object();
        input.HoldKeys(owner);
        input.PadButtonUp(button);
        input.PadButtonDown(button);
        engine.Step(Frame);
        // Neither the key nor the pad button may reach the game while held; "used" is still
        // allowed.
        Assert.DoesNotContain(watch.Other, o => o != "used");
        // A new press is needed, since the previous edge ended with its frame.
        input.PadButtonUp(button);
        input.PadButtonDown(button);
        var probe = new GameObject(engine, "probe", null).AddComponent<Taker>();
        probe.Owner = owner;
        probe.Key = key;
        engine.Step(Frame);
        engine.Step(Frame);
        Assert.True(probe.Took);
    }
}
