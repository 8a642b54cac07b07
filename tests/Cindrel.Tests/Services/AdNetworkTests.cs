/*
 * Tests the local ad network without a game behind it. The manual clock drives load delays,
 * timeouts and queued events, while overlay updates drive the time and input of an open card, so
 * the two advance separately. A typical case loads an ad, advances the clock, shows the ad, passes
 * frames or clicks to the overlay stack, and runs due work before comparing the recorded events.
 * All the tests reach the network through the same clock, overlay stack and log fields, which
 * xUnit creates anew for each case.
 */
using System.Numerics;
using Cindrel.Desktop.Services;
using Cindrel.Platform;

namespace Cindrel.Tests.Services;

/// <summary>The local ad network on its own, driven through the manual clock.</summary>
public class AdNetworkTests
{
    private readonly ManualScheduler clock = new();
    private readonly OverlayStack overlays = new();
    private readonly List<string> log = [];
    /// <summary>
    /// Counts calls of the callback given to the network, which a click on an ad's Visit button
    /// triggers.
    /// </summary>
    private int visits;

    /// <summary>
    /// Gives back an initialised network, since loads on one that is not initialised fail. The test
    /// for that failure builds its own network instead.
    /// </summary>
    private LocalAdNetwork Network(bool offline = false)
    {
        var network = new LocalAdNetwork(clock, overlays, log.Add, () => visits++, offline: offline);
        network.Initialize("ca-app-pub-7310042918365520~4183620971");
        return network;
    }

    /// <summary>
    /// Subscribes to the events and returns a list that goes on filling as they fire. Events raised
    /// before this call are missing from it, so the moment of the call decides what a test sees.
    /// </summary>
    private static List<string> Record(IInterstitialAd ad)
    {
        var seen = new List<string>();
        ad.OnAdLoaded += (_, _) => seen.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => seen.Add("failed: " + e.Message);
        ad.OnAdOpening += (_, _) => seen.Add("opening");
        ad.OnAdClosed += (_, _) => seen.Add("closed");
        ad.OnAdLeavingApplication += (_, _) => seen.Add("leaving");
        return seen;
    }

    private static List<string> Record(IRewardedVideoAd video)
    {
        var seen = new List<string>();
        video.OnAdLoaded += (_, _) => seen.Add("loaded");
        video.OnAdFailedToLoad += (_, e) => seen.Add("failed: " + e.Message);
        video.OnAdOpening += (_, _) => seen.Add("opening");
        video.OnAdStarted += (_, _) => seen.Add("started");
        video.OnAdCompleted += (_, _) => seen.Add("completed");
        video.OnAdRewarded += (_, e) => seen.Add($"rewarded {e.Type} {e.Amount}");
        video.OnAdClosed += (_, _) => seen.Add("closed");
        video.OnAdLeavingApplication += (_, _) => seen.Add("leaving");
        return seen;
    }

    /// <summary>
    /// Advances only the overlays. Work waiting on the clock does not run until the test advances
    /// it or calls RunDue.
    /// </summary>
    private void Frame(float dt, OverlayInput input = default) => overlays.Update(dt, input, LocalWorld.Window);

    private void Click(string button)
    {
        // The button's area is converted to window coordinates before its centre is used as the
        // pointer position. A card must be open, because the button is looked up on the top
        // overlay.
        var at = LocalWorld.Window.ToWindow(overlays.Top!.Button(button).Area).Centre;
        // A click takes two frames, a press and then a release at the same point. Both have zero
        // length, so clicking does not move a card's countdown or a video forward.
        Frame(0, new OverlayInput(at, true, false, false));
        Frame(0, new OverlayInput(at, false, true, false));
    }

    public static TheoryData<string, double> LoadTimes => new()
    {
        { "banner", 1.2 },
        { "interstitial", 2.0 },
        { "video", 3.0 },
    };

