namespace Pebblegrove.Engine;

/// <summary>
/// The last drawing list seen, kept to tell whether the next one would draw the same picture:
/// the same things in the same order, at the same places, sizes, colours and fills, under the
/// same camera on a screen of the same size. Kept in a reused array, so a comparison allocates
/// nothing once the list has been as long before.
/// </summary>
public sealed class PictureMemo
{
    private DrawItem[] kept = new DrawItem[256];
    private int count = -1;
    private Vector3 cameraAt;
    private float cameraSize;
    private Color background;
    private Vector2 screen;

    /// <summary>Takes the list as the one last drawn; true when its picture differs from the one before.</summary>
    public bool See(IReadOnlyList<DrawItem> items, Camera? camera, Vector2 screenSize)
    {
        var changed = count != items.Count || screen != screenSize;
        if (camera != null)
        {
            changed |=
                cameraAt != camera.transform.position
                || cameraSize != camera.orthographicSize
                || background != camera.backgroundColor;
            cameraAt = camera.transform.position;
            cameraSize = camera.orthographicSize;
            background = camera.backgroundColor;
        }
        screen = screenSize;
        if (kept.Length < items.Count)
        {
            Array.Resize(ref kept, Math.Max(items.Count, kept.Length * 2));
            changed = true;
        }
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!changed && !DrawsTheSame(kept[i], item))
                changed = true;
            kept[i] = item;
        }
        // References left behind would keep pictures and objects of a scene long gone.
        if (count > items.Count)
            Array.Clear(kept, items.Count, count - items.Count);
        count = items.Count;
        return changed;
    }

    /// <summary>Forgets the last list, so the next one counts as changed (the screen needs drawing anew).</summary>
    public void Forget() => count = -1;

    /// <summary>Whether two items draw the same pixels at the same place (their order aside).</summary>
    public static bool DrawsTheSame(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind
        && ReferenceEquals(a.Picture, b.Picture)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && ReferenceEquals(a.Trail, b.Trail)
        && (b.Trail == null || !Spread(b.Trail))
        && a.Center == b.Center
        && a.Size == b.Size
        && a.Rotation == b.Rotation
        && a.Color == b.Color
        && a.Fill == b.Fill
        && a.FillMethod == b.FillMethod
        && a.FontSize == b.FontSize
        && a.Align == b.Align
        && a.Outline == b.Outline
        && a.CornerRadius == b.CornerRadius
        && a.Bold == b.Bold
        && a.UnitScale == b.UnitScale;

    /// <summary>A trail whose points are not all on one spot fades as it ages: it changes every frame.</summary>
    private static bool Spread(TrailRenderer trail)
    {
        var e = trail.GetRawPoints();
        if (!e.MoveNext())
            return false;
        var first = e.Current.p;
        while (e.MoveNext())
        {
            if (e.Current.p != first)
                return true;
        }
        return false;
    }
}
