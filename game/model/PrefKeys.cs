namespace Pebblegrove.Game.Model;

/// <summary>
/// Every key the game keeps in the preference store, in one list. Keys are exact and
/// case-sensitive; a key ending in a level number is the prefix followed by the number in
/// decimal (<c>numberStarLevel7</c>, <c>LevelLoaded_12</c>). No key is ever deleted.
/// Sound and music volumes are not stored: they last only while the app runs.
/// </summary>
public static class PrefKeys
{
    public const int LevelCount = 64;

    // ---- Progress --------------------------------------------------------------------------

    /// <summary>
    /// int, default 0: the highest level won (0..64); level value + 1 is the open level.
    /// Written by the win popup's star sequence (raised to the won level when greater) and by
    /// the booster bar's next-level control. Read by the map, the home screen, the win popup.
    /// </summary>
    public const string LevelFinishMax = Const.LEVELFINISH_MAX;

    /// <summary>Prefix of <see cref="Stars"/>.</summary>
    public const string NumberStarLevel = Const.NUMBERSTARLEVEL;

    /// <summary>Prefix of <see cref="LevelFinish"/>.</summary>
    public const string LevelFinishPrefix = Const.LEVELFINISH;

    /// <summary>The value stored under <see cref="LevelFinish"/>.</summary>
    public const string Finish = Const.FINISH;

    /// <summary>
    /// int 0..3, default 0: the most stars ever earned on a level. Written by the star
    /// sequence when the win's star count is greater; read by the map and the win popup.
    /// </summary>
    public static string Stars(int level) => NumberStarLevel + level;

    /// <summary>text "finish": written each time the level is won, between the star write and the max write. Nobody reads it.</summary>
    public static string LevelFinish(int level) => LevelFinishPrefix + level;

    /// <summary>
    /// int, default 0: the best winning score of the whole game (one value). Written by the
    /// star sequence when a win scores higher. Kept, and still readable through
    /// <see cref="Progress.BestScore(PreferenceStore)"/>, but the win popup shows each level's own best.
    /// </summary>
    public const string BestScore = "BestScore";

    /// <summary>Prefix of <see cref="LevelBestScore"/>.</summary>
    public const string BestScoreLevelPrefix = "BestScoreLevel";

    /// <summary>
    /// int, default 0: the best winning score of one level. Written by the star sequence when a win
    /// of that level scores higher; read by the win popup's best-score line.
    /// </summary>
    public static string LevelBestScore(int level) => BestScoreLevelPrefix + level;

    /// <summary>
    /// int 0 or 1, default 0 (the reader passes 0): 1 once the level's board has been opened.
    /// Written and read by the board when it opens; 1 skips the first-opening scroll.
    /// </summary>
    public static string LevelLoaded(int level) =>
        LevelLoadedPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Prefix of <see cref="LevelLoaded"/>.</summary>
    public const string LevelLoadedPrefix = "LevelLoaded_";

    // ---- Rating and first run --------------------------------------------------------------

    /// <summary>int, default 0: 1 once the player accepted the rate prompt. Written by <c>Game_Lib.Rate</c>; read before the prompt.</summary>
    public const string KeyRateApp = Const.KEY_RATE_APP;

    /// <summary>int 0 or 1, default 0 (the reader passes 0): 1 once the first-run values are written. Written and read by the services object.</summary>
    public const string First = "first";

    /// <summary>
    /// text, default "": a local date and time in ISO 8601 to the second ("2026-12-23T21:04:59"),
    /// whatever the machine's language. Written on the first run and each time an interstitial
    /// closes; read by the interstitial interval test. See <see cref="Progress.TimeText"/>, and
    /// <see cref="Progress.UpgradeStoredTime"/> for the form earlier versions wrote.
    /// </summary>
    public const string TimeFullScene = "timefullscene";

    /// <summary>text "ON": written in the first-run step; nobody reads it.</summary>
    public const string Music = "MUSIC";

    /// <summary>text "ON": written in the first-run step; nobody reads it.</summary>
    public const string Sound = "SOUND";

    /// <summary>int 1: written in the first-run step; nobody reads it.</summary>
    public const string HelpGame = "HELPGAME";

    /// <summary>int 1: written by <c>Game_Lib.NewApp</c> after opening the developer page; nobody reads it.</summary>
    public const string KeyNewApp = "KEY_NEW_APP";

    /// <summary>
    /// text, default "": the language the player chose in the settings ("de", "pt-BR"); absent or
    /// one the game does not speak, the language comes from the environment (LANGUAGE, LC_ALL,
    /// LC_MESSAGES, LANG). Written by the settings' language button; read as the game starts.
    /// </summary>
    public const string Language = "Language";

    // ---- Shop ------------------------------------------------------------------------------

    /// <summary>int, default 0: the player's coins. Written by the shop after each purchase and by the first-time gift.</summary>
    public const string Coin = "Coin";

    // The four bought counts: the shop adds one per purchase; a booster dragged onto the board
    // while the bar is short of its cost takes one away (stored at once). The icons of the bar and
    // the shop show them.

