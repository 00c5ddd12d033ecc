namespace Pebblegrove.Game.Kit;

/// <summary>The few kinds of piece the top bar and the target widgets are made of; none of them takes the pointer.</summary>
public static class HudKit
{
    /// <summary>A plain rounded shape of one colour, as round at its ends as it is thick.</summary>
    public static Image Pill(string name, Transform parent, Vector2 pos, Vector2 size, Color color)
    {
        var img = SceneKit.Image(name, parent, pos, size, null, color);
        img.cornerRadius = MathF.Min(size.X, size.Y) / 2;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A picture kept in its own shape.</summary>
    public static Image Picture(
        string name,
        Transform parent,
        Vector2 pos,
        Vector2 size,
        Picture? picture,
        Color? tint = null
    )
    {
        var img = SceneKit.Image(name, parent, pos, size, picture, tint);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>Bold text with an outline, readable over any background.</summary>
    public static Text Label(
        string name,
        Transform parent,
        Vector2 pos,
        Vector2 size,
        string text,
        float fontSize,
        Color outline,
        Color? color = null
    )
    {
        var t = SceneKit.Text(name, parent, pos, size, text, fontSize, color);
        t.bold = true;
        t.outlineColor = outline;
        return t;
    }
}
