using System.Runtime.InteropServices;
using Cindrel.Desktop.Rendering.Art;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// How a picture's pixels are laid out. The software GL driver keeps every texture in system
/// memory, so a picture is kept in the smallest layout that holds it without loss.
/// </summary>
internal enum PictureFormat
{
    /// <summary>Straight red, green, blue and alpha: four bytes a pixel.</summary>
    Rgba = 1,

    /// <summary>One grey level and alpha: two bytes a pixel, for pictures whose every pixel is grey.</summary>
    GrayAlpha = 2,

    /// <summary>Alpha alone over white: one byte a pixel, for pictures drawn tinted (shadows, line art).</summary>
    Alpha = 3,

    /// <summary>4 x 4 blocks of two colours each, no alpha: half a byte a pixel, for big opaque pictures (lossy).</summary>
    Blocks = 4,

    /// <summary>4 x 4 blocks of two colours and two alpha levels each: one byte a pixel, for big coloured pictures (lossy).</summary>
    AlphaBlocks = 5,

    /// <summary>4 x 4 blocks of two alpha levels each over white: half a byte a pixel, for big masks such as shadows (lossy).</summary>
    MaskBlocks = 6,
}

/// <summary>
/// A painted picture as the GPU takes it: bytes in native memory, so a picture on its way to a
/// texture never grows the managed heap, and its opaque part. Freed once uploaded.
/// </summary>
internal sealed unsafe class Picture : IDisposable
{
    private byte* data;

    public Picture(int width, int height, PictureFormat format = PictureFormat.Rgba)
    {
        Width = width;
        Height = height;
        Format = format;
        data = NativeHeap.Alloc((nuint)LengthOf(width, height, format));
    }

    public int Width { get; }
    public int Height { get; }
    public PictureFormat Format { get; private set; }
    public int Length => LengthOf(Width, Height, Format);
    public OpaqueTexels Opaque { get; set; }
    public byte* Data => data;
    public Span<byte> Bytes => new(data, Length);

    public static int BytesPerPixel(PictureFormat format) => format switch
    {
        PictureFormat.GrayAlpha => 2,
        PictureFormat.Alpha => 1,
        _ => 4,
    };

    public static int LengthOf(int width, int height, PictureFormat format) => format switch
    {
        PictureFormat.Blocks => BlockCompression.Count(width, height) * BlockCompression.Dxt1BlockBytes,
        PictureFormat.AlphaBlocks => BlockCompression.Count(width, height) * BlockCompression.Dxt5BlockBytes,
        PictureFormat.MaskBlocks => BlockCompression.Count(width, height) * BlockCompression.RedBlockBytes,
        _ => width * height * BytesPerPixel(format),
    };

    /// <summary>Kept in coloured blocks (a mask in blocks is still drawn as a mask).</summary>
    public bool IsBlocks => Format is PictureFormat.Blocks or PictureFormat.AlphaBlocks;

    // Blocks lose a little, so only pictures big enough to matter are kept in them, and only where
    // the loss stays below what shows (measured on the pages, the panel, the desk and the cover).
    internal const int BlocksFrom = 256 * 256;
    internal const double BlocksPsnr = 40;
    internal const int BlocksWorst = 48;

    // A mask is drawn tinted, so its alpha is all that shows: only smooth ones (shadows, which lose
    // 1 or 2 of 255) go into blocks; line art with crisp edges (up to 20) stays exact.
    internal const double MaskBlocksPsnr = 50;
    internal const int MaskBlocksWorst = 8;

    /// <summary>Paints <paramref name="name"/>, or the placeholder for a name the art book does not know.</summary>
    public static Picture Paint(string name, int width, int height, out bool known)
    {
        var canvas = ArtBook.Paint(name, width, height);
        known = canvas is not null;
        canvas ??= ArtBook.Placeholder(width, height);
        var picture = new Picture(canvas.Width, canvas.Height);
        canvas.ToRgba8(picture.Bytes);
        picture.Opaque = OpaqueTexels.Find(picture.Bytes, picture.Width, picture.Height);
        picture.Compact();
        return picture;
    }

    /// <summary>
    /// Packs an RGBA picture in place into the smallest layout that draws exactly as it did: a
    /// picture whose every pixel, transparent ones too (bilinear filtering blends their colour in),
    /// is white keeps its alpha alone; one whose every pixel is grey keeps grey and alpha, which
    /// the GPU spreads back to red, green and blue.
    /// </summary>
    public void Compact()
    {
        if (Format != PictureFormat.Rgba)
        {
            return;
        }
        var bytes = Bytes;
        var (gray, white) = Kind(bytes);
        if (!gray)
        {
            TryBlocks();
            return;
        }
        var pixels = Width * Height;
        // Each pixel's packed bytes land at or before its four, so packing forward never overwrites unread ones.
        if (white)
        {
            for (var i = 0; i < pixels; i++)
            {
                bytes[i] = bytes[(i * 4) + 3];
            }
            Format = PictureFormat.Alpha;
            Shrink();
            TryMaskBlocks();
            return;
        }
        else
        {
            for (var i = 0; i < pixels; i++)
            {
                bytes[i * 2] = bytes[i * 4];
                bytes[(i * 2) + 1] = bytes[(i * 4) + 3];
            }
            Format = PictureFormat.GrayAlpha;
        }
        Shrink();
    }

