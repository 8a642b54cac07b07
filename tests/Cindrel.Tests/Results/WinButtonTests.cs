/*
 * Solves a level, presses one of the win dialog's buttons and checks where the game goes: the next
 * level's number, the page flags, a prompt for love or a rating, and the navigation state. Several
 * tests first move the question block or falsify the state, so that a value found right afterwards
 * must have been set by the button. Flags are read straight after the press, while page changes
 * that take time are stepped through with a limit on the frames.
 */
using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Results;
using Cindrel.Headless;
using static Cindrel.Tests.Results.WinDialogFixture;

namespace Cindrel.Tests.Results;

/// <summary>The win dialog's next, home and reload buttons.</summary>
public class WinButtonTests
{
    /// <summary>
    /// Where next, reload and home put the question block back, wherever it was moved before.
    /// </summary>
    private static readonly Vector3 QuestionBlockHome = new(324.25f, 130, 0);

    /// <summary>
    /// The rows fit these rules: with both values 0, love is asked for at multiples of 5 from level
    /// 10; with isLoved 1, a rating at 20 and 25; with isLoved 2, love again only at multiples of
    /// 30, so 30 and 90 but not 20, 25 or 35. An isLoved of 3 or an isRated of 1 brings no prompt.
    /// </summary>
    public static TheoryData<int, int, int, string?> Prompts => new()
    {
        // level just solved, "isLoved", "isRated", prompt that next opens
        { 10, 0, 0, "Dialog_loveThis" },
        { 11, 0, 0, null },
        { 15, 0, 0, "Dialog_loveThis" },
        { 95, 0, 0, "Dialog_loveThis" },
        { 5, 0, 0, null },
        { 9, 1, 0, null },
        { 20, 1, 0, "Dialog_rate" },
        { 25, 1, 0, "Dialog_rate" },
        { 20, 1, 1, null },
        { 10, 0, 1, null },
        { 25, 2, 0, null },
        { 20, 2, 0, null },
        { 30, 2, 0, "Dialog_loveThis" },
        { 90, 2, 0, "Dialog_loveThis" },
        { 35, 2, 0, null },
        { 30, 3, 0, null },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void Next_asks_for_love_or_a_rating_only_after_the_levels_its_answers_so_far_name(int level, int loved, int rated, string? prompt)
    {
        var host = StartWaitingLevel(("UnlockedLevel", level), ("isLoved", loved), ("isRated", rated));
        Solve(host);
        host.Press("Button_winDialog_next");

        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), host.Text("NextPuzzle"));
        // The blank page is told to go whether or not a prompt opens, and the state is the game
        // page even with a prompt on top.
        Assert.False(host.Get<BlankPageScript>().blankPageToAppear);
        Assert.Equal(prompt is not null, host.IsActiveSelf("DialogBoxPage"));
        Assert.Equal(prompt is not null, host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(prompt == "Dialog_loveThis", host.IsActiveSelf("Dialog_loveThis"));
        Assert.Equal(prompt == "Dialog_rate", host.IsActiveSelf("Dialog_rate"));
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
    }

    [Fact]
    public void Next_after_level_98_turns_to_level_99()
    {
        // 98 is the last level that has a next one, the upper edge of the normal path.
        var host = StartWaitingLevel(("UnlockedLevel", 98));
        Solve(host);
        host.Press("Button_winDialog_next");
        // Both conditions are needed: the clock page can be active while the label still names the
        // old level.
        host.StepUntil(() => host.IsActiveSelf("ClockPage") && host.Text("CurrentPuzzle") == "99", maxFrames: 100);
        Assert.True(host.IsActiveSelf("Q99"));
    }

    [Fact]
    public void Next_after_level_99_leaves_the_dialog_open_and_only_homes_the_question_block()
    {
        var host = StartWaitingLevel(("UnlockedLevel", 99), ("isLoved", 0));
        Solve(host);
        // Block and state are put wrong on purpose: next has no level to turn to, yet must still
        // set these two right.
        host.Obj("QuestionBlock").LocalPosition = new Vector3(1, 2, 3);
        host.PageManager.whereIam = NavigationState.InCoverPage;
        host.Press("Button_winDialog_next");

        Assert.True(host.Get<WinDialogScript>().winDialogToAppear);
        Assert.True(host.Get<BlankPageScript>().blankPageToAppear);
        Assert.Equal("99", host.Text("NextPuzzle"));
        Assert.Equal(QuestionBlockHome, host.Position("QuestionBlock"));
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        Assert.False(host.IsActiveSelf("DialogBoxPage"));
        // Running on shows that the dialog does not close late either.
        host.Run(2);
        Assert.True(host.IsActiveSelf("WinDialogPage"));
    }

