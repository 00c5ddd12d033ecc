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
/// The root of a UI tree. It is laid out for a 720 x 1280 portrait screen: on a wider window 1280
/// canvas units span the view height and the width grows; on a narrower one 720 units span the
/// width and the height grows, so nothing laid out for the portrait screen is ever cut off.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceHeight = 1280f;
    public const float ReferenceWidth = 720f;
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

    private float Aspect => engine.MainCamera?.aspect ?? ReferenceWidth / ReferenceHeight;

    /// <summary>Canvas width in its own units for the current window shape.</summary>
    public float Width => MathF.Max(ReferenceWidth, ReferenceHeight * Aspect);

    /// <summary>Canvas height in its own units for the current window shape.</summary>
    public float Height => MathF.Max(ReferenceHeight, ReferenceWidth / MathF.Max(0.01f, Aspect));

    public override void Awake() => Fit();

    public override void Update() => Fit();

    /// <summary>Keeps the canvas centred on the main camera and scaled to its view.</summary>
    public void Fit()
    {
        var cam = engine.MainCamera;
        var size = cam?.orthographicSize ?? 5.8f;
        var scale = size * 2 / Height;
        transform.localScale = new Vector3(scale, scale, 1);
        var p = cam?.transform.position ?? Vector3.Zero;
        transform.localPosition = new Vector3(p.X, p.Y, 0);
    }

    /// <summary>The canvas this transform is drawn in, if any.</summary>
    public static Canvas? Of(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null)
                return c;
        }
        return null;
    }
}

public enum CanvasSide
{
    Top,
    Bottom,
    Left,
    Right,
}

/// <summary>
/// Holds a node on one edge of its canvas (put it directly under a node at the canvas centre):
/// a top bar laid out under it stays at the top of the window whatever its shape.
/// </summary>
public sealed class CanvasEdge : Component
{
    public CanvasSide side { get; set; } = CanvasSide.Top;

    /// <summary>Distance from the edge towards the centre, in canvas units.</summary>
    public float offset { get; set; }

    public override void Awake() => Place();

    public override void Update() => Place();

    public void Place()
    {
        var canvas = Canvas.Of(transform);
        if (canvas == null)
            return;
        var p = transform.localPosition;
        transform.localPosition = side switch
        {
            CanvasSide.Top => p with { Y = canvas.Height / 2 - offset },
            CanvasSide.Bottom => p with { Y = -canvas.Height / 2 + offset },
            CanvasSide.Left => p with { X = -canvas.Width / 2 + offset },
            _ => p with { X = canvas.Width / 2 - offset },
        };
    }
}

/// <summary>Grows a full-screen picture (a backdrop, a door) with a canvas taller or wider than the portrait screen.</summary>
public sealed class CanvasStretch : Component
{
    public bool width { get; set; }
    public bool height { get; set; } = true;

    public override void Awake() => Fit();

    public override void Update() => Fit();

    public void Fit()
    {
        var canvas = Canvas.Of(transform);
        if (canvas == null)
            return;
        var s = transform.localScale;
        transform.localScale = new Vector3(
            width ? canvas.Width / Canvas.ReferenceWidth : s.X,
            height ? canvas.Height / Canvas.ReferenceHeight : s.Y,
            s.Z
        );
    }
}
