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
        var goals = ReadGoals(folder, level);
        var path = LevelPath(folder, level);
        var text = LevelFile.ReadFromDisk(path, level);
        var goal = level >= 1 && level <= goals.Count ? goals[level - 1] : null;
        var data = LoadChecked(text, level, goal?.listTarGet, path);
        return (data, goal!, text);
    }

    /// <summary>The goal table of a level folder; throws with a message naming the file when it is missing or not a goal table.</summary>
    public static List<Goal> ReadGoals(string folder, int level = 0)
    {
        var path = Path.Combine(folder, GoalsFile);
        var text = LevelFile.ReadFromDisk(path, level);
        try
        {
            return GoalTable.Parse(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new LevelLoadException(level, $"{path} is not a goal table: {e.Message}");
        }
    }

    /// <summary>Parses a level text and refuses it, naming <paramref name="source"/>, when the board could not be built from it.</summary>
    public static LevelData LoadChecked(
        string text,
        int level,
        IReadOnlyList<PropertyGoal>? goals,
        string source
    ) => LevelFile.Load(text, level, goals, source);

    internal static void WriteAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
