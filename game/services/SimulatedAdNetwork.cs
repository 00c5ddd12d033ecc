using System.Collections;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Services;

/// <summary>One load request as the network received it.</summary>
public sealed record AdRequestRecord(double Time, string Ad, string AdUnitId, AdRequest Request);

/// <summary>
/// The ad network of the desktop game: nothing leaves the machine. Loads are answered after the
/// settings' delay on the engine's clock (so every event arrives on the main thread), and the ads
/// are drawn by <see cref="SimulatedAdOverlay"/>: a banner strip, a full-screen card with a close
/// button, and a short "video" with a progress bar and a skip button. Like a real network it fills
/// only the share of requests the settings say, and keeps the publisher's frequency cap: after an
/// interstitial has been shown, none is filled or reported loaded until the cap has run out.
/// </summary>
public sealed class SimulatedAdNetwork : Component, IAdNetwork, IBackHandler
{
    private AdNetworkSettings settings = new();
    private Random fillDraws = new(1);
    private SimBanner? displayedBanner;
    private SimInterstitial? showingInterstitial;
    private SimRewarded? playingVideo;
    private double videoStart;
    private int playSerial;
    private double? lastInterstitialShown;

    public AdEventLog Log { get; } = new();

    private readonly List<AdRequestRecord> requests = new();

    /// <summary>Every load asked of the network, with the settings it carried.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => requests;

    /// <summary>Draws the ads; without one (a test) the network still answers.</summary>
    public SimulatedAdOverlay? overlay;

