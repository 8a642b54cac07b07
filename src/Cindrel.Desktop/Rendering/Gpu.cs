using Raylib_cs;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Where pictures go once painted: raylib's textures in the window. Everything before the upload
/// (painting, font atlases, the frame's quads) runs without one, which lets the tests drive the
/// whole renderer headless.
/// </summary>
internal interface IGpu
{
    /// <summary>Uploads the image's pixels, filtered bilinearly and clamped at the edges.</summary>
    Texture2D Load(Raylib_cs.Image image);

    void Unload(Texture2D texture);
}

internal sealed class RaylibGpu : IGpu
{
    public static readonly RaylibGpu Instance = new();

    private static long textureBytes;

    /// <summary>The pixel bytes of every texture uploaded and not yet unloaded, as the bench reports them.</summary>
    public static long TextureBytes => Interlocked.Read(ref textureBytes);

    public Texture2D Load(Raylib_cs.Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id != 0)
        {
            Interlocked.Add(ref textureBytes, Raylib.GetPixelDataSize(texture.Width, texture.Height, texture.Format));
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Unload(Texture2D texture)
    {
        if (texture.Id != 0)
        {
            Interlocked.Add(ref textureBytes, -Raylib.GetPixelDataSize(texture.Width, texture.Height, texture.Format));
        }
        Raylib.UnloadTexture(texture);
    }
}
