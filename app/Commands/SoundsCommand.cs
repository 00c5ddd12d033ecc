using System.Globalization;
using Pebblegrove.Game;

namespace Pebblegrove.App;

/// <summary>
/// `pebblegrove sounds [--out DIR]`: synthesizes every clip, prints its measurements and, with
/// --out, writes each as a 16-bit WAV file for listening.
/// </summary>
public static class SoundsCommand
{
    private const string Usage = "usage: pebblegrove sounds [--out DIR]";

    public static int Run(string[] args)
    {
        string? outDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out"
                    when i + 1 < args.Length
                        && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    outDir = args[++i];
                    break;
                case "--out":
                    Console.Error.WriteLine("pebblegrove sounds: --out needs a folder");
                    Console.Error.WriteLine(Usage);
                    return 2;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    Console.WriteLine(
                        "Prints each clip's length, peak level, DC offset and loudness; --out also writes them as WAV files."
                    );
                    return 0;
                default:
                    Console.Error.WriteLine($"pebblegrove sounds: unknown option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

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
            catch (Exception e)
                when (e
                        is IOException
                            or UnauthorizedAccessException
                            or ArgumentException
                            or NotSupportedException
                )
            {
                Console.Error.WriteLine(
                    $"pebblegrove sounds: cannot write to '{outDir}': {e.Message}"
                );
                return 1;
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
