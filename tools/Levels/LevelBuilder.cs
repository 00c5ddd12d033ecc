using Pebblegrove.Tools.Model;

namespace Pebblegrove.Tools.Levels;

/// <summary>
/// Builds one board from its plan entry: the architecture (a hand-drawn set piece or a shape drawn
/// from the seed), then stones, rabbits in the places the plan asks for, locks on their paths and
/// elsewhere, and last the colours. The same entry and seed always give the same board.
/// </summary>
public static class LevelBuilder
{
    public static LevelData Build(PlanEntry entry, int seed, int click)
    {
        var rng = new Random(seed);
        var layout = entry.IsPiece
            ? SetPieces.Get(entry.PieceName)
            : Shapes.Make(entry.Board, entry.Rows, rng);
        if (!entry.IsPiece)
        {
            AddLedges(layout, entry.Ledges, rng);
            AddStones(layout, entry.Stones, rng);
            PlaceRabbits(layout, entry, rng);
        }
        Guard(layout, entry.Guard, rng);
        Lock(layout, entry.Locks, rng);
        return Colour(layout, entry, rng, click);
    }

    /// <summary>Where a stone may go: a plain tile off the bottom two rows and the top row, not over a hole.</summary>
    private static bool StoneSpot(Layout l, int r, int c) =>
        r >= 2 && r < l.Rows - 1 && l.Free(r, c) && !l.Empty(r - 1, c) && l[r + 1, c] != '#';

    private static void AddLedges(Layout l, int count, Random rng)
    {
        for (var i = 0; i < count; i++)
        {
            for (var attempt = 0; attempt < 50; attempt++)
            {
                var len = rng.Next(2, 4);
                var r = rng.Next(2, l.Rows - 2);
                var c = rng.Next(0, Layout.W - len + 1);
                if (!Enumerable.Range(c, len).All(x => StoneSpot(l, r, x) && l.Free(r - 1, x)))
                    continue;
                foreach (var x in Enumerable.Range(c, len))
                    l[r, x] = '#';
                break;
            }
        }
    }

    private static void AddStones(Layout l, int count, Random rng)
    {
        for (var i = 0; i < count; i++)
        {
            for (var attempt = 0; attempt < 50; attempt++)
            {
                var r = rng.Next(2, l.Rows - 1);
                var c = rng.Next(Layout.W);
                if (!StoneSpot(l, r, c))
                    continue;
                l[r, c] = '#';
                break;
            }
        }
    }

    /// <summary>The row of the highest cell of a column that is not empty.</summary>
    private static int TopOf(Layout l, int c)
    {
        for (var r = l.Rows - 1; r >= 0; r--)
            if (!l.Empty(r, c))
                return r;
        return -1;
    }

    /// <summary>
    /// Whether a rabbit at (r, c) could ever reach the bottom row: down its column to the first stone,
    /// then off that stone to the left (onto a stone beside it, or past it into an open column), and on.
    /// A rabbit resting on a stone in the first column, or boxed in by stones to its left, never gets down.
    /// </summary>
    public static bool CanEscape(Layout l, int r, int c)
    {
        for (var step = 0; step < 2 * Layout.W; step++)
        {
            var s = r - 1;
            while (s >= 0 && !l.Stone(s, c))
                s--;
            if (s < 0)
                return true;
            if (c == 0 || l.Stone(s + 1, c - 1))
                return false;
            // On a stone beside it, the rabbit slides across one row up; else it drops past its stone.
            r = l.Stone(s, c - 1) ? s + 1 : s;
            c--;
        }
        return false;
    }

    /// <summary>Whether (r, c) suits a rabbit placed as <paramref name="place"/>.</summary>
    public static bool Suits(Layout l, int r, int c, string place)
    {
        if (!l.Free(r, c) || r < 2 || !CanEscape(l, r, c))
            return false;
        // A rabbit in the first column is an idea of its own: only where the plan asks for one.
        if (c == 0 && place != "col0")
            return false;
        var depth = TopOf(l, c) - r;
        var fromTop = l.Rows - 1 - r;
        return place switch
        {
            "top" => depth <= 1 && fromTop <= 3,
            "high" => depth is >= 1 and <= 4,
            "mid" => depth is >= 4 and <= 6,
            // In the lower rows of the opening window: in sight, but far down.
            "low" => fromTop is >= 6 and <= 9 && r >= 2,
            // Below the opening window, out of sight when the level opens, and not in the last three rows.
            "deep" => fromTop >= Board.RowShow && r >= 3,
            "onstone" => l.Stone(r - 1, c) && depth <= 6,
            "understone" => r + 1 < l.Rows
                && (
                    l.Stone(r + 1, c) || (l.Empty(r + 1, c) && r + 2 < l.Rows && l.Stone(r + 2, c))
                ),
            "col0" => c == 0 && depth is >= 2 and <= 8,
            _ => throw new InvalidOperationException(
                $"unknown rabbit place \"{place}\" in the level plan"
            ),
        };
    }

