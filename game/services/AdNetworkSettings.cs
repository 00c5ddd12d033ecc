namespace Pebblegrove.Game;

/// <summary>
/// How the simulated ad network behaves: how long a load takes, how often it is filled, whether
/// every load fails, whether the network answers at all, and how long a rewarded video plays.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>The option value these settings came from ("ok", "slow", "fail", "off").</summary>
    public string Mode { get; init; } = "ok";

    /// <summary>False: requests are recorded but never answered and nothing is ever shown.</summary>
    public bool Answers { get; init; } = true;

    /// <summary>Seconds of game time from a load request to its answer.</summary>
    public float LoadDelay { get; init; } = 0.5f;

    /// <summary>Every load fails with "No fill".</summary>
    public bool FailAll { get; init; }

    /// <summary>Share of loads that are filled (0 to 1); the rest fail with "No fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Length of the rewarded video in seconds.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Seed of the fill-rate draws, kept apart from the game's own random draws.</summary>
    public int Seed { get; init; } = 1;

    public static readonly IReadOnlyList<string> Modes = new[] { "ok", "slow", "fail", "off" };

    /// <summary>Settings for an option value; an unknown value gives "ok" and a message saying so.</summary>
    public static AdNetworkSettings FromOption(string? mode, out string? problem)
    {
        problem = null;
        var m = (mode ?? "ok").Trim().ToLowerInvariant();
        switch (m)
        {
            case "" or "ok":
                return new AdNetworkSettings();
            case "slow":
                return new AdNetworkSettings { Mode = m, LoadDelay = 4f };
            case "fail":
                return new AdNetworkSettings { Mode = m, FailAll = true };
            case "off":
                return new AdNetworkSettings { Mode = m, Answers = false };
            default:
                problem =
                    $"Unknown ads setting \"{mode}\" (expected one of {string.Join(", ", Modes)}); using \"ok\".";
                return new AdNetworkSettings();
        }
    }
}
