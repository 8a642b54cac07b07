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
    /// Copies the pixels [x0, x1) x [y0, y1) (top-left origin) of one render texture into the same
    /// place of another of the same size and format, which is bound: a framebuffer blit, which the
    /// software renderer does as a plain copy of rows. False, copying nothing, where raylib has no blit.
    /// </summary>
    public static bool CopyPart(RenderTexture2D from, RenderTexture2D into, int x0, int y0, int x1, int y1)
    {
        if (noBlit || x1 <= x0 || y1 <= y0)
        {
            return !noBlit;
        }
        var h = into.Texture.Height;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
            // raylib passes these on as GL's corners, not as widths; GL's rows count from the bottom.
            BlitFramebuffer(x0, h - y1, x1, h - y0, x0, h - y1, x1, h - y0, ColourBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, into.Id);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            noBlit = true;
            Rlgl.BindFramebuffer(ReadFramebuffer, into.Id);
            return false;
        }
    }

    private const uint ReadFramebuffer = 0x8CA8;
    private const int ColourBufferBit = 0x4000;
    private static bool noBlit;

    // raylib's own blit, which the binding offers without its arguments.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// A render texture of the window's size onto the window, texel for pixel and without blending.
    /// (A framebuffer blit was a little cheaper a frame, but llvmpipe compiles its shaders at the
    /// first blit, 30-60 ms in one frame.)
    /// </summary>
    public static void CopyToWindow(RenderTexture2D target)
    {
        var (w, h) = (target.Texture.Width, target.Texture.Height);
        const int One = 1, Zero = 0, Add = 0x8006;
        Rlgl.SetBlendFactors(One, Zero, Add);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // Render textures are stored bottom-up, hence the negative source height.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }
}
