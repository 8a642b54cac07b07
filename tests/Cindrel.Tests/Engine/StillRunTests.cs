using Cindrel.Desktop.Host;

namespace Cindrel.Tests.Engine;

/// <summary>When the window loop may rest between frames: still screens rest, animations and input never do.</summary>
public class StillRunTests
{
    // Each frame: K kept the canvas, C changed it, I input came (or something needed every frame).
    // The expected line says, frame by frame, whether the loop rests after it (r) or not (.).
    [Theory]
    [InlineData("KKKKKKKKKKKK", ".........rrr")]
    // The clock ticking over on a resting page: one changed frame, then rest again at once.
    [InlineData("KKKKKKKKKKKCKKCK", ".........rr.rr.r")]
    // Two changed frames running are an animation: ten still frames again before resting.
    [InlineData("KKKKKKKKKKCCKKKKKKKKKK", ".........r...........r")]
    // Input between: a key or a click brings the full rate back, even right after a lone change.
    [InlineData("KKKKKKKKKKCIKKKKKKKKKK", ".........r...........r")]
    [InlineData("KKKKKKKKKKIKKKKKKKKKK", ".........r..........r")]
    // A change before the screen ever rested is no lone change.
    [InlineData("KKKKCKKKKKKKKKK", "..............r")]
    public void Rests_only_on_still_screens(string frames, string rests)
    {
        var run = default(StillRun);
        var got = new System.Text.StringBuilder();
        foreach (var f in frames)
        {
            got.Append(run.After(kept: f == 'K', interrupted: f == 'I') ? 'r' : '.');
        }
        Assert.Equal(rests, got.ToString());
    }
}
