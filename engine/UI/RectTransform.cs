namespace Pebblegrove.Engine;

/// <summary>
/// A UI rectangle anchored at its parent's centre: <see cref="anchoredPosition"/> is its local
/// position in canvas units (y up), <see cref="sizeDelta"/> its width and height.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>True when a world point lies inside the rectangle as drawn.</summary>
    public bool Contains(Vector2 world)
    {
        var c = transform.position;
        var s = transform.lossyScale;
        var hw = MathF.Abs(sizeDelta.X * s.X) / 2;
        var hh = MathF.Abs(sizeDelta.Y * s.Y) / 2;
        return MathF.Abs(world.X - c.X) <= hw && MathF.Abs(world.Y - c.Y) <= hh;
    }

    public Vector2 WorldSize
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(sizeDelta.X * s.X, sizeDelta.Y * s.Y);
        }
    }
}

/// <summary>Multiplies the transparency of everything below it and can stop its subtree from taking the pointer.</summary>
public sealed class CanvasGroup : Component, IHasColor
{
    public float alpha { get; set; } = 1f;
    public bool blocksRaycasts { get; set; } = true;

    public Color color
    {
        get => new(1, 1, 1, alpha);
        set => alpha = value.a;
    }
}

/// <summary>
/// The root of a UI tree. 1280 canvas units span the camera's view height, whatever the window; the
/// width follows the window's shape (720 at 9:16).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceHeight = 1280f;
    private string layerName = "UI";

    public int sortingLayerIndex { get; private set; } = SortingLayers.IndexOf("UI");

    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = value;
            sortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }

    public int sortingOrder { get; set; }

    /// <summary>Canvas width in its own units for the current window shape.</summary>
    public float Width => ReferenceHeight * (engine.MainCamera?.aspect ?? 0.5625f);

    public override void Awake() => Fit();

    public override void Update() => Fit();

    /// <summary>Keeps the canvas centred on the main camera and scaled to its view.</summary>
    public void Fit()
    {
        var cam = engine.MainCamera;
        var size = cam?.orthographicSize ?? 5.8f;
        var scale = size * 2 / ReferenceHeight;
        transform.localScale = new Vector3(scale, scale, 1);
        var p = cam?.transform.position ?? Vector3.Zero;
        transform.localPosition = new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Converts a screen pixel to a point in this canvas's own units (centre origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var size = engine.ScreenSize;
        var h = ReferenceHeight;
        var w = Width;
        return new Vector2((screen.X / size.X - 0.5f) * w, (0.5f - screen.Y / size.Y) * h);
    }
}
