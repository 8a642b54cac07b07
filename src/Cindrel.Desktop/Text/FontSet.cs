using System.Numerics;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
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
    private byte[]? fontData;
    private readonly string extension = ".ttf";
    private readonly SortedSet<int> codepoints = [];
    private readonly float oversample;
    private Font[] fonts = [];
    private Glyphs?[] tables = [];
    private bool stale = true;
    private readonly IGpu gpu;

    public FontSet(DebugLog log, InstalledFont? face, float oversample, IGpu? gpu = null)
    {
        this.log = log;
        this.gpu = gpu ?? RaylibGpu.Instance;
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

    /// <summary>The canvas detail the atlases are made for.</summary>
    public float Oversample => oversample;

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
            var cp = Glyphs.Codepoint(text, ref i);
            if (cp >= 32 && codepoints.Add(cp))
            {
                stale = true;
            }
        }
    }

    /// <summary>
    /// Forgets the atlases if new characters arrived, so each is made again with them; call
    /// outside drawing. An atlas is only made when a text first needs its size: most screens use
    /// two or three of the ladder's sizes, and every atlas lives in memory under a software GPU.
    /// </summary>
    /// <summary>Rises whenever an atlas is made or forgotten: a label's layout may then measure differently.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Rises whenever atlases are forgotten: a texture id drawn before may then name other pixels.
    /// An atlas made for a size not drawn yet has a new id, which no frame drawn before has used.
    /// </summary>
    public int Forgotten { get; private set; }

    public void Refresh()
    {
        if (!stale)
        {
            return;
        }
        stale = false;
        Version++;
        Forgotten++;
        Unload();
        builtIn = fontData is null;
        if (builtIn)
        {
            fonts = [Raylib.GetFontDefault()];
            tables = [new Glyphs(fonts[0])];
            rungs = [0];
            return;
        }
        rungs = [.. Ladder.Select(size => (int)MathF.Round(size * oversample))];
        fonts = new Font[rungs.Length];
        tables = new Glyphs?[rungs.Length];
    }

    private int[] rungs = [];

    /// <summary>raylib's own font, which raylib frees; the atlases made here are ours to free.</summary>
    private bool builtIn;

    /// <summary>The rung for <paramref name="pixelSize"/>: the smallest that is not smaller, made now if need be.</summary>
    private int Rung(float pixelSize)
    {
        if (rungs.Length == 0)
        {
            Refresh();
        }
        var wanted = rungs.Length - 1;
        for (var i = 0; i < rungs.Length; i++)
        {
            if (rungs[i] >= pixelSize * 0.92f)
            {
                wanted = i;
                break;
            }
        }
        // A size that would not load falls to the next one up, then down.
        for (var i = wanted; i < rungs.Length; i++)
        {
            if (Ensure(i))
            {
                return i;
            }
        }
        for (var i = wanted - 1; i >= 0; i--)
        {
            if (Ensure(i))
            {
                return i;
            }
        }
        log.WriteOnce("font-load", "The font could not be loaded: using raylib's built-in font");
        fontData = null;
        stale = true;
        Refresh();
        return 0;
    }

    private unsafe bool Ensure(int rung)
    {
        if (tables[rung] is not null)
        {
            return true;
        }
        if (fontData is null || failed.Contains(rungs[rung]))
        {
            return false;
        }
        var cps = codepoints.ToArray();
        var size = rungs[rung];
        Unsent made;
        if (unsent.Remove(size, out var ready) && ready.Codepoints.AsSpan().SequenceEqual(cps))
        {
            made = ready;
        }
        else
        {
            // Made ahead for other characters, or not at all: made now.
            if (ready.Codepoints is not null)
            {
                Free(ready);
            }
            if (!MakeOnCpu(size, cps, out made))
            {
                failed.Add(size);
                return false;
            }
        }
        var atlas = made.Atlas;
        var texture = atlas.Data is null ? default : atlas.Format == PixelFormat.UncompressedGrayscale ? gpu.LoadMask(atlas) : gpu.Load(atlas);
        Raylib.UnloadImage(atlas);
        var font = new Font { BaseSize = size, GlyphCount = cps.Length, GlyphPadding = Padding, Texture = texture, Recs = made.Recs, Glyphs = made.Glyphs };
        if (texture.Id == 0)
        {
            FreeAtlas(font);
            failed.Add(size);
            return false;
        }
        fonts[rung] = font;
        tables[rung] = new Glyphs(font);
        Version++;
        return true;
    }

    /// <summary>
    /// raylib's atlas is grey and alpha with every grey at white; packed in place to its alpha
    /// alone it takes half the memory and draws the same. False leaves any other atlas as it is.
    /// </summary>
    private static unsafe bool AsMask(ref Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            return false;
        }
        var bytes = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        for (var i = 0; i < bytes.Length; i += 2)
        {
            if (bytes[i] != 255)
            {
                return false;
            }
        }
        for (var i = 0; i < bytes.Length / 2; i++)
        {
            bytes[i] = bytes[(i * 2) + 1];
        }
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    /// <summary>An atlas rasterised on the CPU, waiting for its upload: its characters, glyph boxes and picture.</summary>
    private unsafe struct Unsent
    {
        public int[] Codepoints;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public long Made;
    }

    // Atlases made ahead by pixel size; taken by the first text that needs the size.
    private readonly Dictionary<int, Unsent> unsent = [];

    /// <summary>
    /// Rasterises the atlases of these rungs of the ladder now, on the CPU only, so the first
    /// frame just uploads them. Needs no window: called on a worker before the window opens.
    /// </summary>
    public void Prepare(IEnumerable<int> ladderRungs)
    {
        if (fontData is null)
        {
            return;
        }
        var cps = codepoints.ToArray();
        foreach (var rung in ladderRungs)
        {
            var size = (int)MathF.Round(Ladder[rung] * oversample);
            if (!unsent.ContainsKey(size) && MakeOnCpu(size, cps, out var made))
            {
                made.Made = System.Diagnostics.Stopwatch.GetTimestamp();
                unsent[size] = made;
            }
        }
    }

    /// <summary>raylib's LoadFontFromMemory up to its upload, less the copy of every glyph's picture it keeps beside the atlas.</summary>
    private unsafe bool MakeOnCpu(int size, int[] cps, out Unsent made)
    {
        made = default;
        GlyphInfo* glyphs;
        fixed (byte* data = fontData)
        fixed (int* points = cps)
        {
            glyphs = Raylib.LoadFontData(data, fontData!.Length, size, points, cps.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return false;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
        for (var i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data is not null)
        {
            // raylib sizes the atlas to a power of two, often leaving its lower part empty; rows are
            // stored top first, so keeping only the rows the glyphs reach keeps every glyph as it is.
            var used = 0;
            for (var i = 0; i < cps.Length; i++)
            {
                used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
            }
            atlas.Height = Math.Clamp(used, 1, atlas.Height);
            AsMask(ref atlas);
            // The buffer still has raylib's power-of-two rows at two bytes a pixel: an atlas made
            // ahead may wait long for its first text, so it waits at the size it is uploaded at.
            var kept = (uint)Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
            var shrunk = Raylib.MemRealloc(atlas.Data, kept);
            if (shrunk is not null)
            {
                atlas.Data = shrunk;
            }
        }
        made = new Unsent { Codepoints = cps, Glyphs = glyphs, Recs = recs, Atlas = atlas };
        return true;
    }

    /// <summary>
    /// Frees the atlases made ahead before <paramref name="madeBefore"/> that no text has asked
    /// for since: a page that wants one later makes it then. The number let go.
    /// </summary>
    public int LetGoUnsent(long madeBefore)
    {
        var count = 0;
        foreach (var (size, made) in unsent)
        {
            if (made.Made < madeBefore)
            {
                Free(made);
                unsent.Remove(size);
                count++;
            }
        }
        return count;
    }

    private static unsafe void Free(Unsent made)
    {
        Raylib.UnloadImage(made.Atlas);
        Raylib.UnloadFontData(made.Glyphs, made.Codepoints.Length);
        Raylib.MemFree(made.Recs);
    }

    /// <summary>raylib's own padding around each glyph of a TrueType atlas.</summary>
    private const int Padding = 4;

    private unsafe void FreeAtlas(Font font)
    {
        if (font.Texture.Id != 0)
        {
            gpu.Unload(font.Texture);
        }
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    private readonly HashSet<int> failed = [];

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> target pixels with: the smallest that is not smaller.</summary>
    public Font Pick(float pixelSize)
    {
        // The rung first: making it may replace the arrays, which an indexer would have read already.
        var rung = Rung(pixelSize);
        return fonts[rung];
    }

    /// <summary>The glyph boxes of the atlas <see cref="Pick"/> would choose, to lay letters out as quads.</summary>
    public Glyphs PickGlyphs(float pixelSize)
    {
        var rung = Rung(pixelSize);
        return tables[rung]!;
    }

    /// <summary>Width of <paramref name="text"/> in pixels at <paramref name="pixelSize"/>, as raylib's MeasureTextEx gives it.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        var glyphs = PickGlyphs(pixelSize);
        if (text.IsEmpty)
        {
            return 0;
        }
        var width = 0f;
        var letters = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Glyphs.Codepoint(text, ref i);
            letters++;
            var g = glyphs.IndexOf(cp);
            width += glyphs.AdvanceX[g] > 0 ? glyphs.AdvanceX[g] : glyphs.Recs[g].Width + glyphs.OffsetX[g];
        }
        return (width * (pixelSize / glyphs.BaseSize)) + ((letters - 1) * Spacing(pixelSize));
    }

    /// <summary>Letter spacing that suits the font: raylib's own font needs air between letters.</summary>
    public float Spacing(float pixelSize) => fontData is null ? pixelSize / 10f : 0f;

    public void Dispose()
    {
        Unload();
        foreach (var made in unsent.Values)
        {
            Free(made);
        }
        unsent.Clear();
    }

    private void Unload()
    {
        for (var i = 0; i < tables.Length; i++)
        {
            if (tables[i] is not null && !builtIn)
            {
                FreeAtlas(fonts[i]);
            }
        }
        fonts = [];
        tables = [];
        rungs = [];
    }
}

