/*
 * Pins down how saved progress is stored, read back and repaired: wins, stars, best scores,
 * first-run values and the time stored under TimeFullScene. The tests typically fill an in-memory
 * PreferenceStore, call Progress on it, and then check the returned value or the raw entry under
 * its PrefKeys name. Many cases store damaged or outdated values on purpose, since reading must
 * bring them into range or treat them as absent. Key names and the time format are compared
 * literally, because existing saves depend on them. A last class checks that cultures can be
 * created by name.
 */
namespace Pebblegrove.Game.Tests.State;

public class ProgressTests
{
    /// <summary>
    /// A null argument leaves its key unset, as on a fresh install, which differs from storing 0.
    /// The level matters only when stars are given.
    /// </summary>
    private static PreferenceStore Store(int? max = null, int level = 0, int? stars = null)
    {
        var prefs = PreferenceStore.InMemory();
        if (max is int m)
            prefs.SetInt(PrefKeys.LevelFinishMax, m);
        if (stars is int s)
            prefs.SetInt(PrefKeys.Stars(level), s);
        return prefs;
    }

    [Theory]
    // stored max, level, stored stars, stars won -> stars kept, max kept
    [InlineData(5, 3, 1, 3, 3, 5)] // a better replay raises the stars, not the max
    [InlineData(5, 3, 3, 1, 3, 5)] // a worse replay changes nothing
    [InlineData(9, 5, 2, 1, 2, 9)] // an old level after a later one keeps both
    [InlineData(0, 1, null, 2, 2, 1)] // the first win of a fresh install
    [InlineData(3, 4, null, 1, 1, 4)] // winning the open level raises the max by one
    [InlineData(4, 4, 7, 2, 2, 4)] // a damaged star count is repaired by a real win
    public void Record_win_keeps_the_best_of_old_and_new(
        int max,
        int level,
        int? storedStars,
        int won,
        int expectStars,
        int expectMax
    )
    {
        var prefs = Store(max, level, storedStars);

        Progress.RecordWin(prefs, level, won);

        // For the damaged count, 7 reads as none, so a win with 2 stores 2, where a plain maximum
        // of old and new would keep 7.
        Assert.Equal(expectStars, prefs.GetInt(PrefKeys.Stars(level)));
        Assert.Equal(expectMax, prefs.GetInt(PrefKeys.LevelFinishMax));
        Assert.Equal("finish", prefs.GetString(PrefKeys.LevelFinish(level)));
    }

    [Fact]
    public void Keys_end_in_the_plain_level_number()
    {
        Assert.Equal("numberStarLevel7", PrefKeys.Stars(7));
        Assert.Equal("levelFinish12", PrefKeys.LevelFinish(12));
        Assert.Equal("LevelLoaded_12", PrefKeys.LevelLoaded(12));
        Assert.Equal("BestScoreLevel3", PrefKeys.LevelBestScore(3));
        // Two settings sharing one key would overwrite each other.
        Assert.Equal(PrefKeys.Fixed.Count, PrefKeys.Fixed.Distinct().Count());
    }

    /// <summary>
    /// Levels up to the stored max are won, the next is open and later ones are locked: max 5 gives
    /// 5 won, 6 open, 7 locked. A max of -4 behaves as 0, so level 1 is open.
    /// </summary>
    [Theory]
    [InlineData(0, 1, LevelState.Open)]
    [InlineData(0, 2, LevelState.Locked)]
    [InlineData(5, 5, LevelState.Won)]
    [InlineData(5, 6, LevelState.Open)]
    [InlineData(5, 7, LevelState.Locked)]
    [InlineData(64, 64, LevelState.Won)]
    [InlineData(99, 64, LevelState.Won)] // a hand-edited max counts as everything won
    [InlineData(-4, 1, LevelState.Open)] // and a negative one as nothing won
    [InlineData(-4, 2, LevelState.Locked)]
    public void State_of_follows_the_highest_level_won(int max, int level, LevelState expected) =>
        Assert.Equal(expected, Progress.StateOf(Store(max), level));

    /// <summary>
    /// The open level is max plus one, kept within 1 to 64: 12 gives 13, -5 gives 1, and 64 stays
    /// 64 because no level follows it. A max of 63 also gives 64, so AllWon is needed to tell
    /// whether the last level has been won.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(12, 13, false)]
    [InlineData(63, 64, false)]
    [InlineData(64, 64, true)]
    [InlineData(99, 64, true)]
    [InlineData(-5, 1, false)]
    public void Open_level_stays_on_the_map(int? max, int open, bool allWon)
    {
        var prefs = Store(max);
        Assert.Equal(open, Progress.OpenLevel(prefs));
        Assert.Equal(allWon, Progress.AllWon(prefs));
    }

    /// <summary>
    /// A stored 7 reads as 0, not as 3: out-of-range values are discarded rather than clamped.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void Stars_outside_one_to_three_read_as_none(int? stored, int expected) =>
        Assert.Equal(expected, Progress.Stars(Store(level: 8, stars: stored), 8));

