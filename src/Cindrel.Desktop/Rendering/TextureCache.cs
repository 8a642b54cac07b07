using System.Diagnostics;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering.Art;
using Raylib_cs;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Sprites painted by the art book, uploaded once per name and pixel size. Painting is the slow
/// part, so a name at a size is never painted twice; an unknown name gets the placeholder and one
/// log line. The software GL driver keeps every texture in system memory, so a picture no frame
/// has drawn for a while is let go (<see cref="LetGo"/>) and loaded again from the cache when a
/// frame asks for it.
/// </summary>
internal sealed class TextureCache(DebugLog log, IGpu? gpu = null, PictureStore? store = null) : IDisposable
{
    private readonly IGpu gpu = gpu ?? RaylibGpu.Instance;

    /// <summary>Where pictures painted at an earlier start are kept.</summary>
    public PictureStore Store { get; } = store ?? PictureStore.None(log);

    private readonly Dictionary<(string Name, int W, int H), Resident> textures = [];

    // Kept, so letting pictures go allocates nothing once it has grown to its largest.
    private readonly List<(string Name, int W, int H)> stale = new(256);

    // The frame clock the last use of each picture is stamped with (see BeginFrame), and the
    // stamp of the latest frame that asked for any: a still frame that is not walked asks for
    // nothing, yet shows exactly the pictures that frame asked for.
    private long now = System.Diagnostics.Stopwatch.GetTimestamp();
    private long lastAsked = long.MinValue;

    /// <summary>An uploaded picture and when a frame last asked for it.</summary>
    private sealed class Resident(Sprite sprite, long used)
    {
        public Sprite Sprite { get; } = sprite;
        public long Used { get; set; } = used;
    }

    /// <summary>Stamps the pictures the coming frame asks for with <paramref name="timestamp"/> (any clock that rises).</summary>
    public void BeginFrame(long timestamp) => now = timestamp;

    public int Count => textures.Count;

    /// <summary>Rises with every upload, so a drawn frame that used an older set of textures is not reused blindly.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Rises whenever a texture of the cache is unloaded, as its id may then come back naming other
    /// pixels. Uploads alone leave it: a new texture has an id no frame drawn before has used.
    /// </summary>
    public int Freed { get; private set; }

    public Texture2D Get(string name, int width, int height) => GetSprite(name, width, height).Texture;

    /// <summary>The texture and its wholly opaque part, which hides whatever was drawn under it.</summary>
    public Sprite GetSprite(string name, int width, int height)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var key = (name, width, height);
        if (textures.TryGetValue(key, out var uploaded))
        {
            uploaded.Used = lastAsked = now;
            return uploaded.Sprite;
        }
        var started = Stopwatch.GetTimestamp();
        var picture = Store.TryLoad(name, width, height);
        var loaded = picture is not null;
        if (picture is null)
        {
            picture = Picture.Paint(name, width, height, out var known);
            if (known)
            {
                Store.Save(name, picture);
            }
            else
            {
                NoteUnknown(name);
            }
        }
        using (picture)
        {
            var sprite = new Sprite(Upload(picture), picture.Opaque);
            textures[key] = new Resident(sprite, now);
            lastAsked = now;
            Version++;
            // A picture nobody made ahead costs the frame that first shows it; the log names each one.
            log.Write($"Picture made at first use: {name} {width}x{height}, {(loaded ? "loaded" : "painted")} in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
            return sprite;
        }
    }

    public void NoteUnknown(string name) => log.WriteOnce("art:" + name, $"No art for the sprite '{name}': drawing a placeholder");

    public bool Contains(string name, int width, int height) => textures.ContainsKey((name, width, height));

    /// <summary>The textures of every picture uploaded so far.</summary>
    public IEnumerable<Texture2D> Uploaded => textures.Values.Select(resident => resident.Sprite.Texture);

    /// <summary>Every picture uploaded so far, by name and pixel size.</summary>
    public IEnumerable<(string Name, int W, int H)> Keys => textures.Keys;

    /// <summary>Uploads a picture painted or loaded elsewhere (the prewarm pass), unless one is already there; the picture is freed.</summary>
    public void Add(string name, int width, int height, Picture picture)
    {
        using (picture)
        {
            var key = (name, width, height);
            if (!textures.ContainsKey(key))
            {
                textures[key] = new Resident(new Sprite(Upload(picture), picture.Opaque), now);
                Version++;
            }
        }
    }

