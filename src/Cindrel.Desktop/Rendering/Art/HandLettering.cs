/*
 * Turns text into pen strokes from a fixed table of glyphs, each a set of point lists plus the
 * step to the next glyph. Layout picks one scale for the whole string and maps the points into a
 * pixel box. Write paints the result in one colour, while RatingArt.Digit calls Layout itself to
 * paint the same strokes in several passes.
 */
using System.Numerics;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>
/// A tiny stroke alphabet of our own (digits and the few letters the art writes), drawn as
/// round-ended pen strokes. Glyphs live in a box one unit high, y down.
/// </summary>
internal static class HandLettering
{
    /// <summary>
    /// Advance is the step to the next glyph in glyph heights, not the width of the ink: '4' steps
    /// 0.8 but reaches x 0.9. A stroke of one point, as under '!', comes out as a dot.
    /// </summary>
    private static readonly Dictionary<char, (float Advance, Vector2[][] Strokes)> Glyphs = new()
    {
        ['0'] = (0.78f, [Loop(0.5f, 0.5f, 0.34f, 0.47f)]),
        ['1'] = (0.6f, [[new(0.12f, 0.26f), new(0.42f, 0.04f), new(0.42f, 0.96f)]]),
        ['2'] = (0.78f, [[.. Sdf.Arc(0.5f, 0.3f, 0.29f, MathF.PI, (2 * MathF.PI) + 0.5f, 14), new(0.14f, 0.95f), new(0.88f, 0.95f)]]),
        ['3'] = (0.76f, [Sdf.Arc(0.47f, 0.27f, 0.23f, MathF.PI + 0.5f, 2.5f * MathF.PI, 14), Sdf.Arc(0.47f, 0.72f, 0.25f, -MathF.PI / 2, MathF.PI - 0.5f, 14)]),
        ['4'] = (0.8f, [[new(0.64f, 0.96f), new(0.64f, 0.04f), new(0.1f, 0.68f), new(0.9f, 0.68f)]]),
        ['5'] = (0.78f, [[new(0.8f, 0.05f), new(0.3f, 0.05f), new(0.25f, 0.45f), .. Sdf.Arc(0.48f, 0.65f, 0.3f, -2.3f, 2.5f, 16)]]),
        ['6'] = (0.78f, [Sdf.Curve(new(0.74f, 0.06f), new(0.22f, 0.16f), new(0.22f, 0.68f), 10), Loop(0.5f, 0.68f, 0.28f, 0.27f)]),
        ['7'] = (0.76f, [[new(0.12f, 0.05f), new(0.88f, 0.05f), new(0.38f, 0.96f)]]),
        ['8'] = (0.78f, [Loop(0.5f, 0.27f, 0.21f, 0.22f), Loop(0.5f, 0.71f, 0.27f, 0.25f)]),
        ['9'] = (0.78f, [Loop(0.5f, 0.32f, 0.28f, 0.27f), Sdf.Curve(new(0.78f, 0.32f), new(0.8f, 0.85f), new(0.32f, 0.95f), 10)]),
        ['s'] = (0.62f, [[new(0.78f, 0.47f), new(0.55f, 0.4f), new(0.28f, 0.47f), new(0.3f, 0.62f), new(0.7f, 0.74f), new(0.74f, 0.88f), new(0.5f, 0.97f), new(0.18f, 0.9f)]]),
        ['t'] = (0.56f, [[new(0.42f, 0.12f), new(0.42f, 0.84f), new(0.56f, 0.97f), new(0.78f, 0.92f)], [new(0.14f, 0.4f), new(0.74f, 0.4f)]]),
        ['r'] = (0.58f, [[new(0.22f, 0.4f), new(0.22f, 0.97f)], Sdf.Curve(new(0.22f, 0.62f), new(0.32f, 0.38f), new(0.78f, 0.42f), 8)]),
        ['y'] = (0.66f, [[new(0.16f, 0.4f), new(0.48f, 0.8f)], [new(0.84f, 0.4f), new(0.3f, 1.1f)]]),
        ['!'] = (0.36f, [[new(0.5f, 0.05f), new(0.5f, 0.66f)], [new(0.5f, 0.93f)]]),
        [' '] = (0.5f, []),
    };

    public static bool Knows(char ch) => Glyphs.ContainsKey(ch);

    /// <summary>Writes <paramref name="text"/> as large as fits in <paramref name="box"/>, centred.</summary>
    public static void Write(PixelCanvas c, string text, RectF box, float penWidth, Vector4 colour)
    {
        foreach (var stroke in Layout(text, box, penWidth))
        {
            c.Stroke(Sdf.Polyline(stroke, 1), penWidth, colour);
        }
    }

    /// <summary>The pen strokes of <paramref name="text"/> placed in <paramref name="box"/> (pixels).</summary>
    public static List<Vector2[]> Layout(string text, RectF box, float penWidth)
    {
        var advance = 0f;
        foreach (var ch in text)
        {
            // The 0.5 for an unknown character must match the step taken in the placing loop, or
            // the text would sit off centre.
            advance += Glyphs.TryGetValue(ch, out var g) ? g.Advance : 0.5f;
        }
        // Half the pen spills over each end of a stroke, so a whole pen width comes off both
        // sides. "10" advances 1.38, so a 100 by 40 box with a pen of 4 gives the smaller of 36
        // and 96 / 1.38, that is 36. Empty text advances 0, and the floor of 0.01 keeps the
        // division finite.
        var height = box.Y1 - box.Y0 - penWidth;
        var scale = MathF.Min(height, (box.X1 - box.X0 - penWidth) / MathF.Max(advance, 0.01f));
        var x = ((box.X0 + box.X1) / 2) - (advance * scale / 2);
        var y = ((box.Y0 + box.Y1) / 2) - (scale / 2);
        var strokes = new List<Vector2[]>();
        foreach (var ch in text)
        {
            if (!Glyphs.TryGetValue(ch, out var g))
            {
                x += 0.5f * scale;
                continue;
            }
            foreach (var s in g.Strokes)
            {
                strokes.Add([.. s.Select(p => new Vector2(x + (p.X * scale), y + (p.Y * scale)))]);
            }
            x += g.Advance * scale;
        }
        return strokes;
    }

    private static Vector2[] Loop(float cx, float cy, float rx, float ry)
    {
        // 32 steps need 33 points: the last repeats the first, which closes the ring when it is
        // drawn as an open polyline.
        var v = new Vector2[33];
        for (var i = 0; i < v.Length; i++)
        {
            var a = i * 2 * MathF.PI / 32;
            v[i] = new Vector2(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        }
        return v;
    }
}
