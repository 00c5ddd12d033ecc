/*
 * Holds only compile-time constants, so there is no state and no order of calls. LevelFile matches
 * the first group, exactly and with case, against the keys and property names of a level's JSON,
 * so a changed string there makes cells and counts silently fall back to 0 or unlocked.
 */
namespace Pebblegrove.Game;

/// <summary>Fixed strings and durations shared by the whole game.</summary>
public static class Const
{
    public const string Rabbit = "_rabbit";
    /// <summary>
    /// The value read under this key is not the final budget: LevelFile.MoveBudget turns 5 on level
    /// 3 into 20.
    /// </summary>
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
