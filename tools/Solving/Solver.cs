using Pebblegrove.Tools.Model;

namespace Pebblegrove.Tools.Solving;

/// <summary>One tap of a solution, as a board cell.</summary>
public readonly record struct Tap(int Row, int Col);

public sealed record SolveResult(bool Won, IReadOnlyList<Tap> Taps, long Nodes, int BeamWidth)
{
    public int MovesUsed => Taps.Count;
}

/// <summary>
/// Beam search over the fast board: every board of the beam tries one tap per group, the children
/// are scored on how far the rabbits and the play window have come down, and the best few are kept.
/// Wider beams are tried in turn until one wins within the moves.
/// </summary>
public static class Solver
{
    public static readonly int[] DefaultWidths = [48, 160, 480];
    private const int Retries = 3;

    public static SolveResult Solve(
        LevelData level,
        int moves,
        int seed = 1,
        IReadOnlyList<int>? widths = null
    )
    {
        long nodes = 0;
        SolveResult? last = null;
        var list = widths ?? DefaultWidths;
        foreach (var width in list)
        {
            var result = Beam(level, moves, width, seed, ref nodes);
            if (result.Won)
                return result with { Nodes = nodes };
            last = result;
        }
        // The widest beam once more with other tie-breaks: a narrow miss often wins on another ordering.
        for (var retry = 1; retry <= Retries && widths == null; retry++)
        {
            var result = Beam(level, moves, list[^1], seed + retry * 7907, ref nodes);
            if (result.Won)
                return result with { Nodes = nodes };
        }
        return last! with { Nodes = nodes };
    }

    private sealed class Node(Board board, Node? parent, Tap tap, double value)
    {
        public readonly Board Board = board;
        public readonly Node? Parent = parent;
        public readonly Tap Tap = tap;
        public readonly double Value = value;
    }

    public static SolveResult Beam(LevelData level, int moves, int width, int seed, ref long nodes)
    {
        var rng = new Random(seed);
        var start = new Board(level, moves);
        var beam = new List<Node> { new(start, null, default, Evaluate(start)) };
        var seen = new HashSet<ulong>();
        Node? best = beam[0];
        while (beam.Count > 0)
        {
            var children = new List<Node>();
            seen.Clear();
            foreach (var node in beam)
            {
                foreach (var (r, c, _) in node.Board.Groups())
                {
                    var child = node.Board.Clone();
                    child.Tap(r, c);
                    nodes++;
                    if (child.Outcome == Outcome.Won)
                        return new SolveResult(
                            true,
                            Path(new Node(child, node, new Tap(r, c), 0)),
                            nodes,
                            width
                        );
                    if (child.Over || !seen.Add(child.Hash()))
                        continue;
                    children.Add(
                        new Node(child, node, new Tap(r, c), Evaluate(child) + rng.NextDouble())
                    );
                }
            }
            if (children.Count == 0)
                break;
            children.Sort(static (a, b) => b.Value.CompareTo(a.Value));
            if (children.Count > width)
                children.RemoveRange(width, children.Count - width);
            beam = children;
            if (best == null || beam[0].Value > best.Value)
                best = beam[0];
        }
        return new SolveResult(false, best == null ? [] : Path(best), nodes, width);
    }

    private static List<Tap> Path(Node node)
    {
        var taps = new List<Tap>();
        for (var n = node; n.Parent != null; n = n.Parent)
            taps.Add(n.Tap);
        taps.Reverse();
        return taps;
    }

    /// <summary>
    /// How promising a board is: freed rabbits first, then how low the remaining rabbits stand and how
    /// far the window has sunk, then fewer tiles left above the rabbits.
    /// </summary>
    public static double Evaluate(Board board)
    {
        var value = board.Freed * 10_000.0;
        value -= board.GridRow * 120.0;
        var cells = board.RawCells;
        var tiles = 0;
        for (var r = 0; r <= board.GridRow; r++)
        {
            for (var c = 0; c < Board.W; c++)
            {
                var v = cells[r * Board.W + c] & 0x0F;
                if (v == Board.Rabbit)
                {
                    value -= r * 150.0;
                    // Tiles under a rabbit must go before it can come down.
                    for (var k = 0; k < r; k++)
                    {
                        var u = cells[k * Board.W + c];
                        if (u == Board.Stone)
                            value -= 400.0;
                        else if (u != 0)
                            value -= 25.0;
                    }
                }
                else if (v is >= 1 and <= 7)
                    tiles++;
            }
        }
        value -= tiles * 2.0;
        if (board.NoMoreMove())
            value -= 3000.0;
        return value;
    }
}
