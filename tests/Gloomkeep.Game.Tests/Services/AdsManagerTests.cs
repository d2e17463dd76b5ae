/*
 * Runs AdsManager against a scripted ad network, where the test decides when a load, a show, a
 * reward or a close is reported. The network calls back on a worker thread and the manager only
 * queues work there, so a test steps a frame before it looks for the effect on the game thread.
 * Create adds the manager and runs its Start, CreateStarted also completes the network's start-up,
 * and LoadedRewarded then fills the rewarded video. The loader object is the loading indicator,
 * and two lists record the manager's static events with the thread that ran the handler.
 */
using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Platform;
using Gloomkeep.Engine.Services.Ads;
using Gloomkeep.Testing;

namespace Gloomkeep.Game.Tests.Services;

public sealed class AdsManagerTests : IDisposable
{
    readonly ServicesHarness h = new();
    readonly SceneObject loader;
    readonly List<(bool Status, int Thread)> statuses = new();
    readonly List<int> availableThreads = new();
    AdsManager ads = null!;

    public AdsManagerTests()
    {
        var root = new SceneObject("Managers");
        loader = new SceneObject("AdsLoader", root);
        // Starts hidden, so an active loader in a test can only come from a show.
        loader.SetActive(false);
        // The events are static, so these handlers can be in place before a manager exists. They
        // therefore count as listening at each show, which decides who hears a video's outcome.
        AdsManager.OnRewardedAdStatus += status => statuses.Add((status, Environment.CurrentManagedThreadId));
        AdsManager.OnRewardedAvailable += () => availableThreads.Add(Environment.CurrentManagedThreadId);
    }

    public void Dispose() => h.Dispose();

    AdsManager Create()
    {
        ads = loader.Parent!.AddComponent<AdsManager>();
        // Has to be set before the step below, which runs the manager's Start.
        ads.AdsLoader = loader;
        h.Step(); // Start: the network is asked to start
        return ads;
    }

    AdsManager CreateStarted()
    {
        Create();
        // Completing the start only queues the creation of the three formats; the step after it
        // creates them and sends their first loads.
        h.Ads.CompleteStart();
        h.Step();
        return ads;
    }

    /// <summary>
    /// Call it after CreateStarted, since there is no rewarded video to fill before the network has
    /// started.
    /// </summary>
    ScriptedRewardedVideo LoadedRewarded()
    {
        h.Ads.RewardedVideo.CompleteLoad();
        h.Step();
        return h.Ads.RewardedVideo;
    }

