namespace Pebblegrove.Game.Kit;

/// <summary>Small helpers that keep the scene builders declarative.</summary>
public static class SceneKit
{
    /// <summary>
    /// A root laid out for the portrait screen whose contents keep their distance to the bottom of
    /// the window when the window is taller than that.
    /// </summary>
    public static Transform BottomAligned(GameObject root)
    {
        var edge = root.AddComponent<CanvasEdge>();
        edge.side = CanvasSide.Bottom;
        edge.offset = Canvas.ReferenceHeight / 2;
        return root.transform;
    }

    public static Camera CreateCamera(GameEngine engine, float orthographicSize = 5.8f)
    {
        var go = new GameObject(engine, "Main Camera");
        go.transform.localPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = orthographicSize;
        engine.MainCamera = cam;
        return cam;
    }

    public static Canvas CreateCanvas(GameEngine engine, string name, string layer, int order)
    {
        var go = new GameObject(engine, name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = layer;
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>An empty UI rectangle (full canvas size by default).</summary>
    public static GameObject Node(
        string name,
        Transform parent,
        Vector2? position = null,
        Vector2? size = null
    )
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size ?? new Vector2(720, 1280);
        rt.anchoredPosition = position ?? Vector2.Zero;
        return go;
    }

    public static Image Image(
        string name,
        Transform parent,
        Vector2 position,
        Vector2 size,
        Picture? picture = null,
        Color? color = null
    )
    {
        var go = Node(name, parent, position, size);
        var img = go.AddComponent<Image>();
        img.sprite = picture;
        img.color = color ?? Pebblegrove.Engine.Color.white;
        return img;
    }

    public static Text Text(
        string name,
        Transform parent,
        Vector2 position,
        Vector2 size,
        string text,
        float fontSize,
        Color? color = null
    )
    {
        var go = Node(name, parent, position, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Pebblegrove.Engine.Color.white;
        return t;
    }

    /// <summary>A button: a picture with a click action (and the squeeze of <c>ButtonClick</c> when that exists).</summary>
    public static Button Button(
        string name,
        Transform parent,
        Vector2 position,
        Vector2 size,
        Picture? picture,
        Action onClick,
        string? label = null,
        float fontSize = 44
    )
    {
        var img = Image(name, parent, position, size, picture);
        var b = img.gameObject.AddComponent<Button>();
        b.AddListener(onClick);
        // The word keeps clear of the button's rounded ends: a long one shrinks or wraps inside them.
        if (label != null)
            Text(
                "Label",
                img.transform,
                Vector2.Zero,
                size - new Vector2(MathF.Min(36, size.X * 0.12f), 0),
                label,
                fontSize
            );
        b.engine.Services.Find<ButtonDecoration>()?.decorate(b);
        return b;
    }
}

/// <summary>What every button made through <see cref="SceneKit.Button"/> gets on top (the screens' press feedback), where a game asks for it.</summary>
public sealed record ButtonDecoration(Action<Button> decorate);
