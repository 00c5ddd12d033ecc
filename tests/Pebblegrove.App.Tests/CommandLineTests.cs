/*
 * Runs the program's command line inside the test process and checks exit status, standard output
 * and standard error together. Most tests go through Run, which hands the words to Program.Main
 * while ConsoleCapture collects what is printed; others ask the option parser or the command tree
 * directly, and one starts a separate process because it needs another working folder. Several
 * tests compare the program with files of the repository, such as the README, the CI script and
 * the build properties, which RepositoryRoot finds by climbing the folders. The command and option
 * names are mostly read from the built tree, so a newly added one is checked without touching the
 * tests.
 */
using System.Diagnostics;
using Pebblegrove.App;

namespace Pebblegrove.App.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so every row of a theory starts with an empty
/// folder and has it removed afterwards.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Made before the test body runs; the {dir} in a theory row stands for this path.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("cli-").FullName;

    /// <summary>
    /// The recursive delete is needed because the tests leave files, a subfolder and a FIFO inside;
    /// a plain delete fails on a folder that isn't empty.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Runs the executable's entry point in this process; what it printed, and its exit status.</summary>
    private static (int code, string output, string errors) Run(params string[] args) =>
        ConsoleCapture.Run(() => Program.Main(args));

    /// <summary>
    /// A row holds a command line and a part of the message it must give. Limits are tried just
    /// past their edge: 1801 where counts end at 1800, 65 where levels end at 64. In the script
    /// row, four watches and a wait of 3000 make the 4200 s of the message, so a watch counts for
    /// 300 s.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "pebblegrove: unknown option '--bogus'")]
    [InlineData("nonsense", "pebblegrove: unexpected 'nonsense'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames takes a whole number")]
    [InlineData("--level 65", "--level takes a level number from 1 to 64")]
    [InlineData("--level x", "--level takes a level number")]
    [InlineData("--ads sometimes", "--ads takes ok, always, slow, fail or off")]
    [InlineData("--ad-fill 1.5", "--ad-fill takes a share from 0 to 1")]
    [InlineData("--size 10x10", "--size takes WIDTHxHEIGHT")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--headless --screenshot {dir}/a.png", "cannot be used with --headless")]
    [InlineData("--bare-window --screenshot {dir}/a.png", "cannot be used with --bare-window")]
    [InlineData("--headless --stats {dir}/s.json", "cannot be used with --headless")]
    [InlineData("--screenshot {dir}/a.bmp", "--screenshot writes a PNG")]
    [InlineData("--screenshot {dir}/file/a.png", "--screenshot cannot write")]
    [InlineData("--screenshot {dir}/folder.png", "--screenshot cannot write")]
    [InlineData("--report {dir}/file/r.json", "--report cannot write")]
    [InlineData("simulate", "pebblegrove simulate: say which level")]
    [InlineData("simulate --level 99", "from 1 to 64")]
    [InlineData("simulate --level 1 --goals 1:2", "--goals is for a level file")]
    [InlineData("simulate --level-file {dir}/missing.json", "missing.json does not exist")]
    [InlineData("simulate --level-file {dir}", "cannot be read: it is a folder, not a plain file")]
    [InlineData(
        "simulate --level-file /dev/zero",
        "cannot be read: it is a device, not a plain file"
    )]
    [InlineData(
        "simulate --level-file {dir}/fifo",
        "cannot be read: it is a FIFO, not a plain file"
    )]
    [InlineData("simulate --level-file {dir}/file --goals 1:2147483647", "counts from 0 to 1800")]
    [InlineData("simulate --level-file {dir}/file --goals 1:1801", "counts from 0 to 1800")]
    [InlineData(
        "simulate --level 1 --script \"wait 3600; wait 1\"",
        "a script waits at most 3600 s"
    )]
    [InlineData(
        "simulate --level 1 --script \"watch; watch; watch; watch; wait 3000\"",
        "wait 4200 s in all"
    )]
    [InlineData("--frames 10000001", "--frames takes a whole number of frames from 1 to 10000000")]
    [InlineData("soak --random 100001", "--random takes a number of levels from 0 to 100000")]
    [InlineData(
        "solve --level 3 --games 100001",
        "--games takes a number of games from 0 to 100000"
    )]
    [InlineData("simulate --level 1 --script jump", "unknown step \"jump\"")]
    [InlineData("simulate --level 1 --bogus", "pebblegrove simulate: unknown option '--bogus'")]
    [InlineData("generate --seed 4", "pebblegrove generate: say where to write the levels")]
    [InlineData("generate --only 1,x", "--only takes level numbers from 1 to 64")]
    [InlineData("generate --only 5 --out {dir}/folder.png", "folder.png/goals.json does not exist")]
    [InlineData(
        "generate --only 5 --out {dir}",
        "goals.json holds the goals of 1 levels, not a whole set of 64"
    )]
    [InlineData("generate --out {dir}/file", "cannot write the levels to")]
    [InlineData("soak --levels 99", "--levels takes a number of levels from 0 to 64")]
    [InlineData("soak --random -1", "--random takes a number of levels")]
    [InlineData("solve --level 99", "pebblegrove solve: --level takes a level number from 1 to 64")]
    [InlineData("solve", "say which level")]
    [InlineData("solve --all --level 3", "--all solves every level")]
    [InlineData("solve --level-file {dir}/file", "--level-file needs --goals")]
    [InlineData("solve --level 3 --levels {dir}/folder.png", "goals.json does not exist")]
    [InlineData("solve --level 3 --levels {dir}", "3.json does not exist")]
    [InlineData("solve --level-file /dev/zero --goals {dir}/file", "is not a goal table")]
    [InlineData(
        "solve --level-file {dir}/fifo --goals {dir}/goals.json",
        "cannot be read: it is a FIFO, not a plain file"
    )]
    [InlineData(
        "solve --level-file {dir} --goals {dir}/goals.json",
        "cannot be read: it is a folder, not a plain file"
    )]
    [InlineData(
        "solve --level-file /dev/zero --goals /dev/zero",
        "cannot be read: it is a device, not a plain file"
    )]
    [InlineData("solve --level 3 --in-game 2", "--in-game is for --all")]
    [InlineData("panel --games 0", "--games takes a number of games from 1 to 10000")]
    [InlineData("panel --levels {dir}/folder.png", "goals.json does not exist")]
    [InlineData("panel --levels {dir}", "1.json does not exist")]
    [InlineData("art", "pebblegrove art: Option '--out' is required")]
    [InlineData("sounds --out", "--out needs a value")]
    [InlineData("prefs-stress --game", "Option '--data-dir' is required")]
    [InlineData("icons", "pebblegrove icons: Option '--out' is required")]
    [InlineData("--moves 3", "--moves takes LEVEL:N")]
    [InlineData("--moves 65:5", "--moves takes LEVEL:N")]
    [InlineData("--moves 3:0", "--moves takes LEVEL:N")]
    [InlineData("--version --headless", "--version prints the version alone")]
    [InlineData("--frames 5 --version", "--version prints the version alone")]
    public void Wrong_options_are_refused_in_one_line(string line, string says)
    {
        // Serves two purposes: a path below it, such as file/a.png, can't be created because its
        // parent is no folder, and given as a level file or goal table it exists but holds no
        // JSON.
        File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
        // A well-formed table with the goals of a single level. It gets solve and panel past
        // reading the table, so they stop at the missing 3.json or 1.json, and it gives generate
        // --only a set of 1 instead of 64.
        File.WriteAllText(
            Path.Combine(dir, "goals.json"),
            "{\"levels\": [{\"goals\": [{\"type\": 1, \"count\": 1}]}]}"
        );
        // A folder whose name ends in .png passes the check of the extension and fails only on
        // writing. Being empty, it is also the levels folder without a goals.json.
        Directory.CreateDirectory(Path.Combine(dir, "folder.png"));
        // Waiting for mkfifo makes sure the FIFO exists before the command looks at it. Nobody
        // writes to it, so a command that opened it for reading, instead of checking its kind
        // first, would hang the test.
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(dir, "fifo")]))
            mkfifo.WaitForExit();
        // A script in quotes has to arrive as one argument: simulate --level 1 --script "wait
        // 3600; wait 1" gives five words, the last one without its quotes.
        var args = Words(line.Replace("{dir}", dir));

        var (code, output, errors) = Run(args);

        Assert.Equal(Cli.WrongOptions, code);
        Assert.Equal("", output);
        // Only the closing newline is trimmed, so a second line, for instance a usage text after
        // the message, fails here. With nothing printed, the split still gives one empty string,
        // and the next check fails instead.
        var message = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        // No colon is asked for, because a subcommand puts its name in between, as in "pebblegrove
        // simulate:".
        Assert.StartsWith("pebblegrove", message);
        Assert.Contains(says, message);
        // Nothing was left where a file could not be written.
        Assert.False(File.Exists(Path.Combine(dir, "a.png")));
    }

    /// <summary>A command line split at spaces, a "quoted text" kept as one word.</summary>
    private static string[] Words(string line) =>
        System
            .Text.RegularExpressions.Regex.Matches(line, "\"([^\"]*)\"|(\\S+)")
            .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)
            .ToArray();

    [Fact]
    public void Good_options_are_read()
    {
        // Parsing alone starts no game, so --headless and --frames have no effect here. The seed
        // of -3 shows that a value with a leading minus is not taken for an option.
        var o = GameCommand.Parse(
            "--headless --frames 120 --level 7 --ads fail --ad-fill 0.7 --seed -3 --size 720x1280 --dev --booster-fill 0.5 --moves 3:10 --scene Level".Split(
                ' '
            ),
            out var error
        );
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless && o.Dev);
        Assert.Equal((3, 10), o.MovesOf);
        // The cast to float? gives both tuples the same type, as AdFill can be null when the
        // option is absent.
        Assert.Equal(
            (120, 7, "fail", (float?)0.7f, -3, 720, 1280, 0.5f, "Level"),
            (o.Frames, o.Level, o.Ads, o.AdFill, o.Seed, o.Width, o.Height, o.BoosterFill, o.Scene)
        );
        // With no arguments the defaults show: ads "ok" and a window of 540 by 960, while null in
        // Level and MovesOf means that the option was not given.
        var plain = GameCommand.Parse([], out error);
        Assert.Null(error);
        Assert.Equal(
            ("ok", (float?)null, 540, 960, (int?)null, ((int, int)?)null),
            (plain!.Ads, plain.AdFill, plain.Width, plain.Height, plain.Level, plain.MovesOf)
        );
    }

    [Fact]
    public void Version_prints_the_version_the_build_sets()
    {
        var (code, output, errors) = Run("--version");

        Assert.Equal((0, ""), (code, errors));
        // The expected version is read from the build's own property file, so raising it there
        // needs no change here.
        var props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        var set = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>");
        Assert.True(set.Success, "Directory.Build.props sets no <Version>");
        // Compared whole, so a product name or any further line around the version would fail.
        Assert.Equal(set.Groups[1].Value + Environment.NewLine, output);
    }

    [Fact]
    public void Simulate_help_lists_every_step()
    {
        var (code, output, _) = Run("simulate", "--help");

        Assert.Equal(0, code);
        // Without this, an empty list would let the loop below pass having checked nothing.
        Assert.NotEmpty(SimScript.Usage);
        foreach (var step in SimScript.Usage)
            Assert.Contains(step, output);
        // Steps registered by other parts of the game, not only the simulator's own.
        Assert.Contains("booster KIND R C", output);
        Assert.Contains("button NAME", output);
        Assert.Contains("ads MODE", output);
    }

    [Fact]
    public void The_players_help_leaves_the_tools_out_and_help_all_lists_everything()
    {
        // The names come from the same tree that the program parses with, so a new command must
        // obey both help texts at once.
        var root = Cli.Build();
        var commands = root.Subcommands.Select(c => c.Name).ToList();
        Assert.Contains("soak", commands);
        var (code, player, _) = Run("--help");
        var (allCode, all, _) = Run("--help-all");

        Assert.Equal((0, 0), (code, allCode));
        foreach (var name in commands)
        {
            // The pattern wants a line that starts with two spaces, the name and a space. A
            // mention within a sentence doesn't count, nor does a longer name that begins the same
            // way.
            Assert.DoesNotMatch($"(?m)^  {name} ", player);
            Assert.Matches($"(?m)^  {name} ", all);
        }
        foreach (var option in root.Options.Where(o => o.Name != "--help"))
        {
            var developers = GameCommand.DeveloperOptions.Contains(option.Name);
            // The inequality holds when exactly one side is true: a developer option must be
            // missing from the player's help, and any other must be there.
            Assert.True(
                player.Contains($"  {option.Name} ") != developers,
                $"{option.Name} in the player's help: {!developers}"
            );
            Assert.Contains($"  {option.Name}", all);
        }
        // The loop above trusts DeveloperOptions, so moving --level into that list would still
        // pass it. These names are written out to keep them in front of the player regardless.
        foreach (
            var option in new[] { "--data-dir", "--size", "--level", "--version", "--help-all" }
        )
            Assert.Contains(option, player);
        Assert.Contains("'pebblegrove --help-all'", player);
    }

    [Theory]
    [InlineData("soak --help", "--levels")]
    [InlineData("icons --help", "--out")]
    [InlineData("simulate --help", "--script")]
    public void A_tool_left_out_of_the_players_help_still_runs_and_tells_its_own_options(
        string line,
        string option
    )
    {
        var (code, output, _) = Run(line.Split(' '));
        Assert.Equal(0, code);
        Assert.Contains(option, output);
    }

    [Fact]
    public void The_README_names_every_option_and_command()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var root = Cli.Build();
        // Leaves out the options with "help" in their name, --help-all among them.
        foreach (var option in root.Options.Where(o => !o.Name.Contains("help")))
            Assert.Contains(option.Name, readme);
        // The backtick is matched only before the name, so an example with arguments, such as
        // `soak --levels 3`, counts too.
        foreach (var command in root.Subcommands)
            Assert.Contains($"`{command.Name}", readme);
    }

    [Fact]
    public void The_README_and_CI_install_the_same_packages()
    {
        var root = RepositoryRoot();
        // Collects the words after the install command, following the shell's line continuations:
        // "a b \" and then "c" give a, b and c. The set ignores order and repeats, so the two
        // lists may be arranged differently.
        static SortedSet<string> Packages(string text, string from)
        {
            var start = text.IndexOf(from, StringComparison.Ordinal);
            Assert.True(start >= 0, $"no \"{from}\"");
            var words = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var line in text[(start + from.Length)..].Split('\n'))
            {
                // Removes what belongs to the shell and is no package: the redirection and the
                // continuation backslash.
                var body = line.Replace(">/dev/null", "").Replace("\\", "").Trim();
                foreach (var w in body.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    words.Add(w);
                // Looks at the untouched line, because body has already lost its backslash. The
                // first line without one ends the command.
                if (!line.TrimEnd().EndsWith('\\'))
                    break;
            }
            return words;
        }
        var readme = Packages(
            File.ReadAllText(Path.Combine(root, "README.md")),
            "apt-get install --no-install-recommends"
        );
        var ci = Packages(
            File.ReadAllText(Path.Combine(root, ".ci", "run")),
            "apt-get install -y -qq --no-install-recommends"
        );
        Assert.Equal(readme, ci);
        // Equality alone would still hold if a package were dropped from both places. Checking the
        // README is enough, since the two sets are equal by now.
        foreach (var needed in new[] { "xdotool", "imagemagick", "xdg-utils", "libnotify-bin" })
            Assert.Contains(needed, readme);
    }

    [Fact]
    public async Task Solve_reads_the_levels_the_game_carries_from_any_folder()
    {
        // Its own process in a folder with no levels: a test must not move the working folder of
        // the tests running beside it.
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (
            var a in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "pebblegrove.dll"),
                "solve",
                "--level",
                "3",
                "--games",
                "0",
            }
        )
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading of errors starts before output is awaited. If the streams were read one after
        // the other, the child could fill the unread pipe and block, and both processes would wait
        // forever.
        var errors = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        // ExitCode can be read only once the process has ended; the end of its output alone
        // doesn't guarantee that.
        await p.WaitForExitAsync();

        Assert.Equal("", await errors);
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Replayed through the game", output);
    }

    [Fact]
    public void A_shipped_level_is_the_one_the_game_reads()
    {
        var resources = new TextResources();
        GameResources.Install(resources);

        var (data, text, goals) = ShippedLevels.Load(5);

        Assert.Equal(resources.Load("5"), text);
        Assert.NotEmpty(data.Cells);
        // The table is indexed from zero while levels count from one, so level 5 is entry 4.
        Assert.Equal(GoalTable.Parse(resources.Load(GoalTable.ResourceName)!)[4].listTarGet, goals);
    }

    // Found from the build's folder or, when the build went to a folder of its own
    // (PEBBLE_ARTIFACTS), from this file's place in the checkout.
    private static string RepositoryRoot(
        [System.Runtime.CompilerServices.CallerFilePath] string source = ""
    )
    {
        // Climbs from each start to the root of the drive, where Parent is null, and then tries
        // the next start. A null or empty start is skipped, because DirectoryInfo throws on one.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) })
            for (
                var d = start is { Length: > 0 } ? new DirectoryInfo(start) : null;
                d != null;
                d = d.Parent
            )
                if (File.Exists(Path.Combine(d.FullName, "Pebblegrove.slnx")))
                    return d.FullName;
        // Reached only when both climbs found nothing; throwing here names the cause, where a null
        // would fail later in Path.Combine.
        throw new DirectoryNotFoundException("no Pebblegrove.slnx above the test's folder");
    }
}
