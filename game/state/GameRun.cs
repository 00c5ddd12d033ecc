namespace Pebblegrove.Game;

/// <summary>
/// Everything one run of the game shares between its scenes and controllers: the level state of
/// <see cref="Units"/>, the options the run was started with, and the single live instance of each
/// controller, which registers itself here when its object is created and leaves when it goes. One
/// per engine (<see cref="Of"/>); two engines in one process, two simulations on two threads, each
/// have their own and never see each other's.
/// </summary>
public sealed class GameRun
{
    /// <summary>The run of <paramref name="engine"/>, made the first time it is asked for.</summary>
    public static GameRun Of(GameEngine engine) => engine.Services.GetOrAdd(() => new GameRun());

    public Units Units { get; init; } = new();

    public GameOptions Options { get; set; } = new();

    /// <summary>The boosters of this run's play scenes, in the order of the bar.</summary>
    public BoosterTable Boosters { get; set; } = BoosterTable.Standard;

    /// <summary>The board of the play scene.</summary>
    public GameMannager? gameManager;

    /// <summary>The moves, score and stars of the play scene.</summary>
    public GamePlayController? gamePlayController;

    /// <summary>The booster bar of the play scene.</summary>
    public ControllerBooster? controllerBooster;

    /// <summary>The in-game popups of the play scene.</summary>
    public PopupGame? popupGame;

    /// <summary>The booster shop of the play scene.</summary>
    public ShopControll? shopControll;

    /// <summary>What of the shop is open; it keeps its value across scene changes until the shop starts again.</summary>
    public ShopControll.StateShop dialogState = ShopControll.StateShop.NOTHING;

    /// <summary>The loading overlay; it survives every scene change.</summary>
    public Loading? loading;

    /// <summary>The sound effects player; it survives every scene change.</summary>
    public Sound? sound;

    /// <summary>The music player; it survives every scene change.</summary>
    public Music? music;

    /// <summary>The effect pools; they survive every scene change.</summary>
    public PoollingManager? poollingManager;

    /// <summary>The platform services (ads, reminders, store pages); they survive every scene change.</summary>
    public Game_Lib? game_Lib;

    /// <summary>Shows a level's winning line on the board, while one is being shown.</summary>
    public ShowMeHow? showMeHow;

    /// <summary>
    /// Levels lost in this run of the game, by level number: from the second loss of a level on,
    /// its lose popup offers to show the winning line. Kept for the run only, never stored.
    /// </summary>
    public Dictionary<int, int> LevelLosses { get; } = new();

    /// <summary>The line the player asked to watch; the next play scene of its level shows it and takes it.</summary>
    public LineToWatch? Watch { get; set; }

    /// <summary>The simulated ad network, while it runs.</summary>
    public SimulatedAdNetwork? adNetwork;

    /// <summary>Called on every button the scene kit makes (the screens add their press feedback through it).</summary>
    public Action<Button>? ButtonDecorator;

    /// <summary>The state of the particle bursts' jitter (a xorshift), so a run's effects replay alike.</summary>
    public uint effectSeed = 0x9e3779b9;
}

/// <summary>
/// A winning line to show on a fresh board of its level, dealt the colours the player had when
/// they lost it (seven colours, slots 1 to 7).
/// </summary>
public sealed record LineToWatch(WinningLine Line, int[] Colours);

/// <summary>
/// A component of the game: it reaches the run it belongs to, and so <see cref="Units"/> and the
/// live controllers, through its engine.
/// </summary>
public abstract class GameComponent : Component
{
    private GameRun? run;

    /// <summary>The run of this component's engine.</summary>
    public GameRun Run => run ??= GameRun.Of(engine);

    /// <summary>The shared level state of this component's run.</summary>
    public Units Units => Run.Units;
}
