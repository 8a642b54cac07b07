using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Pages;

/// <summary>The smallest window (640x360) draws the canvas at about half size; every text must still read there.</summary>
public class SmallWindowTextTests
{
    // Half of 24 reference pixels is the smallest text a player reads without leaning in.
    private const float Smallest = 24;

    private static IEnumerable<SceneObject> Everything(SceneObject root) =>
        root.Children.SelectMany(Everything).Prepend(root);

    [Fact]
    public void Every_text_in_the_scene_is_written_at_24_reference_pixels_or_more()
    {
        var host = new HeadlessHost();
        var labels = Everything(host.Scene.Canvas!).Where(o => o.GetComponent<TextLabel>() is not null).ToList();
        Assert.True(labels.Count > 300, $"only {labels.Count} texts found");
        var small = labels.Where(o => o.GetComponent<TextLabel>()!.FontSize < Smallest).Select(o => $"{o.Name} ({o.GetComponent<TextLabel>()!.FontSize})");
        Assert.Empty(small);
    }
}
