/*
 * Flattens the engine's components into one list of DrawItem values, in the order they are to be
 * drawn. Build gathers canvases and free-standing renderers in one pass, sorts both, then merges
 * them, with AddWorld making the world items and AddCanvasTree writing each canvas straight to the
 * output. Renderers below a canvas are left out of the first pass and picked up by that walk
 * through AddWorldInCanvas. The lists are reused, so a result holds only until the next Build.
 */
namespace Pebblegrove.Engine;

public enum DrawKind
{
    Sprite,
    Rect,
    Text,
    Trail,
}

/// <summary>One thing to draw, in world units (y up). The host turns it into pixels.</summary>
public struct DrawItem
{
    /// <summary>
    /// Tells which payload is filled: Picture for Sprite, Text for Text, Trail for Trail, and none
    /// for Rect, which is an Image with no sprite.
    /// </summary>
    public DrawKind Kind;
    public Picture? Picture;
    public string? Text;
    public TrailRenderer? Trail;
    public Vector2 Center;
    /// <summary>
    /// World sprites keep the sign of their scale here, so a scale of -1 on x gives a negative
    /// width. Trails store their start width in both parts, and world text leaves it at zero.
    /// </summary>
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    public float Fill;
    public FillMethod FillMethod;
    public float FontSize;
    public TextAlign Align;
    public Color Outline;
    public float CornerRadius;
    public bool Bold;
    public int Layer;
    public int Order;

    /// <summary>World units per canvas unit for UI items (1 for world sprites).</summary>
    public float UnitScale;
    public long Seq;
    public GameObject Source;
}

