namespace Pebblegrove.Game;

/// <summary>
/// The shared state of the level being played. One per run (<see cref="GameRun.Units"/>): it lives
/// across scene changes, and two runs in one process each have their own.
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

    public int RABBIT;
    public int MOVE;
    public int WIDTH = 9;
    public int HIGHT;
    public int LEVEL = 13;
    public bool NextLevel;
    public List<P_Block> listBlock = new();
    public bool GAME_PAUSE;
    public bool GAME_WIN;
    public bool GAME_LOSE;
    public bool GAME_LOSE_REWATCH;
    public bool USE_BOOSTER;
    public TypeBooster BOOSTER_SELECTED = TypeBooster.HAMMER;
    public int countRate;
    public bool showRate;
    public bool startPlay;

    /// <summary>Clears the per-level fields; the level number, its cells and the run's counters stay.</summary>
    public void ResetData()
    {
        RABBIT = 0;
        MOVE = 0;
        HIGHT = 0;
        WIDTH = 9;
        GAME_LOSE = false;
        GAME_LOSE_REWATCH = false;
        GAME_WIN = false;
        GAME_PAUSE = false;
        USE_BOOSTER = false;
        NextLevel = false;
    }
}
