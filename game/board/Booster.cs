namespace Pebblegrove.Game;

/// <summary>
/// A booster icon of the bar. Dragging it picks the booster up (when the bar holds at least a
/// quarter); the board applies it where the pointer lets go, and the icon flies back to its place.
/// </summary>
public sealed class Booster : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Marks where the icon rests; it returns there after a drag.</summary>
    public GameObject? pos;
    public Units.TypeBooster type;

    /// <summary>Shown over the icon while the bar is too low to pick any booster up.</summary>
    public Image? dim;

    /// <summary>The icon is following the pointer.</summary>
    public bool dragging { get; private set; }

    private static float Fill => ControllerBooster.controllerBooster?.Fill ?? 0f;

    public override void Update()
    {
        if (dim != null)
            dim.gameObject.SetActive(Fill < ControllerBooster.MinimumFill);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        // The icon rides under the pointer; it must not take the pointer from the board beneath.
        SetTakesPointer(false);
        transform.SetAsLastSibling();
        if (Fill >= ControllerBooster.MinimumFill && Units.startPlay)
        {
            Units.USE_BOOSTER = true;
            Units.BOOSTER_SELECTED = type;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Units.startPlay)
            return;
        var cam = engine.MainCamera;
        if (cam == null)
            return;
        var p = eventData.position;
        transform.position = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 5));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The flag outlives the release by a moment, so the board's release test of this frame sees it.
        Invoke(PutBack, 0.1f);
    }

    private void PutBack()
    {
        if (pos != null)
            transform.position = pos.transform.position;
        Units.USE_BOOSTER = false;
        dragging = false;
        SetTakesPointer(true);
    }

    private void SetTakesPointer(bool on)
    {
        var g = GetComponent<Image>();
        if (g != null)
            g.raycastTarget = on;
    }
}
