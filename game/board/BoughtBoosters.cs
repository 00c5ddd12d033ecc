using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// How many of each booster the player has bought and not used yet: read from the store when a
/// level starts, and written back at once by every purchase and every use, so leaving right after
/// keeps it. The bar's icons and the shop's cards watch the counts instead of asking each frame.
/// </summary>
public sealed class BoughtBoosters
{
    private readonly PreferenceStore prefs;
    private readonly BoosterTable boosters;
    private readonly Dictionary<Units.TypeBooster, Watched<int>> stored = new();

    public BoughtBoosters(PreferenceStore prefs, BoosterTable boosters)
    {
        this.prefs = prefs;
        this.boosters = boosters;
        foreach (var b in boosters)
            stored[b.Kind] = new Watched<int>(prefs.GetInt(b.BoughtKey));
    }

    /// <summary>The stored count of a booster, as it stands in the store (a hand-edited file may hold anything).</summary>
    public Watched<int> Stored(Units.TypeBooster kind) =>
        stored.TryGetValue(kind, out var count)
            ? count
            : throw new ArgumentException($"no booster of kind {kind}", nameof(kind));

    /// <summary>How many of a booster can be used: never fewer than none.</summary>
    public int Count(Units.TypeBooster kind) => Math.Max(0, Stored(kind).Value);

    /// <summary>Stores a new count of a booster and tells those who watch it.</summary>
    public void Set(Units.TypeBooster kind, int count)
    {
        prefs.SetInt(boosters.Of(kind).BoughtKey, count);
        Stored(kind).Value = count;
    }
}
