using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;
using Pebblegrove.Game.Scenes;

namespace Pebblegrove.Game.Sim;

/// <summary>What to play and how: a shipped level or a level text, its goals, the progress folder and the seed.</summary>
public sealed class SimOptions
{
    /// <summary>The level number the board reads (and the one a level text is played as).</summary>
    public int Level = 13;

    /// <summary>A level text played in place of the shipped one.</summary>
    public string? LevelText;

    /// <summary>Goals for the level, in place of its entry in the shipped goal table.</summary>
    public List<PropertyGoal>? Goals;

    /// <summary>Folder of the progress file; null keeps progress in memory only.</summary>
    public string? DataDir;

    /// <summary>A progress store to use as it is (tests); wins over <see cref="DataDir"/>.</summary>
    public PreferenceStore? Prefs;

    public int? Seed = 1;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize = new(540, 960);

    /// <summary>Create the sound and music players first, as the first scene of the game does.</summary>
    public bool WithSound = true;

    /// <summary>The boosters of the play scene; null for the game's own.</summary>
    public BoosterTable? Boosters;

    /// <summary>Run before the play scene loads: a caller may add resources or objects that outlive scenes.</summary>
    public Action<GameEngine>? Prepare;
}

/// <summary>
/// Plays one level headless with the real game code and a manual clock of 1/60 s frames: the engine,
/// the resources and the "GamePlay" scene are set up as the game does it, and taps go through the
/// same pointer ray cast as a click in the window. Each simulator has its own engine and so its own
/// run of the game: simulators on different threads play side by side without seeing each other.
/// </summary>
public sealed class LevelSimulator
{
    public const float Frame = 1f / 60f;

    /// <summary>The longest a plain "wait" lets the board settle.</summary>
    public const double QuietLimit = 60;

    public GameEngine Engine { get; }
    public RecordingAudioDevice Audio { get; }
    public SimOptions Options { get; }

    /// <summary>The run of the simulator's engine.</summary>
    public GameRun Run { get; }

    /// <summary>The play scene being played, or the last one.</summary>
    public PlaySession Play =>
        Run.Play ?? throw new InvalidOperationException("no play scene has been built yet");

    /// <summary>The values of the level being played (or of the last one).</summary>
    public Units Units => Play.Units;

    public LevelSimulator(SimOptions options)
    {
        Options = options;
        Audio = new RecordingAudioDevice();
        var prefs =
            options.Prefs
            ?? (
                options.DataDir != null
                    ? PreferenceStore.Open(
                        Path.Combine(options.DataDir, PreferenceStore.FileName),
                        keyKind: PrefKeys.Kind
                    )
                    : PreferenceStore.InMemory()
            );
        Engine = new GameEngine(Audio, prefs) { ScreenSize = options.ScreenSize };
        Engine.Log.Sink = null;
        Run = GameBootstrap.Install(Engine, new GameOptions { Seed = options.Seed });
        if (options.Boosters is { } boosters)
            Run.Boosters = boosters;
        var level = options.Level;
        var name = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (options.LevelText is { } text)
            Engine.Resources.Add(n => n == name ? text : null);
        if (options.Goals is { } goals)
        {
            var table = GoalTable.LoadShipped(Engine.Resources, new Log { Sink = null });
            while (table.Count < level)
                table.Add(new Goal { name = $"level {table.Count + 1}" });
            table[level - 1] = new Goal { name = $"level {level}", listTarGet = goals };
            var written = GoalTable.Write(table);
            Engine.Resources.Add(n => n == GoalTable.ResourceName ? written : null);
        }
        (Run.sound, Run.music) = options.WithSound
            ? AudioSetup.CreatePlayers(Engine)
            : AudioSetup.CreateSilentPlayers(Engine);
        options.Prepare?.Invoke(Engine);
        Run.Choice.LEVEL = level;
        Engine.Scenes.LoadScene(Const.SCENE_GAMEPLAY);
    }

    /// <summary>The board of the play scene on the screen; null once it has gone.</summary>
    public GameMannager? Board => Run.Play?.Board is { IsAlive: true } board ? board : null;

    /// <summary>The top bar, the booster bar, the popups and the shop of the play scene on the screen; null once they have gone.</summary>
    public GamePlayController? Hud => SimReport.Hud(Run);
    public ControllerBooster? Bar => SimReport.Bar(Run);
    public PopupGame? Popups => PopupSim.Popups(this);
    public ShopControll? Shop => Run.Play?.Shop is { IsAlive: true } shop ? shop : null;

    public double Time => Engine.Time.time;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Engine.Time.time + seconds - 1e-6;
        while (Engine.Time.time < end)
            Engine.Step(Frame);
    }

    /// <summary>
    /// The board is at rest: the opening is over and no timed sequence of the board, nor any movement
    /// of a tile or of the board, is left. A hint's endless blink does not count.
    /// </summary>
    public bool IsQuiet => IsBoardQuiet(Engine, Board);

    /// <summary>True when <paramref name="board"/> has come to rest (or there is no board): see <see cref="GameMannager.IsQuiet"/>.</summary>
    public static bool IsBoardQuiet(GameEngine engine, GameMannager? board) =>
        board == null || !board.IsAlive || board.IsQuiet();

    /// <summary>Runs until the board is quiet, at most <paramref name="limit"/> seconds; false when it never settled.</summary>
    public bool WaitQuiet(double limit = QuietLimit)
    {
        var end = Engine.Time.time + limit;
        Engine.Step(Frame);
        while (!IsQuiet)
        {
            if (Engine.Time.time >= end)
                return false;
            Engine.Step(Frame);
        }
        return true;
    }

    /// <summary>The screen pixel over the centre of a board cell, wherever the board has scrolled to.</summary>
    public Vector2 ScreenPointOf(int row, int col)
    {
        var board = Board ?? throw new InvalidOperationException("there is no board");
        var cam = Engine.MainCamera ?? throw new InvalidOperationException("there is no camera");
        var world = board.gridContainer.transform.TransformPoint(new Vector3(col - 4, row - 4, 1));
        return cam.WorldToScreenPoint(world);
    }

    /// <summary>Presses the pointer over a cell for one frame and releases it on the next.</summary>
    public void Tap(int row, int col)
    {
        var p = ScreenPointOf(row, col);
        Engine.Input.PointerDown(p);
        Engine.Step(Frame);
        Engine.Input.PointerUp(p);
        Engine.Step(Frame);
    }

    /// <summary>Moves the pointer over a cell (a hover) for one frame.</summary>
    public void Hover(int row, int col)
    {
        Engine.Input.PointerMove(ScreenPointOf(row, col));
        Engine.Step(Frame);
    }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void Key(Key key)
    {
        Engine.Input.TapKey(key);
        Engine.Step(Frame);
    }

    /// <summary>Presses a pad button for a frame and lets it go the next, as a thumb does.</summary>
    public void Pad(PadButton button)
    {
        Engine.Input.PadButtonDown(button);
        Engine.Step(Frame);
        Engine.Input.PadButtonUp(button);
        Engine.Step(Frame);
    }

    /// <summary>Runs the opening until the board accepts taps (or the level has been refused).</summary>
    public bool WaitForStart(double limit = 30)
    {
        var end = Engine.Time.time + limit;
        while (!Units.startPlay && Board?.refusal == null)
        {
            if (Engine.Time.time >= end)
                return false;
            Engine.Step(Frame);
        }
        return true;
    }
}
