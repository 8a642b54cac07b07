/*
 * Reads the level clock through a headless game, from its growth on screen to its stop at 59:59
 * and its reset when it hides. Playing opens a level, and the tests then step frames of chosen
 * lengths, since a frame adds one second at most however long it lasts. They steer the clock
 * through two fields of ClockScript: stopTimer, which is set while the count is halted, and
 * clockToAppear, which raises or hides it. Hiding clears the reading, the part second and the
 * halt, so a clock that returns starts from 00:00.
 */
using Cindrel.Game.Play;
using Cindrel.Game.Results;
using Cindrel.Headless;

namespace Cindrel.Tests.Play;

/// <summary>The level clock as the player reads it.</summary>
public class ClockTests
{
    /// <summary>
    /// Level 1 by default, whose correct answer is the 11 given in the tests below.
    /// </summary>
    private static HeadlessHost Playing(int level = 1)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", level)));
        host.Press("Button_start");
        return host;
    }

    [Fact]
    public void The_clock_reads_00_00_while_it_grows_and_for_a_second_after_then_00_01()
    {
        var host = Playing();
        var readings = new List<string>();
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            readings.Add(host.Clock);
        }
        // About half a second of growing plus one counted second, give or take a frame either way.
        Assert.All(readings.Take(88), r => Assert.Equal("00:00", r));
        // Growth takes about 30 frames and the first second 60, so the turn is due near frame 90;
        // the four readings from 89 to 92 are left unchecked.
        Assert.All(readings.Skip(92), r => Assert.Equal("00:01", r));
    }

    [Theory]
    [InlineData("00:09", "00:10")]
    [InlineData("00:58", "00:59")]
    [InlineData("09:58", "09:59")]
    [InlineData("10:09", "10:10")]
    public void The_next_reading_after_a_second_is_the_next_second(string from, string next)
    {
        var host = Playing();
        host.RunClockTo(from);
        // Quarter-second steps, at most two seconds of them, stop at the first new reading, so a
        // skipped second would show up as the wrong value.
        host.StepUntil(() => host.Clock != from, 0.25f, 8);
        Assert.Equal(next, host.Clock);
    }

    /// <summary>
    /// The columns are successive readings: 00:58, 00:59, then 01:59 for one frame, then 01:00. In
    /// the last row the clock is at its limit, so nothing turns after 59:59.
    /// </summary>
    [Theory]
    [InlineData("00:58", "00:59", "01:59", "01:00")]
    [InlineData("09:58", "09:59", "10:59", "10:00")]
    [InlineData("59:58", "59:59", "59:59", "59:59")]
    public void At_the_minute_the_minutes_turn_a_frame_before_the_seconds_read_00(string before, string last, string turning, string after)
    {
        var host = Playing();
        host.RunClockTo(before);
        host.StepUntil(() => host.Clock != before, 0.25f, 8);
        Assert.Equal(last, host.Clock);
        // Four quarter seconds complete the second after the last reading. The minute goes up in
        // that frame, and the seconds drop to 00 only in the frame after.
        host.Step(0.25f, 4);
        Assert.Equal(turning, host.Clock);
        host.Step(0.25f);
        Assert.Equal(after, host.Clock);
    }

    [Fact]
    public void After_59_59_the_clock_stops_and_a_correct_answer_gives_3599_seconds()
    {
        var host = Playing();
        var clock = host.Get<ClockScript>();
        // One-second frames count a second each, so 4000 of them leave room for the growth and the
        // 3599 seconds up to 59:59.
        host.StepUntil(() => clock.stopTimer, 1f, 4000);
        Assert.Equal("59:59", host.Clock);
        host.Step(1f, 100);
        Assert.Equal("59:59", host.Clock);
        Assert.True(clock.stopTimer);

        host.Answer("11");
        Assert.Equal(3599, host.Get<WinDialogScript>().completeInSecond);
        Assert.Equal(270, host.Get<WinDialogScript>().totalSecElapsed);
    }

    [Fact]
    public void A_stalled_frame_adds_one_second_only()
    {
        var host = Playing();
        host.RunClockTo("00:03");
        host.Step(7.5f);
        Assert.Equal("00:04", host.Clock);
        // What the stall carried beyond a second is gone, not paid out over the frames after it.
        host.Step(frames: 55);
        Assert.Equal("00:04", host.Clock);
        // 55 frames are about 0.92 s and 65 about 1.08 s, so the turn must fall within these ten:
        // the second after the stall is a full one.
        host.Step(frames: 10);
        Assert.Equal("00:05", host.Clock);
        host.Run(3);
        Assert.Equal("00:08", host.Clock);
    }

    [Fact]
    public void A_correct_answer_at_02_10_stops_the_count_and_the_clock_reads_00_00_as_it_shrinks()
    {
        var host = Playing();
        var clock = host.Get<ClockScript>();
        host.RunClockTo("02:10");
        host.Answer("11");
        // The answer halts the count at once but leaves the reading; the next step clears both the
        // reading and the halt as the shrinking begins.
        Assert.True(clock.stopTimer);
        Assert.Equal("02:10", host.Clock);

        host.Step();
        Assert.Equal("00:00", host.Clock);
        Assert.False(clock.stopTimer);
        Assert.True(host.ScaleOf("Clock").Y < 1);
        host.StepUntil(() => !host.IsActiveSelf("ClockPage"), maxFrames: 40);
        Assert.Equal("00:00", host.Clock);
    }

    [Fact]
    public void Hiding_a_stopped_clock_lets_the_next_level_count_again()
    {
        var host = Playing();
        var clock = host.Get<ClockScript>();
        host.StepUntil(() => clock.stopTimer, 1f, 4000);
        host.Press("Button_gamePage_home");
        host.Run(1);
        // Nothing counts while stopTimer is set, so the flag must be down again before another
        // level opens.
        Assert.False(clock.stopTimer);
        Assert.Equal("00:00", host.Clock);

        host.Press("Button_start");
        host.RunClockTo("00:05");
    }

    [Fact]
    public void A_clock_raised_again_while_shrinking_grows_back_and_counts_from_00_00()
    {
        var host = Playing();
        var clock = host.Get<ClockScript>();
        host.RunClockTo("00:42");
        clock.clockToAppear = false;
        host.Step(0.125f);
        // The clock's X scale is above 1 while it is partly hidden and comes to 1 when fully
        // grown, so a falling X means it is growing again.
        var width = host.ScaleOf("Clock").X;
        Assert.True(width > 1);
        Assert.Equal("00:00", host.Clock);

        clock.clockToAppear = true;
        host.Step(0.125f);
        Assert.True(host.ScaleOf("Clock").X < width);
        Assert.True(host.IsActiveSelf("ClockPage"));
        host.StepUntil(() => host.ScaleOf("Clock").X == 1, 0.125f, 10);
        Assert.Equal("00:00", host.Clock);
        host.RunClockTo("00:01");
    }

    [Fact]
    public void The_part_of_a_second_counted_before_the_clock_hid_is_forgotten_when_it_comes_back()
    {
        var host = Playing();
        var clock = host.Get<ClockScript>();
        host.RunClockTo("00:03");
        // Leaves 0.75 s counted towards 00:04. Had that survived the hiding, the first half second
        // after the return would already show 00:01.
        host.Step(0.25f, 3);
        Assert.Equal("00:03", host.Clock);
        clock.clockToAppear = false;
        host.Step(0.125f);

        clock.clockToAppear = true;
        host.StepUntil(() => host.ScaleOf("Clock").X == 1, 0.125f, 10);
        host.Step(0.5f);
        Assert.Equal("00:00", host.Clock);
        host.Step(0.5f);
        Assert.Equal("00:01", host.Clock);
    }
}
