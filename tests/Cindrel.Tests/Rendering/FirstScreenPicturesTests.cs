using System.Numerics;
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Text;
using Cindrel.Game.Flow;
using Cindrel.Game.Scene;
using Cindrel.Headless;
using Raylib_cs;
using Box = Cindrel.Desktop.Rendering.DrawList.Box;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// The cover's pictures are begun before the scene exists, from a list: it must be what the
/// started scene's first screen shows, or the first frame waits for pictures made after the scene.
/// Whatever else the first frames ask for must have been made ahead too, or the window's thread
/// paints it in the middle of a frame.
/// </summary>
public class FirstScreenPicturesTests
{
    public static TheoryData<bool, float> Starts() => new() { { false, 1f }, { false, 2f }, { true, 1f }, { true, 2f } };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_pictures_begun_early_are_those_the_started_cover_shows(bool savedGame, float detail)
    {
        var host = new HeadlessHost(State(savedGame));

        var (now, _) = Prewarm.Plan(host.Scene, detail);

        Assert.Equal(now.OrderBy(k => k.ToString()), Prewarm.CoverAt(detail).OrderBy(k => k.ToString()));
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_first_frames_ask_for_no_picture_that_was_not_made_ahead(bool savedGame, float detail)
    {
        var host = new HeadlessHost(State(savedGame));
        // What the start makes before the first frame: the cover's, the rest of the first screen's,
        // and the question the page under the cover puts up in the first step.
        var (now, later) = Prewarm.Plan(host.Scene, detail);
        var soon = PreparedGame.ShownSoon(host.Session, detail);
        Assert.NotEmpty(soon);
        var ahead = new HashSet<(string Name, int W, int H)>([.. Prewarm.CoverAt(detail), .. now, .. soon]);
        using var rig = new RendererRig(detail, ahead);

        for (var i = 0; i < 60; i++)
        {
            host.Step();
            rig.Frame(host);
        }
        Assert.True(rig.AskedBeyond.Count == 0, $"the cover's first second asked for pictures not made ahead: {string.Join(", ", rig.AskedBeyond)}");

        // A click on Play brings in the game page's parts: their pictures are the first made after the first frame.
        var next = PreparedGame.OpenedByPlay(host.Scene, detail);
        if (!savedGame && detail == 1)
        {
            // A first start finds all of them, and those Play brings in, in the art folder painted at build time.
            var built = BuiltArt.Keys();
            Assert.Subset(built, ahead);
            Assert.Subset(built, next);
        }
        host.Press(SceneNames.StartButton);
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            rig.Frame(host);
        }
        Assert.NotEmpty(rig.AskedBeyond);
        Assert.True(rig.AskedBeyond.All(next.Contains), $"Play showed pictures made late: {string.Join(", ", rig.AskedBeyond.Where(k => !next.Contains(k)))}");
        later.ExceptWith(soon);
        var order = new Prewarm.Later(later, next).Order();
        var first = later.Count(next.Contains);
        Assert.True(order.Take(first).All(next.Contains) && order.Skip(first).All(k => !next.Contains(k)), "the game page's pictures do not lead the later ones");
    }

    [Theory]
    [InlineData(SceneNames.StartButton, 1f)]
    [InlineData(SceneNames.LevelsButton, 1f)]
    [InlineData(SceneNames.StartButton, 2f)]
    public void Pictures_kept_ahead_in_the_cache_are_none_that_the_cover_or_a_click_from_it_shows(string button, float detail)
    {
        var host = new HeadlessHost(State(savedGame: true));
        var (now, later) = Prewarm.Plan(host.Scene, detail);
        var soon = PreparedGame.ShownSoon(host.Session, detail);
        Assert.NotEmpty(soon);
        var kept = Prewarm.Ahead(host.Scene, detail);
        Assert.NotEmpty(kept);
        // The first screen's own, the question under the cover among them, go up before the first
        // frame whatever their page; of the rest, all but those kept ahead go up after it.
        var uploaded = new HashSet<(string Name, int W, int H)>(later);
        uploaded.ExceptWith(kept);
        uploaded.UnionWith(now);
        uploaded.UnionWith(soon);
        using var rig = new RendererRig(detail, uploaded);

        host.Press(button);
        for (var i = 0; i < 180; i++)
        {
            host.Step();
            rig.Frame(host);
        }

        Assert.True(rig.AskedBeyond.Count == 0, $"{button} showed pictures kept ahead: {string.Join(", ", rig.AskedBeyond)}");
    }

    private static MemoryStore State(bool savedGame)
    {
        var store = new MemoryStore();
        if (savedGame)
        {
            // Every level open and rated, the hint of the last paid for.
            FirstRun.InitialiseIfNew(store);
            store.SetInt(SaveKeys.UnlockedLevel, PageManager.Levels);
            for (var n = 1; n <= PageManager.Levels; n++)
            {
                store.SetInt(SaveKeys.LevelRating(n), n % 28);
            }
        }
        return store;
    }

    /// <summary>The window's renderer over a GPU that draws nothing, its textures filled with the pictures made ahead.</summary>
    private sealed class RendererRig : IDisposable
    {
        private readonly DebugLog log = new(null, TextWriter.Null);
        private readonly FontSet hand;
        private readonly FontSet sans;
        private readonly TextureCache textures;
        private readonly ParticlePainter particles;
        private readonly SceneRenderer renderer;
        private readonly HashSet<(string Name, int W, int H)> ahead;
        private readonly float detail;

        public RendererRig(float detail, HashSet<(string Name, int W, int H)> ahead)
        {
            this.detail = detail;
            this.ahead = ahead;
            var gpu = new NamingGpu();
            var installed = FontLocator.Installed();
            var face = FontLocator.Choose(installed);
            Assert.True(face is not null, "no TrueType font on this machine (fontconfig and a font package are needed)");
            hand = new FontSet(log, face, detail, gpu);
            sans = new FontSet(log, FontLocator.ChooseSans(installed), detail, gpu);
            textures = new TextureCache(log, gpu);
            foreach (var key in ahead)
            {
                // Only the name and size count here; the pixels are never drawn.
                textures.Add(key.Name, key.W, key.H, new Picture(1, 1));
            }
            particles = new ParticlePainter(detail, gpu);
            renderer = new SceneRenderer(textures, new TextPainter(hand, sans, detail), particles, detail, new NoTarget());
        }

        /// <summary>Pictures the frames asked for that were not made ahead.</summary>
        public List<(string Name, int W, int H)> AskedBeyond { get; } = [];

        public void Frame(HeadlessHost host)
        {
            var before = textures.Count;
            if (renderer.CollectFrame(host.Scene, HeadlessHost.Frame60, (int)(1280 * detail), (int)(720 * detail), out _) != SceneRenderer.FrameChange.None)
            {
                renderer.Render();
            }
            if (textures.Count != before)
            {
                AskedBeyond.Clear();
                AskedBeyond.AddRange(textures.Keys.Where(k => !ahead.Contains(k)));
            }
        }

        public void Dispose()
        {
            particles.Dispose();
            textures.Dispose();
            hand.Dispose();
            sans.Dispose();
            log.Dispose();
        }
    }
}
