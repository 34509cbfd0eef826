/*
 * Drives the interstitial, the rewarded video, the banner and RewardAdsManager inside a whole game
 * started by AdRig.Start on the test ad network. That network raises its events on a thread of its
 * own, so the tests separate two moments: PressAd and Settle wait until an event has reached the
 * component, and rig.Tick runs the frame in which the component passes it on. What is asserted
 * between the two is delivered but not yet raised. The later tests turn to RewardAdsManager, which
 * answers for a video handed to it, and to the order of start-up, read from the log.
 */
using MofuruReversi.Framework.Ads;
using MofuruReversi.Platform;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Ads;

public class AdComponentTests
{
    [Fact]
    public void Interstitial_close_from_the_networks_thread_is_raised_once_on_the_main_thread_in_the_next_frame_and_a_new_ad_loads()
    {
        using var rig = AdRig.Start(out _);
        var ad = rig.Ad<AdMobInterstitial>();
        Assert.True(ad.IsLoaded());
        // The handler stores the thread it runs on, so one list shows both how often the close was
        // raised and where.
        var raisedOn = new List<int>();
        ad.OnAdClose += () => raisedOn.Add(Environment.CurrentManagedThreadId);

        using (rig.Host.Enter()) Assert.True(ad.Show());
        Assert.True(ad.IsShow());
        Assert.False(ad.IsLoaded());
        // This runs frames until the close button is up, presses it and waits for the network's
        // thread, but runs no frame after the press.
        rig.CloseInterstitial();

        // The close has reached the component (on the network's thread) but no frame has run since.
        Assert.Empty(raisedOn);
        Assert.Null(rig.Survivor(TestAdNetwork.InterstitialObjectName));
        rig.Tick();
        Assert.Equal([Environment.CurrentManagedThreadId], raisedOn);
        Assert.False(ad.IsShow());
        // The next ad was asked for at once and is ready after the network's delay, not before.
        Assert.False(ad.IsLoaded());
        rig.Ads(AdRig.LoadDelay);
        Assert.True(ad.IsLoaded());
        rig.Tick();
        // The second frame must not raise the same close again.
        Assert.Single(raisedOn);
        Assert.Equal(1, rig.Logs.Count("HandleAdClosed event received"));
    }

