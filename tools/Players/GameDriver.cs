using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Players;

/// <summary>How one game ended, in the game or on the model.</summary>
public enum Ending
{
    Won,
    OutOfMoves,
    RabbitPushedOff,
    StuckAtBottom,

    /// <summary>The game came to rest neither won nor lost, with nothing left to tap.</summary>
    Stalled,
}

/// <summary>One game of a panel player: how it ended and the taps it took.</summary>
public sealed record PlayedGame(Ending Ending, IReadOnlyList<Tap> Taps)
{
    public bool Won => Ending == Ending.Won;
}

/// <summary>
/// Plays a panel player through the real game, headless: the play scene is built as the game builds
/// it, the player reads the board the game shows (as the model's), and every tap goes through the
/// pointer. The seed deals the game's colours and the player's own draws, so a game on the model with
/// the same seed makes the same choices for as long as the model and the game agree.
/// </summary>
public static class GameDriver
{
    /// <summary>More taps than any level's budget: a game that gets this far has stalled.</summary>
    private const int MostTaps = 120;

    public static PlayedGame InGame(
        int level,
        string levelText,
        List<PropertyGoal>? goals,
        Player player,
        int seed
    )
    {
        var frame = Replayer.DefaultFrame;
        var sim = Replayer.Start(level, seed, levelText, goals, frame, withSound: false);
        if (sim.Board?.refusal is { } refusal)
            throw new InvalidOperationException($"level {level} was refused: {refusal}");
        var rng = new Random(Seeds.Draws(seed));
        var units = sim.Units;
        var taps = new List<Tap>();
        while (taps.Count < MostTaps)
        {
            if (!Replayer.Settle(sim, frame) || units.GAME_WIN || units.GAME_LOSE)
                break;
            var board = BoosterTrial.ModelOf(sim.Board!);
            var groups = board.Groups();
            if (groups.Count == 0)
                break;
            var pick = Playouts.Choose(board, groups, player, rng);
            sim.Tap(pick.Row, pick.Col);
            taps.Add(new Tap(pick.Row, pick.Col));
        }
        Replayer.Settle(sim, frame);
        var ending =
            units.GAME_WIN ? Ending.Won
            : !units.GAME_LOSE ? Ending.Stalled
            : units.GAME_LOSE_REWATCH ? Ending.OutOfMoves
            : RabbitInDiscard(sim) ? Ending.RabbitPushedOff
            : Ending.StuckAtBottom;
        return new PlayedGame(ending, taps);
    }

    // A rabbit carried off the top is neither on the board nor among the freed.
    private static bool RabbitInDiscard(LevelSimulator sim)
    {
        var board = sim.Board!;
        var onBoard = 0;
        var grid = board._grid._grid;
        foreach (var t in grid)
            if (t != null && t.IsAlive && t.typeBlock == TileBlock.TypeBlock.RABBIT)
                onBoard++;
        return onBoard + board.countRabbit < sim.Units.RABBIT;
    }

    /// <summary>The same player and seed on the model, with the level's own budget.</summary>
    public static PlayedGame OnModel(LevelData level, int moves, Player player, int seed)
    {
        var board = new Board(level, moves);
        var taps = new List<Tap>();
        Playouts.Play(
            board,
            player,
            new Random(Seeds.Draws(seed)),
            (_, tap) =>
            {
                taps.Add(tap);
                return true;
            }
        );
        return new PlayedGame(EndingOf(board.Outcome), taps);
    }

    public static Ending EndingOf(Outcome outcome) =>
        outcome switch
        {
            Outcome.Won => Ending.Won,
            Outcome.OutOfMoves => Ending.OutOfMoves,
            Outcome.RabbitPushedOff => Ending.RabbitPushedOff,
            Outcome.StuckAtBottom => Ending.StuckAtBottom,
            _ => Ending.Stalled,
        };
}
