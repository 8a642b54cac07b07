/*
 * Runs the game-services demo scene, either on the local services with their score book or on the
 * headless host with a fake client that records reports. Tests press the scene's buttons and
 * compare the points text, the class-wide counter, the reports and the log. Because the counter
 * carries over from case to case, a test that needs exact points first calls RestartGame, which
 * posts the old count and sets it to 0. Failure cases name one client call that is to fail and
 * check that the counter still works afterwards.
 */
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Storage;
using Cindrel.Game.Demo;
using Cindrel.Game.Services;
using Cindrel.Headless;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Services;

/// <summary>
/// The game-services demo screen on the local services. Its counter is class-wide and outlives a
/// scene, so these cases live in one class and run one after another.
/// </summary>
public class DemoTests
{
    private static readonly GameSettings Settings = new();

    private static LocalWorld Demo()
    {
        var world = new LocalWorld(build: DemoScene.Build);
        world.Run(0.5);
        // The scene has to be built before the restart, which goes through the manager's current
        // instance. The run before it gives start-up and sign-in time to finish, and the one after
        // does the same for the post.
        PlayGamesManager.Instance.RestartGame();
        world.Run(0.5);
        return world;
    }

    [Fact]
    public void Start_sets_up_the_client_with_the_default_configuration_and_signs_in_without_logging()
    {
        var world = Demo();
        Assert.Same(Cindrel.Platform.GameServicesConfiguration.Default, world.Games.Configuration);
        Assert.True(world.Games.IsActive);
        Assert.True(world.Games.IsAuthenticated);
        Assert.False(world.Games.DebugLogEnabled);
        Assert.Empty(world.Log);
        Assert.Empty(world.GameLog);
    }

    [Fact]
    public void Points_count_up_restart_posts_the_count_reached_then_shows_0_and_0_posts_as_0()
    {
        var host = new HeadlessHost(build: DemoScene.Build);
        PlayGamesManager.Instance.RestartGame();
        // The restart above has just posted whatever count an earlier test left. Clearing the list
        // keeps that post out of the comparison.
        host.GameServices.Reports.Clear();
        for (var i = 0; i < 3; i++)
        {
            host.Press("Button_getPoint");
        }
        Assert.Equal("3", host.Text("PointsText"));
        Assert.Equal(3, PlayGamesManager.Counter);

        host.Press("Button_restart");
        Assert.Equal("0", host.Text("PointsText"));
        Assert.Equal(0, PlayGamesManager.Counter);
        // A restart at 0 is not skipped: it posts 0 as well, so the reports hold 3 and then 0.
        host.Press("Button_restart");
        var board = Settings.leaderboard_cindrel_score;
        Assert.Equal([(3L, board), (0L, board)], host.GameServices.Reports);
        Assert.Empty(host.App.Lines);
    }

    [Fact]
    public void The_counter_outlives_its_scene()
    {
        var first = Demo();
        first.Host.Press("Button_getPoint");
        first.Host.Press("Button_getPoint");
        // The second world is built directly because the Demo helper would reset the counter. It
        // starts from the 2 points of the first scene, and one more press shows 3.
        var second = new LocalWorld(build: DemoScene.Build);
        Assert.Equal(2, PlayGamesManager.Counter);
        second.Host.Press("Button_getPoint");
        Assert.Equal("3", second.Host.Text("PointsText"));
    }

    [Fact]
    public void Increment_sends_5_steps_each_time_and_unlock_reports_100_percent()
    {
        var world = Demo();
        var id = Settings.achievement_score;
        world.Host.Press("Button_increment");
        world.Host.Press("Button_increment");
        // Two presses of 5 steps make 10, which leaves the achievement locked.
        Assert.Equal(new AchievementRecord(id, 10, false), world.Book.Achievement(id, "Ada"));
        world.Host.Press("Button_unlock");
        Assert.Equal(new AchievementRecord(id, 100, true), world.Book.Achievement(id, "Ada"));
        // The achievement is already complete at 100, so another 5 steps must not take it past
        // that.
        world.Host.Press("Button_increment");
        Assert.Equal(100, world.Book.Achievement(id, "Ada").Steps);
    }

    [Theory]
    [InlineData("Button_achievements", "Achievements")]
    [InlineData("Button_leaderboards", "Leaderboards")]
    public void The_two_screens_open_as_cards_the_back_key_closes_them_and_then_quits_the_demo(string button, string title)
    {
        var world = Demo();
        world.Host.Press(button);
        Assert.Equal(title, Assert.IsType<ListScreen>(world.Overlays.Top).Title);
        // Escape is handled by the open card, so the demo does not quit as well. Only the later
        // press, with no card left, reaches it.
        world.Escape();
        Assert.Null(world.Overlays.Top);
        Assert.Equal(0, world.Host.App.QuitCount);

        // With no notebook behind the demo, the next press quits, as closing the window does.
        world.Host.Back();
        Assert.Equal(1, world.Host.App.QuitCount);
    }

