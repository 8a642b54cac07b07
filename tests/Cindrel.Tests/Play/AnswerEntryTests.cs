/*
 * Plays the calculator through its buttons: digits are typed, enter is pressed, and the outcome is
 * read from the calculator, the win dialog, the clock and the scene. Playing opens a host on a
 * given level, and Type turns a string into key presses. The tests cover how an answer is matched,
 * what a right or wrong one changes, how attempts are counted and how the clock reading becomes a
 * solve time.
 */
using Cindrel.Game.Pages;
using Cindrel.Game.Results;
using Cindrel.Headless;

namespace Cindrel.Tests.Play;

/// <summary>Typing on the calculator and pressing enter.</summary>
public class AnswerEntryTests
{
    private static HeadlessHost Playing(int level, int sound = 0)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", level), ("isSoundOn", sound)));
        host.Press("Button_start");
        host.Step();
        return host;
    }

    /// <summary>
    /// Presses one key per character, so every character needs a matching Num object; an empty
    /// string presses nothing.
    /// </summary>
    private static void Type(HeadlessHost host, string digits)
    {
        foreach (var c in digits)
        {
            host.Press("Num" + c);
        }
    }

    /// <summary>
    /// The cases pin down a comparison of text, not of numbers: "00" fails where "0" is right and
    /// "011" fails where "11" is. The eleven-digit answer of level 16 would not even fit a 32-bit
    /// integer.
    /// </summary>
    public static TheoryData<int, string, bool> Entries => new()
    {
        { 76, "0", true },
        { 76, "", false },
        { 76, "00", false },
        { 1, "011", false },
        { 1, "11", true },
        { 1, "111", false },
        { 1, "", false },
        { 16, "58131656051", true },
        { 16, "5813165605", false },
        { 40, "1915147", true },
        { 99, "2610", true },
        { 3, "13", true },
        { 20, "13", true },
        { 86, "13", true },
        { 86, "31", false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Enter_compares_the_typed_text_with_the_level_answer_character_by_character(int level, string typed, bool solves)
    {
        var host = Playing(level);
        var win = host.Get<WinDialogScript>();
        var calculator = host.Get<CalculatorScript>();
        Type(host, typed);
        Assert.Equal(typed, host.Text("AnswerText"));

        host.Press("Enter");
        // The attempt counts whether or not the answer is right. After that the outcomes are
        // opposites: a match opens the win dialog and clears the typed text, a miss raises the
        // wrong message, lowers the calculator and keeps the text.
        Assert.Equal(1, win.noOfAttempt);
        Assert.Equal(solves, win.winDialogToAppear);
        Assert.Equal(solves, host.IsActiveSelf("WinDialogPage"));
        Assert.Equal(!solves, calculator.wrongMessageToAppear);
        Assert.Equal(!solves, calculator.calculatorToAppear);
        Assert.Equal(solves ? "" : typed, host.Text("AnswerText"));
        Assert.Equal(solves, host.IsActiveSelf("WinDialogParticle"));
    }

    [Fact]
    public void A_match_stops_the_clock_hides_the_pages_and_help_and_plays_click_then_win()
    {
        var host = Playing(1, sound: 1);
        Assert.True(host.IsActiveSelf("HelpScreen"));
        // Switched off first, so that finding it active later proves that the match turned it on.
        host.Obj("MagicalParticle_Star").SetActive(false);
        Type(host, "11");
        // Counted after the digits are typed, so only the click of enter itself is in the
        // difference.
        var clicks = host.Clicks;
        var wins = host.Sound("winSound").PlayCount;

        host.Press("Enter");
        Assert.Equal(clicks + 1, host.Clicks);
        Assert.Equal(wins + 1, host.Sound("winSound").PlayCount);
        Assert.True(host.Get<Game.Play.ClockScript>().stopTimer);
        Assert.False(host.Get<Game.Play.ClockScript>().clockToAppear);
        Assert.True(host.IsActiveSelf("MagicalParticle_Star"));
        Assert.True(host.IsActiveSelf("WinDialogParticle"));
        Assert.False(host.IsActiveSelf("HelpScreen"));
    }

    [Fact]
    public void A_wrong_answer_stays_typed_until_cancel_and_more_digits_append_to_it()
    {
        var host = Playing(1);
        Type(host, "12");
        host.Press("Enter");
        Assert.Equal("12", host.Text("AnswerText"));
        Type(host, "3");
        Assert.Equal("123", host.Text("AnswerText"));
        host.Press("Cancel");
        Assert.Equal("", host.Text("AnswerText"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    public void Every_enter_counts_an_attempt_the_winning_one_included(int wrongPresses, int attempts)
    {
        var host = Playing(5);
        for (var i = 0; i < wrongPresses; i++)
        {
            host.Answer("5");
            // A wrong answer stays in the display, so without cancel the next digits would be
            // appended to it.
            host.Press("Cancel");
        }
        host.Answer("10821");
        Assert.Equal(attempts, host.Get<WinDialogScript>().noOfAttempt);
        // The count in memory is right at once; the saved one is read after a further frame.
        host.Step();
        Assert.Equal(attempts, host.Saved("Attempt5"));
    }

    /// <summary>
    /// The excess is the time beyond 30 seconds, held between 0 and 270: 130 s gives 100, 300 s
    /// gives exactly 270, and 727 s would give 697 but stays at 270.
    /// </summary>
    public static TheoryData<string, int, int> Readings => new()
    {
        // clock reading, seconds on the clock, seconds that count against the solve
        { "00:00", 0, 0 },
        { "00:25", 25, 0 },
        { "00:30", 30, 0 },
        { "00:31", 31, 1 },
        { "02:10", 130, 100 },
        { "04:59", 299, 269 },
        { "05:00", 300, 270 },
        { "07:30", 450, 270 },
        { "12:07", 727, 270 },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void The_clock_reading_at_a_match_becomes_the_solve_time_and_its_clamped_excess(string reading, int seconds, int excess)
    {
        var host = Playing(1);
        host.RunClockTo(reading);
        host.Answer("11");
        var win = host.Get<WinDialogScript>();
        Assert.Equal(seconds, win.completeInSecond);
        Assert.Equal(excess, win.totalSecElapsed);
    }

    [Fact]
    public void A_level_label_that_names_no_level_makes_enter_do_nothing()
    {
        var host = Playing(1);
        host.WaitUntilReachable("Num1");
        // Enter takes the level from this label. The digits typed next are the right answer to
        // level 1, so the lack of any reaction is due to the label alone.
        host.Label("CurrentPuzzle").Text = "100";
        Type(host, "11");
        host.Press("Enter");
        Assert.Equal(0, host.Get<WinDialogScript>().noOfAttempt);
        Assert.False(host.Get<CalculatorScript>().wrongMessageToAppear);
        Assert.False(host.IsActiveSelf("WinDialogPage"));
    }
}
