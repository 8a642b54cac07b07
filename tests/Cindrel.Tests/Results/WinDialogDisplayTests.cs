/*
 * Solves levels through the headless host and reads back what the win dialog draws. Saved values
 * are planted in the store before the host starts, a level is opened and solved with the fixture's
 * helpers, and the digit images, colours, active flags or strip scale are then compared. Most
 * numeric cases replay level 7, because a replay displays the planted value as it stands. The
 * strip case instead solves a waiting level, since it needs a real elapsed time from the clock.
 */
using Cindrel.Game.Results;
using Cindrel.Headless;
using Cindrel.Platform;
using static Cindrel.Tests.Results.WinDialogFixture;

namespace Cindrel.Tests.Results;

/// <summary>The digits, markers and rating strip of the win dialog.</summary>
public class WinDialogDisplayTests
{
    [Theory]
    [InlineData(7, "07")]
    [InlineData(10, "10")]
    [InlineData(42, "42")]
    [InlineData(99, "99")]
    public void The_level_number_is_drawn_in_two_digits(int level, string drawn)
    {
        var host = StartWaitingLevel(("UnlockedLevel", level));
        Solve(host);
        Assert.Equal(drawn, Level(host));
    }

    /// <summary>A replay of level 7, which shows what is saved without changing it.</summary>
    private static HeadlessHost ReplayLevel7(params (string Key, int Value)[] saved)
    {
        // The waiting level is 50, so opening level 7 from the level page is a replay. The
        // caller's pairs are added after that entry, and their keys end in 7 when the value
        // belongs to the level.
        var host = StartWaitingLevel([("UnlockedLevel", 50), .. saved]);
        ChooseLevel(host, 7);
        Solve(host);
        return host;
    }

    /// <summary>
    /// Short totals are padded with leading zeros, so 1566 gives 01566. From 100000 up the drawing
    /// is held at 99999 rather than losing its leading digit.
    /// </summary>
    [Theory]
    [InlineData(0, "00000")]
    [InlineData(1566, "01566")]
    [InlineData(89001, "89001")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "99999")]
    [InlineData(250000, "99999")]
    public void The_running_total_is_drawn_in_five_digits_and_stops_at_99999(int total, string drawn)
    {
        var host = ReplayLevel7(("totalScore", total));
        Assert.Equal(drawn, Total(host));
    }

    [Theory]
    [InlineData(0, "0000")]
    [InlineData(25, "0025")]
    [InlineData(130, "0130")]
    [InlineData(3599, "3599")]
    [InlineData(9999, "9999")]
    [InlineData(12000, "9999")]
    public void The_saved_time_is_drawn_as_four_digits_of_seconds(int seconds, string drawn)
    {
        var host = ReplayLevel7(("timeTaken7", seconds));
        Assert.Equal(drawn, Time(host));
    }

    [Theory]
    [InlineData(2, "02")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(99, "99")]
    [InlineData(150, "99")]
    public void More_than_one_attempt_is_drawn_in_two_digits_without_the_first_attempt_marker(int attempts, string drawn)
    {
        var host = ReplayLevel7(("Attempt7", attempts));
        Assert.Equal(drawn, Attempts(host));
        Assert.Equal(Color4.White, host.Image("attemptDig1").Color);
        Assert.Equal(Color4.White, host.Image("attemptDig2").Color);
        Assert.Equal(new Color4(1, 1, 1, 0), host.Image("1stText").Color);
    }

    [Fact]
    public void One_attempt_shows_the_first_attempt_marker_alone()
    {
        var host = ReplayLevel7(("Attempt7", 1));
        Assert.Equal(new Color4(1, 1, 1, 0), host.Image("attemptDig1").Color);
        Assert.Equal(new Color4(1, 1, 1, 0), host.Image("attemptDig2").Color);
        Assert.Equal(Color4.White, host.Image("1stText").Color);
    }

    [Fact]
    public void A_level_never_solved_leaves_the_attempt_digits_and_marker_as_the_last_dialog_left_them()
    {
        // Level 8 is stored with 0 attempts, and the next button leads from 7 to 8. That dialog
        // has no count to draw, so the 12 set for level 7 must still be on the images.
        var host = ReplayLevel7(("Attempt7", 12), ("Attempt8", 0));
        Assert.Equal("12", Attempts(host));
        host.Press("Button_winDialog_next");
        host.StepUntil(() => host.IsActiveSelf("ClockPage"), maxFrames: 100);
        Solve(host);
        Assert.Equal("8", host.Text("CurrentPuzzle"));
        Assert.Equal("12", Attempts(host));
        Assert.Equal(Color4.White, host.Image("attemptDig1").Color);
        Assert.Equal(new Color4(1, 1, 1, 0), host.Image("1stText").Color);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_hint_marker_follows_the_saved_hint_of_the_level(int hintUsed, bool usedShown)
    {
        var host = ReplayLevel7(("HintUsed7", hintUsed));
        Assert.Equal(usedShown, host.IsActiveSelf("hintUsed_text"));
        Assert.Equal(!usedShown, host.IsActiveSelf("hintNotUsed_text"));
    }

    [Theory]
    [InlineData("00:10", 0.62f)]
    [InlineData("02:10", 0.42f)]
    [InlineData("05:00", 0.08f)]
    public void The_rating_strip_grows_while_the_dialog_is_open_to_its_cap_and_resets_when_it_closes(string reading, float cap)
    {
        var host = StartWaitingLevel(("UnlockedLevel", 3));
        host.RunClockTo(reading);
        Solve(host);
        var win = host.Get<WinDialogScript>();
        // The cap falls as the elapsed time rises. For the 02:10 case the expected 0.42 means 100
        // counted seconds: (270 - 100) / 500 + 0.08. At 270 seconds only the base width of 0.08 is
        // left.
        var exactCap = ((270 - win.totalSecElapsed) / 500f) + 0.08f;
        Assert.Equal(cap, exactCap, 5);
        Assert.Equal(0.08f, host.ScaleOf("StarBackLeather").X);
        // The strip is still at its base width on the first frame, so time has to pass before it
        // reaches the cap. The later comparison is exact, which shows that growth ends on the cap
        // without overshoot.
        host.Run(0.5f);
        host.Run(1.2f);
        Assert.Equal(exactCap, host.ScaleOf("StarBackLeather").X);

        host.Press("Button_winDialog_home");
        host.StepUntil(() => !host.IsActiveSelf("WinDialogPage"), maxFrames: 100);
        Assert.Equal(0.08f, host.ScaleOf("StarBackLeather").X);
        Assert.Equal(0.08f, win.StarBackXScale);
    }
}
