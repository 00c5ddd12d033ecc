namespace Pebblegrove.Game.Model;

/// <summary>How a part of a scene leaves it for another scene.</summary>
public interface ISceneSwitch
{
    void SwitchScene(string name);
}

/// <summary>What closes over a scene change: the loading doors.</summary>
public interface ISceneCover
{
    bool IsAlive { get; }

    /// <summary>Closes the doors, then loads the scene behind them.</summary>
    void LoadingScene(string name);
}

/// <summary>
/// The run's way from scene to scene: behind the loading doors when they are up, straight away
/// when the game runs without them (a scene played on its own, a simulation). A scene that does
/// not exist is said once in the log, and nothing changes.
/// </summary>
public sealed class SceneSwitch(GameEngine engine) : ISceneSwitch
{
    /// <summary>The doors, once the first scene has made them.</summary>
    public ISceneCover? cover;

    public void SwitchScene(string name)
    {
        if (cover is { IsAlive: true } doors)
            doors.LoadingScene(name);
        else if (engine.Scenes.IsRegistered(name))
            engine.Scenes.LoadSceneAsync(name);
        else
            engine.Log.Write($"There is no scene named \"{name}\" to go to.");
    }
}
