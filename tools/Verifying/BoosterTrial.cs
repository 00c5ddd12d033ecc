using System.Globalization;
using Pebblegrove.Game;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Verifying;

/// <summary>
/// Plays a level in the real game, headless, with the careful player choosing every tap from the board
/// as the game shows it; with boosters allowed, whenever the bar can pay for one it drops the column
/// booster under the lowest rabbit that has tiles beneath it in the window (clearing its column and
/// breaking the locks there). The model has no boosters, so this is how a booster level is measured.
/// </summary>
public static class BoosterTrial
{
    public const float ColumnCost = 0.35f;

    public sealed record Result(int Games, int Wins, int Boosters, int MovesLeft)
    {
        public double Rate => Games == 0 ? 0 : (double)Wins / Games;

        /// <summary>The moves left over, on average, in the games won.</summary>
        public double MovesLeftPerWin => Wins == 0 ? 0 : (double)MovesLeft / Wins;
    }

    /// <summary>Plays <paramref name="games"/> games one after another (the game's level state is static).</summary>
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
            left = 0;
        for (var g = 0; g < games; g++)
        {
            var (won, spent, movesLeft) = One(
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
        }
        return new Result(games, wins, used, left);
    }

    private static (bool Won, int Boosters, int MovesLeft) One(
        int level,
        string levelText,
        List<PropertyGoal>? goals,
        bool boosters,
        Random rng,
        int seed
    )
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("LevelLoaded_" + level.ToString(CultureInfo.InvariantCulture), 1);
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
            if (
                boosters
                && Target(board) is { } target
                && (sim.Run.controllerBooster?.Fill ?? 0) >= ColumnCost
            )
            {
                BoosterSim.Drag(sim, Units.TypeBooster.COLUMN, target.Row, target.Col);
                used++;
                continue;
            }
            var groups = board.Groups();
            if (groups.Count == 0)
            {
                sim.RunSeconds(2);
                continue;
            }
            var pick = Playouts.Choose(board, groups, Player.Careful, rng);
            sim.Tap(pick.Row, pick.Col);
        }
        sim.WaitQuiet();
        return (units.GAME_WIN, used, units.MOVE);
    }

    /// <summary>A colour tile in the window under the lowest rabbit that has one, the column booster's target; null when there is none.</summary>
    private static (int Row, int Col)? Target(Board board)
    {
        foreach (var (r, c) in board.Rabbits())
        {
            for (var k = Math.Max(board.Bottom, 0); k < r; k++)
                if (board.Code(k, c) is >= 1 and <= 7)
                    return (k, c);
        }
        return null;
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
