/*
 * Follows the blank page as it turns from one puzzle to the next and hands over to the new
 * question. The page image closes in half a second and its shadow in a whole one; then
 * blankPageNowZero is up for a single frame with every question hidden. On the next frame the new
 * level, the calculator and the clock appear, the blank page is back at full size, and the
 * question starts to fade in. The tests step a headless host and read scales, colours and flags
 * after each frame.
 */
using System.Numerics;
using Cindrel.Game.Pages;
using Cindrel.Game.Results;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Pages;

/// <summary>The question page turning to a new puzzle, frame by frame.</summary>
public class PageTurnTests
{
    // A 64th of a second keeps every rate of the turn exact in single precision.
    private const float Dt = 1f / 64;

    private static HeadlessHost HostOnLevel12()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 40)));
        host.Press("Button_levels");
        host.Step();
        host.Press("LevelButton12");
        host.StepUntil(() => host.Text("CurrentPuzzle") == "12", Dt, 200);
        // Three seconds outlast the turn's aftermath, including the question's fade of one and a
        // half, so tests start from a settled page.
        host.Run(3);
        return host;
    }

    [Fact]
    public void Choosing_level_37_turns_the_page_for_one_second_and_then_shows_question_37_fading_in()
    {
        var host = HostOnLevel12();
        var turn = host.Get<BlankPageScript>();
        host.Press("Button_gamePage_level");
        host.Step(Dt);
        host.Press("LevelButton37");

        var raised = 0;
        // Covers all but the last frame of the turn. The image loses 2/64 a frame and is held at
        // zero from frame 32 on, while the shadow's width and alpha lose 1/64 and stand at 0.5
        // there. The old level stays in place throughout.
        for (var k = 1; k <= 63; k++)
        {
            host.Step(Dt);
            Assert.Equal(MathF.Max(0, 1 - (2f * k / 64)), host.ScaleOf("BlankPageImage").X);
            Assert.Equal(1 - (k / 64f), host.ScaleOf("BlankPageShadow").X);
            Assert.Equal(1 - (k / 64f), host.Image("BlankPageShadow").Color.A);
            Assert.Equal("12", host.Text("CurrentPuzzle"));
            Assert.True(host.IsActiveSelf("Q12"));
            Assert.False(host.Get<Game.Pages.CalculatorScript>().calculatorToAppear);
            raised += turn.blankPageNowZero ? 1 : 0;
            if (k == 32)
            {
                Assert.Equal(0f, host.ScaleOf("BlankPageImage").X);
                Assert.Equal(0.5f, host.ScaleOf("BlankPageShadow").X);
            }
        }
        Assert.Equal(0, raised);

        // Frame 64 is the end of the turn: the shadow reaches zero and the flag goes up, but the
        // label still names the old level and no question is active.
        host.Step(Dt);
        Assert.Equal(0f, host.ScaleOf("BlankPageShadow").X);
        Assert.Equal(0f, host.Image("BlankPageShadow").Color.A);
        Assert.True(turn.blankPageNowZero);
        Assert.Equal("12", host.Text("CurrentPuzzle"));
        for (var n = 1; n <= 99; n++)
        {
            Assert.False(host.IsActiveSelf("Q" + n), "Q" + n);
        }

        host.Step(Dt);
        Assert.False(turn.blankPageNowZero);
        Assert.Equal("37", host.Text("CurrentPuzzle"));
        Assert.True(host.IsActiveSelf("Q37"));
        Assert.Equal(Vector3.Zero, host.Position("Q37"));
        Assert.Equal(1f, host.ScaleOf("BlankPageImage").X);
        Assert.Equal(1f, host.ScaleOf("BlankPageShadow").X);
        Assert.Equal(1f, host.Image("BlankPageShadow").Color.A);
        // The fade starts at alpha -2 and gains 2 a second, so below zero it acts as a delay: 1/64
        // s in it is -1.96875, after 64 frames 0, after 96 frames 1, where it stays.
        AssertQuestionAlpha(host, "37", -2 + (2f / 64));
        Assert.True(host.Get<Game.Pages.CalculatorScript>().calculatorToAppear);
        Assert.True(host.IsActiveSelf("CalculatorPage"));
        Assert.True(host.IsActiveSelf("ClockPage"));

        host.Step(Dt, 63);
        AssertQuestionAlpha(host, "37", 0);
        host.Step(Dt, 32);
        AssertQuestionAlpha(host, "37", 1);
        host.Step(Dt, 10);
        AssertQuestionAlpha(host, "37", 1);
    }

    /// <summary>
    /// Question text, its children and the serial number must share one alpha, which may be
    /// negative here. Colours are compared exactly, which relies on the frame length chosen above.
    /// </summary>
    private static void AssertQuestionAlpha(HeadlessHost host, string level, float alpha)
    {
        var question = host.Obj("Q" + level);
        Assert.Equal(new Color4(0, 0.23f, 0.78f, alpha), question.GetComponent<TextLabel>()!.Color);
        Assert.Equal("#" + level, host.Text("SlnoText"));
        Assert.Equal(new Color4(0.88f, 0, 0, alpha), host.Label("SlnoText").Color);
        Assert.NotEqual(0, question.ChildCount);
        foreach (var child in question.Children)
        {
            var colour = child.GetComponent<TextLabel>()?.Color ?? child.GetComponent<Image>()!.Color;
            Assert.Equal(new Color4(0, 0.23f, 0.78f, alpha), colour);
        }
    }

    [Theory]
    [InlineData(1f / 64)]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void A_turn_lasts_one_second_at_any_frame_rate_and_brings_the_calculator_once(float dt)
    {
        var host = HostOnLevel12();
        var turn = host.Get<BlankPageScript>();
        var win = host.Get<WinDialogScript>();
        host.Press("Button_gamePage_level");
        host.Step(dt);
        host.Press("LevelButton37");
        // A marker value: it must survive until the turn ends and be reset to zero on the frame
        // after. Setting it to 2 afterwards then exposes any second reset during the next 200
        // frames.
        win.noOfAttempt = 4;

        var frames = host.StepUntil(() => turn.blankPageNowZero, dt, 400);
        // The turn ends on the first frame at or past one second, so the overshoot is at most one
        // frame: at 0.3 s a frame it takes four frames, 1.2 s.
        Assert.InRange(frames * dt, 1 - 1e-4f, 1 + dt + 1e-4f);
        Assert.Equal(4, win.noOfAttempt);
        Assert.False(host.IsActiveSelf("ClockPage"));

        host.Step(dt);
        Assert.Equal(0, win.noOfAttempt);
        win.noOfAttempt = 2;
        var raisedAgain = 0;
        for (var i = 0; i < 200; i++)
        {
            host.Step(dt);
            raisedAgain += turn.blankPageNowZero ? 1 : 0;
        }
        Assert.Equal(0, raisedAgain);
        Assert.Equal(2, win.noOfAttempt);
    }

    [Fact]
    public void The_start_button_in_mid_turn_snaps_the_page_back_without_ending_a_turn()
    {
        var host = new HeadlessHost();
        var turn = host.Get<BlankPageScript>();
        host.Press("Button_levels");
        host.Step(Dt);
        host.Press("LevelButton1");
        // A quarter of the way through the turn, where the image is at half width.
        host.Step(Dt, 16);
        Assert.Equal(0.5f, host.ScaleOf("BlankPageImage").X);

        host.Press("Button_start");
        var raised = 0;
        host.Step(Dt);
        Assert.Equal(1f, host.ScaleOf("BlankPageImage").X);
        Assert.Equal(1f, host.ScaleOf("BlankPageShadow").X);
        Assert.Equal(1f, host.Image("BlankPageShadow").Color.A);
        for (var i = 0; i < 200; i++)
        {
            host.Step(Dt);
            raised += turn.blankPageNowZero ? 1 : 0;
        }
        Assert.Equal(0, raised);
        Assert.True(turn.blankPageToAppear);
    }

    [Fact]
    public void After_the_start_button_the_question_is_hidden_for_a_second_and_whole_at_one_and_a_half()
    {
        var host = new HeadlessHost();
        // Half a second after start the question is already whole, so the hiding checked below
        // comes from the button press.
        host.Step(Dt, 32);
        AssertQuestionAlpha(host, "1", 1);

        host.Press("Button_start");
        host.Step(Dt, 63);
        Assert.True(host.Label("Q1").Color.A < 0);
        host.Step(Dt);
        AssertQuestionAlpha(host, "1", 0);
        host.Step(Dt, 32);
        AssertQuestionAlpha(host, "1", 1);
    }
}
