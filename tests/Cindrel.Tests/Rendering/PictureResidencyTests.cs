/*
 * Drives a TextureCache with made-up frame times and sprite requests, over a PictureStore in a
 * temporary folder and a CountingGpu that records uploads and unloads instead of drawing. Texture
 * ids, copied bytes and the store's Sources line then tell whether a picture stayed up, was read
 * back or was painted anew. Two tests follow pictures made ahead of need through Prewarm.Later and
 * PicturesAhead, whose work is spread over several calls, so Finish and Settle poll them until
 * they are done or a deadline passes.
 */
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Game.Flow;
using Raylib_cs;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// Pictures are resident only while frames ask for them: one let go is unloaded, and asked for
/// again it comes back from the cache (painted again where the cache file went bad) with exactly
/// the pixels and opaque part it had.
/// </summary>
public sealed class PictureResidencyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with an empty folder; the exact
    /// counts in Sources depend on that.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-residency-").FullName;
    private readonly DebugLog log = new(null, TextWriter.Null);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// In each row two paints come from the first "panel" and "icon/hint". The second request for
    /// "panel" adds either one cache read or a third paint, depending on the state of its file.
    /// </summary>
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
        // The figure given to BeginFrame stamps the requests that follow: "panel" gets 100 and
        // "icon/hint" 200, so LetGo(150) takes the first and spares the second.
        textures.BeginFrame(100);
        var first = textures.GetSprite("panel", 80, 60);
        var freed = textures.Freed;

        // A later frame shows another page.
        textures.BeginFrame(200);
        textures.GetSprite("icon/hint", 24, 24);
        Assert.Equal(1, textures.LetGo(150, out var bytes));
        // At this size "panel" is held as RGBA, so 80 x 60 x 4 = 19,200 bytes are given back.
        Assert.Equal(80 * 60 * 4, bytes);
        Assert.Equal([first.Texture.Id], gpu.Unloaded);
        Assert.False(textures.Contains("panel", 80, 60));
        // Freed has to grow on a release, as whatever holds on to texture ids can compare it to
        // learn that one of them may be gone.
        Assert.True(textures.Freed > freed, "a kept canvas could still trust the id let go");
        var file = Directory.GetFiles(Path.Combine(folder, "art"), "panel-*.px").Single();
        switch (cacheFile)
        {
            case "a byte of the picture changed":
                var spoiled = File.ReadAllBytes(file);
                // The last 19,200 bytes of the file are pixels, so this flips one bit of a pixel
                // and leaves header and length as they were; only a check of the contents can
                // notice it.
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

        // CountingGpu never hands out an id twice, so a different id proves a new upload.
        Assert.NotEqual(first.Texture.Id, again.Texture.Id);
        Assert.Equal(first.Opaque, again.Opaque);
        // Upload 0 is the first "panel", 1 is "icon/hint" and 2 is "panel" again, hence the
        // comparison of 0 with 2.
        Assert.Equal(3, gpu.Uploads.Count);
        Assert.True(gpu.Uploads[0].Bytes.SequenceEqual(gpu.Uploads[2].Bytes), $"{cacheFile}: the picture came back with other pixels");
        Assert.Equal(sources, store.Sources);
    }

    /// <summary>
    /// Pins both ends of the rule: a picture asked for exactly at the given time stays, and so does
    /// one the last asking frame used, however old that frame is.
    /// </summary>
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

        // "shadow" was last asked for at 100, and the limit itself does not count as older, so
        // nothing goes.
        Assert.Equal(0, textures.LetGo(100, out _));
        // Still frames that are not walked ask for nothing, yet show what the last walked one asked for.
        textures.BeginFrame(300);
        textures.BeginFrame(400);
        // Both pictures were last asked for before 350. "paper/left" stays because frame 200 was
        // the last to ask for anything; "shadow", from frame 100, goes.
        Assert.Equal(1, textures.LetGo(350, out var bytes));

        // "shadow" is kept as alpha alone, one byte a pixel: 1,200 bytes.
        Assert.Equal(40 * 30, bytes);
        Assert.False(textures.Contains("shadow", 40, 30));
        Assert.True(textures.Contains("paper/left", 40, 30));
        Assert.Equal(kept.Texture.Id, textures.GetSprite("paper/left", 40, 30).Texture.Id);
        Assert.Single(gpu.Unloaded);
    }

    /// <summary>
    /// Two of these are also in the test's ahead set; "paper/ruled" is the one that has to be
    /// uploaded in either case.
    /// </summary>
    private static readonly HashSet<(string Name, int W, int H)> LaterPictures = [("paper/ruled", 60, 40), ("shadow", 50, 50), ("icon/hint", 24, 24)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pictures_kept_ahead_go_to_the_cache_not_the_GPU_and_up_with_the_rest_where_there_is_no_cache(bool cache)
    {
        var gpu = new CountingGpu();
        var store = cache ? new PictureStore(folder, log) : PictureStore.None(log);
        using var textures = new TextureCache(log, gpu, store);
        HashSet<(string Name, int W, int H)> ahead = [("shadow", 50, 50), ("icon/hint", 24, 24)];

        Finish(new Prewarm.Later([.. LaterPictures], null, ahead), textures, store);

        foreach (var (name, w, h) in LaterPictures)
        {
            var isAhead = ahead.Contains((name, w, h));
            Assert.Equal(cache, store.IsKept(name, w, h));
            // With a cache only "paper/ruled" is up; without one there is nowhere else to keep the
            // ahead pictures, so all three are.
            Assert.Equal(!cache || !isAhead, textures.Contains(name, w, h));
        }
        Assert.Equal(cache ? 1 : LaterPictures.Count, gpu.Uploads.Count);
        if (cache)
        {
            // The next start judges them by their headers: it reads and paints none of them.
            using var next = new TextureCache(log, new CountingGpu(), new PictureStore(folder, log));
            Finish(new Prewarm.Later([.. ahead], null, ahead), next, next.Store);
            // All three counts stay at zero only if finding a file in the cache does not count as
            // loading it.
            Assert.Equal("0 from the cache, 0 from the game's art folder, 0 painted", next.Store.Sources);
            Assert.Equal(0, next.Count);
        }
    }

    [Fact]
    public void A_level_s_figures_go_up_when_it_is_next_and_the_hint_page_and_win_dialog_when_the_game_page_opens()
    {
        const float Detail = 0.25f;
        var host = new Cindrel.Headless.HeadlessHost(new Cindrel.Headless.MemoryStore());
        host.Step();
        var manager = host.Session.PageManager!;
        var gpu = new CountingGpu();
        using var textures = new TextureCache(log, gpu, new PictureStore(folder, log));
        var ahead = new PicturesAhead(textures, Detail);
        // Gathered before any page changes, so that the same set can be shown to be partly missing
        // after a level is chosen and wholly up once the game page opens.
        var fromGamePage = Prewarm.Under(host.Scene, ["HintPage", "WinDialogPage"], Detail);

        // On the cover only the question the page under it puts up next is a step away.
        manager.whereIam = NavigationState.InCoverPage;
        Settle(ahead, host, manager);
        var first = Prewarm.Within(manager.blankPageScript.QuestionShownNext!, Detail);
        // Comparing the sorted keys also fails on a picture that went up too early, not just on a
        // missing one.
        Assert.Equal(first.Order(), textures.Keys.Order());

        // A level chosen: the page turns for a second before it puts that level's question up.
        host.Scene.Find("NextPuzzle")!.GetComponent<Cindrel.Platform.TextLabel>()!.Text = "63";
        var figures = Prewarm.Within(manager.blankPageScript.QuestionShownNext!, Detail);
        // At least one figure must still be missing here, or the check after Settle would pass
        // without anything having been uploaded.
        Assert.Contains(figures, k => !textures.Contains(k.Name, k.W, k.H));
        Settle(ahead, host, manager);
        Assert.All(figures, k => Assert.True(textures.Contains(k.Name, k.W, k.H), $"{k} is not up"));
        Assert.Contains(fromGamePage, k => !textures.Contains(k.Name, k.W, k.H));

        manager.whereIam = NavigationState.InGamePage;
        Settle(ahead, host, manager);
        Assert.All(fromGamePage, k => Assert.True(textures.Contains(k.Name, k.W, k.H), $"{k} is not up"));
        // As many uploads as resident textures: no picture went up twice and none was let go on
        // the way.
        Assert.Equal(textures.Count, gpu.Uploads.Count);
    }

    private static void Settle(PicturesAhead ahead, Cindrel.Headless.HeadlessHost host, PageManager manager)
    {
        // Bounded: painting a page's pictures at a quarter of the size takes well under a second.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The call comes before the test of Busy because AfterFrame is what sees the page and
        // question set since the last call; until then Busy says nothing about them.
        do
        {
            ahead.AfterFrame(host.Scene, manager);
            Thread.Sleep(5);
        }
        while (ahead.Busy && DateTime.UtcNow < deadline);
        Assert.False(ahead.Busy, "the pictures ahead were never all made");
    }

    /// <summary>
    /// Start is called once, then Upload again and again, since pictures become ready over time.
    /// Running out of time ends in a failed assertion rather than a hang.
    /// </summary>
    private static void Finish(Prewarm.Later later, TextureCache textures, PictureStore store)
    {
        later.Start(store);
        // Bounded: painting three small pictures takes well under a second.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!later.Done && DateTime.UtcNow < deadline)
        {
            later.Upload(textures, 4);
            Thread.Sleep(5);
        }
        Assert.True(later.Done, "the later pictures were never all made");
    }

    private sealed record Upload(uint Id, byte[] Bytes);

    /// <summary>
    /// Treats masks and coloured pictures alike and frees nothing on Unload, so the tests can still
    /// compare the bytes of a texture that was let go.
    /// </summary>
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
            // Copied because image.Data is only a pointer to the caller's memory, while the tests
            // read these bytes long after the call.
            Uploads.Add(new Upload(id, new ReadOnlySpan<byte>(image.Data, length).ToArray()));
            return new() { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }

        public void Unload(Texture2D texture) => Unloaded.Add(texture.Id);
    }
}
