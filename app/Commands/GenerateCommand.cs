/*
 * Builds the generate command and carries it out: the options are parsed and checked, the plan is
 * read, the target folder is vetted, and only then does the level search start. The list from
 * --only travels this whole path, and null there means the complete set. It decides both what
 * CannotGenerate demands of the folder and whether Run ends in Generator.WritePart or
 * Generator.Write. Both writes come after generation has returned, and the failures caught here
 * become a message and an exit code through Cli.
 */
using System.CommandLine;
using System.Globalization;
using Pebblegrove.Tools.Generating;
using Pebblegrove.Tools.Levels;

namespace Pebblegrove.App;

/// <summary>pebblegrove generate --seed S --out FOLDER [--only N,M]: writes the 64 levels (or only some, into a whole set), their goals and solutions.</summary>
public static class GenerateCommand
{
    private const string Name = Cli.Name + " generate";
    private const int LastLevel = PrefKeys.LevelCount;

    public static Command Create()
    {
        var command = new Command(
            "generate",
            $"Makes the {LastLevel} levels from the level plan, their goals and solutions, each proven winnable, into a folder."
        );
        var seed = Cli.Whole(
            "--seed",
            "S",
            "seed of the level recipes (default 1)",
            "--seed takes a whole number"
        );
        var output = Cli.Text(
            "--out",
            "FOLDER",
            "the folder to write the levels to (the game's own are game/levels)",
            "--out takes a folder"
        );
        var only = new Option<List<int>?>("--only")
        {
            HelpName = "N,N,...",
            Description =
                "make only these levels and write them into the whole set already in --out",
            CustomParser = r =>
            {
                var list = new List<int>();
                // Anything but exactly one token becomes an empty string, which Split turns into
                // one empty part that fails to parse, so it ends in the same error as bad text.
                // NumberStyles.None admits digits only: "3,7" gives 3 and 7, while "3, 7", "+3"
                // and "3," are refused. Repeated numbers stay in the list.
                foreach (var part in (r.Tokens.Count == 1 ? r.Tokens[0].Value : "").Split(','))
                {
                    if (
                        !int.TryParse(
                            part,
                            NumberStyles.None,
                            CultureInfo.InvariantCulture,
                            out var n
                        )
                        || n < 1
                        || n > LastLevel
                    )
                    {
                        r.AddError(
                            $"--only takes level numbers from 1 to {LastLevel} separated by commas"
                        );
                        return null;
                    }
                    list.Add(n);
                }
                return list;
            },
        };
        foreach (Option o in new Option[] { seed, output, only })
            command.Options.Add(o);
        string? Wrong(ParseResult r) =>
            r.GetValue(output) == null ? "say where to write the levels with --out FOLDER" : null;
        // Without --only, Run gets null rather than whatever GetValue would yield, because null
        // selects the whole set. A missing seed becomes 1. Reading --out as non-null relies on
        // Wrong having turned down a missing one.
        Cli.SetAction(
            command,
            Wrong,
            r =>
                Run(
                    r.GetValue(seed) ?? 1,
                    r.GetValue(output)!,
                    Cli.Given(r, only) ? r.GetValue(only) : null
                )
        );
        return command;
    }

    /// <summary>
    /// What about --out would make the run fail only after its search, told before it: a folder that
    /// cannot be written, and for --only a folder without a whole set to write the levels into.
    /// </summary>
    private static string? CannotGenerate(string outDir, List<int>? only)
    {
        // A whole set needs nothing from what the folder holds now, so only writing is tested,
        // with the goals file standing for the rest.
        if (only == null)
            return Cli.CannotWrite(Path.Combine(outDir, LevelSet.GoalsFile)) is { } why
                ? $"cannot write the levels to {outDir}: {why}"
                : null;
        try
        {
            var goals = LevelSet.ReadGoals(outDir);
            if (goals.Count != LastLevel)
                return $"{Path.Combine(outDir, LevelSet.GoalsFile)} holds the goals of {goals.Count} levels, not a whole set of {LastLevel}; --only remakes levels inside a whole set";
            var solutions = Path.Combine(outDir, Solutions.FileName);
            // The parsed solutions are thrown away: the call is made for its exceptions, which the
            // handlers below turn into a refusal.
            Solutions.Parse(LevelFile.ReadFromDisk(solutions));
            // Levels about to be remade are left out, so they may be missing or broken, but each
            // one that stays must load. With 64 levels and --only 3,7 this reads 62 files.
            foreach (var level in Enumerable.Range(1, LastLevel).Except(only))
                LevelFile.ReadFromDisk(LevelSet.LevelPath(outDir, level), level);
        }
        catch (LevelLoadException e)
        {
            return $"--only remakes levels inside a whole set, and {e.Message.TrimEnd('.')}";
        }
        catch (Exception e)
            when (e
                    is System.Text.Json.JsonException
                        or KeyNotFoundException
                        or InvalidOperationException
            )
        {
            return $"{Path.Combine(outDir, Solutions.FileName)} is not a set's solutions: {e.Message}";
        }
        return null;
    }

    private static int Run(int seed, string outDir, List<int>? only)
    {
        try
        {
            // The value is discarded; reading it here lets a plan that throws
            // InvalidOperationException end the run with exit code 1 before the folder is looked
            // at or any level is searched for.
            _ = Plan.Entries;
        }
        catch (InvalidOperationException e)
        {
            return Cli.Fail(Name, e.Message, 1);
        }
        if (CannotGenerate(outDir, only) is { } cannot)
            return Cli.Refuse(Name, cannot);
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
            return Cli.Fail(Name, e.Message, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Cli.Fail(Name, $"cannot write the levels to {outDir}: {e.Message}", 1);
        }
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"Wrote {LastLevel} levels, their goals and solutions to {outDir} in {sw.Elapsed.TotalSeconds:F1} s."
            )
        );
        return 0;
    }
}
