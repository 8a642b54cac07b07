/*
 * Plays a headless game and checks which stretches of time reach the level clock. Playing starts a
 * level, and SetAway raises or lowers the host's focus, minimised and covered flags, which stand
 * for the ways a player can leave. The tests run the host while the puzzle is out of sight, bring
 * it back, then compare the reading, the saved score or the page with the time spent in front. The
 * last test drives a GameLoop over the host's scene itself, because the limit on a single frame's
 * length is kept there.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Headless;
using Cindrel.Game;
using Cindrel.Platform;

namespace Cindrel.Tests.Play;

/// <summary>The clock counts only the time the puzzle is in front of the player, and no stall reaches the game as a jump.</summary>
public class ClockPauseTests
{
    /// <summary>
    /// The level in play is the highest unlocked one, so the default gives level 3 and its result
    /// is saved under timeTaken3.
    /// </summary>
    private static HeadlessHost Playing(int level = 3)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", level)));
        host.Press("Button_start");
        return host;
    }

    public static TheoryData<string> Away => ["focus lost", "minimised", "advertisement shown", "focus lost behind an advertisement"];

    private static void SetAway(HeadlessHost host, string how, bool away)
    {
        switch (how)
        {
            case "focus lost":
                host.App.HasFocus = !away;
                break;
            case "minimised":
                host.App.IsMinimised = away;
                break;
            case "advertisement shown":
                host.App.IsCovered = away;
                break;
            // Both flags change together here, so the clock may resume only once the advertisement
            // has gone and focus is back.
            default:
                host.App.IsCovered = away;
                host.App.HasFocus = !away;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Away))]
    public void While_away_the_clock_keeps_its_reading_and_goes_on_from_it_afterwards(string how)
    {
        var host = Playing();
        host.RunClockTo("00:05");
        // Leaves half a second counted, which tells resuming from starting the second afresh: 0.5
        // + 0.4 stays under a second and 0.5 + 0.4 + 0.2 passes it.
        host.Run(0.5f);
        SetAway(host, how, true);
        host.Run(40);
        Assert.Equal("00:05", host.Clock);
        Assert.False(host.Get<ClockScript>().PuzzleInFront);

        SetAway(host, how, false);
        // Half a second was counted before leaving: the next second falls half a second after return.
        host.Run(0.4f);
        Assert.Equal("00:05", host.Clock);
        host.Run(0.2f);
        Assert.Equal("00:06", host.Clock);
    }

    [Theory]
    [MemberData(nameof(Away))]
    public void The_score_is_the_time_the_puzzle_was_in_front_of_the_player(string how)
    {
        var host = Playing();
        host.RunClockTo("00:20");
        SetAway(host, how, true);
        host.Run(60);
        SetAway(host, how, false);
        host.RunClockTo("00:25");
        host.Answer(host.PageManager.AnswerFor(3));
        host.Step();
        // 20 seconds before leaving and 5 after returning; the 60 seconds away would have made it
        // 85.
        Assert.Equal(25, host.Saved("timeTaken3"));
        Assert.Equal(27, host.Saved("levelRating3"));
    }

    [Fact]
    public void The_level_page_over_the_game_page_holds_the_clock_until_it_closes()
    {
        var host = Playing();
        host.RunClockTo("00:04");
        host.Press("Button_gamePage_level");
        host.Run(30);
        Assert.Equal("00:04", host.Clock);
        host.Back();
        host.Run(1.1f);
        Assert.Equal("00:05", host.Clock);
    }

    [Fact]
    public void A_page_turn_that_ends_after_the_player_went_home_times_nothing_behind_the_cover()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 9)));
        host.Press("Button_levels");
        host.Step();
        host.Press("LevelButton4");
        // A single frame passes between presses, so Home is pressed while the turn to level 4 is
        // still under way.
        host.Step();
        host.Press("Button_gamePage_home");
        host.Run(30);
        Assert.Equal("00:00", host.Clock);
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
    }

    [Fact]
    public void A_stalled_frame_reaches_the_scene_as_a_tenth_of_a_second()
    {
        // The scene is left unbooted so that the loop below boots it and times its first frame.
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 3)), boot: false);
        var loop = new GameLoop(host.Scene, () => { }) { LongestStep = 0.1f };
        loop.Boot();
        // The first frame is timed from the window's opening: the whole start-up.
        loop.Frame(1.4f);
        Assert.Equal(0.1f, loop.LastStep);
        host.Press("Button_start");
        loop.Frame(1f / 60);
        Assert.Equal(1f / 60, loop.LastStep);
        loop.Frame(5);
        Assert.Equal(0.1f, loop.LastStep);
        // The calculator grows at two widths a second: a stall moved it by one tenth's worth only.
        Assert.Equal(Mathf.Clamp((1f / 60 * 2) + 0.2f, 0, 1), host.Get<CalculatorScript>().CalculatorXScale);
        for (var i = 0; i < 60; i++)
        {
            loop.Frame(1f / 60);
        }
        // About 1.1 s has passed since Play, roughly half of it spent growing, so some 0.6 s is
        // counted. The 30 s frame adds a tenth at most and cannot reach the next second.
        var reading = host.Clock;
        loop.Frame(30);
        Assert.Equal(reading, host.Clock);
    }
}
