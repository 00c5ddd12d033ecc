using Pebblegrove.Game;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Verifying;

/// <summary>What the tools know about one level: its make-up, the solver's line and how the simple players fare.</summary>
public sealed record LevelStats
{
    public int Level { get; init; }
    public int Rows { get; init; }
    public int Rabbits { get; init; }
    public int Stones { get; init; }
    public int Locks { get; init; }
    public int Colours { get; init; }
    public int Moves { get; init; }
    public bool Solved { get; init; }
    public IReadOnlyList<Tap> Taps { get; init; } = [];
    public int Margin => Moves - Taps.Count;
    public double Greedy { get; init; }
    public double Random { get; init; }
    public long Nodes { get; init; }

    /// <summary>Time spent in the search alone (no playouts, no replay), on the one thread that ran it.</summary>
    public double SearchSeconds { get; init; }

    /// <summary>The replay through the game, or null when it was not replayed.</summary>
    public ReplayResult? Replay { get; init; }

    public bool Verified => Replay?.Won == true;

    public static LevelStats Describe(int level, LevelData data)
    {
        int stones = 0,
            locks = 0;
        var colours = new HashSet<int>();
        for (var k = 0; k < data.Rows * 9; k++)
        {
            var cell = data.Cells[k];
            if (cell._ID == 9)
                stones++;
            else if (cell._ID is >= 1 and <= 8 && cell.isLock)
                locks++;
            if (cell._ID is >= 1 and <= 7)
                colours.Add(cell._ID);
        }
        return new LevelStats
        {
            Level = level,
            Rows = data.Rows,
            Rabbits = data.Rabbit,
            Stones = stones,
            Locks = locks,
            Colours = colours.Count,
            Moves = LevelFile.MoveBudget(data.Click, level),
        };
    }
}

public static class LevelCheck
{
    public const int DefaultGames = 200;

    /// <summary>Solves a level on the model, measures the simple players, and (unless told not to) replays the line through the game.</summary>
    public static LevelStats Check(
        int level,
        LevelData data,
        string text,
        List<PropertyGoal>? goals,
        int seed = 1,
        int games = DefaultGames,
        bool replay = true,
        int? solverSeed = null
    )
    {
        var stats = LevelStats.Describe(level, data);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = Solver.Solve(data, stats.Moves, solverSeed ?? seed);
        // A line found on another tie-break order is tried when this one finds none.
        if (!result.Won && solverSeed != null && solverSeed != seed)
            result = Solver.Solve(data, stats.Moves, seed) with { Nodes = result.Nodes };
        stats = stats with
        {
            Solved = result.Won,
            Taps = result.Taps,
            Nodes = result.Nodes,
            SearchSeconds = clock.Elapsed.TotalSeconds,
        };
        stats = Measure(stats, data, games, seed);
        if (replay && result.Won)
            stats = stats with { Replay = Replayer.Replay(level, result.Taps, seed, text, goals) };
        return stats;
    }

    public static LevelStats Measure(LevelStats stats, LevelData data, int games, int seed) =>
        stats with
        {
            Greedy = Playouts.WinRate(data, stats.Moves, Player.Greedy, games, seed),
            Random = Playouts.WinRate(data, stats.Moves, Player.Random, games, seed),
        };
}
