using Pebblegrove.Tools.Players;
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

    /// <summary>Each panel member's win rate within the level's moves.</summary>
    public IReadOnlyDictionary<Player, double> Rates { get; init; } =
        new Dictionary<Player, double>();

    /// <summary>Each panel member's win rate with moves to spare: what the board itself lets it win.</summary>
    public IReadOnlyDictionary<Player, double> Ceilings { get; init; } =
        new Dictionary<Player, double>();

    /// <summary>The typical player's win rate: the panel's, averaged. The plan's aims are for it.</summary>
    public double Typical => Rates.Count == 0 ? 0 : Panel.Typical(Rates);

    public double Rate(Player p) => Rates.TryGetValue(p, out var r) ? r : 0;

    /// <summary>The share of the careless and largest-group players' games lost to a rabbit pushed off the top.</summary>
    public double PushedOff { get; init; }

    /// <summary>For a booster level: how the careful player fares in the game with boosters and without; null elsewhere.</summary>
    public BoosterTrial.Result? WithBoosters { get; init; }

    public BoosterTrial.Result? WithoutBoosters { get; init; }

    /// <summary>Empty cells on the board as drawn.</summary>
    public int Holes { get; init; }

    /// <summary>The rabbits' starting depths, counted in rows from the top of the board.</summary>
    public IReadOnlyList<int> RabbitDepths { get; init; } = [];
    public long Nodes { get; init; }

    /// <summary>Time spent in the search alone (no playouts, no replay), on the one thread that ran it.</summary>
    public double SearchSeconds { get; init; }

    /// <summary>The replay through the game, or null when it was not replayed.</summary>
    public ReplayResult? Replay { get; init; }

    public bool Verified => Replay?.Won == true;

    public static LevelStats Describe(int level, LevelData data)
    {
        int stones = 0,
            locks = 0,
            holes = 0;
        var colours = new HashSet<int>();
        var depths = new List<int>();
        for (var k = 0; k < data.Rows * 9; k++)
        {
            var cell = data.Cells[k];
            if (cell._ID == 9)
                stones++;
            else if (cell._ID == 0)
                holes++;
            else if (cell._ID is >= 1 and <= 8 && cell.isLock)
                locks++;
            if (cell._ID is >= 1 and <= 7)
                colours.Add(cell._ID);
            if (cell._ID == 8)
                depths.Add(data.Rows - 1 - k / 9);
        }
        depths.Sort();
        return new LevelStats
        {
            Level = level,
            Rows = data.Rows,
            Rabbits = data.Rabbit,
            Stones = stones,
            Locks = locks,
            Colours = colours.Count,
            Holes = holes,
            RabbitDepths = depths,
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
        stats = HeldOut(stats, data, games);
        if (replay && result.Won)
            stats = stats with { Replay = Replayer.Replay(level, result.Taps, seed, text, goals) };
        return stats;
    }

    /// <summary>The panel on the level's held-out seeds: each member's rate within the level's moves and with moves to spare.</summary>
    public static LevelStats HeldOut(LevelStats stats, LevelData data, int games)
    {
        var seeds = PanelRun.HeldOutSeeds(stats.Level, games);
        var played = Panel.Members.ToDictionary(
            m => m.Player,
            m => Playouts.Play(data, 99, m.Player, seeds)
        );
        return stats with
        {
            Rates = played.ToDictionary(p => p.Key, p => p.Value.WinRate(stats.Moves)),
            Ceilings = played.ToDictionary(p => p.Key, p => p.Value.WinRate(99)),
            PushedOff = (played[Player.Careless].PushedOff + played[Player.Greedy].PushedOff) / 2,
        };
    }
}
