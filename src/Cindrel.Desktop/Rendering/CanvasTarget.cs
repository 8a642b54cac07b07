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
}
