namespace Pebblegrove.Tools.Levels;

/// <summary>
/// How hard one level should be and what it is made of. The builder turns a recipe and a seed into
/// a board; the generator keeps a board only when the solver wins it with <see cref="Slack"/> moves to spare.
/// </summary>
public sealed record Recipe
{
    public int Rows { get; init; } = 12;

    /// <summary>Colour slots in use, 1 to 7: fewer colours make bigger groups.</summary>
    public int Colours { get; init; } = 3;

    /// <summary>Chance that a cell copies the colour of the cell below or to its left (bigger, easier groups).</summary>
    public double Cluster { get; init; } = 0.3;

    public int Stones { get; init; }

    /// <summary>Horizontal runs of two or three stones that hold up what rests on them.</summary>
    public int Ledges { get; init; }

    public int Locks { get; init; }

    /// <summary>Locked rabbits among the rabbits (freed like the others, but they hold their neighbours' locks).</summary>
    public int LockedRabbits { get; init; }

    /// <summary>Rabbits of kinds 1, 2 and 3.</summary>
    public int[] Rabbits { get; init; } = { 1, 0, 0 };

    /// <summary>Rabbits are placed in this many rows at the top of the board, so they must be brought down.</summary>
    public int RabbitBand { get; init; } = 3;

    /// <summary>Moves the budget leaves over the solver's best line.</summary>
    public int Slack { get; init; } = 10;

    /// <summary>What the level teaches, for the report.</summary>
    public string Idea { get; init; } = "";

    public int RabbitCount => Rabbits.Sum();
}
