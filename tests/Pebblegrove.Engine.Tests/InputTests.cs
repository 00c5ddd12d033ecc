/*
 * Scripts pointer and key input against a GameEngine built inside each test and checks what
 * cameras, buttons, drags, sliders, key edges and the draw list make of it. A test queues input on
 * engine.Input, calls Step to run a frame, then reads the result, so where the Step calls fall
 * decides what is being tested. The shared helpers set up one portrait scene and put rects on its
 * canvas. A second class builds its own scene to check the canvas size for other window shapes.
 */
namespace Pebblegrove.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Camera ten units back on z, canvas at the root. With a 540 by 960 screen the canvas is 720
    /// units wide, so one canvas unit is 540 / 720 = 0.75 pixel. The pixel offsets in the tests
    /// below rest on that ratio and on (270, 480) being the centre.
    /// </summary>
    private static (GameEngine engine, Camera cam, Canvas canvas) Make()
    {
        var engine = new GameEngine();
        engine.ScreenSize = new Vector2(540, 960);
        var camGo = new GameObject(engine, "cam", null);
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        var canvas = new GameObject(engine, "canvas", null).AddComponent<Canvas>();
        return (engine, cam, canvas);
    }

    private static RectTransform Rect(
        GameEngine engine,
        Transform parent,
        Vector2 pos,
        Vector2 size
    )
    {
        var go = new GameObject(engine, "rect", parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        // The draw-list test depends on this Image: its "ui" entry has no other component to draw.
        go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Steps after the press and again after the release, so each gets a frame of its own.
    /// </summary>
    private static void Click(GameEngine engine, Vector2 at)
    {
        engine.Input.PointerDown(at);
        engine.Step(1f / 60);
        engine.Input.PointerUp(at);
        engine.Step(1f / 60);
    }

    [Fact]
    public void Screen_and_world_points_round_trip()
    {
        var (_, cam, _) = Make();
        // Depth counts from the camera: -10 + 5 = -5. Screen y grows downward, so pixel (0, 0)
        // below is the top left corner, at world y +5.8 and x -5.8 * 540 / 960.
        Assert.Equal(new Vector3(0, 0, -5), cam.ScreenToWorldPoint(new Vector3(270, 480, 5)));
        var w = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        Assert.Equal(-5.8f * 0.5625f, w.X, 4);
        Assert.Equal(5.8f, w.Y, 4);
        Assert.True(
            Vector2.Distance(
                new Vector2(100, 700),
                cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector3(100, 700, 0)))
            ) < 1e-3
        );
    }

    [Fact]
    public void Ray_cast_finds_the_collider_under_the_pointer_within_reach()
    {
        var (engine, cam, _) = Make();
        var near = new GameObject(engine, "near", null);
        near.transform.localPosition = new Vector3(0, 0, 1);
        near.AddComponent<BoxCollider>();
        var far = new GameObject(engine, "far", null);
        far.transform.localPosition = new Vector3(0, 0, 5);
        far.AddComponent<BoxCollider>();
        Assert.Same(near, cam.Raycast(new Vector2(270, 480), 1000)?.gameObject);
        // The centre of near is 11 units from the camera and that of far is 15. Hiding near
        // exposes far, and a reach of 10 then stops short of it.
        near.SetActive(false);
        Assert.Same(far, cam.Raycast(new Vector2(270, 480), 1000)?.gameObject);
        Assert.Null(cam.Raycast(new Vector2(270, 480), 10));
        Assert.Null(cam.Raycast(new Vector2(10, 10), 1000));
    }

    [Fact]
    public void Buttons_click_only_when_released_over_them_and_the_topmost_wins()
    {
        var (engine, _, canvas) = Make();
        var below = Rect(engine, canvas.transform, Vector2.Zero, new Vector2(400, 400))
            .gameObject.AddComponent<Button>();
        var above = Rect(engine, canvas.transform, Vector2.Zero, new Vector2(200, 200))
            .gameObject.AddComponent<Button>();
        int a = 0,
            b = 0;
        above.AddListener(() => a++);
        below.AddListener(() => b++);
        Click(engine, new Vector2(270, 480));
        Assert.Equal((1, 0), (a, b));
        // 110 pixels off centre is beyond the upper button's half height of 100 * 0.75 = 75, but
        // within the lower one's 150.
        Click(engine, new Vector2(270, 480 + 110));
        Assert.Equal((1, 1), (a, b));

        // Pressed over both buttons but released over neither, so the counts must not move.
        engine.Input.PointerDown(new Vector2(270, 480));
        engine.Step(1f / 60);
        engine.Input.PointerUp(new Vector2(10, 10));
        engine.Step(1f / 60);
        Assert.Equal((1, 1), (a, b));
    }

    /// <summary>
    /// Only the end entry carries a position, which shows that the release point is reported and
    /// not the last move.
    /// </summary>
    private sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();

        public void OnBeginDrag(PointerEventData e) => events.Add("begin");

        public void OnDrag(PointerEventData e) => events.Add("drag");

        public void OnEndDrag(PointerEventData e) => events.Add($"end {e.position.X}");
    }

    [Fact]
    public void Drags_begin_after_the_threshold_and_end_with_the_pointer_position()
    {
        var (engine, _, canvas) = Make();
        var d = Rect(engine, canvas.transform, Vector2.Zero, new Vector2(100, 100))
            .gameObject.AddComponent<Dragger>();
        engine.Input.PointerDown(new Vector2(270, 480));
        engine.Step(1f / 60);
        // Two pixels of travel stay under the drag threshold, so nothing may be logged yet.
        engine.Input.PointerMove(new Vector2(272, 480));
        engine.Step(1f / 60);
        Assert.Empty(d.events);
        // This point is 80 pixels above the centre of a rect that reaches only 37.5, yet the drag
        // stays with the component that was pressed.
        engine.Input.PointerMove(new Vector2(300, 400));
        engine.Step(1f / 60);
        engine.Input.PointerMove(new Vector2(320, 380));
        engine.Step(1f / 60);
        engine.Input.PointerUp(new Vector2(330, 370));
        engine.Step(1f / 60);
        // Two moves past the threshold give one begin and one drag: the move that starts the drag
        // adds no drag entry of its own.
        Assert.Equal(new[] { "begin", "drag", "end 330" }, d.events);
    }

    [Fact]
    public void Sliders_follow_the_pointer_and_clamp_their_value()
    {
        var (engine, _, canvas) = Make();
        var slider = Rect(engine, canvas.transform, Vector2.Zero, new Vector2(400, 40))
            .gameObject.AddComponent<Slider>();
        var seen = new List<float>();
        slider.AddListener(seen.Add);
        // The slider spans 400 of the canvas's 720 units: its left end is at screen x 120.
        engine.Input.PointerDown(new Vector2(120 + 75, 480));
        engine.Step(1f / 60);
        // 75 pixels into a slider 400 * 0.75 = 300 pixels long is a quarter.
        Assert.Equal(0.25f, slider.value, 2);
        slider.value = 7;
        Assert.Equal(1f, slider.value);
        // The press notified once and the assignment from code once more, even though its 7 was
        // clamped to 1.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Back_key_edge_is_seen_for_one_frame()
    {
        var (engine, _, _) = Make();
        engine.Input.KeyDown(Key.Escape);
        // The edge shows before any frame has run, and the next step ends it. The key itself stays
        // held because no KeyUp is sent.
        Assert.True(engine.Input.BackWentDown);
        engine.Step(1f / 60);
        Assert.False(engine.Input.BackWentDown);
        Assert.True(engine.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Held_keys_are_the_holders_alone_and_a_key_it_takes_is_gone_for_the_rest_of_the_frame()
    {
        var (engine, _, _) = Make();
        var input = engine.Input;
        var ad = new object();
        input.TapKey(Key.Escape);
        input.HoldKeys(ad);
        // the press that opened the holder is not handed to it
        Assert.False(input.TakeKeyDown(ad, Key.Escape));

        engine.Step(1f / 60);
        input.TapKey(Key.Escape);
        input.KeyDown(Key.Left);
        Assert.False(input.BackWentDown);
        Assert.False(input.GetKey(Key.Left));
        // Holding is tied to the object passed to HoldKeys; another object gets nothing, and its
        // attempt does not use up the press.
        Assert.False(input.TakeKeyDown(new object(), Key.Escape));
        Assert.True(input.TakeKeyDown(ad, Key.Escape));
        input.ReleaseKeys(ad);

        // Still the same frame: Escape was taken, so it stays hidden after the release, while Left
        // was not taken and its edge becomes visible to the game.
        Assert.False(input.BackWentDown);
        Assert.True(input.GetKeyDown(Key.Left));
    }

    [Fact]
    public void Draw_list_orders_by_layer_then_order_and_puts_canvases_at_their_layer()
    {
        var (engine, _, canvas) = Make();
        // 2 * 2 pixels at four bytes each make the 16.
        var pic = new Picture("p", 2, 2, 2, new byte[16]);
        SpriteRenderer Sprite(string layer, int order)
        {
            var sr = new GameObject(engine, $"{layer}{order}", null).AddComponent<SpriteRenderer>();
            sr.sprite = pic;
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
            return sr;
        }
        // Creation order differs from the expected order, both across layers and within Default,
        // so only sorting can produce the list. The canvas item comes last here and must land
        // between Effect and Top.
        Sprite("Effect", 0);
        Sprite("Default", 5);
        Sprite("Default", 1);
        Sprite("Top", 0);
        Rect(engine, canvas.transform, Vector2.Zero, new Vector2(10, 10)).gameObject.name = "ui";
        var items = new DrawListBuilder().Build(engine).Select(i => i.Source.name).ToArray();
        Assert.Equal(new[] { "Default1", "Default5", "Effect0", "ui", "Top0" }, items);
    }
}

public class CanvasShapeTests
{
    [Theory]
    [InlineData(540, 960, 720, 1280)]
    [InlineData(960, 540, 2275.56, 1280)]
    [InlineData(480, 1040, 720, 1560)]
    public void The_canvas_keeps_the_portrait_screen_whole_and_edges_follow_the_window(
        int w,
        int h,
        double width,
        double height
    )
    {
        // 720 by 1280 always fits in these cases, and the spare side grows. 960 by 540 is wider,
        // so the height stays 1280 and the width is 1280 * 960 / 540 = 2275.56; 480 by 1040 is
        // narrower, so the width stays 720 and the height is 720 * 1040 / 480 = 1560.
        var engine = new GameEngine { ScreenSize = new Vector2(w, h) };
        var cam = new GameObject(engine, "cam", null).AddComponent<Camera>();
        cam.transform.localPosition = new Vector3(0, 0, -10);
        var canvas = new GameObject(engine, "canvas", null).AddComponent<Canvas>();
        var top = new GameObject(engine, "top", canvas.transform);
        top.AddComponent<CanvasEdge>().side = CanvasSide.Top;
        var bar = new GameObject(engine, "bar", top.transform);
        bar.transform.localPosition = new Vector3(0, -100, 0);
        engine.Step(1f / 60);

        Assert.Equal(width, canvas.Width, 1);
        Assert.Equal(height, canvas.Height, 1);
        // 100 canvas units below the top edge of the window, whatever its shape.
        var screen = cam.WorldToScreenPoint(bar.transform.position);
        // In pixels this is 75, 42.2 and 66.7 for the three windows.
        Assert.Equal(100 * h / height, screen.Y, 1);
    }
}