    [Fact]
    public void Kind_is_what_the_game_writes_under_each_key()
    {
        // The store is filled mostly through the game's own calls, so a key they write that Kind
        // does not know fails here, with the key as the message.
        var prefs = PreferenceStore.InMemory();
        Progress.FirstRun(prefs, new DateTime(2024, 5, 1, 12, 0, 0));
        Progress.RecordWin(prefs, 64, 3);
        Progress.RecordWin(prefs, 7, 1);
        Progress.RecordBestScore(prefs, 7, 1200);
        Progress.RecordRated(prefs);
        prefs.SetInt(PrefKeys.LevelLoaded(12), 1);
        prefs.SetString(PrefKeys.GetCoinFirst, "true");
        prefs.SetInt(PrefKeys.NumberBomb, 2);
        foreach (var key in prefs.Ints.Keys)
            Assert.True(PrefKeys.Kind(key) == StoredKind.Int, key);
        foreach (var key in prefs.Texts.Keys)
            Assert.True(PrefKeys.Kind(key) == StoredKind.Text, key);
    }

    /// <summary>
    /// Near misses: levels 0 and 65 lie outside 1 to 64, 07 is not the plain number, and the others
    /// have no number, a stray ending or an unknown name.
    /// </summary>
    [Theory]
    [InlineData("numberStarLevel0")]
    [InlineData("numberStarLevel65")]
    [InlineData("numberStarLevel07")]
    [InlineData("LevelLoaded_")]
    [InlineData("levelFinishMax2")]
    [InlineData("coin")]
    public void Kind_is_null_for_keys_that_are_not_the_games(string key) =>
        Assert.Null(PrefKeys.Kind(key));

    [Fact]
    public void Best_score_only_ever_rises_per_level_and_for_the_whole_game()
    {
        var prefs = PreferenceStore.InMemory();
        Assert.Equal(0, Progress.LevelBestScore(prefs, 4));
        Assert.True(Progress.RecordBestScore(prefs, 4, 1200));
        Assert.False(Progress.RecordBestScore(prefs, 4, 900));
        Assert.False(Progress.RecordBestScore(prefs, 4, 1200));
        // 300 is a record for level 5 although level 4 holds 1200, as a level is compared with its
        // own best; the whole game's best stays 1200.
        Assert.True(Progress.RecordBestScore(prefs, 5, 300));
        Assert.Equal(1200, prefs.GetInt("BestScoreLevel4"));
        Assert.Equal(300, Progress.LevelBestScore(prefs, 5));
        Assert.Equal(1200, Progress.BestScore(prefs));
    }

    [Fact]
    public void First_run_writes_its_values_once()
    {
        var prefs = PreferenceStore.InMemory();
        var first = new DateTime(2026, 12, 23, 9, 30, 15);

        Assert.True(Progress.FirstRun(prefs, first));
        var saves = prefs.SaveCount;
        // The later date would show up in the stored time if this second call wrote it, and the
        // save count shows that nothing was saved.
        Assert.False(Progress.FirstRun(prefs, first.AddDays(3)));

        Assert.Equal(saves, prefs.SaveCount);
        Assert.Equal(1, prefs.GetInt(PrefKeys.First));
        Assert.Equal(Progress.TimeText(first), prefs.GetString(PrefKeys.TimeFullScene));
        Assert.Equal("ON", prefs.GetString(PrefKeys.Music));
        Assert.Equal("ON", prefs.GetString(PrefKeys.Sound));
        Assert.Equal(1, prefs.GetInt(PrefKeys.HelpGame));
    }
}

public class TimeFullSceneTests
{
    [Fact]
    public void Stored_time_is_iso_8601_to_the_second_and_reads_back()
    {
        // The 750 milliseconds are cut off, not rounded: rounding 59.75 seconds up would store
        // 21:05:00.
        var written = new DateTime(2026, 12, 23, 21, 4, 59, 750);
        var prefs = PreferenceStore.InMemory();
        Progress.WriteTimeFullScene(prefs, written);

        Assert.Equal("2026-12-23T21:04:59", prefs.GetString(PrefKeys.TimeFullScene));
        Assert.True(Progress.TryParseTime(prefs.GetString(PrefKeys.TimeFullScene), out var back));
        Assert.Equal(written.AddMilliseconds(-750), back);
    }

    /// <summary>
    /// Stands for the present when old texts are read: the latest accepted one, 23 December 2026 at
    /// 21:04:59, lies before it, and the refused 2031 date after.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 10, 0, 0);

