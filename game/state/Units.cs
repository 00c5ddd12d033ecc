namespace Pebblegrove.Game;

/// <summary>The shared state of the level being played; it lives for the whole run.</summary>
public static class Units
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

    public static int RABBIT;
    public static int MOVE;
    public static int WIDTH = 9;
    public static int HIGHT;
    public static int LEVEL = 13;
    public static bool NextLevel;
    public static List<P_Block> listBlock = new();
    public static bool GAME_PAUSE;
    public static bool GAME_WIN;
    public static bool GAME_LOSE;
    public static bool GAME_LOSE_REWATCH;
    public static bool USE_BOOSTER;
    public static TypeBooster BOOSTER_SELECTED = TypeBooster.HAMMER;
    public static int countRate;
    public static bool showRate;
    public static bool startPlay;

    /// <summary>Clears the per-level fields; the level number, its cells and the run's counters stay.</summary>
    public static void ResetData()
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

    /// <summary>Puts every field back to its value at program start (a fresh run, for tests and tools).</summary>
    public static void ResetProgramStart()
    {
        ResetData();
        LEVEL = 13;
        listBlock = new List<P_Block>();
        BOOSTER_SELECTED = TypeBooster.HAMMER;
        countRate = 0;
        showRate = false;
        startPlay = false;
    }
}
