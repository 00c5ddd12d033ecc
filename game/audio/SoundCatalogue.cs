/*
 * Holds one table that gives each sound its name, loudness class and a plain description of when
 * it is heard and what it tells the player. An entry stores no decibel figure: it works its target
 * out from its kind and trim each time it is asked, so a change to the levels in Balance or Tunes
 * reaches the entries without an edit here. Callers either walk the list in order or fetch one
 * entry by name through an index built once from that list. The list runs in the same order as
 * SoundSet.All, so star_1 stands at index 16, popup_close at 19 and the menu tune at 22; an entry
 * inserted or moved breaks that match without any error.
 */
namespace Pebblegrove.Game.Audio;

/// <summary>How loud a clip sits against the music (see <see cref="Balance"/>).</summary>
public enum SoundKind
{
    /// <summary>
    /// Being the first member, this is the value 0, which a defaulted Entry carries.
    /// </summary>
    Light,
    /// <summary>
    /// Sits between the small touch sounds and the banner cues: boosters, counters and the
    /// five-moves warning use it.
    /// </summary>
    Event,
    /// <summary>
    /// Shared by the win and loss cues, the celebration and the three stars; the stars differ only
    /// by their trims of -1, -0.5 and 0.
    /// </summary>
    CutThrough,
    /// <summary>
    /// Takes its level straight from Tunes.TargetLufs, so a trim given to a tune changes aboveBed
    /// but not targetLufs.
    /// </summary>
    Tune,
}

/// <summary>
/// Every clip the game makes: where it is heard, how loud it is set, and what it is meant to tell
/// the player. The cues take their loudness from here, and the listening sheet its lines.
/// </summary>
public static class SoundCatalogue
{
    /// <summary>
    /// The trim is added to the level of the kind, so star_1 aims one unit below Balance.CutThrough
    /// and star_3 exactly at it. A new SoundKind needs its own arm in aboveBed: without one it
    /// falls to the 0 arm and is set level with the bed, with no error.
    /// </summary>
    public readonly record struct Entry(
        string name,
        SoundKind kind,
        string heard,
        string meaning,
        double trim = 0
    )
    {
        /// <summary>Loudness units over the music bed; the stars climb by <see cref="trim"/>.</summary>
        public double aboveBed =>
            trim
            + kind switch
            {
                SoundKind.Light => Balance.Light,
                SoundKind.Event => Balance.Event,
                SoundKind.CutThrough => Balance.CutThrough,
                _ => 0,
            };

        /// <summary>The loudest moment the clip is set to, in LUFS (the tunes: their integrated loudness).</summary>
        public double targetLufs =>
            kind == SoundKind.Tune ? Tunes.TargetLufs : Balance.Target(aboveBed);
    }

    /// <summary>In the order of the players' slots: effects 0 to 15, the stars, the popups, the tunes.</summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        new(
            "button",
            SoundKind.Light,
            "a button is pressed",
            "a light, dry yes: the press was taken, nothing more"
        ),
        new(
            "block_click",
            SoundKind.Light,
            "a group of tiles is removed (also by a hammer, bomb or special colour)",
            "a soft pop that rises: the tiles are gone, and it felt good"
        ),
        new(
            "block_fail",
            SoundKind.Light,
            "a tile with no group of two is tapped",
            "a dull, low thud: nothing happened, without scolding"
        ),
        new(
            "bomb",
            SoundKind.Event,
            "the bomb booster goes off",
            "a deep, round boom with a rumble: something big just cleared"
        ),
        new(
            "pop",
            SoundKind.Light,
            "nothing yet (spare slot 4)",
            "a quick upward pop, kept for a later cue"
        ),
        new(
            "slide",
            SoundKind.Light,
            "nothing yet (spare slot 5, kept for the left shift)",
            "tiles brushing over one another and settling"
        ),
        new(
            "special",
            SoundKind.Event,
            "the special-colour booster is applied",
            "a wind-chime sparkle up a major chord: a little magic"
        ),
        new(
            "game_loss",
            SoundKind.CutThrough,
            "the level is lost and the lose banner comes up",
            "a falling phrase that droops: not this time, gently"
        ),
        new(
            "game_win",
            SoundKind.CutThrough,
            "the level is won and the win banner comes up",
            "a short brass fanfare that lands on a bright chord: you did it"
        ),
        new(
            "plink",
            SoundKind.Light,
            "nothing yet (spare slot 9)",
            "a soft low pluck, kept for a later cue"
        ),
        new(
            "rabbit",
            SoundKind.Event,
            "nothing yet (slot 10, the rabbit's own sound)",
            "a quick, fluttering squeak: a small creature, pleased"
        ),
        new(
            "block_lock",
            SoundKind.Light,
            "a locked tile's lock breaks",
            "ice cracking over a dull crunch: the cover is off"
        ),
        new(
            "five_move",
            SoundKind.Event,
            "the moves left drop to five",
            "two hollow notes stepping down: a friendly warning, not an alarm"
        ),
        new(
            "collect",
            SoundKind.Event,
            "a freed rabbit sets off for its counter, or the level's target banner is shown",
            "a whoosh that rises into a chime: off it goes"
        ),
        new(
            "column",
            SoundKind.Event,
            "the column booster starts on a column",
            "an electric zap falling down the column"
        ),
        new(
            "target",
            SoundKind.Event,
            "a flying rabbit reaches its counter",
            "a clear two-note ding: one more home"
        ),
        new(
            "star_1",
            SoundKind.CutThrough,
            "the first star of the win popup is shown",
            "a bell: one star",
            -1
        ),
        new(
            "star_2",
            SoundKind.CutThrough,
            "the second star is shown",
            "the bell a third higher, a little brighter: two",
            -0.5
        ),
        new(
            "star_3",
            SoundKind.CutThrough,
            "the third star is shown",
            "the bell higher again, fullest: all three"
        ),
        new(
            "popup_close",
            SoundKind.Light,
            "a popup closes",
            "a breath of air sweeping down: put away"
        ),
        new(
            "popup_open",
            SoundKind.Light,
            "a popup opens",
            "a breath of air sweeping up: here is something"
        ),
        new(
            "celebration",
            SoundKind.CutThrough,
            "the win popup opens",
            "bells tumbling up two octaves into a shimmering chord: a little party"
        ),
        new(
            Tunes.MenuName,
            SoundKind.Tune,
            "on the home screen and the level map",
            "a slow waltz in D: calm, warm and inviting, an open door"
        ),
        new(
            Tunes.PlayName,
            SoundKind.Tune,
            "while a level is played",
            "a light groove in C: keeps things moving without wearing on someone thinking"
        ),
    ];

    /// <summary>
    /// Must stay below Entries, because static fields are initialized in textual order and this one
    /// reads the finished list. Two entries with the same name make ToDictionary throw, which fails
    /// the whole type at its first use.
    /// </summary>
    private static readonly Dictionary<string, Entry> byName = Entries.ToDictionary(e => e.name);

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name throws because the failed lookup
    /// leaves a defaulted entry, which would otherwise pass for a Light sound with no name; a null
    /// name throws from the dictionary itself.
    /// </summary>
    public static Entry Of(string name) =>
        byName.TryGetValue(name, out var e)
            ? e
            : throw new ArgumentException($"no sound called {name}", nameof(name));
}
