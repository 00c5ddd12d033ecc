namespace Pebblegrove.Game.Tests.Popups;

/// <summary>
/// A bare play scene for the popups: a camera, a canvas, the HUD controller and the popups as the
/// scene builds them, with "Level" and "GamePlay" registered as empty scenes that record each load.
/// </summary>
public sealed class PopupStage
{
    public const float Frame = 1f / 60f;

    public readonly GameEngine engine;
    public readonly PopupGame popup;
    public readonly GamePlayController hud;
    public readonly List<string> loads = new();

    /// <param name="sameRun">
    /// The level state of the run of the app this level belongs to (the run's win count and rate
    /// flag stay), as the next play scene of that run finds it; a new run when null.
    /// </param>
    public PopupStage(PreferenceStore? prefs = null, Units? sameRun = null)
    {
        engine = new GameEngine(prefs: prefs ?? PreferenceStore.InMemory());
        if (sameRun != null)
        {
            engine.Services.Set(new GameRun { Units = sameRun });
            sameRun.ResetData();
        }
        foreach (var name in new[] { Const.SCENE_LEVEL, Const.SCENE_GAMEPLAY })
            engine.Scenes.Register(name, _ => loads.Add(name));
        engine.Scenes.LoadScene(Const.SCENE_GAMEPLAY);
        loads.Clear();

        SceneKit.CreateCamera(engine);
        var canvas = SceneKit.CreateCanvas(engine, "Canvas", "UI", 0);
        hud = new GameObject(engine, "Hud").AddComponent<GamePlayController>();
        popup = GamePlayScene.CreatePopups(SceneKit.Node("Popups", canvas.transform).transform);
        engine.Step(Frame);
    }

    public PreferenceStore Prefs => engine.Prefs;

    public GameRun GameRun => GameRun.Of(engine);
    public Units Units => GameRun.Units;

    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Frame - 1e-4);
        for (var i = 0; i < frames; i++)
            engine.Step(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds (or fails after <paramref name="limit"/> seconds).</summary>
    public float RunUntil(Func<bool> done, float limit = 10)
    {
        var t = 0f;
        while (!done())
        {
            Assert.True(t < limit, $"still waiting after {limit} s");
            engine.Step(Frame);
            t += Frame;
        }
        return t;
    }

    public void Back()
    {
        engine.Input.TapKey(Key.Escape);
        engine.Step(Frame);
    }

    /// <summary>Presses the active button object of that name, as a tap on it would.</summary>
    public void Press(string name)
    {
        var found = PopupSim.FindButton(engine, name);
        Assert.NotNull(found);
        found.Click();
    }

    public void Win(int stars, int score)
    {
        hud.numberStar = stars;
        hud.scoreNew = score;
        Units.GAME_WIN = true;
        popup.ShowSuccess();
    }

    /// <summary>Wins and waits for the win popup to be fully open.</summary>
    public void WinToPopup(int stars = 1, int score = 500)
    {
        Win(stars, score);
        RunUntil(() => popup.showPopup == PopupGame.ShowPopup.Popup_Win);
    }

    public void Lose()
    {
        Units.GAME_LOSE = true;
        popup.ShowSuccess();
    }

    /// <summary>The app-wide services object with a chosen answer to the online test and no browser.</summary>
    public Game_Lib Services(bool online = true)
    {
        var lib = new GameObject(engine, "Game_Lib").AddComponent<Game_Lib>();
        lib.internetProbe = () => online;
        return lib;
    }

    /// <summary>The ads controller on the simulated network, waited for until its rewarded video has loaded.</summary>
    public SimulatedAdNetwork Ads(Game_Lib lib)
    {
        var network = new GameObject(engine, "AdNetwork").AddComponent<SimulatedAdNetwork>();
        var ads = new GameObject(engine, "GMAdsController").AddComponent<GMAdsController>();
        ads.network = network;
        lib.gmAdsController = ads;
        RunUntil(ads.IsLoadedVideo);
        return network;
    }

    /// <summary>The level is under way: the board takes taps and the back key may pause.</summary>
    public void Playing() => Units.startPlay = true;
}
