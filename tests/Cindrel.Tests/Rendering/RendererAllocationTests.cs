using System.Numerics;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Text;
using Cindrel.Headless;
using Raylib_cs;
using Box = Cindrel.Desktop.Rendering.DrawList.Box;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// A settled screen costs the collector nothing: the scene's step and the renderer's whole pass
/// (labels checked against the atlases, quads collected, the keep-or-draw decision, the draw
/// list's culling and batching) allocate no byte, frame after frame. The real fonts and painted
/// art run here; only the upload to the GPU and the draw calls are left out.
/// </summary>
public sealed class RendererAllocationTests
{
    public static TheoryData<int> Screens() => [0, 1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_settled_screen_draws_600_frames_without_allocating(int screen)
    {
        using var rig = new HeadlessRenderer();
        var host = SteadyStates.Make(screen);
        // The first frames make atlases, lay labels out and grow the lists to their size.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            rig.Frame(host);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var drawn = 0;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            drawn += rig.Frame(host) ? 1 : 0;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{SteadyStates.Names[screen]}: {allocated} bytes over 600 frames ({drawn} drawn)");
        Assert.True(rig.Quads > 0, "the renderer collected nothing");
    }

    [Fact]
    public void A_label_that_counts_is_laid_out_in_place_without_allocating()
    {
        using var rig = new HeadlessRenderer();
        // Solved just now: the total climbs for seconds, a new text every frame.
        var host = SteadyStates.WinDialog();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            rig.Frame(host);
        }
        long inScene = 0, inRenderer = 0;
        var redrawn = 0;
        for (var i = 0; i < 60; i++)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var b = GC.GetAllocatedBytesForCurrentThread();
            redrawn += rig.Frame(host) ? 1 : 0;
            inScene += b - a;
            inRenderer += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        Assert.True(redrawn >= 30, $"only {redrawn} of 60 frames changed while counting");
        Assert.True(inScene + inRenderer == 0, $"{inScene} bytes in the scene's step and {inRenderer} in the renderer over 60 counting frames");
    }

    /// <summary>The window's renderer over a GPU that hands out texture names and draws nothing.</summary>
    private sealed class HeadlessRenderer : IDisposable
    {
        private readonly DebugLog log = new(null, TextWriter.Null);
        private readonly FontSet hand;
        private readonly FontSet sans;
        private readonly TextureCache textures;
        private readonly ParticlePainter particles;
        private readonly SceneRenderer renderer;

        public HeadlessRenderer()
        {
            var gpu = new NamingGpu();
            var installed = FontLocator.Installed();
            var face = FontLocator.Choose(installed);
            Assert.True(face is not null, "no TrueType font on this machine (fontconfig and a font package are needed)");
            hand = new FontSet(log, face, 1, gpu);
            sans = new FontSet(log, FontLocator.ChooseSans(installed), 1, gpu);
            textures = new TextureCache(log, gpu);
            particles = new ParticlePainter(1, gpu);
            renderer = new SceneRenderer(textures, new TextPainter(hand, sans, 1), particles, 1, new NoTarget());
        }

        public int Quads { get; private set; }

        public bool Frame(HeadlessHost host)
        {
            var draw = renderer.CollectFrame(host.Scene, HeadlessHost.Frame60, 1280, 720, out _) != SceneRenderer.FrameChange.None;
            Quads = Math.Max(Quads, renderer.Quads.Count);
            if (draw)
            {
                renderer.Render();
            }
            return draw;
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

    private sealed class NamingGpu : IGpu
    {
        private uint next;

        public Texture2D Load(Raylib_cs.Image image) =>
            new() { Id = ++next, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };

        public void Unload(Texture2D texture)
        {
        }
    }

    private sealed class NoTarget : DrawList.ITarget
    {
        public void Blend(bool additive)
        {
        }

        public void Quad(uint texture, int width, int height, Box dest, float u0, float v0, float u1, float v1, Color tint)
        {
        }

        public void Rotated(uint texture, int width, int height, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
        {
        }
    }
}
