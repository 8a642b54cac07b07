/*
 * Plants a link at the screenshot's own name, or at that name with .part or .tmp added, and writes
 * the screenshot twice through DesktopApplication. The file behind the link must keep its text,
 * and the final path must be a regular file.
 */
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Logging;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Faults;

public sealed class PlantedScreenshotTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> PlantedNames => new() { "shared img.png", "shared img.png.part", "shared img.png.tmp" };

    [UnixTheory]
    [MemberData(nameof(PlantedNames))]
    public void Writing_the_screenshot_replaces_a_planted_link_and_never_writes_through_it(string planted)
    {
        var cache = folder.File("cache");
        Directory.CreateDirectory(cache);
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "the player's own file");
        File.CreateSymbolicLink(Path.Combine(cache, planted), victim);
        using var log = new DebugLog(null, TextWriter.Null);
        var app = new DesktopApplication(log, cache);
        var path = Path.Combine(app.TemporaryCachePath, "shared img.png");

        app.WriteAllBytes(path, [1, 2, 3]);
        // The second write meets the file left by the first. Being shorter, it also shows that no
        // old byte remains at the end.
        app.WriteAllBytes(path, [4, 5]);

        Assert.Equal("the player's own file", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
    }
}
