/*
 * Plays levels through to the win dialog in a headless host and checks what the solve saves and
 * shows. A test starts a waiting level from given saved values, runs the clock to a reading and
 * solves; it then reads the store's writes, the dialog's labels and the score sparkle. The
 * expected points come from the hand-written table or from ScoreTable, and a sweep over the
 * seconds compares that with the game's own Scoring. The later tests follow the shown total frame
 * by frame, since it climbs to the saved one only gradually.
 */
using Cindrel.Game.Results;
using Cindrel.Headless;
using Cindrel.Platform;
using Cindrel.Tests.Support;
using static Cindrel.Tests.Results.WinDialogFixture;

namespace Cindrel.Tests.Results;

/// <summary>What a solved level is worth, what it saves and how the total counts up.</summary>
public class ScoringTests
{
    /// <summary>
    /// The figures fit 3.33 points for each second left of 300, cut to a whole number, with the
    /// first 30 seconds free: at 01:40, 200 left give 666; at 00:31, 269 left give 895.77, so 895.
    /// The rating fits the whole tens left: 269 gives 26. From 05:00 on both are 0.
    /// </summary>
    public static TheoryData<string, int, int, int> Table => new()
    {
        // clock reading, seconds, level points, rating
        { "00:00", 0, 899, 27 },
        { "00:20", 20, 899, 27 },
        { "00:30", 30, 899, 27 },
        { "00:31", 31, 895, 26 },
        { "00:40", 40, 865, 26 },
        { "00:41", 41, 862, 25 },
        { "01:00", 60, 799, 24 },
        { "01:40", 100, 666, 20 },
        { "02:10", 130, 566, 17 },
        { "03:20", 200, 333, 10 },
        { "03:50", 230, 233, 7 },
        { "04:59", 299, 3, 0 },
        { "05:00", 300, 0, 0 },
        { "07:30", 450, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_scored_solve_adds_its_points_unlocks_the_next_level_and_saves_rating_time_and_attempts(string reading, int seconds, int points, int rating)
    {
        var host = StartWaitingLevel(("UnlockedLevel", 5), ("totalScore", 1000));
        host.RunClockTo(reading);
        // Counted after the clock has run, so that only the writes of the solve itself are
        // compared below.
        var before = host.Store.Writes.Count;
        var sparkle = host.Obj("ScoreGrowParticle").GetComponent<ParticleEffect>()!;
        var sparkles = sparkle.PlayCount;
        Solve(host);

        // The order of the writes is checked too. A solve worth 0 points still writes the total,
        // unlocks level 6 and counts its attempt.
        Assert.Equal(
            [("totalScore", 1000 + points), ("UnlockedLevel", 6), ("levelRating5", rating), ("timeTaken5", seconds), ("Attempt5", 1)],
            host.Store.Writes.Skip(before));
        Assert.Equal(sparkles + 1, sparkle.PlayCount);
        // The total climbs 200 a second, about 3.3 in the frame that Solve takes, so a gain of 3
        // or 0 is already counted out and its sparkle has stopped again.
        Assert.Equal(points > 3, sparkle.IsPlaying);
    }

    [Fact]
    public void Points_are_worked_out_in_double_precision_for_every_excess_second()
    {
        // Here t is the time beyond the free 30 seconds: Scoring takes that excess, ScoreTable the
        // full clock reading. Where the product comes out whole, as 100 × 3.33 = 333, a tiny
        // rounding error before the cut would cost a point, so each second is compared.
        for (var t = 0; t <= 270; t++)
        {
            Assert.Equal((ScoreTable.Points(t + 30), ScoreTable.Rating(t + 30)), Scoring.Result(t));
        }
    }

    [Fact]
    public void Three_presses_of_enter_on_level_5_at_02_10_save_566_points_rating_17_and_3_attempts()
    {
        // Two wrong answers and the right one make 3 attempts. With no total saved beforehand, the
        // level's 566 points are the whole total.
        var host = StartWaitingLevel(("UnlockedLevel", 5));
        host.RunClockTo("02:10");
        host.Answer("1");
        host.Press("Cancel");
        host.Answer("2");
        host.Press("Cancel");
        Solve(host);
        Assert.Equal(566, host.Saved("totalScore"));
        Assert.Equal(17, host.Saved("levelRating5"));
        Assert.Equal(130, host.Saved("timeTaken5"));
        Assert.Equal(3, host.Saved("Attempt5"));
    }

    [Fact]
    public void Replaying_an_earlier_level_saves_nothing_and_shows_the_saved_total_at_once()
    {
        // Level 3 lies below the unlocked level 10, so its solve is a replay: the dialog shows the
        // stored time 77 and 4 attempts, not those of this run.
        var host = StartWaitingLevel(("UnlockedLevel", 10), ("totalScore", 5000), ("levelRating3", 20), ("timeTaken3", 77), ("Attempt3", 4));
        ChooseLevel(host, 3);
        var before = host.Store.Writes.Count;
        Solve(host);
        Assert.Equal("05000", Total(host));
        Assert.Equal("0077", Time(host));
        Assert.Equal("04", Attempts(host));
        Assert.False(host.Obj("ScoreGrowParticle").GetComponent<ParticleEffect>()!.IsPlaying);
        // Running on would reveal a late write or a total that had started to climb.
        host.Run(3);
        Assert.Equal(before, host.Store.Writes.Count);
        Assert.Equal("05000", Total(host));
    }

    [Fact]
    public void Level_99_scores_every_time_it_is_solved_and_stays_the_unlocked_level()
    {
        // No level follows 99, so it stays the unlocked level after a solve and each further solve
        // counts as a first one.
        var host = StartWaitingLevel(("UnlockedLevel", 99), ("totalScore", 1000));
        host.RunClockTo("00:10");
        Solve(host);
        Assert.Equal(1899, host.Saved("totalScore"));
        Assert.Equal(99, host.Saved("UnlockedLevel"));

        host.Press("Button_winDialog_reload");
        host.StepUntil(() => host.IsActiveSelf("ClockPage"), maxFrames: 100);
        host.RunClockTo("02:10");
        host.Answer("1");
        host.Press("Cancel");
        Solve(host);
        // The second solve adds to the first one's total, and its poorer rating and longer time
        // replace the earlier ones. Attempts start again with the reload: one wrong answer and the
        // right one make 2.
        Assert.Equal(1899 + 566, host.Saved("totalScore"));
        Assert.Equal(99, host.Saved("UnlockedLevel"));
        Assert.Equal(17, host.Saved("levelRating99"));
        Assert.Equal(130, host.Saved("timeTaken99"));
        Assert.Equal(2, host.Saved("Attempt99"));
    }

    [Fact]
    public void The_result_is_worked_out_once_per_showing_however_long_the_dialog_stays()
    {
        // Level 99 scores again at each showing, so a second calculation would show up as a second
        // write of the total; a replayed lower level would hide it.
        var host = StartWaitingLevel(("UnlockedLevel", 99), ("totalScore", 0));
        Solve(host);
        host.Run(10);
        Assert.Single(host.Store.Writes, w => w.Key == "totalScore");

        var win = host.Get<WinDialogScript>();
        // The step between the two changes lets the script see the dialog down; set back at once,
        // the flag would look as if it had never changed.
        win.winDialogToAppear = false;
        host.Step();
        win.winDialogToAppear = true;
        host.Step();
        Assert.Equal(2, host.Store.Writes.Count(w => w.Key == "totalScore"));
    }

    [Fact]
    public void The_total_counts_up_from_1000_to_exactly_1566_at_200_a_second_and_the_sparkle_stops_there()
    {
        // A 64th of a second is exact in binary, and so is the 3.125 points it adds, so the
        // expected sums carry no rounding error.
        const float dt = 1f / 64;
        var host = StartWaitingLevel(("UnlockedLevel", 5), ("totalScore", 1000));
        host.RunClockTo("02:10");
        // Answered directly because Solve would already count one frame of its own; this way the
        // loop's first step is the first to count.
        host.Answer("10821");
        var sparkle = host.Obj("ScoreGrowParticle").GetComponent<ParticleEffect>()!;
        var win = host.Get<WinDialogScript>();

        var shown = new List<int>();
        for (var frame = 1; frame <= 400; frame++)
        {
            host.Step(dt);
            shown.Add(int.Parse(Total(host), System.Globalization.CultureInfo.InvariantCulture));
            if (shown[^1] < 1566)
            {
                Assert.True(sparkle.IsPlaying, $"stopped at {shown[^1]}");
                // The label drops the fraction: 1003.125 after the first frame shows as 1003.
                Assert.Equal(1000 + (int)(frame * 3.125f), shown[^1]);
            }
            else
            {
                Assert.False(sparkle.IsPlaying);
            }
        }
        Assert.Equal(1003, shown[0]);
        // 566 / 3.125 is 181.12, so frame 182 is the first to reach the end. Unclamped, it would
        // stand at 1568.75.
        Assert.Equal(182, shown.IndexOf(1566) + 1);
        Assert.All(shown.Skip(181), s => Assert.Equal(1566, s));
        Assert.Equal(1566f, win.PreviousScore);
        Assert.Equal(1566, host.Saved("totalScore"));
    }

    [Fact]
    public void The_count_up_goes_on_while_the_dialog_shrinks_and_the_next_solve_counts_from_the_saved_total()
    {
        var host = StartWaitingLevel(("UnlockedLevel", 5), ("totalScore", 1000));
        host.RunClockTo("00:05");
        Solve(host);
        // A quarter second adds 50 to the 3 or so from Solve, which leaves the count far short of
        // 1899 when next is pressed.
        host.Step(0.25f);
        var shownWhenNext = int.Parse(Total(host), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shownWhenNext, 1001, 1898);
        host.Press("Button_winDialog_next");
        host.Step(0.25f);
        Assert.True(int.Parse(Total(host), System.Globalization.CultureInfo.InvariantCulture) > shownWhenNext);
        host.StepUntil(() => !host.IsActiveSelf("WinDialogPage"), maxFrames: 100);

        host.StepUntil(() => host.IsActiveSelf("ClockPage"), maxFrames: 100);
        Solve(host);
        Assert.Equal(1899 + 899, host.Saved("totalScore"));
        // 1902 is the saved 1899 plus the first frame's 3 points, so the new count starts from the
        // saved total, not from a figure left half counted.
        Assert.Equal("01902", Total(host));
    }
}
