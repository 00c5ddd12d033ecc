namespace Pebblegrove.Game;

/// <summary>
/// The first scene: the loading overlay (doors closed, the text showing), the sound and music players
/// and the services object. All of them outlive this scene; it is never loaded again.
/// </summary>
public static class LoadingScene
{
    /// <summary>Door rectangles are wider than half the canvas so a wider window is still covered.</summary>
    public static readonly Vector2 DoorSize = new(360, 1280);
    public static readonly Vector2 LeftClosed = new(-180, 0),
        RightClosed = new(180, 0),
        LeftOpen = new(-800, 0),
        RightOpen = new(800, 0);

    public static void Build(Scene scene)
    {
        var camera = SceneKit.CreateCamera();
        camera.backgroundColor = Color.Hex(0x2f5d3a);
        CreateOverlay();
        CreatePlayers();
        CreateServices();
    }

    /// <summary>The overlay on its own canvas in the "Overlay" layer, so it covers every scene; it fits whichever camera is current.</summary>
    public static Loading CreateOverlay()
    {
        var canvas = SceneKit.CreateCanvas("LoadingOverlay", "Overlay", 0);
        var loading = canvas.gameObject.AddComponent<Loading>();
        loading.startLeft = LeftOpen;
        loading.startRight = RightOpen;
        loading.endLeft = LeftClosed;
        loading.endRight = RightClosed;
        loading.imgLeft = Door("DoorLeft", canvas.transform, LeftClosed, right: false);
        loading.imgRight = Door("DoorRight", canvas.transform, RightClosed, right: true);

        var text = SceneKit.Text(
            "TextLoading",
            canvas.transform,
            new Vector2(0, -40),
            new Vector2(600, 110),
            "Loading.",
            72,
            Color.Hex(0xfff4d6)
        );
        text.bold = true;
        text.outlineColor = Color.Hex(0x3b2412);
        loading.txtLoading = text;
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        return loading;
    }

    /// <summary>One door: the painted panel, backed on its outer side by plain wood so a wider window is still covered.</summary>
    static RectTransform Door(string name, Transform parent, Vector2 closed, bool right)
    {
        var door = SceneKit.Image(
            name,
            parent,
            closed,
            DoorSize,
            Art.Door(right ? DoorSide.Right : DoorSide.Left)
        );
        var outer = right ? 1f : -1f;
        var backing = SceneKit.Image(
            "Backing",
            door.transform,
            new Vector2(outer * (DoorSize.X / 2 + 400), 0),
            new Vector2(800, DoorSize.Y + 200),
            color: Color.Hex(0x7a4f2c)
        );
        backing.transform.SetAsFirstSibling();
        // A window taller than the portrait screen still gets doors from top to bottom.
        door.gameObject.AddComponent<CanvasStretch>();
        return door.rectTransform;
    }

    /// <summary>The sound and music players: made here because this scene is the only one loaded once.</summary>
    static void CreatePlayers()
    {
        if (Sound.sound is { IsAlive: true } && Music.music is { IsAlive: true })
            return;
        AudioSetup.CreatePlayers();
    }

    /// <summary>The app-wide services object; a second one would remove itself, so one is made only when none lives.</summary>
    static void CreateServices()
    {
        if (Game_Lib.game_Lib is { IsAlive: true })
            return;
        ServicesSetup.Create();
    }
}
