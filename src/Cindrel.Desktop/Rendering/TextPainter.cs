using System.Numerics;
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Text;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Lays out and draws text labels: words wrap to the label's width, a word too long for it makes
/// the whole label smaller, and the label's own scale (also uneven, as in a page turn) applies.
/// </summary>
internal sealed class TextPainter(FontSet hand, FontSet sans, float detail)
{
    // One layout per label, laid out again in place when its text or box changes: a clock or a
    // score that counts would otherwise leave a new layout behind every frame.
    private readonly Dictionary<TextLabel, Layout> layouts = [];

    /// <summary>A label's lines as ranges of its text, so laying out again allocates nothing.</summary>
    private sealed class Layout(string? text)
    {
        // The text last registered with the font, which only ever gains characters.
        public string? Prepared;
        public Platform.FontFace PreparedFace;

        // The glyph quads last queued for this layout and what placed them, to queue again as they are.
        // Room for twice the letters the label first showed: one that grows past it is placed letter by letter.
        public readonly DrawList.Stretch Quads = new(Math.Max(16, 2 * (text?.Length ?? 0)));
        public int Generation;
        public int QuadsGeneration = -1;
        public Glyphs? QuadsGlyphs;
        public Vector2 QuadsOrigin;
        public Vector2 QuadsScale;
        public Color QuadsTint;
        public HorizontalAlign QuadsAlign;
        public VerticalAlign QuadsVerticalAlign;

        public string? Text;
        public float FontSize;
        public float BoxWidth;
        public float BoxHeight;
        public Platform.FontFace Face;
        public int Stamp = -1;
        public float Size;
        public int Lines;
        public int[] Starts = new int[2];
        public int[] Lengths = new int[2];
        public float[] Widths = new float[2];

        public void Clear() => Lines = 0;

        public void Add(int start, int length, float width)
        {
            if (Lines == Starts.Length)
            {
                Array.Resize(ref Starts, Lines * 2);
                Array.Resize(ref Lengths, Lines * 2);
                Array.Resize(ref Widths, Lines * 2);
            }
            Starts[Lines] = start;
            Lengths[Lines] = length;
            Widths[Lines] = width;
            Lines++;
        }

        public float Widest()
        {
            var widest = 0f;
            for (var i = 0; i < Lines; i++)
            {
                widest = MathF.Max(widest, Widths[i]);
            }
            return widest;
        }
    }

    public FontSet For(Platform.FontFace face) => face == Platform.FontFace.Sans ? sans : hand;

    /// <summary>Registers the label's characters with its font, before the frame draws.</summary>
    public void Prepare(TextLabel label)
    {
        var text = label.Text;
        // The same string on the same face was registered already: a still page need not walk its letters again.
        if (layouts.TryGetValue(label, out var layout) && text is not null && ReferenceEquals(layout.Prepared, text) && layout.PreparedFace == label.Face)
        {
            return;
        }
        For(label.Face).Require(text);
        // Made here, before the label is first drawn: one that fades in later then allocates nothing that frame.
        if (layout is null)
        {
            layout = new Layout(text);
            layouts[label] = layout;
        }
        layout.Prepared = text;
        layout.PreparedFace = label.Face;
    }

    public void Forget() => layouts.Clear();

    /// <summary>Makes the atlases again where new characters arrived; call outside drawing.</summary>
    public void Refresh()
    {
        hand.Refresh();
        sans.Refresh();
    }

    /// <summary>Rises when either face makes or forgets an atlas.</summary>
    public int Version => hand.Version + sans.Version;

    /// <summary>Rises when either face forgets its atlases.</summary>
    public int Forgotten => hand.Forgotten + sans.Forgotten;

