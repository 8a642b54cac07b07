using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Desktop.Text;
using Raylib_cs;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// Pictures go to the GPU in the smallest layout that holds them without loss: a picture whose
/// every pixel is grey (shadows, white line art) as grey and alpha, everything else as RGBA. What
/// the GPU is given must draw exactly what was painted, alpha above all, since grey pictures are
/// drawn tinted and their alpha is all that shows.
/// </summary>
public sealed class PictureFormatTests : IDisposable
{
    private readonly DebugLog log = new(null, TextWriter.Null);

    public void Dispose() => log.Dispose();

    public static TheoryData<string, int, int, bool> Pictures() => new()
    {
        { "shadow", 96, 64, true },
        { "fig/circle", 60, 60, true },
        { "paper/left", 48, 32, false },
        { "panel", 80, 60, false },
        { "no/such/picture", 20, 20, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_texture_given_to_the_gpu_holds_every_painted_pixel(string name, int w, int h, bool gray)
    {
        var format = gray ? PictureFormat.GrayAlpha : PictureFormat.Rgba;
        var canvas = ArtBook.Paint(name, w, h) ?? ArtBook.Placeholder(w, h);
        var painted = canvas.ToRgba8();
        var gpu = new RecordingGpu();
        using var textures = new TextureCache(log, gpu);

        var sprite = textures.GetSprite(name, w, h);

        var image = Assert.Single(gpu.Uploads);
        Assert.Equal(format == PictureFormat.GrayAlpha ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8, image.Format);
        Assert.Equal((w, h), (image.Width, image.Height));
        Assert.Equal(OpaqueTexels.Find(painted, w, h), sprite.Opaque);
        // Spread back out as the GPU samples it: grey to red, green and blue, alpha as alpha.
        var step = Picture.BytesPerPixel(format);
        var alphaSeen = false;
        for (var i = 0; i < w * h; i++)
        {
            var got = image.Bytes.AsSpan(i * step, step);
            byte[] rgba = step == 2 ? [got[0], got[0], got[0], got[1]] : got.ToArray();
            if (!rgba.AsSpan().SequenceEqual(painted.AsSpan(i * 4, 4)))
            {
                Assert.Fail($"pixel {i % w},{i / w}: uploaded {string.Join(",", rgba)}, painted {string.Join(",", painted[(i * 4)..((i * 4) + 4)])}");
            }
            alphaSeen |= rgba[3] is > 0 and < 255;
        }
        Assert.True(alphaSeen, "the picture has no soft edge, so its alpha was never checked");
    }

    [Fact]
    public void Every_glyph_lies_inside_the_font_atlas_uploaded()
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
    }

    /// <summary>Keeps a copy of every image uploaded, as the driver would.</summary>
    private sealed class RecordingGpu : IGpu
    {
        private uint next;

        public List<(int Width, int Height, PixelFormat Format, byte[] Bytes)> Uploads { get; } = [];

        public unsafe Texture2D Load(Raylib_cs.Image image)
        {
            var length = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            Uploads.Add((image.Width, image.Height, image.Format, new ReadOnlySpan<byte>(image.Data, length).ToArray()));
            return new() { Id = ++next, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };
        }

        public void Unload(Texture2D texture)
        {
        }
    }
}
