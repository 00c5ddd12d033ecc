using System.Globalization;

namespace Pebblegrove.Tools.Levels;

/// <summary>
/// The elements of a level that can be seen on its board, each with the test that finds it. A level
/// may only show an element from the level that teaches it on: the plan says where each is taught
/// (its first teaching level, or for an element no level teaches, the first level that names it), and
/// <see cref="Check"/> refuses a plan, or a set of boards made from it, that shows one sooner.
/// </summary>
public static class Elements
{
    /// <summary>The rows a board must have to count as tall: the window shows ten, and a tall board scrolls a long way.</summary>
    public const int TallRows = 15;

    /// <summary>An element a board shows, and how to find it there.</summary>
    public sealed record Seen(string Name, string What, Func<LevelData, bool> On);

    public static readonly IReadOnlyList<Seen> OnBoards =
    [
        new("rabbits", "more than one rabbit", d => Rabbits(d).Count > 1),
        new("stones", "a stone", d => d.Cells.Take(d.Rows * 9).Any(c => c._ID == 9)),
        new("holes", "an empty cell", d => d.Cells.Take(d.Rows * 9).Any(c => c._ID == 0)),
        new(
            "locks",
            "a locked tile",
            d => d.Cells.Take(d.Rows * 9).Any(c => c.isLock && c._ID is >= 1 and <= 8)
        ),
        new("ledges", "two stones side by side", Ledge),
        new("scroll", $"{TallRows} rows or more", d => d.Rows >= TallRows),
        new("colours5", "five colours or more", d => Colours(d) >= 5),
        new(
            "deep",
            "a rabbit below the opening window",
            d => Rabbits(d).Any(r => r.Row < d.Rows - 10)
        ),
        new("column0", "a rabbit in the first column", d => Rabbits(d).Any(r => r.Col == 0)),
        new("guarded", "two locked tiles under a rabbit in its column", Guarded),
        new("pockets", "an empty cell under a stone", Pocket),
        new("crowd", "four rabbits or more", d => Rabbits(d).Count >= 4),
        new("passage", "a row of stones with a gap of one or two tiles", Passage),
    ];

    private static int Code(LevelData d, int r, int c) => d.Cells[r * 9 + c]._ID;

    public static List<(int Row, int Col)> Rabbits(LevelData d)
    {
        var list = new List<(int, int)>();
        for (var r = 0; r < d.Rows; r++)
        for (var c = 0; c < 9; c++)
            if (Code(d, r, c) == 8)
                list.Add((r, c));
        return list;
    }

    public static int Colours(LevelData d) =>
        d
            .Cells.Take(d.Rows * 9)
            .Where(c => c._ID is >= 1 and <= 7)
            .Select(c => c._ID)
            .Distinct()
            .Count();

    private static bool Ledge(LevelData d)
    {
        for (var r = 0; r < d.Rows; r++)
        for (var c = 0; c < 8; c++)
            if (Code(d, r, c) == 9 && Code(d, r, c + 1) == 9)
                return true;
        return false;
    }

    private static bool Guarded(LevelData d)
    {
        foreach (var (row, col) in Rabbits(d))
        {
            var locks = 0;
            for (var r = row - 1; r >= 0 && Code(d, r, col) != 9; r--)
                if (d.Cells[r * 9 + col].isLock)
                    locks++;
            if (locks >= 2)
                return true;
        }
        return false;
    }

    private static bool Passage(LevelData d)
    {
        for (var r = 0; r < d.Rows; r++)
        {
            int stones = 0,
                open = 0;
            for (var c = 0; c < 9; c++)
            {
                var code = Code(d, r, c);
                if (code == 9)
                    stones++;
                else if (code != 0)
                    open++;
            }
            if (stones >= 4 && open is >= 1 and <= 2)
                return true;
        }
        return false;
    }

    private static bool Pocket(LevelData d)
    {
        for (var c = 0; c < 9; c++)
        {
            var roof = false;
            for (var r = d.Rows - 1; r >= 0; r--)
            {
                var code = Code(d, r, c);
                if (code == 9)
                    roof = true;
                else if (code == 0 && roof)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Where the plan teaches each element it names: its first teaching level, else the first level that names it.</summary>
    public static Dictionary<string, int> TaughtAt(IReadOnlyList<PlanEntry> entries)
    {
        var taught = new Dictionary<string, int>();
        foreach (var e in entries.Where(e => e.Role == Role.Teach))
        foreach (var el in e.Elements)
            taught.TryAdd(el, e.Level);
        foreach (var e in entries)
        foreach (var el in e.Elements)
            taught.TryAdd(el, e.Level);
        return taught;
    }

    /// <summary>
    /// What a plan gets wrong about teaching: a level that names an element before the level that
    /// teaches it. With <paramref name="boards"/> (level number to board), also every board that
    /// shows an element before it is taught, and every element a level names that its board does not show.
    /// </summary>
    public static List<string> Check(
        IReadOnlyList<PlanEntry> entries,
        IReadOnlyDictionary<int, LevelData>? boards = null
    )
    {
        var faults = new List<string>();
        var ic = CultureInfo.InvariantCulture;
        var taught = TaughtAt(entries);
        foreach (var e in entries)
        foreach (var el in e.Elements)
            if (taught[el] > e.Level)
                faults.Add(
                    string.Create(
                        ic,
                        $"level {e.Level} names {el}, which level {taught[el]} teaches"
                    )
                );
        if (boards == null)
            return faults;
        foreach (var e in entries)
        {
            if (!boards.TryGetValue(e.Level, out var board))
                continue;
            // What the plan says a level is about must be there to see.
            foreach (var named in OnBoards.Where(s => e.Elements.Contains(s.Name) && !s.On(board)))
                faults.Add(
                    string.Create(
                        ic,
                        $"level {e.Level} names {named.Name}, but its board shows no {named.What}"
                    )
                );
            foreach (var seen in OnBoards.Where(s => s.On(board)))
            {
                if (!taught.TryGetValue(seen.Name, out var at))
                    continue;
                if (at > e.Level)
                    faults.Add(
                        string.Create(
                            ic,
                            $"level {e.Level} shows {seen.Name} ({seen.What}) before level {at} teaches it"
                        )
                    );
            }
        }
        return faults;
    }
}
