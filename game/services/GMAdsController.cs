namespace Pebblegrove.Game;

/// <summary>Requests and shows the banner, interstitial and rewarded ads.</summary>
public sealed class GMAdsController : Component
{
    public void ShowIntertital() { }

    public bool IsLoadedVideo() => false;

    public void ShowRewardVideo() { }
}
