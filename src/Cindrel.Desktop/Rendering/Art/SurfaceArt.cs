/*
 * Paints the large background pictures from noise, sines and signed-distance shapes, at a pixel
 * size the caller gives. A drawing method starts a PixelCanvas, lays its layers from the bottom up
 * and returns it, so the order of calls decides what covers what. The two pages share Page for the
 * paper and Sheet for its outline, then add their own lines on top. Stitches instead draws onto a
 * canvas it is handed, which lets WidgetArt use it too.
 */
using System.Numerics;
using static Cindrel.Desktop.Rendering.Art.ColourMath;
using static Cindrel.Game.Scene.Palette;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>The big surfaces: the desk, the two notebook pages, the cover and the soft shadows.</summary>
internal static class SurfaceArt
{
    /// <summary>
    /// Works out the plank from y and feeds its row number into the noise, so the grain breaks at a
    /// seam instead of running on. A height of 1000 gives planks of 200; below 300 they stay 60
    /// high and fewer than five fit.
    /// </summary>
    public static PixelCanvas Desk(int w, int h)
    {
        var c = new PixelCanvas(w, h, Rgb(0.45f, 0.28f, 0.16f));
        var plank = MathF.Max(60, h / 5f);
        c.Paint((x, y) =>
        {
            var row = (int)(y / plank);
            var warp = Noise.Fractal((x / 420f) + (row * 7), y / 60f, 11 + row) * 9f;
            var grain = MathF.Sin(((y + (warp * 6)) * 0.55f) + (Noise.Value(x / 80f, y / 6f, 5 + row) * 3f));
            var fibre = Noise.Fractal(x / 140f, y / 3.5f, 23 + row, 3);
            var tone = 0.86f + (0.1f * grain * fibre) + (0.12f * (fibre - 0.5f)) + (0.05f * (Noise.Hash(row, 0, 3) - 0.5f));
            var baseWood = Mix(Rgb(0.62f, 0.40f, 0.23f), Rgb(0.50f, 0.31f, 0.17f), Noise.Value(x / 600f, row * 3.1f, 9));
            // The dark line lies at the top of a plank: tone falls to 0.55 half a pixel in and is
            // back to about 0.99 when the 2.2 limit ends it.
            var seam = MathF.Abs((y % plank) - 0.5f);
            var seamDark = seam < 2.2f ? 0.55f + (0.2f * seam) : 1f;
            var cx = (x / w) - 0.5f;
            var cy = (y / h) - 0.5f;
            var vignette = 1f - (0.55f * ((cx * cx) + (cy * cy)));
            return Shade(baseWood, tone * seamDark * vignette);
        });
        return c;
    }

    /// <summary>The left page: squared paper, shaded towards the spine on the right.</summary>
    public static PixelCanvas SquaredPage(int w, int h)
    {
        var c = Page(w, h, spineOnRight: true);
        var step = MathF.Max(12, MathF.Round(w / 22f));
        var sheet = Sheet(w, h);
        c.Paint((x, y) =>
        {
            // Zero on a grid line and negative between lines, before 0.8 is added as half the
            // line's width. With the 0.5 below, a pixel 0.8 away gets half strength and one 1.3
            // away gets none, which softens the edge.
            var gx = MathF.Abs(Wrap(x - 14, step) - (step / 2)) - (step / 2) + 0.8f;
            var gy = MathF.Abs(Wrap(y - 14, step) - (step / 2)) - (step / 2) + 0.8f;
            var line = Math.Clamp(MathF.Max(gx, gy) + 0.5f, 0, 1) * (sheet.Distance(x, y) < -6 ? 1 : 0);
            return WithAlpha(GridBlue, GridBlue.A * line);
        });
        return c;
    }

