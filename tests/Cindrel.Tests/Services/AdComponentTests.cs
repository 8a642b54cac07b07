/*
 * Drives the banner, interstitial and rewarded-video components through a headless host whose fake
 * ad client finishes loads only when told to. A test raises an event on a fake ad, then checks the
 * component's flags, the log lines and how many loads or ad objects were ordered. Interstitials
 * are replaced by new objects, while the single video object is loaded again, so the first is
 * counted by list length and the second by its load count. The reward flag is the link to the page
 * manager, which acts on it in a later step.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Services;
using Cindrel.Headless;

namespace Cindrel.Tests.Services;

/// <summary>The three ad components against the fake ad client, whose loads a test finishes by hand.</summary>
public class AdComponentTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so load counts, flags and log
    /// lines start fresh every time.
    /// </summary>
    private readonly HeadlessHost host = new();

    private interstitialAds Interstitial => host.Get<interstitialAds>();
    private rewardedVideoAds Rewarded => host.Get<rewardedVideoAds>();
    /// <summary>
    /// This looks up the component's present ad on every read. A test that needs the earlier object
    /// after a failure or close must keep it in a local first.
    /// </summary>
    private FakeInterstitial CurrentInterstitial => (FakeInterstitial)Interstitial.Interstitial!;

    [Fact]
    public void Each_component_initialises_the_client_and_orders_its_ad_at_start()
    {
        var s = host.Settings;
        // The app id appears three times because each of the three components initialises the
        // client for itself.
        Assert.Equal([s.adAppId, s.adAppId, s.adAppId], host.Ads.Initialisations);
        var banner = Assert.Single(host.Ads.Banners);
        Assert.Equal((s.bannerAdUnitId, 1), (banner.UnitId, banner.Loads));
        var interstitial = Assert.Single(host.Ads.Interstitials);
        Assert.Equal((s.interstitialAdUnitId, 1), (interstitial.UnitId, interstitial.Loads));
        Assert.Equal((1, s.rewardedAdUnitId), (host.Ads.Video.Loads, host.Ads.Video.LastUnitId));
        Assert.False(Rewarded.isRewardedAdLoaded);
        Assert.False(Rewarded.isAdRewarded);
    }

    public static TheoryData<string, string> EventLines => new()
    {
        { "loaded", "HandleAdLoaded event received" },
        { "failed", "HandleFailedToReceiveAd event received with message: No fill" },
        { "opening", "HandleAdOpened event received" },
        { "closed", "HandleAdClosed event received" },
        { "leaving", "HandleAdLeavingApplication event received" },
    };

    /// <summary>
    /// The key picks one raiser for the banner and one for the interstitial, and both must log the
    /// same text, so the log holds that line twice. The key "leaving" is handled by the default
    /// arm.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventLines))]
    public void Banner_and_interstitial_log_the_same_line_for_each_event(string evt, string line)
    {
        var banner = host.Ads.Banners[0];
        var ad = CurrentInterstitial;
        Action raiseBanner = evt switch
        {
            "loaded" => banner.RaiseLoaded,
            "failed" => () => banner.RaiseFailed("No fill"),
            "opening" => banner.RaiseOpening,
            "closed" => banner.RaiseClosed,
            _ => banner.RaiseLeaving,
        };
        Action raiseInterstitial = evt switch
        {
            "loaded" => ad.CompleteLoad,
            "failed" => () => ad.FailLoad("No fill"),
            "opening" => ad.RaiseOpening,
            "closed" => ad.Close,
            _ => ad.RaiseLeaving,
        };
        raiseBanner();
        raiseInterstitial();
        Assert.Equal([line, line], host.App.Lines);
        Assert.Single(host.Ads.Banners);
        Assert.Equal(1, banner.Loads);
        // Only a failed load and a close order the next interstitial.
        var renewed = evt is "failed" or "closed";
        Assert.Equal(renewed ? 2 : 1, host.Ads.Interstitials.Count);
        // The local still holds the ad that raised the event, while the property reads the
        // component again, so they differ exactly when a replacement was ordered.
        Assert.Equal(renewed, CurrentInterstitial != ad);
        Assert.Equal(1, CurrentInterstitial.Loads);
    }

    [Fact]
    public void Without_a_network_every_failed_load_logs_and_orders_the_next_at_once()
    {
        // One ad of each kind is ordered at start and each of the five failures orders one more,
        // which gives 6. The log has only 5 failure lines because the video's failures are not
        // logged there.
        for (var i = 0; i < 5; i++)
        {
            CurrentInterstitial.FailLoad("Network Error");
            host.Ads.Video.FailLoad("Network Error");
            host.Step();
        }
        Assert.Equal(6, host.Ads.Interstitials.Count);
        Assert.Equal(6, host.Ads.Video.Loads);
        Assert.Equal(5, host.App.Lines.Count(l => l == "HandleFailedToReceiveAd event received with message: Network Error"));
        // The count is checked before this call, since showing with nothing loaded orders yet
        // another interstitial.
        Interstitial.showInterstitialAd();
        Assert.All(host.Ads.Interstitials, i => Assert.Equal(0, i.Shows));
    }

    [Fact]
    public void Showing_twice_with_nothing_loaded_orders_two_new_objects_and_keeps_only_the_last()
    {
        // The start order is the first object and each show without a loaded ad adds one, so three
        // exist. Each has been asked to load once and none has been shown.
        var first = CurrentInterstitial;
        Interstitial.showInterstitialAd();
        var second = CurrentInterstitial;
        Interstitial.showInterstitialAd();
        Assert.Equal(3, host.Ads.Interstitials.Count);
        Assert.Same(host.Ads.Interstitials[2], CurrentInterstitial);
        Assert.NotSame(first, second);
        Assert.NotSame(second, CurrentInterstitial);
        Assert.All(host.Ads.Interstitials, i => Assert.Equal((1, 0), (i.Loads, i.Shows)));
    }

    [Fact]
    public void The_interstitial_shows_around_the_exit_dialog_and_a_closed_one_is_replaced_for_the_next_show()
    {
        CurrentInterstitial.CompleteLoad();
        host.Press("Button_exit");
        Assert.Equal(1, host.Ads.Interstitials[0].Shows);
        Assert.Equal(NavigationState.InExitDialog, host.PageManager.whereIam);
        // Showing a loaded interstitial orders nothing by itself; the replacement comes when the
        // ad is closed.
        Assert.Single(host.Ads.Interstitials);

        host.Ads.Interstitials[0].Close();
        Assert.Equal(2, host.Ads.Interstitials.Count);
        host.Step();
        // The replacement has not finished loading, so leaving the dialog cannot show it. That
        // attempt drops it for a third object, which is why the next load is completed on index 2.
        host.Press("Dialog_exitNo");
        Assert.Equal(0, host.Ads.Interstitials[1].Shows);
        Assert.Equal(3, host.Ads.Interstitials.Count);

        host.Ads.Interstitials[2].CompleteLoad();
        host.Run(1);
        host.Press("Button_exit");
        Assert.Equal(1, host.Ads.Interstitials[2].Shows);
        // Going back from the exit dialog quits and also tries to show an ad. The third one has
        // already been shown, so its count stays at 1 and a fourth is ordered.
        host.Back();
        Assert.Equal(1, host.App.QuitCount);
        Assert.Equal(1, host.Ads.Interstitials[2].Shows);
        Assert.Equal(4, host.Ads.Interstitials.Count);
    }

    [Fact]
    public void The_rewarded_flags_follow_the_state_table()
    {
        var video = host.Ads.Video;
        // The start already ordered one load, and another request is passed on as long as the
        // loaded flag is false. Once the flag is true, the same call leaves the count at 2.
        Rewarded.LoadRewardBasedAd();
        Assert.Equal(2, video.Loads);

        video.CompleteLoad();
        Assert.Equal((true, false), (Rewarded.isRewardedAdLoaded, Rewarded.isAdRewarded));
        Rewarded.LoadRewardBasedAd();
        Assert.Equal(2, video.Loads);

        // A reward left over from before is planted here to prove that showing a video clears it.
        // The loaded flag stays true until the video closes.
        Rewarded.isAdRewarded = true;
        Rewarded.ShowRewardBasedAd();
        Assert.Equal((1, true, false), (video.Shows, Rewarded.isRewardedAdLoaded, Rewarded.isAdRewarded));

        video.Reward();
        Assert.Equal((true, true), (Rewarded.isRewardedAdLoaded, Rewarded.isAdRewarded));

        // Closing clears the loaded flag and orders the third load, but must keep the reward,
        // because the page manager may not have read it yet. The failed load that follows keeps it
        // too and orders the fourth.
        video.Close();
        Assert.Equal((false, true), (Rewarded.isRewardedAdLoaded, Rewarded.isAdRewarded));
        Assert.Equal(3, video.Loads);

        video.FailLoad("No fill");
        Assert.Equal((false, true), (Rewarded.isRewardedAdLoaded, Rewarded.isAdRewarded));
        Assert.Equal(4, video.Loads);
        Assert.Empty(host.App.Lines);
    }

    [Fact]
    public void A_video_closed_before_its_reward_pays_nothing_and_orders_the_next()
    {
        var video = host.Ads.Video;
        video.CompleteLoad();
        Rewarded.ShowRewardBasedAd();
        video.Close();
        Assert.Equal((false, false), (Rewarded.isRewardedAdLoaded, Rewarded.isAdRewarded));
        Assert.Equal(2, video.Loads);
    }

    [Fact]
    public void An_expired_video_is_not_shown_the_log_says_so_and_a_load_starts()
    {
        var video = host.Ads.Video;
        video.CompleteLoad();
        // Expiry does not reach the component, so its flag still says loaded. The show must
        // therefore end in a log line and a new load instead of trusting the flag alone.
        video.Expire();
        Assert.True(Rewarded.isRewardedAdLoaded);
        Rewarded.ShowRewardBasedAd();
        Assert.Equal(0, video.Shows);
        Assert.Equal(2, video.Loads);
        Assert.Equal(["Check your internet connection"], host.App.Lines);
        Assert.False(Rewarded.isAdRewarded);
    }

    [Fact]
    public void A_reward_not_yet_seen_by_the_page_manager_is_lost_when_another_video_is_shown_first()
    {
        var video = host.Ads.Video;
        video.CompleteLoad();
        Rewarded.ShowRewardBasedAd();
        video.Reward();
        // No step runs between the reward and the second show, so the page manager never sees the
        // flag set. Showing clears it, and the later step opens no hint page and saves no hint.
        video.CompleteLoad();
        Rewarded.ShowRewardBasedAd();
        Assert.False(Rewarded.isAdRewarded);
        host.Step();
        Assert.False(host.IsActive("HintPage"));
        Assert.Equal(0, host.Saved("HintUsed1"));
    }

    [Fact]
    public void Events_raised_on_another_thread_reach_the_flags_and_the_log()
    {
        var video = host.Ads.Video;
        var ad = CurrentInterstitial;
        var other = new Thread(() =>
        {
            video.CompleteLoad();
            ad.FailLoad("Timeout");
        });
        other.Start();
        // Joining before the checks ensures that the handlers have finished and that their writes
        // are visible to the test thread.
        other.Join();
        Assert.True(Rewarded.isRewardedAdLoaded);

        Rewarded.ShowRewardBasedAd();
        other = new Thread(() =>
        {
            video.Reward();
            video.Close();
        });
        other.Start();
        other.Join();
        Assert.Equal((false, true), (Rewarded.isRewardedAdLoaded, Rewarded.isAdRewarded));
        Assert.Equal(2, video.Loads);
        Assert.Equal(["HandleFailedToReceiveAd event received with message: Timeout"], host.App.Lines);
        Assert.Equal(2, host.Ads.Interstitials.Count);

        // The page manager picks the reward up on the host's own step, not on the thread that
        // raised it. It opens the hint page and clears the flag, so one reward is used once.
        host.Step();
        Assert.True(host.IsActive("HintPage"));
        Assert.False(Rewarded.isAdRewarded);
    }
}
