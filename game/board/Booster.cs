using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// A booster icon of the bar. Dragging it picks the booster up (when the bar holds at least a
/// quarter, or one is bought); the board applies it where the pointer lets go, and the icon flies
/// back to its place. It shows the bar's fill against its cost and how many are bought, watching
/// both, and stands larger while the pad has it chosen.
/// </summary>
public sealed class Booster : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Marks where the icon rests; it returns there after a drag.</summary>
    public GameObject? pos;

    /// <summary>The booster this icon stands for.</summary>
    public BoosterDefinition booster = null!;

    /// <summary>Which booster this icon is.</summary>
    public Units.TypeBooster type => booster.Kind;

    // Given by the scene's builder.
    public ControllerBooster bar = null!;
    public Units Units = null!;

    /// <summary>Shown over the icon while it cannot be picked up: the bar is too low and none is bought.</summary>
    public Image? dim;

    /// <summary>How many of this booster the player has bought, on a badge at the icon's corner.</summary>
    public Text? bought;
    public Image? boughtBadge;

    /// <summary>The cost tag's gauge: it fills as the bar comes up to the cost, whole once the bar holds it.</summary>
    public Image? costGauge;
    public Text? costText;

    /// <summary>The icon is following the pointer.</summary>
    public bool dragging { get; private set; }

    private static readonly Color BadgeEmpty = Color.Hex(0x5d6b60),
        BadgeFull = Color.Hex(0xfff8e1),
        Ink = Color.Hex(0x2a1d12);

    /// <summary>How much larger the icon stands while it is the booster chosen on a pad.</summary>
    public const float ChosenScale = 1.25f;

    private Action<float>? onFill;
    private Action<int>? onBought;
    private Action<Units.TypeBooster?>? onChosen;

    public override void Start()
    {
        onFill = _ => ShowFill();
        onBought = ShowBought;
        onChosen = ShowChosen;
        bar.FillValue.Watch(onFill);
        bar.bought.Stored(type).Watch(onBought);
        bar.PadChoice.Watch(onChosen);
    }

    public override void OnDestroy()
    {
        if (onFill == null)
            return;
        bar.FillValue.Unwatch(onFill);
        bar.bought.Stored(type).Unwatch(onBought!);
        bar.PadChoice.Unwatch(onChosen!);
    }

    private void ShowFill()
    {
        dim?.gameObject.SetActive(!bar.CanPickUp(type));
        var share = Math.Clamp(bar.Fill / booster.Cost, 0f, 1f);
        if (costGauge != null)
            costGauge.fillAmount = share;
        if (costText != null)
        {
            // Dark on the full tag, white with a dark rim while it is still filling.
            var lit = share >= 1f;
            costText.color = lit ? Ink : Color.white;
            costText.outlineColor = lit ? Color.clear : Ink;
        }
    }

    private void ShowBought(int stored)
    {
        var count = Math.Max(0, stored);
        if (bought != null)
        {
            bought.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bought.color = count > 0 ? Ink : Color.white;
        }
        if (boughtBadge != null)
            boughtBadge.color = count > 0 ? BadgeFull : BadgeEmpty;
        // Whether it can be picked up turns on what is bought too.
        ShowFill();
    }

    private void ShowChosen(Units.TypeBooster? chosen)
    {
        var k = chosen == type ? ChosenScale : 1f;
        transform.localScale = new Vector3(k, k, 1);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        // The icon rides under the pointer; it must not take the pointer from the board beneath.
        SetTakesPointer(false);
        transform.SetAsLastSibling();
        if (bar.CanPickUp(type) && Units.startPlay)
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
