namespace Pebblegrove.Game.Model;

/// <summary>The three ways a level is lost.</summary>
public enum LoseKind
{
    OutOfMoves,
    RabbitCarriedOff,
    NoGroupAtBottom,
}

/// <summary>
/// One way a level is lost: the key of the line the lose popup and the help card say about it
/// (a whole sentence in each language's words), and its name in the simulation report and the
/// window's state report. Every reader goes through <see cref="Of"/>, so a new kind is one more
/// row here and one line in the word lists.
/// </summary>
public sealed record LoseReason(LoseKind Kind, string Name, string Key)
{
    // Process-wide on purpose: a fixed table, only read. In the order of LoseKind.
    private static readonly LoseReason[] table =
    [
        new(LoseKind.OutOfMoves, "outOfMoves", "Lose.OutOfMoves"),
        new(LoseKind.RabbitCarriedOff, "rabbitCarriedOff", "Lose.RabbitCarriedOff"),
        new(LoseKind.NoGroupAtBottom, "noGroupAtBottom", "Lose.NoGroupAtBottom"),
    ];

    /// <summary>The line in English, as the reports write it.</summary>
    public string Line => Words.English[Key];

    public static IReadOnlyList<LoseReason> All => table;

    public static LoseReason Of(LoseKind kind) => table[(int)kind];
}
