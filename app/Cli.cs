using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Pebblegrove.App;

/// <summary>
/// The command line of `pebblegrove`: the game's own options, every subcommand, their help, and
/// wrong options told in one line ("pebblegrove soak: --levels takes ...; see 'pebblegrove soak --help'").
/// </summary>
public static class Cli
{
    public const string Name = "pebblegrove";

    /// <summary>The game's version, as the build set it.</summary>
    public static string Version =>
        typeof(Cli)
            .Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()
            ?.InformationalVersion
        ?? "unknown";

    /// <summary>The exit status of every command for options it cannot use.</summary>
    public const int WrongOptions = 2;

    /// <summary>
    /// No response files: an argument that starts with "@" is a name like any other, as it always was.
    /// </summary>
    private static ParserConfiguration Parsing => new() { ResponseFileTokenReplacer = null };

    public static RootCommand Build()
    {
        var root = new RootCommand(
            "Pebblegrove, a tile-collapse puzzle game. With no command, the game runs in its window."
        );
        // `pebblegrove --version` prints the version alone; with anything else it would be ignored.
        root.Options.OfType<VersionOption>().Single().Action = new VersionAlone();
        GameCommand.Define(root);
        root.Subcommands.Add(SimulateCommand.Create());
        root.Subcommands.Add(SolveCommand.Create());
        root.Subcommands.Add(GenerateCommand.Create());
        root.Subcommands.Add(PanelCommand.Create());
        root.Subcommands.Add(SoakCommand.Create());
        root.Subcommands.Add(SoundsCommand.Create());
        root.Subcommands.Add(ArtCommand.Create());
        root.Subcommands.Add(IconsCommand.Create());
        root.Subcommands.Add(PrefsStressCommand.Create());
        // `--help` is the player's: the tools and the developers' options are there for scripts
        // and CI all the same, and `--help-all` lists them too.
        foreach (var command in root.Subcommands)
            command.Hidden = true;
        foreach (var option in root.Options)
            if (GameCommand.DeveloperOptions.Contains(option.Name))
                option.Hidden = true;
        var help = root.Options.OfType<HelpOption>().Single();
        if (help.Action is HelpAction standard)
        {
            help.Action = new HelpWithNotes(standard, GameCommand.Notes, all: false);
            root.Options.Add(
                new Option<bool>(HelpAllName)
                {
                    Description = "show the developers' commands and options too",
                    Action = new HelpWithNotes(standard, GameCommand.Notes, all: true),
                }
            );
        }
        return root;
    }

    /// <summary>The option that lists everything, the tools and the developers' options included.</summary>
    public const string HelpAllName = "--help-all";

    public static ParseResult Parse(string[] args) => Build().Parse(args, Parsing);

    public static int Run(string[] args)
    {
        var result = Parse(args);
        if (result.Action is ParseErrorAction)
            return Refuse(PathOf(result), FirstError(result)!);
        // A crash stays a crash (with its stack trace and the runtime's exit status), not a tidy 1.
        return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    /// <summary>"pebblegrove" or "pebblegrove simulate": the command the result is for.</summary>
    public static string PathOf(ParseResult result)
    {
        var names = new List<string>();
        for (SymbolResult? r = result.CommandResult; r != null; r = r.Parent)
            if (r is CommandResult c && c.Command is not RootCommand)
                names.Insert(0, c.Command.Name);
        names.Insert(0, Name);
        return string.Join(' ', names);
    }

    /// <summary>The first thing wrong with a command line, in one line; null when nothing is.</summary>
    public static string? FirstError(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{token}'" : $"unexpected '{token}'";
        }
        if (result.Errors.Count == 0)
            return null;
        var first = result.Errors[0];
        // "--frames" at the end of the line, or followed by another option.
        if (first.SymbolResult is OptionResult { Tokens.Count: 0, Implicit: false } o)
            return $"{o.Option.Name} needs a value ({o.Option.Name} <{o.Option.HelpName}>)";
        return OneLine(first.Message);
    }

    /// <summary>True when the option was on the command line (a list option is an empty list when it is not).</summary>
    public static bool Given(ParseResult result, Option option) =>
        result.GetResult(option) is { Implicit: false };

    /// <summary>
    /// Runs <paramref name="action"/> once the options read well and, together, make sense: a
    /// <paramref name="check"/> that names what is wrong with them refuses the command line instead.
    /// </summary>
    public static void SetAction(
        Command command,
        Func<ParseResult, string?> check,
        Func<ParseResult, int> action
    ) => command.SetAction(r => check(r) is { } wrong ? Refuse(PathOf(r), wrong) : action(r));

    /// <summary>Says what is wrong with the options in one line, with where to read more; returns <see cref="WrongOptions"/>.</summary>
    public static int Refuse(string command, string message)
    {
        Console.Error.WriteLine($"{command}: {OneLine(message)}; see '{command} --help'");
        return WrongOptions;
    }

    /// <summary>Says why a command could not do its work, in one line; returns <paramref name="code"/>.</summary>
    public static int Fail(string command, string message, int code)
    {
        Console.Error.WriteLine($"{command}: {OneLine(message)}");
        return code;
    }

