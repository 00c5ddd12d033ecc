using Pebblegrove.Tools.Model;

namespace Pebblegrove.Tools.Solving;

/// <summary>The stand-ins for a player that measure a level.</summary>
public enum Player
{
    /// <summary>Always taps the largest group; ties broken at random. Never looks at the rabbits.</summary>
    Greedy,

    /// <summary>Taps any group at random: a careless player.</summary>
    Random,

    /// <summary>
    /// Looks at the rabbits: tries each group and takes the one that brings them furthest down (freed
    /// first, then lower, then fewer tiles under them), keeping groups in the window to play on with,
    /// a bigger group on a tie, and never a tap that loses on the spot. One time in five it slips and
    /// takes one of the next two instead.
    /// </summary>
    Careful,

    /// <summary>
    /// Looks two taps ahead: the best few taps by the solver's measure of a board, each followed by
    /// every tap after it, and takes the one whose best follow-up scores highest; one time in four it
    /// slips and takes the second-best first tap.
    /// </summary>
    Lookahead,

    /// <summary>Taps any group, the small ones likelier (<see cref="Players.Heuristics.Careless"/>).</summary>
    Careless,

    /// <summary>Digs under the lowest rabbit first (<see cref="Players.Heuristics.RabbitFirst"/>).</summary>
    RabbitFirst,

    /// <summary>Weighs groups by eye, with a wavering hand and slips (<see cref="Players.Heuristics.Casual"/>).</summary>
    Casual,

    /// <summary>Digs under the lowest rabbit first and never slips (<see cref="Players.Heuristics.Steady"/>).</summary>
    Steady,
}

/// <summary>How a batch of games went: the moves each won game took, how each ended and after how many taps.</summary>
public sealed record Games(int[] MovesToWin, Outcome[] Endings, int[] Taps)
{
    public int Count => MovesToWin.Length;

    /// <summary>The share of the games won within <paramref name="budget"/> moves.</summary>
    public double WinRate(int budget) => Playouts.WinRateWithin(MovesToWin, budget);

    /// <summary>The share of the games that ended with a rabbit pushed off the top, at any budget.</summary>
    public double PushedOff =>
        Count == 0 ? 0 : (double)Endings.Count(e => e == Outcome.RabbitPushedOff) / Count;

    /// <summary>
    /// How each game would have ended with <paramref name="budget"/> moves: as it did if it ended
    /// within them, else out of moves. The players never look at the moves left, so the first
    /// taps of a game are the same under any budget.
    /// </summary>
    public Outcome EndingWithin(int game, int budget) =>
        MovesToWin[game] >= 0 && MovesToWin[game] <= budget ? Outcome.Won
        // The budget's last tap is followed by the out-of-moves test before any other.
        : Taps[game] >= budget ? Outcome.OutOfMoves
        : Endings[game];
}

/// <summary>Plays a level many times with a stand-in player and counts the wins: a measure of how hard it feels.</summary>
public static class Playouts
{
    public static double WinRate(LevelData level, int moves, Player player, int games, int seed) =>
        Play(level, moves, player, games, seed).WinRate(moves);

    /// <summary>
    /// The moves each game took to win, or -1 for a game lost, played with <paramref name="moves"/> to
    /// spend. The players never look at the moves left, so a game won in k moves here is, to within the
    /// last tap, the same game won under any budget of k or more: one run prices every budget.
    /// </summary>
    public static int[] MovesToWin(
        LevelData level,
        int moves,
        Player player,
        int games,
        int seed
    ) => Play(level, moves, player, games, seed).MovesToWin;

    /// <summary>Plays <paramref name="games"/> games, spread over the cores; each game has its own seed, so the result does not depend on how they were spread.</summary>
    public static Games Play(LevelData level, int moves, Player player, int games, int seed) =>
        Play(
            level,
            moves,
            player,
            Enumerable.Range(0, games).Select(g => Players.Seeds.Fitting(seed, g)).ToArray()
        );

    /// <summary>Plays one game on each of <paramref name="seeds"/>, spread over the cores.</summary>
    public static Games Play(LevelData level, int moves, Player player, IReadOnlyList<int> seeds)
    {
        var start = new Board(level, moves);
        var used = new int[seeds.Count];
        var endings = new Outcome[seeds.Count];
        var taps = new int[seeds.Count];
        Parallel.For(
            0,
            seeds.Count,
            g =>
            {
                var board = start.Clone();
                var won = Play(board, player, new Random(Players.Seeds.Draws(seeds[g])));
                taps[g] = moves - board.Moves;
                used[g] = won ? taps[g] : -1;
                endings[g] = board.Outcome;
            }
        );
        return new Games(used, endings, taps);
    }

    /// <summary>The share of the games of <see cref="MovesToWin"/> won within <paramref name="budget"/> moves.</summary>
    public static double WinRateWithin(int[] movesToWin, int budget) =>
        movesToWin.Length == 0
            ? 0
            : (double)movesToWin.Count(m => m >= 0 && m <= budget) / movesToWin.Length;

