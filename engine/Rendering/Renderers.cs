namespace Pebblegrove.Engine;

/// <summary>Anything whose colour (and so transparency) can be animated.</summary>
public interface IHasColor
{
    Color color { get; set; }
}

/// <summary>A world-space drawable with a sorting layer and an order inside it.</summary>
public abstract class Renderer : Component
{
    private string layerName = "Default";

    public int sortingLayerIndex { get; private set; } = 1;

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
}

public sealed class SpriteRenderer : Renderer, IHasColor
{
    public Picture? sprite { get; set; }
    public Color color { get; set; } = Color.white;

    /// <summary>Draw size in local units; the picture's own size when null.</summary>
    public Vector2? size { get; set; }
}

public enum TextAnchor
{
    MiddleCenter,
    MiddleLeft,
    MiddleRight,
    UpperCenter,
    LowerCenter,
}

/// <summary>Text drawn in world space; <see cref="characterSize"/> is the line height in world units.</summary>
public sealed class TextMesh : Renderer, IHasColor
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public float characterSize { get; set; } = 0.5f;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    public Color outline { get; set; } = Color.clear;
}

/// <summary>A fading ribbon behind a moving object.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly Queue<(Vector3 p, double t)> points = new();

    public float time { get; set; } = 0.3f;
    public float startWidth { get; set; } = 0.15f;
    public Color color { get; set; } = Color.white;

    public IEnumerable<(Vector3 p, float age)> Points
    {
        get
        {
            var now = engine.Time.time;
            foreach (var (p, t) in points)
                yield return (p, (float)(now - t));
        }
    }

    public int PointCount => points.Count;

    /// <summary>The kept points with the time each was laid, oldest first, without allocating (for hosts that draw every frame).</summary>
    public Queue<(Vector3 p, double t)>.Enumerator GetRawPoints() => points.GetEnumerator();

    /// <summary>The clock that <see cref="GetRawPoints"/> times are read against.</summary>
    public double Now => engine.Time.time;

    public void Clear() => points.Clear();

    public override void Update()
    {
        var now = engine.Time.time;
        var here = transform.position;
        points.Enqueue((here, now));
        while (points.Count > 0 && now - points.Peek().t > time)
            points.Dequeue();
    }
}

/// <summary>An axis-aligned box that the pointer ray can hit.</summary>
public sealed class BoxCollider : Component
{
    public Vector2 size { get; set; } = Vector2.One;
    public Vector2 offset { get; set; }

    public bool Contains(Vector2 world)
    {
        var c = transform.position;
        var s = transform.lossyScale;
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) / 2;
        var centre = new Vector2(c.X + offset.X * s.X, c.Y + offset.Y * s.Y);
        return MathF.Abs(world.X - centre.X) <= half.X && MathF.Abs(world.Y - centre.Y) <= half.Y;
    }
}