    [Theory]
    [MemberData(nameof(LoadTimes))]
    public void A_load_completes_after_its_delay_and_not_before(string format, double seconds)
    {
        var network = Network();
        var loaded = 0;
        Func<bool> isLoaded;
        switch (format)
        {
            case "banner":
                var banner = network.CreateBanner("ca-app-pub-7310042918365520/1538204716", AdSize.SmartBanner, AdPosition.Bottom);
                banner.OnAdLoaded += (_, _) => loaded++;
                banner.LoadAd(AdRequest.Empty());
                // The banner has no loaded query here, so its presence on the overlay stack stands
                // in for one.
                isLoaded = () => overlays.Banner!.IsShowing;
                break;
            case "interstitial":
                var ad = network.CreateInterstitial("ca-app-pub-7310042918365520/9064287315");
                ad.OnAdLoaded += (_, _) => loaded++;
                ad.LoadAd(AdRequest.Empty());
                isLoaded = ad.IsLoaded;
                break;
            default:
                network.RewardedVideo.OnAdLoaded += (_, _) => loaded++;
                network.RewardedVideo.LoadAd(AdRequest.Empty(), "ca-app-pub-7310042918365520/6246019482");
                isLoaded = network.RewardedVideo.IsLoaded;
                break;
        }
        // The clock stops one millisecond short of the delay, then covers the last millisecond.
        // This catches a load that completes early as well as one that is late.
        clock.Advance(seconds - 0.001);
        Assert.Equal(0, loaded);
        Assert.False(isLoaded());
        clock.Advance(0.001);
        Assert.Equal(1, loaded);
        Assert.True(isLoaded());
    }

    [Fact]
    public void Offline_a_request_fails_only_after_the_timeout_so_an_immediate_retry_is_not_a_busy_loop()
    {
        var network = Network(offline: true);
        var failures = new List<TimeSpan>();
        var video = network.RewardedVideo;
        // The handler asks again straight away, as the game's components do. Without a delay
        // before the failure, this would go round endlessly inside a single clock advance.
        video.OnAdFailedToLoad += (_, e) =>
        {
            Assert.Equal(LocalAdNetwork.OfflineMessage, e.Message);
            failures.Add(clock.Now);
            video.LoadAd(AdRequest.Empty(), "unit");
        };
        video.LoadAd(AdRequest.Empty(), "unit");
        clock.Advance(60);
        // Each failure takes 8 seconds and the retry starts at that moment, so 60 seconds hold
        // seven failures, the last at 56. One request is left waiting, due at 64.
        Assert.Equal([8, 16, 24, 32, 40, 48, 56], failures.Select(t => t.TotalSeconds));
        Assert.False(video.IsLoaded());
        Assert.Equal(1, clock.Pending);

        network.Offline = false;
        // The clock stands at 60, so 4 seconds reach the end of the waiting request at 64. The
        // other 3 are the normal load time of a video.
        clock.Advance(4 + 3);
        Assert.True(video.IsLoaded());
    }

    [Fact]
    public void A_second_load_while_one_is_under_way_or_loaded_starts_nothing()
    {
        var network = Network();
        var video = (LocalRewardedVideo)network.RewardedVideo;
        var seen = Record(video);
        // The second call arrives during the load and the third after it has finished. Both are
        // dropped, so there is one request and one loaded event.
        video.LoadAd(AdRequest.Empty(), "unit");
        video.LoadAd(AdRequest.Empty(), "unit");
        clock.Advance(3);
        video.LoadAd(AdRequest.Empty(), "unit");
        clock.Advance(10);
        Assert.Equal(["loaded"], seen);
        Assert.Equal(1, video.Requests);
    }

    [Fact]
    public void A_loaded_ad_goes_stale_after_an_hour_without_an_event()
    {
        var network = Network();
        var video = network.RewardedVideo;
        var seen = Record(video);
        video.LoadAd(AdRequest.Empty(), "unit");
        clock.Advance(3);
        // Age is counted from the end of the load. Half a second short of an hour the ad still
        // counts as loaded, and at the full hour it does not, though no event tells the listener.
        clock.Advance(TimeSpan.FromHours(1) - TimeSpan.FromSeconds(0.5));
        Assert.True(video.IsLoaded());
        clock.Advance(0.5);
        Assert.False(video.IsLoaded());
        Assert.Equal(["loaded"], seen);
    }

    [Fact]
    public void Loads_before_initialisation_fail_with_their_own_message()
    {
        // Initialize is left out on purpose. The failure still arrives through the event after a
        // wait, not as an exception from LoadAd.
        var network = new LocalAdNetwork(clock, overlays, log.Add);
        var ad = network.CreateInterstitial("unit");
        var seen = Record(ad);
        ad.LoadAd(AdRequest.Empty());
        clock.Advance(8);
        Assert.Equal(["failed: " + LocalAdNetwork.NotInitialisedMessage], seen);
    }

