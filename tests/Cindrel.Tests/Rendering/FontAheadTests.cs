/*
 * Checks that a font atlas rasterised on a worker thread is used as it is when no new characters
 * arrive, and rebuilt when some do. The test prepares one FontSet on a worker, requires more
 * characters on its own thread, refreshes, and compares the glyphs with those of an untouched set.
 * CountingGpu stands in for the graphics card and counts uploads.
 */
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Text;
using Raylib_cs;

namespace Cindrel.Tests.Rendering;

/// <summary>Atlases rasterised on a worker before the window opens serve only the characters they were made with.</summary>
public class FontAheadTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("Ŵŵ", true)]
    public async Task An_atlas_made_ahead_is_made_again_when_new_characters_arrive_first(string later, bool grows)
    {
        using var log = new DebugLog(null, TextWriter.Null);
        var face = FontLocator.Choose(FontLocator.Installed());
        Assert.True(face is not null, "no TrueType font on this machine (fontconfig and a font package are needed)");
        // The baseline: the same face with no characters added, so its glyph count is what the
        // prepared set has before it grows by two.
        using var plain = new FontSet(log, face, 1, new CountingGpu());
        var gpu = new CountingGpu();
        // Made on a worker, as the start does, then used on this thread.
        using var ahead = await Task.Run(() =>
        {
            var set = new FontSet(log, face, 1, gpu);
            set.Prepare([2]);
            return set;
        });

        ahead.Require(later);
        ahead.Refresh();
        var glyphs = ahead.PickGlyphs(34);

        Assert.Equal(plain.PickGlyphs(34).Recs.Length + (grows ? 2 : 0), glyphs.Recs.Length);
        foreach (var c in later)
        {
            // An index other than that of the question mark shows that the character has a glyph
            // of its own.
            Assert.NotEqual(glyphs.IndexOf('?'), glyphs.IndexOf(c));
        }
        // Only the atlas in use is uploaded. If the outdated one went up before its replacement,
        // the count would be 2.
        Assert.Equal(1, gpu.Loads);
        Assert.Equal(34, glyphs.BaseSize);
    }

    private sealed class CountingGpu : IGpu
    {
        public int Loads { get; private set; }

        /// <summary>
        /// The count doubles as the texture's id. It is raised first, so ids start at 1; raylib
        /// takes 0 for no texture.
        /// </summary>
        public Texture2D Load(Raylib_cs.Image image) =>
            new() { Id = (uint)++Loads, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = image.Format };

        public Texture2D LoadMask(Raylib_cs.Image image) => Load(image);

        public void Unload(Texture2D texture)
        {
        }
    }
}