    /// <summary>int, default 0: bombs bought in the shop and not used yet.</summary>
    public const string NumberBomb = "NumberBomb";

    /// <summary>int, default 0: hammers bought in the shop and not used yet (the key keeps the name it was first stored under).</summary>
    public const string NumberThunderH = "NumberThunder_H";

    /// <summary>int, default 0: column boosters bought in the shop and not used yet.</summary>
    public const string NumberThunderV = "NumberThunder_V";

    /// <summary>int, default 0: special-colour boosters bought in the shop and not used yet.</summary>
    public const string NumberSpecial = "NumberSpecial";

    /// <summary>
    /// int 0 or 1, default 0: 1 once the player has been shown, the first time the booster bar
    /// held a booster's cost, that boosters are dragged onto a tile. Written when the hint shows;
    /// read by the play screen so that it shows only once.
    /// </summary>
    public const string BoosterHint = "BoosterHint";

    /// <summary>text "false"/"true", default "false" (the reader passes it): the first-time coin gift was given.</summary>
    public const string GetCoinFirst = "GetCoinFirst";

    /// <summary>text "false"/"true", default "false": the first-time booster gift was given; then the seven keys below are written.</summary>
    public const string GetBoostFirst = "GetBoostFirst";

    /// <summary>int 3, first-time booster gift (first of four, in this order).</summary>
    public const string ItemBreak = "ITEM_BREAK";

    /// <summary>int 3, first-time booster gift.</summary>
    public const string CrossBreak = "CROSS_BREAK";

    /// <summary>int 3, first-time booster gift.</summary>
    public const string BombBreak = "BOMB_BREAK";

    /// <summary>int 3, first-time booster gift.</summary>
    public const string SpecialBreak = "SPECIAL_BREAK";

    /// <summary>int 1, first-time booster gift (after the four above, first of three).</summary>
    public const string ThunderBreak = "THUNDER_BREAK";

    /// <summary>int 1, first-time booster gift.</summary>
    public const string ComboThreeThunder = "COMBO_THREE_THUNDER";

    /// <summary>int 1, first-time booster gift.</summary>
    public const string ComboThunderBomb = "COMBO_THUNDER_BOMB";

    /// <summary>The first-time booster gift's keys written with 3, in the order they are written.</summary>
    public static readonly IReadOnlyList<string> FirstBoosterGift =
    [
        ItemBreak,
        CrossBreak,
        BombBreak,
        SpecialBreak,
    ];

    /// <summary>The first-time booster gift's keys written with 1, after those of <see cref="FirstBoosterGift"/>.</summary>
    public static readonly IReadOnlyList<string> FirstComboGift =
    [
        ThunderBreak,
        ComboThreeThunder,
        ComboThunderBomb,
    ];

    /// <summary>
    /// What the game keeps under a stored key: a whole number or a text, or null for a key that is
    /// not the game's. The per-level keys are a prefix followed by a level number of 1 to 64
    /// written without leading zeros.
    /// </summary>
    public static StoredKind? Kind(string key)
    {
        if (FixedSet.Contains(key))
            return FixedTexts.Contains(key) ? StoredKind.Text : StoredKind.Int;
        foreach (var prefix in LevelPrefixes)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            var digits = key.AsSpan(prefix.Length);
            var isLevel =
                digits.Length is 1 or 2
                && digits[0] != '0'
                && int.TryParse(
                    digits,
                    System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out var level
                )
                && level <= LevelCount;
            if (!isLevel)
                return null;
            return prefix == LevelFinishPrefix ? StoredKind.Text : StoredKind.Int;
        }
        return null;
    }

    /// <summary>The fixed keys (without the per-level ones), for reports and checks.</summary>
    public static readonly IReadOnlyList<string> Fixed =
    [
        LevelFinishMax,
        BestScore,
        KeyRateApp,
        First,
        TimeFullScene,
        Music,
        Sound,
        HelpGame,
        KeyNewApp,
        Language,
        Coin,
        NumberBomb,
        NumberThunderH,
        NumberThunderV,
        NumberSpecial,
        BoosterHint,
        GetCoinFirst,
        GetBoostFirst,
        ItemBreak,
        CrossBreak,
        BombBreak,
        SpecialBreak,
        ThunderBreak,
        ComboThreeThunder,
        ComboThunderBomb,
    ];

    // After Fixed: static fields are set in the order they are written.
    private static readonly System.Collections.Frozen.FrozenSet<string> FixedSet =
        System.Collections.Frozen.FrozenSet.ToFrozenSet(Fixed, StringComparer.Ordinal);

    private static readonly string[] FixedTexts =
    [
        TimeFullScene,
        Music,
        Sound,
        Language,
        GetCoinFirst,
        GetBoostFirst,
    ];

    private static readonly string[] LevelPrefixes =
    [
        NumberStarLevel,
        LevelFinishPrefix,
        LevelLoadedPrefix,
        BestScoreLevelPrefix,
    ];
}