    [Fact]
    public void A_post_the_client_fails_at_keeps_the_count_for_the_next_try()
    {
        var host = new HeadlessHost(build: DemoScene.Build);
        PlayGamesManager.Instance.RestartGame();
        host.GameServices.Reports.Clear();
        host.Press("Button_getPoint");
        host.Press("Button_getPoint");
        // Only the score post fails. The count may be reset only after a successful post, so the
        // text must still show 2 and the points are not lost.
        host.Faults.FailAt = "Games.ReportScore";
        host.Press("Button_restart");
        Assert.Equal("2", host.Text("PointsText"));
        Assert.Single(host.App.Lines, l => l.StartsWith("Score not posted: ", StringComparison.Ordinal));

        host.Faults.FailAt = null;
        host.Press("Button_restart");
        Assert.Equal("0", host.Text("PointsText"));
        // The failed try left no report, so the 2 points arrive once. The scene's own fault count
        // stays at 0 because the manager dealt with the failure itself.
        Assert.Equal([(2L, Settings.leaderboard_cindrel_score)], host.GameServices.Reports);
        Assert.Equal(0, host.Scene.Faults);
    }

    [Theory]
    [InlineData("Games.InitializeInstance", "start")]
    [InlineData("Games.Activate", "start")]
    [InlineData("Games.Authenticate", "start")]
    [InlineData("Games.IncrementAchievement", "Button_increment")]
    [InlineData("Games.ReportProgress", "Button_unlock")]
    [InlineData("Games.ShowAchievementsUI", "Button_achievements")]
    [InlineData("Games.ShowLeaderboardUI", "Button_leaderboards")]
    public void A_demo_call_the_client_fails_at_is_logged_once_and_the_counter_goes_on(string call, string when)
    {
        // Booting is delayed so that the fault can be set at the right moment: before the boot for
        // calls made at start, and after it for calls behind a button, which need a normal start.
        var host = new HeadlessHost(build: DemoScene.Build, boot: false);
        if (when == "start")
        {
            host.Faults.FailAt = call;
            host.Boot();
        }
        else
        {
            host.Boot();
            host.Faults.FailAt = call;
            host.Press(when);
        }
        PlayGamesManager.Instance.IncrementCounter();
        // The counter is not reset in this test, so the check is relative. If 2 points were left
        // over, the direct increment makes 3 and the button must show 4.
        var counted = PlayGamesManager.Counter;
        host.Press("Button_getPoint");
        Assert.Equal((counted + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), host.Text("PointsText"));
        Assert.Equal(1, host.Faults.Hits);
        Assert.Single(host.App.Lines, l => l.EndsWith(CallFaults.MessageFor(call), StringComparison.Ordinal));
    }

    [Fact]
    public void The_factory_builds_working_services_on_the_saved_state_file()
    {
        // Using declarations are disposed in reverse order, so the services and the store are
        // closed before the temporary folder is removed.
        using var folder = new TempFolder();
        using var store = SqliteStore.Open(folder.Path, _ => { });
        var clock = new ManualScheduler();
        var clipboard = new List<string>();
        using var services = DesktopServices.Create(new DesktopServiceOptions
        {
            Settings = Settings,
            Offline = true,
            DatabasePath = store.DatabasePath,
            CacheFolder = folder.File("cache"),
            Log = _ => { },
            SetClipboard = clipboard.Add,
            PlayerName = "Ada",
            Scheduler = clock,
            ProcessStarter = new RecordingStarter(),
        });
        var host = new HeadlessHost(outside: new OutsideServices(services.Ads, services.GameServices, services.ShareSheet, services.Android), build: DemoScene.Build);
        // The services run on the manual clock, so sign-in finishes only once it is advanced. The
        // offline option does not prevent it.
        clock.Advance(1);
        Assert.True(services.GameServices.IsAuthenticated);
        host.Press("Button_restart");
        // A second score book on the same database file proves that the post was written to the
        // store. Only its presence is checked, since the posted count depends on what earlier
        // tests left in the counter.
        using var book = ScoreBook.Open(store.DatabasePath, _ => { });
        Assert.NotNull(book.BestOf(Settings.leaderboard_cindrel_score, "Ada"));
        Assert.True(services.AdNetwork.Offline);
    }
}
