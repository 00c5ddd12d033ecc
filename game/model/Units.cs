namespace Pebblegrove.Game.Model;

/// <summary>
/// The values of the level being played: which level, its cells, moves left, the paused, won and
/// lost flags. Each play scene has its own, made fresh with the scene's session, so nothing of one
/// level carries into the next. The rabbit and booster kinds are nested here.
/// </summary>
public sealed class Units
{
    public enum TypeRabit
    {
        NONE = 0,
        RABBIT_1 = 1,
        RABBIT_2 = 2,
        RABBIT_3 = 3,
    }

    public enum TypeBooster
    {
        HAMMER = 0,
        COLUMN = 1,
        BOMB = 2,
        SPECIAL_COLOR = 3,
    }

    public Units(int level) => LEVEL = level;

    /// <summary>The level this board plays, 1 to 64.</summary>
    public readonly int LEVEL;

    public int RABBIT;

    /// <summary>Moves left, which the top bar watches.</summary>
    public readonly Watched<int> Moves = new(0);

    public int MOVE
    {
        get => Moves.Value;
        set => Moves.Value = value;
    }

    public int WIDTH = 9;
    public int HIGHT;
    public List<P_Block> listBlock = new();
    public bool GAME_PAUSE;
    public bool GAME_WIN;
    public bool GAME_LOSE;
    public bool GAME_LOSE_REWATCH;
    public bool USE_BOOSTER;
    public TypeBooster BOOSTER_SELECTED = TypeBooster.HAMMER;
    public bool startPlay;
}
