namespace Pebblegrove.Game.Audio;

/// <summary>A clip's loudness as the balance sets it: an effect's loudest moment, a tune's integrated loudness.</summary>
public readonly record struct ClipLoudness(
    string name,
    SoundKind kind,
    double seconds,
    double peakDb,
    double lufs,
    double targetLufs
);

/// <summary>
/// How a tune's level moves across its seam against how it moves elsewhere: in 50 ms and 400 ms
/// windows against the tune's other bar lines (where its notes start together, as they do at the
/// seam), in 3 s windows against every other point a tenth of a second apart.
/// </summary>
public readonly record struct SeamMeasure(
    double step50ms,
    double barLines50ms,
    double step400ms,
    double barLines400ms,
    double step3s,
    double elsewhere3s,
    double shortTermLow,
    double shortTermHigh
)
{
    /// <summary>True when no step across the seam is larger than nine in ten of those it is set against.</summary>
    public bool unremarkable =>
        step50ms <= barLines50ms && step400ms <= barLines400ms && step3s <= elsewhere3s;
}

/// <summary>The measurements the sounds report, the listening sheet and the tests share.</summary>
public static class SoundMeasures
{
    public static ClipLoudness Of(AudioClip clip)
    {
        var entry = SoundCatalogue.Of(clip.name);
        var s = clip.samples;
        var peak = 0f;
        foreach (var v in s)
            peak = Math.Max(peak, Math.Abs(v));
        var lufs =
            entry.kind == SoundKind.Tune
                ? Loudness.Integrated(s, clip.frequency)
                : Loudness.MaxMomentary(s, clip.frequency);
        return new ClipLoudness(
            clip.name,
            entry.kind,
            clip.length,
            Loudness.Db(peak),
            lufs,
            entry.targetLufs
        );
    }

    /// <summary>The music bed as the tunes measure: the louder one at the music's starting volume.</summary>
    public static double Bed(IEnumerable<ClipLoudness> clips) =>
        clips.Where(c => c.kind == SoundKind.Tune).Max(c => c.lufs)
        + Loudness.Db(SoundSlots.MusicVolume);

    public static SeamMeasure Seam(AudioClip tune)
    {
        var loop = new Loudness.Loop(tune.samples, tune.frequency);
        var bar = Tunes.BarSeconds(tune.name);
        var (step50, lines50) = loop.SeamStep(0.05, bar);
        var (step400, lines400) = loop.SeamStep(0.4, bar);
        var (step3, elsewhere3) = loop.SeamStep(Loudness.ShortTermSeconds, 0.1);
        var curve = loop.Curve(Loudness.ShortTermSeconds, 0.1);
        return new SeamMeasure(
            step50,
            NinthDecile(lines50),
            step400,
            NinthDecile(lines400),
            step3,
            NinthDecile(elsewhere3),
            curve.Min(),
            curve.Max()
        );
    }

    /// <summary>The value nine in ten of <paramref name="values"/> are at or under.</summary>
    public static double NinthDecile(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0
            ? double.NaN
            : sorted[Math.Clamp((int)Math.Ceiling(0.9 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
