using System.Numerics;
using Cindrel.Desktop.Logging;
using Raylib_cs;

namespace Cindrel.Desktop.Text;

/// <summary>
/// The game's font at a ladder of pixel sizes, each an atlas of exactly the characters the game
/// draws, filtered bilinearly so text stays crisp from small labels to the big title. A text with
/// a character not yet in the atlases makes them reload before the next frame is drawn.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Ladder = [16, 24, 34, 48, 68, 96, 136];

    private readonly DebugLog log;
    private readonly byte[]? fontData;
    private readonly string extension = ".ttf";
    private readonly SortedSet<int> codepoints = [];
    private readonly float oversample;
    private Font[] fonts = [];
    private bool stale = true;

    public FontSet(DebugLog log, InstalledFont? face, float oversample)
    {
        this.log = log;
        this.oversample = oversample;
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }
        foreach (var c in "–—‘’“”…•×÷−✓★☆€")
        {
            codepoints.Add(c);
        }
        if (face is null)
        {
            log.Write("No TrueType font found on this system: using raylib's built-in font");
            return;
        }
        try
        {
            fontData = File.ReadAllBytes(face.File);
            extension = Path.GetExtension(face.File).ToLowerInvariant();
            FaceName = $"{face.Family} {face.Style}";
            log.Write($"Font: {FaceName} from {face.File}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Cannot read the font file {face.File}: using raylib's built-in font");
        }
    }

    /// <summary>The chosen face, or null when raylib's built-in font draws the text.</summary>
    public string? FaceName { get; }

    public bool UsesSystemFont => fontData is not null;

    /// <summary>Makes sure every character of <paramref name="text"/> will be in the atlases.</summary>
    public void Require(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i]))
            {
                i++;
            }
            if (cp >= 32 && codepoints.Add(cp))
            {
                stale = true;
            }
        }
    }

    /// <summary>Reloads the atlases if new characters arrived; call outside drawing.</summary>
    public void Refresh()
    {
        if (!stale)
        {
            return;
        }
        stale = false;
        Unload();
        if (fontData is null)
        {
            fonts = [Raylib.GetFontDefault()];
            return;
        }
        var cps = codepoints.ToArray();
        var loaded = new List<Font>();
        foreach (var size in Ladder)
        {
            var px = (int)MathF.Round(size * oversample);
            var font = Raylib.LoadFontFromMemory(extension, fontData, px, cps, cps.Length);
            if (font.GlyphCount <= 0 || font.Texture.Id == 0)
            {
                continue;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            loaded.Add(font);
        }
        if (loaded.Count == 0)
        {
            log.WriteOnce("font-load", "The font could not be loaded: using raylib's built-in font");
            fonts = [Raylib.GetFontDefault()];
            return;
        }
        fonts = [.. loaded];
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> target pixels with: the smallest that is not smaller.</summary>
    public Font Pick(float pixelSize)
    {
        if (fonts.Length == 0)
        {
            Refresh();
        }
        foreach (var f in fonts)
        {
            if (f.BaseSize >= pixelSize * 0.92f)
            {
                return f;
            }
        }
        return fonts[^1];
    }

    /// <summary>Size of <paramref name="text"/> in pixels at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        var f = Pick(pixelSize);
        return Raylib.MeasureTextEx(f, text, pixelSize, Spacing(pixelSize));
    }

    /// <summary>Letter spacing that suits the font: raylib's own font needs air between letters.</summary>
    public float Spacing(float pixelSize) => fontData is null ? pixelSize / 10f : 0f;

    public void Dispose() => Unload();

    private void Unload()
    {
        if (fontData is not null)
        {
            foreach (var f in fonts)
            {
                Raylib.UnloadFont(f);
            }
        }
        fonts = [];
    }
}
