namespace Pebblegrove.Game.Tests.Screens;

/// <summary>
/// A fresh engine with the game installed and every single-instance field cleared. The play scene is
/// replaced by an empty stand-in so the menu screens can be driven without the board behind them.
/// </summary>
public sealed class ScreensFixture
{
    public const float Frame = 1f / 60f;

    public readonly GameEngine engine;

    public ScreensFixture(
        PreferenceStore? prefs = null,
        int? levelFinishMax = null,
        bool realPlayScene = false,
        Language? language = null
    )
    {
        engine = new GameEngine(prefs: prefs);
        GameBootstrap.Install(engine, new GameOptions { Seed = 1, Language = language });
        if (!realPlayScene)
            RegisterPlayStandIn();
        if (levelFinishMax is int m)
            engine.Prefs.SetInt(Const.LEVELFINISH_MAX, m);
    }

    public string Scene => engine.Scenes.ActiveScene.name;

    public GameRun GameRun => GameRun.Of(engine);

    /// <summary>The run's level choice: the level to play, the map's walk to it.</summary>
    public LevelChoice Choice => GameRun.Choice;

    private void RegisterPlayStandIn() =>
        engine.Scenes.Register(Const.SCENE_GAMEPLAY, s => new GameObject(s.engine, "PlayStandIn"));

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
            engine.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds, float dt = Frame)
    {
        var end = engine.Time.time + seconds - 1e-6;
        while (engine.Time.time < end)
            engine.Step(dt);
    }

    /// <summary>Steps until the named scene is active (or fails after a generous time).</summary>
    public void RunUntilScene(string name, double limit = 10)
    {
        var end = engine.Time.time + limit;
        while (Scene != name)
        {
            Assert.True(
                engine.Time.time < end,
                $"scene \"{name}\" did not come; still on \"{Scene}\""
            );
            engine.Step(Frame);
        }
    }

    public T Load<T>(string scene)
        where T : Component
    {
        engine.Scenes.LoadScene(scene);
        Step();
        return Find<T>();
    }

    public T Find<T>()
        where T : Component
    {
        T? found = null;
        engine.ForEachObject(go => found ??= go.GetComponent<T>());
        return found ?? throw new InvalidOperationException($"no {typeof(T).Name} is live");
    }

    /// <summary>The live object of this name in the active scene or among the survivors.</summary>
    public GameObject Object(string name)
    {
        GameObject? found = null;
        engine.ForEachObject(go => found ??= go.name == name ? go : null);
        return found ?? throw new InvalidOperationException($"no object named \"{name}\"");
    }

    /// <summary>Starts the game as a player does and waits until the home screen has opened its doors.</summary>
    public Loading ColdStartToHome()
    {
        GameBootstrap.Start(engine, new GameOptions { Seed = 1 });
        RegisterPlayStandIn();
        RunUntilScene(Const.SCENE_HOME);
        Run(0.5);
        return GameRun.loading!;
    }

    public void PressBack()
    {
        engine.Input.TapKey(Key.Escape);
        Step();
    }
}
