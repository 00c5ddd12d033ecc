namespace Pebblegrove.App;

/// <summary>
/// Opens the progress store of a data folder for a command, with the folder's lock. The game runs on
/// without saving when another copy holds the folder; the tools that exist to write progress stop.
/// </summary>
internal static class ProgressFolder
{
    /// <summary>The exit code of a tool that found the folder in use by another copy.</summary>
    public const int InUseExitCode = 5;

    /// <summary>
    /// The store of the data folder <paramref name="dir"/>, or, when there is no folder to keep
    /// progress in (no home folder), a store in memory that tells the player so.
    /// </summary>
    public static PreferenceStore Open(string? dir, string who)
    {
        void Report(string line) => Console.Error.WriteLine($"{who}: {line}");
        if (dir == null)
            return PreferenceStore.WithoutFolder(
                FileFaults.NoHome,
                "there is no home folder (HOME names none, and the user has none in the password database), and neither XDG_CONFIG_HOME, PEBBLEGROVE_DATA_DIR nor --data-dir names a folder",
                Report
            );
        return PreferenceStore.Open(
            Path.Combine(dir, PreferenceStore.FileName),
            Report,
            PrefKeys.Kind
        );
    }

    /// <summary>The store for a tool, or null (with the reason already on stderr) when it must not run.</summary>
    public static PreferenceStore? OpenForTool(string dir, string who)
    {
        var store = Open(dir, who);
        if (!store.AlreadyRunning)
            return store;
        Console.Error.WriteLine(
            $"{who}: stopping, so as not to write over the other copy's progress."
        );
        store.Dispose();
        return null;
    }
}