/// <summary>
/// One atlas's glyphs copied out of raylib's arrays, with a codepoint index, so a line becomes
/// quads exactly where DrawTextEx would put them.
/// </summary>
internal sealed class Glyphs
{
    private readonly Dictionary<int, int> index = [];
    private readonly int fallback;

    public unsafe Glyphs(Font font)
    {
        Texture = font.Texture;
        BaseSize = font.BaseSize;
        Padding = font.GlyphPadding;
        var n = font.GlyphCount;
        Recs = new Rectangle[n];
        OffsetX = new float[n];
        OffsetY = new float[n];
        AdvanceX = new float[n];
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            Recs[i] = font.Recs[i];
            OffsetX[i] = g.OffsetX;
            OffsetY[i] = g.OffsetY;
            AdvanceX[i] = g.AdvanceX;
            index.TryAdd(g.Value, i);
            if (g.Value == '?')
            {
                fallback = i;
            }
        }
    }

    public Texture2D Texture { get; }
    public int BaseSize { get; }
    public int Padding { get; }
    public Rectangle[] Recs { get; }
    public float[] OffsetX { get; }
    public float[] OffsetY { get; }
    public float[] AdvanceX { get; }

    /// <summary>
    /// The codepoint that starts at <paramref name="i"/>, which is left on its last char: a
    /// surrogate pair is one letter, and a lone surrogate stands for itself (it draws as '?').
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(text[i - 1], text[i]);
        }
        return text[i];
    }

    /// <summary>As raylib's GetGlyphIndex: the glyph of the codepoint, else the question mark's.</summary>
    public int IndexOf(int codepoint) => index.TryGetValue(codepoint, out var i) ? i : fallback;
}
