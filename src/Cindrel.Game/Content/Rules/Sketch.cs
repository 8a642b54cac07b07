using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>A piece of a laid-out row: text or a picture, with the width it takes.</summary>
public abstract record Token(float Width);

public sealed record TextToken(string Text, float Size) : Token(Sketch.TextWidth(Text, Size));

public sealed record ShapeToken(string Sprite, float W, float H) : Token(W);

/// <summary>
/// Layout helpers shared by the rules. Every piece is anchored at its centre; text width is
/// estimated from a handwriting font's average glyph so rows stay inside the picture box.
/// </summary>
public static class Sketch
{
    public const float GlyphWidth = 0.6f;

    public const float Gap = 14;

    /// <summary>The lowest y a piece may reach: the bottom strip belongs to the prompt.</summary>
    public const float Floor = PictureBox.Bottom;

    public static float TextWidth(string text, float size) => text.Length * size * GlyphWidth;

    public static TextToken T(string text, float size = 44) => new(text, size);

    public static TextToken T(long value, float size = 44) => new(value.ToString(CultureInfo.InvariantCulture), size);

    public static ShapeToken S(string sprite, float size = 54) => new(sprite, size, size);

    /// <summary>Lays tokens out left to right, centred on x = 0 at height y.</summary>
    public static IEnumerable<Figure> Row(float y, params Token[] tokens) => Row(0, y, tokens);

    public static IEnumerable<Figure> Row(float centreX, float y, params Token[] tokens)
    {
        var total = tokens.Sum(t => t.Width) + Gap * (tokens.Length - 1);
        var x = centreX - total / 2;
        foreach (var token in tokens)
        {
            var mid = x + token.Width / 2;
            yield return token switch
            {
                TextToken t => new FigureText(t.Text, mid, y, t.Size),
                ShapeToken s => new FigureShape(s.Sprite, mid, y, s.W, s.H),
                _ => throw new ArgumentOutOfRangeException(nameof(tokens)),
            };
            x += token.Width + Gap;
        }
    }

    /// <summary>The largest text size (up to <paramref name="max"/>) at which the text fits the width.</summary>
    public static float Fit(string text, float width, float max) =>
        MathF.Min(max, MathF.Floor(width / (text.Length * GlyphWidth)));

    /// <summary>
    /// Centres for <paramref name="count"/> cells in rows of <paramref name="perRow"/>, read left to
    /// right and top to bottom; a short last row is centred under the others.
    /// </summary>
    public static (float X, float Y)[] Grid(int count, int perRow, float stepX, float stepY)
    {
        var rows = (count + perRow - 1) / perRow;
        return Enumerable.Range(0, count).Select(i =>
        {
            var (row, column) = (i / perRow, i % perRow);
            var inRow = Math.Min(perRow, count - row * perRow);
            return ((column - (inRow - 1) / 2f) * stepX, ((rows - 1) / 2f - row) * stepY);
        }).ToArray();
    }

    /// <summary>Evenly spaced centres for <paramref name="count"/> items across a span.</summary>
    public static float[] Spread(int count, float span)
    {
        if (count == 1)
        {
            return [0];
        }

        var step = span / (count - 1);
        return Enumerable.Range(0, count).Select(i => -span / 2 + i * step).ToArray();
    }
}
