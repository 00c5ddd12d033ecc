namespace Pebblegrove.Tools.Players;

/// <summary>
/// The seeds games are played with. Fitting a level's budget plays games seeded from the board's
/// recipe seed (a few million at most); every figure a report shows is played on the held-out seeds,
/// which start at 1.5 billion, so the budgets are judged on games the fitting never saw. A seed
/// deals a game's colours in the real game and the player's own draws.
/// </summary>
public static class Seeds
{
    public const int HeldOutBase = 1_500_000_000;

    /// <summary>The most games a report plays a level with one player.</summary>
    public const int MostHeldOut = 10_000;

    /// <summary>The fitting games' seeds: the board's recipe seed and a stride per game.</summary>
    public static int Fitting(int recipeSeed, int game) => recipeSeed + game * 7919;

    public static int HeldOut(int level, int game)
    {
        if (game < 0 || game >= MostHeldOut)
            throw new ArgumentOutOfRangeException(nameof(game), game, "too many held-out games");
        return HeldOutBase + level * MostHeldOut + game;
    }

    /// <summary>
    /// The seed a game's own random draws start from. Seeds a step apart start the runtime's
    /// generator on draws that follow a pattern, so the games of one batch would not be
    /// independent; a game's seed is first mixed (its bits stirred, so that seeds a step apart
    /// start far apart).
    /// </summary>
    public static int Draws(int seed)
    {
        unchecked
        {
            var h = (uint)seed;
            h ^= h >> 16;
            h *= 0x7feb352d;
            h ^= h >> 15;
            h *= 0x846ca68b;
            h ^= h >> 16;
            return (int)(h & 0x7fffffff);
        }
    }

    public static bool IsHeldOut(int seed) =>
        seed >= HeldOutBase && seed < HeldOutBase + 65 * MostHeldOut;
}
