namespace Pebblegrove.Game.Audio;

/// <summary>
/// How loud each effect sits against the music. The music bed is the tunes' loudness at the
/// music's starting volume; every effect's loudest moment (<see cref="Loudness.MaxMomentary"/>,
/// at the effects' starting volume) is set a fixed number of loudness units above it, by kind:
/// the frequent small sounds least, the sounds of the board's events a little more, and the few
/// that must cut through a level's end (win, loss, the stars, the win popup) most.
/// </summary>
public static class Balance
{
    /// <summary>Taps, buttons, popups, a lock breaking: heard many times a minute.</summary>
    public const double Light = 6;

    /// <summary>Boosters, a rabbit reaching home, the five-moves warning.</summary>
    public const double Event = 8;

    /// <summary>The end of a level: the win and loss phrases, the stars, the win popup.</summary>
    public const double CutThrough = 10.5;

    /// <summary>The music bed in LUFS: the tunes' loudness turned down by the music's starting volume.</summary>
    public static double Bed => Tunes.TargetLufs + Loudness.Db(SoundSlots.MusicVolume);

    /// <summary>The loudness an effect of the given kind is set to, in LUFS.</summary>
    public static double Target(double aboveBed) =>
        Bed + aboveBed - Loudness.Db(SoundSlots.EffectsVolume);
}
