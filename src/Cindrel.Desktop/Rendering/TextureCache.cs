using System.Runtime.InteropServices;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering.Art;
using Raylib_cs;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Sprites painted by the art book, uploaded once per name and pixel size. Painting is the slow
/// part, so a name at a size is never painted twice; an unknown name gets the placeholder and one
/// log line.
/// </summary>
internal sealed class TextureCache(DebugLog log) : IDisposable
{
    private readonly Dictionary<(string Name, int W, int H), Texture2D> textures = [];

    public int Count => textures.Count;

    public Texture2D Get(string name, int width, int height)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var key = (name, width, height);
        if (textures.TryGetValue(key, out var texture))
        {
            return texture;
        }
        var canvas = ArtBook.Paint(name, width, height);
        if (canvas is null)
        {
            log.WriteOnce("art:" + name, $"No art for the sprite '{name}': drawing a placeholder");
            canvas = ArtBook.Placeholder(width, height);
        }
        texture = Upload(canvas);
        textures[key] = texture;
        return texture;
    }

    /// <summary>Uploads a picture painted elsewhere (the prewarm pass), unless one is already there.</summary>
    public void Add(string name, int width, int height, PixelCanvas canvas)
    {
        var key = (name, width, height);
        if (!textures.ContainsKey(key))
        {
            if (ArtBook.Paint(name, 1, 1) is null)
            {
                log.WriteOnce("art:" + name, $"No art for the sprite '{name}': drawing a placeholder");
            }
            textures[key] = Upload(canvas);
        }
    }

    public static unsafe Texture2D Upload(PixelCanvas canvas)
    {
        var bytes = canvas.ToRgba8();
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        var image = new Image
        {
            Data = data,
            Width = canvas.Width,
            Height = canvas.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        NativeMemory.Free(data);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        textures.Clear();
    }
}