    [Fact]
    public void An_interstitial_blocks_the_game_and_closes_only_after_five_seconds()
    {
        var network = Network();
        var ad = network.CreateInterstitial("unit");
        var seen = Record(ad);
        var focus = new List<bool>();
        overlays.FocusChanged += focus.Add;
        ad.LoadAd(AdRequest.Empty());
        clock.Advance(2);
        ad.Show();
        // Events are queued on the clock, so due work has to run before the opening event can be
        // seen.
        clock.RunDue();
        Assert.Equal(["loaded", "opening"], seen);
        Assert.True(overlays.BlocksInput);
        Assert.False(ad.IsLoaded());

        // At 4.9 seconds the close button is disabled, and neither a click nor the escape key may
        // close the card. The later 0.1 brings the total to 5 and enables it.
        Frame(4.9f);
        Assert.False(overlays.Top!.Button("Close").Enabled);
        Click("Close");
        Frame(0, new OverlayInput(Vector2.Zero, false, false, Escape: true));
        Assert.NotNull(overlays.Top);

        Frame(0.1f);
        // Visiting raises the leaving event and calls the visit callback, but leaves the card
        // open, so it still has to be closed.
        Click("Visit");
        Click("Close");
        clock.RunDue();
        Assert.Null(overlays.Top);
        Assert.False(overlays.BlocksInput);
        Assert.Equal(["loaded", "opening", "leaving", "closed"], seen);
        Assert.Equal(1, visits);
        // Focus is lost once when the card opens and regained once when it closes; the visit in
        // between changes nothing.
        Assert.Equal([false, true], focus);
    }

    [Fact]
    public void Showing_without_a_loaded_ad_opens_nothing_and_raises_nothing()
    {
        var network = Network();
        var ad = network.CreateInterstitial("unit");
        var seen = Record(ad);
        // The interstitial is still loading and the video was never requested. Both shows are
        // refused with a log line each and no event.
        ad.LoadAd(AdRequest.Empty());
        ad.Show();
        network.RewardedVideo.Show();
        clock.RunDue();
        Assert.Null(overlays.Top);
        Assert.Empty(seen);
        Assert.Equal(2, log.Count);
    }

    public static TheoryData<float, string[]> VideoRuns => new()
    {
        // seconds watched before the close button, events
        { 15f, ["opening", "started", "completed", "rewarded Hint 1", "closed"] },
        { 14.9f, ["opening", "started", "closed"] },
        { 0f, ["opening", "started", "closed"] },
        // one stalled frame longer than the video still runs it to its end
        { 40f, ["opening", "started", "completed", "rewarded Hint 1", "closed"] },
    };

    [Theory]
    [MemberData(nameof(VideoRuns))]
    public void A_rewarded_video_pays_only_when_it_runs_to_its_end(float watched, string[] events)
    {
        var network = Network();
        var video = network.RewardedVideo;
        video.LoadAd(AdRequest.Empty(), "unit");
        clock.Advance(3);
        // Recording starts after the load, so the expected lists begin with the opening event.
        var seen = Record(video);
        video.Show();
        // The whole watching time passes in one frame. At 15 seconds the video completes and pays;
        // at 14.9 it has not ended, so closing it gives no reward.
        Frame(watched);
        Click("Close");
        clock.RunDue();
        Assert.Equal(events, seen);
        Assert.Null(overlays.Top);
        // Whether or not it paid, closing must return the video to idle.
        Assert.Equal(LocalAdState.Idle, ((LocalRewardedVideo)video).State);
    }

