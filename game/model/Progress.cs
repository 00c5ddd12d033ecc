using System.Globalization;

namespace Pebblegrove.Game.Model;

/// <summary>Where a level stands on the map.</summary>
public enum LevelState
{
    Locked,
    Open,
    Won,
}

/// <summary>
/// The player's stored progress, read straight from the preference store at each call (there is
/// no cache: a value written anywhere is seen by the next read). Every method takes the store
/// it reads (an engine's <see cref="GameEngine.Prefs"/>).
/// Hand-edited or damaged values never reach a screen raw: the highest won level is kept within
/// 0..64 and a star count outside 1..3 reads as no stars.
/// </summary>
public static class Progress
{
    // ---- Levels ----------------------------------------------------------------------------

    /// <summary>The stored "levelFinishMax" as written (may be anything after a hand edit).</summary>
    public static int LevelFinishMaxRaw(PreferenceStore prefs) =>
        prefs.GetInt(PrefKeys.LevelFinishMax);

    /// <summary>The highest level won, within 0..64.</summary>
    public static int LevelFinishMax(PreferenceStore prefs) =>
        Math.Clamp(LevelFinishMaxRaw(prefs), 0, PrefKeys.LevelCount);

    /// <summary>The level the player plays next, within 1..64 (64 also once every level is won).</summary>
    public static int OpenLevel(PreferenceStore prefs) =>
        Math.Clamp(LevelFinishMax(prefs) + 1, 1, PrefKeys.LevelCount);

    /// <summary>True once all 64 levels are won: no level is open any more.</summary>
    public static bool AllWon(PreferenceStore prefs) =>
        LevelFinishMax(prefs) >= PrefKeys.LevelCount;

    public static LevelState StateOf(PreferenceStore prefs, int level)
    {
        var max = LevelFinishMax(prefs);
        if (level <= max)
            return LevelState.Won;
        return level == max + 1 ? LevelState.Open : LevelState.Locked;
    }

    /// <summary>The best stars of a level, 1..3, or 0 when none are stored or the stored value is out of range.</summary>
    public static int Stars(PreferenceStore prefs, int level)
    {
        var stars = prefs.GetInt(PrefKeys.Stars(level));
        return stars is >= 1 and <= 3 ? stars : 0;
    }

    /// <summary>
    /// Records a win of <paramref name="level"/> with <paramref name="stars"/> stars, in the order the
    /// game has always written them: the stars (only when better), "finish", then the highest level
    /// (only when higher). A damaged star value counts as none, so a real win repairs it.
    /// </summary>
    public static void RecordWin(PreferenceStore prefs, int level, int stars)
    {
        if (stars > Stars(prefs, level))
            prefs.SetInt(PrefKeys.Stars(level), stars);
        prefs.SetString(PrefKeys.LevelFinish(level), PrefKeys.Finish);
        if (level > LevelFinishMaxRaw(prefs))
            prefs.SetInt(PrefKeys.LevelFinishMax, level);
    }

    // ---- Best score ------------------------------------------------------------------------

    public static int BestScore(PreferenceStore prefs) =>
        Math.Max(0, prefs.GetInt(PrefKeys.BestScore));

    /// <summary>The best winning score of one level, 0 when it has none.</summary>
    public static int LevelBestScore(PreferenceStore prefs, int level) =>
        Math.Max(0, prefs.GetInt(PrefKeys.LevelBestScore(level)));

    /// <summary>
    /// Keeps a winning score as the level's best when it beats it, and as the whole game's best when
    /// it beats that; true when it beat the level's.
    /// </summary>
    public static bool RecordBestScore(PreferenceStore prefs, int level, int score)
    {
        if (score > prefs.GetInt(PrefKeys.BestScore))
            prefs.SetInt(PrefKeys.BestScore, score);
        if (score <= prefs.GetInt(PrefKeys.LevelBestScore(level)))
            return false;
        prefs.SetInt(PrefKeys.LevelBestScore(level), score);
        return true;
    }

    // ---- Rating ----------------------------------------------------------------------------

    /// <summary>The player accepted the rate prompt once (in any run).</summary>
    public static bool HasRated(PreferenceStore prefs) => prefs.GetInt(PrefKeys.KeyRateApp) == 1;

    public static void RecordRated(PreferenceStore prefs) => prefs.SetInt(PrefKeys.KeyRateApp, 1);

    // ---- Date and time of the last full-screen ad ------------------------------------------

    /// <summary>
    /// How a local date and time is stored: ISO 8601 to the second, the same whatever the
    /// machine's language ("2026-12-23T21:04:59").
    /// </summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    public static string TimeText(DateTime local) =>
        local.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static string NowText() => TimeText(DateTime.Now);

    /// <summary>Reads a time written by <see cref="TimeText"/>.</summary>
    public static bool TryParseTime(string text, out DateTime local) =>
        DateTime.TryParseExact(
            text,
            TimeFormat,
            CultureInfo.InvariantCulture,
            DateTimeStyles.None,
            out local
        );

    /// <summary>
    /// Earlier versions stored "timefullscene" in the form of the machine's language at the time
    /// ("12/23/2026 9:04:59 PM", "23.12.2026 21:04:59"). Such a value is rewritten once, in the
    /// stored form, when it can be read only one way, and is cleared (absent) when it cannot:
    /// "1/3/2026" may be 3 January or 1 March, and a wrong date is worse than none. True when
    /// the value was changed.
    /// </summary>
    public static bool UpgradeStoredTime(PreferenceStore prefs, DateTime now)
    {
        var stored = prefs.GetString(PrefKeys.TimeFullScene);
        if (stored.Length == 0 || TryParseTime(stored, out _))
            return false;
        prefs.SetString(
            PrefKeys.TimeFullScene,
            OldTimeText.TryRead(stored, now, out var then) ? TimeText(then) : ""
        );
        return true;
    }

    public static void WriteTimeFullScene(PreferenceStore prefs, DateTime local) =>
        prefs.SetString(PrefKeys.TimeFullScene, TimeText(local));

    public static void WriteTimeFullScene(PreferenceStore prefs) =>
        WriteTimeFullScene(prefs, DateTime.Now);

    /// <summary>
    /// Whole seconds (truncated toward zero) from the stored "timefullscene" to <paramref name="now"/>,
    /// or null when nothing readable is stored (for instance after the device's culture changed).
    /// </summary>
    public static long? SecondsSinceTimeFullScene(PreferenceStore prefs, DateTime now)
    {
        if (!TryParseTime(prefs.GetString(PrefKeys.TimeFullScene), out var then))
            return null;
        return (long)Math.Truncate((now - then).TotalSeconds);
    }

    // ---- First run -------------------------------------------------------------------------

    /// <summary>
    /// Writes the first-run values once per install: "first", the time of "timefullscene", then
    /// "MUSIC", "SOUND" and "HELPGAME". Returns false (writing nothing) when they were written before.
    /// </summary>
    public static bool FirstRun(PreferenceStore prefs, DateTime now)
    {
        if (prefs.GetInt(PrefKeys.First, 0) != 0)
            return false;
        prefs.SetInt(PrefKeys.First, 1);
        WriteTimeFullScene(prefs, now);
        prefs.SetString(PrefKeys.Music, "ON");
        prefs.SetString(PrefKeys.Sound, "ON");
        prefs.SetInt(PrefKeys.HelpGame, 1);
        return true;
    }

    public static bool FirstRun(PreferenceStore prefs) => FirstRun(prefs, DateTime.Now);
}
