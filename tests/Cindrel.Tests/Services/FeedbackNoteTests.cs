/*
 * Checks the short notes the game shows for actions with no other visible answer, and the shake of
 * a locked level button. Most tests start a headless game on a seeded in-memory store, press
 * buttons by name, run some frames and then compare the notes collected in host.App.Notes. Sign-in
 * and posting go to the host's own game services, whose outcome is set by flags. The last two
 * tests drive a NoteBoard directly, feeding it time through Update.
 */
using Cindrel.Desktop.Services;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Services;

/// <summary>Every action that shows nothing else answers with a short note; a locked level shakes.</summary>
public class FeedbackNoteTests
{
    private static HeadlessHost Scored(int unlocked = 5, int total = 1234) =>
        new(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1), ("totalScore", total)));

    private static HeadlessHost OnScoreDialog(bool signInWorks = true, bool postWorks = true)
    {
        // The outcome flags are set before any sign-in or post button can be pressed, so the
        // test's first press already meets them.
        var host = Scored();
        host.GameServices.SignInSucceeds = signInWorks;
        host.GameServices.ReportSucceeds = postWorks;
        host.Press("Button_score");
        host.Run(0.5f);
        return host;
    }

    public static TheoryData<string[], bool, bool, string[]> ScoreDialogCases => new()
    {
        // buttons pressed, sign-in works, posting works, the notes shown
        { ["Button_signIn"], true, true, [PageManager.SignedInNote] },
        { ["Button_signIn"], false, true, [PageManager.SignInFailedNote] },
        { ["Button_postScore"], true, true, [PageManager.SignInToPostNote] },
        { ["Button_leaderboard"], true, true, [PageManager.SignInToSeeNote] },
        { ["Button_signOut"], true, true, [PageManager.NotSignedInNote] },
        { ["Button_signIn", "Button_postScore"], true, true, [PageManager.SignedInNote, PageManager.ScorePostedNote] },
        { ["Button_signIn", "Button_postScore"], true, false, [PageManager.SignedInNote, PageManager.ScoreNotPostedNote] },
        { ["Button_signIn", "Button_signOut"], true, true, [PageManager.SignedInNote, PageManager.SignedOutNote] },
        // Signed in, the leaderboard opens its own screen: no note needed.
        { ["Button_signIn", "Button_leaderboard"], true, true, [PageManager.SignedInNote] },
    };

    [Theory]
    [MemberData(nameof(ScoreDialogCases))]
    public void The_score_dialogs_buttons_each_say_what_happened(string[] buttons, bool signInWorks, bool postWorks, string[] notes)
    {
        var host = OnScoreDialog(signInWorks, postWorks);
        // A frame runs after each press, so in the two-button cases the sign-in has had a frame to
        // land before the post, sign-out or leaderboard press depends on it.
        foreach (var button in buttons)
        {
            host.Press(button);
            host.Step();
        }
        // The whole list is compared in order, so an extra note fails as surely as a missing one.
        Assert.Equal(notes, host.App.Notes);
    }

    /// <summary>
    /// The level to solve is the highest unlocked one, not the one before the pressed button: with
    /// 3 unlocked, button 99 still says to solve level 3.
    /// </summary>
    [Theory]
    [InlineData(3, "LevelButton4", "Level 4 is locked: solve level 3 first")]
    [InlineData(3, "LevelButton99", "Level 99 is locked: solve level 3 first")]
    [InlineData(1, "LevelButton2", "Level 2 is locked: solve level 1 first")]
    public void A_locked_level_shakes_says_it_is_locked_and_opens_nothing(int unlocked, string button, string note)
    {
        var host = Scored(unlocked);
        host.Press("Button_levels");
        host.Run(1);
        var home = host.Position(button);
        host.Press(button);
        Assert.Equal([note], host.App.Notes);
        Assert.Equal(NavigationState.InLevelPageFromCoverPage, host.PageManager.whereIam);
        var shake = host.Get<ButtonShake>();
        Assert.Same(host.Obj(button), shake.Shaking);
        host.Step(frames: 5);
        Assert.NotEqual(home, host.Position(button));
        // Five frames have already passed, so a full ButtonShake.Seconds more runs beyond the end
        // of the shake. The exact comparison with home then shows that no offset is left behind.
        host.Run(ButtonShake.Seconds);
        Assert.Null(shake.Shaking);
        Assert.Equal(home, host.Position(button));
    }

    [Fact]
    public void Only_locked_levels_stop_lighting_up_under_the_pointer()
    {
        var host = Scored(unlocked: 3);
        host.Press("Button_levels");
        host.Run(1);
        // With 3 unlocked, buttons 1 to 3 must light up and 4 to 99 must not.
        for (var n = 1; n <= 99; n++)
        {
            Assert.Equal(n <= 3, host.Obj("LevelButton" + n).GetComponent<Button>()!.LightsOnHover);
        }
        host.Press("LevelButton2");
        Assert.Empty(host.App.Notes);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
    }

    [Fact]
    public void A_scored_solve_posts_the_new_total_while_signed_in_and_not_otherwise()
    {
        var host = Cindrel.Tests.Results.WinDialogFixture.StartWaitingLevel(("UnlockedLevel", 1), ("isSoundOn", 1), ("totalScore", 0));
        host.Run(1);
        Cindrel.Tests.Results.WinDialogFixture.Solve(host);
        host.Run(5);
        Assert.True(host.Saved("totalScore") > 0);
        Assert.Empty(host.GameServices.Reports);

        // Signing in on the service itself, not through the dialog button, keeps a sign-in note
        // out of App.Notes, which must be empty at the end.
        host.GameServices.Authenticate(_ => { });
        host.Press("Button_winDialog_next");
        host.StepUntil(() => host.Text("CurrentPuzzle") == "2", maxFrames: 600);
        host.Run(1);
        Cindrel.Tests.Results.WinDialogFixture.Solve(host);
        host.Run(5);
        // The single report carries the total saved after the second solve, so the earlier solve
        // made while signed out is not sent late as a report of its own.
        var total = host.Saved("totalScore");
        Assert.Equal([((long)total, host.Settings.leaderboard_cindrel_score)], host.GameServices.Reports);
        // An automatic post is quiet: no note covers the win dialog.
        Assert.Empty(host.App.Notes);
    }

    [Fact]
    public void A_note_shows_for_two_seconds_and_the_newest_replaces_the_one_showing()
    {
        var board = new NoteBoard();
        var shown = new List<string>();
        board.Shown += shown.Add;
        board.Show("Score posted");
        // Show only hands the note over; it becomes Current at the next Update.
        Assert.Null(board.Current);
        board.Update(0.016f);
        Assert.Equal("Score posted", board.Current);
        board.Update(1.5f);
        board.Show("Signed out");
        board.Update(0.016f);
        Assert.Equal("Signed out", board.Current);
        // The second note gets its own two seconds. The first had already used 1.5, so a shared
        // timer would have run out here; 1.9 seconds still show the note, and 0.2 more end it.
        board.Update(1.9f);
        Assert.Equal("Signed out", board.Current);
        board.Update(0.2f);
        Assert.Null(board.Current);
        Assert.Equal(["Score posted", "Signed out"], shown);
    }

    [Fact]
    public void A_note_posted_from_another_thread_shows_on_the_next_frame()
    {
        var board = new NoteBoard();
        var thread = new Thread(() => board.Show("Signed in"));
        thread.Start();
        // Join makes sure Show has returned before Update runs, so the result does not hang on
        // thread timing.
        thread.Join();
        board.Update(0.016f);
        Assert.Equal("Signed in", board.Current);
    }
}
