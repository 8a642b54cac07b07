using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>A screen of a fixed size whose "frame" is a test pattern, or whatever a test paints.</summary>
public sealed class FakeScreen(int width = 320, int height = 180) : IScreenCapture
{
    private int width = width;

    public int Width
    {
        get
        {
            Faults?.Check("Screen.Width");
            return width;
        }
        set => width = value;
    }

    public int Height { get; set; } = height;

    public int Reads { get; private set; }

    /// <summary>Faults for "Screen.Width", "Screen.ReadPixels" and "Screen.EncodeToPng".</summary>
    public CallFaults? Faults { get; set; }

    /// <summary>Paints pixel (x, y) of the frame; by default a gradient.</summary>
    public Func<int, int, (byte R, byte G, byte B)> Frame { get; set; } = (x, y) => ((byte)x, (byte)y, 128);

    public void ReadPixels(RgbImage image, int x, int y, int width, int height)
    {
        Faults?.Check("Screen.ReadPixels");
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

    public byte[] EncodeToPng(RgbImage image)
    {
        Faults?.Check("Screen.EncodeToPng");
        return PngEncoder.Encode(image);
    }
}
