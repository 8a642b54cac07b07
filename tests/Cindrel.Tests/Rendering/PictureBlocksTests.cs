using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Rendering.Art;
using Raylib_cs;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// Big coloured pictures go to the GPU in 4 x 4 blocks, which lose a little: what the GPU samples
/// must stay within what does not show, full and empty alpha exactly (an opaque page stays opaque,
/// a transparent corner stays clear), a picture that would lose more stays RGBA (a mask with crisp
/// edges stays exact), and a GPU without block compression is given the same pixels uncompressed.
/// </summary>
public sealed class PictureBlocksTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-blocks-").FullName;
    private readonly StringWriter lines = new();
    private readonly DebugLog log;

    public PictureBlocksTests() => log = new DebugLog(null, lines);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string, int, int, PixelFormat> Pictures() => new()
    {
        { "paper/left", 600, 640, PixelFormat.CompressedDxt5Rgba },
        { "panel", 580, 340, PixelFormat.CompressedDxt5Rgba },
        { "desk", 320, 240, PixelFormat.CompressedDxt1Rgb },
        // Blue rules crossing the red margin put three colours in one block: blocks would smear them.
        { "paper/ruled", 600, 640, PixelFormat.UncompressedR8G8B8A8 },
        // Too small to be worth it.
        { "panel", 200, 120, PixelFormat.UncompressedR8G8B8A8 },
        // Not whole blocks: the last row of blocks is half outside the picture.
        { "panel", 640, 610, PixelFormat.CompressedDxt5Rgba },
        { "desk", 322, 241, PixelFormat.CompressedDxt1Rgb },
        // Masks: a soft shadow in one-channel blocks, crisp line art kept exact.
        { "shadow", 1200, 660, IGpu.MaskBlocks },
        { "shadow", 641, 611, IGpu.MaskBlocks },
        { "fig/circle", 300, 300, PixelFormat.UncompressedGrayscale },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void What_the_gpu_samples_stays_within_what_shows_and_keeps_full_and_empty_alpha(string name, int w, int h, PixelFormat format)
    {
        var painted = (ArtBook.Paint(name, w, h) ?? throw new InvalidOperationException(name)).ToRgba8();
        var gpu = new BlockGpu(takesBlocks: true);
        using var textures = new TextureCache(log, gpu);

        textures.GetSprite(name, w, h);

        var upload = Assert.Single(gpu.Uploads);
        Assert.Equal(format, upload.Format);
        var sampled = upload.Sampled(w, h);
        if (format is PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedGrayscale)
        {
            Assert.Equal(painted, sampled);
            return;
        }
        var blocks = ((w + 3) / 4) * ((h + 3) / 4);
        Assert.Equal(blocks * (format == PixelFormat.CompressedDxt5Rgba ? 16 : 8), upload.Bytes.Length);
        var (psnr, worst) = BlockCompression.Error(painted, sampled, w, h);
        var (least, most) = format == IGpu.MaskBlocks ? (Picture.MaskBlocksPsnr, Picture.MaskBlocksWorst) : (Picture.BlocksPsnr, Picture.BlocksWorst);
        Assert.True(psnr >= least && worst <= most, $"{name}: {psnr:0.0} dB, worst {worst}");
        for (var i = 3; i < painted.Length; i += 4)
        {
            if (painted[i] is 0 or 255)
            {
                Assert.True(sampled[i] == painted[i], $"pixel {i / 4 % w},{i / 4 / w}: alpha {painted[i]} painted, {sampled[i]} sampled");
            }
        }
    }

    [Fact]
    public void A_gpu_without_block_compression_is_given_the_same_pixels_as_rgba_and_asked_once()
    {
        var gpu = new BlockGpu(takesBlocks: false);
        using var textures = new TextureCache(log, gpu);

        var page = textures.GetSprite("paper/left", 600, 640);
        var desk = textures.GetSprite("desk", 320, 240);
        var shadow = textures.GetSprite("shadow", 640, 610);
        var wide = textures.GetSprite("shadow", 1200, 660);

        Assert.All(new[] { page, desk, shadow, wide }, s => Assert.NotEqual(0u, s.Texture.Id));
        // Refused once in blocks, each kind; then as RGBA or alpha alone, the second of each without asking again.
        Assert.Equal(
            [PixelFormat.CompressedDxt5Rgba, PixelFormat.UncompressedR8G8B8A8, PixelFormat.UncompressedR8G8B8A8, IGpu.MaskBlocks, PixelFormat.UncompressedGrayscale, PixelFormat.UncompressedGrayscale],
            gpu.Uploads.Select(u => u.Format));
        using var blocks = Picture.Paint("paper/left", 600, 640, out _);
        Assert.Equal(PictureFormat.AlphaBlocks, blocks.Format);
        var decoded = new byte[600 * 640 * 4];
        BlockCompression.Decode(blocks.Bytes, 600, 640, withAlpha: true, decoded);
        Assert.Equal(decoded, gpu.Uploads[1].Bytes);
        using var mask = Picture.Paint("shadow", 640, 610, out _);
        Assert.Equal(PictureFormat.MaskBlocks, mask.Format);
        var alpha = new byte[640 * 610];
        BlockCompression.DecodeRed(mask.Bytes, 640, 610, alpha);
        Assert.Equal(alpha, gpu.Uploads[4].Bytes);
        Assert.Equal(2, lines.ToString().Split('\n').Count(l => l.Contains("no block-compressed pictures", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("paper/left", true)]
    [InlineData("desk", false)]
    public void A_picture_kept_in_blocks_comes_back_from_the_cache_byte_for_byte(string name, bool withAlpha)
    {
        var format = withAlpha ? PictureFormat.AlphaBlocks : PictureFormat.Blocks;
        var store = new PictureStore(folder, log);
        using var painted = Picture.Paint(name, 320, 240, out _);
        Assert.Equal(format, painted.Format);
        store.Save(name, painted);

        using var loaded = new PictureStore(folder, log).TryLoad(name, 320, 240);

        Assert.NotNull(loaded);
        Assert.Equal((format, painted.Opaque), (loaded.Format, loaded.Opaque));
        Assert.True(painted.Bytes.SequenceEqual(loaded.Bytes));
    }

    [Fact]
    public void A_big_picture_kept_as_rgba_is_still_read_and_drawn_as_it_was()
    {
        // As files written before pictures went into blocks hold them: four bytes a pixel.
        var rgba = ArtBook.Paint("paper/left", 320, 240)!.ToRgba8();
        using (var picture = new Picture(320, 240))
        {
            rgba.CopyTo(picture.Bytes);
            new PictureStore(folder, log).Save("paper/left", picture);
        }
        var gpu = new BlockGpu(takesBlocks: true);
        using var textures = new TextureCache(log, gpu, new PictureStore(folder, log));

        textures.GetSprite("paper/left", 320, 240);

        var upload = Assert.Single(gpu.Uploads);
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, upload.Format);
        Assert.Equal(rgba, upload.Bytes);
        Assert.Equal("1 from the cache, 0 from the game's art folder, 0 painted", textures.Store.Sources);
    }

    [Fact]
    public void A_block_format_on_a_file_whose_length_holds_rgba_is_painted_again()
    {
        var store = new PictureStore(folder, log);
        var rgba = ArtBook.Paint("paper/left", 320, 240)!.ToRgba8();
        using (var picture = new Picture(320, 240))
        {
            rgba.CopyTo(picture.Bytes);
            store.Save("paper/left", picture);
        }
        var path = Directory.GetFiles(Path.Combine(folder, "art"), "*.px").Single();
        var bytes = File.ReadAllBytes(path);
        bytes[52] = (byte)PictureFormat.AlphaBlocks;
        File.WriteAllBytes(path, bytes);

        Assert.Null(store.TryLoad("paper/left", 320, 240));
    }

    private sealed record Upload(PixelFormat Format, byte[] Bytes)
    {
        /// <summary>The pixels as the GPU samples them, straight RGBA.</summary>
        public byte[] Sampled(int w, int h)
        {
            if (Format == PixelFormat.UncompressedR8G8B8A8)
            {
                return Bytes;
            }
            var rgba = new byte[w * h * 4];
            if (Format is PixelFormat.UncompressedGrayscale or IGpu.MaskBlocks)
            {
                // Masks sample as white with their byte as alpha.
                var alpha = Bytes;
                if (Format == IGpu.MaskBlocks)
                {
                    alpha = new byte[w * h];
                    BlockCompression.DecodeRed(Bytes, w, h, alpha);
                }
                for (var i = 0; i < w * h; i++)
                {
                    (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = ((byte)255, (byte)255, (byte)255, alpha[i]);
                }
                return rgba;
            }
            BlockCompression.Decode(Bytes, w, h, Format == PixelFormat.CompressedDxt5Rgba, rgba);
            return rgba;
        }
    }

    /// <summary>Keeps a copy of every image uploaded; without block compression it refuses blocks as raylib does, with no texture.</summary>
    private sealed class BlockGpu(bool takesBlocks) : IGpu
    {
        private uint next;

        public List<Upload> Uploads { get; } = [];

        public Texture2D Load(Raylib_cs.Image image) => Keep(image);

        public Texture2D LoadMask(Raylib_cs.Image image) => Keep(image);

        private unsafe Texture2D Keep(Raylib_cs.Image image)
        {
            var length = IGpu.BytesOf(new Texture2D { Width = image.Width, Height = image.Height, Format = image.Format });
            Uploads.Add(new Upload(image.Format, new ReadOnlySpan<byte>(image.Data, (int)length).ToArray()));
            var refused = !takesBlocks && image.Format is PixelFormat.CompressedDxt1Rgb or PixelFormat.CompressedDxt5Rgba or IGpu.MaskBlocks;
            return refused ? default : new() { Id = ++next, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }

        public void Unload(Texture2D texture)
        {
        }
    }
}