    private static void PlaceRabbits(Layout l, PlanEntry entry, Random rng)
    {
        var used = new HashSet<int>();
        for (var i = 0; i < entry.RabbitCount; i++)
        {
            var place = entry.Place[Math.Min(i, entry.Place.Count - 1)];
            var spots = new List<(int R, int C)>();
            for (var r = 0; r < l.Rows; r++)
            for (var c = 0; c < Layout.W; c++)
                if (Suits(l, r, c, place))
                    spots.Add((r, c));
            // Rabbits keep to columns of their own when they can.
            var apart = spots.Where(s => !used.Contains(s.C)).ToList();
            if (apart.Count > 0)
                spots = apart;
            if (spots.Count == 0)
                throw new InvalidOperationException(
                    $"level {entry.Level}: no cell suits a rabbit placed \"{place}\" on this board"
                );
            var (pr, pc) = spots[rng.Next(spots.Count)];
            l[pr, pc] = 'R';
            used.Add(pc);
        }
    }

    /// <summary>Locks on the rabbits' paths: the tiles just under each rabbit, taken in turn.</summary>
    private static void Guard(Layout l, int count, Random rng)
    {
        var rabbits = new List<(int R, int C)>();
        for (var r = 0; r < l.Rows; r++)
        for (var c = 0; c < Layout.W; c++)
            if (l[r, c] == 'R')
                rabbits.Add((r, c));
        if (rabbits.Count == 0)
            return;
        var next = rabbits.Select(x => x.R - 1).ToArray();
        var placed = 0;
        for (var round = 0; placed < count && round < 8; round++)
        {
            foreach (var i in Enumerable.Range(0, rabbits.Count).OrderBy(_ => rng.Next()))
            {
                if (placed == count)
                    break;
                var c = rabbits[i].C;
                while (next[i] >= 1 && !l.Free(next[i], c))
                    next[i]--;
                if (next[i] < 1)
                    continue;
                l[next[i], c] = '*';
                next[i]--;
                placed++;
            }
        }
    }

    private static void Lock(Layout l, int count, Random rng)
    {
        var free = new List<(int, int)>();
        for (var r = 0; r < l.Rows; r++)
        for (var c = 0; c < Layout.W; c++)
            if (l.Free(r, c))
                free.Add((r, c));
        for (var i = 0; i < Math.Min(count, free.Count); i++)
        {
            var j = rng.Next(i, free.Count);
            (free[i], free[j]) = (free[j], free[i]);
            var (r, c) = free[i];
            l[r, c] = '*';
        }
    }

    /// <summary>
    /// Draws the colours, bottom row first: a cell copies the one below or to its left with the plan's
    /// cluster chance, the one below as often as the plan's grain says (columns of one colour dig
    /// down quickly; rows of one colour come away a layer at a time).
    /// </summary>
    private static LevelData Colour(Layout l, PlanEntry entry, Random rng, int click)
    {
        var colours = Math.Clamp(entry.Colours, 1, 7);
        var codes = new int[l.Rows * Layout.W];
        var cells = new P_Block[l.Rows * Layout.W];
        for (var r = 0; r < l.Rows; r++)
        for (var c = 0; c < Layout.W; c++)
        {
            var ch = l[r, c];
            var k = r * Layout.W + c;
            switch (ch)
            {
                case '.':
                    cells[k] = new P_Block(0, false, 0);
                    break;
                case '#':
                    cells[k] = new P_Block(9, false, rng.Next(1, 6));
                    break;
                case 'R':
                    cells[k] = new P_Block(8, false, 0);
                    break;
                case >= '1' and <= '7':
                    codes[k] = ch - '0';
                    cells[k] = new P_Block(codes[k], false, 0);
                    break;
                case >= 'a' and <= 'g':
                    codes[k] = ch - 'a' + 1;
                    cells[k] = new P_Block(codes[k], true, 0);
                    break;
                default:
                    var code = rng.Next(1, colours + 1);
                    if (rng.NextDouble() < entry.Cluster)
                    {
                        var below = r > 0 ? codes[k - Layout.W] : 0;
                        var left = c > 0 ? codes[k - 1] : 0;
                        var pick = rng.NextDouble() < entry.Grain ? below : left;
                        if (pick is >= 1 and <= 7)
                            code = pick;
                    }
                    codes[k] = code;
                    cells[k] = new P_Block(code, ch == '*', 0);
                    break;
            }
        }
        var placed = cells.Count(x => x._ID == 8);
        return new LevelData(placed, click, cells.ToList());
    }

    /// <summary>The goal entries of a level: the plan's kinds in order, trimmed to the rabbits actually placed.</summary>
    public static Goal Goals(PlanEntry entry, int placed, string name)
    {
        var goal = new Goal { name = name };
        var left = placed;
        for (var k = 0; k < 3 && left > 0; k++)
        {
            var n = Math.Min(entry.Rabbits[k], left);
            if (n <= 0)
                continue;
            goal.listTarGet.Add(new PropertyGoal((Units.TypeRabit)(k + 1), n));
            left -= n;
        }
        // A drawn piece may hold more rabbits than the plan's kinds count: the rest are of the last kind.
        if (left > 0)
        {
            var last =
                goal.listTarGet.Count > 0
                    ? goal.listTarGet[^1]
                    : new PropertyGoal(Units.TypeRabit.RABBIT_1, 0);
            if (goal.listTarGet.Count > 0)
                goal.listTarGet[^1] = last with { count = last.count + left };
            else
                goal.listTarGet.Add(last with { count = left });
        }
        return goal;
    }
}
