using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Capture;

/// <summary>
/// Reads back the frame just drawn, before the buffers swap: the batch is flushed first so that
/// everything queued is in the framebuffer. 24-bit RGB at the window's pixel size, top row first.
/// </summary>
internal sealed class ScreenCapture : IScreenCapture
{
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>True once the frame has been read back since the last call: the host then draws it again.</summary>
    public bool TakeRead()
    {
        var read = readThisFrame;
        readThisFrame = false;
        return read;
    }

    private bool readThisFrame;

    public void ReadPixels(RgbImage image, int x, int y, int width, int height)
    {
        readThisFrame = true;
        var (rgb, w, h) = ReadFrame();
        var target = image.Pixels;
        for (var row = 0; row < height && row < image.Height; row++)
        {
            var sy = y + row;
            if (sy < 0 || sy >= h)
            {
                continue;
            }
            var x0 = Math.Max(0, x);
            var x1 = Math.Min(Math.Min(w, x + width), x + image.Width);
            if (x1 <= x0)
            {
                continue;
            }
            Array.Copy(rgb, ((sy * w) + x0) * 3, target, ((row * image.Width) + (x0 - x)) * 3, (x1 - x0) * 3);
        }
    }

    public byte[] EncodeToPng(RgbImage image) => PngEncoder.Encode(image);

    public static unsafe (byte[] Rgb, int Width, int Height) ReadFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3).ToArray();
            return (rgb, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The frame as a PNG file, for the screenshot option and the window tests.</summary>
    public static byte[] ReadFrameAsPng()
    {
        var (rgb, w, h) = ReadFrame();
        using var image = new RgbImage(w, h);
        rgb.CopyTo(image.Pixels, 0);
        return PngEncoder.Encode(image);
    }
}
