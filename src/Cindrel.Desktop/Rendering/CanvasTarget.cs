using Raylib_cs;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// The canvas the scene is drawn onto before the window shows it. raylib's render texture comes
/// with a depth buffer as large as the canvas; nothing here tests depth, and under a software
/// driver that buffer is four more bytes a pixel of system memory, so the canvas is made without it.
/// </summary>
internal static class CanvasTarget
{
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id != 0)
        {
            Rlgl.EnableFramebuffer(id);
            var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var complete = Rlgl.FramebufferComplete(id);
            Rlgl.DisableFramebuffer();
            if (complete)
            {
                return new RenderTexture2D
                {
                    Id = id,
                    Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
            }
            Rlgl.UnloadFramebuffer(id);
            Rlgl.UnloadTexture(colour);
        }
        // A driver that will not take a framebuffer without depth gets raylib's own.
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// A render texture onto a target of its size (the window, or the window's picture under a
    /// scissor), texel for pixel and without blending, alpha too. (A framebuffer blit onto the window
    /// was a little cheaper a frame, but llvmpipe compiles its shaders at the first blit, 30-60 ms,
    /// and made ahead of the first frame that would delay it.)
    /// </summary>
    public static void CopyTexelForPixel(RenderTexture2D target) =>
        CopyTexelForPixel(target, new Host.PixelBox(0, 0, target.Texture.Width, target.Texture.Height));

    /// <summary>Only <paramref name="part"/> of it, onto the same pixels of the target.</summary>
    public static void CopyTexelForPixel(RenderTexture2D target, Host.PixelBox part)
    {
        var h = target.Texture.Height;
        var (w, ph) = (part.X1 - part.X0, part.Y1 - part.Y0);
        const int One = 1, Zero = 0, Add = 0x8006;
        Rlgl.SetBlendFactors(One, Zero, Add);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Render textures are stored bottom-up, hence the flipped source.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(part.X0, h - part.Y1, w, -ph), new Rectangle(part.X0, part.Y0, w, ph), System.Numerics.Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }
}