    /// <summary>
    /// Why a file cannot be written at <paramref name="path"/> (its folder is made if need be), or
    /// null when it can. A file that was not there before is not left behind.
    /// </summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return "it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed)
                File.Delete(full);
            return null;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return e.Message;
        }
    }

    /// <summary>
    /// True for what reading or writing a named file can throw when the name or the folder will
    /// not do (missing, not allowed, not a valid name), as opposed to a fault of the program.
    /// </summary>
    public static bool IsFileProblem(Exception e) =>
        e
            is IOException
                or UnauthorizedAccessException
                or ArgumentException
                or NotSupportedException;

    /// <summary>The text on one line, without a closing full stop (a "; see ..." may follow).</summary>
    private static string OneLine(string text) =>
        string.Join(
                ' ',
                text.Split(
                    ['\r', '\n'],
                    StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries
                )
            )
            .TrimEnd('.');

    // Options ------------------------------------------------------------------------------------

    public static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description };

    /// <summary>A name or a path: anything but empty, which is refused with <paramref name="refusal"/>.</summary>
    public static Option<string> Text(
        string name,
        string valueName,
        string description,
        string refusal,
        bool required = false
    ) =>
        new(name)
        {
            HelpName = valueName,
            Description = description,
            Required = required,
            CustomParser = r =>
            {
                var value = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (value.Length == 0)
                    r.AddError(refusal);
                return value;
            },
        };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; anything else is refused with <paramref name="refusal"/>.</summary>
    public static Option<int?> Whole(
        string name,
        string valueName,
        string description,
        string refusal,
        int min = int.MinValue,
        int max = int.MaxValue
    ) =>
        new(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = r =>
            {
                if (
                    r.Tokens.Count == 1
                    && int.TryParse(
                        r.Tokens[0].Value,
                        NumberStyles.AllowLeadingSign,
                        CultureInfo.InvariantCulture,
                        out var v
                    )
                    && v >= min
                    && v <= max
                )
                    return v;
                r.AddError(refusal);
                return null;
            },
        };

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, with a decimal point if any.</summary>
    public static Option<float?> Number(
        string name,
        string valueName,
        string description,
        string refusal,
        float min,
        float max
    ) =>
        new(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = r =>
            {
                if (
                    r.Tokens.Count == 1
                    && float.TryParse(
                        r.Tokens[0].Value,
                        NumberStyles.Float,
                        CultureInfo.InvariantCulture,
                        out var v
                    )
                    && v >= min
                    && v <= max
                )
                    return v;
                r.AddError(refusal);
                return null;
            },
        };

    /// <summary>One of a few words, spelt exactly; the shell's completion offers them.</summary>
    public static Option<string> Choice(
        string name,
        string description,
        string refusal,
        params string[] words
    )
    {
        var option = new Option<string>(name)
        {
            HelpName = string.Join('|', words),
            Description = description,
            CustomParser = r =>
            {
                var value = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (Array.IndexOf(words, value) < 0)
                    r.AddError(refusal);
                return value;
            },
        };
        option.CompletionSources.Add(words);
        return option;
    }

    /// <summary>A command whose help ends with more than its options (exit statuses, the simulate command's steps).</summary>
    public sealed class Noted(string name, string description, Func<IEnumerable<string>> notes)
        : Command(name, description)
    {
        public IEnumerable<string> Notes => notes();
    }

    /// <summary>Prints the version when `--version` stands alone on the command line, and refuses it with anything else.</summary>
    private sealed class VersionAlone : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            if (parseResult.Tokens.Count != 1)
                return Refuse(Name, "--version prints the version alone: give it nothing else");
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }

    private sealed class HelpWithNotes(HelpAction standard, IEnumerable<string> rootNotes, bool all)
        : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            var command = parseResult.CommandResult.Command;
            // With --help-all everything is listed: what the player's help leaves out is shown
            // for this once.
            // A tool's own help is written whole, though the tool is left out of the player's list.
            var shown = new List<Symbol>();
            IEnumerable<Symbol> listed = all
                ? [command, .. command.Subcommands, .. command.Options]
                : [command];
            foreach (var symbol in listed)
                if (symbol.Hidden)
                {
                    symbol.Hidden = false;
                    shown.Add(symbol);
                }
            int code;
            try
            {
                code = standard.Invoke(parseResult);
            }
            finally
            {
                foreach (var symbol in shown)
                    symbol.Hidden = true;
            }
            var notes = command switch
            {
                Noted noted => noted.Notes,
                RootCommand when all => rootNotes,
                RootCommand => rootNotes.Append(
                    $"The developers' commands and options (simulate, solve, soak, ...): '{Name} {HelpAllName}'."
                ),
                _ => [],
            };
            var output = parseResult.InvocationConfiguration.Output;
            foreach (var line in notes)
                output.WriteLine(line);
            if (notes.Any())
                output.WriteLine();
            return code;
        }
    }
}
