namespace Pebblegrove.Game.Model;

/// <summary>The three ways a level is lost.</summary>
public enum LoseKind
{
    OutOfMoves,
    RabbitCarriedOff,
    NoGroupAtBottom,
}

/// <summary>
/// One way a level is lost: the line the lose popup says about it, and its name in the simulation
/// report and the window's state report. Every reader goes through <see cref="Of"/>, so a new kind is
/// one more row here. Each line is a whole sentence, so it can be translated as it stands.
/// </summary>
public sealed record LoseReason(LoseKind Kind, string Name, string Line)
{
    // Process-wide on purpose: a fixed table, only read. In the order of LoseKind.
    private static readonly LoseReason[] table =
    [
        new(LoseKind.OutOfMoves, "outOfMoves", "You ran out of moves."),
        new(LoseKind.RabbitCarriedOff, "rabbitCarriedOff", "A rabbit was carried off the top."),
        new(LoseKind.NoGroupAtBottom, "noGroupAtBottom", "No group was left at the bottom."),
    ];

    public static IReadOnlyList<LoseReason> All => table;

    public static LoseReason Of(LoseKind kind) => table[(int)kind];
}
