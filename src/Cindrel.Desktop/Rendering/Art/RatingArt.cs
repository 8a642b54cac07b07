using System.Numerics;
using static Cindrel.Desktop.Rendering.Art.ColourMath;
using static Cindrel.Game.Scene.Palette;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>Stars in ten fill steps and the win dialog's chunky digits.</summary>
internal static class RatingArt
{
    /// <summary>Star at fill step 0 (empty) to 9 (full), filling from the left.</summary>
    public static PixelCanvas Star(int w, int h, int step)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Sun, 0));
        var r = (MathF.Min(w, h) / 2f) - 3;
        float cx = w / 2f, cy = (h / 2f) + (r * 0.06f);
        var star = Sdf.Polygon(Sdf.StarPoints(cx, cy, r, r * 0.48f));
        step = Math.Clamp(step, 0, 9);
        c.Fill(star, Rgb(0.93f, 0.9f, 0.84f));
        if (step > 0)
        {
            // Steps 1 to 8 move the edge across the star's body, so even step 1 shows a whole arm
            // and step 8 leaves one arm empty; 9 is full.
            var right = step == 9 ? w + 10 : cx - (0.62f * r) + (1.24f * r * (step - 1) / 7f);
            c.Fill(star.Intersect(Sdf.Rect(-10, -10, right, h + 10)), (x, y) => Mix(Rgb(1f, 0.86f, 0.3f), Rgb(0.98f, 0.62f, 0.1f), (y - cy + r) / (2 * r)));
            c.Fill(star.Intersect(Sdf.Rect(-10, -10, right, h + 10)).Intersect(Sdf.Ellipse(cx - (r * 0.15f), cy - (r * 0.35f), r * 0.45f, r * 0.25f)), WithAlpha(White, 0.35f));
        }
        c.Stroke(star, MathF.Max(2, r * 0.1f), Rgb(0.42f, 0.25f, 0.08f));
        return c;
    }

    /// <summary>A chunky digit: a fat orange pen line with an ink outline and a glint.</summary>
    public static PixelCanvas Digit(int w, int h, char digit)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Sun, 0));
        var pen = MathF.Max(4, MathF.Min(w, h) * 0.17f);
        var outline = MathF.Max(2, pen * 0.22f);
        var box = new RectF(outline + 1, outline + 1, w - outline - 1, h - outline - 1);
        var strokes = HandLettering.Layout(digit.ToString(), box, pen + (2 * outline));
        foreach (var s in strokes)
        {
            c.Stroke(Sdf.Polyline(s, 1), pen + (2 * outline), DarkInk);
        }
        foreach (var s in strokes)
        {
            c.Fill(Sdf.Polyline(s, pen), (x, y) => Mix(Rgb(1f, 0.7f, 0.25f), Rgb(0.93f, 0.36f, 0.2f), y / h));
        }
        foreach (var s in strokes)
        {
            c.Fill(Sdf.Polyline([.. s.Select(p => p + new Vector2(-pen * 0.12f, -pen * 0.16f))], pen * 0.22f), WithAlpha(White, 0.45f));
        }
        return c;
    }
}
