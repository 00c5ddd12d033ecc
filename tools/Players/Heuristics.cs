global using Group = (int Row, int Col, int Size);
using Pebblegrove.Tools.Model;

namespace Pebblegrove.Tools.Players;

/// <summary>
/// The players that judge a tap by eye, from the board as it stands, without trying it first: the
/// careless tapper, the rabbit-first digger and the casual player.
/// </summary>
public static class Heuristics
{
    /// <summary>How often a careless player notices a group right under a rabbit.</summary>
    public const double CarelessSight = 1.0 / 3;

    /// <summary>
    /// Any group, the small ones likelier (a group of n is picked with weight 1/n); but one tap in
    /// three the careless player notices a group that holds the tile right under a rabbit, and takes
    /// one of those when there is one.
    /// </summary>
    public static Group Careless(Board board, IReadOnlyList<Group> groups, Random rng)
    {
        if (rng.NextDouble() < CarelessSight)
        {
            var under = new List<Group>();
            foreach (var (rr, rc) in WindowRabbits(board))
            {
                if (rr - 1 < board.Bottom || board.Code(rr - 1, rc) is not (>= 1 and <= 7))
                    continue;
                foreach (var g in groups)
                    if (!under.Contains(g) && board.GetChain(g.Row, g.Col).Contains((rr - 1, rc)))
                        under.Add(g);
            }
            if (under.Count > 0)
                return under[rng.Next(under.Count)];
        }
        var total = 0.0;
        foreach (var g in groups)
            total += 1.0 / g.Size;
        var x = rng.NextDouble() * total;
        foreach (var g in groups)
        {
            x -= 1.0 / g.Size;
            if (x <= 0)
                return g;
        }
        return groups[^1];
    }

    /// <summary>
    /// What a group does for the rabbits, read off the board: its tiles in a rabbit's column between
    /// the rabbit and the stone or floor it rests on (each lets the rabbit down a row), the locked
    /// tiles there it breaks, and its tiles in the column left of a rabbit that rests on a stone,
    /// which must come down to the stone before the rabbit can step into it.
    /// </summary>
    public readonly record struct Help(int Under, int Locks, int Beside);

    public static Help HelpOf(
        Board board,
        List<(int Row, int Col)> cells,
        int rabbitRow,
        int rabbitCol
    )
    {
        int under = 0,
            locks = 0,
            beside = 0;
        var floor = Floor(board, rabbitRow, rabbitCol);
        // A rabbit held up by a stone gets down only into the column to its left, once that column
        // is no higher than the stone: every tile taken from it brings that nearer.
        var blocked =
            floor >= board.Bottom && rabbitCol > 0 && TopOf(board, rabbitCol - 1) >= floor;
        foreach (var (r, c) in cells)
        {
            if (c == rabbitCol && r < rabbitRow && r > floor)
                under++;
            else if (blocked && c == rabbitCol - 1)
                beside++;
        }
        // Locks under the rabbit that this group touches break when it goes.
        for (var r = rabbitRow - 1; r > floor; r--)
        {
            if (!board.IsLocked(r, rabbitCol) || board.Code(r, rabbitCol) is not (>= 1 and <= 7))
                continue;
            foreach (var (gr, gc) in cells)
            {
                if (Math.Abs(gr - r) + Math.Abs(gc - rabbitCol) == 1)
                {
                    locks++;
                    break;
                }
            }
        }
        return new Help(under, locks, beside);
    }

    /// <summary>The row of the stone a rabbit's column rests on, below the rabbit (or one under the window).</summary>
    private static int Floor(Board board, int row, int col)
    {
        for (var r = row - 1; r >= Math.Max(0, board.Bottom); r--)
            if (board.Code(r, col) == Board.Stone)
                return r;
        return Math.Max(0, board.Bottom) - 1;
    }

    /// <summary>The highest row of a column that holds anything but a stone, in the window; -1 for none.</summary>
    private static int TopOf(Board board, int col)
    {
        for (var r = board.GridRow; r >= Math.Max(0, board.Bottom); r--)
            if (board.Code(r, col) is not (0 or Board.Stone))
                return r;
        return -1;
    }

    private static List<(int Row, int Col)> WindowRabbits(Board board)
    {
        var list = new List<(int, int)>();
        foreach (var (r, c) in board.Rabbits())
            if (r >= board.Bottom)
                list.Add((r, c));
        return list;
    }

    /// <summary>How often the rabbit-first player taps the biggest group without looking for the rabbits.</summary>
    public const double RabbitFirstHaste = 0.1;

