namespace Pebblegrove.Game.Model;

/// <summary>
/// What a board must keep to as it is drawn: no tile ever rests over an empty cell unless a stone
/// holds it. The game refuses a level with a tile over a hole (<see cref="Hole"/>); the level tools
/// make none that breaks any of the rules (<see cref="Fault"/>).
/// </summary>
public static class LevelShape
{
    private const int W = 9;

    /// <summary>A tile (or a rabbit) drawn over an empty cell with no stone to hold it, or null: the game leaves such a tile hanging.</summary>
    public static string? Hole(LevelData data)
    {
        var rows = data.Rows;
        int Code(int r, int c) => data.Cells[r * W + c]._ID;
        for (var r = 0; r < rows - 1; r++)
        for (var c = 0; c < W; c++)
            if (Code(r, c) == 0 && Code(r + 1, c) is not (0 or 9))
                return $"the tile at row {r + 1}, column {c} rests over an empty cell";
        return null;
    }

    /// <summary>
    /// The first thing wrong with a board as drawn for a level of the set, or null: a tile over a
    /// hole, and what would leave tiles hanging once play moves them.
    /// </summary>
    public static string? Fault(LevelData data)
    {
        if (Hole(data) is { } hole)
            return hole;
        var rows = data.Rows;
        int Code(int r, int c) => data.Cells[r * W + c]._ID;
        // A column whose top lies below the opening window would take tiles sliding in over its hole.
        for (var c = 0; c < W; c++)
        {
            var top = -1;
            for (var r = rows - 1; r >= 0 && top < 0; r--)
                if (Code(r, c) != 0)
                    top = r;
            if (top < rows - 10)
                return $"column {c} starts at row {top}, below the opening window";
        }
        // A run that steps left off a stone lands at its own rows in the column to the left, and a stone
        // there would leave part of it hanging: no stone may stand in that column within the run's reach.
        for (var c = 1; c < W; c++)
        for (var r = 0; r < rows; r++)
        {
            if (Code(r, c) != 9)
                continue;
            var l = c - 1;
            if (Code(r, l) == 9 || (r + 1 < rows && Code(r + 1, l) == 9))
                continue;
            var above = r + 1;
            while (above < rows && Code(above, c) != 9)
                above++;
            for (var y = r + 2; y < Math.Min(above, r + 11); y++)
                if (Code(y, l) == 9)
                    return $"a run stepping off the stone at row {r}, column {c} would meet the stone at row {y}, column {l}";
        }
        return null;
    }
}