    [Fact]
    public void Start_up_sets_the_request_options_and_creates_the_formats_only_once_the_network_has_started()
    {
        Create();
        Assert.True(h.Ads.PauseGameDuringFullScreenAdsOnApple);
        Assert.Equal(ChildDirectedSetting.Unspecified, h.Ads.InstalledRules?.ChildDirected);
        Assert.Equal(1, h.Ads.StartRequests);

        // Before start-up completes nothing answers.
        Assert.False(ads.CheckIfRewardedAdLoadaed());
        ads.ShowRewardedVideo();
        ads.ShowInterstitial();
        ads.ShowBanner();
        ads.HideBanner();
        Assert.Empty(h.Ads.Banners);
        Assert.False(loader.ActiveSelf);
        // A show that could not happen must not be counted, or it would use up room under the cap
        // of three.
        Assert.Equal(0, ads.shownInterstitialAds);

        h.Ads.CompleteStart();
        Assert.Empty(h.Ads.Banners); // the callback only queued its work
        h.Step();

        Assert.Single(h.Ads.Banners);
        Assert.Single(h.Ads.Interstitials);
        Assert.Single(h.Ads.RewardedVideos);
        Assert.Equal((BannerSize.FullWidth, BannerPosition.Bottom), (h.Ads.Banner.Size, h.Ads.Banner.Position));
        ScriptedAd[] all = [h.Ads.Banner, h.Ads.Interstitial, h.Ads.RewardedVideo];
        Assert.All(all, ad => Assert.Equal(1, ad.LoadRequests));
        Assert.All(all, ad => Assert.True(ad.LastRequest?.IsPlain));
        // Shows that the callbacks really come from another thread. Without this, the checks
        // elsewhere that handlers run on the game thread would prove nothing.
        Assert.All(h.Ads.CallbackThreads, thread => Assert.Equal(h.Ads.WorkerThreadId, thread));
        Assert.NotEqual(h.GameThreadId, h.Ads.WorkerThreadId);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_true_once_on_the_game_thread_and_loads_the_next()
    {
        CreateStarted();
        h.Ads.RewardedVideo.CompleteLoad();
        Assert.Empty(availableThreads);
        h.Step();
        Assert.Equal([h.GameThreadId], availableThreads);
        Assert.True(ads.CheckIfRewardedAdLoadaed());

        ads.ShowRewardedVideo();
        var video = h.Ads.RewardedVideo;
        Assert.Equal(1, video.Shows);
        Assert.True(loader.ActiveSelf);
        video.Open();
        h.Step();
        Assert.False(loader.ActiveSelf);

        video.EarnReward();
        Assert.Empty(statuses); // handed over, not yet run
        h.Step();
        Assert.Equal([(true, h.GameThreadId)], statuses);
        Assert.True(ads.isRewardedVideoCompleted);
        // One load at start-up and one now: earning the reward already asks for the next video,
        // while this one is still open.
        Assert.Equal(2, video.LoadRequests);

        video.Close();
        // Several frames, to give a second report the chance to turn up: the close after a reward
        // must add none.
        h.Step(5);
        Assert.Single(statuses);
        Assert.False(loader.ActiveSelf);
        Assert.NotEqual(h.GameThreadId, h.Ads.WorkerThreadId);
    }

    [Fact]
    public void A_rewarded_video_closed_early_reports_nothing_and_the_next_one_loads()
    {
        CreateStarted();
        var video = LoadedRewarded();
        ads.ShowRewardedVideo();
        video.Open();
        video.Close();
        h.Step(3);

        Assert.Empty(statuses);
        // The close without a reward asked for the second load. Until that load completes, nothing
        // can be offered, hence the false check below.
        Assert.Equal(2, video.LoadRequests);
        Assert.False(loader.ActiveSelf);
        Assert.False(ads.CheckIfRewardedAdLoadaed());
        video.CompleteLoad();
        h.Step();
        Assert.True(ads.CheckIfRewardedAdLoadaed());
    }

    [Fact]
    public void The_outcome_of_a_rewarded_video_goes_once_to_the_screens_that_listened_when_it_was_shown()
    {
        CreateStarted();
        var video = LoadedRewarded();
        ads.ShowRewardedVideo();
        // A screen that comes up while the video plays (the level-complete screen after the gift, say) is not paid.
        var late = new List<bool>();
        AdsManager.OnRewardedAdStatus += late.Add;
        // The reward is raised twice and followed by a close, yet one outcome is expected: the
        // first report settles the show and the rest is ignored.
        video.EarnReward();
        video.EarnReward();
        video.Close();
        h.Step(2);

        Assert.Equal([(true, h.GameThreadId)], statuses);
        Assert.Empty(late);

        // The next video is everybody's who listens by then; a failure to show is its outcome.
        video.CompleteLoad();
        h.Step();
        ads.ShowRewardedVideo();
        video.FailShow();
        h.Step();
        // The first list heard both videos, true and then false. The late one had joined by the
        // second show only, so it holds just the false.
        Assert.Equal([true, false], statuses.Select(s => s.Status));
        Assert.Equal([false], late);
    }

    [Fact]
    public void A_failed_rewarded_load_is_tried_again_after_5_then_15_then_60_seconds_of_real_time_until_one_fills()
    {
        CreateStarted();
        var video = h.Ads.RewardedVideo;
        h.Runtime.Clock.TimeScale = 0f; // a paused game still gets its next video
        var tries = new List<double>();
        double start = h.Runtime.Clock.UnscaledTime;
        for (int failure = 0; failure < 4; failure++)
        {
            int requests = video.LoadRequests;
            video.FailLoad();
            // The limit of 70 seconds lies above the longest pause, so a missing retry fails here
            // instead of running on.
            h.StepUntil(() => video.LoadRequests > requests, 70f, "the next try");
            tries.Add(h.Runtime.Clock.UnscaledTime - start);
            start = h.Runtime.Clock.UnscaledTime;
        }
        // Four failures in a row give 5, 15, 60 and 60: the last pause repeats from then on. The
        // times are rounded because a retry is noticed only at a frame, slightly after it falls
        // due.
        Assert.Equal([5, 15, 60, 60], tries.Select(t => Math.Round(t)));

        // A load that fills starts the pauses over.
        video.CompleteLoad();
        h.Step();
        ads.ShowRewardedVideo();
        video.Close();
        h.Step();
        // Counted after the close has asked for its own load, so the one extra request below can
        // only be the retry. It comes within 5.1 seconds, where a pause carried over from before
        // would have lasted 60.
        int afterClose = video.LoadRequests;
        video.FailLoad();
        h.Advance(5.1f);
        Assert.Equal(afterClose + 1, video.LoadRequests);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_reports_false_loads_again_and_hides_the_indicator()
    {
        CreateStarted();
        var video = LoadedRewarded();
        ads.ShowRewardedVideo();
        Assert.True(loader.ActiveSelf);
        video.FailShow();
        h.Step();

        Assert.Equal([(false, h.GameThreadId)], statuses);
        Assert.False(ads.isRewardedVideoCompleted);
        Assert.Equal(2, video.LoadRequests);
        Assert.False(loader.ActiveSelf);
    }

    [Fact]
    public void Showing_a_rewarded_video_with_nothing_loaded_does_nothing()
    {
        CreateStarted();
        h.Ads.RewardedVideo.FailLoad();
        h.Step();
        ads.ShowRewardedVideo();
        h.Step(3);

        Assert.Equal(0, h.Ads.RewardedVideo.Shows);
        Assert.False(loader.ActiveSelf);
        Assert.Empty(statuses);
        Assert.Equal(1, h.Ads.RewardedVideo.LoadRequests); // a failed load is tried again only after a while
    }

    [Fact]
    public void InvokeVideoFailedEvent_reports_false()
    {
        CreateStarted();
        ads.InvokeVideoFailedEvent();
        // No step is needed: the call is made on the game thread and reports before it returns,
        // without passing through the queue.
        Assert.Equal([(false, h.GameThreadId)], statuses);
    }

    [Fact]
    public void Three_interstitials_show_per_window_and_the_count_returns_to_zero_after_120_seconds()
    {
        CreateStarted();
        var interstitial = h.Ads.Interstitial;
        for (int shown = 1; shown <= 3; shown++)
        {
            interstitial.CompleteLoad();
            h.Step();
            ads.ShowInterstitial();
            Assert.Equal(shown, interstitial.Shows);
            Assert.True(loader.ActiveSelf);
            interstitial.Open();
            interstitial.Close();
            h.Step();
            Assert.False(loader.ActiveSelf);
            // The next one is asked for only while the cap has room.
            Assert.Equal(shown < 3 ? shown + 1 : 3, interstitial.LoadRequests);
        }

        interstitial.CompleteLoad(); // even with an ad at hand the fourth is refused
        h.Step();
        ads.ShowInterstitial();
        Assert.Equal(3, interstitial.Shows);
        Assert.Equal(3, ads.shownInterstitialAds);
        Assert.False(loader.ActiveSelf);

        // Stops just short of 120 seconds, where the count still stands at three; the 0.2 seconds
        // after it cross the limit. The pair pins the reset to that moment.
        h.StepUntil(() => h.Runtime.Clock.Time >= 119.9, 130f);
        Assert.Equal(3, ads.shownInterstitialAds);
        h.Advance(0.2f);
        Assert.Equal(0, ads.shownInterstitialAds);
        // The ad completed before the refused fourth show is still at hand, so the reset has no
        // need to load. With none at hand it does ask for one, as the next test shows.
        Assert.Equal(3, interstitial.LoadRequests); // the reset loads nothing by itself
        ads.ShowInterstitial();
        Assert.Equal(4, interstitial.Shows);
    }

    [Fact]
    public void Interstitials_that_the_cap_held_back_load_again_in_the_next_window()
    {
        CreateStarted();
        var interstitial = h.Ads.Interstitial;
        for (int shown = 1; shown <= 3; shown++)
        {
            interstitial.CompleteLoad();
            h.Step();
            ads.ShowInterstitial();
            interstitial.Open();
            interstitial.Close();
            h.Step();
        }
        // The three loads are the one at start-up and those after the first and second close. The
        // third close finds the cap full and asks for nothing.
        Assert.Equal(3, interstitial.LoadRequests);

        h.StepUntil(() => ads.shownInterstitialAds == 0, 130f, "the next window");
        // The fourth request comes from the reset itself, as no show or close has happened since.
        // Without it no interstitial would be ready in the new window.
        Assert.Equal(4, interstitial.LoadRequests);
        interstitial.CompleteLoad();
        h.Step();
        ads.ShowInterstitial();
        Assert.Equal(4, interstitial.Shows);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_takes_the_loading_indicator_away_and_the_next_one_loads()
    {
        CreateStarted();
        var interstitial = h.Ads.Interstitial;
        interstitial.CompleteLoad();
        h.Step();
        ads.ShowInterstitial();
        Assert.True(loader.ActiveSelf);

        // The ad never opened, so the indicator cannot go away by the usual route; the failure has
        // to hide it and ask for the second load.
        interstitial.FailShow();
        h.Step();

        Assert.False(loader.ActiveSelf);
        Assert.Equal(2, interstitial.LoadRequests);
    }

    [Fact]
    public void The_interstitial_window_follows_game_time()
    {
        CreateStarted();
        // Sets the count straight to the cap instead of showing three ads. With the time scale at
        // zero, 130 real seconds exceed the window but add no game time, so the count stays. The
        // retries of a rewarded load run on real time instead.
        ads.shownInterstitialAds = 3;
        h.Runtime.Clock.TimeScale = 0;
        h.Advance(130f);
        Assert.Equal(3, ads.shownInterstitialAds);
    }

    [Fact]
    public void Banner_calls_reach_the_banner_until_it_is_destroyed_and_a_hide_asked_for_meanwhile_holds_for_the_next_one()
    {
        CreateStarted();
        var banner = h.Ads.Banner;
        ads.HideBanner();
        ads.ShowBanner();
        ads.DestoryBannerAd();
        ads.ShowBanner();
        ads.HideBanner();
        ads.DestoryBannerAd();

        Assert.Equal(["Load", "Hide", "Show", "Destroy", "Hide"], banner.Calls);
        Assert.Null(ads.bannerView);

        // The last word before the new banner was "hide": it comes hidden (a level may be running) until shown.
        ads.RequestBannerAd();
        ads.ShowBanner();
        Assert.Equal(2, h.Ads.Banners.Count);
        Assert.Equal(["Hide", "Load", "Show"], h.Ads.Banner.Calls);
    }

    [Fact]
    public void Requesting_again_destroys_the_old_handles_and_takes_the_manager_s_handlers_off_them()
    {
        CreateStarted();
        // The old handles are kept here because h.Ads gives the newest ad of each format once the
        // requests below are made.
        var (banner, interstitial, video) = (h.Ads.Banner, h.Ads.Interstitial, h.Ads.RewardedVideo);
        Assert.Equal(7, video.ListenerCount);
        ads.RequestBannerAd();
        ads.InitInterstitialAd();
        ads.InitRewardedVideo();

        Assert.True(banner.IsDestroyed);
        Assert.True(interstitial.IsDestroyed);
        Assert.True(video.IsDestroyed);
        // With no handler left on it, a late callback of the old video cannot reach the manager
        // and be taken for one of the new video.
        Assert.Equal(0, video.ListenerCount);
        Assert.Equal(7, h.Ads.RewardedVideo.ListenerCount);
        Assert.Equal(2, h.Ads.RewardedVideos.Count);
        Assert.Same(h.Ads.RewardedVideo, ads.rewardBasedVideo);
    }

    [Fact]
    public void A_destroyed_manager_leaves_no_ad_behind_and_ignores_callbacks_already_on_their_way()
    {
        CreateStarted();
        var video = h.Ads.RewardedVideo;
        video.CompleteLoad(); // queued for the next frame
        ads.Object.Destroy();
        h.Step(); // the queued work runs before the end of the frame that destroys the manager
        Assert.Single(availableThreads);

        h.Step();
        Assert.True(video.IsDestroyed);
        Assert.True(h.Ads.Banner.IsDestroyed);
        Assert.True(h.Ads.Interstitial.IsDestroyed);
        Assert.Null(AdsManager.Instance);
    }

    /// <summary>
    /// The desktop has no section of its own in the settings; its debug row shows that it takes the
    /// android units.
    /// </summary>
    [Theory]
    [InlineData(true, PlatformCodes.Apple, "debug-ios")]
    [InlineData(true, PlatformCodes.Android, "debug-android")]
    [InlineData(true, PlatformCodes.Desktop, "debug-android")]
    [InlineData(false, PlatformCodes.Apple, "release-ios")]
    [InlineData(false, PlatformCodes.Android, "release-android")]
    public void Each_format_takes_its_unit_from_the_settings_file_by_build_and_platform(bool debugBuild, int platform, string prefix)
    {
        // Settings, build and platform are all put in place before the manager starts, since the
        // formats are created with their unit ids.
        h.Runtime.Resources.Register(AdUnitSettings.ResourcePath, AdUnitFiles.Distinct);
        h.Runtime.Platform.IsDebugBuild = debugBuild;
        h.Runtime.Platform.PlatformCode = platform;
        CreateStarted();

        Assert.Equal(
            [prefix + "-banner", prefix + "-interstitial", prefix + "-rewarded"],
            [h.Ads.Banner.AdUnitId, h.Ads.Interstitial.AdUnitId, h.Ads.RewardedVideo.AdUnitId]);
    }

    [Fact]
    public void A_malformed_settings_file_stops_the_adverts_with_an_error_naming_the_file()
    {
        h.AllowLoggedErrors = true;
        h.Runtime.Resources.Register(AdUnitSettings.ResourcePath, "{ \"test\": 1 }");
        Create();

        Assert.Contains(h.Errors, e => e.Contains("Settings/ads") && e.Contains("malformed"));
        // A good start makes one request. Zero here shows that the settings are read first and
        // that their failure keeps the network from being started at all.
        Assert.Equal(0, h.Ads.StartRequests);
    }

    [Fact]
    public void Without_an_ad_network_the_manager_warns_once_and_every_operation_does_nothing()
    {
        h.Runtime.AdNetwork = null;
        Create();
        ads.RequestBannerAd();
        ads.InitInterstitialAd();
        ads.InitRewardedVideo();
        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        ads.DestoryBannerAd();
        h.Step();

        Assert.False(ads.CheckIfRewardedAdLoadaed());
        Assert.False(loader.ActiveSelf);
        // Start and the six calls above all meet the missing network, yet only one warning is
        // logged.
        Assert.Single(h.Log, e => e.Message.Contains("No ad network"));
    }
}
