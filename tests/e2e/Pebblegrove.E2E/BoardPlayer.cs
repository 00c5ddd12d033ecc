using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>
/// Chooses taps from the play window the game reports (top row first; a capital letter is a colour,
/// lower case a locked tile, # a stone, 1 to 3 a rabbit). To win it clears what lies under the
/// rabbits; to lose it spends moves on the groups that help the rabbits least, the smallest of those
/// first and the highest of those, so the board sinks slowly and the moves run out first.
/// </summary>
public static class BoardPlayer
{
    public readonly record struct Group(int Row, int Col, int Size, double Help);

    public static List<Group> Groups(IReadOnlyList<string> cells)
    {
        var rows = cells.Count;
        var seen = new bool[rows, 9];
        var rabbits = new List<(int R, int C)>();
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < Math.Min(9, cells[r].Length); c++)
            if (cells[r][c] is >= '1' and <= '3')
                rabbits.Add((r, c));
        var groups = new List<Group>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < Math.Min(9, cells[r].Length); c++)
            {
                var ch = cells[r][c];
                if (seen[r, c] || ch is < 'A' or > 'Z')
                    continue;
                var queue = new Queue<(int, int)>();
                var members = new List<(int R, int C)>();
                queue.Enqueue((r, c));
                seen[r, c] = true;
                while (queue.Count > 0)
                {
                    var (qr, qc) = queue.Dequeue();
                    members.Add((qr, qc));
                    foreach (
                        var (nr, nc) in new[]
                        {
                            (qr - 1, qc),
                            (qr + 1, qc),
                            (qr, qc - 1),
                            (qr, qc + 1),
                        }
                    )
                    {
                        if (
                            nr < 0
                            || nr >= rows
                            || nc < 0
                            || nc >= 9
                            || nc >= cells[nr].Length
                            || seen[nr, nc]
                            || cells[nr][nc] != ch
                        )
                            continue;
                        seen[nr, nc] = true;
                        queue.Enqueue((nr, nc));
                    }
                }
                if (members.Count < 2)
                    continue;
                double help = 0;
                foreach (var (mr, mc) in members)
                foreach (var (rr, rc) in rabbits)
                {
                    // Rows grow downwards here: a tile under a rabbit lets it fall when cleared.
                    if (mr > rr && mc == rc)
                        help += 10;
                    else if (mr > rr && Math.Abs(mc - rc) == 1)
                        help += 2;
                }
                groups.Add(new Group(r, c, members.Count, help));
            }
        }
        return groups;
    }

    public static Group? Choose(IReadOnlyList<string> cells, bool toWin)
    {
        var groups = Groups(cells);
        if (groups.Count == 0)
            return null;
        return toWin
            ? groups.OrderByDescending(g => g.Help + g.Size).ThenByDescending(g => g.Row).First()
            : groups
                .OrderBy(g => g.Help >= 10)
                .ThenBy(g => g.Size)
                .ThenBy(g => g.Help)
                .ThenBy(g => g.Row)
                .First();
    }

    public static List<string> Cells(JsonElement state) =>
        state.TryGetProperty("board", out var b) && b.TryGetProperty("cells", out var cells)
            ? cells.EnumerateArray().Select(e => e.GetString() ?? "").ToList()
            : [];

    /// <summary>The screen point of a cell of the window (row counted from the window's top).</summary>
    public static (double X, double Y) ScreenOf(JsonElement state, int windowRow, int col)
    {
        var b = state.GetProperty("board");
        return (
            b.GetProperty("x0").GetDouble() + col * b.GetProperty("dx").GetDouble(),
            b.GetProperty("y0").GetDouble() + windowRow * b.GetProperty("dy").GetDouble()
        );
    }
}
