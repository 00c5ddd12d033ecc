namespace Pebblegrove.Game.Services;

/// <summary>What the parts of a level ask of the platform services: the ads, the store page and the online test.</summary>
public interface IPlatformServices
{
    /// <summary>A rewarded video is loaded and can be shown.</summary>
    bool IsLoadedVideo();

    void ShowRewardVideo();

    /// <summary>The popups' ad call (<c>ShowADs</c>): an interstitial when one is loaded, else one is asked for.</summary>
    void ShowInterstitial();

    bool IsOnline();

    /// <summary>Opens the game's page in the store, and keeps that the player said yes.</summary>
    void Rate();

    /// <summary>A video was watched to its end: its reward is due.</summary>
    event Action? VideoRewarded;
}

/// <summary>
/// The run's way to the platform services, for every scene: it answers as a machine without them
/// would (no video, not online, nothing on the screen) until the services object is up, which the
/// first scene makes (a simulation makes it when its script asks).
/// </summary>
public sealed class PlatformServices : IPlatformServices
{
    /// <summary>The services object and the ad network, once they are up.</summary>
    public Game_Lib? lib { get; private set; }
    public SimulatedAdNetwork? network { get; private set; }

    public event Action? VideoRewarded;

    /// <summary>Puts the services up; a video's reward is handed on to whoever listens then.</summary>
    public void Attach(Game_Lib services, SimulatedAdNetwork? ads)
    {
        lib = services;
        network = ads;
        if (services.gmAdsController is { } controller && controller != heard)
        {
            controller.RewardEarned += Rewarded;
            heard = controller;
        }
    }

    private GMAdsController? heard;

    private void Rewarded() => VideoRewarded?.Invoke();

    private Game_Lib? Lib => lib is { IsAlive: true } l ? l : null;

    private GMAdsController? Ads => Lib?.gmAdsController;

    public bool IsLoadedVideo() => Ads?.IsLoadedVideo() == true;

    public void ShowRewardVideo() => Ads?.ShowRewardVideo();

    public void ShowInterstitial() => Ads?.ShowIntertital();

    public bool IsOnline() => Lib?.IsInternetConnection() == true;

    public void Rate() => Lib?.Rate();

    /// <summary>
    /// An interstitial or a rewarded video covers the screen: the board should take no taps. The
    /// overlay also takes the pointer, so UI buttons beneath it are safe either way.
    /// </summary>
    public bool IsShowingFullScreen => network is { IsAlive: true, IsShowingFullScreen: true };

    /// <summary>Canvas units the banner covers along the bottom of the window (0 while none is shown).</summary>
    public float BannerCover =>
        network is { IsAlive: true, IsBannerShown: true } ? SimulatedAdOverlay.BannerHeight : 0;
}
