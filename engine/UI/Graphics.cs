namespace Pebblegrove.Engine;

/// <summary>A drawable UI element on a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component, IHasColor
{
    public Color color { get; set; } = Color.white;

    /// <summary>Takes the pointer (and so hides what is beneath it from clicks).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform =>
        gameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException("UI element without a RectTransform");
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

public sealed class Image : Graphic
{
    private float fill = 1f;

    /// <summary>The picture; a plain rectangle of <see cref="Graphic.color"/> when null.</summary>
    public Picture? sprite { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the picture shows, kept within 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the picture's shape inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for plain rectangles (no picture).</summary>
    public float cornerRadius { get; set; }
}

public enum TextAlign
{
    Center,
    Left,
    Right,
}

public sealed class Text : Graphic
{
    public string text { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float fontSize { get; set; } = 40;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public Color outlineColor { get; set; } = Color.clear;
    public bool bold { get; set; }

    public Text() => raycastTarget = false;
}
