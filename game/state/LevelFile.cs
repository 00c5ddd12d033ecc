using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.Game;

/// <summary>A level that cannot be played, with a message that names it and says why.</summary>
public sealed class LevelLoadException : Exception
{
    public int Level { get; }

    public LevelLoadException(int level, string message)
        : base(message) => Level = level;
}

/// <summary>What a level file holds once read.</summary>
public sealed record LevelData(int Rabbit, int Click, List<P_Block> Cells)
{
    public int Rows => Cells.Count / 9;
}

/// <summary>Reads level files: integers as numbers or decimal strings, anything malformed as 0.</summary>
public static class LevelFile
{
    /// <summary>The move budget of a level: "_click" + 15 for levels 1 to 9, + 10 later, kept within 10 to 99.</summary>
    public static int MoveBudget(int click, int level)
    {
        var moves = level <= 9 ? (long)click + 15 : (long)click + 10;
        return (int)Math.Clamp(moves, 10, 99);
    }

    /// <summary>The tallest board a level file may hold; the shipped levels have fewer than 20 rows.</summary>
    public const int MaxRows = 200;

    /// <summary>Far more text than a level of <see cref="MaxRows"/> rows needs, even written out loosely.</summary>
    public const int MaxTextLength = 16 << 20;

    /// <summary>
    /// Reads a level file from disk: a plain file of at most <see cref="MaxTextLength"/> bytes, never a
    /// link, a FIFO or a device. Throws <see cref="IOException"/> with the reason otherwise.
    /// </summary>
    public static string ReadFromDisk(string path)
    {
        var outcome = OwnFiles.TryRead(path, MaxTextLength, out var bytes, out var problem);
        if (outcome == OwnFiles.ReadOutcome.Absent)
            throw new FileNotFoundException("there is no such file", path);
        if (outcome == OwnFiles.ReadOutcome.Refused)
            throw new IOException(problem);
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        return System.Text.Encoding.UTF8.GetString(text);
    }

    /// <summary>
    /// Parses a level text. Throws <see cref="LevelLoadException"/> when it is not JSON, has no
    /// "objectgroup" object, or is larger than a level can be (refused before the cells are read).
    /// </summary>
    public static LevelData Parse(string json, int level, string? source = null)
    {
        var name = source ?? $"level {level}";
        if (json.Length > MaxTextLength)
            throw new LevelLoadException(
                level,
                $"The file of {name} is {json.Length / (1 << 20)} MB; a level file is never more than {MaxTextLength >> 20} MB."
            );
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new LevelLoadException(
                level,
                $"The file of {name} is not valid JSON: {e.Message}"
            );
        }
        using (doc)
        {
            try
            {
                return Read(doc.RootElement, level, name);
            }
            catch (InvalidOperationException e)
            {
                // A lone surrogate in an escaped text, for one.
                throw new LevelLoadException(
                    level,
                    $"The file of {name} holds text that cannot be decoded: {e.Message}"
                );
            }
        }
    }

    private static LevelData Read(JsonElement root, int level, string name)
    {
        if (
            root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("objectgroup", out var group)
            || group.ValueKind != JsonValueKind.Object
        )
            throw new LevelLoadException(
                level,
                $"The file of {name} has no \"objectgroup\" object."
            );
        var rabbit = ReadInt(group, Const.Rabbit);
        var click = ReadInt(group, Const.MOVE);
        var cells = new List<P_Block>();
        if (
            group.TryGetProperty("object", out var objects)
            && objects.ValueKind == JsonValueKind.Array
        )
        {
            var rows = objects.GetArrayLength() / 9;
            if (rows > MaxRows)
                throw new LevelLoadException(
                    level,
                    $"The file of {name} has {rows} rows; a level has at most {MaxRows}."
                );
            cells.Capacity = objects.GetArrayLength();
            foreach (var element in objects.EnumerateArray())
                cells.Add(ReadCell(element));
        }
        return new LevelData(rabbit, click, cells);
    }

    private static P_Block ReadCell(JsonElement element)
    {
        var cell = new P_Block(0, false, 0);
        if (element.ValueKind != JsonValueKind.Object)
            return cell;
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name == Const.NAME)
            {
                cell._ID = AsInt(p.Value);
            }
            else if (p.Name == Const.PROPERTIES)
            {
                if (
                    p.Value.ValueKind != JsonValueKind.Object
                    || !p.Value.TryGetProperty(Const.PROPERTY, out var prop)
                )
                    continue;
                if (prop.ValueKind == JsonValueKind.Object)
                    ApplyProperty(ref cell, prop);
                else if (prop.ValueKind == JsonValueKind.Array)
                {
                    foreach (var one in prop.EnumerateArray())
                        ApplyProperty(ref cell, one);
                }
            }
        }
        return cell;
    }

    private static void ApplyProperty(ref P_Block cell, JsonElement prop)
    {
        if (prop.ValueKind != JsonValueKind.Object || !prop.TryGetProperty(Const.NAME, out var n))
            return;
        var name = n.ValueKind == JsonValueKind.String ? n.GetString() : n.ToString();
        // "islocked" locks the cell whatever its value says.
        if (name == Const.ISLOCK)
            cell.isLock = true;
        else if (name == Const.LOC_INDEX)
            cell.loc_index = ReadInt(prop, "_value");
    }

    private static int ReadInt(JsonElement obj, string key)
    {
        // The last occurrence of a key wins, as it does for the cell keys.
        var value = 0;
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name == key)
                value = AsInt(p.Value);
        }
        return value;
    }

    /// <summary>A JSON number or a string holding a whole decimal integer; anything else is 0.</summary>
    public static int AsInt(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                return v.TryGetInt32(out var i) ? i : 0;
            case JsonValueKind.String:
                var s = v.GetString();
                return int.TryParse(
                    s,
                    NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture,
                    out var j
                )
                    ? j
                    : 0;
            default:
                return 0;
        }
    }

    /// <summary>
    /// The checks the board needs before it can build a level: codes 0 to 9 only, at least 10 rows, and
    /// no more rabbit cells than the goals hand out. Returns the first fault, or null.
    /// </summary>
    public static string? Validate(LevelData data, IReadOnlyList<PropertyGoal>? goals, string name)
    {
        var rows = data.Rows;
        if (rows < 10)
            return $"{name} has {rows} rows; a level needs at least 10.";
        var rabbitCells = 0;
        for (var k = 0; k < rows * 9; k++)
        {
            var code = data.Cells[k]._ID;
            if (code < 0 || code > 9)
                return $"{name} has the cell code {code} at row {k / 9}, column {k % 9}; codes go from 0 to 9.";
            if (code == 8)
                rabbitCells++;
        }
        if (goals == null)
            return $"{name} has no entry in the goal table.";
        var handed = 0;
        foreach (var g in goals)
            handed += Math.Max(0, g.count);
        if (rabbitCells > handed)
            return $"{name} has {rabbitCells} rabbit cells but its goals name only {handed} rabbits.";
        return null;
    }
}
