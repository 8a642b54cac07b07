/*
 * Makes one named outside call throw through the host's fault switch and checks that the game
 * absorbs it. The main theory pairs a call with a moment: Reach prepares the game, the fault is
 * armed, Fail performs the act that makes the call, and BackToCover returns to where a level can
 * be started. For the "start" moment the fault is armed before Boot instead. The separate tests
 * below follow single failures further, to what the player sees, what is saved and whether a later
 * try works.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Headless;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Faults;

/// <summary>
/// Every call the game makes to an outside service, made to throw where the game makes it: the
/// saved state stays as it was at the failing step, the log names the failure once per failure,
/// the engine's own last guard is never needed, and the game plays on.
/// </summary>
public sealed class OutsideFailureTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts of one test as their cache folder, where the share step writes its
    /// screenshot; deleted when the test is disposed.
    /// </summary>
    private readonly TempFolder cache = new();

    public void Dispose() => cache.Dispose();

    /// <summary>
    /// Leaves the game unbooted, so a test can arm a fault before the first pass. Each caller has
    /// to call Boot itself before pressing anything.
    /// </summary>
    private HeadlessHost NewHost(int unlocked = 3) =>
        new(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1), ("isMusicOn", 0), ("totalScore", 4321)), boot: false, cacheFolder: cache.Path);

    /// <summary>
    /// Each row: the call that throws, and the moment it is made. "start" fails it from the first
    /// pass on; every other moment is reached first, then the call fails from there on.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "Ads.Initialize", "start" },
        { "Ads.CreateBanner", "start" },
        { "Banner.LoadAd", "start" },
        { "Ads.CreateInterstitial", "start" },
        { "Interstitial.LoadAd", "start" },
        { "Ads.RewardedVideo", "start" },
        { "Video.IsLoaded", "start" },
        { "Video.LoadAd", "start" },
        { "Games.DebugLogEnabled", "start" },
        { "Games.Activate", "start" },
        { "Interstitial.IsLoaded", "exit dialog, ad loaded" },
        { "Interstitial.Show", "exit dialog, ad loaded" },
        { "Ads.CreateInterstitial", "exit dialog, no ad" },
        { "Interstitial.LoadAd", "exit dialog, no ad" },
        { "Ads.CreateInterstitial", "interstitial load fails" },
        { "Interstitial.LoadAd", "interstitial closes" },
        { "Video.IsLoaded", "hint video" },
        { "Video.Show", "hint video" },
        { "Video.LoadAd", "hint without video" },
        { "Video.LoadAd", "video closes" },
        { "Games.Authenticate", "sign in" },
        { "Games.IsAuthenticated", "post score" },
        { "Games.ReportScore", "post score" },
        { "Games.ShowLeaderboardUI", "leaderboard" },
        { "Games.SignOut", "sign out" },
        { "Screen.Width", "cover share" },
        { "Screen.ReadPixels", "cover share" },
        { "Screen.EncodeToPng", "cover share" },
        { "App.TemporaryCachePath", "cover share" },
        { "App.WriteAllBytes", "cover share" },
        { "ShareSheet.Share", "cover share" },
        { "ShareSheet.Share", "win dialog share" },
        { "App.WriteAllBytes", "win dialog share" },
        { "App.OpenUrl", "rate" },
        { "Android.CurrentActivity", "social page" },
        { "Android.getPackageManager", "social page" },
        { "Android.getInstalledPackages", "social page" },
        { "Android.size", "social page" },
        { "Android.get", "social page" },
        { "App.OpenUrl", "social page" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_failing_outside_call_changes_nothing_after_its_step_is_logged_and_play_goes_on(string call, string moment)
    {
        var host = NewHost();
        // Gives the social page's installed-package check a list to walk, so the calls that read
        // its size and entries are really made.
        host.Android.Packages.AddRange(["com.android.chrome", "com.facebook.katana"]);
        if (moment == "start")
        {
            // Armed before Boot, because these calls are made while the game starts and would
            // otherwise have succeeded already.
            host.Faults.FailAt = call;
            host.Boot();
            host.Run(1);
        }
        else
        {
            host.Boot();
            host.Run(1);
            Reach(host, moment);
            // Armed after Reach, because several of these calls also happen on the way there.
            // Interstitial.LoadAd, for one, runs at start, and failing it then would test a
            // different moment.
            host.Faults.FailAt = call;
            Fail(host, moment);
            // Gives work that ends in a later frame, such as a share that waits for the screen,
            // time to reach the failing call before the checks.
            host.Run(0.5f);
        }

        // Guards against an empty pass: if the game stopped making the call at this moment, the
        // checks below would hold without testing anything.
        Assert.True(host.Faults.Hits > 0, $"{call} was never made at {moment}");
        // The fault switch keeps the saved values as they were when the call threw. Equality after
        // the extra run shows that nothing was written from that point on.
        Assert.Equal(host.Faults.StateAtFailure, host.Store.Values);
        var message = CallFaults.MessageFor(call);
        // Ties log lines to failures one to one: a call that is retried and throws twice needs
        // exactly two lines, so both a swallowed failure and a doubled report are caught.
        Assert.Equal(host.Faults.Hits, host.App.Lines.Count(l => l.Contains(message, StringComparison.Ordinal)));
        // Zero means the game's own code caught the exception; one that got as far as the scene's
        // last guard would be counted here.
        Assert.Equal(0, host.Scene.Faults);

        // The service stays broken; the player goes home if need be and starts a level.
        BackToCover(host, moment);
        host.Run(1);
        host.Press("Button_start");
        host.Run(3.5f);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        Assert.True(host.IsActive("CalculatorPage"));
        Assert.False(host.IsActive("CoverPage"));
        Assert.Equal(0, host.Scene.Faults);
    }

    /// <summary>Gets the game to where the failing call is about to be made, with everything the call needs ready.</summary>
    private static void Reach(HeadlessHost host, string moment)
    {
        switch (moment)
        {
            case "exit dialog, ad loaded":
                // The last entry is the interstitial created most recently. Completing its load is
                // what separates this moment from "exit dialog, no ad".
                host.Ads.Interstitials[^1].CompleteLoad();
                break;
            case "hint video":
            case "hint without video":
                // Both hint moments walk the same path to the hint dialog. With a loaded video,
                // accepting leads to Video.Show; without one, it leads to Video.LoadAd.
                if (moment == "hint video")
                {
                    host.Ads.Video.CompleteLoad();
                }
                host.Press("Button_start");
                host.Run(3.5f);
                host.Press("Button_gamePage_hint");
                host.Run(0.5f);
                break;
            case "sign in":
            case "post score":
            case "leaderboard":
            case "sign out":
                host.Press("Button_score");
                host.Run(0.5f);
                // Posting a score, opening the leaderboard and signing out need a signed-in
                // player. For "sign in" the press itself is the failing act, so it is left to
                // Fail.
                if (moment != "sign in")
                {
                    host.Press("Button_signIn");
                }
                break;
            case "win dialog share":
                host.Press("Button_start");
                host.Run(3.5f);
                // NewHost unlocks level 3 by default, so that is the puzzle the start button opens
                // and whose answer is needed.
                host.Answer(host.PageManager.AnswerFor(3));
                host.Run(3);
                Assert.True(host.IsActive("WinDialogPage"));
                break;
            case "rate":
                host.Press("Button_rate");
                host.Run(0.5f);
                break;
            // The other moments, such as "cover share" or "video closes", begin on the cover and
            // need no preparation. A misspelt moment also lands here, but Fail then throws on it.
            default:
                break;
        }
    }

    /// <summary>
    /// Performs the one act that makes the failing call. It runs with the fault armed, so anything
    /// added here before that act could trip the fault too early.
    /// </summary>
    private static void Fail(HeadlessHost host, string moment)
    {
        switch (moment)
        {
            case "exit dialog, ad loaded":
            case "exit dialog, no ad":
                host.Press("Button_exit");
                // Checked right after the press: the exit dialog has to open although the ad call
                // behind it has just thrown.
                Assert.True(host.IsActive("Dialog_exit"));
                Assert.Equal(NavigationState.InExitDialog, host.PageManager.whereIam);
                break;
            case "interstitial load fails":
                host.Ads.Interstitials[^1].FailLoad("No fill");
                break;
            case "interstitial closes":
                host.Ads.Interstitials[^1].Close();
                break;
            case "hint video":
            case "hint without video":
                host.Press("Dialog_hintYes");
                break;
            case "video closes":
                host.Ads.Video.Close();
                break;
            case "sign in":
                host.Press("Button_signIn");
                break;
            case "post score":
                host.Press("Button_postScore");
                break;
            case "leaderboard":
                host.Press("Button_leaderboard");
                break;
            case "sign out":
                host.Press("Button_signOut");
                break;
            case "cover share":
                host.Press("Button_share");
                break;
            case "win dialog share":
                host.Press("Button_winDialog_share");
                break;
            case "rate":
                host.Press("Dialog_rateYes");
                break;
            case "social page":
                host.Press("Button_facebook");
                break;
            default:
                throw new ArgumentException("no such moment: " + moment, nameof(moment));
        }
    }

    /// <summary>
    /// Undoes what Reach and Fail opened, so that Button_start can be pressed again. The fault is
    /// still armed here, so the way home has to work with the service broken.
    /// </summary>
    private static void BackToCover(HeadlessHost host, string moment)
    {
        switch (moment)
        {
            case "exit dialog, ad loaded":
            case "exit dialog, no ad":
                host.Press("Dialog_exitNo");
                break;
            case "hint video":
            case "hint without video":
                // Which dialog is open depends on how the hint failed: the poor-connection dialog
                // may have replaced the hint dialog, and each is closed by its own button. The
                // home button comes after that, once the dialog has had time to close.
                host.Press(host.IsActive("Dialog_poorConnection") ? "Button_poorConnectionClose" : "Dialog_hintNo");
                host.Run(0.5f);
                host.Press("Button_gamePage_home");
                break;
            case "sign in":
            case "post score":
            case "leaderboard":
            case "sign out":
                host.Press("Button_scoreClose");
                break;
            case "win dialog share":
                host.Press("Button_winDialog_home");
                break;
            // Nothing is left to close here. For "rate", for example, the rating box has already
            // closed on the press of yes, even though the link failed.
            default:
                break;
        }
    }

    [Fact]
    public void The_back_key_still_quits_from_the_exit_dialog_when_the_interstitial_cannot_be_shown()
    {
        var host = NewHost();
        host.Boot();
        host.Press("Button_exit");
        host.Run(0.5f);
        // Completed after the exit button, because opening the exit dialog without a loaded ad
        // requests a new interstitial. The last entry is that new one.
        host.Ads.Interstitials[^1].CompleteLoad();
        // Counted after the exit dialog made its own request, so the increase checked below comes
        // from the back key alone.
        var requested = host.Ads.Interstitials.Count;
        host.Faults.FailAt = "Interstitial.Show";
        host.Back();
        Assert.Equal(1, host.Faults.Hits);
        Assert.Equal(1, host.App.QuitCount);
        // The ad that would not show is replaced, as one that never loaded is.
        Assert.Equal(requested + 1, host.Ads.Interstitials.Count);
        // The service has to hold the replacement itself; if it kept the ad that failed to show,
        // the count alone would still look right.
        Assert.Same(host.Ads.Interstitials[^1], host.Get<Cindrel.Game.Services.interstitialAds>().Interstitial);
    }

    /// <summary>
    /// The package is installed in each row, so a readable list would have named the app. The three
    /// calls fail at different depths: getting the activity, getting the list, and reading an entry
    /// from it.
    /// </summary>
    [Theory]
    [InlineData("Android.CurrentActivity")]
    [InlineData("Android.getInstalledPackages")]
    [InlineData("Android.get")]
    public void A_package_list_that_cannot_be_read_opens_the_social_page_on_the_web(string call)
    {
        var host = NewHost();
        host.Boot();
        host.Android.Packages.Add("com.facebook.katana");
        host.Faults.FailAt = call;
        host.Press("Button_facebook");
        // Compares the whole list, so the web page has to be opened once and no other link tried.
        Assert.Equal([host.Settings.socialPageWebLink], host.App.OpenedUrls);
        Assert.Single(host.App.Lines, l => l.StartsWith("Installed-package check failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rating_box_closes_but_nothing_is_recorded_when_the_link_opener_throws()
    {
        var host = NewHost();
        host.Boot();
        host.Press("Button_rate");
        host.Run(0.5f);
        host.Faults.FailAt = "App.OpenUrl";
        host.Press("Dialog_rateYes");
        // Rated only once the store page opened: the game may ask again another time.
        Assert.Equal(0, host.Saved("isRated"));
        // The dialog flag and the navigation state are both checked, since the box has to be gone
        // for the game as well as on screen.
        Assert.False(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        Assert.Single(host.App.Lines, l => l.StartsWith("Link not opened (market://details?id=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_the_ad_client_fails_to_show_is_met_with_the_poor_connection_dialog_and_no_reward()
    {
        var host = NewHost();
        host.Boot();
        // Loaded beforehand so that the hint path gets as far as Video.Show. Without a loaded
        // video the same dialog could appear for another reason.
        host.Ads.Video.CompleteLoad();
        host.Press("Button_start");
        host.Run(3.5f);
        host.Press("Button_gamePage_hint");
        host.Run(0.5f);
        host.Faults.FailAt = "Video.Show";
        host.Press("Dialog_hintYes");
        host.Run(0.5f);
        Assert.True(host.IsActive("Dialog_poorConnection"));
        Assert.False(host.IsActive("Dialog_hint"));
        Assert.True(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(0, host.Ads.Video.Shows);
        Assert.False(host.IsActive("HintPage"));
        // The level in play is 3, so HintUsed3 is the key a granted hint would have set.
        Assert.Equal(0, host.Saved("HintUsed3"));
    }

    [Fact]
    public void A_share_whose_screen_cannot_be_read_writes_no_file_and_shares_nothing()
    {
        var host = NewHost();
        host.Boot();
        host.Faults.FailAt = "Screen.ReadPixels";
        host.Press("Button_share");
        host.Step();
        Assert.Empty(host.App.WrittenFiles);
        Assert.Empty(host.Share.Shares);
        Assert.Single(host.App.Lines, l => l.StartsWith("Screen not captured: ", StringComparison.Ordinal));
        // The share runs as a scene routine; none may be left pending after the failure, or it
        // would go on running in later frames.
        Assert.Equal(0, host.Scene.PendingRoutines);

        // With the fault cleared, the same host shares normally, which shows that the failed try
        // left no state behind that blocks the next one.
        host.Faults.FailAt = null;
        host.Press("Button_share");
        host.Step();
        Assert.Single(host.Share.Shares);
    }
}
