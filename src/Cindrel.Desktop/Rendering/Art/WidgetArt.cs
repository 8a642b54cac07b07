/*
 * Draws the smaller interface pieces as layered pictures, in the same way as SurfaceArt and with
 * its Stitches for the two leather strips. Canvases start fully transparent, mostly in the piece's
 * own colour, and then take shapes from back to front. Raised pieces such as Pill, Round, LevelBox
 * and Key first draw a copy of the face moved down by a lip, then the face over it, so a darker
 * edge shows below. Many sizes are a share of the width or height with a pixel minimum, which
 * keeps outlines and lips visible on small pieces.
 */
using System.Numerics;
using static Cindrel.Desktop.Rendering.Art.ColourMath;
using static Cindrel.Game.Scene.Palette;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>Cards, strips, buttons and level tiles: the things the player presses or reads from.</summary>
internal static class WidgetArt
{
    /// <summary>
    /// A paper card with a thick border and a thin line inside it. The tape goes on last so that it
    /// lies across the border.
    /// </summary>
    public static PixelCanvas Panel(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Paper, 0));
        var r = MathF.Min(w, h) * 0.07f;
        var card = Sdf.RoundRect(3, 3, w - 3, h - 3, r);
        c.Fill(card, (x, y) => Shade(Paper, 0.97f + (0.03f * Noise.Fractal(x / 3f, y / 3f, 5, 2)) - (0.04f * y / h)));
        c.Stroke(card, MathF.Max(3, w / 110f), Rgb(0.42f, 0.26f, 0.16f));
        // The inset grows with the corner radius to keep the inner line clear of the rounded
        // border: at 400 by 300, r is 21 and the line sits about 17.6 in.
        var i = r * 0.55f + 6;
        c.Stroke(Sdf.RoundRect(i, i, w - i, h - i, r * 0.6f), 1.5f, WithAlpha(Rgb(0.42f, 0.26f, 0.16f), 0.5f));
        // Two strips of tape hold the card to the page.
        foreach (var (tx, angle) in new[] { (w * 0.16f, -0.5f), (w * 0.84f, 0.5f) })
        {
            // Centred 4 pixels below the top edge, so much of the upper half falls outside the
            // canvas and is cut off. The opposite angles make the two pieces mirror each other.
            Tape(c, tx, 4, MathF.Min(w * 0.14f, 90), MathF.Min(h * 0.07f, 26), angle);
        }
        return c;
    }

    /// <summary>
    /// A stitched leather bar, shaded from top to bottom, with its dark outline drawn over the
    /// finished surface.
    /// </summary>
    public static PixelCanvas Strip(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(LeatherDark, 0));
        var r = MathF.Min(h * 0.45f, 30);
        var body = Sdf.RoundRect(2, 2, w - 2, h - 2, r);
        c.Fill(body, (x, y) => Shade(Mix(Rgb(0.36f, 0.14f, 0.1f), Rgb(0.28f, 0.1f, 0.07f), y / h), 0.9f + (0.15f * Noise.Fractal(x / 3f, y / 3f, 17, 3))));
        var inset = MathF.Min(h * 0.14f, 10);
        // Taking the inset off the radius keeps the stitching parallel to the edge round the
        // corners. At h = 60 that is 27 - 8.4 = 18.6, and it stays positive for any positive
        // height.
        SurfaceArt.Stitches(c, Sdf.RoundRect(inset, inset, w - inset, h - inset, r - inset), 2, 11);
        c.Stroke(body, 2, WithAlpha(Rgb(0, 0, 0), 0.45f));
        return c;
    }

    /// <summary>A wide sticker button with an ink outline and a darker lip underneath.</summary>
    public static PixelCanvas Pill(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Sun, 0));
        var lip = MathF.Max(3, h * 0.08f);
        // Half the face's height, which makes the ends full half circles: h = 100 gives a lip of
        // 8, a face from 2 to 90 and a radius of 44.
        var r = (h - lip - 4) / 2f;
        var face = Sdf.RoundRect(2, 2, w - 2, h - lip - 2, r);
        var under = Sdf.RoundRect(2, 2 + lip, w - 2, h - 2, r);
        c.Fill(under, SunDark);
        c.Fill(face, (x, y) => Mix(Rgb(1f, 0.86f, 0.4f), Sun, y / (h - lip)));
        c.Fill(Sdf.RoundRect(r * 0.7f, 6, w - (r * 0.7f), (h - lip) * 0.38f, r * 0.5f), WithAlpha(White, 0.35f));
        // Outlining the union draws one line round the whole button; stroking the two shapes apart
        // would put ink between face and lip.
        c.Stroke(face.Union(under), 2.5f, DarkInk);
        return c;
    }

    /// <summary>
    /// The round counterpart of Pill, with the face, the lip and one outline round both.
    /// </summary>
    public static PixelCanvas Round(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Sun, 0));
        var lip = MathF.Max(3, h * 0.07f);
        // Room for the lip is taken off the height first, so both circles fit. At 100 by 100 the
        // lip is 7 and r is 44.5, and the pair spans 2.5 to 98.5.
        var r = (MathF.Min(w, h - lip) / 2) - 2;
        var cx = w / 2f;
        var cy = ((h - lip) / 2f) + 0.5f;
        c.Fill(Sdf.Circle(cx, cy + lip, r), SunDark);
        // Runs from 0 at the top of the circle to 1 at its bottom, not over the canvas height.
        c.Fill(Sdf.Circle(cx, cy, r), (x, y) => Mix(Rgb(1f, 0.86f, 0.4f), Sun, (y - cy + r) / (2 * r)));
        c.Fill(Sdf.Ellipse(cx, cy - (r * 0.45f), r * 0.6f, r * 0.28f), WithAlpha(White, 0.35f));
        c.Stroke(Sdf.Circle(cx, cy, r).Union(Sdf.Circle(cx, cy + lip, r)), 2.5f, DarkInk);
        return c;
    }

    /// <summary>An unlocked level: a little paper tile with a hand-drawn border.</summary>
    public static PixelCanvas LevelBox(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Paper, 0));
        var r = MathF.Min(w, h) * 0.16f;
        var lip = MathF.Max(2, h * 0.05f);
        c.Fill(Sdf.RoundRect(2, 2 + lip, w - 2, h - 2, r), Rgb(0.62f, 0.74f, 0.9f));
        var tile = Sdf.RoundRect(2, 2, w - 2, h - lip - 2, r);
        c.Fill(tile, (x, y) => Mix(White, Rgb(0.9f, 0.95f, 1f), y / h));
        // The border follows the tile alone, so the blue lip stays a plain edge below it; at h =
        // 80 that edge is 4 pixels high.
        c.Stroke(tile, MathF.Max(2, w / 36f), Rgb(0.2f, 0.35f, 0.65f));
        return c;
    }

    /// <summary>A locked level: a greyed tile with a small padlock.</summary>
    public static PixelCanvas LevelLocked(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(PaperShade, 0));
        var r = MathF.Min(w, h) * 0.16f;
        var tile = Sdf.RoundRect(2, 2, w - 2, h - 2, r);
        c.Fill(tile, Rgb(0.84f, 0.82f, 0.78f));
        c.Stroke(tile, MathF.Max(2, w / 40f), WithAlpha(Rgb(0.45f, 0.43f, 0.4f), 0.8f));
        // A small padlock low on the tile, below where the level number is written.
        var s = MathF.Min(w, h) * 0.55f;
        // The padlock's parts are placed from this centre in shares of s, so it scales and moves
        // as one. On a 100 by 100 tile s is 55 and the lock body spans about y 77 to 91.
        float cx = w / 2f, cy = h * 0.78f;
        var lockCol = Rgb(0.42f, 0.4f, 0.38f);
        c.Stroke(Sdf.Polyline(Sdf.Arc(cx, cy - (s * 0.08f), s * 0.13f, MathF.PI, 2 * MathF.PI, 16), 1), s * 0.07f, lockCol);
        c.Stroke(Sdf.Capsule(new(cx - (s * 0.13f), cy - (s * 0.08f)), new(cx - (s * 0.13f), cy), 1), s * 0.07f, lockCol);
        c.Stroke(Sdf.Capsule(new(cx + (s * 0.13f), cy - (s * 0.08f)), new(cx + (s * 0.13f), cy), 1), s * 0.07f, lockCol);
        // Drawn after the shackle's legs, which reach slightly into it, so no gap shows at the
        // join.
        c.Fill(Sdf.RoundRect(cx - (s * 0.2f), cy - (s * 0.02f), cx + (s * 0.2f), cy + (s * 0.24f), s * 0.04f), lockCol);
        // The keyhole is painted in the tile's own grey to look like a hole; change the two
        // colours together.
        c.Fill(Sdf.Circle(cx, cy + (s * 0.09f), s * 0.035f), Rgb(0.84f, 0.82f, 0.78f));
        return c;
    }

    /// <summary>
    /// The calculator's empty case; this method draws no keys and no display.
    /// </summary>
    public static PixelCanvas Calculator(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Slate, 0));
        var r = MathF.Min(w, h) * 0.07f;
        var body = Sdf.RoundRect(2, 2, w - 2, h - 2, r);
        c.Fill(body, (x, y) => Shade(Mix(Rgb(0.3f, 0.34f, 0.42f), Rgb(0.2f, 0.22f, 0.28f), y / h), 0.96f + (0.06f * Noise.Value(x / 2f, y / 2f, 3))));
        c.Stroke(Sdf.RoundRect(6, 6, w - 6, h - 6, r * 0.8f), 2, WithAlpha(White, 0.12f));
        c.Stroke(body, 3, Rgb(0.1f, 0.11f, 0.14f));
        // A strip of solar cells above the display.
        var cw = w * 0.32f;
        c.Fill(Sdf.RoundRect(w - cw - (w * 0.08f), h * 0.03f, w - (w * 0.08f), h * 0.075f, 3), Rgb(0.28f, 0.2f, 0.18f));
        // Three dividers make four cells. At w = 400 the strip runs from 240 to 368 and the
        // dividers fall at 272, 304 and 336.
        for (var i = 1; i < 4; i++)
        {
            var x = w - cw - (w * 0.08f) + (cw * i / 4);
            c.Fill(Sdf.Rect(x - 0.6f, h * 0.03f, x + 0.6f, h * 0.075f), WithAlpha(Rgb(0, 0, 0), 0.5f));
        }
        return c;
    }

    /// <summary>
    /// A dark frame around a pale green window that lightens towards the bottom.
    /// </summary>
    public static PixelCanvas Display(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Rgb(0.7f, 0.78f, 0.62f), 0));
        var r = MathF.Min(w, h) * 0.14f;
        c.Fill(Sdf.RoundRect(1, 1, w - 1, h - 1, r), Rgb(0.12f, 0.13f, 0.15f));
        var glass = Sdf.RoundRect(5, 5, w - 5, h - 5, r * 0.7f);
        c.Fill(glass, (x, y) => Mix(Rgb(0.66f, 0.74f, 0.58f), Rgb(0.78f, 0.85f, 0.7f), y / h));
        // What remains of the glass after the cut is a band 5 pixels deep along the top and 4
        // along the left, a shadow that makes the window look sunken.
        c.Fill(glass.Subtract(Sdf.RoundRect(9, 10, w - 5, h - 5, r * 0.7f)), WithAlpha(Rgb(0, 0, 0), 0.25f));
        return c;
    }

    /// <summary>
    /// Lip and gradient are both derived from the face colour, so one argument colours the whole
    /// key.
    /// </summary>
    public static PixelCanvas Key(int w, int h, Vector4 face)
    {
        var c = new PixelCanvas(w, h, WithAlpha(face, 0));
        var r = MathF.Min(w, h) * 0.22f;
        var lip = MathF.Max(3, h * 0.09f);
        c.Fill(Sdf.RoundRect(2, 2 + lip, w - 2, h - 2, r), Shade(face, 0.6f));
        var top = Sdf.RoundRect(2, 2, w - 2, h - lip - 2, r);
        c.Fill(top, (x, y) => Mix(Shade(face, 1.12f), face, y / h));
        c.Fill(Sdf.RoundRect(r * 0.6f, 5, w - (r * 0.6f), (h - lip) * 0.4f, r * 0.5f), WithAlpha(White, 0.22f));
        c.Stroke(top.Union(Sdf.RoundRect(2, 2 + lip, w - 2, h - 2, r)), 2, Rgb(0.08f, 0.08f, 0.1f, 0.9f));
        return c;
    }

    /// <summary>A little desk clock in orange plastic around a pale digit window.</summary>
    public static PixelCanvas Clock(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Tomato, 0));
        var s = MathF.Min(w, h);
        var bell = s * 0.12f;
        // Bells and feet are drawn before the body, which then hides their inner ends. With both
        // sides 200, a bell spans y 2 to 50 and the body starts at 28.8.
        foreach (var bx in new[] { w * 0.2f, w * 0.8f })
        {
            c.Fill(Sdf.Circle(bx, bell + 2, bell), Rgb(0.8f, 0.62f, 0.26f));
            c.Stroke(Sdf.Circle(bx, bell + 2, bell), 2, DarkInk);
        }
        var body = Sdf.RoundRect(2, bell * 1.2f, w - 2, h - (s * 0.07f), s * 0.16f);
        foreach (var fx in new[] { w * 0.22f, w * 0.78f })
        {
            // The feet splay outwards: the left one leans left and the right one right.
            c.Stroke(Sdf.Capsule(new(fx, h - (s * 0.12f)), new(fx + ((fx < w / 2) ? -s * 0.05f : s * 0.05f), h - 3), 1), s * 0.05f, DarkInk);
        }
        c.Fill(body, (x, y) => Mix(Rgb(0.98f, 0.5f, 0.35f), Rgb(0.84f, 0.3f, 0.2f), (y - bell) / (h - bell)));
        c.Fill(Sdf.Ellipse(w * 0.3f, bell * 1.2f + (s * 0.1f), w * 0.18f, s * 0.05f), WithAlpha(White, 0.3f));
        c.Stroke(body, 3, DarkInk);
        var m = s * 0.12f;
        // Starts from the body's top and bottom edges, so changes to the body's height formula
        // must be repeated here.
        var window = Sdf.RoundRect(m, bell * 1.2f + m, w - m, h - (s * 0.07f) - m, s * 0.07f);
        c.Fill(window, (x, y) => Mix(Rgb(0.86f, 0.92f, 0.8f), Rgb(0.74f, 0.82f, 0.68f), y / h));
        c.Stroke(window, 3, Rgb(0.25f, 0.12f, 0.1f));
        return c;
    }

    /// <summary>
    /// Built like Strip, but the corner radius is 30% of the height with no upper limit.
    /// </summary>
    public static PixelCanvas WinStrip(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Leather, 0));
        var r = h * 0.3f;
        var body = Sdf.RoundRect(2, 2, w - 2, h - 2, r);
        c.Fill(body, (x, y) => Shade(Mix(Rgb(0.6f, 0.3f, 0.16f), Rgb(0.45f, 0.2f, 0.1f), y / h), 0.9f + (0.16f * Noise.Fractal(x / 3f, y / 3f, 29, 3))));
        var i = MathF.Min(h * 0.14f, 8);
        SurfaceArt.Stitches(c, Sdf.RoundRect(i, i, w - i, h - i, r - i), 2, 10);
        c.Stroke(body, 2, WithAlpha(Rgb(0, 0, 0), 0.5f));
        return c;
    }

    /// <summary>Three star outlines side by side, to sit over the rating strip.</summary>
    public static PixelCanvas WinStars(int w, int h)
    {
        var c = new PixelCanvas(w, h, Clear);
        // The width limit keeps neighbours apart: a star spans at most w / 3.3, while its share of
        // the width is w / 3. At 330 by 100 r is 46 and the centres are 55, 165 and 275.
        var r = MathF.Min(h * 0.46f, w / 6.6f);
        for (var i = 0; i < 3; i++)
        {
            var cx = w * (i + 0.5f) / 3f;
            var star = Sdf.Polygon(Sdf.StarPoints(cx, (h / 2f) + (r * 0.08f), r, r * 0.45f));
            c.Stroke(star, MathF.Max(3, r * 0.14f), Rgb(0.25f, 0.12f, 0.05f));
            // A thinner line along the same path leaves the dark stroke showing on both sides. The
            // stars are not filled, so what lies beneath shows through.
            c.Stroke(star, MathF.Max(1.5f, r * 0.05f), Stitch);
        }
        return c;
    }

    /// <summary>A red rubber stamp reading "1st try!".</summary>
    public static PixelCanvas FirstAttempt(int w, int h)
    {
        var c = new PixelCanvas(w, h, WithAlpha(Tomato, 0));
        var red = Rgb(0.86f, 0.14f, 0.16f, 0.92f);
        var box = Sdf.RoundRect(4, 4, w - 4, h - 4, h * 0.22f);
        c.Stroke(box, MathF.Max(3, h * 0.07f), red);
        c.Stroke(Sdf.RoundRect(10, 10, w - 10, h - 10, h * 0.16f), MathF.Max(1.5f, h * 0.025f), red);
        HandLettering.Write(c, "1st try!", new RectF(w * 0.12f, h * 0.22f, w * 0.88f, h * 0.78f), MathF.Max(3, h * 0.09f), red);
        // Worn rubber: speckles where the ink did not take.
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Runs after the frames and lettering so that all of them wear alike. A chosen
                // pixel keeps 30% of its alpha, so solid ink goes from 0.92 to about 0.28, and
                // empty pixels stay empty.
                if (Noise.Hash(x, y, 91) > 0.86f)
                {
                    c.MultiplyAlpha(x, y, 0.3f);
                }
            }
        }
        return c;
    }

    /// <summary>A loose hand-drawn arrow curving from the bottom-left up to the right, white for tinting.</summary>
    public static PixelCanvas HelpArrow(int w, int h)
    {
        // The point is at the left end: the line starts at the upper right, sags towards the
        // bottom and ends at the left, a little below the middle.
        var c = new PixelCanvas(w, h, Clear);
        var s = MathF.Min(w, h);
        var width = MathF.Max(3, s * 0.07f);
        // Drawn from the help bubble on the right towards the calculator on the left.
        var tail = new Vector2(w * 0.9f, h * 0.2f);
        var bend = new Vector2(w * 0.55f, h * 0.95f);
        var tip = new Vector2(w * 0.1f, h * 0.55f);
        c.Stroke(Sdf.Polyline(Sdf.Curve(tail, bend, tip, 24), 1), width, White);
        // The curve arrives at the tip from the direction of bend, so the head is laid out around
        // that line and must follow if bend moves.
        var back = Vector2.Normalize(bend - tip);
        var side = new Vector2(-back.Y, back.X);
        var head = s * 0.26f;
        // One stroke through the tip makes both barbs. With s = 100 they reach 26 back along the
        // line and 15.6 to either side.
        c.Stroke(Sdf.Polyline([tip + (back * head) + (side * head * 0.6f), tip, tip + (back * head) - (side * head * 0.6f)], 1), width, White);
        return c;
    }

    /// <summary>
    /// Fills a rectangle turned about its centre (cx, cy) by an angle in radians. The colour is
    /// partly transparent, so the card's border shows through.
    /// </summary>
    private static void Tape(PixelCanvas c, float cx, float cy, float w, float h, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        Vector2 P(float u, float v) => new(cx + (u * cos) - (v * sin), cy + (u * sin) + (v * cos));
        // The corners go round the rectangle in order; swapping two would make the outline cross
        // itself.
        var tape = Sdf.Polygon([P(-w / 2, -h / 2), P(w / 2, -h / 2), P(w / 2, h / 2), P(-w / 2, h / 2)]);
        c.Fill(tape, Rgb(0.96f, 0.92f, 0.7f, 0.75f));
    }
}
