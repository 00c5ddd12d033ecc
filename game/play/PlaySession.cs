using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Effects;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Play;

/// <summary>
/// One play scene: the level's own values, what the run lends it for as long as it lasts, and the
/// parts the scene's builder makes, each handed this session (or the pieces of it it needs) as it is
/// made. The session lives exactly as long as its scene; the next play scene has a new one.
/// </summary>
public sealed class PlaySession
{
    public PlaySession(
        GameEngine engine,
        LevelChoice choice,
        GameOptions options,
        BoosterTable boosters,
        Sound sound,
        Music music,
        PoollingManager pools,
        ISceneSwitch scenes,
        IPlatformServices services,
        LineToWatch? watch = null
    )
    {
        Engine = engine;
        Choice = choice;
        Options = options;
        Boosters = boosters;
        Sound = sound;
        Music = music;
        Pools = pools;
        Scenes = scenes;
        Services = services;
        Watch = watch;
        Units = new Units(choice.LEVEL);
        Bought = new BoughtBoosters(engine.Prefs, boosters);
    }

    public GameEngine Engine { get; }

    /// <summary>This level's values: its cells, moves, the paused, won and lost flags.</summary>
    public Units Units { get; }

    /// <summary>The run's level choice, which the popups move on to the next level.</summary>
    public LevelChoice Choice { get; }

    public GameOptions Options { get; }
    public BoosterTable Boosters { get; }

    /// <summary>How many of each booster the player has bought, which the bar and the shop watch.</summary>
    public BoughtBoosters Bought { get; }

    public Sound Sound { get; }
    public Music Music { get; }
    public PoollingManager Pools { get; }
    public ISceneSwitch Scenes { get; }
    public IPlatformServices Services { get; }

    /// <summary>The winning line this scene shows instead of letting the player play, if any.</summary>
    public LineToWatch? Watch { get; }

    // The parts, in the order the builder makes them. Each is in place before the first frame.

    public GamePlayController Hud { get; set; } = null!;
    public ControllerBooster Bar { get; set; } = null!;
    public GameMannager Board { get; set; } = null!;
    public ShopControll Shop { get; set; } = null!;
    public PopupGame Popups { get; set; } = null!;

    /// <summary>Shows the winning line, in a scene that shows one.</summary>
    public ShowMeHow? ShowMeHow { get; set; }
}
