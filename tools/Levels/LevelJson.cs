using System.Globalization;
using System.Text;

namespace Pebblegrove.Tools.Levels;

/// <summary>Writes a level in the game's file format: bottom row first, left to right.</summary>
public static class LevelJson
{
    public static string Write(LevelData level)
    {
        // One board row per line, bottom row first, keeps the files readable and their diffs small.
        var sb = new StringBuilder();
        sb.Append(
            CultureInfo.InvariantCulture,
            $"{{\"objectgroup\": {{\"{Const.Rabbit}\": {level.Rabbit}, \"{Const.MOVE}\": {level.Click}, \"object\": ["
        );
        for (var k = 0; k < level.Cells.Count; k++)
        {
            sb.Append(k % 9 == 0 ? "\n  " : " ");
            var cell = level.Cells[k];
            sb.Append(CultureInfo.InvariantCulture, $"{{\"{Const.NAME}\": {cell._ID}");
            var props = new List<string>();
            if (cell.isLock)
                props.Add(Property(Const.ISLOCK, 1));
            if (cell.loc_index != 0)
                props.Add(Property(Const.LOC_INDEX, cell.loc_index));
            if (props.Count == 1)
                sb.Append(
                    CultureInfo.InvariantCulture,
                    $", \"{Const.PROPERTIES}\": {{\"{Const.PROPERTY}\": {props[0]}}}"
                );
            else if (props.Count > 1)
                sb.Append(
                    CultureInfo.InvariantCulture,
                    $", \"{Const.PROPERTIES}\": {{\"{Const.PROPERTY}\": [{string.Join(", ", props)}]}}"
                );
            sb.Append('}');
            if (k < level.Cells.Count - 1)
                sb.Append(',');
        }
        sb.Append("\n]}}\n");
        return sb.ToString();
    }

    private static string Property(string name, int value) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"{Const.NAME}\": \"{name}\", \"_value\": {value}}}"
        );

    /// <summary>A level drawn as text, top row first: digits are cell codes, a lowercase letter a locked colour (a = 1).</summary>
    public static string Picture(LevelData level)
    {
        var sb = new StringBuilder();
        for (var r = level.Rows - 1; r >= 0; r--)
        {
            for (var c = 0; c < 9; c++)
            {
                var cell = level.Cells[r * 9 + c];
                sb.Append(
                    cell.isLock && cell._ID is >= 1 and <= 8
                        ? (char)('a' + cell._ID - 1)
                        : (char)('0' + cell._ID)
                );
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
