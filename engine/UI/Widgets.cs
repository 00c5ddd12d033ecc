/*
 * Turns clicks, pointer positions and wheel notches into callbacks, a 0 to 1 value or a scroll
 * position. Slider sends presses and drags through one private conversion into its value setter,
 * which clamps and notifies. ScrollRect funnels dragging, the wheel and coasting into Move, which
 * alone writes the content's position; a drag also leaves a velocity that Update spends once
 * OnEndDrag has cleared the flag.
 */
namespace Pebblegrove.Engine;

/// <summary>
/// Positions and deltas are in screen pixels; the widgets convert them to world or canvas units
/// themselves.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(float wheel);
}

/// <summary>A click action: pressed and released over the same button.</summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = new();

    public bool interactable { get; set; } = true;

    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Presses the button as a click would.</summary>
    public void Click()
    {
        if (!interactable)
            return;
        // Walks a copy, so a listener may add or clear listeners during the click; such changes
        // count from the next click.
        foreach (var l in listeners.ToArray())
        {
            // Each listener has its own catch, so one that throws is logged and the rest still
            // run.
            try
            {
                l();
            }
            catch (Exception e)
            {
                engine.Log.Write($"An error occurred: '{e.Message}'");
            }
        }
    }

    public int ListenerCount => listeners.Count;
}

/// <summary>A value from 0 to 1 set by dragging across the rectangle.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float current;
    private readonly List<Action<float>> listeners = new();

    public float value
    {
        get => current;
        set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            // Stopping on an unchanged value also ends the recursion when a listener sets the same
            // value again.
            if (v == current)
                return;
            current = v;
            foreach (var l in listeners.ToArray())
                l(v);
        }
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => current = Math.Clamp(v, 0f, 1f);

    public void AddListener(Action<float> action) => listeners.Add(action);

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.position);

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e.position);

    public void OnDrag(PointerEventData e) => SetFromPointer(e.position);

    private void SetFromPointer(Vector2 screen)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        var cam = engine.MainCamera;
        if (rt == null || cam == null)
            return;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var w = rt.WorldSize.X;
        if (w <= 0)
            return;
        // The position is the rectangle's centre. With centre 3 and width 4 the left edge is 1, so
        // a pointer at world x 2 gives 0.25.
        var left = rt.transform.position.X - w / 2;
        value = (world.X - left) / w;
    }
}

/// <summary>Scrolls a content rectangle vertically by dragging and by the mouse wheel.</summary>
public sealed class ScrollRect
    : Component,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler,
        IScrollHandler
{
    public RectTransform? content { get; set; }

    /// <summary>Limits of the content's anchored y.</summary>
    public float minY { get; set; } = float.NegativeInfinity;
    public float maxY { get; set; } = float.PositiveInfinity;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float wheelStep { get; set; } = 120;

    /// <summary>
    /// Canvas units per second, taken from the latest drag step.
    /// </summary>
    private float velocity;
    private bool dragging;

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (content == null)
            return;
        // The sign turns because pointer y grows downwards while the content's y grows upwards.
        var dy = -e.delta.Y * CanvasUnitsPerPixel();
        Move(dy);
        var dt = engine.Time.unscaledDeltaTime;
        if (dt > 0)
            velocity = dy / dt;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(float wheel)
    {
        velocity = 0;
        Move(-wheel * wheelStep);
    }

    public override void Update()
    {
        if (dragging || content == null || MathF.Abs(velocity) < 1)
            return;
        var dt = engine.Time.unscaledDeltaTime;
        Move(velocity * dt);
        // Decay by elapsed time is independent of the frame rate: 1000 units a second fall to 50
        // after one second.
        velocity *= MathF.Pow(0.05f, dt);
    }

    /// <summary>Scrolls as a drag of the pointer <paramref name="pixels"/> upwards would (negative: downwards).</summary>
    public void ScrollByPixels(float pixels)
    {
        velocity = 0;
        Move(pixels * CanvasUnitsPerPixel());
    }

    private void Move(float dy)
    {
        if (content == null)
            return;
        var p = content.anchoredPosition;
        // Clamp throws when minY is greater than maxY, so keep the limits in order.
        var y = Math.Clamp(p.Y + dy, minY, maxY);
        content.anchoredPosition = new Vector2(p.X, y);
    }

    /// <summary>
    /// The floor of one pixel avoids dividing by zero; a 640-pixel-high screen gives 2 units per
    /// pixel.
    /// </summary>
    private float CanvasUnitsPerPixel() =>
        Canvas.ReferenceHeight / Math.Max(1, engine.ScreenSize.Y);
}
