using Pebblegrove.Game;

namespace Pebblegrove.Tools.Levels;

/// <summary>Reads and writes the shipped level folder: 1.json ... 64.json and goals.json.</summary>
public static class LevelSet
{
    public const string GoalsFile = "goals.json";

    public static string LevelPath(string folder, int level) =>
        Path.Combine(folder, $"{level}.json");

    public static void WriteLevel(string folder, int level, LevelData data) =>
        WriteAtomic(LevelPath(folder, level), LevelJson.Write(data));

    public static void WriteGoals(string folder, IReadOnlyList<Goal> goals) =>
        WriteAtomic(Path.Combine(folder, GoalsFile), GoalTable.Write(goals));

    /// <summary>Loads level <paramref name="level"/> of a folder and checks it against its goals; throws with a message naming the file.</summary>
    public static (LevelData Data, Goal Goal, string Text) Load(string folder, int level)
    {
        var goalsPath = Path.Combine(folder, GoalsFile);
        if (!File.Exists(goalsPath))
            throw new LevelLoadException(level, $"{goalsPath} does not exist.");
        var goals = GoalTable.Parse(File.ReadAllText(goalsPath));
        var path = LevelPath(folder, level);
        if (!File.Exists(path))
            throw new LevelLoadException(level, $"{path} does not exist.");
        var text = File.ReadAllText(path);
        var goal = level >= 1 && level <= goals.Count ? goals[level - 1] : null;
        var data = LoadChecked(text, level, goal?.listTarGet, path);
        return (data, goal!, text);
    }

    /// <summary>Parses a level text and refuses it, naming <paramref name="source"/>, when the board could not be built from it.</summary>
    public static LevelData LoadChecked(
        string text,
        int level,
        IReadOnlyList<PropertyGoal>? goals,
        string source
    )
    {
        var data = LevelFile.Parse(text, level, source);
        var fault = LevelFile.Validate(data, goals, source);
        if (fault != null)
            throw new LevelLoadException(level, fault);
        return data;
    }

    internal static void WriteAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