    [Fact]
    public void The_back_key_skips_a_rewarded_video_without_the_reward()
    {
        var network = Network();
        var video = network.RewardedVideo;
        video.LoadAd(AdRequest.Empty(), "unit");
        clock.Advance(3);
        var seen = Record(video);
        video.Show();
        // Ten seconds pass and the key is pressed in the same frame, which is still before the
        // 15-second end.
        Frame(10, new OverlayInput(Vector2.Zero, false, false, Escape: true));
        clock.RunDue();
        Assert.Equal(["opening", "started", "closed"], seen);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_takes_its_own_clicks_and_opens_into_a_card()
    {
        var network = Network();
        var banner = network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom);
        var seen = new List<string>();
        banner.OnAdLoaded += (_, _) => seen.Add("loaded");
        banner.OnAdOpening += (_, _) => seen.Add("opening");
        banner.OnAdClosed += (_, _) => seen.Add("closed");
        banner.LoadAd(AdRequest.Empty());
        var strip = BannerStrip.Area(LocalWorld.Window);
        Assert.Equal(new Box(0, 672, 1280, 48), strip);
        // Until the banner has loaded, presses on its strip are not taken and stay available to
        // the game.
        Assert.False(overlays.Update(0, new OverlayInput(strip.Centre, true, false, false), LocalWorld.Window));
        overlays.Update(0, new OverlayInput(strip.Centre, false, true, false), LocalWorld.Window);
        clock.Advance(1.2);
        Assert.Equal(["loaded"], seen);

        // The strip starts at 672 and its centre is at 696, so 30 pixels higher is 666, just
        // outside. That press must pass through.
        var above = strip.Centre - new Vector2(0, 30);
        Assert.False(overlays.Update(0, new OverlayInput(above, true, false, false), LocalWorld.Window));
        Assert.True(overlays.Update(0, new OverlayInput(strip.Centre, true, false, false), LocalWorld.Window));
        Assert.True(overlays.Update(0, new OverlayInput(strip.Centre, false, true, false), LocalWorld.Window));
        clock.RunDue();
        Assert.IsType<BannerCard>(overlays.Top);
        Click("Close");
        clock.RunDue();
        Assert.Equal(["loaded", "opening", "closed"], seen);

        // The test makes no further LoadAd call, so the second loaded event shows that the banner
        // renews itself.
        clock.Advance(60);
        Assert.Equal(["loaded", "opening", "closed", "loaded"], seen);
    }

    [Fact]
    public void The_banner_is_never_shorter_than_32_pixels_and_spans_any_window()
    {
        // Heights of 720 and 1080 give strips of 48 and 72, a fifteenth of the window. At 360 that
        // would be 24, so the minimum of 32 applies and the top edge is 360 - 32 = 328.
        Assert.Equal(new Box(0, 328, 640, 32), BannerStrip.Area(new OverlayFrame(640, 360)));
        Assert.Equal(new Box(0, 1008, 2560, 72), BannerStrip.Area(new OverlayFrame(2560, 1080)));
    }

    [Fact]
    public void A_press_that_began_on_a_card_is_kept_from_the_game_until_it_is_released()
    {
        var network = Network();
        var ad = network.CreateInterstitial("unit");
        ad.LoadAd(AdRequest.Empty());
        clock.Advance(2);
        ad.Show();
        Frame(5);
        var close = LocalWorld.Window.ToWindow(overlays.Top!.Button("Close").Area).Centre;
        Assert.True(overlays.Update(0, new OverlayInput(close, true, false, false), LocalWorld.Window));
        // The release closes the card, yet it must still be reported as taken. Otherwise the game
        // would receive the end of a press it never saw begin. The next press at the same point
        // belongs to the game.
        Assert.True(overlays.Update(0, new OverlayInput(close, false, true, false), LocalWorld.Window));
        Assert.Null(overlays.Top);

        Assert.False(overlays.Update(0, new OverlayInput(close, true, false, false), LocalWorld.Window));
    }

    [Fact]
    public void The_services_thread_runs_work_off_the_caller_in_order_and_drains_due_work_when_disposed()
    {
        var ran = new List<(int Thread, int Order)>();
        var thread = new ServiceThread(log.Add);
        thread.Schedule(TimeSpan.Zero, () => ran.Add((Environment.CurrentManagedThreadId, 1)));
        // The exception is logged and must not end the thread, so the item scheduled after it
        // still runs.
        thread.Schedule(TimeSpan.Zero, () => throw new InvalidOperationException("boom"));
        thread.Schedule(TimeSpan.Zero, () => ran.Add((Environment.CurrentManagedThreadId, 2)));
        // This item is not due when the thread is disposed, so it must be dropped. Had it run, its
        // entry would appear in the list.
        thread.Schedule(TimeSpan.FromHours(1), () => ran.Add((0, 3)));
        thread.Dispose();
        Assert.Equal([(thread.ManagedThreadId, 1), (thread.ManagedThreadId, 2)], ran);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread.ManagedThreadId);
        Assert.Equal(["Outside service work failed: boom"], log);
    }
}
