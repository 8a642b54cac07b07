/*
 * Checks, for levels 1 to 99, that question and hint content starts right of the ruled page's red
 * margin and that the serial number ends left of it. MarginOf derives the margin from the laid-out
 * rectangle of the paper, and the tests compare the rectangle of each drawn object with it. Both
 * start from a host that has opened the first question and come to rest.
 */
using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Headless;
using Cindrel.Platform;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Pages;

/// <summary>The ruled pages keep their writing right of the red margin; only the serial number stands in the margin column.</summary>
public class RedMarginTests
{
    // The ruled paper draws its margin 13% in from its left edge, as two strokes a few pixels apart.
    private static (float Left, float Right) MarginOf(SceneObject paper)
    {
        // For a page starting at 100 and 1000 wide, the margin lies at 230 and the band returned
        // is 228 to 238.
        var page = CanvasLayout.Rect(paper);
        var x = page.Left + (0.13f * page.Width);
        return (x - 2, x + 8);
    }

    private static HeadlessHost AtTheFirstQuestion()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 99)));
        host.Press("Button_start");
        host.Run(2);
        // Proves the opening animation has finished before anything is measured.
        Assert.Equal(1, host.Get<Cindrel.Game.Pages.CalculatorScript>().CalculatorXScale);
        return host;
    }

    [Fact]
    public void Every_question_keeps_its_prompt_and_picture_right_of_the_margin_and_its_number_left_of_it()
    {
        var host = AtTheFirstQuestion();
        var (left, right) = MarginOf(host.Obj("BlankPageImage"));
        var serial = CanvasLayout.Rect(host.Obj("SlnoText"));
        Assert.True(serial.Right <= left, $"the serial number ({serial}) reaches the margin at {left}");
        Assert.True(serial.Left >= CanvasLayout.Rect(host.Obj("BlankPageImage")).Left, "the serial number leaves the page");
        for (var level = 1; level <= 99; level++)
        {
            var question = host.Obj(SaveKeys.QuestionName(level));
            var wasActive = question.ActiveSelf;
            // Each question is switched on just for its own measurement and then put back as it
            // was, so the scene is the same for the next level.
            question.SetActive(true);
            var drawn = DrawnObjects.Under(question).ToList();
            // Without this count an empty list would pass the loop below unnoticed.
            Assert.True(drawn.Count >= 2, $"level {level} draws {drawn.Count} things");
            foreach (var (obj, rect) in drawn)
            {
                Assert.True(rect.Left >= right, $"level {level}: {obj.Name} ({rect}) crosses the margin at {right}");
            }
            question.SetActive(wasActive);
        }
    }

    [Fact]
    public void Every_hint_keeps_its_text_and_picture_right_of_the_margin()
    {
        var host = AtTheFirstQuestion();
        var page = host.Obj("HintDialog");
        // The scale must be set before the margin is taken, so that the margin and the hints are
        // measured with the page at the same size.
        page.LocalScale = Vector3.One;
        var (_, right) = MarginOf(page);
        for (var level = 1; level <= 99; level++)
        {
            // Where the hint page brings a level's hint, and its page unrolled, when it opens.
            var hint = host.Obj(SaveKeys.HintObjectName(level));
            hint.LocalPosition = Vector3.Zero;
            var drawn = DrawnObjects.Under(hint).ToList();
            Assert.True(drawn.Count >= 2, $"level {level}'s hint draws {drawn.Count} things");
            foreach (var (obj, rect) in drawn)
            {
                Assert.True(rect.Left >= right, $"level {level}: {obj.Name} ({rect}) crosses the margin at {right}");
            }
        }
    }
}
