using Cindrel.Game.Pages;
using Cindrel.Headless;
using Cindrel.Platform;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Play;

/// <summary>The red message that floats up after a wrong answer.</summary>
public class WrongMessageTests
{
    // A 64th of a second keeps the message's sums exact.
    private const float Dt = 1f / 64;
    private const float Start = CalculatorScript.WrongMessageStartY;
    private const float PerFrame = CalculatorScript.WrongMessageRise * Dt;

    private static HeadlessHost AfterWrongAnswer()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1)));
        host.Press("Button_start");
        host.Step(Dt, 40);
        Assert.Equal(Start, host.Position("wrongMessage").Y);
        Assert.Equal(0f, host.Label("wrongMessage").Color.A);
        host.Answer("7");
        return host;
    }

    [Fact]
    public void The_message_rises_from_its_start_fades_in_past_opaque_and_out_over_two_seconds()
    {
        var host = AfterWrongAnswer();
        var calculator = host.Get<CalculatorScript>();
        for (var k = 1; k <= 130; k++)
        {
            host.Step(Dt);
            // Up for 65 frames while t <= 1, down for 64 while t <= 2, then the frame that ends it.
            var alpha = k <= 65 ? k / 32f : Math.Max(1, 130 - k) / 32f;
            Assert.Equal(alpha, host.Label("wrongMessage").Color.A);
            Assert.Equal(Start + (k * PerFrame), host.Position("wrongMessage").Y);
            Assert.Equal(k < 130, calculator.wrongMessageToAppear);
        }
        // Left unclamped, it climbed past 2 at one second.
        Assert.Equal(0.88f, host.Label("wrongMessage").Color.R);
        host.Step(Dt);
        Assert.Equal(Start, host.Position("wrongMessage").Y);
        Assert.Equal(0f, host.Label("wrongMessage").Color.A);
    }

    [Fact]
    public void A_second_wrong_answer_while_the_message_plays_does_not_restart_it()
    {
        var host = AfterWrongAnswer();
        host.Step(Dt, 40);
        host.Answer("8");
        host.Step(Dt, 25);
        Assert.Equal(65 / 32f, host.Label("wrongMessage").Color.A);
        host.Step(Dt, 65);
        Assert.False(host.Get<CalculatorScript>().wrongMessageToAppear);
    }

    [Fact]
    public void A_wrong_answer_after_the_message_ended_plays_it_again_from_its_start()
    {
        var host = AfterWrongAnswer();
        host.Step(Dt, 131);
        host.Answer("8");
        host.Step(Dt);
        Assert.Equal(Start + PerFrame, host.Position("wrongMessage").Y);
        Assert.Equal(1 / 32f, host.Label("wrongMessage").Color.A);
    }

    [Fact]
    public void The_message_covers_nothing_on_the_page_while_it_plays()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1)));
        host.Press("Button_start");
        // A wrong answer once the cover has turned away and the calculator is out, as a player gives one.
        host.StepUntil(() => host.Get<CalculatorScript>().CalculatorXScale == 1 && !host.Obj("NoteBookShadow").ActiveInHierarchy, Dt, 600);
        host.Answer("7");
        var message = host.Obj("wrongMessage");
        for (var k = 1; k <= 130; k++)
        {
            host.Step(Dt);
            var box = CanvasLayout.Rect(message);
            foreach (var (obj, rect) in DrawnObjects.Under(host.Scene.Canvas!))
            {
                // The desk and the page it is written on hold it whole; anything else must stay clear.
                var holds = rect.Left <= box.Left && rect.Right >= box.Right && rect.Bottom <= box.Bottom && rect.Top >= box.Top;
                var overlaps = rect.Left < box.Right && rect.Right > box.Left && rect.Bottom < box.Top && rect.Top > box.Bottom;
                Assert.False(obj != message && overlaps && !holds, $"frame {k}: the message ({box}) covers {obj.Name} ({rect})");
            }
        }
    }
}
