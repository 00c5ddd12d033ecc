namespace Pebblegrove.App;

/// <summary>
/// A developer's tool for the fault tests: writes a growing counter to the preference store as
/// fast as it can, printing each value once it is stored, until it is killed.
/// </summary>
public static class PrefsStressCommand
{
    public static int Run(string[] args)
    {
        if (args.Length != 2 || args[0] != "--data-dir")
        {
            Console.Error.WriteLine("Usage: pebblegrove prefs-stress --data-dir DIR");
            return 2;
        }
        var store = PreferenceStore.Open(
            Path.Combine(args[1], PreferenceStore.FileName),
            Console.Error.WriteLine
        );
        var start = store.GetInt("stress", 0);
        for (var i = start + 1; ; i++)
        {
            store.SetInt("stress", i);
            store.SetString("stressText", $"value {i}");
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
