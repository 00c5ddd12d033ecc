namespace Pebblegrove.Game;

/// <summary>Options a host passes when it starts the game.</summary>
public sealed class GameOptions
{
    /// <summary>Start straight in this level's play scene (a developer's shortcut).</summary>
    public int? StartLevel;

    /// <summary>Developer controls (level skipping) on the play screen.</summary>
    public bool DevMode;

    /// <summary>Seed of the random draws; null for a time-based seed.</summary>
    public int? Seed;

    /// <summary>Open this scene after the loading sequence instead of "Home" (a developer's shortcut).</summary>
    public string? StartScene;

    /// <summary>The booster bar's fill when a level starts (a developer's setting; 0 for players).</summary>
    public float BoosterFill;

    /// <summary>The card of the pad's buttons is up from the start until a pad is used (for screenshots).</summary>
    public bool PadHint;

    /// <summary>Settings of the simulated ad network ("ok", "always", "slow", "fail", "off").</summary>
    public string Ads = "ok";

    /// <summary>The share of ad requests the simulated network fills; null keeps the mode's own.</summary>
    public float? AdFill;
}

/// <summary>Puts the game into an engine: resources, scenes, and the first scene.</summary>
public static class GameBootstrap
{
    public static void Install(GameEngine engine, GameOptions options)
    {
        var run = GameRun.Of(engine);
        run.Options = options;
        if (options.Seed is int seed)
            engine.Random.Reseed(seed);
        GameResources.Install(engine.Resources);
        SceneRegistry.RegisterAll(engine);
        ButtonClick.Install(run);
    }

    /// <summary>
    /// The scene the start-up sequence opens: "Home", or the play scene of the level a developer
    /// asked for with --level.
    /// </summary>
    public static string FirstSceneAfterLoading(GameRun run)
    {
        var options = run.Options;
        if (options.StartLevel is int level)
        {
            run.Units.LEVEL = Math.Clamp(level, 1, 64);
            return options.StartScene ?? Const.SCENE_GAMEPLAY;
        }
        return options.StartScene ?? Const.SCENE_HOME;
    }

    /// <summary>Starts the game as a player does: the "Loading" scene first.</summary>
    public static void Start(GameEngine engine, GameOptions options)
    {
        Install(engine, options);
        engine.Scenes.LoadScene(Const.SCENE_LOADING);
    }
}
