namespace Pebblegrove.Game.Tests.Popups;

/// <summary>
/// A bare play scene for the popups: a camera, a canvas, the HUD controller and the popups as the
/// scene builds them, over a stand-in board and a way out of the scene that only notes where it
/// would go. The platform services are the run's own way to them, empty until a test puts them up.
/// </summary>
public sealed class PopupStage
{
    public const float Frame = 1f / 60f;

    public readonly GameEngine engine;
    public readonly PlaySession session;
    public readonly PopupGame popup;
    public readonly GamePlayController hud;
    public readonly StageBoard board = new();
    public readonly PlatformServices link = new();

    /// <summary>The scenes the popups asked for, in order.</summary>
    public readonly List<string> loads = new();

    /// <summary>What the popups read from the board and tell it.</summary>
    public sealed class StageBoard : IPlayedBoard
    {
        public List<Target> listTarget = new();
        public LoseKind? loseReason { get; set; }
        public string? refusal { get; set; }
        public int continued;
        public int[] colours = [0, 1, 2, 3, 4, 5, 6];

        IReadOnlyList<Target> IPlayedBoard.listTarget => listTarget;

        public void GoOnAfterContinue() => continued++;

        public int[] DealtColours() => colours;
    }

    private sealed class NotedSwitch(List<string> loads) : ISceneSwitch
    {
        public void SwitchScene(string name) => loads.Add(name);
    }

    /// <param name="sameRun">
    /// The level choice of the run of the app this level belongs to (the run's win count and rate
    /// flag stay), as the next play scene of that run finds it; a new run when null.
    /// </param>
    /// <param name="level">The level this scene plays.</param>
    /// <param name="services">What stands for the platform services; the run's own way to them when null.</param>
    public PopupStage(
        PreferenceStore? prefs = null,
        LevelChoice? sameRun = null,
        int level = 13,
        IPlatformServices? services = null
    )
    {
        engine = new GameEngine(prefs: prefs ?? PreferenceStore.InMemory());
        engine.Scenes.Register(Const.SCENE_GAMEPLAY, _ => { });
        engine.Scenes.LoadScene(Const.SCENE_GAMEPLAY);

        SceneKit.CreateCamera(engine);
        var canvas = SceneKit.CreateCanvas(engine, "Canvas", "UI", 0);
        var (sound, music) = AudioSetup.CreateSilentPlayers(engine);
        var pools = new GameObject(engine, "PoollingManager").AddComponent<PoollingManager>();
        var choice = sameRun ?? new LevelChoice();
        choice.LEVEL = level;
        session = new PlaySession(
            engine,
            choice,
            new GameOptions(),
            BoosterTable.Standard,
            sound,
            music,
            pools,
            new NotedSwitch(loads),
            services ?? link
        );
        hud = new GameObject(engine, "Hud").AddComponent(
            new GamePlayController { session = session }
        );
        session.Hud = hud;
        popup = GamePlayScene.CreatePopups(
            SceneKit.Node("Popups", canvas.transform).transform,
            session
        );
        popup.board = board;
        session.Popups = popup;
        engine.Step(Frame);
    }

    public PreferenceStore Prefs => engine.Prefs;

    public Units Units => session.Units;

    public LevelChoice Choice => session.Choice;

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

    /// <summary>The app-wide services object with a chosen answer to the online test and no browser, put up for the level.</summary>
    public Game_Lib Services(bool online = true)
    {
        var lib = new GameObject(engine, "Game_Lib").AddComponent<Game_Lib>();
        lib.internetProbe = () => online;
        link.Attach(lib, null);
        return lib;
    }

    /// <summary>The ads controller on the simulated network, waited for until its rewarded video has loaded.</summary>
    public SimulatedAdNetwork Ads(Game_Lib lib)
    {
        var network = new GameObject(engine, "AdNetwork").AddComponent<SimulatedAdNetwork>();
        var ads = new GameObject(engine, "GMAdsController").AddComponent<GMAdsController>();
        ads.network = network;
        ads.lib = lib;
        lib.gmAdsController = ads;
        link.Attach(lib, network);
        RunUntil(ads.IsLoadedVideo);
        return network;
    }

    /// <summary>The level is under way: the board takes taps and the back key may pause.</summary>
    public void Playing() => Units.startPlay = true;
}
