/*
 * Feeds each tap to the game first and then to the model, draws both boards as text in one
 * notation, and compares the two strings and the window's top row. The comparison runs inside the
 * replay's after-tap callback, whose false return stops the replay, so the report describes the
 * earliest mismatch.
 */
using System.Text;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Verifying;

/// <summary>Replays a line through the game and the model side by side and reports the first tap after which their boards differ.</summary>
public static class Divergence
{
    /// <summary>
    /// Null means no tap that was played showed a difference; a refused level or a game that ends
    /// early also gives null, as later taps are never compared.
    /// </summary>
    public static string? Find(
        int level,
        LevelData data,
        string text,
        List<PropertyGoal>? goals,
        IReadOnlyList<Tap> taps,
        int seed = 1
    )
    {
        var model = new Board(data, LevelFile.MoveBudget(data.Click, level));
        string? found = null;
        Replayer.Replay(
            level,
            taps,
            seed,
            text,
            goals,
            afterTap: (n, sim, quiet) =>
            {
                var tap = taps[n - 1];
                model.Tap(tap.Row, tap.Col);
                var game = GameCells(sim.Board!);
                var mine = ModelCells(model);
                // A board still moving counts as a difference even when the cells match.
                if (quiet && game == mine && sim.Board!._grid.row == model.GridRow)
                    return true;
                var rest = quiet ? "" : " (the game did not come to rest)";
                found =
                    $"after tap {n} ({tap.Row},{tap.Col}){rest}: game window top {sim.Board!._grid.row}, model {model.GridRow}\ngame:\n{game}model:\n{mine}";
                return false;
            }
        );
        return found;
    }

    private static string GameCells(GameMannager board)
    {
        int[] slots =
        [
            board.color1,
            board.color2,
            board.color3,
            board.color4,
            board.color5,
            board.color6,
            board.color7,
        ];
        var sb = new StringBuilder();
        for (var r = board._grid.row; r >= 0; r--)
        {
            for (var c = 0; c < board.Units.WIDTH; c++)
            {
                var t = board._grid.Get(r, c);
                if (t == null || !t.IsAlive)
                    sb.Append('.');
                else if (t.typeBlock == TileBlock.TypeBlock.OBSTACLE)
                    sb.Append('#');
                else if (t.typeBlock == TileBlock.TypeBlock.RABBIT)
                    sb.Append(t.isLock ? 'r' : 'R');
                else
                {
                    // The colour's place among the level's slots, from 1, stands for it: slot 3
                    // prints as '3', or as 'c' when locked.
                    var slot = Array.IndexOf(slots, (int)t.typeBlock) + 1;
                    sb.Append(t.isLock ? (char)('a' + slot - 1) : (char)('0' + slot));
                }
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Drops each line's first character and blank lines, and ends each row with a newline as
    /// GameCells does, so equal boards give equal strings.
    /// </summary>
    private static string ModelCells(Board model) =>
        string.Concat(
            model.ToString().Split('\n').Where(l => l.Length > 0).Select(l => l[1..] + "\n")
        );
}
