using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Raylib_cs;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// Pictures are resident only while frames ask for them: one let go is unloaded, and asked for
/// again it comes back from the cache (painted again where the cache file went bad) with exactly
/// the pixels and opaque part it had.
/// </summary>
public sealed class PictureResidencyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-residency-").FullName;
    private readonly DebugLog log = new(null, TextWriter.Null);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("the cache file as it was", "1 from the cache, 0 from the game's art folder, 2 painted")]
    [InlineData("a byte of the picture changed", "0 from the cache, 0 from the game's art folder, 3 painted")]
    [InlineData("cut short", "0 from the cache, 0 from the game's art folder, 3 painted")]
    [InlineData("removed", "0 from the cache, 0 from the game's art folder, 3 painted")]
    public void A_picture_let_go_and_asked_for_again_has_the_same_pixels(string cacheFile, string sources)
    {
        var gpu = new CountingGpu();
        var store = new PictureStore(folder, log);
        using var textures = new TextureCache(log, gpu, store);
        textures.BeginFrame(100);
        var first = textures.GetSprite("panel", 80, 60);
        var freed = textures.Freed;

        // A later frame shows another page.
        textures.BeginFrame(200);
        textures.GetSprite("icon/hint", 24, 24);
        Assert.Equal(1, textures.LetGo(150, out var bytes));
        Assert.Equal(80 * 60 * 4, bytes);
        Assert.Equal([first.Texture.Id], gpu.Unloaded);
        Assert.False(textures.Contains("panel", 80, 60));
        Assert.True(textures.Freed > freed, "a kept canvas could still trust the id let go");
        var file = Directory.GetFiles(Path.Combine(folder, "art"), "panel-*.px").Single();
        switch (cacheFile)
        {
            case "a byte of the picture changed":
                var spoiled = File.ReadAllBytes(file);
                spoiled[^100] ^= 0x40;
                File.WriteAllBytes(file, spoiled);
                break;
            case "cut short":
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..^7]);
                break;
            case "removed":
                File.Delete(file);
                break;
        }

        var again = textures.GetSprite("panel", 80, 60);

        Assert.NotEqual(first.Texture.Id, again.Texture.Id);
        Assert.Equal(first.Opaque, again.Opaque);
        Assert.Equal(3, gpu.Uploads.Count);
        Assert.True(gpu.Uploads[0].Bytes.SequenceEqual(gpu.Uploads[2].Bytes), $"{cacheFile}: the picture came back with other pixels");
        Assert.Equal(sources, store.Sources);
    }

    [Fact]
    public void Only_pictures_no_frame_asked_for_since_the_given_time_are_let_go_and_still_frames_keep_theirs()
    {
        var gpu = new CountingGpu();
        using var textures = new TextureCache(log, gpu, new PictureStore(folder, log));
        textures.BeginFrame(100);
        textures.GetSprite("shadow", 40, 30);
        textures.GetSprite("paper/left", 40, 30);
        textures.BeginFrame(200);
        var kept = textures.GetSprite("paper/left", 40, 30);

        Assert.Equal(0, textures.LetGo(100, out _));
        // Still frames that are not walked ask for nothing, yet show what the last walked one asked for.
        textures.BeginFrame(300);
        textures.BeginFrame(400);
        Assert.Equal(1, textures.LetGo(350, out var bytes));

        Assert.Equal(40 * 30, bytes);
        Assert.False(textures.Contains("shadow", 40, 30));
        Assert.True(textures.Contains("paper/left", 40, 30));
        Assert.Equal(kept.Texture.Id, textures.GetSprite("paper/left", 40, 30).Texture.Id);
        Assert.Single(gpu.Unloaded);
    }

    private sealed record Upload(uint Id, byte[] Bytes);

    private sealed class CountingGpu : IGpu
    {
        private uint next;

        public List<Upload> Uploads { get; } = [];

        public List<uint> Unloaded { get; } = [];

        public Texture2D Load(Raylib_cs.Image image) => Keep(image);

        public Texture2D LoadMask(Raylib_cs.Image image) => Keep(image);

        private unsafe Texture2D Keep(Raylib_cs.Image image)
        {
            var length = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            var id = ++next;
            Uploads.Add(new Upload(id, new ReadOnlySpan<byte>(image.Data, length).ToArray()));
            return new() { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }

        public void Unload(Texture2D texture) => Unloaded.Add(texture.Id);
    }
}
