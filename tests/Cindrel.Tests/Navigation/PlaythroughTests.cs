/*
 * Drives one headless game through levels 1 to 99 in order and checks the store after each win.
 * Each pass sets the clock, makes some wrong tries, enters the right answer and compares the saved
 * values with ScoreTable. It then leaves the win dialog by one of two routes. The running total
 * and unlocked level carry over, so a failure at one level affects those after it.
 */
using System.Globalization;
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Headless;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Navigation;

/// <summary>All 99 levels from a fresh notebook, played through the buttons alone.</summary>
public class PlaythroughTests
{
    private static string Reading(int seconds) => $"{seconds / 60:00}:{seconds % 60:00}";

    [Fact]
    public void Playing_every_level_from_a_fresh_store_unlocks_99_and_saves_each_result_and_the_sum_of_the_points()
    {
        var answers = AnswerTable.Create();
        var host = new HeadlessHost();
        var calculator = host.Get<CalculatorScript>();
        var expectedTotal = 0;
        var ratings = new HashSet<int>();

        host.Press("Button_start");
        for (var level = 1; level <= 99; level++)
        {
            var text = level.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(text, host.Text("CurrentPuzzle"));

            // Solve times spread over 0 to 5:39 (skipping a minute's turning reading), with 0 to 2 wrong tries first.
            var seconds = level * 47 % 340;
            // Level 17 gives 799 % 340 = 119, which is 1:59, so it is played at 118, or 1:58.
            if (seconds % 60 == 59)
            {
                seconds--;
            }
            // Level 5 makes two wrong tries, so its saved attempt count must be 3.
            var wrong = level % 3;
            host.RunClockTo(Reading(seconds));
            for (var i = 0; i < wrong; i++)
            {
                host.Press("Enter");
            }
            host.Answer(answers[level - 1]);
            host.Step(0.25f, 20);

            var rating = ScoreTable.Rating(seconds);
            expectedTotal += ScoreTable.Points(seconds);
            ratings.Add(rating);
            Assert.Equal(rating, host.Saved("levelRating" + text));
            Assert.Equal(seconds, host.Saved("timeTaken" + text));
            Assert.Equal(wrong + 1, host.Saved("Attempt" + text));
            Assert.Equal(expectedTotal, host.Saved("totalScore"));
            // The last level has no successor, so the unlocked level stays capped at 99.
            Assert.Equal(Math.Min(level + 1, 99), host.Saved("UnlockedLevel"));
            if (level == 99)
            {
                break;
            }

            // Levels 7, 14 and so on up to 98 go on through the level list, the others through the
            // next button, so both routes are covered.
            if (level % 7 == 0)
            {
                host.Press("Button_winDialog_level");
                host.Step();
                host.Press("LevelButton" + (level + 1).ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                host.Press("Button_winDialog_next");
                host.Step();
                if (host.IsActive("Dialog_loveThis"))
                {
                    host.Press("Dialog_loveThisNo");
                }
                else if (host.IsActive("Dialog_rate"))
                {
                    host.Press("Dialog_rateNo");
                }
            }
            // The next pass presses keys at once, so the page and both appear flags must be ready
            // first; the wait is capped at 200 frames.
            host.StepUntil(() => host.IsActiveSelf("ClockPage") && calculator.calculatorToAppear && host.Get<BlankPageScript>().blankPageToAppear, maxFrames: 200);
        }

        Assert.Equal(99, host.Saved("UnlockedLevel"));
        Assert.Equal(expectedTotal, host.Saved("totalScore"));
        Assert.Equal(2, host.Saved("isLoved"));
        Assert.True(ratings.Count > 10, $"only {ratings.Count} different ratings");
        for (var n = 1; n <= 99; n++)
        {
            Assert.True(host.Store.HasKey("levelRating" + n), "levelRating" + n);
        }
    }
}
