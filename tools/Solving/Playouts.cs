using Pebblegrove.Game;
using Pebblegrove.Tools.Model;

namespace Pebblegrove.Tools.Solving;

public enum Player
{
    /// <summary>Always taps the largest group; ties broken at random.</summary>
    Greedy,

    /// <summary>Taps any group at random.</summary>
    Random,
}

/// <summary>Plays a level many times with a simple player and counts the wins: a measure of how hard it feels.</summary>
public static class Playouts
{
    public static double WinRate(LevelData level, int moves, Player player, int games, int seed)
    {
        var start = new Board(level, moves);
        var wins = 0;
        for (var g = 0; g < games; g++)
        {
            if (Play(start.Clone(), player, new Random(seed + g * 7919)))
                wins++;
        }
        return games == 0 ? 0 : (double)wins / games;
    }

    /// <summary>
    /// The moves each game took to win, or -1 for a game lost, played with <paramref name="moves"/> to
    /// spend. The players never look at the moves left, so a game won in k moves here is, to within the
    /// last tap, the same game won under any budget of k or more: one run prices every budget.
    /// </summary>
    public static int[] MovesToWin(LevelData level, int moves, Player player, int games, int seed)
    {
        var start = new Board(level, moves);
        var used = new int[games];
        for (var g = 0; g < games; g++)
        {
            var board = start.Clone();
            used[g] = Play(board, player, new Random(seed + g * 7919)) ? moves - board.Moves : -1;
        }
        return used;
    }

    /// <summary>The share of the games of <see cref="MovesToWin"/> won within <paramref name="budget"/> moves.</summary>
    public static double WinRateWithin(int[] movesToWin, int budget) =>
        movesToWin.Length == 0
            ? 0
            : (double)movesToWin.Count(m => m >= 0 && m <= budget) / movesToWin.Length;

    public static bool Play(Board board, Player player, Random rng)
    {
        while (!board.Over)
        {
            var groups = board.Groups();
            if (groups.Count == 0)
                return false;
            (int Row, int Col, int Size) pick;
            if (player == Player.Random)
                pick = groups[rng.Next(groups.Count)];
            else
            {
                var max = 0;
                foreach (var g in groups)
                    max = Math.Max(max, g.Size);
                var ties = groups.FindAll(g => g.Size == max);
                pick = ties[rng.Next(ties.Count)];
            }
            board.Tap(pick.Row, pick.Col);
        }
        return board.Outcome == Outcome.Won;
    }
}
