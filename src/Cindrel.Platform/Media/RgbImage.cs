/*
 * Holds a fixed-size pixel buffer that becomes unreachable through the image once it is disposed.
 */
namespace Cindrel.Platform;

/// <summary>A 24-bit RGB picture, rows top to bottom; released by <see cref="Dispose"/>.</summary>
public sealed class RgbImage : IDisposable
{
    private byte[]? pixels;

    public RgbImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        // Three bytes per pixel, so 4 by 2 takes 24; checked makes an oversized product throw
        // instead of wrapping.
        pixels = new byte[checked(width * height * 3)];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Hands out the live array, so writes to it change the image.
    /// </summary>
    public byte[] Pixels => pixels ?? throw new ObjectDisposedException(nameof(RgbImage));

    public bool IsDisposed => pixels is null;

    public void Dispose() => pixels = null;
}
