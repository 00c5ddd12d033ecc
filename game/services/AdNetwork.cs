/*
 * Defines the contract between the game and an ad network, along with the request object that
 * travels with each load. A caller asks IAdNetwork for a banner, interstitial or rewarded handle,
 * subscribes to its events, then passes an AdRequest to LoadAd; the outcome comes back through
 * those events, not as a return value. GMAdsController follows this order and calls Show later,
 * once the ad has loaded. Requests are assembled in AdRequest.Builder and have no setters once
 * built.
 */
namespace Pebblegrove.Game.Services;

public enum AdGender
{
    Unknown,
    Male,
    Female,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size in canvas units; the standard banner is a full-width strip.</summary>
public readonly record struct AdSize(string Name, float Height)
{
    public static readonly AdSize Banner = new("BANNER", 100);
}

/// <summary>What the network reports once it is ready.</summary>
public sealed record AdInitStatus(bool Ready, string Message);

/// <summary>The amount a rewarded ad grants.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>
/// The settings sent with one ad load. A plain request carries none of them; the rewarded ad's
/// request is targeted (test device, keyword, gender, birthday, child-directed flag, extras).
/// </summary>
public sealed class AdRequest
{
    /// <summary>
    /// Copies the builder's collections, so adding to the builder after Build leaves requests
    /// already made unchanged.
    /// </summary>
    private AdRequest(Builder b)
    {
        TestDevices = b.testDevices.ToArray();
        Keywords = b.keywords.ToArray();
        Gender = b.gender;
        Birthday = b.birthday;
        TagForChildDirectedTreatment = b.childDirected;
        Extras = new Dictionary<string, string>(b.extras, StringComparer.Ordinal);
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    /// <summary>
    /// Null means the setting was not given, which differs from a given AdGender.Unknown.
    /// </summary>
    public AdGender? Gender { get; }
    public DateTime? Birthday { get; }
    public bool? TagForChildDirectedTreatment { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>
    /// Tests whether a setting was given, not its value: a child-directed flag of false or a gender
    /// of Unknown already makes the request non-plain.
    /// </summary>
    public bool IsPlain =>
        TestDevices.Count == 0
        && Keywords.Count == 0
        && Gender == null
        && Birthday == null
        && TagForChildDirectedTreatment == null
        && Extras.Count == 0;

    public static AdRequest Plain() => new Builder().Build();

    /// <summary>
    /// Lists only the settings given, in a fixed order. GMAdsController.TargetedRequest yields
    /// "test device SIMULATOR, keyword game, gender male, birthday 1985-01-01, child-directed
    /// false, extra max_ad_content_rating=G".
    /// </summary>
    public override string ToString()
    {
        if (IsPlain)
            return "plain";
        var parts = new List<string>();
        foreach (var d in TestDevices)
            parts.Add($"test device {d}");
        foreach (var k in Keywords)
            parts.Add($"keyword {k}");
        if (Gender is AdGender g)
            parts.Add($"gender {g.ToString().ToLowerInvariant()}");
        // The invariant culture keeps the year Gregorian; a culture with another default calendar
        // would print a different one.
        if (Birthday is DateTime b)
            parts.Add(
                $"birthday {b.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)}"
            );
        if (TagForChildDirectedTreatment is bool c)
            parts.Add($"child-directed {(c ? "true" : "false")}");
        // Dictionary order is not guaranteed, so sorting by ordinal key gives equal extras the
        // same text.
        foreach (var kv in Extras.OrderBy(k => k.Key, StringComparer.Ordinal))
            parts.Add($"extra {kv.Key}={kv.Value}");
        return string.Join(", ", parts);
    }

    public sealed class Builder
    {
        internal readonly List<string> testDevices = new();
        internal readonly List<string> keywords = new();
        internal readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
        internal AdGender? gender;
        internal DateTime? birthday;
        internal bool? childDirected;

        public Builder AddTestDevice(string id)
        {
            testDevices.Add(id);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            keywords.Add(keyword);
            return this;
        }

        public Builder SetGender(AdGender value)
        {
            gender = value;
            return this;
        }

        public Builder SetBirthday(DateTime value)
        {
            birthday = value;
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool value)
        {
            childDirected = value;
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            // A repeated key replaces the earlier value, whereas repeated test devices and
            // keywords are all kept.
            extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(this);
    }
}

/// <summary>Events every ad kind raises. They arrive on the game's main thread.</summary>
public interface IAdHandle
{
    string AdUnitId { get; }
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    /// <summary>
    /// Subscribe before calling this, so that an answer cannot arrive unheard. GMAdsController's
    /// interstitial and rewarded handlers also compare the handle with the current one, since a
    /// replaced ad may still answer.
    /// </summary>
    void LoadAd(AdRequest request);
}

public interface IBannerView : IAdHandle
{
    event Action? OnAdLeavingApplication;
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd : IAdHandle
{
    event Action? OnAdLeavingApplication;
    /// <summary>
    /// Asked right before Show; when it is false, GMAdsController requests a new interstitial
    /// instead.
    /// </summary>
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedAd : IAdHandle
{
    /// <summary>
    /// Separate from OnAdClosed: GMAdsController passes the reward on here and requests the next
    /// video on closing.
    /// </summary>
    event Action<AdReward>? OnUserEarnedReward;
    bool IsLoaded();
    void Show();
}

/// <summary>The operations the game needs from an ad network.</summary>
public interface IAdNetwork
{
    void Initialize(Action<AdInitStatus> onComplete);
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewardedAd(string adUnitId);
}
