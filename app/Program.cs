namespace Pebblegrove.App;

public static class Program
{
    /// <summary>With no command the game runs in its window; `pebblegrove --help` lists the commands.</summary>
    public static int Main(string[] args) => Cli.Run(args);
}