    private void Shrink()
    {
        data = NativeHeap.Shrink(data, (nuint)Length);
    }

    /// <summary>Keeps a big mask in one-channel blocks where what its alpha loses stays below what shows.</summary>
    private void TryMaskBlocks()
    {
        if (Format != PictureFormat.Alpha || Width * Height < BlocksFrom)
        {
            return;
        }
        var alpha = Bytes;
        var length = LengthOf(Width, Height, PictureFormat.MaskBlocks);
        var blocks = NativeHeap.Alloc((nuint)length);
        var decoded = NativeHeap.Alloc((nuint)alpha.Length);
        try
        {
            BlockCompression.EncodeRed(alpha, Width, Height, new Span<byte>(blocks, length));
            BlockCompression.DecodeRed(new Span<byte>(blocks, length), Width, Height, new Span<byte>(decoded, alpha.Length));
            var (psnr, worst) = BlockCompression.ErrorRed(alpha, new ReadOnlySpan<byte>(decoded, alpha.Length));
            if (psnr < MaskBlocksPsnr || worst > MaskBlocksWorst)
            {
                return;
            }
            NativeHeap.Free(data);
            data = blocks;
            blocks = null;
            Format = PictureFormat.MaskBlocks;
        }
        finally
        {
            NativeHeap.Free(blocks);
            NativeHeap.Free(decoded);
        }
    }

    /// <summary>A mask's alpha, one byte a pixel, for a GPU that cannot sample one-channel blocks; the caller frees it with <see cref="NativeHeap.Free"/>.</summary>
    public byte* ToAlpha()
    {
        var alpha = NativeHeap.Alloc((nuint)(Width * Height));
        BlockCompression.DecodeRed(Bytes, Width, Height, new Span<byte>(alpha, Width * Height));
        return alpha;
    }

    /// <summary>
    /// Keeps a big coloured picture in 4 x 4 blocks where what it loses stays below what shows
    /// (see <see cref="BlockCompression.Error"/>); an opaque one in blocks without alpha.
    /// </summary>
    private void TryBlocks()
    {
        if (Format != PictureFormat.Rgba || Width * Height < BlocksFrom)
        {
            return;
        }
        var rgba = Bytes;
        var opaque = true;
        for (var i = 3; i < rgba.Length && opaque; i += 4)
        {
            opaque = rgba[i] == 255;
        }
        var format = opaque ? PictureFormat.Blocks : PictureFormat.AlphaBlocks;
        var length = LengthOf(Width, Height, format);
        var blocks = NativeHeap.Alloc((nuint)length);
        var decoded = NativeHeap.Alloc((nuint)rgba.Length);
        try
        {
            BlockCompression.Encode(rgba, Width, Height, !opaque, new Span<byte>(blocks, length));
            BlockCompression.Decode(new Span<byte>(blocks, length), Width, Height, !opaque, new Span<byte>(decoded, rgba.Length));
            var (psnr, worst) = BlockCompression.Error(rgba, new ReadOnlySpan<byte>(decoded, rgba.Length), Width, Height);
            if (psnr < BlocksPsnr || worst > BlocksWorst)
            {
                return;
            }
            NativeHeap.Free(data);
            data = blocks;
            blocks = null;
            Format = format;
        }
        finally
        {
            NativeHeap.Free(blocks);
            NativeHeap.Free(decoded);
        }
    }

    /// <summary>The picture's pixels as straight RGBA, for a GPU that cannot sample blocks; the caller frees them with <see cref="NativeHeap.Free"/>.</summary>
    public byte* ToRgba()
    {
        var rgba = NativeHeap.Alloc((nuint)(Width * Height * 4));
        if (IsBlocks)
        {
            BlockCompression.Decode(Bytes, Width, Height, Format == PictureFormat.AlphaBlocks, new Span<byte>(rgba, Width * Height * 4));
        }
        else
        {
            Bytes.CopyTo(new Span<byte>(rgba, Width * Height * 4));
        }
        return rgba;
    }

    private static (bool Gray, bool White) Kind(ReadOnlySpan<byte> rgba)
    {
        // Red equals green equals blue: compare each pixel's word with itself shifted by a byte.
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        var white = true;
        foreach (var w in words)
        {
            if (((w ^ (w >> 8)) & 0xFFFF) != 0)
            {
                return (false, false);
            }
            white &= (w & 0xFF) == 0xFF;
        }
        return (true, white);
    }

    public void Dispose()
    {
        if (data is not null)
        {
            NativeHeap.Free(data);
            data = null;
        }
    }
}
