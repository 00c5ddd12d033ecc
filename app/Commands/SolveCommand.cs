namespace Pebblegrove.App;

public static class SolveCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("pebblegrove: this command is not available yet.");
        return 2;
    }
}
