using System.Numerics;
using static Cindrel.Desktop.Rendering.Art.ColourMath;
using static Cindrel.Game.Scene.Palette;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>
/// The game's own icon: the cover's leather notebook standing upright, pages showing at the fore
/// edge, a brass corner, the elastic band and a golden question mark. Painted at any square size
/// for the window, the menus and the packages; below 32 px the fine work (grain, shadows) and below
/// 64 px the stitches are left out so the shape stays readable.
/// </summary>
internal static class GameIconArt
{
    /// <summary>The square sizes the packages carry (freedesktop hicolor, Windows .ico, macOS .icns).</summary>
    public static readonly int[] PackageSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>The sizes handed to the window manager, which picks the nearest for the task bar and title.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64];

    public static PixelCanvas Paint(int size)
    {
        size = Math.Clamp(size, 16, 1024);
        var s = (float)size;
        var fine = size >= 32;
        var c = new PixelCanvas(size, size, WithAlpha(Leather, 0));

        // The book fills most of the square, a little narrower than tall, like a notebook.
        float x0 = s * 0.14f, y0 = s * 0.06f, x1 = s * 0.86f, y1 = s * 0.94f;
        var radius = s * 0.06f;
        if (fine)
        {
            c.Glow(Sdf.RoundRect(x0 + (s * 0.02f), y0 + (s * 0.03f), x1 + (s * 0.02f), y1 + (s * 0.02f), radius), s * 0.04f, WithAlpha(Rgb(0, 0, 0), 0.35f));
        }

        // Pages peeking out at the fore edge and the foot, drawn first so the cover sits on them.
        var pages = Sdf.RoundRect(x0 + (s * 0.1f), y0 + (s * 0.02f), x1 + (s * 0.025f), y1 + (s * 0.012f), radius * 0.6f);
        c.Fill(pages, (x, y) => Shade(Paper, fine ? 0.92f + (0.08f * MathF.Abs(MathF.Sin(x * 6.3f / MathF.Max(2, s / 48f)))) : 0.95f));
        c.Stroke(pages, MathF.Max(1, s / 128f), WithAlpha(PaperShade, 0.9f));

        var body = Sdf.RoundRect(x0, y0, x1 - (s * 0.02f), y1 - (s * 0.02f), radius);
        c.Fill(body, (x, y) =>
        {
            var light = 1.12f - (0.3f * (((x - x0) / (x1 - x0)) + ((y - y0) / (y1 - y0))) / 2f);
            if (!fine)
            {
                return Shade(Leather, light);
            }
            var grain = Noise.Fractal(x / MathF.Max(1.5f, s / 160f), y / MathF.Max(1.5f, s / 160f), 41, 3);
            var mottle = Noise.Fractal(x / (s / 6f), y / (s / 6f), 43, 3);
            return Shade(Mix(Leather, LeatherDark, (mottle * 0.5f) - 0.1f), light * (0.9f + (0.18f * grain)));
        });

        // The cloth spine on the left, darker and woven.
        var spine = x0 + (s * 0.13f);
        c.Fill(Sdf.Rect(0, 0, spine, s).Intersect(body), (x, y) => Shade(LeatherDark, 0.85f + (0.35f * (x - x0) / (spine - x0))));
        c.Fill(Sdf.Rect(spine - MathF.Max(0.5f, s / 200f), y0, spine + MathF.Max(0.5f, s / 200f), y1), WithAlpha(Rgb(0, 0, 0), 0.35f));

        if (size >= 64)
        {
            var inset = s * 0.045f;
            SurfaceArt.Stitches(c, Sdf.RoundRect(spine + inset, y0 + inset, x1 - (s * 0.02f) - inset, y1 - (s * 0.02f) - inset, inset), MathF.Max(1, s / 160f), MathF.Max(4, s / 22f));
        }

        // A brass corner at the top right.
        var right = x1 - (s * 0.02f);
        var corner = s * 0.2f;
        var tri = Sdf.Polygon([new Vector2(right, y0), new Vector2(right - corner, y0), new Vector2(right, y0 + corner)]).Intersect(body);
        c.Fill(tri, (x, y) => Shade(Brass, 0.8f + (0.4f * MathF.Abs(MathF.Sin((y - x) / corner * 2.2f)))));

        // The elastic band down the fore edge.
        var band = right - (s * 0.12f);
        var bandW = MathF.Max(1.5f, s * 0.045f);
        c.Fill(Sdf.Rect(band, y0 - (s * 0.01f), band + bandW, y1 - (s * 0.01f)), Rgb(0.16f, 0.13f, 0.14f));
        if (fine)
        {
            c.Fill(Sdf.Rect(band + (bandW * 0.2f), y0, band + (bandW * 0.4f), y1 - (s * 0.02f)), WithAlpha(White, 0.14f));
        }

        QuestionMark(c, (spine + band) / 2, s * 0.5f, s, fine);
        return c;
    }

    /// <summary>Raw RGBA bytes, top row first, for a window icon or an image file.</summary>
    public static byte[] Rgba(int size) => Paint(size).ToRgba8();

    private static void QuestionMark(PixelCanvas c, float cx, float cy, float s, bool fine)
    {
        var pen = MathF.Max(2f, s * 0.085f);
        var r = s * 0.12f;
        var top = cy - (s * 0.1f);
        var hook = Sdf.Arc(cx, top, r, MathF.PI * 1.05f, MathF.PI * 2.35f, 24)
            .Concat(Sdf.Curve(new Vector2(cx + (r * MathF.Cos(MathF.PI * 2.35f)), top + (r * MathF.Sin(MathF.PI * 2.35f))), new Vector2(cx, top + (r * 1.2f)), new Vector2(cx, top + (r * 1.9f)), 8).Skip(1))
            .ToArray();
        var mark = Sdf.Polyline(hook, pen).Union(Sdf.Circle(cx, top + (r * 2.75f), pen * 0.62f));
        if (fine)
        {
            c.Glow(mark.Offset(s * 0.005f), s * 0.02f, WithAlpha(Rgb(0, 0, 0), 0.45f));
        }
        c.Fill(mark, (x, y) => Mix(Sun, SunDark, (y - (top - r)) / (r * 4.2f)));
    }
}
