using System.Globalization;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Verifying;

/// <summary>
/// Plays a level in the real game, headless, with the careful player choosing every tap from the board
/// as the game shows it. With boosters allowed it drops the column booster under a rabbit (clearing
/// the rabbit's column in the window and breaking the locks there) where that helps: as a rescue,
/// when the tap it would take next loses the level (the model shows it) or nothing is left to tap;
/// and whenever the bar holds two boosters' worth, keeping one in hand, to bring a rabbit down three
/// rows or more at once. It drops it under the rabbit that falls furthest. The model has no boosters,
/// so this is how a booster level is measured.
/// </summary>
public static class BoosterTrial
{
    public const float ColumnCost = 0.35f;

    /// <param name="Filled">The games in which the bar came to hold a column booster's cost.</param>
    public sealed record Result(int Games, int Wins, int Boosters, int MovesLeft, int Filled)
    {
        public double Rate => Games == 0 ? 0 : (double)Wins / Games;

        /// <summary>The share of the games in which the bar came to pay for a column booster.</summary>
        public double FilledRate => Games == 0 ? 0 : (double)Filled / Games;

        /// <summary>The moves left over, on average, in the games won.</summary>
        public double MovesLeftPerWin => Wins == 0 ? 0 : (double)MovesLeft / Wins;
    }

    /// <summary>Plays <paramref name="games"/> games one after another, each on a fresh simulator of its own.</summary>
    public static Result Play(
        int level,
        string levelText,
        List<PropertyGoal>? goals,
        bool boosters,
        int games,
        int seed
    )
    {
        int wins = 0,
            used = 0,
            left = 0,
            filled = 0;
        for (var g = 0; g < games; g++)
        {
            var (won, spent, movesLeft, paid) = One(
                level,
                levelText,
                goals,
                boosters,
                new Random(seed + g * 7919),
                seed + g
            );
            if (won)
            {
                wins++;
                left += movesLeft;
            }
            used += spent;
            if (paid)
                filled++;
        }
        return new Result(games, wins, used, left, filled);
    }

    private static (bool Won, int Boosters, int MovesLeft, bool Filled) One(
        int level,
        string levelText,
        List<PropertyGoal>? goals,
        bool boosters,
        Random rng,
        int seed
    )
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.LevelLoaded(level), 1);
        var sim = new LevelSimulator(
            new SimOptions
            {
                Level = level,
                LevelText = levelText,
                Goals = goals,
                Seed = seed,
                Prefs = prefs,
                WithSound = false,
            }
        );
        var used = 0;
        var filled = false;
        var units = sim.Units;
        var engine = sim.Engine;
        var limit = engine.Time.time + 30;
        while (!units.startPlay && sim.Board?.refusal == null && engine.Time.time < limit)
            engine.Step(Replayer.DefaultFrame);
        for (var step = 0; step < 150; step++)
        {
            if (!sim.WaitQuiet() || units.GAME_WIN || units.GAME_LOSE || sim.Board == null)
                break;
            var board = ModelOf(sim.Board);
            var groups = board.Groups();
            var pick =
                groups.Count > 0 ? Playouts.Choose(board, groups, Player.Careful, rng) : default;
            var fill = sim.Bar?.Fill ?? 0;
            filled |= fill >= ColumnCost;
            if (boosters && fill >= ColumnCost && Drop(board) is { } drop)
            {
                var rescue = groups.Count == 0 || Loses(board, pick.Row, pick.Col);
                if (rescue || (fill >= 2 * ColumnCost && drop.Fall >= 3))
                {
                    BoosterSim.Drag(sim, Units.TypeBooster.COLUMN, drop.Row, drop.Col);
                    used++;
                    continue;
                }
            }
            if (groups.Count == 0)
            {
                sim.RunSeconds(2);
                continue;
            }
            sim.Tap(pick.Row, pick.Col);
        }
        sim.WaitQuiet();
        filled |= (sim.Bar?.Fill ?? 0) >= ColumnCost;
        return (units.GAME_WIN, used, units.MOVE, filled || used > 0);
    }

    /// <summary>Whether tapping (row, col) ends the level without winning it.</summary>
    private static bool Loses(Board board, int row, int col)
    {
        var after = board.Clone();
        after.Tap(row, col);
        return after.Over && after.Outcome != Outcome.Won;
    }

    /// <summary>
    /// Where a column booster brings a rabbit furthest down: the tile under the rabbit, and how many
    /// rows it falls (the colour tiles under it in the window, down to a stone or a lock, which the
    /// booster only breaks); null when no rabbit in the window has such a tile under it.
    /// </summary>
    internal static (int Row, int Col, int Fall)? Drop(Board board)
    {
        (int Row, int Col, int Fall)? best = null;
        var bottom = Math.Max(board.Bottom, 0);
        foreach (var (r, c) in board.Rabbits())
        {
            if (r > board.GridRow || r - 1 < bottom || board.Code(r - 1, c) is not (>= 1 and <= 7))
                continue;
            var fall = 0;
            for (var k = r - 1; k >= bottom; k--)
            {
                if (board.Code(k, c) is not (>= 1 and <= 7) || board.IsLocked(k, c))
                    break;
                fall++;
            }
            // A rabbit the booster sets on the bottom row is freed: that counts most.
            if (board.Bottom <= 0 && fall == r)
                fall += Board.RowShow;
            if (fall > 0 && (best == null || fall > best.Value.Fall))
                best = (r - 1, c, fall);
        }
        return best;
    }

    /// <summary>The game's board as the model's, from its bottom row up to the top of the window.</summary>
    public static Board ModelOf(GameMannager game)
    {
        int[] slots =
        [
            game.color1,
            game.color2,
            game.color3,
            game.color4,
            game.color5,
            game.color6,
            game.color7,
        ];
        var rows = game._grid.row + 1;
        var cells = new List<P_Block>(rows * game.Units.WIDTH);
        var rabbits = 0;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < game.Units.WIDTH; c++)
        {
            var t = game._grid.Get(r, c);
            if (t == null || !t.IsAlive)
                cells.Add(new P_Block(0, false, 0));
            else if (t.typeBlock == TileBlock.TypeBlock.OBSTACLE)
                cells.Add(new P_Block(9, false, 1));
            else if (t.typeBlock == TileBlock.TypeBlock.RABBIT)
            {
                rabbits++;
                cells.Add(new P_Block(8, t.isLock, 0));
            }
            else
                cells.Add(new P_Block(Array.IndexOf(slots, (int)t.typeBlock) + 1, t.isLock, 0));
        }
        return new Board(new LevelData(rabbits, 0, cells), Math.Max(1, game.Units.MOVE));
    }
}
