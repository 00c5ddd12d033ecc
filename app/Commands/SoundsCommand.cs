/*
 * Makes the sound set, measures it and prints a table of the results, after first writing the
 * clips and the listening sheet when a folder is given. Run passes the same clips, measurements
 * and seams to SoundSheet and to its own table, so page and console agree. File problems are
 * turned into a message and status 1 by Writes; a run that gets through returns 0.
 */
using System.CommandLine;
using System.Globalization;

namespace Pebblegrove.App;

/// <summary>
/// `pebblegrove sounds [--out DIR]`: synthesizes every clip and prints its loudness table; with
/// --out, writes each as a 16-bit WAV file for listening, and the listening sheet (sound.md, its
/// spectrograms in sound/).
/// </summary>
public static class SoundsCommand
{
    private const string Name = Cli.Name + " sounds";

    public static Command Create()
    {
        var command = new Command(
            "sounds",
            "Makes every sound and prints each clip's length, peak level, loudness (LUFS) against the music bed and DC offset, and how the tunes' seams measure."
        );
        var output = Cli.Text(
            "--out",
            "DIR",
            "write every clip there as a 16-bit WAV file, with a listening sheet (sound.md and sound/*.png)",
            "--out takes a folder"
        );
        command.Options.Add(output);
        command.SetAction(r => Run(r.GetValue(output)));
        return command;
    }

    /// <summary>
    /// The files are written before the table is printed, so a failed write ends the run with its
    /// message and no table.
    /// </summary>
    private static int Run(string? outDir)
    {
        // A folder that cannot be made is reported before a second is spent on the sounds.
        if (outDir != null && !Writes(outDir, () => Directory.CreateDirectory(outDir)))
            return 1;

        // Taken just before the build, so that the times recorded in the set can be printed below
        // as delays from this moment.
        var began = DateTime.UtcNow;
        var set = SoundBank.Build();
        var clips = set.All.ToList();
        // Kept in the order of clips, because the table here and the sheet both pair the two lists
        // by position.
        var measured = clips.Select(SoundMeasures.Of).ToList();
        // Seams are measured for tunes alone, as effects do not loop. Clip names must be unique
        // among them, or ToDictionary throws.
        var seams = clips
            .Where(c => SoundCatalogue.Of(c.name).kind == SoundKind.Tune)
            .ToDictionary(c => c.name, SoundMeasures.Seam);

        // Without --out the first test fails and nothing is written. The folder was created at the
        // start of Run, so the clips can go straight into it.
        if (
            outDir != null
            && !Writes(
                outDir,
                () =>
                {
                    foreach (var clip in clips)
                        Wav.Write(Path.Combine(outDir, clip.name + ".wav"), clip);
                    SoundSheet.Write(outDir, clips, measured, seams);
                }
            )
        )
            return 1;

        var inv = CultureInfo.InvariantCulture;
        var bed = SoundMeasures.Bed(measured);
        Console.WriteLine(
            string.Format(
                inv,
                "{0,-14} {1,-11} {2,8} {3,10} {4,9} {5,8} {6,11}",
                "name",
                "kind",
                "seconds",
                "peak dBFS",
                "LUFS",
                "vs bed",
                "DC offset"
            )
        );
        foreach (var (clip, m) in clips.Zip(measured))
        {
            // A tune is set against the bed at the music's volume, an effect at the effects' volume.
            var heard =
                m.lufs
                + Loudness.Db(
                    m.kind == SoundKind.Tune ? SoundSlots.MusicVolume : SoundSlots.EffectsVolume
                );
            Console.WriteLine(
                string.Format(
                    inv,
                    "{0,-14} {1,-11} {2,8:0.000} {3,10:0.00} {4,9:0.0} {5,8:+0.0;-0.0;0.0} {6,11:0.0E+0}",
                    m.name,
                    m.kind,
                    m.seconds,
                    m.peakDb,
                    m.lufs,
                    heard - bed,
                    ClipStats.Of(clip).mean
                )
            );
        }
        foreach (var line in SoundSheet.Summary(measured, seams))
            Console.WriteLine(line);
        // A tune with no recorded time becomes NaN, which Max ranks below any number. The line
        // below thus shows the latest time known, and NaN only if no tune has one.
        var made = set.tunesMade.Select(t =>
            t is { } d ? (d - began).TotalMilliseconds : double.NaN
        );
        Console.WriteLine(
            string.Format(
                inv,
                "{0} clips; effects ready after {1:0} ms, tunes after {2:0} ms",
                clips.Count,
                (set.effectsMade - began).TotalMilliseconds,
                made.Max()
            )
        );
        if (outDir != null)
            Console.WriteLine(
                $"written to {Path.GetFullPath(outDir)} (the WAV files, and sound.md with its pictures in sound/)"
            );
        return 0;
    }

    /// <summary>
    /// Runs one writing step and tells the caller whether it worked. Only exceptions that
    /// Cli.IsFileProblem accepts are reported as a failed write; others pass through, so a
    /// programming error is not mistaken for a bad folder.
    /// </summary>
    private static bool Writes(string outDir, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (Cli.IsFileProblem(e))
        {
            Cli.Fail(Name, $"cannot write to '{outDir}': {e.Message}", 1);
            return false;
        }
    }
}
