using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.Game.Model;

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

/// <summary>
/// Reads level files as what they are: integers as numbers or decimal strings (a missing one is 0),
/// and anything else where a number belongs is refused, as is a board the game could not play.
/// </summary>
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
    /// Reads a level file (or a goal table) from disk: a plain file of at most
    /// <see cref="MaxTextLength"/> bytes, never a link, a FIFO or a device, read without waiting.
    /// Throws <see cref="LevelLoadException"/> with one line naming the file and what is wrong.
    /// </summary>
    public static string ReadFromDisk(string path, int level = 0)
    {
        var outcome = OwnFiles.TryRead(path, MaxTextLength, out var bytes, out var problem);
        if (outcome == OwnFiles.ReadOutcome.Absent)
            throw new LevelLoadException(level, $"{path} does not exist.");
        if (outcome == OwnFiles.ReadOutcome.Refused)
            throw new LevelLoadException(level, $"{path} cannot be read: {problem}.");
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new LevelLoadException(level, $"{path} is not UTF-8 text.");
        }
    }

    /// <summary>
    /// Reads a level text and checks it as the board needs it (<see cref="Parse"/>, then
    /// <see cref="Validate"/>): the one reader of the game, the simulator and the level tools.
    /// Throws <see cref="LevelLoadException"/> with one line naming <paramref name="source"/>.
    /// </summary>
    public static LevelData Load(
        string json,
        int level,
        IReadOnlyList<PropertyGoal>? goals,
        string source
    )
    {
        var data = Parse(json, level, source);
        var fault = Validate(data, goals, source);
        if (fault != null)
            throw new LevelLoadException(level, fault);
        return data;
    }

    /// <summary>
    /// Parses a level text. Throws <see cref="LevelLoadException"/> when it is not JSON, has no
    /// "objectgroup" object, or is larger than a level can be (refused before the cells are read).
    /// </summary>
    public static LevelData Parse(string json, int level, string? source = null)
    {
        var name = source ?? $"Level {level}";
        if (json.Length > MaxTextLength)
            throw new LevelLoadException(
                level,
                $"{name} is {json.Length / (1 << 20)} MB; a level file is never more than {MaxTextLength >> 20} MB."
            );
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new LevelLoadException(level, $"{name} is not valid JSON: {e.Message}");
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
                    $"{name} holds text that cannot be decoded: {e.Message}"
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
            throw new LevelLoadException(level, $"{name} has no \"objectgroup\" object.");
        var rabbit = ReadInt(group, Const.Rabbit, level, name);
        var click = ReadInt(group, Const.MOVE, level, name);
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
                    $"{name} has {rows} rows; a level has at most {MaxRows}."
                );
            cells.Capacity = objects.GetArrayLength();
            foreach (var element in objects.EnumerateArray())
                cells.Add(ReadCell(element, cells.Count, level, name));
        }
        return new LevelData(rabbit, click, cells);
    }

    private static P_Block ReadCell(JsonElement element, int index, int level, string name)
    {
        var cell = new P_Block(0, false, 0);
        var at = $"row {index / 9}, column {index % 9}";
        if (element.ValueKind != JsonValueKind.Object)
            throw new LevelLoadException(
                level,
                $"{name} has {Clip(element)} at {at}, where a cell object belongs."
            );
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name == Const.NAME)
            {
                if (!TryInt(p.Value, out var code))
                    throw new LevelLoadException(
                        level,
                        $"{name} has the cell code {Clip(p.Value)} at {at}; codes are whole numbers from 0 to 9."
                    );
                cell._ID = code;
            }
            else if (p.Name == Const.PROPERTIES)
            {
                if (
                    p.Value.ValueKind != JsonValueKind.Object
                    || !p.Value.TryGetProperty(Const.PROPERTY, out var prop)
                )
                    continue;
                if (prop.ValueKind == JsonValueKind.Object)
                    ApplyProperty(ref cell, prop, at, level, name);
                else if (prop.ValueKind == JsonValueKind.Array)
                {
                    foreach (var one in prop.EnumerateArray())
                        ApplyProperty(ref cell, one, at, level, name);
                }
            }
        }
        return cell;
    }

    private static void ApplyProperty(
        ref P_Block cell,
        JsonElement prop,
        string at,
        int level,
        string name
    )
    {
        if (prop.ValueKind != JsonValueKind.Object || !prop.TryGetProperty(Const.NAME, out var n))
            return;
        var property = n.ValueKind == JsonValueKind.String ? n.GetString() : n.ToString();
        // "islocked" locks the cell whatever its value says.
        if (property == Const.ISLOCK)
            cell.isLock = true;
        else if (property == Const.LOC_INDEX)
            cell.loc_index = ReadInt(prop, "_value", level, $"{name} at {at}");
    }

    /// <summary>The integer under <paramref name="key"/> (0 when missing); one that is there but not a whole number refuses the level.</summary>
    private static int ReadInt(JsonElement obj, string key, int level, string name)
    {
        // The last occurrence of a key wins, as it does for the cell keys.
        var value = 0;
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name == key && !TryInt(p.Value, out value))
                throw new LevelLoadException(
                    level,
                    $"{name} has \"{key}\": {Clip(p.Value)}, which is not a whole number."
                );
        }
        return value;
    }

    /// <summary>A whole number that fits an integer: a JSON number (5, 5.0) or a string of decimal digits ("5", "-5").</summary>
    public static bool TryInt(JsonElement v, out int value)
    {
        value = 0;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out value))
                    return true;
                if (
                    v.TryGetDouble(out var d)
                    && d == Math.Floor(d)
                    && d >= int.MinValue
                    && d <= int.MaxValue
                )
                {
                    value = (int)d;
                    return true;
                }
                return false;
            case JsonValueKind.String:
                return int.TryParse(
                    v.GetString(),
                    NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture,
                    out value
                );
            default:
                return false;
        }
    }

    private static string Clip(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>A JSON number or a string holding a whole decimal integer; anything else is 0.</summary>
    public static int AsInt(JsonElement v) => TryInt(v, out var i) ? i : 0;

    /// <summary>The most rabbits of one kind a goal may ask for: every cell of the tallest board.</summary>
    public const int MaxGoalCount = MaxRows * 9;

    /// <summary>
    /// The checks the board needs before it can build a level: whole rows of nine cells, at least 10
    /// rows, codes 0 to 9 only, a "_rabbit" that is the number of rabbits on the board, no tile over
    /// a hole (<see cref="LevelShape.Hole"/>), and goals of known kinds that hand out a kind to every rabbit.
    /// Returns the first fault, naming the level, or null.
    /// </summary>
    public static string? Validate(LevelData data, IReadOnlyList<PropertyGoal>? goals, string name)
    {
        var count = data.Cells.Count;
        if (count % 9 != 0)
            return $"{name} has {count} cells; a board is whole rows of 9 cells ({count / 9} rows and {count % 9} over).";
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
        if (data.Rabbit < 0)
            return $"{name} asks for {data.Rabbit} rabbits (\"_rabbit\"); it must ask for the {rabbitCells} on its board.";
        if (data.Rabbit != rabbitCells)
            return $"{name} asks for {data.Rabbit} rabbits (\"_rabbit\") but its board holds {rabbitCells}.";
        if (LevelShape.Hole(data) is { } shape)
            return $"{name} cannot be played as drawn: {shape}.";
        if (goals == null)
            return $"{name} has no entry in the goal table.";
        var handed = 0;
        foreach (var g in goals)
        {
            if (g.type is < Units.TypeRabit.RABBIT_1 or > Units.TypeRabit.RABBIT_3)
                return $"{name} has a goal of rabbit kind {(int)g.type}; the kinds are 1 to 3.";
            if (g.count is < 0 or > MaxGoalCount)
                return $"{name} has a goal of {g.count} rabbits; a goal asks for 0 to {MaxGoalCount}.";
            handed += g.count;
        }
        if (rabbitCells > handed)
            return $"{name} has {rabbitCells} rabbit cells but its goals name only {handed} rabbits.";
        return null;
    }
}