    public AdNetworkSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            // A new generator restarts the fill draws, so the same seed followed by the same order
            // of loads gives the same fills and failures.
            fillDraws = new Random(value.Seed);
        }
    }

    public bool Initialized { get; private set; }

    public bool IsShowingFullScreen => showingInterstitial != null || playingVideo != null;

    public bool IsPlayingVideo => playingVideo != null;

    public bool IsShowingInterstitial => showingInterstitial != null;

    public bool IsBannerShown => displayedBanner != null;

    public override void OnDestroy() => engine.Input.ReleaseKeys(this);

    public int BackLayer => BackLayers.Ad;

    /// <summary>
    /// A full-screen ad takes every key while it is up. The back key closes it, as a phone's back
    /// button does: the interstitial closes, the video stops without its reward.
    /// </summary>
    public bool OnBack()
    {
        if (!IsShowingFullScreen)
            return false;
        if (showingInterstitial != null)
            CloseInterstitial();
        else
            FinishVideo(false);
        return true;
    }

    public override void Update()
    {
        if (playingVideo != null && settings.VideoSeconds > 0)
        {
            var elapsed = (float)(engine.Time.time - videoStart);
            overlay?.SetVideoProgress(
                elapsed / settings.VideoSeconds,
                settings.VideoSeconds - elapsed
            );
        }
    }

    private double Now => engine.Time.time;

    // The cap runs on the clock that a pause of the game does not stop, as a real network's does.
    private double CapClock => engine.Time.unscaledTime;

    /// <summary>Seconds until the frequency cap lets this player see another interstitial (0: not capped).</summary>
    public double InterstitialCapLeft =>
        settings.InterstitialCapSeconds > 0 && lastInterstitialShown is double shown
            ? Math.Max(0, shown + settings.InterstitialCapSeconds - CapClock)
            : 0;

    public bool IsInterstitialCapped => InterstitialCapLeft > 0;

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        Log.Add(Now, "network", "initialise", settings.Mode);
        // With answers off, onComplete is not called and Initialized is not set, so callers must
        // not wait on the callback.
        if (!settings.Answers)
            return;
        StartCoroutine(InitRoutine(onComplete));
    }

    private IEnumerator InitRoutine(Action<AdInitStatus> onComplete)
    {
        yield return null;
        Initialized = true;
        Log.Add(Now, "network", "ready");
        onComplete(new AdInitStatus(true, "simulated network ready"));
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        Log.Add(
            Now,
            "banner",
            "create",
            $"{adUnitId}, {size.Name}, {position.ToString().ToLowerInvariant()}"
        );
        return new SimBanner(this, adUnitId);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Log.Add(Now, "interstitial", "create", adUnitId);
        return new SimInterstitial(this, adUnitId);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        Log.Add(Now, "rewarded", "create", adUnitId);
        return new SimRewarded(this, adUnitId);
    }

    /// <summary>Ends the running rewarded video: with the reward as if watched to the end, or skipped.</summary>
    public bool FinishVideo(bool earned)
    {
        var video = playingVideo;
        if (video == null)
            return false;
        // The slot, the state and the screen are cleared before any event goes out, so a handler
        // sees no full-screen ad and may show another at once. The local variable keeps the events
        // going to the ad that ended.
        playingVideo = null;
        video.state = AdState.Closed;
        LeaveFullScreen();
        // The reward is raised before the closed event, so a listener to both already knows on
        // closing whether it was earned.
        if (earned)
        {
            Log.Add(Now, video.Kind, "reward earned");
            video.RaiseReward(new AdReward("continue", 1));
        }
        else
        {
            Log.Add(Now, video.Kind, "skipped");
        }
        Log.Add(Now, video.Kind, "closed");
        video.RaiseClosed();
        return true;
    }

    /// <summary>Closes the interstitial on the screen, as its close button does.</summary>
    public bool CloseInterstitial()
    {
        var ad = showingInterstitial;
        if (ad == null)
            return false;
        showingInterstitial = null;
        ad.state = AdState.Closed;
        LeaveFullScreen();
        Log.Add(Now, ad.Kind, "closed");
        ad.RaiseClosed();
        return true;
    }

    /// <summary>The player tapped the advertisement itself; a real network would open the advertiser's page.</summary>
    internal void TapAd(SimAd ad)
    {
        Log.Add(Now, ad.Kind, "leaving app");
        ad.RaiseLeaving();
    }

    internal void Load(SimAd ad, AdRequest request)
    {
        // Logged and recorded before any check, so requests on a destroyed ad or with answers off
        // still appear in Requests, though nothing will answer them.
        Log.Add(Now, ad.Kind, "request", $"{ad.AdUnitId}; {request}");
        requests.Add(new AdRequestRecord(Now, ad.Kind, ad.AdUnitId, request));
        if (ad.state == AdState.Destroyed)
            return;
        // With ads off the request goes nowhere: no answer, so the ad stays unavailable.
        if (!settings.Answers)
            return;
        ad.state = AdState.Loading;
        // Each load of an ad gets a higher number, so a second load during the wait replaces the
        // first: the routine holding 1 finds 2 on the ad and stops, and the two requests get one
        // answer.
        var serial = ++ad.loadSerial;
        StartCoroutine(LoadRoutine(ad, serial));
    }

    private IEnumerator LoadRoutine(SimAd ad, int serial)
    {
        yield return new WaitForSeconds(settings.LoadDelay);
        if (ad.loadSerial != serial || ad.state != AdState.Loading)
            yield break;
        var capped = ad is SimInterstitial && IsInterstitialCapped;
        var filled =
            !settings.FailAll
            && !capped
            && (settings.FillRate >= 1 || fillDraws.NextDouble() < settings.FillRate);
        if (!filled)
        {
            ad.state = AdState.Failed;
            Log.Add(
                Now,
                ad.Kind,
                "failed to load",
                capped ? $"No fill (frequency cap, {InterstitialCapLeft:0.#} s left)" : "No fill"
            );
            ad.RaiseFailed("No fill");
            yield break;
        }
        ad.state = AdState.Loaded;
        Log.Add(Now, ad.Kind, "loaded");
        ad.RaiseLoaded();
        if (ad is SimBanner { visible: true } banner)
            DisplayBanner(banner);
    }

    internal void DisplayBanner(SimBanner banner)
    {
        displayedBanner = banner;
        overlay?.ShowBanner(() => TapAd(banner));
    }

    internal void HideBanner(SimBanner banner)
    {
        // Hiding a banner that is not on the strip must not take down another banner that is.
        if (displayedBanner != banner)
            return;
        displayedBanner = null;
        overlay?.HideBanner();
    }

    internal void ShowInterstitial(SimInterstitial ad)
    {
        if (ad.state != AdState.Loaded || IsShowingFullScreen || IsInterstitialCapped)
        {
            Log.Add(
                Now,
                ad.Kind,
                "show ignored",
                ad.state != AdState.Loaded ? "not loaded"
                    : IsShowingFullScreen ? "another ad is on the screen"
                    : "frequency cap"
            );
            return;
        }
        ad.state = AdState.Showing;
        showingInterstitial = ad;
        lastInterstitialShown = CapClock;
        engine.Input.HoldKeys(this);
        Log.Add(Now, ad.Kind, "opening");
        overlay?.ShowInterstitial(() => CloseInterstitial(), () => TapAd(ad));
        ad.RaiseOpening();
    }

    internal void ShowVideo(SimRewarded ad)
    {
        if (ad.state != AdState.Loaded || IsShowingFullScreen)
        {
            Log.Add(
                Now,
                ad.Kind,
                "show ignored",
                ad.state == AdState.Loaded ? "another ad is on the screen" : "not loaded"
            );
            return;
        }
        ad.state = AdState.Showing;
        playingVideo = ad;
        engine.Input.HoldKeys(this);
        videoStart = Now;
        // Raised for each playback so the timer of a skipped video cannot end the next one: the
        // timer holding 1 compares itself with 2 and does nothing.
        var serial = ++playSerial;
        Log.Add(Now, ad.Kind, "opening", $"{settings.VideoSeconds:0.##} s video");
        overlay?.ShowVideo(() => FinishVideo(false));
        overlay?.SetVideoProgress(0, settings.VideoSeconds);
        ad.RaiseOpening();
        StartCoroutine(PlayRoutine(serial));
    }

    private IEnumerator PlayRoutine(int serial)
    {
        // Reaching the end of this wait earns the reward; Escape and the skip button pass false to
        // FinishVideo instead.
        yield return new WaitForSeconds(settings.VideoSeconds);
        // A skip, or a later video, has taken over: this playback is over.
        if (serial == playSerial && playingVideo != null)
            FinishVideo(true);
    }

    private void LeaveFullScreen()
    {
        overlay?.HideFullScreen();
        engine.Input.ReleaseKeys(this);
    }

    internal void DestroyAd(SimAd ad)
    {
        Log.Add(Now, ad.Kind, "destroy");
        // Destroying an interstitial that is on the screen takes it down and frees the keys
        // without raising the closed event.
        if (ad == showingInterstitial)
        {
            showingInterstitial = null;
            LeaveFullScreen();
        }
        if (ad is SimBanner banner)
            HideBanner(banner);
        // A final state: Load, LoadRoutine and the show methods all turn a destroyed ad away.
        ad.state = AdState.Destroyed;
    }

    internal enum AdState
    {
        Idle,
        Loading,
        Loaded,
        Failed,
        Showing,
        Closed,
        Destroyed,
    }

    internal abstract class SimAd : IAdHandle
    {
        protected readonly SimulatedAdNetwork network;
        internal AdState state = AdState.Idle;
        internal int loadSerial;

        protected SimAd(SimulatedAdNetwork network, string adUnitId)
        {
            this.network = network;
            AdUnitId = adUnitId;
        }

        public abstract string Kind { get; }
        public string AdUnitId { get; }
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdRequest request) => network.Load(this, request);

        internal void RaiseLoaded() => OnAdLoaded?.Invoke();

        internal void RaiseFailed(string reason) => OnAdFailedToLoad?.Invoke(reason);

        internal void RaiseOpening() => OnAdOpening?.Invoke();

        internal void RaiseClosed() => OnAdClosed?.Invoke();

        internal void RaiseLeaving() => OnAdLeavingApplication?.Invoke();

        /// <summary>
        /// Guards the banner's methods and the interstitial's Destroy. LoadAd and the full-screen
        /// Show calls do not use it: on a destroyed ad the network logs them and does nothing more.
        /// </summary>
        protected void ThrowIfDestroyed()
        {
            if (state == AdState.Destroyed)
                throw new InvalidOperationException($"the {Kind} ad was destroyed");
        }
    }

    internal sealed class SimBanner : SimAd, IBannerView
    {
        // A banner shows as soon as it has loaded unless it was hidden first.
        internal bool visible = true;

        public SimBanner(SimulatedAdNetwork network, string adUnitId)
            : base(network, adUnitId) { }

        public override string Kind => "banner";

        public void Show()
        {
            ThrowIfDestroyed();
            visible = true;
            network.Log.Add(network.Now, Kind, "show");
            // Before the load finishes only the flag is set, and LoadRoutine puts the banner up.
            // After a Hide the banner is still Loaded, so this brings it back without a new
            // request.
            if (state == AdState.Loaded)
                network.DisplayBanner(this);
        }

        public void Hide()
        {
            ThrowIfDestroyed();
            visible = false;
            network.Log.Add(network.Now, Kind, "hide");
            network.HideBanner(this);
        }

        public void Destroy()
        {
            ThrowIfDestroyed();
            network.DestroyAd(this);
        }
    }

    internal sealed class SimInterstitial : SimAd, IInterstitialAd
    {
        public SimInterstitial(SimulatedAdNetwork network, string adUnitId)
            : base(network, adUnitId) { }

        public override string Kind => "interstitial";

        // An ad filled before the cap began is not reported loaded while the cap lasts.
        public bool IsLoaded() => state == AdState.Loaded && !network.IsInterstitialCapped;

        public void Show() => network.ShowInterstitial(this);

        public void Destroy()
        {
            ThrowIfDestroyed();
            network.DestroyAd(this);
        }
    }

    internal sealed class SimRewarded : SimAd, IRewardedAd
    {
        public SimRewarded(SimulatedAdNetwork network, string adUnitId)
            : base(network, adUnitId) { }

        public override string Kind => "rewarded";

        public event Action<AdReward>? OnUserEarnedReward;

        internal void RaiseReward(AdReward reward) => OnUserEarnedReward?.Invoke(reward);

        public bool IsLoaded() => state == AdState.Loaded;

        public void Show() => network.ShowVideo(this);
    }
}
