using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Scenes;

/// <summary>Puts the game into an engine: resources, scenes, and the first scene.</summary>
public static class GameBootstrap
{
    public static GameRun Install(GameEngine engine, GameOptions options)
    {
        var run = engine.Services.GetOrAdd(() => new GameRun(engine));
        run.Options = options;
        if (options.Seed is int seed)
            engine.Random.Reseed(seed);
        Words.Speak(engine, options.Language ?? Language.English);
        GameResources.Install(engine.Resources);
        SceneRegistry.RegisterAll(engine);
        ButtonClick.Install(engine);
        return run;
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
            run.Choice.LEVEL = Math.Clamp(level, 1, 64);
            return options.StartScene ?? Const.SCENE_GAMEPLAY;
        }
        return options.StartScene ?? Const.SCENE_HOME;
    }

    /// <summary>Starts the game as a player does: the "Loading" scene first.</summary>
    public static GameRun Start(GameEngine engine, GameOptions options)
    {
        var run = Install(engine, options);
        engine.Scenes.LoadScene(Const.SCENE_LOADING);
        return run;
    }
}
