using System.CommandLine;
using System.Globalization;
using Pebblegrove.Game;

namespace Pebblegrove.App;

/// <summary>
/// `pebblegrove sounds [--out DIR]`: synthesizes every clip, prints its measurements and, with
/// --out, writes each as a 16-bit WAV file for listening.
/// </summary>
public static class SoundsCommand
{
    private const string Name = Cli.Name + " sounds";

    public static Command Create()
    {
        var command = new Command(
            "sounds",
            "Makes every sound and prints each clip's length, peak level, DC offset and loudness."
        );
        var output = Cli.Text(
            "--out",
            "DIR",
            "write every clip there as a 16-bit WAV file",
            "--out takes a folder"
        );
        command.Options.Add(output);
        command.SetAction(r => Run(r.GetValue(output)));
        return command;
    }

    private static int Run(string? outDir)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var set = SoundBank.Build();
        var effectsMs = started.Elapsed.TotalMilliseconds;
        var clips = set.All.ToList();
        var allMs = started.Elapsed.TotalMilliseconds;

        if (outDir != null)
        {
            try
            {
                Directory.CreateDirectory(outDir);
                foreach (var clip in clips)
                    Wav.Write(Path.Combine(outDir, clip.name + ".wav"), clip);
            }
            catch (Exception e) when (Cli.IsFileProblem(e))
            {
                return Cli.Fail(Name, $"cannot write to '{outDir}': {e.Message}", 1);
            }
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(
            string.Format(
                inv,
                "{0,-14} {1,9} {2,10} {3,11} {4,9} {5,10}",
                "name",
                "seconds",
                "peak dBFS",
                "DC offset",
                "RMS dBFS",
                "seam"
            )
        );
        foreach (var clip in clips)
        {
            var s = ClipStats.Of(clip);
            Console.WriteLine(
                string.Format(
                    inv,
                    "{0,-14} {1,9:0.000} {2,10:0.00} {3,11:0.0E+0} {4,9:0.0} {5,10:0.0E+0}",
                    s.name,
                    s.seconds,
                    s.peakDb,
                    s.mean,
                    s.rmsDb,
                    s.seamJump
                )
            );
        }
        Console.WriteLine(
            string.Format(
                inv,
                "{0} clips; effects ready after {1:0} ms, tunes after {2:0} ms",
                clips.Count,
                effectsMs,
                allMs
            )
        );
        if (outDir != null)
            Console.WriteLine($"written to {Path.GetFullPath(outDir)}");
        return 0;
    }
}
