namespace Pebblegrove.Game.Services;

/// <summary>
/// How the simulated ad network behaves: how long a load takes, how often it is filled, how often
/// one player may see an interstitial, whether every load fails, whether the network answers at
/// all, and how long a rewarded video plays.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>The option value these settings came from ("ok", "always", "slow", "fail", "off").</summary>
    public string Mode { get; init; } = "ok";

    /// <summary>False: requests are recorded but never answered and nothing is ever shown.</summary>
    public bool Answers { get; init; } = true;

    /// <summary>Seconds of game time from a load request to its answer.</summary>
    public float LoadDelay { get; init; } = 0.5f;

    /// <summary>Every load fails with "No fill".</summary>
    public bool FailAll { get; init; }

    /// <summary>Share of loads that are filled (0 to 1); the rest fail with "No fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>
    /// The publisher's frequency cap: seconds from one interstitial shown to the next one this
    /// player may be shown (0: no cap). While capped the network fills no interstitial and reports
    /// none loaded, as a real network does; the game's own minimum interval is a separate matter.
    /// </summary>
    public float InterstitialCapSeconds { get; init; } = DefaultInterstitialCap;

    public const float DefaultInterstitialCap = 60f;

    /// <summary>Length of the rewarded video in seconds.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Seed of the fill-rate draws, kept apart from the game's own random draws.</summary>
    public int Seed { get; init; } = 1;

    public static readonly IReadOnlyList<string> Modes = new[]
    {
        "ok",
        "always",
        "slow",
        "fail",
        "off",
    };

    /// <summary>Settings for an option value; an unknown value gives "ok" and a message saying so.</summary>
    public static AdNetworkSettings FromOption(string? mode, out string? problem) =>
        FromOption(mode, null, out problem);

    /// <summary>As <see cref="FromOption(string?, out string?)"/>, with the share of loads filled when one is given.</summary>
    public static AdNetworkSettings FromOption(string? mode, float? fill, out string? problem)
    {
        var settings = ForMode(mode, out problem);
        return fill is float f ? settings with { FillRate = Math.Clamp(f, 0f, 1f) } : settings;
    }

    private static AdNetworkSettings ForMode(string? mode, out string? problem)
    {
        problem = null;
        var m = (mode ?? "ok").Trim().ToLowerInvariant();
        switch (m)
        {
            case "" or "ok":
                return new AdNetworkSettings();
            // An ad ready every time one is asked for: for tests that need one at each call.
            case "always":
                return new AdNetworkSettings { Mode = m, InterstitialCapSeconds = 0 };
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
