using System.Globalization;
using Pebblegrove.Tools.Generating;

namespace Pebblegrove.App;

/// <summary>pebblegrove generate --seed S --out FOLDER [--quick]: writes the 64 levels, their goals and solutions.</summary>
public static class GenerateCommand
{
    public static int Run(string[] args)
    {
        var seed = 1;
        var outDir = "game/levels";
        var quick = false;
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
                case "--quick":
                    quick = true;
                    break;
                default:
                    Console.Error.WriteLine(
                        $"pebblegrove generate: unknown argument \"{args[i]}\". Usage: generate --seed S --out FOLDER [--quick]"
                    );
                    return 2;
            }
        }
        if (quick)
        {
            QuickSet.Write(outDir, seed);
            Console.WriteLine($"Wrote 64 unsolved levels to {outDir}.");
            return 0;
        }
        Console.Error.WriteLine("pebblegrove generate: only --quick is available yet.");
        return 2;
    }
}
