namespace Pebblegrove.Game.Model;

/// <summary>Options a host passes when it starts the game.</summary>
public sealed class GameOptions
{
    /// <summary>Start straight in this level's play scene (a developer's shortcut).</summary>
    public int? StartLevel;

    /// <summary>Developer controls (level skipping) on the play screen.</summary>
    public bool DevMode;

    /// <summary>Seed of the random draws; null for a time-based seed.</summary>
    public int? Seed;

    /// <summary>Open this scene after the loading sequence instead of "Home" (a developer's shortcut).</summary>
    public string? StartScene;

    /// <summary>The booster bar's fill when a level starts (a developer's setting; 0 for players).</summary>
    public float BoosterFill;

    /// <summary>A level that starts with another move budget than its own (a developer's setting, for trying its losses); null for players.</summary>
    public (int Level, int Moves)? MovesOf;

    /// <summary>The card of the pad's buttons is up from the start until a pad is used (for screenshots).</summary>
    public bool PadHint;

    /// <summary>Settings of the simulated ad network ("ok", "always", "slow", "fail", "off").</summary>
    public string Ads = "ok";

    /// <summary>The share of ad requests the simulated network fills; null keeps the mode's own.</summary>
    public float? AdFill;

    /// <summary>The language the player reads; null for English (the tools and the tests).</summary>
    public Language? Language;
}
