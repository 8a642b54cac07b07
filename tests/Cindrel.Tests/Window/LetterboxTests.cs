/*
 * Checks how a window of a given size shows the 1280 by 720 canvas: scaled whole, centred, and
 * mapped point by point both ways.
 */
using System.Numerics;
using Cindrel.Desktop.Host;

namespace Cindrel.Tests.Window;

public class LetterboxTests
{
    /// <summary>
    /// For 800 by 600 the scale is the smaller of 800/1280 and 600/720, so 0.625; the canvas is
    /// then 450 high and the 150 left over give 75 above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1)]
    [InlineData(800, 600, 0, 75, 0.625)]
    [InlineData(1920, 1080, 0, 0, 1.5)]
    [InlineData(1000, 1000, 0, 218.75, 0.78125)]
    [InlineData(2000, 720, 360, 0, 1)]
    public void Fits_the_canvas_whole_and_centred(int w, int h, float offsetX, float offsetY, float scale)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(new Letterbox(offsetX, offsetY, scale), box);
        Assert.True(box.Width <= w + 0.01f && box.Height <= h + 0.01f);
        Assert.True(MathF.Abs(box.Width - w) < 0.01f || MathF.Abs(box.Height - h) < 0.01f, "one side fills the window");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(640, 1136)]
    public void Maps_canvas_points_to_the_window_and_back(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        foreach (var p in new[] { Vector2.Zero, new Vector2(-640, 360), new Vector2(640, -360), new Vector2(324.25f, 130) })
        {
            var back = box.ToCanvas(box.ToWindow(p));
            Assert.True(Vector2.Distance(p, back) < 0.01f, $"{p} came back as {back}");
        }
        // The round trip would pass if both directions shared a mistake, so these two checks pin
        // down the mapping to the window on its own.
        Assert.True(Vector2.Distance(new Vector2(w / 2f, h / 2f), box.ToWindow(Vector2.Zero)) < 0.01f, "the canvas centre is the window centre");
        Assert.True(box.ToWindow(new Vector2(0, 100)).Y < h / 2f, "canvas y points up");
    }
}
