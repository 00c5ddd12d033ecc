namespace Pebblegrove.Game;

/// <summary>
/// Builds the "GamePlay" scene. Each part of the play screen is built by its own partial method,
/// in the order below; the UI roots are created here so the drawing order is fixed in one place.
/// </summary>
public static partial class GamePlayScene
{
    public sealed class Context
    {
        public required Scene scene;
        public required Camera camera;
        public required Canvas canvas;

        /// <summary>UI roots, drawn in this order (later ones cover earlier ones).</summary>
        public required Transform backgroundRoot,
            hudRoot,
            boosterRoot,
            shopRoot,
            popupRoot;

        public GameEngine engine => scene.engine;

        public GameRun run => GameRun.Of(scene.engine);

        // What each part built, for the parts built after it (and for tests).

        /// <summary>The top bar's controller.</summary>
        public GamePlayController? gamePlayController;

        /// <summary>The top bar, the moves badge and the pause button, which the board moves to fit the screen.</summary>
        public RectTransform? rtTop,
            rtMove,
            rtBtnPause;

        /// <summary>The booster bar.</summary>
        public ControllerBooster? controllerBooster;

        /// <summary>The board controller.</summary>
        public GameMannager? gameManager;

        /// <summary>The booster shop.</summary>
        public ShopControll? shop;

        /// <summary>The in-game popups.</summary>
        public PopupGame? popupGame;

        /// <summary>The winning line this scene shows instead of letting the player play, if any.</summary>
        public LineToWatch? watch;
    }

    public static void Build(Scene scene)
    {
        // With a fixed seed every visit of a level draws the same colours, however the player got
        // there, so a stored solution plays the same in the window as in the simulator.
        if (GameRun.Of(scene.engine).Options.Seed is int seed)
            scene.engine.Random.Reseed(seed);
        var ctx = SceneKit.CreateContext(scene);
        // A line asked for is shown once, on the next board of its level; the one after is played.
        var run = GameRun.Of(scene.engine);
        if (run.Watch is { } watch && watch.Line.Level == run.Units.LEVEL)
            ctx.watch = watch;
        run.Watch = null;
        BuildWorld(ctx);
        BuildHud(ctx);
        BuildBoosterBar(ctx);
        BuildBoard(ctx);
        BuildShop(ctx);
        BuildPopups(ctx);
        BuildShowMeHow(ctx);
        BuildPools(ctx);
        BuildServices(ctx);
    }

    /// <summary>Background and anything drawn behind the board.</summary>
    static partial void BuildWorld(Context ctx);

    /// <summary>The top bar and <see cref="GamePlayController"/>.</summary>
    static partial void BuildHud(Context ctx);

    /// <summary>The booster bar and its icons.</summary>
    static partial void BuildBoosterBar(Context ctx);

    /// <summary>The board controller, its templates and the board container.</summary>
    static partial void BuildBoard(Context ctx);

    /// <summary>The booster shop panel.</summary>
    static partial void BuildShop(Context ctx);

    /// <summary>The in-game popups.</summary>
    static partial void BuildPopups(Context ctx);

    /// <summary>What shows a winning line, when this scene shows one.</summary>
    static partial void BuildShowMeHow(Context ctx);

    /// <summary>The effect pools.</summary>
    static partial void BuildPools(Context ctx);

    /// <summary>Anything the platform services add to the play screen.</summary>
    static partial void BuildServices(Context ctx);
}
