using System.Collections;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Services;

/// <summary>
/// Owns the banner, the interstitial and the rewarded ad: requests them at start-up, asks for
/// fresh ones after use, and hands a watched video's reward to the in-game popups.
/// </summary>
public sealed class GMAdsController : Component
{
    /// <summary>Our ad identifiers; the all-zero publisher number marks them as test values.</summary>
    public const string TestApplicationId = "ca-app-pub-0000000000000000~0000000000";
    public const string TestBannerUnit = "ca-app-pub-0000000000000000/0000000001";
    public const string TestInterstitialUnit = "ca-app-pub-0000000000000000/0000000002";
    public const string TestRewardedUnit = "ca-app-pub-0000000000000000/0000000003";

    /// <summary>Kept with the other identifiers; the network is started without it.</summary>
    public string applicationId = TestApplicationId;
    public string Android_Banner_Ads = TestBannerUnit;
    public string Android_Interstitial_Ads = TestInterstitialUnit;
    public string Android_RewardVideo = TestRewardedUnit;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;

    public bool isLoadedBanner;
    public bool isLoadedInterstitial;
    public bool isLoadedRewardVideo;

    /// <summary>The ad network; set when the services object is made.</summary>
    public IAdNetwork? network;

    /// <summary>The services object it belongs to (its online test and the interval of interstitials).</summary>
    public Game_Lib? lib;

    /// <summary>The local clock (tests set it).</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>Raised when a video was watched to the end: the popups of a level listen, for its continue.</summary>
    public event Action? RewardEarned;

    public override void Start()
    {
        if (network == null)
            return;
        network.Initialize(_ => { });
        StartCoroutine(RequestAtStart());
    }

    private IEnumerator RequestAtStart()
    {
        RequestBanner();
        yield return new WaitForSeconds(1f);
        RequestInterstitial();
        yield return new WaitForSeconds(1f);
        RequestRewardVideo();
    }

    private void RequestBanner()
    {
        if (network == null)
            return;
        var view = network.CreateBannerView(Android_Banner_Ads, AdSize.Banner, AdPosition.Bottom);
        bannerView = view;
        view.OnAdLoaded += () => isLoadedBanner = true;
        view.LoadAd(AdRequest.Plain());
    }

    private void RequestInterstitial()
    {
        if (network == null)
            return;
        var ad = network.CreateInterstitial(Android_Interstitial_Ads);
        interstitial = ad;
        // A replaced interstitial that still answers its load must not mark the new one loaded.
        ad.OnAdLoaded += () =>
        {
            if (interstitial == ad)
                isLoadedInterstitial = true;
        };
        ad.OnAdClosed += HandleInterstitialClosed;
        ad.LoadAd(AdRequest.Plain());
    }

    private void HandleInterstitialClosed()
    {
        isLoadedInterstitial = false;
        if (lib?.IsInternetConnection() == true)
            RequestInterstitial();
        Progress.WriteTimeFullScene(engine.Prefs, now());
    }

    /// <summary>The targeted request: only the rewarded ad carries these settings.</summary>
    public static AdRequest TargetedRequest() =>
        new AdRequest.Builder()
            .AddTestDevice("SIMULATOR")
            .AddKeyword("game")
            .SetGender(AdGender.Male)
            .SetBirthday(new DateTime(1985, 1, 1))
            .TagForChildDirectedTreatment(false)
            .AddExtra("max_ad_content_rating", "G")
            .Build();

    public void RequestRewardVideo()
    {
        if (isLoadedRewardVideo || network == null)
            return;
        var ad = network.CreateRewardedAd(Android_RewardVideo);
        rewardedAd = ad;
        ad.OnAdLoaded += () =>
        {
            if (rewardedAd == ad)
                isLoadedRewardVideo = true;
        };
        ad.OnAdClosed += () =>
        {
            isLoadedRewardVideo = false;
            RequestRewardVideo();
        };
        ad.OnUserEarnedReward += _ =>
        {
            RewardEarned?.Invoke();
        };
        ad.LoadAd(TargetedRequest());
    }

    /// <summary>The popups' ad call: a loaded interstitial shows at every call; otherwise one is asked for.</summary>
    public void ShowIntertital()
    {
        if (interstitial?.IsLoaded() == true)
            interstitial.Show();
        else
            ReQuestFullScene();
    }

    public void ReQuestFullScene()
    {
        if (interstitial?.IsLoaded() != true)
            RequestInterstitial();
    }

    /// <summary>Like <see cref="ShowIntertital"/>, but keeps the minimum time between interstitials.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitial?.IsLoaded() == true && CheckTimeShowFullScene())
            interstitial.Show();
        else
            ReQuestFullScene();
    }

    /// <summary>
    /// Enough whole seconds have passed since the last interstitial closed. A stored time that
    /// cannot be read (the culture changed since it was written) counts as long ago.
    /// </summary>
    public bool CheckTimeShowFullScene()
    {
        var limit = lib?.timeFullScene ?? 60f;
        var seconds = Progress.SecondsSinceTimeFullScene(engine.Prefs, now());
        return seconds == null || limit <= seconds;
    }

    public bool IsLoadedVideo() => rewardedAd != null && rewardedAd.IsLoaded();

    public void ShowRewardVideo()
    {
        if (rewardedAd?.IsLoaded() == true)
            rewardedAd.Show();
    }

    public void ShowBanner()
    {
        try
        {
            if (isLoadedBanner && bannerView != null)
                bannerView.Show();
            else
                RequestBanner();
        }
        catch (Exception) { }
    }

    public void HideBanner()
    {
        try
        {
            bannerView?.Hide();
        }
        catch (Exception) { }
    }

    /// <summary>After this a later <see cref="ShowBanner"/> asks for a new banner.</summary>
    public void DestroyBanner()
    {
        try
        {
            bannerView?.Destroy();
        }
        catch (Exception) { }
        bannerView = null;
        isLoadedBanner = false;
    }

    public void DestroyInterstitialAd()
    {
        try
        {
            interstitial?.Destroy();
        }
        catch (Exception) { }
    }
}