    /// <summary>
    /// The lowest rabbit that a group can help first, and the group that helps it most (its tiles
    /// under the rabbit, then the locks it breaks there, then the column beside, then its size);
    /// the largest group when no rabbit in the window can be helped, and one tap in ten in haste.
    /// </summary>
    public static Group RabbitFirst(Board board, IReadOnlyList<Group> groups, Random rng)
    {
        if (rng.NextDouble() < RabbitFirstHaste)
            return Largest(groups, rng);
        var rabbits = WindowRabbits(board);
        rabbits.Sort(static (a, b) => a.Row.CompareTo(b.Row));
        var chains = groups.Select(g => board.GetChain(g.Row, g.Col)).ToList();
        foreach (var (rr, rc) in rabbits)
        {
            var best = -1.0;
            var pick = -1;
            for (var i = 0; i < groups.Count; i++)
            {
                var h = HelpOf(board, chains[i], rr, rc);
                if (h.Under + h.Locks + h.Beside == 0)
                    continue;
                // Groups within a tile of each other in size look alike to it.
                var score =
                    h.Under * 100.0
                    + h.Locks * 60.0
                    + h.Beside * 20.0
                    + groups[i].Size
                    + rng.NextDouble() * 1.5;
                if (score > best)
                {
                    best = score;
                    pick = i;
                }
            }
            if (pick >= 0)
                return groups[pick];
        }
        return Largest(groups, rng);
    }

    /// <summary>
    /// The plainest way to play for the rabbits, with no slip and no wavering: the largest group that
    /// has a tile anywhere under a rabbit in its column, else the largest group; of groups alike the
    /// first found. The same board always gets the same tap, so which colour is which never changes
    /// its game: it wins a level on every colour seed or on none, and a level it loses is one whose
    /// ending hangs on the order of the taps.
    /// </summary>
    public static Group Steady(Board board, IReadOnlyList<Group> groups)
    {
        var rabbits = board.Rabbits().ToList();
        Group? pick = null;
        Group? largest = null;
        foreach (var g in groups)
        {
            if (largest is not { } l || g.Size > l.Size)
                largest = g;
            if (pick is { } p && g.Size <= p.Size)
                continue;
            foreach (var (r, c) in board.GetChain(g.Row, g.Col))
                if (rabbits.Exists(x => x.Col == c && x.Row > r))
                {
                    pick = g;
                    break;
                }
        }
        return pick ?? largest!.Value;
    }

    public static Group Largest(IReadOnlyList<Group> groups, Random rng)
    {
        var max = 0;
        foreach (var g in groups)
            max = Math.Max(max, g.Size);
        var ties = groups.Where(g => g.Size == max).ToList();
        return ties[rng.Next(ties.Count)];
    }

    /// <summary>The share of a casual player's taps that are slips: any group at all.</summary>
    public const double CasualSlip = 1.0 / 7;

    /// <summary>How much a casual player's hand wavers between groups that look alike.</summary>
    public const double CasualWaver = 1.5;

    /// <summary>
    /// Weighs every group by eye: three points for each tile under a rabbit, two for each lock it
    /// breaks there, one for a tile beside a rabbit on a stone, and half a point a tile for its size;
    /// then picks with odds that grow with the weight (a group two points better is picked about
    /// three times as often), and one tap in seven is a slip onto any group.
    /// </summary>
    public static Group Casual(Board board, IReadOnlyList<Group> groups, Random rng)
    {
        if (rng.NextDouble() < CasualSlip)
            return groups[rng.Next(groups.Count)];
        var rabbits = WindowRabbits(board);
        var weights = new double[groups.Count];
        var max = double.MinValue;
        for (var i = 0; i < groups.Count; i++)
        {
            var cells = board.GetChain(groups[i].Row, groups[i].Col);
            var w = 0.5 * groups[i].Size;
            foreach (var (rr, rc) in rabbits)
            {
                var h = HelpOf(board, cells, rr, rc);
                w += 3 * h.Under + 2 * h.Locks + h.Beside;
            }
            weights[i] = w;
            max = Math.Max(max, w);
        }
        var total = 0.0;
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = Math.Exp((weights[i] - max) / CasualWaver);
            total += weights[i];
        }
        var x = rng.NextDouble() * total;
        for (var i = 0; i < weights.Length; i++)
        {
            x -= weights[i];
            if (x <= 0)
                return groups[i];
        }
        return groups[^1];
    }
}