    /// <summary>The right page: ruled blue lines and a red margin, shaded towards the spine on the left.</summary>
    public static PixelCanvas RuledPage(int w, int h)
    {
        var c = Page(w, h, spineOnRight: false);
        var gap = MathF.Max(18, MathF.Round(h / 19f));
        var top = gap * 2.4f;
        var margin = MathF.Round(w * 0.13f);
        var sheet = Sheet(w, h);
        c.Paint((x, y) =>
        {
            // Above the first rule the remainder below turns negative and would give solid blue
            // instead of lines, so those rows must leave early. With h = 760 the gap is 40 and the
            // rules start at y = 96.
            if (sheet.Distance(x, y) > -4 || y < top - 1)
            {
                return Clear;
            }
            var d = MathF.Abs(((y - top) % gap) - (gap / 2)) - (gap / 2) + 0.7f;
            return WithAlpha(RuleBlue, RuleBlue.A * Math.Clamp(d + 0.5f, 0, 1));
        });
        c.Fill(Sdf.Rect(margin, 4, margin + 1.6f, h - 4), MarginRed);
        c.Fill(Sdf.Rect(margin + 4, 4, margin + 5.2f, h - 4), WithAlpha(MarginRed, 0.45f));
        return c;
    }

    /// <summary>The closed notebook: leather grain, a cloth spine, stitching, brass corners and an elastic band.</summary>
    public static PixelCanvas Cover(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Leather, 0));
        var body = Sdf.RoundRect(1, 1, w - 1, h - 1, MathF.Min(w, h) * 0.035f);
        c.Fill(body, (x, y) =>
        {
            var grain = Noise.Fractal(x / 3.2f, y / 3.2f, 41, 3);
            var mottle = Noise.Fractal(x / 90f, y / 90f, 43, 3);
            // Falls from 1.08 at the top left to 0.83 at the bottom right, as if lit from the top
            // left.
            var light = 1.08f - (0.25f * ((x / w) + (y / h)) / 2f);
            return Shade(Mix(Leather, LeatherDark, (mottle * 0.5f) - 0.1f), light * (0.9f + (0.18f * grain)));
        });
        var spine = w * 0.085f;
        // Cutting the cloth with the body keeps the cover's rounded corners on the spine side.
        c.Fill(Sdf.Rect(0, 0, spine, h).Intersect(body), (x, y) =>
        {
            var weave = 0.9f + (0.06f * MathF.Sin(x * 1.9f) * MathF.Sin(y * 1.9f)) + (0.05f * Noise.Value(x / 2f, y / 2f, 7));
            return Shade(LeatherDark, weave * (0.85f + (0.35f * x / spine)));
        });
        c.Fill(Sdf.Rect(spine - 2, 0, spine + 2, h), WithAlpha(Rgb(0, 0, 0), 0.35f));
        var inset = MathF.Min(w, h) * 0.04f;
        Stitches(c, Sdf.RoundRect(spine + inset, inset, w - inset, h - inset, inset), MathF.Max(2, w / 320f), MathF.Max(8, w / 70f));
        var corner = MathF.Min(w, h) * 0.16f;
        // The two right-hand corners; sx and sy point from the corner into the cover, so one set
        // of formulas serves both.
        foreach (var (ox, oy, sx, sy) in new[] { (w - 1f, 1f, -1f, 1f), (w - 1f, h - 1f, -1f, -1f) })
        {
            var tri = Sdf.Polygon([new Vector2(ox, oy), new Vector2(ox + (sx * corner), oy), new Vector2(ox, oy + (sy * corner))]).Intersect(body);
            c.Glow(tri, 6, WithAlpha(Rgb(0, 0, 0), 0.35f));
            c.Fill(tri, (x, y) => Shade(Brass, 0.75f + (0.45f * MathF.Abs(MathF.Sin(((x * sx) + (y * sy)) / corner * 2.2f))) + (0.05f * Noise.Fractal(x / 2f, y / 2f, 3, 2))));
            c.Stroke(Sdf.Polyline([new Vector2(ox + (sx * corner), oy), new Vector2(ox, oy + (sy * corner))], 1), 2, Rgb(0.55f, 0.4f, 0.15f));
        }
        // Placed from the brass size so the two never overlap: at 1000 by 700 the band covers 828
        // to 856 and the brass starts at 887.
        var band = w - corner - (w * 0.06f);
        c.Glow(Sdf.Rect(band, 0, band + (w * 0.028f), h), 5, WithAlpha(Rgb(0, 0, 0), 0.4f));
        c.Fill(Sdf.Rect(band, 0, band + (w * 0.028f), h), (x, y) => Shade(Rgb(0.16f, 0.13f, 0.14f), 0.9f + (0.2f * MathF.Sin(y * 0.8f) * 0.5f)));
        c.Fill(Sdf.Rect(band + 2, 0, band + 4, h), WithAlpha(White, 0.12f));
        return c;
    }

    /// <summary>White, soft-edged rounded box; its tint makes it a black shadow of any strength.</summary>
    public static PixelCanvas Shadow(int w, int h)
    {
        var c = new PixelCanvas(w, h, Clear);
        // Both the inset of the box and the reach of the glow, so the fade has room inside the
        // canvas. A 200 by 100 shadow gets 12.
        var soft = MathF.Max(5, MathF.Min(w, h) * 0.12f);
        // Never fully black even at alpha 1: paper shadows are soft and let the desk show.
        c.Glow(Sdf.RoundRect(soft, soft, w - soft, h - soft, soft), soft, WithAlpha(White, 0.7f));
        return c;
    }

    /// <summary>Dashed stitches along a rounded box's edge.</summary>
    public static void Stitches(PixelCanvas c, Sdf path, float width, float period)
    {
        var b = path.Bounds;
        // A pixel is stitched where it is both near the edge and inside a dash, hence the larger
        // of the two distances. The bounds grow by the width because half the thread lies outside
        // the path.
        c.Fill(new Sdf((x, y) =>
        {
            var d = MathF.Abs(path.Distance(x, y)) - (width / 2);
            // On the top and bottom edges the dashes run with x, on the sides with y.
            var toHorizontal = MathF.Min(MathF.Abs(y - b.Y0), MathF.Abs(y - b.Y1));
            var toVertical = MathF.Min(MathF.Abs(x - b.X0), MathF.Abs(x - b.X1));
            var along = toHorizontal < toVertical ? x : y;
            // Thread covers the middle 56% of a period: with a period of 10, from 2.2 to 7.8.
            var dash = MathF.Abs((along % period) - (period / 2)) - (period * 0.28f);
            return MathF.Max(d, dash);
        }, b.Grow(width)), WithAlpha(Stitch, 0.9f));
    }

    /// <summary>
    /// The % operator keeps the sign of v, so a period is added to bring negatives into range: -3
    /// with period 20 gives 17.
    /// </summary>
    private static float Wrap(float v, float period) => ((v % period) + period) % period;

    private static Sdf Sheet(int w, int h) => Sdf.RoundRect(2, 2, w - 2, h - 2, MathF.Min(w, h) * 0.012f);

    private static PixelCanvas Page(int w, int h, bool spineOnRight)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Paper, 0));
        c.Fill(Sheet(w, h), (x, y) =>
        {
            var fromSpine = spineOnRight ? (w - x) / w : x / w;
            // Shade from the spine fades fast: full at the fold, about a quarter of that at a
            // tenth of the width.
            var curl = MathF.Exp(-fromSpine * 14f);
            var fibre = Noise.Fractal(x / 2.5f, y / 2.5f, 77, 2);
            var blotch = Noise.Fractal(x / 160f, y / 160f, 79, 3);
            var tone = (0.985f - (0.16f * curl)) * (0.985f + (0.02f * fibre) + (0.025f * (blotch - 0.5f)));
            return Shade(Paper, tone);
        });
        c.Stroke(Sheet(w, h), 1.2f, WithAlpha(PaperShade, 0.9f));
        return c;
    }
}
