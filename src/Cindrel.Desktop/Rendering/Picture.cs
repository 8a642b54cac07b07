using System.Runtime.InteropServices;
using Cindrel.Desktop.Rendering.Art;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// A painted picture as the GPU takes it: straight RGBA bytes in native memory, so a picture on
/// its way to a texture never grows the managed heap, and its opaque part. Freed once uploaded.
/// </summary>
internal sealed unsafe class Picture : IDisposable
{
    private byte* data;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        data = (byte*)NativeMemory.Alloc((nuint)Length);
    }

    public int Width { get; }
    public int Height { get; }
    public int Length => Width * Height * 4;
    public OpaqueTexels Opaque { get; set; }
    public byte* Data => data;
    public Span<byte> Bytes => new(data, Length);

    /// <summary>Paints <paramref name="name"/>, or the placeholder for a name the art book does not know.</summary>
    public static Picture Paint(string name, int width, int height, out bool known)
    {
        var canvas = ArtBook.Paint(name, width, height);
        known = canvas is not null;
        canvas ??= ArtBook.Placeholder(width, height);
        var picture = new Picture(canvas.Width, canvas.Height);
        canvas.ToRgba8(picture.Bytes);
        picture.Opaque = OpaqueTexels.Find(picture.Bytes, picture.Width, picture.Height);
        return picture;
    }

    public void Dispose()
    {
        if (data is not null)
        {
            NativeMemory.Free(data);
            data = null;
        }
    }
}
