using Cindrel.Game.Pages;
using Cindrel.Headless;

namespace Cindrel.Tests.Play;

/// <summary>The red message that floats up after a wrong answer.</summary>
public class WrongMessageTests
{
    // A 64th of a second keeps the message's sums exact.
    private const float Dt = 1f / 64;

    private static HeadlessHost AfterWrongAnswer()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1)));
        host.Press("Button_start");
        host.Step(Dt, 40);
        Assert.Equal(125f, host.Position("wrongMessage").Y);
        Assert.Equal(0f, host.Label("wrongMessage").Color.A);
        host.Answer("7");
        return host;
    }

    [Fact]
    public void The_message_rises_from_125_fades_in_past_opaque_and_out_over_two_seconds()
    {
        var host = AfterWrongAnswer();
        var calculator = host.Get<CalculatorScript>();
        for (var k = 1; k <= 130; k++)
        {
            host.Step(Dt);
            // Up for 65 frames while t <= 1, down for 64 while t <= 2, then the frame that ends it.
            var alpha = k <= 65 ? k / 32f : Math.Max(1, 130 - k) / 32f;
            Assert.Equal(alpha, host.Label("wrongMessage").Color.A);
            Assert.Equal(125 + (k * 1.5625f), host.Position("wrongMessage").Y);
            Assert.Equal(k < 130, calculator.wrongMessageToAppear);
        }
        // Left unclamped, it climbed past 2 at one second.
        Assert.Equal(0.88f, host.Label("wrongMessage").Color.R);
        host.Step(Dt);
        Assert.Equal(125f, host.Position("wrongMessage").Y);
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
    public void A_wrong_answer_after_the_message_ended_plays_it_again_from_125()
    {
        var host = AfterWrongAnswer();
        host.Step(Dt, 131);
        host.Answer("8");
        host.Step(Dt);
        Assert.Equal(125 + 1.5625f, host.Position("wrongMessage").Y);
        Assert.Equal(1 / 32f, host.Label("wrongMessage").Color.A);
    }
}
