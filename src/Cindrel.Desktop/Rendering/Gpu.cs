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

    /// <summary>
    /// The format a mask kept in one-channel 4 x 4 blocks goes up in (GL's RGTC1, core since OpenGL
    /// 3.0), which raylib does not name; <see cref="LoadMask"/> takes it.
    /// </summary>
    const PixelFormat MaskBlocks = (PixelFormat)0x100;

    /// <summary>The bytes a texture's pixels take in memory.</summary>
    static long BytesOf(Texture2D texture)
    {
        var texels = (long)texture.Width * texture.Height;
        var blocks = (long)((texture.Width + 3) / 4) * ((texture.Height + 3) / 4);
        return texture.Format switch
        {
            PixelFormat.UncompressedGrayscale => texels,
            PixelFormat.UncompressedGrayAlpha => texels * 2,
            PixelFormat.CompressedDxt1Rgb => blocks * 8,
            PixelFormat.CompressedDxt5Rgba => blocks * 16,
            MaskBlocks => blocks * 8,
            _ => texels * 4,
        };
    }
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
        if (image.Format is PixelFormat.CompressedDxt1Rgb or PixelFormat.CompressedDxt5Rgba)
        {
            var opaque = image.Format == PixelFormat.CompressedDxt1Rgb;
            return LoadBlocks(image, opaque ? Dxt1 : Dxt5, opaque ? BlockCompression.Dxt1BlockBytes : BlockCompression.Dxt5BlockBytes);
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (texture.Id != 0)
        {
            Interlocked.Add(ref textureBytes, IGpu.BytesOf(texture));
        }
        return texture;
    }

    private const uint Dxt1 = 0x83F0;
    private const uint Dxt5 = 0x83F3;
    private const uint Rgtc1 = 0x8DBB;

    /// <summary>
    /// Uploads 4 x 4 blocks straight through GL: raylib sizes compressed data as if every picture
    /// were whole blocks, which a part block at an edge is not. No texture (id 0) where the driver
    /// refuses the format.
    /// </summary>
    private static unsafe Texture2D LoadBlocks(Raylib_cs.Image image, uint internalFormat, int blockBytes)
    {
        if (!Gl.Ready || Gl.GenTextures == null || Gl.CompressedTexImage2D == null || Gl.GetError == null)
        {
            return default;
        }
        // Errors left by earlier calls are not this upload's (GL keeps one flag per kind of error).
        for (var i = 0; i < 8 && Gl.GetError() != 0; i++)
        {
        }
        uint id;
        Gl.GenTextures(1, &id);
        Gl.BindTexture(Texture2DTarget, id);
        var size = ((image.Width + 3) / 4) * ((image.Height + 3) / 4) * blockBytes;
        Gl.CompressedTexImage2D(Texture2DTarget, 0, internalFormat, image.Width, image.Height, 0, size, image.Data);
        var failed = Gl.GetError() != 0;
        if (!failed)
        {
            Gl.TexParameteri(Texture2DTarget, MinFilter, Linear);
            Gl.TexParameteri(Texture2DTarget, MagFilter, Linear);
            Gl.TexParameteri(Texture2DTarget, WrapS, ClampToEdge);
            Gl.TexParameteri(Texture2DTarget, WrapT, ClampToEdge);
        }
        Gl.BindTexture(Texture2DTarget, 0);
        if (failed)
        {
            Rlgl.UnloadTexture(id);
            return default;
        }
        var texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        Interlocked.Add(ref textureBytes, IGpu.BytesOf(texture));
        return texture;
    }

    public unsafe Texture2D LoadMask(Raylib_cs.Image image)
    {
        if (image.Format == IGpu.MaskBlocks)
        {
            // Blocks go up only with the swizzle that reads them as alpha; without it the caller spreads them.
            var blocks = noSwizzle ? default : LoadBlocks(image, Rgtc1, BlockCompression.RedBlockBytes);
            if (blocks.Id != 0 && !TrySwizzleToAlpha(blocks.Id))
            {
                Unload(blocks);
                blocks = default;
            }
            return blocks;
        }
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
            Interlocked.Add(ref textureBytes, -IGpu.BytesOf(texture));
        }
        Raylib.UnloadTexture(texture);
    }

    private const uint Texture2DTarget = 0x0DE1;
    private const uint SwizzleR = 0x8E42;
    private const int One = 1;
    private const int Red = 0x1903;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;
    private const uint WrapS = 0x2802;
    private const uint WrapT = 0x2803;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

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
    /// The OpenGL calls raylib does not offer, from the system's GL library, which the window's
    /// context belongs to; found once, and where they are not found masks go as grey and alpha.
    /// </summary>
    private static unsafe class Gl
    {
        public static readonly delegate* unmanaged<uint, uint, void> BindTexture;
        public static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;
        public static readonly delegate* unmanaged<int, uint*, void> GenTextures;
        public static readonly delegate* unmanaged<uint, int, uint, int, int, int, int, void*, void> CompressedTexImage2D;
        public static readonly delegate* unmanaged<uint> GetError;

        static Gl()
        {
            // Through the GLX library the window's context was made with, loaded already: opening
            // libGL as well would map a whole library more for five functions.
            Func<string, nint>? find = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : FromGlx();
            if (find is null || find("glBindTexture") == 0 || find("glTexParameteri") == 0)
            {
                find = null;
                string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                    : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                    : ["libGL.so.1", "libGL.so"];
                foreach (var name in names)
                {
                    if (NativeLibrary.TryLoad(name, out var gl)
                        && NativeLibrary.TryGetExport(gl, "glBindTexture", out _)
                        && NativeLibrary.TryGetExport(gl, "glTexParameteri", out _))
                    {
                        find = f => NativeLibrary.TryGetExport(gl, f, out var address) ? address : 0;
                        break;
                    }
                }
            }
            if (find is null)
            {
                return;
            }
            BindTexture = (delegate* unmanaged<uint, uint, void>)find("glBindTexture");
            TexParameteri = (delegate* unmanaged<uint, uint, int, void>)find("glTexParameteri");
            // Blocks need three more; where one is missing, pictures in blocks go up spread to RGBA.
            var generate = find("glGenTextures");
            var compressed = find("glCompressedTexImage2D");
            var error = find("glGetError");
            if (generate != 0 && compressed != 0 && error != 0)
            {
                GenTextures = (delegate* unmanaged<int, uint*, void>)generate;
                CompressedTexImage2D = (delegate* unmanaged<uint, int, uint, int, int, int, int, void*, void>)compressed;
                GetError = (delegate* unmanaged<uint>)error;
            }
        }

        private static Func<string, nint>? FromGlx()
        {
            if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup))
            {
                return null;
            }
            var get = (delegate* unmanaged<byte*, nint>)lookup;
            return name =>
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* n = bytes)
                {
                    return get(n);
                }
            };
        }

        public static bool Ready => BindTexture != null && TexParameteri != null;
    }
}
