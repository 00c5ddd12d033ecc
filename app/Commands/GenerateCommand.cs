using System.Globalization;
using Pebblegrove.Tools.Generating;

namespace Pebblegrove.App;

/// <summary>pebblegrove generate --seed S --out FOLDER [--only N,M]: writes the 64 levels (or only some, into a whole set), their goals and solutions.</summary>
public static class GenerateCommand
{
    private const string Usage =
        "Usage: pebblegrove generate --seed S --out FOLDER [--only N,M,...]";

    public static int Run(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var seed = 1;
        var outDir = "game/levels";
        List<int>? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed"
                    when i + 1 < args.Length
                        && int.TryParse(
                            args[i + 1],
                            NumberStyles.Integer,
                            CultureInfo.InvariantCulture,
                            out var s
                        ):
                    seed = s;
                    i++;
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i]
                        .Split(',')
                        .Select(x => int.Parse(x, CultureInfo.InvariantCulture))
                        .ToList();
                    break;
                default:
                    Console.Error.WriteLine(
                        $"pebblegrove generate: unknown argument \"{args[i]}\". {Usage}"
                    );
                    return 2;
            }
        }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var levels = Generator.Generate(seed, line => Console.WriteLine(line), only: only);
            // Some levels go into the set already there: the folder always holds a whole set.
            if (only != null)
            {
                Generator.WritePart(outDir, levels);
                Console.WriteLine($"Wrote levels {string.Join(", ", only)} into {outDir}.");
                return 0;
            }
            Generator.Write(outDir, levels);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"pebblegrove generate: {e.Message}");
            return 1;
        }
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"Wrote 64 levels, their goals and solutions to {outDir} in {sw.Elapsed.TotalSeconds:F1} s."
            )
        );
        return 0;
    }
}
