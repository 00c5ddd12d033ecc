using Pebblegrove.Game.Effects;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Builds the "GamePlay" scene. It makes the scene's <see cref="PlaySession"/> from what the run
/// lends it, then each part of the play screen in its own partial method, in the order below, handing
/// each part what it works with; the UI roots are created here so the drawing order is fixed in one place.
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

        /// <summary>The scene's session: the level's values, what the run lends, and the parts as they are made.</summary>
        public required PlaySession session;

        public GameEngine engine => scene.engine;

        /// <summary>The top bar, the moves badge and the pause button, which the board moves to fit the screen.</summary>
        public RectTransform? rtTop,
            rtMove,
            rtBtnPause;
    }

    /// <summary>Camera at (0, 0, -10) with the play screen's view; canvas on top of it.</summary>
    public static Context CreateContext(Scene scene, PlaySession session)
    {
        var camera = SceneKit.CreateCamera(scene.engine);
        var canvas = SceneKit.CreateCanvas(scene.engine, "Canvas", "UI", 0);
        return new Context
        {
            scene = scene,
            camera = camera,
            canvas = canvas,
            backgroundRoot = SceneKit.Node("Background", canvas.transform).transform,
            hudRoot = SceneKit.Node("Hud", canvas.transform).transform,
            boosterRoot = SceneKit.BottomAligned(SceneKit.Node("BoosterBar", canvas.transform)),
            shopRoot = SceneKit.BottomAligned(SceneKit.Node("Shop", canvas.transform)),
            popupRoot = SceneKit.Node("Popups", canvas.transform).transform,
            session = session,
        };
    }

    public static void Build(Scene scene)
    {
        var engine = scene.engine;
        var run = GameRun.Of(engine);
        // With a fixed seed every visit of a level draws the same colours, however the player got
        // there, so a stored solution plays the same in the window as in the simulator.
        if (run.Options.Seed is int seed)
            engine.Random.Reseed(seed);
        var session = NewSession(engine);
        var ctx = CreateContext(scene, session);
        // For those who watch the game from outside; no part of the scene looks here.
        run.Play = session;
        BuildWorld(ctx);
        BuildHud(ctx);
        BuildBoosterBar(ctx);
        BuildBoard(ctx);
        BuildShop(ctx);
        BuildPopups(ctx);
        BuildShowMeHow(ctx);
        BuildServices(ctx);
    }

    /// <summary>
    /// The session of a new play scene of the run installed in <paramref name="engine"/>, from what
    /// the run lends it (a tool may build a part of the play screen on its own with it).
    /// </summary>
    public static PlaySession NewSession(GameEngine engine)
    {
        var run = GameRun.Of(engine);
        var choice = run.Choice;
        // A line asked for is shown once, on the next board of its level; the one after is played.
        var watch = choice.Watch is { } w && w.Line.Level == choice.LEVEL ? w : null;
        choice.Watch = null;
        // A new level is under way: the map has walked to it, or will not.
        choice.NextLevel = false;
        var (sound, music) = run.Players(engine);
        // The pools outlive their first scene; a later play scene keeps using them and their objects.
        if (run.poollingManager is not { IsAlive: true })
        {
            var pools = new GameObject(engine, "PoollingManager").AddComponent<PoollingManager>();
            pools.UseDefaultTemplates();
            run.poollingManager = pools;
        }
        return new PlaySession(
            engine,
            choice,
            run.Options,
            run.Boosters,
            sound,
            music,
            run.poollingManager,
            run.Scenes,
            run.Services,
            watch
        );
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

    /// <summary>Anything the platform services add to the play screen.</summary>
    static partial void BuildServices(Context ctx);
}
