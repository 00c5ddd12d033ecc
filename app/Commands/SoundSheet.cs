/*
 * Writes the listening sheet as one Markdown page with a folder of pictures beside it. Write
 * builds the text in memory while it saves the pictures clip by clip, and saves the page last;
 * Summary supplies the lines on balance and seams, which the sounds command also prints. Clips and
 * measurements are paired by position, so both lists must have the same order and length, and
 * seams are looked up by clip name. Loudness is set against the music bed, which is worked out
 * from the same measurements.
 */
using System.Globalization;
using System.Text;

namespace Pebblegrove.App;

/// <summary>
/// The listening sheet: for every clip a spectrogram, its loudness and a line on what it is meant to
/// convey, so that anyone who can listen can judge the set against its intent.
/// </summary>
public static class SoundSheet
{
    /// <summary>
    /// The page's reading guide spells out 500 and 12 pixels a second in words, so a change to
    /// either scale has to be made there too.
    /// </summary>
    private const double EffectPixelsPerSecond = 500;
    private const double TunePixelsPerSecond = 12;
    /// <summary>
    /// Length of each half of a seam picture, and so also the point in it where the loop joins.
    /// </summary>
    private const double SeamSeconds = 2;
    private const int Height = 160;

    /// <summary>
    /// Keeps decimal points the same on every machine, so the page does not vary with the local
    /// culture.
    /// </summary>
    private static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The file of a clip's picture in DIR/sound/: named by the clip's place in the sound set
    /// (clip-00.png ...), so the pictures list in the order the sheet shows them.
    /// </summary>
    public static string PictureFile(string name, string suffix = "") =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"clip-{SoundCatalogue.Entries.ToList().FindIndex(e => e.name == name):00}{suffix}.png"
        );

    /// <summary>Writes DIR/sound.md and its pictures in DIR/sound/.</summary>
    public static void Write(
        string dir,
        IReadOnlyList<AudioClip> clips,
        IReadOnlyList<ClipLoudness> measured,
        IReadOnlyDictionary<string, SeamMeasure> seams
    )
    {
        // Creating the inner folder creates dir as well if it is missing, which the page itself
        // needs at the end. Existing folders are left in place.
        var pictures = Path.Combine(dir, "sound");
        Directory.CreateDirectory(pictures);
        var bed = SoundMeasures.Bed(measured);
        var md = new StringBuilder();
        md.AppendLine("# Listening sheet");
        md.AppendLine();
        md.AppendLine(
            "Every sound the game makes: a picture of it, how loud it is and what it is meant to convey."
        );
        md.AppendLine(
            "Made by `pebblegrove sounds --out DIR` (this page is DIR/sound.md, its pictures DIR/sound/, "
                + "and the clips themselves DIR/*.wav for listening); the copy in docs/ is made that way."
        );
        md.AppendLine();
        md.AppendLine("## How to read it");
        md.AppendLine();
        md.AppendLine(
            "- Pictures: time runs left to right (an effect at 500 pixels a second with a tick every "
                + "0.1 s, a whole tune at 12 a second with a tick every 10 s); pitch runs up from 40 Hz "
                + "at the bottom to 16 kHz at the top on a log scale, with faint lines at 100 Hz, 1 kHz "
                + "and 10 kHz; brightness is level, from black at −96 dB through blue, violet and orange "
                + "to pale yellow at full scale."
        );
        md.AppendLine(
            "- Loudness is measured as broadcast meters do (ITU-R BS.1770: K-weighted, in LUFS). An "
                + "effect is measured by its loudest 400 ms (the standard's momentary window; its 3 s "
                + "short-term window would mostly measure the silence around a sound of a fraction of a "
                + "second). A tune is measured by its integrated loudness over the whole loop."
        );
        // Volume, bed and the three steps are filled in from the values the code uses, so this
        // line follows a change to them, unlike the picture scales written out above.
        md.AppendLine(
            string.Format(
                inv,
                "- The music bed is the tunes at the music's starting volume ({0:0.0}): {1:0.0} LUFS. "
                    + "Every effect is set above it by kind: light sounds (taps, buttons, popups) {2:+0.0} LU, "
                    + "the board's events {3:+0.0} LU, and the few that end a level (win, loss, the stars, "
                    + "the win popup) {4:+0.0} LU, the stars climbing by half a unit each.",
                SoundSlots.MusicVolume,
                bed,
                Balance.Light,
                Balance.Event,
                Balance.CutThrough
            )
        );
        md.AppendLine();
        foreach (var line in Summary(measured, seams))
            md.AppendLine("- " + line);
        md.AppendLine();
        md.AppendLine("| Sound | Heard when | Loudness | Over the bed | Meant to convey |");
        md.AppendLine("| --- | --- | --- | --- | --- |");
        // Lists tunes and effects together, in the order measured. Each name links to the heading
        // written for it further down, so link and heading must both use m.name.
        foreach (var m in measured)
        {
            var entry = SoundCatalogue.Of(m.name);
            md.AppendLine(
                string.Format(
                    inv,
                    "| [{0}](#{0}) | {1} | {2:0.0} LUFS | {3} | {4} |",
                    m.name,
                    entry.heard,
                    m.lufs,
                    OverBed(m, bed),
                    entry.meaning
                )
            );
        }

        md.AppendLine();
        md.AppendLine("## Effects");
        // Zip pairs by position and stops at the end of the shorter list, so a missing measurement
        // would drop a clip without an error. Tunes are skipped here and get their own pass below.
        foreach (var (clip, m) in clips.Zip(measured))
        {
            if (m.kind == SoundKind.Tune)
                continue;
            var entry = SoundCatalogue.Of(m.name);
            // The closing 0.1 is the tick spacing in seconds that the reading guide promises for
            // effects; the tunes below use 10.
            File.WriteAllBytes(
                Path.Combine(pictures, PictureFile(m.name)),
                FrequencyPicture.Draw(
                    clip.samples,
                    clip.frequency,
                    EffectPixelsPerSecond,
                    Height,
                    1024,
                    0.1
                )
            );
            md.AppendLine();
            md.AppendLine($"### {m.name}");
            md.AppendLine();
            md.AppendLine($"![spectrogram of {m.name}](sound/{PictureFile(m.name)})");
            md.AppendLine();
            md.AppendLine(
                string.Format(
                    inv,
                    "{0}. Heard: {1}. {2:0.00} s, peak {3:0.0} dBFS, loudest moment {4:0.0} LUFS ({5} over the music bed).",
                    Capital(entry.meaning),
                    entry.heard,
                    m.seconds,
                    m.peakDb,
                    m.lufs,
                    OverBed(m, bed)
                )
            );
        }

        md.AppendLine();
        md.AppendLine("## Tunes");
        foreach (var (clip, m) in clips.Zip(measured))
        {
            if (m.kind != SoundKind.Tune)
                continue;
            var entry = SoundCatalogue.Of(m.name);
            var s = clip.samples;
            // A whole tune needs the coarser scale: 60 s take 720 pixels here, against 30,000 at
            // the effects' scale.
            File.WriteAllBytes(
                Path.Combine(pictures, PictureFile(m.name)),
                FrequencyPicture.Draw(s, clip.frequency, TunePixelsPerSecond, Height, 4096, 10)
            );
            // The loop's last seconds and its first, as they are heard going round.
            var edge = (int)(SeamSeconds * clip.frequency);
            // The end of the loop is put before its start, so the join falls exactly SeamSeconds
            // into the picture. At 32,000 samples a second, edge is 64,000 samples on each side. A
            // tune shorter than SeamSeconds would give a negative start and throw.
            var round = s.AsSpan(s.Length - edge).ToArray().Concat(s.AsSpan(0, edge).ToArray());
            // The suffix keeps this picture apart from the tune's main one, as in
            // clip-03_seam.png. SeamSeconds is passed last to mark the join, and the 200 and 0.5
            // are repeated in the caption below.
            File.WriteAllBytes(
                Path.Combine(pictures, PictureFile(m.name, "_seam")),
                FrequencyPicture.Draw(
                    round.ToArray(),
                    clip.frequency,
                    200,
                    Height,
                    2048,
                    0.5,
                    SeamSeconds
                )
            );
            // Throws if a tune has no entry, so the caller must measure the seam of every tune
            // among the clips.
            var seam = seams[m.name];
            md.AppendLine();
            md.AppendLine($"### {m.name}");
            md.AppendLine();
            md.AppendLine($"![spectrogram of {m.name}](sound/{PictureFile(m.name)})");
            md.AppendLine();
            // Loudness is logarithmic, so the volume is turned into decibels and added, not
            // multiplied. If the volume comes to -6 dB, a tune at -16.0 LUFS is shown as -22.0.
            md.AppendLine(
                string.Format(
                    inv,
                    "{0}. Heard {1}. {2}; {3:0.0} s, kept as QOA at {4} Hz. Integrated loudness "
                        + "{5:0.0} LUFS ({6:0.0} at the music's starting volume); its short-term loudness "
                        + "(3 s) moves between {7:0.0} and {8:0.0} LUFS along the loop.",
                    Capital(entry.meaning),
                    entry.heard,
                    Tunes.Form(m.name),
                    m.seconds,
                    clip.frequency,
                    m.lufs,
                    m.lufs + Loudness.Db(SoundSlots.MusicVolume),
                    seam.shortTermLow,
                    seam.shortTermHigh
                )
            );
            md.AppendLine();
            md.AppendLine(
                $"Going round: its last {SeamSeconds:0} s and its first {SeamSeconds:0} s, the seam marked (200 pixels a second, a tick every 0.5 s)."
            );
            md.AppendLine();
            md.AppendLine($"![the seam of {m.name}](sound/{PictureFile(m.name, "_seam")})");
        }
        // Saved after the last picture, so a failure on the way leaves pictures but no new page
        // pointing at missing ones.
        File.WriteAllText(Path.Combine(dir, "sound.md"), md.ToString());
    }

    /// <summary>The balance and the seams in a few lines, for the report and the sheet.</summary>
    public static IEnumerable<string> Summary(
        IReadOnlyList<ClipLoudness> measured,
        IReadOnlyDictionary<string, SeamMeasure> seams
    )
    {
        // As this is an iterator, nothing is computed until a caller loops over it, and each loop
        // computes it again.
        var bed = SoundMeasures.Bed(measured);
        var effects = measured.Where(m => m.kind != SoundKind.Tune).ToList();
        // The few sounds that are meant to stand out are left out of the spread, which would
        // otherwise measure that intent and not how even the rest are. At least one other effect
        // is needed, since Max and Min throw on an empty list.
        var ordinary = effects.Where(m => m.kind != SoundKind.CutThrough).ToList();
        // Taken over all effects, the cut-through ones included. With no effects Median throws.
        var median = Median(effects.Select(m => m.lufs));
        var quietest = effects.MinBy(m => m.lufs);
        var loudest = effects.MaxBy(m => m.lufs);
        yield return string.Format(
            inv,
            "music bed {0:0.0} LUFS: {1} at the music's starting volume {2:0.0}",
            bed,
            string.Join(
                " and ",
                measured
                    .Where(m => m.kind == SoundKind.Tune)
                    .Select(m => string.Format(inv, "{0} {1:0.0} LUFS", m.name, m.lufs))
            ),
            SoundSlots.MusicVolume
        );
        // Worked example: with the bed at -26, light and event sounds at -20, -18 and -17 and a
        // cut-through sound at -12, the median is -17.5 or +8.5 over the bed, the quietest is +6.0
        // over it, the spread is 3.0 and the loudest is +5.5 over the median.
        yield return string.Format(
            inv,
            "effects: median {0:0.0} LUFS ({1:+0.0} LU over the bed); the quietest, {2}, {3:+0.0} LU over the bed; "
                + "light and event sounds spread over {4:0.0} LU; the loudest, {5}, {6:+0.0} LU over the median",
            median,
            median - bed,
            quietest.name,
            quietest.lufs - bed,
            ordinary.Max(m => m.lufs) - ordinary.Min(m => m.lufs),
            loudest.name,
            loudest.lufs - median
        );
        foreach (var (name, s) in seams)
            yield return string.Format(
                inv,
                "seam of {0}: the level moves {1:0.00} LU across it in 3 s windows (nine in ten steps "
                    + "elsewhere in the loop are up to {2:0.00}), {3:0.0} dB in 50 ms windows and {4:0.0} dB "
                    + "in 400 ms ones (nine in ten of its other bar lines: up to {5:0.0} and {6:0.0})",
                name,
                s.step3s,
                s.elsewhere3s,
                s.step50ms,
                s.step400ms,
                s.barLines50ms,
                s.barLines400ms
            );
    }

    /// <summary>
    /// A tune is compared at the music's volume because the bed is stated at that volume; an
    /// effect's measured loudness is compared as it is. The format has a part each for positive,
    /// negative and zero, giving +6.0, -0.5 and a bare 0.0.
    /// </summary>
    private static string OverBed(ClipLoudness m, double bed) =>
        m.kind == SoundKind.Tune
            ? string.Format(
                inv,
                "{0:+0.0;-0.0;0.0} LU (at volume {1:0.0})",
                m.lufs + Loudness.Db(SoundSlots.MusicVolume) - bed,
                SoundSlots.MusicVolume
            )
            : string.Format(inv, "{0:+0.0;-0.0;0.0} LU", m.lufs - bed);

    /// <summary>
    /// Sorts a copy, then takes the middle value, or the mean of the middle two for an even count:
    /// of four values, those at index 1 and 2. An empty input reads index -1 and throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// The length test guards s[0] against an empty string. The invariant form avoids cultures such
    /// as Turkish, where a small i gets a different capital.
    /// </summary>
    private static string Capital(string s) =>
        s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
