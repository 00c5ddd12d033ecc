namespace Pebblegrove.Engine.Tests;

/// <summary>The focus of the keys and the pad over buttons and sliders.</summary>
public class FocusTests
{
    private const float Frame = 1f / 60;

    private sealed class Stage
    {
        public readonly GameEngine Engine = new() { ScreenSize = new Vector2(720, 1280) };
        public readonly Canvas Canvas;
        public readonly List<string> Clicked = new();

        public Stage()
        {
            var cam = new GameObject(Engine, "cam", null);
            cam.transform.localPosition = new Vector3(0, 0, -10);
            var c = cam.AddComponent<Camera>();
            // One canvas unit a world unit: the positions below are the buttons' places.
            c.orthographicSize = 640;
            Canvas = new GameObject(Engine, "canvas", null).AddComponent<Canvas>();
        }

        public Button Button(string name, float x, float y, Transform? parent = null)
        {
            var go = new GameObject(Engine, name, parent ?? Canvas.transform);
            var rt = go.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(x, y);
            rt.sizeDelta = new Vector2(120, 80);
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.AddListener(() => Clicked.Add(name));
            return b;
        }

        public void Press(Key key)
        {
            Engine.Input.TapKey(key);
            Engine.Step(Frame);
        }

        public string? Focused => Engine.UI.Focused?.gameObject.name;
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_button_that_way_and_enter_presses_it()
    {
        var s = new Stage();
        // A column of three in the middle and one off to the right of the lowest.
        s.Button("top", 0, 300);
        s.Button("middle", 0, 0);
        s.Button("bottom", 0, -300);
        s.Button("right", 250, -340);
        s.Engine.Step(Frame);
        Assert.Null(s.Focused);
        // The first key shows the focus on the button nearest the middle, and neither moves nor presses.
        s.Press(Key.Down);
        Assert.Equal("middle", s.Focused);
        foreach (
            var (key, then) in new[]
            {
                (Key.Up, "top"),
                // Nothing above: it stays.
                (Key.Up, "top"),
                (Key.Down, "middle"),
                // Nothing within 45 degrees to the right: the one off to that side.
                (Key.Right, "right"),
                (Key.Left, "bottom"),
                (Key.Right, "right"),
                (Key.Up, "middle"),
                // Straight down wins over one nearer the way but off to the side.
                (Key.Down, "bottom"),
            }
        )
        {
            s.Press(key);
            Assert.Equal(then, s.Focused);
        }
        Assert.Empty(s.Clicked);
        s.Press(Key.Enter);
        s.Engine.Input.TapPad(PadButton.A);
        s.Engine.Step(Frame);
        Assert.Equal(new[] { "bottom", "bottom" }, s.Clicked);
    }

    [Fact]
    public void A_popup_keeps_the_focus_on_its_own_buttons_and_a_claim_or_the_pointer_takes_it_away()
    {
        var s = new Stage();
        s.Button("under", 0, 200);
        var shade = new GameObject(s.Engine, "shade", s.Canvas.transform);
        var rt = shade.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(2000, 2000);
        shade.AddComponent<Image>();
        var ok = s.Button("ok", -150, -100, shade.transform);
        s.Button("cancel", 150, -100, shade.transform);
        var off = s.Button("off", 0, -300, shade.transform);
        off.interactable = false;
        s.Press(Key.Up);
        Assert.Equal("ok", s.Focused);
        // Neither the button under the popup nor the one that is off can be reached.
        s.Press(Key.Up);
        Assert.Equal("ok", s.Focused);
        s.Press(Key.Down);
        Assert.Equal("ok", s.Focused);
        s.Press(Key.Right);
        Assert.Equal("cancel", s.Focused);
        // The popup closes: the focus it was on goes, and the next key finds what is left.
        shade.SetActive(false);
        s.Engine.Step(Frame);
        Assert.Null(s.Focused);
        s.Press(Key.Left);
        Assert.Equal("under", s.Focused);
        // The pointer moving hides the focus.
        s.Engine.Input.PointerMove(new Vector2(10, 10));
        s.Engine.Step(Frame);
        s.Engine.Input.PointerMove(new Vector2(60, 60));
        s.Engine.Step(Frame);
        Assert.Null(s.Focused);
        // Whoever claims the arrows has them: no focus, no press.
        s.Engine.UI.ClaimNavigation(ok);
        shade.SetActive(true);
        s.Press(Key.Down);
        s.Press(Key.Enter);
        Assert.Null(s.Focused);
        Assert.Empty(s.Clicked);
        s.Engine.UI.ReleaseNavigation(ok);
        s.Press(Key.Down);
        s.Press(Key.Enter);
        Assert.Equal(new[] { "ok" }, s.Clicked);
    }

    [Fact]
    public void A_slider_moves_with_left_and_right_and_a_button_in_a_scroll_view_is_scrolled_to()
    {
        var s = new Stage();
        var track = new GameObject(s.Engine, "volume", s.Canvas.transform);
        var trt = track.AddComponent<RectTransform>();
        trt.sizeDelta = new Vector2(400, 40);
        trt.anchoredPosition = new Vector2(0, 400);
        track.AddComponent<Image>();
        var slider = track.AddComponent<Slider>();
        slider.SetValueWithoutNotify(0.5f);

        var view = new GameObject(s.Engine, "view", s.Canvas.transform);
        var vrt = view.AddComponent<RectTransform>();
        vrt.sizeDelta = new Vector2(720, 600);
        vrt.anchoredPosition = new Vector2(0, -200);
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject(s.Engine, "content", view.transform);
        var crt = content.AddComponent<RectTransform>();
        scroll.content = crt;
        s.Button("near", 0, 0, content.transform);
        // Far below the screen's bottom edge (at -640).
        s.Button("far", 0, -1200, content.transform);

        s.Press(Key.Up);
        Assert.Equal("near", s.Focused);
        s.Press(Key.Up);
        Assert.Equal("volume", s.Focused);
        s.Press(Key.Right);
        s.Press(Key.Right);
        s.Press(Key.Left);
        Assert.Equal(0.6f, slider.value, 4);
        Assert.Equal("volume", s.Focused);
        s.Press(Key.Down);
        s.Press(Key.Down);
        Assert.Equal("far", s.Focused);
        var y = s.Engine.MainCamera!.WorldToScreenPoint(s.Engine.UI.Focused!.transform.position).Y;
        Assert.InRange(y, 0, 1280);
    }
}
