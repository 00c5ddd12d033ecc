using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Verifying;

/// <summary>
/// What a shaped board must keep to: no tile ever rests over an empty cell unless a stone holds it.
/// The static test looks at the board as drawn (<see cref="LevelShape"/>, which the game itself
/// applies); the played test plays it many times on the model and looks again after every tap, in the
/// window and the row just under it.
/// </summary>
public static class ShapeCheck
{
    private const int W = 9;

    /// <summary>The first thing wrong with a board as drawn, or null (the game's own check, which refuses such a level).</summary>
    public static string? Static(LevelData data) => LevelShape.Fault(data);

    /// <summary>Where a settled board has a tile over an empty cell (in the window or the row under it), or null.</summary>
    public static string? Floating(Board board)
    {
        var from = Math.Max(0, board.Bottom - 1);
        for (var r = from; r < board.GridRow; r++)
        for (var c = 0; c < W; c++)
        {
            if (board[r, c] != 0)
                continue;
            var above = board.Code(r + 1, c);
            if (above != 0 && above != Board.Stone)
                return $"the tile at row {r + 1}, column {c} hangs over an empty cell";
        }
        return null;
    }

    /// <summary>
    /// Plays the board with each player a few times and returns the first floating tile met, with the
    /// taps that led to it, or null when none was.
    /// </summary>
    public static string? Played(LevelData data, int games, int seed)
    {
        foreach (var player in (Player[])[Player.Random, Player.Greedy, Player.Careful])
        {
            for (var g = 0; g < games; g++)
            {
                var board = new Board(data, 99);
                var rng = new Random(seed + g * 7919 + (int)player * 104729);
                var taps = new List<Tap>();
                string? found = null;
                Playouts.Play(
                    board,
                    player,
                    rng,
                    (b, tap) =>
                    {
                        taps.Add(tap);
                        found = Floating(b);
                        return found == null;
                    }
                );
                if (found != null)
                    return $"{found} after the {player} player's taps {string.Join(" ", taps.Select(t => $"{t.Row},{t.Col}"))}";
            }
        }
        return null;
    }
}
