/*
 * Follows the hint from the bulb button through the offer dialog and the rewarded video to the
 * hint page, using a local ad network and a headless game. AtLevel brings a world to a given
 * level, and WatchToTheEnd plays the video until its reward is set but not yet seen by the game. A
 * following world.Frame lets the game act on the reward. Run moves the whole world on, while
 * Scheduler.RunDue runs just the service work that is due, and the tests use that difference to
 * check each hand-over.
 */
using System.Numerics;
using Cindrel.Desktop.Services;
using Cindrel.Game.Flow;
using Cindrel.Game.Play;
using Cindrel.Headless;

namespace Cindrel.Tests.Services;

/// <summary>The hint bought with a rewarded video, end to end on the local ad network.</summary>
public class HintTests
{
    /// <summary>
    /// The two places a hint picture, named "H" plus its level, can stand: at the origin while
    /// shown, or 1000 units to the left when put away.
    /// </summary>
    private static readonly Vector3 InView = Vector3.Zero;
    private static readonly Vector3 PutAway = new(-1000, 0, 0);

    /// <summary>
    /// A replay unlocks three levels beyond the wanted one, for example 20 for level 17, and picks
    /// the level from the levels page. Otherwise the wanted level is the highest unlocked, and the
    /// start button leads there.
    /// </summary>
    private static LocalWorld AtLevel(int level, bool offline = false, bool replay = false)
    {
        var store = replay
            ? MemoryStore.With(("UnlockedLevel", level + 3), ("isSoundOn", 1), ("isMusicOn", 0), ($"levelRating{level}", 20), ($"HintUsed{level}", 0))
            : MemoryStore.With(("UnlockedLevel", level), ("isSoundOn", 1), ("isMusicOn", 0));
        var world = new LocalWorld(store, offline);
        if (replay)
        {
            world.Host.Press("Button_levels");
            world.Run(1);
            world.Host.Press("LevelButton" + level);
        }
        else
        {
            world.Host.Press("Button_start");
        }
        // The wait covers the way into the level and, when online, the loading of the first video,
        // which the tests then expect to be ready.
        world.Run(3.5);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Host.Text("CurrentPuzzle"));
        Assert.Equal(NavigationState.InGamePage, world.Host.PageManager.whereIam);
        return world;
    }

    /// <summary>Plays the video to its end and steps the service clock, not the game, until the reward has landed.</summary>
    private static void WatchToTheEnd(LocalWorld world)
    {
        var video = Assert.IsType<RewardedVideoScreen>(world.Overlays.Top);
        for (var frames = 0; !video.Finished; frames++)
        {
            // The limit turns a video that never ends into a failure instead of a test that hangs.
            Assert.True(frames < 10_000, "the rewarded video never finished");
            world.Frame();
        }
        // Reaching the end of the video is not yet the reward. That comes as scheduled service
        // work, which RunDue carries out without giving the game a frame.
        Assert.False(world.Rewarded.isAdRewarded);
        world.Scheduler.RunDue();
        Assert.True(world.Rewarded.isAdRewarded);
    }

    [Theory]
    [InlineData(17, false)]
    [InlineData(17, true)]
    [InlineData(1, false)]
    public void A_watched_video_opens_the_hint_page_on_the_level_in_the_next_frame_and_records_the_hint(int level, bool replay)
    {
        var world = AtLevel(level, replay: replay);
        var host = world.Host;
        var hintName = "H" + level;
        Assert.True(world.Rewarded.isRewardedAdLoaded);

        host.Press("Button_gamePage_hint");
        Assert.True(host.IsActive("Dialog_hint"));
        Assert.Equal(NavigationState.InShowAdDialog, host.PageManager.whereIam);

        var clicks = host.Obj("clickSound").GetComponent<Cindrel.Platform.SoundSource>()!.PlayCount;
        host.Press("Dialog_hintYes");
        // Accepting the offer plays no click sound, unlike opening an unlocked hint from the bulb.
        Assert.Equal(clicks, host.Obj("clickSound").GetComponent<Cindrel.Platform.SoundSource>()!.PlayCount);
        Assert.False(host.Get<Cindrel.Game.Pages.DialogPageScript>().dialogBoxToAppear);
        Assert.True(world.Overlays.BlocksInput);

        WatchToTheEnd(world);
        // The reward has landed but the game has had no frame since, so the page must still be
        // closed and nothing saved.
        Assert.False(host.IsActive("HintPage"));
        Assert.Equal(0, host.Saved("HintUsed" + level));

        world.Frame();
        Assert.True(host.IsActive("HintPage"));
        Assert.True(host.Get<HintPageScript>().hintDialogToAppear);
        Assert.Equal(1, host.Saved("HintUsed" + level));
        // The game clears the reward in the same frame that opens the page, so one video cannot
        // pay for a second hint.
        Assert.False(world.Rewarded.isAdRewarded);
        Assert.Equal(NavigationState.InHintPage, host.PageManager.whereIam);
        Assert.Equal(InView, host.Position(hintName));

        world.ClickOverlay("Close");
        world.Scheduler.RunDue();
        // Closing the video uses it up, and the next one is ordered straight away.
        Assert.False(world.Rewarded.isRewardedAdLoaded);
        Assert.Equal(LocalAdState.Loading, world.Video.State);
        world.Run(0.6);
        Assert.Equal(1f, host.Get<HintPageScript>().PageYScale);

        host.Press("Button_hintClose");
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        world.Run(0.4);
        // The picture stays in place while the page closes: still there after 0.4 seconds, put
        // away by 0.6 when the page is switched off.
        Assert.Equal(InView, host.Position(hintName));
        world.Run(0.2);
        Assert.False(host.IsActive("HintPage"));
        Assert.Equal(PutAway, host.Position(hintName));
        Assert.Equal(1, host.Saved("HintUsed" + level));
    }

    [Fact]
    public void The_clock_waits_through_the_whole_video_and_goes_on_from_its_reading_once_the_video_is_closed()
    {
        var world = AtLevel(17);
        var host = world.Host;
        host.RunClockTo("00:04");
        host.Press("Button_gamePage_hint");
        host.Press("Dialog_hintYes");
        WatchToTheEnd(world);
        Assert.Equal("00:04", host.Clock);
        // The video has finished but its screen is still open, and that alone must hold the clock
        // for these five seconds.
        world.Run(5);
        Assert.Equal("00:04", host.Clock);

        world.ClickOverlay("Close");
        Assert.Null(world.Overlays.Top);
        world.Run(2.1);
        // 4 seconds plus 2.1 reads as 00:06. The hint page has not been closed, so the clock runs
        // on behind it.
        Assert.Equal("00:06", host.Clock);
    }

    [Fact]
    public void The_back_key_closes_the_open_hint_page_as_its_close_button_does()
    {
        var world = AtLevel(17);
        world.Host.Press("Button_gamePage_hint");
        world.Host.Press("Dialog_hintYes");
        WatchToTheEnd(world);
        world.ClickOverlay("Close");
        world.Frame();
        world.Host.Back();
        Assert.False(world.Host.Get<HintPageScript>().hintDialogToAppear);
        Assert.Equal(NavigationState.InGamePage, world.Host.PageManager.whereIam);
        world.Run(0.6);
        Assert.Equal(PutAway, world.Host.Position("H17"));
    }

    /// <summary>Bought in this session, or saved from an earlier one: either way the bulb opens the hint at once.</summary>
    [Theory]
    [InlineData("bought a moment ago")]
    [InlineData("saved from an earlier session")]
    public void A_hint_already_unlocked_opens_from_the_bulb_with_no_offer_and_no_video(string how)
    {
        LocalWorld world;
        if (how == "bought a moment ago")
        {
            world = AtLevel(17);
            world.Host.Press("Button_gamePage_hint");
            world.Host.Press("Dialog_hintYes");
            WatchToTheEnd(world);
            world.Frame();
            world.ClickOverlay("Close");
            world.Host.Press("Button_hintClose");
            // The wait lets the next video load. With a video ready, its absence further down can
            // be put down to the hint already being unlocked.
            world.Run(3.1);
            Assert.True(world.Rewarded.isRewardedAdLoaded);
        }
        else
        {
            var store = MemoryStore.With(("UnlockedLevel", 17), ("isSoundOn", 1), ("isMusicOn", 0), ("HintUsed17", 1));
            world = new LocalWorld(store, false);
            world.Host.Press("Button_start");
            world.Run(3.5);
            Assert.Equal("17", world.Host.Text("CurrentPuzzle"));
        }
        var host = world.Host;
        // Counted before the press, so the check below shows that reopening an unlocked hint
        // writes nothing to the store.
        var writes = host.Store.Writes.Count;
        var clicks = host.Obj("clickSound").GetComponent<Cindrel.Platform.SoundSource>()!.PlayCount;

        host.Press("Button_gamePage_hint");
        Assert.Equal(clicks + 1, host.Obj("clickSound").GetComponent<Cindrel.Platform.SoundSource>()!.PlayCount);
        Assert.False(host.IsActive("Dialog_hint"));
        Assert.False(host.Get<Cindrel.Game.Pages.DialogPageScript>().dialogBoxToAppear);
        Assert.Null(world.Overlays.Top);
        Assert.True(host.IsActive("HintPage"));
        Assert.True(host.Get<HintPageScript>().hintDialogToAppear);
        Assert.Equal(NavigationState.InHintPage, host.PageManager.whereIam);
        world.Run(0.6);
        Assert.Equal(InView, host.Position("H17"));
        Assert.Null(world.Overlays.Top);
        Assert.Equal(writes, host.Store.Writes.Count);

        // The back key closes it as its close button would, and the next press of the bulb opens it again.
        host.Back();
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        world.Run(0.6);
        Assert.False(host.IsActive("HintPage"));
        host.Press("Button_gamePage_hint");
        Assert.True(host.Get<HintPageScript>().hintDialogToAppear);
        Assert.Null(world.Overlays.Top);
    }

    [Fact]
    public void A_video_skipped_before_its_end_gives_no_hint_and_a_new_video_is_ordered()
    {
        var world = AtLevel(17);
        world.Host.Press("Button_gamePage_hint");
        world.Host.Press("Dialog_hintYes");
        // Ten seconds is short of the video's end, so closing it here counts as skipping.
        world.Run(10);
        world.ClickOverlay("Close");
        world.Run(0.5);
        Assert.Null(world.Overlays.Top);
        Assert.False(world.Host.IsActive("HintPage"));
        Assert.Equal(0, world.Host.Saved("HintUsed17"));
        // Half a second after the skip the next video is still loading; three seconds later it
        // must be ready.
        Assert.False(world.Rewarded.isRewardedAdLoaded);
        world.Run(3);
        Assert.True(world.Rewarded.isRewardedAdLoaded);
    }

    [Fact]
    public void Without_a_video_the_watch_button_shows_the_poor_connection_dialog_and_back_closes_the_box()
    {
        var world = AtLevel(17, offline: true);
        var host = world.Host;
        host.Press("Button_gamePage_hint");
        world.Run(0.6);
        host.Press("Dialog_hintYes");
        Assert.Null(world.Overlays.Top);
        // The offer itself is switched off and the poor connection dialog takes its place in the
        // same box, so dialogBoxToAppear and the navigation state stay as they were.
        Assert.False(host.IsActiveSelf("Dialog_hint"));
        Assert.True(host.IsActive("Dialog_poorConnection"));
        Assert.True(host.Get<Cindrel.Game.Pages.DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InShowAdDialog, host.PageManager.whereIam);
        Assert.Equal(LocalAdState.Loading, world.Video.State);

        host.Back();
        Assert.False(host.Get<Cindrel.Game.Pages.DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        world.Run(1);
        Assert.False(host.IsActive("DialogBoxPage"));

        // The game kept asking the whole time, one request per timeout, and logged nothing of it.
        world.Run(20);
        // About 25 seconds have run by now (3.5 + 0.6 + 1 + 20), and exactly four requests may
        // have gone out. Asking again in every frame would fail here.
        Assert.Equal(4, world.Video.Requests);
        Assert.DoesNotContain(host.App.Lines, l => l.Contains("Check", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_poor_connection_dialog_returns_to_the_game_and_a_later_try_can_succeed()
    {
        var world = AtLevel(17, offline: true);
        var host = world.Host;
        host.Press("Button_gamePage_hint");
        host.Press("Dialog_hintYes");
        host.Press("Button_poorConnectionClose");
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        world.Network.Offline = false;
        // Coming back online does not restart anything by itself. These 11.1 seconds leave time
        // for the request made offline to run out and for a new one to load.
        world.Run(8 + 3 + 0.1);
        Assert.True(world.Rewarded.isRewardedAdLoaded);
        world.Run(1);
        host.Press("Button_gamePage_hint");
        host.Press("Dialog_hintYes");
        Assert.IsType<RewardedVideoScreen>(world.Overlays.Top);
    }
}