    // Texts earlier versions wrote with the machine's language of the time, as each one writes
    // its general date and time ("G"), and what they must read as: the one date they can be,
    // or nothing when they can be read two ways or not at all. Never another date.
    public static TheoryData<string, string, string?> OldTexts() =>
        new()
        {
            { "en-US, day past 12", "12/23/2026 9:04:59 PM", "2026-12-23T21:04:59" },
            {
                "en-US, newer ICU's narrow space",
                "12/23/2026 9:04:59\u202FPM",
                "2026-12-23T21:04:59"
            },
            { "en-US, 3 January (1 March in en-GB)", "1/3/2026 9:04:59\u202FAM", null },
            { "en-GB, 3 January (1 March in en-US)", "03/01/2026 09:04:59", null },
            { "en-GB, day past 12", "23/12/2026 21:04:59", "2026-12-23T21:04:59" },
            { "en-US, midnight", "12/13/2026 12:00:05 AM", "2026-12-13T00:00:05" },
            {
                "en-US, noon on a day both orders agree on",
                "1/1/2026 12:30:00 PM",
                "2026-01-01T12:30:00"
            },
            { "de-DE", "23.12.2026 21:04:59", "2026-12-23T21:04:59" },
            { "es-ES, a. m.", "13/1/2026 9:04:59 a. m.", "2026-01-13T09:04:59" },
            { "ja-JP, year first", "2026/01/03 9:04:59", "2026-01-03T09:04:59" },
            { "sv-SE, year first", "2026-01-03 09:04:59", "2026-01-03T09:04:59" },
            { "nl-NL, 3 January", "3-1-2026 09:04:59", null },
            { "ko-KR, a word for the afternoon", "2026. 12. 23. 오후 9:04:59", null },
            { "ar-SA, Arabic digits", "٢٣/١٢/٢٠٢٦ ٩:٠٤:٥٩ م", null },
            { "the Hijri calendar in ASCII digits", "02/07/1448 21:04:59", null },
            { "th-TH, the Buddhist year", "23/12/2569 21:04:59", null },
            { "a year to come", "23/12/2031 21:04:59", null },
            { "the 31st of a short month", "31/11/2026 10:00:00", null },
            { "not a date", "not a date", null },
            { "a date without a time", "23/12/2026", null },
        };

    /// <summary>
    /// Day and month must not be open to a second reading: 12/23/2026 has one since no month is 23,
    /// and 1/1/2026 is the same either way, but 1/3/2026 may be 3 January or 1 March and is
    /// dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(OldTexts))]
    public void An_old_culture_bound_time_is_read_once_as_the_one_date_it_can_be_or_as_absent(
        string writtenIn,
        string stored,
        string? expected
    )
    {
        stored = System.Text.RegularExpressions.Regex.Unescape(stored);
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.TimeFullScene, stored);

        // True means the entry was rewritten, which includes clearing a text that could not be
        // read. The writtenIn text serves only as the failure message.
        Assert.True(Progress.UpgradeStoredTime(prefs, Now), writtenIn);

        Assert.Equal(expected ?? "", prefs.GetString(PrefKeys.TimeFullScene));
        // Once upgraded it is left alone, and an absent time counts as long ago.
        Assert.False(Progress.UpgradeStoredTime(prefs, Now));
        if (expected == null)
            Assert.Null(Progress.SecondsSinceTimeFullScene(prefs, Now));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2026-12-23T21:04:59")]
    public void A_time_in_the_stored_form_or_none_is_not_rewritten(string stored)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.TimeFullScene, stored);
        // Taken after SetString, so only a save made by the upgrade could change it.
        var saves = prefs.SaveCount;

        Assert.False(Progress.UpgradeStoredTime(prefs, Now));
        Assert.Equal(stored, prefs.GetString(PrefKeys.TimeFullScene));
        Assert.Equal(saves, prefs.SaveCount);
    }

    [Theory]
    [InlineData(59.9, 59L)]
    [InlineData(60.0, 60L)]
    [InlineData(3600.5, 3600L)]
    [InlineData(-1.5, -1L)] // the clock went back: truncated toward zero, not floored
    public void Seconds_since_truncates_toward_zero(double later, long expected)
    {
        var prefs = PreferenceStore.InMemory();
        // A whole second, so storing drops nothing and the difference equals the offset: 59.9
        // seconds give 59.
        var closed = new DateTime(2026, 12, 23, 10, 0, 0);
        Progress.WriteTimeFullScene(prefs, closed);

        Assert.Equal(expected, Progress.SecondsSinceTimeFullScene(prefs, closed.AddSeconds(later)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void Seconds_since_is_null_when_nothing_readable_is_stored(string stored)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.TimeFullScene, stored);
        // The present time cannot affect the result, since there is no stored time to subtract
        // from it. Null keeps an unknown time apart from 0, which means less than a second ago.
        Assert.Null(Progress.SecondsSinceTimeFullScene(prefs, DateTime.Now));
    }
}

/// <summary>
/// In globalization-invariant mode with only predefined cultures allowed, .NET throws
/// CultureNotFoundException when a culture such as de is constructed. These cases fail under such a
/// configuration, which would also stop resource lookup by language.
/// </summary>
public class CultureNameTests
{
    [Theory]
    [InlineData("de")]
    [InlineData("pt-BR")]
    [InlineData("ja")]
    public void A_language_can_be_named_without_the_machines_culture_data(string name)
    {
        // The game runs without ICU; resources are still looked up by a culture of this name.
        var culture = new System.Globalization.CultureInfo(name);
        Assert.Equal(name, culture.Name);
    }
}
