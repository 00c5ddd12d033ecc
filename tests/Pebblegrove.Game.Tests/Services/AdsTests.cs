/*
 * Exercises the ads controller together with the simulated ad network it talks to: requests at
 * start-up, showing and closing full-screen ads, rewards, the banner, and the options that change
 * how the network answers. Each test builds a ServicesHarness, advances engine time with Run or
 * RunUntil, and reads the outcome from the network's request list and log or from the controller's
 * flags. Two kinds of time matter. The controller's own interval between interstitials compares
 * calendar times from the harness clock, while loads, videos and the frequency cap follow the
 * engine as it runs.
 */
namespace Pebblegrove.Game.Tests.Services;

public class AdsTests
{
    [Fact]
    public void Start_up_requests_banner_then_interstitial_then_rewarded_one_second_apart()
    {
        var h = new ServicesHarness();
        // Three seconds take in the three requests, the last of them two seconds after the first,
        // and leave time for its answer.
        h.Run(3);

        var order = h.network.Requests.Select(r => r.Ad).ToArray();
        Assert.Equal(new[] { "banner", "interstitial", "rewarded" }, order);
        var t = h.network.Requests.Select(r => r.Time).ToArray();
        Assert.Equal(1.0, t[1] - t[0], 5);
        Assert.Equal(1.0, t[2] - t[1], 5);
        Assert.Equal(
            new[]
            {
                GMAdsController.TestBannerUnit,
                GMAdsController.TestInterstitialUnit,
                GMAdsController.TestRewardedUnit,
            },
            h.network.Requests.Select(r => r.AdUnitId)
        );
        Assert.True(h.ads.isLoadedBanner);
        Assert.True(h.ads.isLoadedInterstitial);
        Assert.True(h.ads.isLoadedRewardVideo);
        Assert.True(h.network.IsBannerShown);
    }

