using System.Diagnostics;

namespace Cindrel.Tests.Window;

/// <summary>
/// The cover's pictures painted at build time (<c>--paint-art</c>) are what a first start on a new
/// data folder shows, without painting them; a bad file there is painted instead, and a missing
/// folder means everything is painted, as before. The game never writes into that folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BuiltArtWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-built-art-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    // The cover's 30 pictures and the first level's figure.
    [InlineData("whole", "0 from the cache, 31 from the game's art folder, 0 painted")]
    [InlineData("one damaged", "0 from the cache, 30 from the game's art folder, 1 painted")]
    [InlineData("one from another build", "0 from the cache, 30 from the game's art folder, 1 painted")]
    [InlineData("missing", "0 from the cache, 0 from the game's art folder, 31 painted")]
    public void A_new_data_folder_shows_the_cover_from_the_built_art(string art, string sources)
    {
        var built = Path.Combine(folder, "art");
        if (art != "missing")
        {
            PaintArt(built);
            var cover = Directory.GetFiles(built, "cover-*.px").Single();
            var bytes = File.ReadAllBytes(cover);
            // Byte 12 lies in the build id, the last one in the picture itself.
            bytes[art == "one damaged" ? ^1 : 12] ^= 0x5A;
            if (art != "whole")
            {
                File.WriteAllBytes(cover, bytes);
            }
        }
        var before = Snapshot(built);

        using var game = new GameProcess(display.Name, Path.Combine(folder, "data"), new Dictionary<string, string> { ["CINDREL_ART_DIR"] = built });
        game.WaitForLog("First screen's pictures:");
        game.WaitForLog("First frame shown");
        Assert.Contains($"First screen's pictures: {sources}", game.Log, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(built));
    }

    private static void PaintArt(string into)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.dll"));
        start.ArgumentList.Add("--paint-art");
        start.ArgumentList.Add(into);
        using var paint = Process.Start(start)!;
        var stderr = paint.StandardError.ReadToEndAsync();
        _ = paint.StandardOutput.ReadToEndAsync();
        if (!paint.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            paint.Kill();
            Assert.Fail("--paint-art did not finish within two minutes");
        }
        Assert.True(paint.ExitCode == 0, $"--paint-art failed: {stderr.Result}");
        // Those and the eight of the game page a click on Play brings in.
        Assert.Equal(39, Directory.GetFiles(into, "*.px").Length);
    }

    private static string[] Snapshot(string dir) => Directory.Exists(dir)
        ? [.. Directory.GetFiles(dir).Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}")]
        : [];
}
