using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>A screen of a fixed size whose "frame" is a test pattern, or whatever a test paints.</summary>
public sealed class FakeScreen(int width = 320, int height = 180) : IScreenCapture
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public int Reads { get; private set; }

    /// <summary>Paints pixel (x, y) of the frame; by default a gradient.</summary>
    public Func<int, int, (byte R, byte G, byte B)> Frame { get; set; } = (x, y) => ((byte)x, (byte)y, 128);

    public void ReadPixels(RgbImage image, int x, int y, int width, int height)
    {
        Reads++;
        var p = image.Pixels;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                var (r, g, b) = Frame(x + col, y + row);
                var i = ((row * image.Width) + col) * 3;
                p[i] = r;
                p[i + 1] = g;
                p[i + 2] = b;
            }
        }
    }

    public byte[] EncodeToPng(RgbImage image) => PngEncoder.Encode(image);
}
