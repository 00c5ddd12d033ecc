namespace Pebblegrove.Engine;

/// <summary>
/// The focus of the keys and the pad: the arrow keys (or the d-pad and the stick) move it from
/// button to button, Enter or Space (A on the pad) presses the button it is on, and left and right
/// move a slider it is on. Only what the pointer could press is reached: a button under a popup,
/// or off the screen, is passed over, except one in a scroll view that can be scrolled to, which
/// is scrolled into sight. Whoever takes the arrows for itself (the board while it is played)
/// claims them, and the focus then neither moves nor presses.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>How far a slider moves for one press of left or right.</summary>
    public const float SliderStep = 0.1f;

    private Component? navigationOwner;
    private Vector2 focusPointer = new(float.NaN, float.NaN);
    private readonly List<Component> candidates = new();

    /// <summary>The button or slider the focus is on, or null.</summary>
    public Component? Focused { get; private set; }

    /// <summary>The focus is shown: it was moved by a key or the pad and the pointer has not moved since.</summary>
    public bool FocusShown => Focused != null;

    /// <summary>The arrows belong to <paramref name="owner"/> while it lives and is active, until it lets go.</summary>
    public void ClaimNavigation(Component owner) => navigationOwner = owner;

    public void ReleaseNavigation(Component owner)
    {
        if (navigationOwner == owner)
            navigationOwner = null;
    }

    private bool NavigationClaimed =>
        navigationOwner is { IsAlive: true } owner && owner.gameObject.activeInHierarchy;

    /// <summary>Puts the focus on a button or slider (null: none), as a key would.</summary>
    public void Focus(Component? target)
    {
        Focused = target;
        if (target != null)
            BringIntoView(target);
    }

    private void FocusStep(Input input)
    {
        // The pointer moved: the focus hides until the next key, as the board's does.
        var pointer = input.mousePosition;
        if (pointer != focusPointer)
        {
            if (!float.IsNaN(focusPointer.X) && Vector2.Distance(pointer, focusPointer) > 2)
                Focused = null;
            focusPointer = pointer;
        }
        if (Focused != null && !Reachable(Focused))
            Focused = null;
        if (NavigationClaimed || input.KeysHeld)
        {
            Focused = null;
            return;
        }
        var direction =
            input.GetKeyDown(Key.Up) ? new Vector2(0, 1)
            : input.GetKeyDown(Key.Down) ? new Vector2(0, -1)
            : input.GetKeyDown(Key.Left) ? new Vector2(-1, 0)
            : input.GetKeyDown(Key.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (direction == Vector2.Zero && !press)
            return;
        if (Focused == null)
        {
            // The first key shows where the focus is; it moves or presses from the next one on.
            Focus(Nearest(CentreOfScreen()));
            return;
        }
        if (press)
        {
            var target = Focused;
            if (target is Button button && button.gameObject.activeInHierarchy)
                button.Click();
            return;
        }
        if (Focused is Slider slider && direction.Y == 0)
        {
            slider.value += direction.X * SliderStep;
            return;
        }
        var next = Next(Focused, direction);
        if (next != null)
            Focus(next);
    }

    private Vector2 CentreOfScreen()
    {
        var cam = engine.MainCamera;
        if (cam == null)
            return Vector2.Zero;
        var w = cam.ScreenToWorldPoint(new Vector3(engine.ScreenSize / 2, 0));
        return new Vector2(w.X, w.Y);
    }

    private static Vector2 Centre(Component c)
    {
        var p = c.transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>What the keys can reach now: the buttons and sliders the pointer could press.</summary>
    private List<Component> Candidates()
    {
        candidates.Clear();
        var all = engine.Canvases;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsAlive && c.gameObject.activeInHierarchy)
                Collect(c.transform);
        }
        return candidates;
    }

    private void Collect(Transform t)
    {
        if (!t.gameObject.ActiveSelf)
            return;
        foreach (var c in t.gameObject.Components)
        {
            if (c is Button or Slider && Reachable(c))
                candidates.Add(c);
        }
        for (var i = 0; i < t.childCount; i++)
            Collect(t.GetChild(i));
    }

    /// <summary>
    /// The pointer could press it: it is shown and enabled, and on the screen nothing lies over its
    /// middle; off the screen, it is in a scroll view nothing covers.
    /// </summary>
    public bool Reachable(Component c)
    {
        if (!c.IsAlive || !c.enabled || !c.gameObject.activeInHierarchy)
            return false;
        if (c is Button { interactable: false })
            return false;
        var cam = engine.MainCamera;
        var rt = c.gameObject.GetComponent<RectTransform>();
        if (cam == null || rt == null || rt.WorldSize.X <= 0 || rt.WorldSize.Y <= 0)
            return false;
        var screen = cam.WorldToScreenPoint(c.transform.position);
        var size = engine.ScreenSize;
        if (screen.X >= 0 && screen.Y >= 0 && screen.X < size.X && screen.Y < size.Y)
            return Owner(RaycastUI(screen), c.GetType()) == c;
        var scroll = Find<ScrollRect>(c.gameObject);
        if (scroll == null)
            return false;
        var hit = RaycastUI(size / 2);
        return hit != null && IsUnder(hit.transform, scroll.transform);
    }

    private static Component? Owner(GameObject? hit, Type kind)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c.GetType() == kind && c.enabled)
                    return c;
            }
        }
        return null;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private Component? Nearest(Vector2 point)
    {
        Component? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in Candidates())
        {
            var d = Vector2.DistanceSquared(Centre(c), point);
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest button that way along <paramref name="direction"/>: how far it lies that way,
    /// with its distance to the side counted double, so the one straight ahead wins over one a
    /// little nearer but off to the side. Those within 45 degrees of the way come first; when
    /// there are none, the nearest anywhere on that side (a lone button off to the side is still
    /// reached).
    /// </summary>
    private Component? Next(Component from, Vector2 direction) =>
        Next(from, direction, narrow: true) ?? Next(from, direction, narrow: false);

    private Component? Next(Component from, Vector2 direction, bool narrow)
    {
        var start = Centre(from);
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in Candidates())
        {
            if (c == from)
                continue;
            var d = Centre(c) - start;
            var along = Vector2.Dot(d, direction);
            if (along <= 0.01f)
                continue;
            var side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (narrow && side > along)
                continue;
            var score = along + 2 * side;
            if (score < bestScore)
            {
                best = c;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>A button in a scroll view is scrolled into sight, a little in from the edge.</summary>
    private void BringIntoView(Component c)
    {
        var scroll = Find<ScrollRect>(c.gameObject);
        var cam = engine.MainCamera;
        if (scroll == null || cam == null)
            return;
        var rt = c.gameObject.GetComponent<RectTransform>();
        var size = engine.ScreenSize;
        var screen = cam.WorldToScreenPoint(c.transform.position);
        var margin = Math.Min(size.Y / 2, (rt?.WorldSize.Y ?? 0) / cam.UnitsPerPixel + size.Y / 8);
        var wanted = Math.Clamp(screen.Y, margin, size.Y - margin);
        if (wanted != screen.Y)
            scroll.ScrollByPixels(screen.Y - wanted);
    }
}
