/*
 * Converts between the goal table's JSON text and a list of Goal whose position stands for the
 * level number. LoadShipped fetches the text from the resources and hands it to Parse, turning a
 * missing or malformed table into a log line and an empty list. Write produces the object form
 * with a "levels" array, which Parse reads back. No state is kept between calls.
 */
using System.Text.Json;

namespace Pebblegrove.Game.Model;

/// <summary>
/// The goal table of all levels, kept as the text resource "goals": an array whose entry N-1 holds
/// the goals of level N as pairs of rabbit kind and count.
/// </summary>
public static class GoalTable
{
    public const string ResourceName = "goals";

    public static List<Goal> Parse(string json)
    {
        var list = new List<Goal>();
        using var doc = JsonDocument.Parse(json);
        // Two shapes are accepted: an object holding "levels", or the bare array as the root. An
        // object without "levels" falls through as itself and is refused by the array check below.
        var levels =
            doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("levels", out var l)
                ? l
                : doc.RootElement;
        if (levels.ValueKind != JsonValueKind.Array)
            throw new JsonException("the goal table is not an array of levels");
        foreach (var entry in levels.EnumerateArray())
        {
            // The list grows only once an entry is complete, so Count + 1 is the current entry
            // counted from 1.
            if (entry.ValueKind != JsonValueKind.Object)
                throw new JsonException(
                    $"entry {list.Count + 1} of the goal table is not an object of a level's goals"
                );
            var goal = new Goal();
            if (entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                goal.name = n.GetString() ?? "";
            if (entry.TryGetProperty("goals", out var gs) && gs.ValueKind == JsonValueKind.Array)
            {
                foreach (var g in gs.EnumerateArray())
                {
                    if (g.ValueKind != JsonValueKind.Object)
                        throw new JsonException(
                            $"a goal of entry {list.Count + 1} of the goal table is not an object of a kind and a count"
                        );
                    // A missing or non-integer value becomes 0, and the cast checks no range:
                    // {"type":"2"} gives kind 2 with count 0. LevelFile.Validate later refuses
                    // kinds outside 1 to 3.
                    var type = g.TryGetProperty("type", out var t) ? LevelFile.AsInt(t) : 0;
                    var count = g.TryGetProperty("count", out var c) ? LevelFile.AsInt(c) : 0;
                    goal.listTarGet.Add(new PropertyGoal((Units.TypeRabit)type, count));
                }
            }
            // An entry without goals is still added, since skipping it would shift the later
            // levels down by one.
            list.Add(goal);
        }
        return list;
    }

    public static string Write(IReadOnlyList<Goal> goals)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it into the stream, so this block must close before ToArray
        // reads the bytes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("levels");
            foreach (var goal in goals)
            {
                w.WriteStartObject();
                w.WriteString("name", goal.name);
                w.WriteStartArray("goals");
                foreach (var g in goal.listTarGet)
                {
                    w.WriteStartObject();
                    w.WriteNumber("type", (int)g.type);
                    w.WriteNumber("count", g.count);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>The shipped table, or an empty list with the reason logged when it cannot be read.</summary>
    public static List<Goal> LoadShipped(TextResources resources, Log log)
    {
        var text = resources.Load(ResourceName);
        if (text == null)
        {
            log.Write("The goal table \"goals\" is missing; no level can be played.");
            return new List<Goal>();
        }
        try
        {
            // One malformed entry costs the whole table, because Parse throws before returning its
            // partial list.
            return Parse(text);
        }
        catch (JsonException e)
        {
            log.Write($"The goal table \"goals\" could not be read: {e.Message}");
            return new List<Goal>();
        }
    }
}
