namespace Pebblegrove.App;

public static class GameCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("pebblegrove: the window host is not available yet.");
        return 2;
    }
}
