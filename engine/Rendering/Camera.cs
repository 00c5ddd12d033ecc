namespace Pebblegrove.Engine;

/// <summary>
/// An orthographic camera looking along +z. Screen points are in pixels from the top-left corner of
/// the window; world y points up.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5.8f;
    public Color backgroundColor { get; set; } = Color.Hex(0x8fd3f0);

    public override void Awake()
    {
        if (engine.MainCamera == null || !engine.MainCamera.IsAlive)
            engine.MainCamera = this;
    }

    public float aspect => engine.ScreenSize.Y <= 0 ? 1 : engine.ScreenSize.X / engine.ScreenSize.Y;

    public Vector2 ViewSize => new(orthographicSize * 2 * aspect, orthographicSize * 2);

    /// <summary>World point under a screen pixel, at <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = engine.ScreenSize;
        var view = ViewSize;
        var p = transform.position;
        var x = p.X + (screen.X / size.X - 0.5f) * view.X;
        var y = p.Y + (0.5f - screen.Y / size.Y) * view.Y;
        return new Vector3(x, y, p.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var size = engine.ScreenSize;
        var view = ViewSize;
        var p = transform.position;
        return new Vector2(
            ((world.X - p.X) / view.X + 0.5f) * size.X,
            (0.5f - (world.Y - p.Y) / view.Y) * size.Y
        );
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => ViewSize.Y / Math.Max(1, engine.ScreenSize.Y);

    /// <summary>
    /// Casts a ray from the camera through a screen point, at most <paramref name="maxDistance"/> units
    /// long, and returns the nearest active collider it passes through (the highest drawn on a tie).
    /// </summary>
    public BoxCollider? Raycast(Vector2 screen, float maxDistance)
    {
        var world = ScreenToWorldPoint(new Vector3(screen, 0));
        var camZ = transform.position.Z;
        BoxCollider? best = null;
        var bestZ = float.MaxValue;
        var bestLayer = int.MinValue;
        var bestOrder = int.MinValue;
        foreach (var col in engine.Colliders)
        {
            if (!col.IsAlive || !col.enabled || !col.gameObject.activeInHierarchy)
                continue;
            var z = col.transform.position.Z - camZ;
            if (z < 0 || z > maxDistance)
                continue;
            if (!col.Contains(new Vector2(world.X, world.Y)))
                continue;
            var r = col.gameObject.GetComponent<Renderer>();
            var layer = r?.sortingLayerIndex ?? 0;
            var order = r?.sortingOrder ?? 0;
            if (
                z < bestZ
                || (z == bestZ && (layer > bestLayer || (layer == bestLayer && order > bestOrder)))
            )
            {
                best = col;
                bestZ = z;
                bestLayer = layer;
                bestOrder = order;
            }
        }
        return best;
    }
}
