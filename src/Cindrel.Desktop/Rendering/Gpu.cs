using System.Runtime.InteropServices;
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

    /// <summary>
    /// Uploads a one-byte-a-pixel image (<see cref="PixelFormat.UncompressedGrayscale"/>) whose bytes
    /// are alpha over white, as shadows, line art and font atlases are; it samples as (1, 1, 1, byte).
    /// </summary>
    Texture2D LoadMask(Raylib_cs.Image image);

    void Unload(Texture2D texture);
}

internal sealed class RaylibGpu : IGpu
{
    public static readonly RaylibGpu Instance = new();

    private static long textureBytes;
    private static bool noSwizzle;

    /// <summary>The pixel bytes of every texture uploaded and not yet unloaded, as the bench reports them.</summary>
    public static long TextureBytes => Interlocked.Read(ref textureBytes);

    public Texture2D Load(Raylib_cs.Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (texture.Id != 0)
        {
            Interlocked.Add(ref textureBytes, Raylib.GetPixelDataSize(texture.Width, texture.Height, texture.Format));
        }
        return texture;
    }

    public unsafe Texture2D LoadMask(Raylib_cs.Image image)
    {
        if (!noSwizzle)
        {
            // raylib reads a one-channel texture as grey with alpha one; the texture's own swizzle
            // (core since OpenGL 3.3, which raylib needs) makes it read white with that byte as alpha.
            var texture = Load(image);
            if (texture.Id == 0 || TrySwizzleToAlpha(texture.Id))
            {
                return texture;
            }
            Unload(texture);
        }
        // Without the swizzle: the same pixels as grey and alpha, two bytes each.
        var pixels = image.Width * image.Height;
        var wide = (byte*)NativeMemory.Alloc((nuint)(pixels * 2));
        try
        {
            var alpha = (byte*)image.Data;
            for (var i = 0; i < pixels; i++)
            {
                wide[i * 2] = 255;
                wide[(i * 2) + 1] = alpha[i];
            }
            return Load(image with { Data = wide, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            NativeMemory.Free(wide);
        }
    }

    public void Unload(Texture2D texture)
    {
        if (texture.Id != 0)
        {
            Interlocked.Add(ref textureBytes, -Raylib.GetPixelDataSize(texture.Width, texture.Height, texture.Format));
        }
        Raylib.UnloadTexture(texture);
    }

    private const uint Texture2DTarget = 0x0DE1;
    private const uint SwizzleR = 0x8E42;
    private const int One = 1;
    private const int Red = 0x1903;

    private static unsafe bool TrySwizzleToAlpha(uint id)
    {
        if (!Gl.Ready)
        {
            noSwizzle = true;
            return false;
        }
        Gl.BindTexture(Texture2DTarget, id);
        Gl.TexParameteri(Texture2DTarget, SwizzleR, One);
        Gl.TexParameteri(Texture2DTarget, SwizzleR + 1, One);
        Gl.TexParameteri(Texture2DTarget, SwizzleR + 2, One);
        Gl.TexParameteri(Texture2DTarget, SwizzleR + 3, Red);
        Gl.BindTexture(Texture2DTarget, 0);
        return true;
    }

    /// <summary>
    /// The two OpenGL 1.1 calls raylib does not offer, from the system's GL library, which the
    /// window's context belongs to; found once, and where they are not found masks go as grey and alpha.
    /// </summary>
    private static unsafe class Gl
    {
        public static readonly delegate* unmanaged<uint, uint, void> BindTexture;
        public static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;

        static Gl()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var name in names)
            {
                if (NativeLibrary.TryLoad(name, out var gl)
                    && NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
                    && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter))
                {
                    BindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                    TexParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
                    return;
                }
            }
        }

        public static bool Ready => BindTexture != null && TexParameteri != null;
    }
}