    // Set once the GPU has refused a picture in blocks (no block compression in its driver):
    // from then on such pictures are spread back to RGBA before they go up.
    private bool noBlocks, noMaskBlocks;

    private unsafe Texture2D Upload(Picture picture)
    {
        var image = new Image
        {
            Data = picture.Data,
            Width = picture.Width,
            Height = picture.Height,
            Mipmaps = 1,
            Format = picture.Format switch
            {
                PictureFormat.GrayAlpha => PixelFormat.UncompressedGrayAlpha,
                PictureFormat.Alpha => PixelFormat.UncompressedGrayscale,
                PictureFormat.Blocks => PixelFormat.CompressedDxt1Rgb,
                PictureFormat.AlphaBlocks => PixelFormat.CompressedDxt5Rgba,
                PictureFormat.MaskBlocks => IGpu.MaskBlocks,
                _ => PixelFormat.UncompressedR8G8B8A8,
            },
        };
        if (picture.Format == PictureFormat.Alpha)
        {
            return gpu.LoadMask(image);
        }
        if (picture.Format == PictureFormat.MaskBlocks)
        {
            if (!noMaskBlocks)
            {
                var blocks = gpu.LoadMask(image);
                if (blocks.Id != 0)
                {
                    return blocks;
                }
                noMaskBlocks = true;
                log.Write("The GPU takes no block-compressed pictures (masks): they go up uncompressed");
            }
            var alpha = picture.ToAlpha();
            try
            {
                return gpu.LoadMask(image with { Data = alpha, Format = PixelFormat.UncompressedGrayscale });
            }
            finally
            {
                NativeHeap.Free(alpha);
            }
        }
        if (!picture.IsBlocks)
        {
            return gpu.Load(image);
        }
        if (!noBlocks)
        {
            var texture = gpu.Load(image);
            if (texture.Id != 0)
            {
                return texture;
            }
            noBlocks = true;
            log.Write($"The GPU takes no block-compressed pictures ({image.Format}): they go up as RGBA");
        }
        var rgba = picture.ToRgba();
        try
        {
            return gpu.Load(image with { Data = rgba, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        finally
        {
            NativeHeap.Free(rgba);
        }
    }

    public static Texture2D Upload(PixelCanvas canvas, IGpu gpu) => UploadSprite(canvas, gpu).Texture;

    public static Sprite UploadSprite(PixelCanvas canvas, IGpu gpu)
    {
        var bytes = canvas.ToRgba8();
        return new Sprite(Upload(bytes, canvas.Width, canvas.Height, gpu), OpaqueTexels.Find(bytes, canvas.Width, canvas.Height));
    }

    private static unsafe Texture2D Upload(byte[] bytes, int width, int height, IGpu gpu)
    {
        fixed (byte* data = bytes)
        {
            return gpu.Load(new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>
    /// Unloads every picture no frame has asked for since <paramref name="unusedSince"/> (on the
    /// <see cref="BeginFrame"/> clock), those the latest frame that asked for pictures asked for
    /// aside, and returns how many; the next frame that asks for one loads
    /// it again from the cache, or paints it where the cache has lost it. Call on the window's thread.
    /// </summary>
    public int LetGo(long unusedSince, out long bytes)
    {
        bytes = 0;
        stale.Clear();
        foreach (var (key, resident) in textures)
        {
            if (resident.Used < unusedSince && resident.Used != lastAsked)
            {
                stale.Add(key);
            }
        }
        foreach (var key in stale)
        {
            var texture = textures[key].Sprite.Texture;
            bytes += IGpu.BytesOf(texture);
            gpu.Unload(texture);
            textures.Remove(key);
        }
        if (stale.Count > 0)
        {
            // A texture id let go may come back naming other pixels: no kept canvas or layer may trust it.
            Freed++;
        }
        return stale.Count;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            gpu.Unload(t.Sprite.Texture);
        }
        textures.Clear();
        Freed++;
    }
}

/// <summary>An uploaded picture and the part of it that nothing shows through.</summary>
internal readonly record struct Sprite(Texture2D Texture, OpaqueTexels Opaque);