/// <summary>
/// Builds the frame's drawing list: world renderers by sorting layer, order and age, with each
/// canvas drawn whole at its own layer and order, in hierarchy order inside it.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly List<DrawItem> world = new();
    private readonly List<DrawItem> items = new();
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// List.Sort is not stable, so Seq settles ties; without it, items of equal layer and order
    /// could swap places between frames.
    /// </summary>
    private static readonly Comparison<DrawItem> ByLayer = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Seq.CompareTo(b.Seq);
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        a.sortingLayerIndex != b.sortingLayerIndex
            ? a.sortingLayerIndex.CompareTo(b.sortingLayerIndex)
            : a.sortingOrder.CompareTo(b.sortingOrder);

    public IReadOnlyList<DrawItem> Items => items;

    public IReadOnlyList<DrawItem> Build(GameEngine engine)
    {
        world.Clear();
        items.Clear();
        canvases.Clear();
        var all = engine.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // A disabled canvas starts no walk of its own, yet UnderCanvas still counts it, so
            // renderers below it do not fall back into the world list.
            if (!c.IsAlive || !c.enabled)
                continue;
            switch (c)
            {
                case Canvas canvas when canvas.gameObject.activeInHierarchy:
                    canvases.Add(canvas);
                    break;
                case Renderer r when r.gameObject.activeInHierarchy && !UnderCanvas(r.transform):
                    AddWorld(r);
                    break;
            }
        }
        world.Sort(ByLayer);
        canvases.Sort(CanvasOrder);

        var wi = 0;
        foreach (var canvas in canvases)
        {
            // Both lists are sorted, so one index is enough to merge them. World items at or below
            // the canvas's layer and order go first, which puts the canvas on top on a tie: for a
            // canvas at layer 1, order 5, an item at (1, 5) comes before it and one at (1, 6)
            // after.
            while (
                wi < world.Count
                && (
                    world[wi].Layer < canvas.sortingLayerIndex
                    || (
                        world[wi].Layer == canvas.sortingLayerIndex
                        && world[wi].Order <= canvas.sortingOrder
                    )
                )
            )
                items.Add(world[wi++]);
            AddCanvasTree(canvas.transform, 1f, canvas.sortingLayerIndex, canvas.sortingOrder);
        }
        while (wi < world.Count)
            items.Add(world[wi++]);
        return items;
    }

    private static bool UnderCanvas(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() != null)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Appends one item at the end of world, or none when there is nothing visible to draw;
    /// AddWorldInCanvas relies on both.
    /// </summary>
    private void AddWorld(Renderer r)
    {
        var t = r.transform;
        var pos = t.position;
        var scale = t.lossyScale;
        var item = new DrawItem
        {
            Center = new Vector2(pos.X, pos.Y),
            Rotation = t.worldRotation,
            Layer = r.sortingLayerIndex,
            Order = r.sortingOrder,
            Seq = r.gameObject.serial,
            Source = r.gameObject,
            UnitScale = 1,
        };
        switch (r)
        {
            case SpriteRenderer s:
                if (s.sprite == null || s.color.a <= 0)
                    return;
                var size = s.size ?? s.sprite.WorldSize;
                item.Kind = DrawKind.Sprite;
                item.Picture = s.sprite;
                item.Size = new Vector2(size.X * scale.X, size.Y * scale.Y);
                item.Color = s.color;
                item.Fill = 1;
                break;
            case TextMesh m:
                if (string.IsNullOrEmpty(m.text) || m.color.a <= 0)
                    return;
                item.Kind = DrawKind.Text;
                item.Text = m.text;
                item.FontSize = m.characterSize * MathF.Abs(scale.Y);
                item.Color = m.color;
                item.Outline = m.outline;
                item.Align = m.anchor switch
                {
                    TextAnchor.MiddleLeft => TextAlign.Left,
                    TextAnchor.MiddleRight => TextAlign.Right,
                    _ => TextAlign.Center,
                };
                break;
            case TrailRenderer tr:
                if (tr.PointCount < 2)
                    return;
                item.Kind = DrawKind.Trail;
                item.Trail = tr;
                item.Color = tr.color;
                item.Size = new Vector2(tr.startWidth, tr.startWidth);
                break;
            default:
                return;
        }
        world.Add(item);
    }

    /// <summary>
    /// Adds the graphic of t before its children, so a parent lies beneath them and later siblings
    /// cover earlier ones. The alpha passed down is the product of the groups above: 0.5 inside 0.5
    /// gives 0.25.
    /// </summary>
    private void AddCanvasTree(Transform t, float alpha, int layer, int order)
    {
        var go = t.gameObject;
        // ActiveSelf is enough, since Build has checked the canvas's ancestors and the walk stops
        // at an inactive object.
        if (!go.ActiveSelf)
            return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
            alpha *= group.alpha;
        if (alpha <= 0)
            return;
        var graphic = go.GetComponent<Graphic>();
        var rt = go.GetComponent<RectTransform>();
        if (graphic != null && graphic.enabled && rt != null)
        {
            var pos = t.position;
            var size = rt.WorldSize;
            var scaleY = MathF.Abs(t.lossyScale.Y);
            var item = new DrawItem
            {
                Center = new Vector2(pos.X, pos.Y),
                Size = size,
                Rotation = t.worldRotation,
                Color = graphic.color.WithAlpha(graphic.color.a * alpha),
                Layer = layer,
                Order = order,
                Seq = go.serial,
                Source = go,
                Fill = 1,
                UnitScale = scaleY,
            };
            switch (graphic)
            {
                case Image img:
                    item.Kind = img.sprite != null ? DrawKind.Sprite : DrawKind.Rect;
                    item.Picture = img.sprite;
                    item.Fill = img.fillAmount;
                    item.FillMethod = img.fillMethod;
                    item.CornerRadius = img.cornerRadius * scaleY;
                    // Fits the picture inside the box without stretching it. A 200 by 100 picture
                    // (pa = 2) in a 4 by 4 box (ra = 1) becomes 4 by 2, and a 100 by 200 one (pa =
                    // 0.5) becomes 2 by 4.
                    if (img.preserveAspect && img.sprite != null && size.X > 0 && size.Y > 0)
                    {
                        var pa = img.sprite.Width / (float)img.sprite.Height;
                        var ra = size.X / size.Y;
                        item.Size =
                            pa > ra
                                ? new Vector2(size.X, size.X / pa)
                                : new Vector2(size.Y * pa, size.Y);
                    }
                    break;
                case Text txt:
                    // Empty text adds no item, but its children must still be walked, hence a jump
                    // and not a return.
                    if (string.IsNullOrEmpty(txt.text))
                        goto children;
                    item.Kind = DrawKind.Text;
                    item.Text = txt.text;
                    item.FontSize = txt.fontSize * scaleY;
                    item.Align = txt.alignment;
                    item.Outline = txt.outlineColor.WithAlpha(txt.outlineColor.a * alpha);
                    item.Bold = txt.bold;
                    break;
            }
            if (item.Color.a > 0 && (item.Kind != DrawKind.Rect || item.Fill > 0))
                items.Add(item);
        }
        children:
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var r = child.gameObject.GetComponent<Renderer>();
            if (r != null && r.enabled && child.gameObject.activeInHierarchy)
            {
                // A world renderer placed inside a canvas (an effect on a widget) draws in the canvas's order.
                AddWorldInCanvas(r, layer, order);
            }
            AddCanvasTree(child, alpha, layer, order);
        }
    }

    private void AddWorldInCanvas(Renderer r, int layer, int order)
    {
        var before = world.Count;
        AddWorld(r);
        // AddWorld may have added nothing; going on would then remove an unrelated item that Build
        // has yet to merge.
        if (world.Count == before)
            return;
        // Taking the new item off the end restores the sorted list Build is still merging from.
        // DrawItem is a struct, so the layer and order are set on a copy, which must be added
        // afterwards.
        var item = world[^1];
        world.RemoveAt(world.Count - 1);
        item.Layer = layer;
        item.Order = order;
        items.Add(item);
    }
}