    /// <summary>Plays one game to its end; <paramref name="afterTap"/> may watch each settled board and stop the game.</summary>
    public static bool Play(
        Board board,
        Player player,
        Random rng,
        Func<Board, Tap, bool>? afterTap = null
    )
    {
        while (!board.Over)
        {
            var groups = board.Groups();
            if (groups.Count == 0)
                return false;
            var pick = Choose(board, groups, player, rng);
            board.Tap(pick.Row, pick.Col);
            if (afterTap != null && !afterTap(board, new Tap(pick.Row, pick.Col)))
                return false;
        }
        return board.Outcome == Outcome.Won;
    }

    /// <summary>The group a player taps on a board at rest, among its <paramref name="groups"/> (none empty).</summary>
    public static (int Row, int Col, int Size) Choose(
        Board board,
        List<(int Row, int Col, int Size)> groups,
        Player player,
        Random rng
    ) =>
        player switch
        {
            Player.Random => groups[rng.Next(groups.Count)],
            Player.Greedy => Largest(groups, rng),
            Player.Careful => Careful(board, groups, rng),
            Player.Careless => Players.Heuristics.Careless(board, groups, rng),
            Player.RabbitFirst => Players.Heuristics.RabbitFirst(board, groups, rng),
            Player.Casual => Players.Heuristics.Casual(board, groups, rng),
            Player.Steady => Players.Heuristics.Steady(board, groups),
            _ => Lookahead(board, groups, rng),
        };

    private static (int Row, int Col, int Size) Largest(
        List<(int Row, int Col, int Size)> groups,
        Random rng
    )
    {
        var max = 0;
        foreach (var g in groups)
            max = Math.Max(max, g.Size);
        var ties = groups.FindAll(g => g.Size == max);
        return ties[rng.Next(ties.Count)];
    }

    /// <summary>How far the rabbits have come: freed ones count most, then how low the others stand and how little is under them.</summary>
    public static double RabbitProgress(Board b)
    {
        if (b.Outcome == Outcome.Won)
            return 1e9;
        if (b.Over)
            return -1e9;
        var value = b.Freed * 1000.0;
        var cells = b.RawCells;
        for (var r = 0; r <= b.GridRow; r++)
        for (var c = 0; c < Board.W; c++)
        {
            if ((cells[r * Board.W + c] & 0x0F) != Board.Rabbit)
                continue;
            value -= r * 10.0;
            for (var k = 0; k < r; k++)
            {
                var u = cells[k * Board.W + c];
                value -=
                    u == Board.Stone ? 30.0
                    : u != 0 ? 2.0
                    : 0;
            }
        }
        return value;
    }

    private static (int Row, int Col, int Size) Careful(
        Board board,
        List<(int Row, int Col, int Size)> groups,
        Random rng
    )
    {
        var scored = new List<(double Score, int Index)>(groups.Count);
        for (var i = 0; i < groups.Count; i++)
        {
            var (r, c, size) = groups[i];
            var child = board.Clone();
            child.Tap(r, c);
            var left = child.Over ? 0 : child.Groups().Count;
            // A window with nothing left to tap is about to lose a row, or the level.
            var stuck = !child.Over && left == 0 ? -400.0 : 0;
            scored.Add(
                (RabbitProgress(child) + stuck + left * 2 + size + rng.NextDouble() * 0.5, i)
            );
        }
        scored.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        var pick = 0;
        // A slip: one of the next two, unless it loses on the spot.
        if (scored.Count > 1 && rng.NextDouble() < 0.2)
        {
            var k = 1 + rng.Next(Math.Min(2, scored.Count - 1));
            if (scored[k].Score > -1e8)
                pick = k;
        }
        return groups[scored[pick].Index];
    }

    private const int LookaheadBreadth = 6;

    /// <summary>How often the lookahead player slips and takes its second-best first tap.</summary>
    public const double LookaheadSlip = 0.25;

    private static (int Row, int Col, int Size) Lookahead(
        Board board,
        List<(int Row, int Col, int Size)> groups,
        Random rng
    )
    {
        var first = new List<(double Value, int Index, Board Child)>(groups.Count);
        for (var i = 0; i < groups.Count; i++)
        {
            var child = board.Clone();
            child.Tap(groups[i].Row, groups[i].Col);
            var value =
                child.Outcome == Outcome.Won ? 1e9
                : child.Over ? -1e9
                : Solver.Evaluate(child);
            first.Add((value + rng.NextDouble() * 0.5, i, child));
        }
        first.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        if (first[0].Value >= 1e9)
            return groups[first[0].Index];
        // A slip now and then, as in the careful player: the second-best first tap, looked at no further.
        if (first.Count > 1 && rng.NextDouble() < LookaheadSlip && first[1].Value > -1e8)
            return groups[first[1].Index];
        var best = double.MinValue;
        var pick = first[0].Index;
        for (var k = 0; k < Math.Min(LookaheadBreadth, first.Count); k++)
        {
            var (value, index, child) = first[k];
            var reply = value;
            if (!child.Over)
            {
                foreach (var (r, c, _) in child.Groups())
                {
                    var next = child.Clone();
                    next.Tap(r, c);
                    var v =
                        next.Outcome == Outcome.Won ? 1e9
                        : next.Over ? -1e9
                        : Solver.Evaluate(next);
                    reply = Math.Max(reply, v);
                }
            }
            if (reply > best)
            {
                best = reply;
                pick = index;
            }
        }
        return groups[pick];
    }
}
