/*
 * Guards the banner's place from two sides that share MarginTop. One test builds a named screen
 * through Screen and After, then checks in canvas units that its reachable buttons stay above the
 * margin. The other fits canvas and strip into several window sizes and checks in window units
 * that the strip starts no higher than that margin. Both must hold for the banner to stay off the
 * controls.
 */
using System.Numerics;
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Services;
using Cindrel.Headless;
using Cindrel.Platform;
using Cindrel.Tests.Results;

namespace Cindrel.Tests.Navigation;

/// <summary>The banner strip lies over the notebook's bottom margin only, and no screen puts a button there.</summary>
public class BannerMarginTests
{
    /// <summary>
    /// Canvas y is zero in the middle and grows upwards, so the bottom edge is minus the half
    /// height, and adding the strip's reference height gives the margin's upper edge.
    /// </summary>
    private const float MarginTop = -Letterbox.CanvasHalfHeight + BannerStrip.ReferenceHeight;

    /// <summary>
    /// An empty button name means no press, which leaves the cover. The seconds give page and
    /// dialog movements time to finish, since buttons are measured where they stand at that moment.
    /// </summary>
    private static HeadlessHost After(string button, float seconds, params (string Key, int Value)[] store)
    {
        var host = new HeadlessHost(MemoryStore.With(store));
        host.Step();
        if (button.Length > 0)
        {
            host.Press(button);
        }
        host.Run(seconds);
        return host;
    }

    private static HeadlessHost OnWinDialog()
    {
        var host = After("Button_start", 1.5f);
        WinDialogFixture.Solve(host);
        host.Run(2);
        return host;
    }

    private static HeadlessHost OnExitDialogOverTheGame()
    {
        var host = After("Button_start", 1.5f);
        host.Back();
        host.Run(1);
        return host;
    }

    /// <summary>
    /// An unknown name throws, so a misspelt row fails instead of measuring some other screen.
    /// </summary>
    private static HeadlessHost Screen(string name) => name switch
    {
        "cover" => After("", 0.5f),
        "calculator" => After("Button_start", 1.5f),
        "level page" => After("Button_levels", 1.5f, ("UnlockedLevel", 99)),
        "score dialog" => After("Button_score", 1),
        "rate dialog" => After("Button_rate", 1),
        "ad-free dialog" => After("Button_adfree", 1),
        "exit dialog over the game" => OnExitDialogOverTheGame(),
        "win dialog" => OnWinDialog(),
        _ => throw new ArgumentException(name, nameof(name)),
    };

    [Theory]
    [InlineData("cover", 9)]
    [InlineData("calculator", 12)]
    [InlineData("level page", 99)]
    [InlineData("score dialog", 5)]
    [InlineData("rate dialog", 2)]
    [InlineData("ad-free dialog", 1)]
    [InlineData("exit dialog over the game", 2)]
    [InlineData("win dialog", 2)]
    public void No_button_a_click_could_reach_lies_in_the_bottom_margin(string screen, int atLeast)
    {
        var buttons = CanvasLayout.ReachableButtons(Screen(screen).Scene);
        // The minimum count keeps the loop below from passing on an empty or half-built screen.
        // The level page, for instance, must offer at least 99 buttons.
        Assert.True(buttons.Count >= atLeast, $"{screen}: only {string.Join(", ", buttons.Select(b => b.Name))} can be clicked");
        foreach (var button in buttons)
        {
            var rect = CanvasLayout.Rect(button);
            Assert.True(rect.Bottom >= MarginTop, $"{screen}: {button.Name} ({rect}) reaches below {MarginTop}, under the banner");
        }
    }

    /// <summary>
    /// Width to height runs from about 0.56 (640x1136) to 2.78 (2000x720), so one canvas shape
    /// cannot fill them all and Fit has to leave bars in some.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(700, 394)]
    [InlineData(800, 450)]
    [InlineData(852, 480)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2000, 720)]
    [InlineData(640, 1136)]
    public void In_every_window_the_strip_ends_where_the_margin_begins_or_lower(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        var strip = BannerStrip.Area(new OverlayFrame(w, h));
        Assert.True(strip.H >= BannerStrip.MinimumHeight, "the banner's text stays readable");
        // Only y matters here, so x is 0. Window y grows downwards, so a smaller value lies
        // higher, and the margin must begin at or above the strip. The 0.01 absorbs float
        // rounding.
        var marginTop = box.ToWindow(new Vector2(0, MarginTop)).Y;
        Assert.True(marginTop <= strip.Y + 0.01f, $"{w}x{h}: the controls reach down to {marginTop}, the strip starts at {strip.Y}");
        Assert.True(box.OffsetX >= -0.01f && box.OffsetY >= -0.01f && box.OffsetX + box.Width <= w + 0.01f && box.OffsetY + box.Height <= h + 0.01f,
            $"{w}x{h}: the canvas {box} is not whole in the window");
    }
}
