/*
 * Hands the engine each scene's Build method under its Const name; nothing is built here, a
 * builder runs only when the engine calls it.
 */
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Scenes;

/// <summary>The four scenes of the game, registered by name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(Const.SCENE_LOADING, LoadingScene.Build);
        engine.Scenes.Register(Const.SCENE_HOME, HomeScene.Build);
        engine.Scenes.Register(Const.SCENE_LEVEL, LevelScene.Build);
        engine.Scenes.Register(Const.SCENE_GAMEPLAY, GamePlayScene.Build);
    }
}
