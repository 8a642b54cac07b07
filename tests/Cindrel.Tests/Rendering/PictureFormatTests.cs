using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Desktop.Text;
using Raylib_cs;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// Pictures go to the GPU in the smallest layout that holds them without loss: white with alpha
/// (shadows, line art, font atlases) as alpha alone, grey as grey and alpha, everything else as
/// RGBA. What the GPU is given must draw exactly what was painted, alpha above all, since those
/// pictures are drawn tinted and their alpha is all that shows.
/// </summary>
public sealed class PictureFormatTests : IDisposable
{
    private readonly DebugLog log = new(null, TextWriter.Null);

    public void Dispose() => log.Dispose();

    public static TheoryData<string, int, int, int> Pictures() => new()
    {
        // The last figure: bytes a pixel handed to the GPU.
        { "shadow", 96, 64, 1 },
        { "fig/circle", 60, 60, 1 },
        { "paper/left", 48, 32, 4 },
        { "panel", 80, 60, 4 },
        { "no/such/picture", 20, 20, 4 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_texture_given_to_the_gpu_holds_every_painted_pixel(string name, int w, int h, int bytesPerPixel)
    {
        var canvas = ArtBook.Paint(name, w, h) ?? ArtBook.Placeholder(w, h);
        var painted = canvas.ToRgba8();
        var gpu = new RecordingGpu();
        using var textures = new TextureCache(log, gpu);

        var sprite = textures.GetSprite(name, w, h);

        var upload = Assert.Single(gpu.Uploads);
        Assert.Equal((w, h), (upload.Width, upload.Height));
        Assert.Equal(OpaqueTexels.Find(painted, w, h), sprite.Opaque);
        Assert.Equal(bytesPerPixel, upload.Bytes.Length / (w * h));
        var sampled = upload.AsSampled();
        var alphaSeen = false;
        for (var i = 0; i < w * h; i++)
        {
            if (!sampled.AsSpan(i * 4, 4).SequenceEqual(painted.AsSpan(i * 4, 4)))
            {
                Assert.Fail($"pixel {i % w},{i / w}: the GPU reads {string.Join(",", sampled[(i * 4)..((i * 4) + 4)])}, painted {string.Join(",", painted[(i * 4)..((i * 4) + 4)])}");
            }
            alphaSeen |= painted[(i * 4) + 3] is > 0 and < 255;
        }
        Assert.True(alphaSeen, "the picture has no soft edge, so its alpha was never checked");
    }

    public static TheoryData<string, byte[], int> Pixels() => new()
    {
        // The last figure: bytes a pixel kept.
        { "white, alpha varying", [255, 255, 255, 0, 255, 255, 255, 90, 255, 255, 255, 255], 1 },
        { "grey levels", [128, 128, 128, 255, 255, 255, 255, 40, 0, 0, 0, 0], 2 },
        // A transparent pixel's colour still blends into its neighbours under bilinear filtering.
        { "white but for one transparent black pixel", [255, 255, 255, 200, 0, 0, 0, 0, 255, 255, 255, 9], 2 },
        { "one pixel coloured", [255, 255, 255, 200, 250, 255, 255, 255, 255, 255, 255, 9], 4 },
        { "blue differs", [10, 10, 11, 255, 10, 10, 10, 255, 10, 10, 10, 255], 4 },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void A_picture_takes_the_smallest_layout_that_keeps_every_pixel(string what, byte[] rgba, int bytesPerPixel)
    {
        using var picture = new Picture(3, 1);
        rgba.CopyTo(picture.Bytes);

        picture.Compact();

        Assert.True(bytesPerPixel == Picture.BytesPerPixel(picture.Format), $"{what}: {picture.Format}");
        Assert.Equal(rgba, Spread(picture.Bytes.ToArray(), Picture.BytesPerPixel(picture.Format)));
    }

    [Fact]
    public void Every_glyph_lies_inside_the_font_atlas_uploaded_as_alpha_alone()
    {
        var installed = FontLocator.Installed();
        var face = FontLocator.Choose(installed);
        Assert.True(face is not null, "no TrueType font on this machine (fontconfig and a font package are needed)");
        var gpu = new RecordingGpu();
        using var fonts = new FontSet(log, face, 1, gpu);
        fonts.Refresh();
        foreach (var size in new[] { 12f, 24f, 40f, 72f, 120f })
        {
            var glyphs = fonts.PickGlyphs(size);
            var bottom = 0f;
            for (var i = 0; i < glyphs.Recs.Length; i++)
            {
                var r = glyphs.Recs[i];
                Assert.True(r.X + r.Width <= glyphs.Texture.Width && r.Y + r.Height <= glyphs.Texture.Height,
                    $"glyph {i} at {size} px ({r.X},{r.Y} {r.Width}x{r.Height}) is outside its {glyphs.Texture.Width}x{glyphs.Texture.Height} atlas");
                bottom = MathF.Max(bottom, r.Y + r.Height);
            }
            // The atlas keeps no more empty rows under the last glyph than its padding.
            Assert.True(glyphs.Texture.Height <= bottom + 5, $"{glyphs.Texture.Height} rows uploaded for glyphs that end at {bottom}");
        }
        Assert.NotEmpty(gpu.Uploads);
        Assert.All(gpu.Uploads, u => Assert.True(u.Mask, "a font atlas went up as more than its alpha"));
        // Some glyph pixels are partly covered: the atlas is alpha, not a copy of one value.
        Assert.Contains(gpu.Uploads, u => u.Bytes.Any(b => b is > 0 and < 255));
    }

    /// <summary>Packed pixels read back as the GPU samples them: alpha alone as white, grey to red, green and blue.</summary>
    private static byte[] Spread(byte[] packed, int step) => step switch
    {
        1 => [.. packed.SelectMany(a => new byte[] { 255, 255, 255, a })],
        2 => [.. packed.Chunk(2).SelectMany(p => new[] { p[0], p[0], p[0], p[1] })],
        _ => packed,
    };

    private sealed record Upload(int Width, int Height, PixelFormat Format, bool Mask, byte[] Bytes)
    {
        public byte[] AsSampled() => Mask
            ? Spread(Bytes, 1)
            : Spread(Bytes, Format == PixelFormat.UncompressedGrayAlpha ? 2 : Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : throw new InvalidOperationException($"{Format} uploaded"));
    }

    /// <summary>Keeps a copy of every image uploaded, as the driver would.</summary>
    private sealed class RecordingGpu : IGpu
    {
        private uint next;

        public List<Upload> Uploads { get; } = [];

        public Texture2D Load(Raylib_cs.Image image) => Keep(image, mask: false);

        public Texture2D LoadMask(Raylib_cs.Image image)
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, image.Format);
            return Keep(image, mask: true);
        }

        private unsafe Texture2D Keep(Raylib_cs.Image image, bool mask)
        {
            var length = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            Uploads.Add(new Upload(image.Width, image.Height, image.Format, mask, new ReadOnlySpan<byte>(image.Data, length).ToArray()));
            return new() { Id = ++next, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }

        public void Unload(Texture2D texture)
        {
        }
    }
}