    [Fact]
    public void A_close_that_arrives_while_the_game_is_paused_is_raised_on_the_first_frame_after()
    {
        using var rig = AdRig.Start(out _);
        var ad = rig.Ad<AdMobInterstitial>();
        int raised = 0;
        ad.OnAdClose += () => raised++;
        using (rig.Host.Enter()) ad.Show();
        // PressAd fails on a button that is not active, so the ad has to run until its close
        // button is up.
        rig.Ads(TimeSpan.FromSeconds(3.5));

        rig.Host.Pause(true);
        // The close reaches the game while it is in the background, where it runs no frame.
        rig.PressAd(TestAdNetwork.InterstitialObjectName, "CloseButton");
        Assert.Equal(0, raised);
        rig.Host.Pause(false);
        rig.Tick();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Show_without_a_loaded_ad_returns_false_and_changes_nothing()
    {
        // Start waits out the load delay, so both loads have already failed when Show is called,
        // and are not merely under way.
        using var rig = AdRig.Start(out _, new TestAdSettings { FailInterstitialLoads = true, FailRewardedLoads = true });
        var interstitial = rig.Ad<AdMobInterstitial>();
        var video = rig.Ad<AdMobRewardVideo>();
        using (rig.Host.Enter())
        {
            Assert.False(interstitial.Show());
            Assert.False(video.Show());
        }
        Assert.False(interstitial.IsShow());
        // A shown ad holds the sound until its close. No close comes here, so a refused Show must
        // not have paused anything.
        Assert.False(rig.AnySoundPaused());
        Assert.Null(rig.Survivor(TestAdNetwork.InterstitialObjectName));
        Assert.True(rig.Logs.Contains("HandleFailedToReceiveAd event received with message: "));
    }

    /// <summary>
    /// The two times lie on either side of the test video's length: a close after 2 seconds comes
    /// without a reward, one after 6 seconds with it.
    /// </summary>
    public static TheoryData<double, bool> Videos => new()
    {
        // Seconds watched before closing, and whether the reward came.
        { 2, false },
        { 6, true },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_rewarded_video_grants_its_reward_only_when_watched_to_the_end_and_the_reward_comes_before_the_close(double watched, bool rewarded)
    {
        using var rig = AdRig.Start(out _);
        var video = rig.Ad<AdMobRewardVideo>();
        // Both handlers write to one list, which fixes their order, and the close entry records
        // Rewarded as a close handler would read it.
        var events = new List<string>();
        video.OnAdRewarded += () => events.Add("rewarded");
        video.OnAdClose += () => events.Add("closed:" + video.Rewarded);
        using (rig.Host.Enter()) Assert.True(video.Show());
        Assert.True(rig.SoundHeld());

        rig.Ads(TimeSpan.FromSeconds(watched));
        rig.PressAd(TestAdNetwork.RewardedObjectName, "CloseButton");
        // PressAd runs no frame, so this short stretch supplies the one in which the reward and
        // the close are raised.
        rig.Ads(TimeSpan.FromSeconds(0.1));

        Assert.Equal(rewarded ? ["rewarded", "closed:True"] : ["closed:False"], events);
        Assert.Equal(rewarded, video.Rewarded);
        Assert.False(rig.AnySoundPaused());
        // The next video loads after a close, and a new show forgets the last reward.
        rig.Ads(AdRig.LoadDelay);
        Assert.True(video.IsLoaded());
        using (rig.Host.Enter()) video.Show();
        // The row watched for 6 seconds is the one that proves the reset, since in the other
        // Rewarded was false already.
        Assert.False(video.Rewarded);
    }

    [Fact]
    public void A_failed_video_load_is_tried_again_only_once_the_network_is_back_within_30_seconds()
    {
        using var rig = AdRig.Start(out var device);
        // The network is cut after Start, when the first video is already loaded, so that video
        // can still be shown and the load after it is the one to fail.
        device.Reachability = NetworkReachability.NotReachable;
        var video = rig.Ad<AdMobRewardVideo>();
        using (rig.Host.Enter()) video.Show();
        rig.Ads(TimeSpan.FromSeconds(6));
        rig.PressAd(TestAdNetwork.RewardedObjectName, "CloseButton");
        // The reload after the close fails: there is no network.
        rig.Ads(AdRig.LoadDelay + TimeSpan.FromSeconds(0.1));
        Assert.Equal(1, rig.Logs.Count("HandleRewardBasedVideoFailedToLoad event received with message: "));
        Assert.True(video.IsRetryPending);

        // Offline for two and a half minutes: nothing is asked for.
        rig.Run(TimeSpan.FromSeconds(150), TimeSpan.FromMilliseconds(250));
        // A load asked for during the run could still be on the network's thread. Waiting for it
        // lets a second failure reach the log before the count.
        rig.Settle();
        Assert.Equal(1, rig.Logs.Count("HandleRewardBasedVideoFailedToLoad event received with message: "));
        Assert.False(video.IsLoaded());

        device.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.Run(TimeSpan.FromSeconds(30), TimeSpan.FromMilliseconds(250));
        // The pending flag clears when the load is asked for again, not when it succeeds, so the
        // load delay still has to pass before IsLoaded.
        Assert.False(video.IsRetryPending);
        rig.Ads(AdRig.LoadDelay);
        Assert.True(video.IsLoaded());
        // One load from start-up and one from the retry.
        Assert.Equal(2, rig.Logs.Count("HandleRewardBasedVideoLoaded event received"));
    }

    public static TheoryData<int, bool> Providers => new()
    {
        // _adType, and whether the three operations refuse it.
        { 0, false },
        { 1, false },
        { 3, true },
        { -1, true },
    };

    [Theory]
    [MemberData(nameof(Providers))]
    public void RewardAdsManager_answers_for_the_unserved_providers_and_refuses_values_outside_the_enumeration(int adType, bool refused)
    {
        using var rig = AdRig.Start(out _);
        using var entered = rig.Host.Enter();
        var manager = RewardAdsManager.Instance!;
        // A cast from int to an enum is not checked in C#, so 3 and -1 are stored as they are and
        // it is the operations that have to refuse them.
        manager._adType = (RewardAdsManager.AdType)adType;
        Action[] operations = [() => manager.IsReady(), () => manager.Show(), () => manager.HasReceivedReward()];
        foreach (var op in operations)
        {
            if (refused) Assert.Throws<ArgumentOutOfRangeException>(op);
            else op();
        }
        if (!refused)
        {
            Assert.False(manager.IsReady());
            Assert.False(manager.HasReceivedReward());
        }
    }

    [Fact]
    public void RewardAdsManager_made_before_the_first_scene_has_no_video_until_a_scene_gives_it_one()
    {
        using var rig = AdRig.Start(out _);
        using var entered = rig.Host.Enter();
        var manager = RewardAdsManager.Instance!;
        Assert.Equal(RewardAdsManager.AdType.AdMob, manager._adType);
        Assert.False(manager.IsReady());
        // Without a video IsReady answers false but Show throws, so a caller has to ask IsReady
        // first.
        Assert.Throws<NullReferenceException>(() => manager.Show());

        manager.AdMobRewardVideo = rig.Ad<AdMobRewardVideo>();
        Assert.True(manager.IsReady());
        Assert.True(manager.Show());
    }

    [Fact]
    public void Start_up_runs_both_hooks_before_the_first_scene_and_the_boot_scene_requests_the_banner()
    {
        using var rig = AdRig.Start(out _);
        var lines = rig.Logs.Entries.ToList();
        // The banner's first log entry stands for the first scene. FindIndex gives -1 for a line
        // that was never logged, which the range from 0 rejects, so a hook that did not run fails
        // like one that ran late.
        int firstScene = lines.FindIndex(e => e.Category.EndsWith(nameof(AdMobBanner), StringComparison.Ordinal));
        Assert.InRange(lines.FindIndex(e => e.Message == "AdMobInitializer.Initialize"), 0, firstScene);
        Assert.InRange(lines.FindIndex(e => e.Message == "Before scene loaded"), 0, firstScene);
        Assert.Equal("HandleAdLoaded event received", lines[firstScene].Message);
        Assert.NotNull(rig.Survivor(typeof(RewardAdsManager).FullName + " (singleton)"));
        var banner = rig.Survivor(TestAdNetwork.BannerObjectName)!.Find("Banner")!;
        Assert.Equal(new UiRect(0, 1760, 1080, 160), banner.RectTransform!.WorldRect);
    }
}
