using System.Globalization;
using System.Text.Json;
using Pebblegrove.Tools.Levels;

namespace Pebblegrove.App;

/// <summary>The levels, goal table and stored solutions the game carries inside itself, for the level tools.</summary>
public static class ShippedLevels
{
    private static TextResources Resources()
    {
        var resources = new TextResources();
        GameResources.Install(resources);
        return resources;
    }

    /// <summary>Level <paramref name="level"/> as the game reads it, checked against its goals; throws with a message when it cannot be.</summary>
    public static (LevelData Data, string Text, List<PropertyGoal>? Goals) Load(int level)
    {
        var resources = Resources();
        var table =
            resources.Load(GoalTable.ResourceName)
            ?? throw new LevelLoadException(level, "the game carries no goal table");
        List<Goal> goals;
        try
        {
            goals = GoalTable.Parse(table);
        }
        catch (JsonException e)
        {
            throw new LevelLoadException(
                level,
                $"the game's goal table cannot be read: {e.Message}"
            );
        }
        var text =
            resources.Load(level.ToString(CultureInfo.InvariantCulture))
            ?? throw new LevelLoadException(level, $"the game carries no level {level}");
        var goal = level <= goals.Count ? goals[level - 1].listTarGet : null;
        return (LevelSet.LoadChecked(text, level, goal, $"Level {level}"), text, goal);
    }

    /// <summary>The goals the game's own table gives level <paramref name="level"/>, or null when it gives none.</summary>
    public static List<PropertyGoal>? Goals(int level)
    {
        var table = GoalTable.LoadShipped(Resources(), new Log { Sink = null });
        return level >= 1 && level <= table.Count ? table[level - 1].listTarGet : null;
    }

    /// <summary>
    /// Writes the game's own level files into a fresh temporary folder, as a level folder is laid out
    /// (1.json ... goals.json, solutions.json), for the tools that read a folder; returns the folder.
    /// </summary>
    public static string WriteAll()
    {
        var resources = Resources();
        var dir = Directory.CreateTempSubdirectory("pebblegrove-levels-").FullName;
        var names = Enumerable
            .Range(1, PrefKeys.LevelCount)
            .Select(l => l.ToString(CultureInfo.InvariantCulture))
            .Append(GoalTable.ResourceName)
            .Append(Solutions.ResourceName);
        foreach (var name in names)
            if (resources.Load(name) is { } text)
                File.WriteAllText(Path.Combine(dir, name + ".json"), text);
        return dir;
    }
}
