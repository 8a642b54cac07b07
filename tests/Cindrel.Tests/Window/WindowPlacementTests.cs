using Cindrel.Desktop.Host;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Window;

public class WindowPlacementTests
{
    private static readonly MonitorArea Laptop = new(0, 0, 1280, 720);
    private static readonly MonitorArea Right = new(1280, 0, 1920, 1080);

    public static TheoryData<WindowPlacement, MonitorArea[], WindowPlacement> Cases => new()
    {
        // Fits where it was: kept exactly.
        { new(900, 506, 100, 50), [Laptop], new(900, 506, 100, 50) },
        // Left on the second monitor: stays there.
        { new(900, 506, 1500, 200), [Laptop, Right], new(900, 506, 1500, 200) },
        // That monitor is gone: centred on the one that is left.
        { new(900, 506, 1500, 200), [Laptop], new(900, 506, 190, 107) },
        // Far too big for the screen: shrunk to fit inside it, title bar room kept.
        { new(4000, 3000), [Laptop], new(1280, 656, 0, 32) },
        { new(1920, 1080), [Laptop], new(1280, 656, 0, 32) },
        // Hanging over the screen's edge: pulled back inside.
        { new(800, 450, 700, 400), [Laptop], new(800, 450, 480, 270) },
        // Below the smallest window: grown to it.
        { new(320, 180), [Laptop], new(640, 360, 320, 180) },
        // Full screen is kept as asked.
        { new(800, 450, 10, 10, true), [Laptop], new(800, 450, 10, 10, true) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Clamps_to_a_monitor_that_exists(WindowPlacement saved, MonitorArea[] monitors, WindowPlacement expected) =>
        Assert.Equal(expected, saved.ClampTo(monitors));

    [Fact]
    public void Is_kept_across_a_save_and_a_load()
    {
        using var folder = new TempFolder();
        var notes = new List<string>();
        new WindowPlacement(900, 506, 12, 34, true).Save(folder.Path, notes.Add);
        Assert.Equal(new WindowPlacement(900, 506, 12, 34, true), WindowPlacement.Load(folder.Path, notes.Add));
        Assert.Empty(notes);
    }

    [Theory]
    [InlineData("{\"width\": 900, \"hei")]
    [InlineData("[1, 2]")]
    [InlineData("{\"width\": 0, \"height\": 500}")]
    [InlineData("{\"width\": 900, \"height\": 99999999}")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_ignored_and_said(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, WindowPlacement.FileName), content);
        var notes = new List<string>();
        Assert.Null(WindowPlacement.Load(folder.Path, notes.Add));
        Assert.Single(notes);
    }

    [Fact]
    public void A_link_planted_at_the_file_is_neither_read_nor_written_through()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var folder = new TempFolder();
        var elsewhere = Path.Combine(folder.Path, "elsewhere.json");
        File.WriteAllText(elsewhere, "{\"width\": 900, \"height\": 500}");
        var link = Path.Combine(folder.Path, WindowPlacement.FileName);
        File.CreateSymbolicLink(link, elsewhere);
        Assert.Null(WindowPlacement.Load(folder.Path, _ => { }));
        new WindowPlacement(700, 400).Save(folder.Path, _ => { });
        Assert.Equal("{\"width\": 900, \"height\": 500}", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(link).LinkTarget);
    }
}
