namespace Pebblegrove.Game.Model;

/// <summary>Fixed strings and durations shared by the whole game.</summary>
public static class Const
{
    public const string Rabbit = "_rabbit";
    public const string MOVE = "_click";
    public const string NAME = "_name";
    public const string ISLOCK = "islocked";
    public const string LOC_INDEX = "loc_index";
    public const string PROPERTIES = "properties";
    public const string PROPERTY = "property";

    public const float TIME_EFFECT = 0.2f;
    public const float TIME_MOVE_DOW = 0.2f;
    public const float TIME_MOVE_UP = 0.5f;
    public const float TIME_MOVE_LEFT = 0.25f;
    public const float TIME_DESTROY_RABBIT = 0.5f;
    public const float TIME_SHOW_POPUP = 0.5f;
    public const float TIME_HIDE_POPUP = 0.2f;
    public const float TIME_STAR_EFFECT = 0.3f;
    public const float TIME_EFFECT_SPECIAL = 0.3f;

    // The board's other steps, in seconds: the board and the solver's model of it both read them here.

    /// <summary>From a tap to the start of the left shift (the tiles above have fallen by then).</summary>
    public const float TIME_START_MOVE_LEFT = 0.2f;

    /// <summary>From an empty top row leaving the play window to the start of the board's scroll.</summary>
    public const float TIME_SCROLL_DELAY = 0.4f;

    /// <summary>The scroll of one empty top row; each further row dropped before it ends adds <see cref="TIME_SCROLL_PER_ROW"/>.</summary>
    public const float TIME_SCROLL = 0.5f;

    public const float TIME_SCROLL_PER_ROW = 0.1f;

    /// <summary>From a freed rabbit's column closing to the rabbit being counted.</summary>
    public const float TIME_COUNT_RABBIT = 0.2f;

    public const string SCENE_LOADING = "Loading";
    public const string SCENE_HOME = "Home";
    public const string SCENE_LEVEL = "Level";
    public const string SCENE_GAMEPLAY = "GamePlay";

    public const string KEY_RATE_APP = "key_rate_app";
    public const string NUMBERSTARLEVEL = "numberStarLevel";
    public const string LEVELFINISH = "levelFinish";
    public const string LEVELFINISH_MAX = "levelFinishMax";
    public const string FINISH = "finish";
}