    [Fact]
    public void Reload_brings_the_same_level_back_with_the_clock_at_00_00_and_no_attempts()
    {
        var host = StartWaitingLevel(("UnlockedLevel", 7));
        // One wrong answer before the solve makes 2 attempts, so the 0 checked after the reload is
        // a real reset.
        host.Answer("1");
        host.Press("Cancel");
        host.RunClockTo("00:40");
        Solve(host);
        Assert.Equal(2, host.Get<WinDialogScript>().noOfAttempt);
        host.Obj("QuestionBlock").LocalPosition = Vector3.Zero;

        host.Press("Button_winDialog_reload");
        Assert.Equal("7", host.Text("NextPuzzle"));
        Assert.Equal(QuestionBlockHome, host.Position("QuestionBlock"));
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        // The old level is covered first; the checks then look at the single frame after the blank
        // page reports zero.
        host.StepUntil(() => host.Get<BlankPageScript>().blankPageNowZero, maxFrames: 100);
        host.Step();
        Assert.Equal("7", host.Text("CurrentPuzzle"));
        Assert.True(host.IsActiveSelf("Q7"));
        // The question's alpha starts at -2 and rises by 2 a second, so it has gained just one
        // frame here. Below 0 nothing shows yet, which holds the text back for about a second.
        Assert.Equal(-2 + (2 * HeadlessHost.Frame60), host.Get<BlankPageScript>().questionTextAlpha);
        Assert.Equal(0, host.Get<WinDialogScript>().noOfAttempt);
        Assert.Equal("00:00", host.Clock);
        Assert.True(host.Get<Game.Play.ClockScript>().clockToAppear);
    }

    [Fact]
    public void Home_closes_the_dialog_and_the_game_pages_and_the_start_button_shows_the_same_level_again()
    {
        var host = StartWaitingLevel(("UnlockedLevel", 12));
        Solve(host);
        // A leftover digit and a moved block give home something to clear and to put back.
        host.Label("AnswerText").Text = "4";
        host.Obj("QuestionBlock").LocalPosition = Vector3.Zero;
        host.Press("Button_winDialog_home");

        Assert.False(host.Get<WinDialogScript>().winDialogToAppear);
        Assert.True(host.Get<CoverPageScript>().coverPageToAppear);
        Assert.True(host.Get<HomeButtonsScript>().HomeButtonsToAppear);
        Assert.False(host.Get<CalculatorScript>().calculatorToAppear);
        Assert.False(host.Get<Game.Play.ClockScript>().clockToAppear);
        Assert.Equal("", host.Text("AnswerText"));
        Assert.Equal(QuestionBlockHome, host.Position("QuestionBlock"));
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);

        // The pages get time to finish closing before start is pressed. The level shown is then
        // still 12, the one just played, although its solve has unlocked the next.
        host.Run(2);
        host.Press("Button_start");
        host.Step();
        Assert.Equal("12", host.Text("CurrentPuzzle"));
    }

    [Fact]
    public void A_level_label_that_names_no_level_makes_next_and_reload_do_nothing()
    {
        var host = StartWaitingLevel(("UnlockedLevel", 12), ("isSoundOn", 1));
        Solve(host);
        // Both buttons take the level from this label, and 0 is no level. The state is changed as
        // well, because a button that did its work would set it to the game page.
        host.Label("CurrentPuzzle").Text = "0";
        host.PageManager.whereIam = NavigationState.InCoverPage;
        var clicks = host.Clicks;
        host.Press("Button_winDialog_next");
        host.Press("Button_winDialog_reload");
        // With the sound on, two more clicks prove that both presses arrived, so the unchanged
        // values below are not due to buttons that were never reached.
        Assert.Equal(clicks + 2, host.Clicks);
        Assert.Equal("12", host.Text("NextPuzzle"));
        Assert.True(host.Get<WinDialogScript>().winDialogToAppear);
        Assert.True(host.Get<BlankPageScript>().blankPageToAppear);
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
    }
}
