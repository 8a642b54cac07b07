namespace Cindrel.Platform;

/// <summary>Reads back what the window shows. Only valid from a routine resumed at the end of a frame.</summary>
public interface IScreenCapture
{
    /// <summary>Width of the window in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the window in pixels.</summary>
    int Height { get; }

    /// <summary>Copies the rectangle of the frame just drawn (top-left origin) into the image at (0, 0).</summary>
    void ReadPixels(RgbImage image, int x, int y, int width, int height);

    byte[] EncodeToPng(RgbImage image);
}
