using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Effects;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// What one run of the game keeps from scene to scene: the options it was started with, the level
/// chosen and what goes with that choice, the boosters, and the parts that outlive every scene (the
/// loading doors, the sound and music players, the effect pools, the platform services). One per
/// engine, put there by <see cref="GameBootstrap.Install"/>; two engines in one process, two
/// simulations on two threads, each have their own.
/// The builders of the scenes hand these to the parts they make; no part looks them up here.
/// </summary>
public sealed class GameRun
{
    public GameRun(GameEngine engine)
    {
        Scenes = new SceneSwitch(engine);
        Services = new PlatformServices();
    }

    /// <summary>The run of <paramref name="engine"/>, once the game is installed in it.</summary>
    public static GameRun Of(GameEngine engine) => engine.Services.Get<GameRun>();

    public GameOptions Options { get; set; } = new();

    /// <summary>The level chosen, the wins shown, the losses of each level and the line to watch.</summary>
    public LevelChoice Choice { get; } = new();

    /// <summary>The boosters of this run's play scenes, in the order of the bar.</summary>
    public BoosterTable Boosters { get; set; } = BoosterTable.Standard;

    /// <summary>From scene to scene, behind the doors once they exist.</summary>
    public SceneSwitch Scenes { get; }

    /// <summary>The ads, the store pages and the online test, once the services object is up.</summary>
    public PlatformServices Services { get; }

    /// <summary>The loading overlay, made by the first scene.</summary>
    public Loading? loading;

    /// <summary>The sound effects and music players, made by the first scene (or by a simulation).</summary>
    public Sound? sound;
    public Music? music;

    /// <summary>The effect pools, made by the first play scene.</summary>
    public PoollingManager? poollingManager;

    /// <summary>
    /// The play scene on the screen, or the last one shown, for those who watch the game from
    /// outside (the reports, the simulator, tests); no part of a scene looks here.
    /// </summary>
    public PlaySession? Play { get; internal set; }

    /// <summary>
    /// The sound and music players. A scene loaded on its own, without the first scene (a test, a
    /// simulation without sound), gets players that keep their traces and make no sound.
    /// </summary>
    public (Sound sound, Music music) Players(GameEngine engine)
    {
        if (sound is not { IsAlive: true } || music is not { IsAlive: true })
            (sound, music) = AudioSetup.CreateSilentPlayers(engine);
        return (sound, music);
    }
}
