namespace Pebblegrove.Game.Tests.Play;

/// <summary>A fresh engine with the top bar, the effect pools and a sound player, and a clock to step.</summary>
public sealed class HudFixture
{
    public const float Frame = 1f / 60f;

    public readonly GameEngine engine;
    public readonly GamePlayScene.Context ctx;
    public readonly GamePlayController hud;
    public readonly PoollingManager pools;
    public readonly Sound sound;

    public HudFixture(int moves = 20, int rabbits = 3, int level = 7)
    {
        engine = new GameEngine();
        var run = GameBootstrap.Install(engine, new GameOptions());
        run.Choice.LEVEL = level;
        var session = GamePlayScene.NewSession(engine);
        sound = session.Sound;
        pools = session.Pools;
        session.Units.MOVE = moves;
        session.Units.RABBIT = rabbits;
        ctx = GamePlayScene.CreateContext(engine.Scenes.ActiveScene, session);
        hud = GamePlayScene.CreateHud(ctx);
        Step();
    }

    public GameRun GameRun => GameRun.Of(engine);
    public Units Units => ctx.session.Units;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            engine.Step(Frame);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds)
    {
        var end = engine.Time.time + seconds - 1e-6;
        while (engine.Time.time < end)
            engine.Step(Frame);
    }

    /// <summary>A tap that removes <paramref name="tiles"/> tiles, reported as the board reports it.</summary>
    public void Tap(int tiles)
    {
        hud.HandleMove();
        hud.StartCoroutine(hud.HandleScore(tiles * tiles * 10, tiles / 120f));
    }

    public IEnumerable<string> SoundsLike(string prefix) =>
        sound.Operations.Where(o => o.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Live objects of the active scene with this name, oldest first.</summary>
    public List<GameObject> SceneObjects(string name)
    {
        var found = new List<GameObject>();
        engine.ForEachObject(go =>
        {
            if (go.name == name)
                found.Add(go);
        });
        return found;
    }
}