    public void Draw(TextLabel label, SceneObject o, CanvasTransform at, Color tint, DrawList quads)
    {
        if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0)
        {
            return;
        }
        var fonts = For(label.Face);
        var layout = LayOut(label, o, fonts);
        var rect = at.Rect(o);
        var sx = MathF.Abs(at.Scale.X);
        var sy = MathF.Abs(at.Scale.Y);
        var pixelSize = layout.Size * sy * detail;
        if (pixelSize < 1)
        {
            return;
        }
        var glyphs = fonts.PickGlyphs(pixelSize);
        var lineHeight = layout.Size * 1.15f;
        var block = lineHeight * layout.Lines;
        var boxW = o.Size.X;
        var boxH = o.Size.Y;
        var top = label.VerticalAlign switch
        {
            VerticalAlign.Top => 0,
            VerticalAlign.Bottom => boxH - block,
            _ => (boxH - block) / 2,
        };
        var origin = new Vector2((rect.Left + Letterbox.CanvasHalfWidth) * detail, (Letterbox.CanvasHalfHeight - rect.Top) * detail);
        var scale = new Vector2(sx * detail, sy * detail);
        // Placed as last frame: the very same quads, copied rather than worked out letter by letter.
        if (layout.QuadsGeneration == layout.Generation && ReferenceEquals(layout.QuadsGlyphs, glyphs) && layout.QuadsOrigin == origin
            && layout.QuadsScale == scale && layout.QuadsTint.R == tint.R && layout.QuadsTint.G == tint.G && layout.QuadsTint.B == tint.B && layout.QuadsTint.A == tint.A
            && layout.QuadsAlign == label.Align && layout.QuadsVerticalAlign == label.VerticalAlign)
        {
            quads.AddStretch(layout.Quads);
            return;
        }
        var first = quads.Count;
        for (var i = 0; i < layout.Lines; i++)
        {
            var left = label.Align switch
            {
                HorizontalAlign.Left => 0,
                HorizontalAlign.Right => boxW - layout.Widths[i],
                _ => (boxW - layout.Widths[i]) / 2,
            };
            // Glyph boxes carry space above the letters; nudge down a little so text sits centred.
            Line(quads, glyphs, label.Text.AsSpan(layout.Starts[i], layout.Lengths[i]), new Vector2(left, top + (i * lineHeight) + (layout.Size * 0.04f)), layout.Size, fonts.Spacing(layout.Size), tint, origin, scale);
        }
        layout.QuadsGeneration = quads.SaveStretch(first, layout.Quads) ? layout.Generation : -1;
        layout.QuadsGlyphs = glyphs;
        layout.QuadsOrigin = origin;
        layout.QuadsScale = scale;
        layout.QuadsTint = tint;
        layout.QuadsAlign = label.Align;
        layout.QuadsVerticalAlign = label.VerticalAlign;
    }

    /// <summary>
    /// The letters of one line as DrawTextEx places them, in the label's own units, then moved and
    /// scaled onto the canvas as the label's matrix would.
    /// </summary>
    private static void Line(DrawList quads, Glyphs glyphs, ReadOnlySpan<char> line, Vector2 at, float size, float spacing, Color tint, Vector2 origin, Vector2 scale)
    {
        var factor = size / glyphs.BaseSize;
        var pad = glyphs.Padding;
        var x = 0f;
        for (var c = 0; c < line.Length; c++)
        {
            var cp = Glyphs.Codepoint(line, ref c);
            var g = glyphs.IndexOf(cp);
            var rec = glyphs.Recs[g];
            if (cp != ' ' && cp != '\t')
            {
                var dx = at.X + x + (glyphs.OffsetX[g] * factor) - (pad * factor);
                var dy = at.Y + (glyphs.OffsetY[g] * factor) - (pad * factor);
                var dw = (rec.Width + (2f * pad)) * factor;
                var dh = (rec.Height + (2f * pad)) * factor;
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad));
                quads.Add(glyphs.Texture, source, new Rectangle(origin.X + (dx * scale.X), origin.Y + (dy * scale.Y), dw * scale.X, dh * scale.Y), tint);
            }
            x += glyphs.AdvanceX[g] == 0 ? (rec.Width * factor) + spacing : (glyphs.AdvanceX[g] * factor) + spacing;
        }
    }

    private Layout LayOut(TextLabel label, SceneObject o, FontSet fonts)
    {
        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new Layout(label.Text);
            layouts[label] = layout;
        }
        var text = label.Text;
        // An atlas made again may measure differently, so the font's version is part of the key.
        if (layout.Stamp == fonts.Version && layout.FontSize == label.FontSize && layout.BoxWidth == o.Size.X && layout.BoxHeight == o.Size.Y
            && layout.Face == label.Face && (ReferenceEquals(layout.Text, text) || string.Equals(layout.Text, text, StringComparison.Ordinal)))
        {
            layout.Text = text;
            return layout;
        }
        layout.Text = text;
        layout.Generation++;
        layout.FontSize = label.FontSize;
        layout.BoxWidth = o.Size.X;
        layout.BoxHeight = o.Size.Y;
        layout.Face = label.Face;
        var width = o.Size.X > 0 ? o.Size.X : float.MaxValue;
        var height = o.Size.Y > 0 ? o.Size.Y : float.MaxValue;
        for (var size = label.FontSize; size >= label.FontSize * 0.55f; size *= 0.92f)
        {
            Wrap(layout, text, size, width, fonts);
            // Text may spill a little above and below its box, as handwriting does, but not sideways.
            if (layout.Widest() <= width && (layout.Lines == 1 || layout.Lines * size * 1.15f <= height * 1.25f))
            {
                break;
            }
        }
        // Measuring may have made an atlas, which moves the version on.
        layout.Stamp = fonts.Version;
        return layout;
    }

    /// <summary>
    /// Words joined by single spaces while they fit the width; a line is always a stretch of the
    /// text itself, from its first word to its last, so it is kept as a range.
    /// </summary>
    private static void Wrap(Layout layout, string text, float size, float width, FontSet fonts)
    {
        layout.Clear();
        layout.Size = size;
        var paragraphStart = 0;
        while (true)
        {
            var paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0)
            {
                paragraphEnd = text.Length;
            }
            var lineStart = paragraphStart;
            var lineEnd = paragraphStart;
            var wordStart = paragraphStart;
            while (true)
            {
                var wordEnd = text.IndexOf(' ', wordStart, paragraphEnd - wordStart);
                if (wordEnd < 0)
                {
                    wordEnd = paragraphEnd;
                }
                if (lineEnd == lineStart)
                {
                    // An empty line takes the word alone, leading spaces and all dropped.
                    lineStart = wordStart;
                    lineEnd = wordEnd;
                }
                else if (fonts.Measure(text.AsSpan(lineStart, wordEnd - lineStart), size) > width)
                {
                    layout.Add(lineStart, lineEnd - lineStart, fonts.Measure(text.AsSpan(lineStart, lineEnd - lineStart), size));
                    lineStart = wordStart;
                    lineEnd = wordEnd;
                }
                else
                {
                    lineEnd = wordEnd;
                }
                if (wordEnd >= paragraphEnd)
                {
                    break;
                }
                wordStart = wordEnd + 1;
            }
            layout.Add(lineStart, lineEnd - lineStart, fonts.Measure(text.AsSpan(lineStart, lineEnd - lineStart), size));
            if (paragraphEnd >= text.Length)
            {
                break;
            }
            paragraphStart = paragraphEnd + 1;
        }
    }
}
