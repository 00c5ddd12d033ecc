/*
 * Turns the pointer state of each frame into clicks, drags and scrolls on UI objects. Dispatch
 * lets the key focus act first, then finds the topmost object under the pointer with RaycastUI,
 * and the Find helpers walk up from that object to the nearest ancestor that handles the event.
 * What a press found is kept in fields until the release, so later frames act on the object first
 * pressed and not on whatever is under the pointer by then.
 */
namespace Pebblegrove.Engine;

/// <summary>
/// Routes the pointer to UI widgets: clicks to buttons, presses and drags to sliders, drag handlers
/// and scroll views, the wheel to scroll views. The topmost element that takes the pointer wins.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public const float DragThreshold = 6f;

    private readonly GameEngine engine;
    private readonly PointerEventData data = new();
    /// <summary>
    /// Scratch list that RaycastUI refills on each call, kept to avoid a new allocation; its
    /// contents mean nothing between calls.
    /// </summary>
    private readonly List<Canvas> canvases = new();
    private GameObject? pressed;
    /// <summary>
    /// The button a release may still click; null once a drag has begun.
    /// </summary>
    private Button? pressedButton;
    private GameObject? dragTarget;
    private bool dragging;

    internal EventSystem(GameEngine engine) => this.engine = engine;

    /// <summary>The pointer is over an element that takes it (so the board beneath should not).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The current press began over a UI element.</summary>
    public bool PressBeganOverUI { get; private set; }

    public bool IsDragging => dragging;

    /// <summary>
    /// Meant to run once per frame, as it reacts to the went-down and went-up states of the input.
    /// </summary>
    internal void Dispatch()
    {
        var input = engine.Input;
        // Runs before the raycast, so the hit below already reflects a button pressed or a view
        // scrolled by key.
        FocusStep(input);
        var pos = input.mousePosition;
        var hit = RaycastUI(pos);
        IsPointerOverUI = hit != null;

        if (input.mouseWentDown)
        {
            PressBeganOverUI = hit != null;
            data.pressPosition = pos;
            data.position = pos;
            data.delta = Vector2.Zero;
            pressed = hit;
            // Searches upwards, so a press on a label inside a button counts as a press on the
            // button.
            pressedButton = Find<Button>(hit);
            dragTarget = FindDragTarget(hit);
            dragging = false;
            var down = FindInterface<IPointerDownHandler>(hit);
            down?.OnPointerDown(data);
        }
        else if (input.mouseHeld && pressed != null)
        {
            // The delta must be taken before the position is overwritten, or it would be zero.
            data.delta = pos - data.position;
            data.position = pos;
            // Measured from the press point, not from the last frame: (100, 100) to (104, 104) is
            // about 5.7 pixels and no drag yet, while (106, 100) is 6 and begins one.
            if (
                !dragging
                && dragTarget != null
                && Vector2.Distance(pos, data.pressPosition) >= DragThreshold
            )
            {
                dragging = true;
                // Gives up the click, so dragging a scroll view by one of its buttons does not
                // press that button on release.
                pressedButton = null;
                foreach (var c in dragTarget.Components)
                    (c as IBeginDragHandler)?.OnBeginDrag(data);
            }
            else if (dragging && dragTarget != null && !dragTarget.IsDestroyed)
            {
                foreach (var c in dragTarget.Components)
                    (c as IDragHandler)?.OnDrag(data);
            }
        }

        // Not an else branch: a press and release within one frame must still click.
        if (input.mouseWentUp)
        {
            data.delta = pos - data.position;
            data.position = pos;
            if (dragging && dragTarget != null && !dragTarget.IsDestroyed)
            {
                foreach (var c in dragTarget.Components)
                    (c as IEndDragHandler)?.OnEndDrag(data);
            }
            else if (
                pressedButton != null
                && pressedButton.IsAlive
                && Find<Button>(hit) == pressedButton
            )
            {
                // The hit was taken before OnPointerDown ran, and that handler may have hidden the
                // button in this same frame.
                if (pressedButton.gameObject.activeInHierarchy)
                    pressedButton.Click();
            }
            // Cleared after the click and the end of the drag, so handlers called above still see
            // PressBeganOverUI as it was during the press.
            pressed = null;
            pressedButton = null;
            dragTarget = null;
            dragging = false;
            PressBeganOverUI = false;
        }

        if (input.wheel != 0)
            FindInterface<IScrollHandler>(hit)?.OnScroll(input.wheel);
    }

    /// <summary>
    /// Starts at the object itself; a disabled component is passed over and the search goes on with
    /// the parent. Null in gives null out.
    /// </summary>
    internal static T? Find<T>(GameObject? from)
        where T : Component
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null && c.enabled)
                return c;
        }
        return null;
    }

    /// <summary>
    /// Looks through all components of each object, so a disabled handler does not hide an enabled
    /// one beside it.
    /// </summary>
    private static T? FindInterface<T>(GameObject? from)
        where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is T handler && c.enabled)
                    return handler;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the object rather than the handler, because Dispatch passes drag events to every
    /// handler on it. The enabled test applies to both interfaces.
    /// </summary>
    private static GameObject? FindDragTarget(GameObject? from)
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is IBeginDragHandler or IDragHandler && c.enabled)
                    return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>The topmost UI element under a screen point that takes the pointer.</summary>
    public GameObject? RaycastUI(Vector2 screen)
    {
        var cam = engine.MainCamera;
        if (cam == null)
            return null;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var p = new Vector2(world.X, world.Y);
        canvases.Clear();
        // By index: a foreach over the interface would box its enumerator on every frame.
        var all = engine.Canvases;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsAlive && c.gameObject.activeInHierarchy)
                canvases.Add(c);
        }
        // Front canvas first: the layer decides, and the order only within a layer, so layer 2
        // with order 0 comes before layer 1 with order 50.
        canvases.Sort(
            static (a, b) =>
                a.sortingLayerIndex != b.sortingLayerIndex
                    ? b.sortingLayerIndex.CompareTo(a.sortingLayerIndex)
                    : b.sortingOrder.CompareTo(a.sortingOrder)
        );
        foreach (var c in canvases)
        {
            var hit = Hit(c.transform, p);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>
    /// Depth first, last child first, and the object itself only after its children, so the first
    /// match is the topmost. An inactive object or a group that does not block raycasts removes its
    /// whole subtree. Children are tested even when the point lies outside their parent's
    /// rectangle.
    /// </summary>
    private static GameObject? Hit(Transform t, Vector2 p)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf)
            return null;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { blocksRaycasts: false })
            return null;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var hit = Hit(t.GetChild(i), p);
            if (hit != null)
                return hit;
        }
        var g = go.GetComponent<Graphic>();
        // A graphic that is no raycast target lets the pointer through to what lies behind it.
        if (g != null && g.enabled && g.raycastTarget)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && rt.Contains(p))
                return go;
        }
        return null;
    }
}
