using Raylib_cs;

namespace Cindrel.Desktop.Capture;

/// <summary>
/// Reads back the frame just drawn, before the buffers swap: the batch is flushed first so that
/// everything queued is in the framebuffer. Gives 24-bit RGB at the window's pixel size, top row first.
/// </summary>
internal static class ScreenCapture
{
    public static unsafe (byte[] Rgb, int Width, int Height) ReadFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var length = image.Width * image.Height * 3;
            var rgb = new ReadOnlySpan<byte>(image.Data, length).ToArray();
            return (rgb, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static byte[] ReadFrameAsPng()
    {
        var (rgb, w, h) = ReadFrame();
        return PngEncoder.Encode(rgb, w, h, 3);
    }
}