    [Fact]
    public void Only_the_rewarded_request_carries_targeting()
    {
        var h = new ServicesHarness();
        h.Run(3);

        // Single does double duty here: it fetches the request and fails if the unit was asked for
        // more than once.
        Assert.True(h.RequestsOf("banner").Single().Request.IsPlain);
        Assert.True(h.RequestsOf("interstitial").Single().Request.IsPlain);
        var r = h.RequestsOf("rewarded").Single().Request;
        Assert.Equal(new[] { "SIMULATOR" }, r.TestDevices);
        Assert.Equal(new[] { "game" }, r.Keywords);
        Assert.Equal(AdGender.Male, r.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), r.Birthday);
        Assert.False(r.TagForChildDirectedTreatment);
        Assert.Equal("G", r.Extras["max_ad_content_rating"]);
        Assert.Single(r.Extras);
    }

    [Fact]
    public void Show_intertitial_while_still_loading_requests_a_fresh_one_and_shows_nothing()
    {
        // Traced from the first request at 0 s: the call at 0.2 s sends a second one, so answers
        // fall due at 0.5 s and 0.7 s. The check at 0.55 s sees the first answer ignored, and the
        // one at 0.85 s sees the second accepted.
        var h = new ServicesHarness(new AdNetworkSettings { LoadDelay = 0.5f });
        h.RunUntil(() => h.RequestsOf("interstitial").Count == 1);
        h.Run(0.2f);

        h.ads.ShowIntertital();

        Assert.Equal(2, h.RequestsOf("interstitial").Count);
        Assert.False(h.network.IsShowingInterstitial);
        Assert.False(h.link.IsShowingFullScreen);
        // The first load still answers, but only the current ad counts as loaded.
        h.Run(0.35f);
        Assert.False(h.ads.isLoadedInterstitial);
        h.Run(0.3f);
        Assert.True(h.ads.isLoadedInterstitial);
    }

    [Fact]
    public void Show_intertitial_before_any_interstitial_exists_requests_one()
    {
        var h = new ServicesHarness();
        // The interstitial is requested a second after the banner, so at 0.1 s the controller has
        // no ad object yet and must cope with null.
        h.Run(0.1f);
        Assert.Null(h.ads.interstitial);

        h.ads.ShowIntertital();

        Assert.Single(h.RequestsOf("interstitial"));
        Assert.False(h.network.IsShowingInterstitial);
    }

    /// <summary>
    /// The loaded ad accounts for one request. Closing it adds a second when there is a connection
    /// and none when there is not.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Closing_an_interstitial_stamps_the_time_and_requests_another_only_when_online(
        bool online,
        int requests
    )
    {
        var h = new ServicesHarness();
        h.RunUntil(() => h.ads.isLoadedInterstitial);
        // Switched after the load, so the connection affects what happens on closing and not the
        // ad being shown.
        h.online = online;
        h.clock = new DateTime(2026, 12, 23, 15, 0, 7);

        h.ads.ShowIntertital();
        Assert.True(h.link.IsShowingFullScreen);
        // An ad is used up by being shown: it stops reading as loaded while it is still on screen.
        Assert.False(h.ads.interstitial!.IsLoaded());
        h.network.overlay!.CloseButton.Click();

        Assert.False(h.link.IsShowingFullScreen);
        Assert.False(h.ads.isLoadedInterstitial);
        Assert.Equal(requests, h.RequestsOf("interstitial").Count);
        Assert.True(
            Progress.TryParseTime(h.engine.Prefs.GetString("timefullscene"), out var stamp)
        );
        Assert.Equal(h.clock, stamp);
    }

    /// <summary>
    /// The interval is 60 seconds. 59.9 must not round up to 60, and a clock set back by five
    /// seconds gives a negative gap, which is refused like any other short one.
    /// </summary>
    [Theory]
    [InlineData(59.9, false)]
    [InlineData(60.0, true)]
    [InlineData(61.5, true)]
    [InlineData(-5.0, false)]
    public void Check_time_show_full_scene_counts_whole_seconds(double secondsLater, bool allowed)
    {
        var h = new ServicesHarness();
        var last = new DateTime(2026, 12, 23, 10, 0, 0);
        h.engine.Prefs.SetString("timefullscene", Progress.TimeText(last));
        h.clock = last.AddSeconds(secondsLater);

        Assert.Equal(allowed, h.ads.CheckTimeShowFullScene());
    }

    /// <summary>
    /// Text that does not parse must allow the ad; treating it as recent would hold ads back with
    /// no time from which to count.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a time at all")]
    public void An_unreadable_last_time_counts_as_long_ago(string stored)
    {
        var h = new ServicesHarness();
        h.engine.Prefs.SetString("timefullscene", stored);

        Assert.True(h.ads.CheckTimeShowFullScene());
    }

    [Fact]
    public void Show_interstitial_ad_keeps_the_interval_but_the_same_ad_still_shows_through_show_intertital()
    {
        var h = new ServicesHarness();
        h.RunUntil(() => h.ads.isLoadedInterstitial);
        // Thirty seconds ago lies inside the 60-second interval, so the polite call shows nothing
        // and requests nothing. ShowIntertital does not look at the interval and shows the ad that
        // was waiting.
        h.engine.Prefs.SetString("timefullscene", Progress.TimeText(h.clock.AddSeconds(-30)));

        h.ads.ShowInterstitialAd();
        Assert.False(h.network.IsShowingInterstitial);
        Assert.Single(h.RequestsOf("interstitial"));

        h.ads.ShowIntertital();
        Assert.True(h.network.IsShowingInterstitial);
    }

    [Fact]
    public void Rewarded_request_while_one_waits_does_nothing_and_a_new_one_follows_the_close()
    {
        var h = new ServicesHarness(new AdNetworkSettings { VideoSeconds = 5 });
        var rewards = 0;
        h.ads.RewardEarned += () => rewards++;
        h.RunUntil(() => h.ads.isLoadedRewardVideo);

        // A request is ignored while a video is loaded, and again below while one is playing, so
        // the count stays at one until the close.
        h.ads.RequestRewardVideo();
        Assert.Single(h.RequestsOf("rewarded"));

        h.ads.ShowRewardVideo();
        Assert.True(h.link.IsShowingFullScreen);
        h.ads.RequestRewardVideo();
        Assert.Single(h.RequestsOf("rewarded"));

        h.Run(1);
        var closedAt = h.engine.Time.time;
        // Skipping after one of five seconds earns nothing, but it is still a close, and the next
        // request goes out at that same moment.
        h.network.overlay!.SkipButton.Click();

        Assert.Equal(0, rewards);
        Assert.False(h.link.IsShowingFullScreen);
        var again = h.RequestsOf("rewarded");
        Assert.Equal(2, again.Count);
        Assert.Equal(closedAt, again[1].Time, 6);
        Assert.False(h.ads.IsLoadedVideo());
    }

    [Fact]
    public void A_video_watched_to_the_end_earns_the_reward_once_then_closes()
    {
        var h = new ServicesHarness(new AdNetworkSettings { VideoSeconds = 5 });
        var rewards = 0;
        h.ads.RewardEarned += () => rewards++;
        h.RunUntil(() => h.ads.IsLoadedVideo());

        h.ads.ShowRewardVideo();
        // Half of the five seconds gives a fill near 0.5; the margin allows for playback advancing
        // in whole frames. The next run brings the total to 5.1 s, just past the end.
        h.Run(2.5f);
        Assert.Equal(0, rewards);
        Assert.InRange(h.network.overlay!.ProgressFill.fillAmount, 0.45f, 0.55f);
        h.Run(2.6f);

        Assert.Equal(1, rewards);
        Assert.False(h.network.IsPlayingVideo);
        var events = h
            .network.Log.Entries.Where(e => e.Ad == "rewarded")
            .Select(e => e.Event)
            .ToList();
        // The log also covers the second request, so the first reward is compared with the last
        // close.
        Assert.True(events.IndexOf("reward earned") < events.LastIndexOf("closed"));
        // One request from start-up and one sent when the video closed.
        Assert.Equal(2, h.RequestsOf("rewarded").Count);
    }

    [Fact]
    public void Finish_video_from_a_script_ends_the_playback_early_and_a_later_timer_does_not_pay_again()
    {
        var h = new ServicesHarness(new AdNetworkSettings { VideoSeconds = 5 });
        var rewards = 0;
        h.ads.RewardEarned += () => rewards++;
        h.RunUntil(() => h.ads.IsLoadedVideo());
        h.ads.ShowRewardVideo();
        h.Run(1);

        // The first call ends the video and pays; the second finds nothing playing and reports
        // false.
        Assert.True(h.network.FinishVideo(true));
        Assert.False(h.network.FinishVideo(true));
        h.RunUntil(() => h.ads.IsLoadedVideo());
        h.ads.ShowRewardVideo();
        // The first video was ended one second in, so a timer left over from it would have run out
        // four seconds later, during this run. The count staying at one, with the second video
        // still going at 4.5 of 5 seconds, shows that no such timer acted.
        h.Run(4.5f);

        Assert.Equal(1, rewards);
        Assert.True(h.network.IsPlayingVideo);
    }

    /// <summary>
    /// The two modes reach the same result differently: with fail every load is answered by an
    /// error, with off no load is answered at all.
    /// </summary>
    [Theory]
    [InlineData("fail")]
    [InlineData("off")]
    public void With_no_rewarded_ad_loaded_the_video_is_never_offered(string mode)
    {
        var h = new ServicesHarness(AdNetworkSettings.FromOption(mode, out _));
        Assert.False(h.ads.IsLoadedVideo());
        h.Run(10);

        Assert.False(h.ads.IsLoadedVideo());
        h.ads.ShowRewardVideo();
        h.ads.ShowIntertital();
        Assert.False(h.link.IsShowingFullScreen);
        Assert.False(h.network.IsBannerShown);
    }

    [Fact]
    public void The_full_screen_ad_takes_the_pointer_from_the_game_below()
    {
        var h = new ServicesHarness();
        var clicks = 0;
        var gameCanvas = SceneKit.CreateCanvas(h.engine, "Game", "UI", 0);
        // The button is 300 units square and centred, so the middle of the screen hits it whenever
        // nothing lies above.
        SceneKit.Button(
            "Play",
            gameCanvas.transform,
            Vector2.Zero,
            new Vector2(300, 300),
            null,
            () => clicks++
        );
        h.RunUntil(() => h.ads.isLoadedInterstitial);
        var centre = h.engine.ScreenSize / 2;

        h.ads.ShowIntertital();
        h.Run(0.05f);
        var hit = h.engine.UI.RaycastUI(centre);

        Assert.NotNull(hit);
        Assert.NotEqual("Play", hit!.name);
        Assert.Equal(0, clicks);
        h.network.CloseInterstitial();
        h.Run(0.05f);
        // Once the ad closes, the same point must reach the button again, or the overlay would go
        // on swallowing input.
        Assert.Equal("Play", h.engine.UI.RaycastUI(centre)?.name);
    }

    [Fact]
    public void The_banner_is_dimmed_with_a_popups_backdrop_and_lies_under_the_loading_doors()
    {
        var h = new ServicesHarness();
        var loading = LoadingScene.CreateOverlay(h.engine);
        var screen = SceneKit.CreateCanvas(h.engine, "Screen", "UI", 0);
        var backdrop = ScreenKit.Dim("PopupPanel", screen.transform);
        backdrop.SetActive(false);
        h.RunUntil(() => h.network.IsBannerShown);
        var overlay = h.network.overlay!;
        Assert.Equal(0, overlay.BannerDim);

        backdrop.SetActive(true);
        h.Run(0.05f);
        // The banner takes its dimming from the backdrop's own alpha, so the two darken alike.
        Assert.Equal(backdrop.GetComponent<Image>()!.color.a, overlay.BannerDim, 3);
        backdrop.SetActive(false);
        h.Run(0.05f);
        Assert.Equal(0, overlay.BannerDim);

        // Drawn over the screen and its popups, under the doors (which close over it between
        // scenes), and the full-screen ads over all of them.
        backdrop.SetActive(true);
        h.RunUntil(() => h.ads.isLoadedInterstitial);
        h.ads.ShowIntertital();
        h.Run(0.05f);
        // The list is in drawing order, so a higher index means nearer the viewer.
        var drawn = new DrawListBuilder().Build(h.engine).Select(d => d.Source).ToList();
        var order = new[]
        {
            backdrop,
            overlay.BannerObject,
            loading.imgLeft.gameObject,
            overlay.FullScreenObject,
        }
            .Select(o => drawn.IndexOf(o))
            .ToArray();
        // IndexOf gives -1 for an object that was not drawn. As the smallest index it could pass
        // the ordering check in first place, so it is ruled out beforehand.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order().ToArray(), order);
    }

    [Fact]
    public void Banner_operations_drop_the_networks_errors()
    {
        var h = new ServicesHarness();
        h.RunUntil(() => h.ads.isLoadedBanner);
        h.ads.HideBanner();
        Assert.False(h.network.IsBannerShown);
        h.ads.ShowBanner();
        Assert.True(h.network.IsBannerShown);

        var old = h.ads.bannerView!;
        h.ads.DestroyBanner();
        Assert.False(h.network.IsBannerShown);
        // The dead view throws; the controller must not.
        Assert.Throws<InvalidOperationException>(old.Show);
        h.ads.HideBanner();
        h.ads.DestroyBanner();
        // With the old view destroyed, showing the banner has to request a new one, which makes
        // the count two.
        h.ads.ShowBanner();
        Assert.Equal(2, h.RequestsOf("banner").Count);
        // Called twice so that the second call meets an interstitial that is already gone; neither
        // may throw.
        h.ads.DestroyInterstitialAd();
        h.ads.DestroyInterstitialAd();
    }

    /// <summary>
    /// Columns are option, answers, failAll, load delay and interstitial cap, the last two in
    /// seconds. Always differs from ok by having no cap, slow by its four-second delay. The padded
    /// capitals show that case and surrounding spaces do not matter.
    /// </summary>
    [Theory]
    [InlineData("ok", true, false, 0.5f, 60f)]
    [InlineData("always", true, false, 0.5f, 0f)]
    [InlineData("slow", true, false, 4f, 60f)]
    [InlineData("fail", true, true, 0.5f, 60f)]
    [InlineData("off", false, false, 0.5f, 60f)]
    [InlineData(" OK ", true, false, 0.5f, 60f)]
    public void Ads_option_chooses_the_networks_behaviour(
        string option,
        bool answers,
        bool failAll,
        float delay,
        float cap
    )
    {
        var s = AdNetworkSettings.FromOption(option, out var problem);
        Assert.Null(problem);
        Assert.Equal(
            (answers, failAll, delay, cap, 1f),
            (s.Answers, s.FailAll, s.LoadDelay, s.InterstitialCapSeconds, s.FillRate)
        );
        // The fill rate comes from its own argument and is the same whichever mode is chosen;
        // without it the rate is 1.
        Assert.Equal(0.25f, AdNetworkSettings.FromOption(option, 0.25f, out _).FillRate);
    }

    /// <summary>
    /// A player who reaches one of the popups' ad calls every <paramref name="every"/> seconds for
    /// ten minutes and closes each interstitial at once: the seconds at which the ads opened.
    /// </summary>
    private static List<double> ShownWhilePlaying(ServicesHarness h, float every)
    {
        var shown = new List<double>();
        // Lets the start-up requests be answered before the player's first call.
        h.Run(3);
        for (var t = 0f; t < 600; t += every)
        {
            h.ads.ShowIntertital();
            if (h.network.IsShowingInterstitial)
            {
                // Unscaled time, so the recorded seconds do not depend on the game's time scale.
                shown.Add(h.engine.Time.unscaledTime);
                h.network.CloseInterstitial();
            }
            h.Run(every);
        }
        return shown;
    }

    /// <summary>
    /// The steps run from far below the cap to almost half of it, so calls fall at different points
    /// around the moment it runs out.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]
    [InlineData(29.5f)]
    public void With_the_default_settings_no_two_interstitials_come_within_a_minute(float every)
    {
        var h = new ServicesHarness();
        var shown = ShownWhilePlaying(h, every);

        // Pairs each opening with the next one; n ads give n - 1 gaps.
        var gaps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.True(g >= 60 - 1e-6, $"two interstitials {g:0.00} s apart"));
        // The cap holds ads back; it does not stop them: the first call after it has run out asks
        // for one, and the call after that shows it.
        Assert.InRange(shown.Count, 600 / (60 + 2 * every) - 1, 600 / 60 + 1);
        // Every refusal came from the network: the game asked as it always does.
        Assert.Contains(
            h.network.Log.Where("interstitial", "failed to load"),
            e => e.Detail.StartsWith("No fill (frequency cap", StringComparison.Ordinal)
        );
    }

    [Fact]
    public void Always_mode_fills_an_interstitial_for_every_call_once_the_last_has_reloaded()
    {
        var h = new ServicesHarness(AdNetworkSettings.FromOption("always", out _));
        var shown = ShownWhilePlaying(h, 1f);

        // About 600 calls are made, one a second, and each reload fits between two of them; the
        // margin of ten covers calls that find the ad not yet back.
        Assert.True(shown.Count >= 590, $"{shown.Count} shown");
    }

    [Fact]
    public void While_capped_a_loaded_interstitial_reads_as_not_loaded_and_will_not_show()
    {
        var h = new ServicesHarness(new AdNetworkSettings { InterstitialCapSeconds = 60 });
        // Two ads are taken straight from the network, so that one can be shown while the other is
        // already loaded and waiting.
        var first = h.network.CreateInterstitial("first");
        var second = h.network.CreateInterstitial("second");
        first.LoadAd(AdRequest.Plain());
        second.LoadAd(AdRequest.Plain());
        h.Run(1);
        Assert.True(first.IsLoaded() && second.IsLoaded());

        first.Show();
        h.network.CloseInterstitial();
        // The cap belongs to the network and not to one ad: showing the first makes the second
        // read as not loaded, and Show on it does nothing.
        Assert.False(second.IsLoaded());
        second.Show();
        Assert.False(h.network.IsShowingInterstitial);

        // A paused game stops its own clock, not the network's.
        h.engine.Time.timeScale = 0;
        // 59.5 s is just under the cap of 60 and the further 0.6 s brings it to 60.1. The ad
        // becomes available again without a new load.
        h.Run(59.5f);
        Assert.False(second.IsLoaded());
        h.Run(0.6f);
        Assert.True(second.IsLoaded());
        second.Show();
        Assert.True(h.network.IsShowingInterstitial);
    }

    /// <summary>
    /// At rates 0 and 1 the share must be exact. At 0.5 the band of 0.4 to 0.6 leaves room for
    /// chance over some 200 loads, and the fixed seed makes each run repeat the same draws.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 0.4, 0.6)]
    [InlineData(1f, 1, 1)]
    public void The_fill_rate_is_the_share_of_loads_answered_with_an_ad(
        float fill,
        double least,
        double most
    )
    {
        var h = new ServicesHarness(
            AdNetworkSettings.FromOption("always", fill, out _) with
            {
                Seed = 7,
            }
        );
        for (var i = 0; i < 200; i++)
        {
            // Each call finds the last load failed (or the ad shown and closed) and asks again.
            h.ads.ShowIntertital();
            h.network.CloseInterstitial();
            // Longer than the half-second load delay of this mode, so each load is answered before
            // the next call.
            h.Run(0.6f);
        }

        var loaded = h.network.Log.Where("interstitial", "loaded").Count();
        var failed = h.network.Log.Where("interstitial", "failed to load").Count();
        // Guards the share below: without it, a handful of answers could fall inside the range by
        // luck.
        Assert.True(loaded + failed >= 190, $"{loaded + failed} loads answered");
        Assert.InRange(loaded / (double)(loaded + failed), least, most);
    }

    /// <summary>
    /// The fallback comes with a message quoting the rejected word, so a mistyped option can be
    /// reported instead of silently read as ok.
    /// </summary>
    [Fact]
    public void An_unknown_ads_option_is_named_and_falls_back_to_ok()
    {
        var s = AdNetworkSettings.FromOption("sometimes", out var problem);
        Assert.Equal("ok", s.Mode);
        Assert.Contains("sometimes", problem);
    }

    [Fact]
    public void Slow_loads_arrive_after_four_seconds()
    {
        var h = new ServicesHarness(AdNetworkSettings.FromOption("slow", out _));
        // The banner is requested first, close to time zero, so 3.9 s falls just before its answer
        // and 4.1 s just after.
        h.Run(3.9f);
        Assert.False(h.ads.isLoadedBanner);
        h.Run(0.2f);
        Assert.True(h.ads.isLoadedBanner);
    }
}
