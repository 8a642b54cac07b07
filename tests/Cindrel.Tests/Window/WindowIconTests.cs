/*
 * Starts the game on the test display, waits until its log reports a first frame, then reads the
 * window's icon property through xprop. Parse turns the printed numbers back into one pixel array
 * per size, and the test checks the sizes and samples the alpha of each. The game gets a data
 * folder under a temporary folder, which Dispose deletes.
 */
using System.Globalization;

namespace Cindrel.Tests.Window;

/// <summary>The window carries the game's own icon, as the task bar and the window switcher read it (_NET_WM_ICON).</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconTests(XvfbDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_window_offers_the_notebook_icon_at_several_sizes()
    {
        if (Tools.Find("xprop") is null)
        {
            Assert.Fail("xprop (x11-utils) is needed to read the window's icon");
        }
        using var game = new GameProcess(display.Name, Path.Combine(folder, "data"), null);
        game.WaitForLog("First frame shown");
        var text = Tools.Run(display.Name, "xprop", "-id", game.Window.ToString(CultureInfo.InvariantCulture), "-notype", "32c", "_NET_WM_ICON");
        var icons = Parse(text);
        Assert.Equal([16, 32, 48, 64], icons.Select(i => i.Size).Order());
        foreach (var (size, argb) in icons)
        {
            // Clear at the corner, the opaque book in the middle.
            Assert.Equal(0u, argb[0] >> 24);
            // Pixels run row by row, so the middle of a 16 px icon is index 8 * 16 + 8 = 136; the
            // top byte is alpha.
            Assert.Equal(255u, argb[((size / 2) * size) + (size / 2)] >> 24);
            Assert.True(argb.Distinct().Count() > 20, $"the {size} px icon is painted, not flat");
        }
    }

    /// <summary>xprop's "_NET_WM_ICON = w, h, argb..., w, h, argb..." as one picture per size.</summary>
    private static List<(int Size, uint[] Argb)> Parse(string xprop)
    {
        var eq = xprop.IndexOf('=', StringComparison.Ordinal);
        Assert.True(eq > 0, $"the window has an icon property: {xprop}");
        var numbers = xprop[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n.StartsWith("0x", StringComparison.Ordinal) ? n[2..] : n, n.StartsWith("0x", StringComparison.Ordinal) ? NumberStyles.HexNumber : NumberStyles.None, CultureInfo.InvariantCulture))
            .ToArray();
        var icons = new List<(int, uint[])>();
        // The step depends on each header: a 16 px icon fills 2 + 256 numbers, so the next width
        // is at index 258. Pixel data cut short makes the slice throw.
        for (var at = 0; at + 2 <= numbers.Length;)
        {
            int w = (int)numbers[at], h = (int)numbers[at + 1];
            // Only the width is returned as the size, so callers rely on the picture being square.
            Assert.Equal(w, h);
            icons.Add((w, numbers[(at + 2)..(at + 2 + (w * h))]));
            at += 2 + (w * h);
        }
        return icons;
    }
}
