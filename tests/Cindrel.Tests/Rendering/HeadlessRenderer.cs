/*
 * Runs the window's real scene renderer without a window or graphics card, so tests can collect
 * and draw frames of a headless game. HeadlessRenderer builds the fonts, texture cache and
 * painters over one NamingGpu, which gives out texture ids, and a NoTarget, which ignores the
 * drawing calls. Frame collects and then renders if anything changed; Collect stops in between,
 * leaving the queued quads for inspection. The caller disposes of the renderer.
 */
using System.Numerics;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Text;
using Cindrel.Headless;
using Raylib_cs;
using Box = Cindrel.Desktop.Rendering.DrawList.Box;

namespace Cindrel.Tests.Rendering;

/// <summary>The window's renderer over a GPU that hands out texture names and draws nothing.</summary>
internal sealed class HeadlessRenderer : IDisposable
{
    private readonly DebugLog log = new(null, TextWriter.Null);
    private readonly FontSet hand;
    private readonly FontSet sans;
    private readonly TextureCache textures;
    private readonly ParticlePainter particles;
    private readonly SceneRenderer renderer;

    /// <param name="walkStillFrames">Walk the scene even when nothing it shows has changed, so every frame runs the whole collecting pass.</param>
    public HeadlessRenderer(bool walkStillFrames = true)
    {
        // One instance serves fonts, pictures and particles, so no two of their textures share an
        // id.
        var gpu = new NamingGpu();
        var installed = FontLocator.Installed();
        var face = FontLocator.Choose(installed);
        Assert.True(face is not null, "no TrueType font on this machine (fontconfig and a font package are needed)");
        hand = new FontSet(log, face, 1, gpu);
        sans = new FontSet(log, FontLocator.ChooseSans(installed), 1, gpu);
        textures = new TextureCache(log, gpu);
        particles = new ParticlePainter(1, gpu);
        Text = new TextPainter(hand, sans, 1);
        renderer = new SceneRenderer(textures, Text, particles, 1, new NoTarget()) { WalkStillFrames = walkStillFrames };
    }

    /// <summary>
    /// The largest number of quads queued by any frame so far, not the latest frame's count.
    /// </summary>
    public int Quads { get; private set; }
    public TextPainter Text { get; }
    public SceneRenderer Renderer => renderer;

    /// <summary>
    /// Returns false, and renders nothing, when the collecting pass reports no change.
    /// </summary>
    public bool Frame(HeadlessHost host)
    {
        var draw = Collect(host);
        if (draw)
        {
            renderer.Render();
        }
        return draw;
    }

    /// <summary>Collects the frame and leaves its quads queued, to be looked at, then drawn with <see cref="Renderer"/>'s Render when it draws.</summary>
    public bool Collect(HeadlessHost host)
    {
        // The size is fixed at 1280 by 720 to match the detail of 1 given to the fonts and
        // painters.
        var draw = renderer.CollectFrame(host.Scene, HeadlessHost.Frame60, 1280, 720, out _) != SceneRenderer.FrameChange.None;
        Quads = Math.Max(Quads, renderer.Quads.Count);
        return draw;
    }

    public void Dispose()
    {
        particles.Dispose();
        textures.Dispose();
        hand.Dispose();
        sans.Dispose();
        // The log closes last because the texture cache and both font sets were given it.
        log.Dispose();
    }
}

/// <summary>
/// Copies the image's size and format into the texture, so layout that depends on them works as
/// usual, but uploads no pixels.
/// </summary>
internal sealed class NamingGpu : IGpu
{
    private uint next;

    public Texture2D Load(Raylib_cs.Image image) =>
        new() { Id = ++next, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };

    public Texture2D LoadMask(Raylib_cs.Image image) => Load(image);

    /// <summary>
    /// Ids are not reused after unloading, so a texture loaded later cannot be mistaken for one
    /// already gone.
    /// </summary>
    public void Unload(Texture2D texture)
    {
    }
}

/// <summary>
/// Accepts what the renderer sends and does nothing, so the whole drawing path runs without a
/// graphics context.
/// </summary>
internal sealed class NoTarget : DrawList.ITarget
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
