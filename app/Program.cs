namespace Pebblegrove.App;

public static class Program
{
    /// <summary>Subcommands by name; with none, the game runs in its window.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Commands = new()
    {
        ["simulate"] = SimulateCommand.Run,
        ["sounds"] = SoundsCommand.Run,
        ["solve"] = SolveCommand.Run,
        ["generate"] = GenerateCommand.Run,
        ["art"] = ArtCommand.Run,
        ["prefs-stress"] = PrefsStressCommand.Run,
        ["soak"] = SoakCommand.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Commands.TryGetValue(args[0], out var command))
            return command(args[1..]);
        return GameCommand.Run(args);
    }
}
