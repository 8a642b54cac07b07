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
    private readonly Dictionary<(string Text, float Size, float Width, float Height, Platform.FontFace Face), Layout> layouts = [];

    private sealed record Layout(float Size, string[] Lines, float[] Widths);

    public FontSet For(Platform.FontFace face) => face == Platform.FontFace.Sans ? sans : hand;

    /// <summary>Registers the label's characters with its font, before the frame draws.</summary>
    public void Prepare(TextLabel label) => For(label.Face).Require(label.Text);

    public void Forget() => layouts.Clear();

    public void Draw(TextLabel label, SceneObject o, Placement at, Color tint, DrawList quads)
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
        var block = lineHeight * layout.Lines.Length;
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
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var left = label.Align switch
            {
                HorizontalAlign.Left => 0,
                HorizontalAlign.Right => boxW - layout.Widths[i],
                _ => (boxW - layout.Widths[i]) / 2,
            };
            // Glyph boxes carry space above the letters; nudge down a little so text sits centred.
            Line(quads, glyphs, layout.Lines[i], new Vector2(left, top + (i * lineHeight) + (layout.Size * 0.04f)), layout.Size, fonts.Spacing(layout.Size), tint, origin, scale);
        }
    }

    /// <summary>
    /// The letters of one line as DrawTextEx places them, in the label's own units, then moved and
    /// scaled onto the canvas as the label's matrix would.
    /// </summary>
    private static void Line(DrawList quads, Glyphs glyphs, string line, Vector2 at, float size, float spacing, Color tint, Vector2 origin, Vector2 scale)
    {
        var factor = size / glyphs.BaseSize;
        var pad = glyphs.Padding;
        var x = 0f;
        for (var c = 0; c < line.Length; c++)
        {
            int cp = line[c];
            if (char.IsHighSurrogate(line[c]) && c + 1 < line.Length && char.IsLowSurrogate(line[c + 1]))
            {
                cp = char.ConvertToUtf32(line[c], line[c + 1]);
                c++;
            }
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
        var key = (label.Text, label.FontSize, o.Size.X, o.Size.Y, label.Face);
        if (layouts.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var width = o.Size.X > 0 ? o.Size.X : float.MaxValue;
        var height = o.Size.Y > 0 ? o.Size.Y : float.MaxValue;
        Layout layout = null!;
        for (var size = label.FontSize; size >= label.FontSize * 0.55f; size *= 0.92f)
        {
            layout = Wrap(label.Text, size, width, fonts);
            var widest = layout.Widths.Length == 0 ? 0 : layout.Widths.Max();
            // Text may spill a little above and below its box, as handwriting does, but not sideways.
            if (widest <= width && (layout.Lines.Length == 1 || layout.Lines.Length * size * 1.15f <= height * 1.25f))
            {
                break;
            }
        }
        layouts[key] = layout;
        return layout;
    }

    private static Layout Wrap(string text, float size, float width, FontSet fonts)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && fonts.Measure(candidate, size).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return new Layout(size, [.. lines], [.. lines.Select(l => fonts.Measure(l, size).X)]);
    }
}
