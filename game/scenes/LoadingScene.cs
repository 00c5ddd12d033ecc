using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The first scene: the loading overlay (doors closed, the text showing), the sound and music players
/// and the services object. All of them outlive this scene; it is never loaded again.
/// </summary>
public static class LoadingScene
{
    /// <summary>One door's painted panel; planks carry each door on outward on a wider window.</summary>
    public static readonly Vector2 DoorSize = new(360, 1280);

    /// <summary>
    /// The loading text's left edge. The text is anchored there, not centred, so it stays still as
    /// the dots come and go; the word with three dots stands about in the middle.
    /// </summary>
    public const float TextLeft = -150;

    /// <summary>The text's height: on the planks below the handles, not across them.</summary>
    public const float TextY = -300;
    public static readonly Vector2 LeftClosed = new(-180, 0),
        RightClosed = new(180, 0),
        LeftOpen = new(-800, 0),
        RightOpen = new(800, 0);

    /// <summary>
    /// Draws the pictures of the first frame for a window of that size (the door, and the planks
    /// beside it on a window wider than the portrait screen), so the first frame need not wait for them.
    /// </summary>
    public static void DrawFirstPictures(int width, int height)
    {
        _ = Art.Door.Pixels;
        if (width * Canvas.ReferenceHeight > height * Canvas.ReferenceWidth)
            _ = Art.DoorWing.Pixels;
    }

    public static void Build(Scene scene)
    {
        var engine = scene.engine;
        var camera = SceneKit.CreateCamera(engine);
        camera.backgroundColor = Color.Hex(0x2f5d3a);
        var run = GameRun.Of(engine);
        var overlay = CreateOverlay(engine, run.Options.PadHint);
        overlay.firstScene = () => GameBootstrap.FirstSceneAfterLoading(run);
        run.loading = overlay;
        run.Scenes.cover = overlay;
        CreatePlayers(run, engine);
        CreateServices(run, engine);
    }

    /// <summary>The overlay on its own canvas in the "Overlay" layer, so it covers every scene; it fits whichever camera is current.</summary>
    public static Loading CreateOverlay(GameEngine engine, bool padHint = false)
    {
        var canvas = SceneKit.CreateCanvas(engine, "LoadingOverlay", "Overlay", 0);
        var loading = canvas.gameObject.AddComponent<Loading>();
        loading.startLeft = LeftOpen;
        loading.startRight = RightOpen;
        loading.endLeft = LeftClosed;
        loading.endRight = RightClosed;
        loading.imgLeft = Door("DoorLeft", canvas.transform, LeftClosed, right: false);
        loading.imgRight = Door("DoorRight", canvas.transform, RightClosed, right: true);
        canvas.gameObject.AddComponent<DoorsOpenOffScreen>().loading = loading;

        var text = SceneKit.Text(
            "TextLoading",
            canvas.transform,
            new Vector2(TextLeft + 300, TextY),
            new Vector2(600, 110),
            Words.Of(engine)["Loading.Word"] + ".",
            72,
            Color.Hex(0xfff4d6)
        );
        text.alignment = TextAlign.Left;
        text.bold = true;
        text.outlineColor = Color.Hex(0x3b2412);
        loading.txtLoading = text;
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        PadOverlay.Create(engine, padHint);
        HelpCard.Create(engine);
        return loading;
    }

    /// <summary>
    /// One door: the painted panel (the right door is the left one shown turned over, so one
    /// picture serves both), carried on outward by planks as far as a wider window needs.
    /// </summary>
    static RectTransform Door(string name, Transform parent, Vector2 closed, bool right)
    {
        var door = SceneKit.Image(
            name,
            parent,
            closed,
            new Vector2(right ? -DoorSize.X : DoorSize.X, DoorSize.Y),
            Art.Door
        );
        var planks = SceneKit.Node("Planks", door.transform, Vector2.Zero, DoorSize);
        var fill = planks.AddComponent<SideFill>();
        fill.picture = Art.DoorWing;
        fill.tileSize = DoorSize;
        fill.innerHalfWidth = DoorSize.X / 2;
        fill.left = !right;
        fill.right = right;
        fill.maxPerSide = 6;
        // A window taller than the portrait screen still gets doors from top to bottom.
        door.gameObject.AddComponent<CanvasStretch>();
        return door.rectTransform;
    }

    /// <summary>Keeps the doors' open places just outside the window, however wide it is.</summary>
    sealed class DoorsOpenOffScreen : Component
    {
        public Loading loading = null!;

        public override void Update()
        {
            if (Canvas.Of(transform) is not { } canvas)
                return;
            var x = MathF.Max(RightOpen.X, canvas.Width / 2 + DoorSize.X / 2);
            loading.startLeft = new Vector2(-x, LeftOpen.Y);
            loading.startRight = new Vector2(x, RightOpen.Y);
        }
    }

    /// <summary>The sound and music players: made here because this scene is the only one loaded once.</summary>
    static void CreatePlayers(GameRun run, GameEngine engine)
    {
        if (run.sound is { IsAlive: true } && run.music is { IsAlive: true })
            return;
        (run.sound, run.music) = AudioSetup.CreatePlayers(engine);
    }

    /// <summary>The app-wide services object; a second one would remove itself, so one is made only when none lives.</summary>
    static void CreateServices(GameRun run, GameEngine engine)
    {
        var settings = ServicesSettings.FromOptions(run.Options, out var problem);
        ServicesSetup.Create(engine, run.Services, settings, problem);
    }
}
