/*
 * Paints the figures named fig/... in white on a new transparent canvas of the requested size.
 * Draw strips the prefix, lets TryParametric handle names that carry numbers, and otherwise picks
 * a shape in its switch; an unknown name gives null. Shapes are laid out as fractions of the box
 * or in pixels from the measurements in Fig, which ties the canvas to a pen scaled to the size.
 * Edges alone bypass Fig and stroke the canvas directly. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using static Cindrel.Desktop.Rendering.Art.ColourMath;
using static Cindrel.Game.Scene.Palette;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>
/// The puzzle vocabulary ("fig/..."): white line art on transparent, 2-4 px pens, so the image
/// colour inks it and the page turn fades it. Includes the clock, die and domino families.
/// </summary>
internal static class FigureArt
{
    public static PixelCanvas? Draw(string name, int w, int h)
    {
        if (!name.StartsWith("fig/", StringComparison.Ordinal))
        {
            return null;
        }
        var c = new PixelCanvas(w, h, Clear);
        var f = new Fig(c, w, h);
        var key = name[4..];
        // Numbered names paint through f straight onto c, so true means the canvas is finished. On
        // false nothing has been painted, and the switch starts on a blank canvas.
        if (TryParametric(key, f))
        {
            return c;
        }
        switch (key)
        {
            // The radius comes from the shorter side, so the circle stays round in an oblong box,
            // where the square and the polygons stretch with it.
            case "circle": f.Outline(Sdf.Circle(w / 2f, h / 2f, f.R)); break;
            case "circle-filled": f.Solid(Sdf.Circle(w / 2f, h / 2f, f.R)); break;
            case "square": f.Outline(Square(f)); break;
            case "square-filled": f.Solid(Square(f)); break;
            case "triangle": f.Outline(f.Poly(Sdf.RegularPolygon(0.5f, 0.56f, 0.46f, 3))); break;
            case "triangle-filled": f.Solid(f.Poly(Sdf.RegularPolygon(0.5f, 0.56f, 0.46f, 3))); break;
            case "star": f.Outline(f.Poly(Sdf.StarPoints(0.5f, 0.53f, 0.46f, 0.2f))); break;
            case "star-filled": f.Solid(f.Poly(Sdf.StarPoints(0.5f, 0.53f, 0.46f, 0.2f))); break;
            case "heart": f.Outline(f.Poly(Heart())); break;
            case "heart-filled": f.Solid(f.Poly(Heart())); break;
            case "hexagon": f.Outline(f.Poly(Sdf.RegularPolygon(0.5f, 0.5f, 0.45f, 6, 0))); break;
            case "diamond": f.Outline(f.Poly([new(0.5f, 0.04f), new(0.9f, 0.5f), new(0.5f, 0.96f), new(0.1f, 0.5f)])); break;
            case "pentagon": f.Outline(f.Poly(Sdf.RegularPolygon(0.5f, 0.54f, 0.46f, 5))); break;
            case "apple":
                f.Outline(f.Poly(Apple()));
                f.Line([new(0.5f, 0.3f), new(0.54f, 0.08f)]);
                f.Solid(f.Poly(Leaf(new(0.56f, 0.16f), new(0.84f, 0.1f), 0.08f)));
                break;
            // Each stem starts at the top of its fruit (0.74 - 0.17 = 0.57 and 0.7 - 0.17 = 0.53)
            // and both end at (0.62, 0.08). Fruit radii follow the shorter side, so in a box
            // taller than wide the stems stop short of the fruit.
            case "cherry":
                f.Outline(Sdf.Circle(0.3f * w, 0.74f * h, 0.17f * f.S));
                f.Outline(Sdf.Circle(0.7f * w, 0.7f * h, 0.17f * f.S));
                f.Line(Sdf.Curve(new(0.3f, 0.57f), new(0.36f, 0.24f), new(0.62f, 0.08f), 10));
                f.Line(Sdf.Curve(new(0.7f, 0.53f), new(0.66f, 0.26f), new(0.62f, 0.08f), 10));
                break;
            case "lemon":
                f.Outline(Sdf.Ellipse(w / 2f, h / 2f, 0.36f * f.S, 0.26f * f.S));
                f.Line([new(0.12f, 0.5f), new(0.06f, 0.46f)]);
                f.Line([new(0.88f, 0.5f), new(0.94f, 0.54f)]);
                break;
            case "flower":
                // Six petals stand 60 degrees apart. In a square box neighbouring centres are 0.24
                // apart, less than two radii of 0.15, so the outlines overlap.
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3;
                    f.Outline(Sdf.Circle((0.5f + (0.24f * MathF.Cos(a))) * w, (0.5f + (0.24f * MathF.Sin(a))) * h, 0.15f * f.S));
                }
                f.Solid(Sdf.Circle(w / 2f, h / 2f, 0.11f * f.S));
                break;
            case "fish":
                f.Outline(f.Poly([.. Sdf.Curve(new(0.1f, 0.5f), new(0.42f, 0.08f), new(0.72f, 0.5f), 12), .. Sdf.Curve(new(0.72f, 0.5f), new(0.42f, 0.92f), new(0.1f, 0.5f), 12)]));
                // The tail begins at 0.7, just inside the body's end at 0.72, so the two outlines
                // meet without a gap.
                f.Outline(f.Poly([new(0.7f, 0.5f), new(0.92f, 0.3f), new(0.92f, 0.7f)]));
                f.Solid(Sdf.Circle(0.26f * w, 0.45f * h, 0.035f * f.S));
                break;
            case "sun":
                f.Outline(Sdf.Circle(w / 2f, h / 2f, 0.22f * f.S));
                // In a square box the rays run from 0.31 to 0.45 of the side, leaving a gap
                // outside the disc of radius 0.22.
                for (var i = 0; i < 8; i++)
                {
                    var (s, co) = MathF.SinCos(i * MathF.PI / 4);
                    f.Line([new(0.5f + (0.31f * co), 0.5f + (0.31f * s)), new(0.5f + (0.45f * co), 0.5f + (0.45f * s))]);
                }
                break;
            case "moon":
                // The circle cut away sits up and to the right of the centre, which leaves a
                // crescent thick at the lower left.
                f.Outline(Sdf.Circle(w / 2f, h / 2f, f.R).Subtract(Sdf.Circle(0.66f * w, 0.38f * h, 0.36f * f.S)));
                break;
            case "leaf":
                f.Outline(f.Poly(Leaf(new(0.12f, 0.88f), new(0.88f, 0.12f), 0.24f)));
                f.Line([new(0.12f, 0.88f), new(0.72f, 0.28f)]);
                break;
            case "match-h": Match(f, horizontal: true); break;
            case "match-v": Match(f, horizontal: false); break;
            case "match-d1": DiagonalMatch(f, new(0.1f, 0.9f), new(0.9f, 0.1f)); break;
            case "match-d2": DiagonalMatch(f, new(0.1f, 0.1f), new(0.9f, 0.9f)); break;
            // TryParametric sees this name first but refuses it: "display" is not a number and a
            // clock face needs two, so it falls through to here.
            case "clock-display":
                f.Outline(Sdf.RoundRect(f.Pad, f.Pad, f.W - f.Pad, f.H - f.Pad, f.S * 0.18f));
                f.Outline(Sdf.RoundRect(f.W * 0.08f, f.H * 0.18f, f.W * 0.92f, f.H * 0.82f, f.S * 0.08f));
                break;
            case "degree": f.Outline(Sdf.Circle(w / 2f, h / 2f, f.R * 0.8f)); break;
            // Half the short side serves as the pad: a 100 x 20 box gives a line from (10, 10) to
            // (90, 10). The upright edge does the same with its width.
            case "edge-h": Edge(c, new(h / 2f, h / 2f), new(w - (h / 2f), h / 2f)); break;
            case "edge-v": Edge(c, new(w / 2f, w / 2f), new(w / 2f, h - (w / 2f))); break;
            case "edge-d1": Edge(c, new(EdgePad, h - EdgePad), new(w - EdgePad, EdgePad)); break;
            case "edge-d2": Edge(c, new(EdgePad, EdgePad), new(w - EdgePad, h - EdgePad)); break;
            case "line-h": f.Line([new(0.04f, 0.5f), new(0.96f, 0.5f)]); break;
            case "line-v": f.Line([new(0.5f, 0.04f), new(0.5f, 0.96f)]); break;
            case "line-d1": f.Line([new(0.06f, 0.94f), new(0.94f, 0.06f)]); break;
            case "line-d2": f.Line([new(0.06f, 0.06f), new(0.94f, 0.94f)]); break;
            case "arrow-r":
                f.Line([new(0.06f, 0.5f), new(0.92f, 0.5f)]);
                f.Line([new(0.68f, 0.26f), new(0.94f, 0.5f), new(0.68f, 0.74f)]);
                break;
            case "arrow-d":
                f.Line([new(0.5f, 0.06f), new(0.5f, 0.92f)]);
                f.Line([new(0.26f, 0.68f), new(0.5f, 0.94f), new(0.74f, 0.68f)]);
                break;
            default:
                return null;
        }
        return c;
    }

    /// <summary>
    /// Handles clock-H-M, die-N and domino-A-B. All checks sit in the case guards, ahead of any
    /// painting, so false leaves the canvas untouched for Draw's switch.
    /// </summary>
    private static bool TryParametric(string key, Fig f)
    {
        var parts = key.Split('-');
        // A part that is not a plain number becomes -1, which every range below refuses. So
        // clock-3-30 gives [3, 30], and die-x gives [-1] and is turned down.
        int[] n = [.. parts.Skip(1).Select(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1)];
        switch (parts[0])
        {
            // Hour 24 is allowed and is drawn like 0 and 12, because ClockFace takes the hour
            // modulo 12.
            case "clock" when n.Length == 2 && n[0] is >= 0 and <= 24 && n[1] is >= 0 and < 60:
                ClockFace(f, n[0], n[1]);
                return true;
            case "die" when n.Length == 1 && n[0] is >= 1 and <= 6:
                f.Outline(Sdf.RoundRect(f.Pad, f.Pad, f.W - f.Pad, f.H - f.Pad, f.S * 0.16f));
                Pips(f, n[0], new RectF(f.Pad, f.Pad, f.W - f.Pad, f.H - f.Pad));
                return true;
            // The halves always lie side by side, split at half the width, whatever the box's
            // proportions. A zero leaves its half blank.
            case "domino" when n.Length == 2 && n[0] is >= 0 and <= 6 && n[1] is >= 0 and <= 6:
                f.Outline(Sdf.RoundRect(f.Pad, f.Pad, f.W - f.Pad, f.H - f.Pad, MathF.Min(f.W, f.H) * 0.12f));
                f.Line([new(0.5f, 0.14f), new(0.5f, 0.86f)]);
                Pips(f, n[0], new RectF(f.Pad, f.Pad, f.W / 2, f.H - f.Pad));
                Pips(f, n[1], new RectF(f.W / 2, f.Pad, f.W - f.Pad, f.H - f.Pad));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Where a clock's hands end, as fractions of the face's radius.</summary>
    internal const float HourHandLength = 0.5f;
    /// <summary>
    /// The minute hand reaches past the inner ends of the quarter bars at 0.74 but stops short of
    /// the fine ticks, which begin at 0.85. Change these together with the tick lengths in
    /// ClockFace.
    /// </summary>
    internal const float MinuteHandLength = 0.82f;

    // Heavy bars at 12, 3, 6 and 9 and fine ticks between, so a hand can be read against the quarters;
    // the hour hand is short and broad, the minute hand long and thin, each at its exact angle.
    private static void ClockFace(Fig f, int hours, int minutes)
    {
        float cx = f.W / 2, cy = f.H / 2, r = f.R;
        f.Outline(Sdf.Circle(cx, cy, r));
        // Step 0 points right, to 3 o'clock, and each step is 30 degrees, so the multiples of 3
        // fall on the quarters.
        for (var i = 0; i < 12; i++)
        {
            var (s, co) = MathF.SinCos(i * MathF.PI / 6);
            var quarter = i % 3 == 0;
            f.Px([new(cx + (co * r * (quarter ? 0.74f : 0.85f)), cy + (s * r * (quarter ? 0.74f : 0.85f))), new(cx + (co * r * 0.93f), cy + (s * r * 0.93f))], quarter ? 1.9f : 0.8f);
        }
        // Angles run clockwise from 12; the canvas's y grows downwards.
        var minuteAngle = minutes / 60f * 2 * MathF.PI;
        // The minutes carry the hour hand onward: at 3:30 it stands at 3.5 / 12 of a turn, 105
        // degrees, while the minute hand is at 180.
        var hourAngle = ((hours % 12) + (minutes / 60f)) / 12f * 2 * MathF.PI;
        // Sine goes to x and the cosine is subtracted from y, which puts angle 0 at the top. At
        // 180 degrees the cosine is -1, so the tip lies below the centre.
        Vector2 Tip(float angle, float length) => new(cx + (MathF.Sin(angle) * r * length), cy - (MathF.Cos(angle) * r * length));
        f.Px([new(cx, cy), Tip(hourAngle, HourHandLength)], 2.4f);
        f.Px([new(cx, cy), Tip(minuteAngle, MinuteHandLength)], 1.1f);
        // The hub is painted last, over the point where both hands start.
        f.Solid(Sdf.Circle(cx, cy, f.Pen * 1.3f));
    }

    // A straight edge's box is the segment grown by the pad on every side. Flat and upright boxes are
    // exactly two pads across, so they carry their own scale; a slanted one takes the pad as pixels.
    private const float EdgePad = Cindrel.Game.Content.Edge.Pad;

    /// <summary>
    /// The pen is fixed at 2.5 pixels instead of following the box like Fig.Pen, so edges of
    /// different lengths get the same stroke width.
    /// </summary>
    private static void Edge(PixelCanvas c, Vector2 a, Vector2 b) => c.Stroke(Sdf.Polyline([a, b], 1), 2.5f, White);

    /// <summary>Die pips laid out on a 3 x 3 grid inside <paramref name="box"/>.</summary>
    private static void Pips(Fig f, int count, RectF box)
    {
        // Indexed by the pip count, so count must be 0 to 6; TryParametric checks that. Cells are
        // numbered row by row from the top left, 0 to 8, with 4 in the middle.
        int[][] layouts =
        [
            [], [4], [0, 8], [0, 4, 8], [0, 2, 6, 8], [0, 2, 4, 6, 8], [0, 2, 3, 5, 6, 8],
        ];
        var bw = box.X1 - box.X0;
        var bh = box.Y1 - box.Y0;
        var r = MathF.Min(bw, bh) * 0.09f;
        foreach (var cell in layouts[count])
        {
            // The remainder gives the column and the whole division below gives the row, each
            // placed at 0.25, 0.5 or 0.75 of the box. Cell 5 is column 2, row 1, so it lands at
            // (0.75, 0.5).
            var x = box.X0 + (bw * (0.25f + (cell % 3 * 0.25f)));
            var y = box.Y0 + (bh * (0.25f + (cell / 3 * 0.25f)));
            f.Solid(Sdf.Circle(x, y, r));
        }
    }

    /// <summary>
    /// Draws a straight match, with its head at the right when horizontal and at the top when
    /// upright.
    /// </summary>
    private static void Match(Fig f, bool horizontal)
    {
        // Maps a position along the stick, and an offset from its middle line, to pixels. The
        // upright case flips the direction because y grows downwards: the head at 0.86 lands at
        // 0.14 of the height.
        Vector2 P(float along, float across) => horizontal ? new(along * f.W, (0.5f + across) * f.H) : new((0.5f + across) * f.W, (1 - along) * f.H);
        var thick = MathF.Max(f.Pen, (horizontal ? f.H : f.W) * 0.12f);
        f.Outline(Sdf.Capsule(P(0.06f, 0), P(0.8f, 0), thick));
        var head = P(0.86f, 0);
        // The larger factor follows the stick's direction, so the head is longer than it is broad
        // either way round.
        f.Solid(Sdf.Ellipse(head.X, head.Y, horizontal ? thick * 1.3f : thick * 0.9f, horizontal ? thick * 0.9f : thick * 1.3f));
    }

    /// <summary>Fills the box: puzzles stretch it into bricks and sequence boxes.</summary>
    private static Sdf Square(Fig f) => Sdf.Rect(f.Pad, f.Pad, f.W - f.Pad, f.H - f.Pad);

    /// <summary>A matchstick from <paramref name="tail"/> to its head at <paramref name="head"/> (unit box, y down).</summary>
    private static void DiagonalMatch(Fig f, Vector2 a, Vector2 b)
    {
        // The head goes at whichever end is higher on the page.
        var (tail, head) = a.Y > b.Y ? (a, b) : (b, a);
        var t = new Vector2(tail.X * f.W, tail.Y * f.H);
        var h = new Vector2(head.X * f.W, head.Y * f.H);
        var thick = MathF.Max(f.Pen, f.S * 0.1f);
        // The stick stops at 88% of the way, and the head is centred on the end point itself.
        f.Outline(Sdf.Capsule(t, t + ((h - t) * 0.88f), thick));
        f.Solid(Sdf.Circle(h.X, h.Y, thick * 1.15f));
    }

    /// <summary>
    /// Traces a closed heart curve in 48 steps, as fractions of the box, starting at the notch
    /// between the lobes.
    /// </summary>
    private static Vector2[] Heart()
    {
        var v = new Vector2[48];
        for (var i = 0; i < v.Length; i++)
        {
            var t = i * 2 * MathF.PI / v.Length;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = (13 * MathF.Cos(t)) - (5 * MathF.Cos(2 * t)) - (2 * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
            // Dividing by 36 fits the curve in the box: x spans -16 to 16, so 0.06 to 0.94.
            // Subtracting y turns the heart upright: the notch (y = 5) lands at about 0.32 and the
            // point (y = -17) at about 0.93.
            v[i] = new Vector2(0.5f + (x / 36), 0.46f - (y / 36));
        }
        return v;
    }

    /// <summary>
    /// Each curve starts where the last one ended, and the fourth returns to (0.5, 0.3), so the
    /// outline closes. The stalk in Draw starts from that same point; move them together.
    /// </summary>
    private static Vector2[] Apple() =>
    [
        .. Sdf.Curve(new(0.5f, 0.3f), new(0.8f, 0.1f), new(0.88f, 0.5f), 10),
        .. Sdf.Curve(new(0.88f, 0.5f), new(0.84f, 0.96f), new(0.5f, 0.88f), 10),
        .. Sdf.Curve(new(0.5f, 0.88f), new(0.16f, 0.96f), new(0.12f, 0.5f), 10),
        .. Sdf.Curve(new(0.12f, 0.5f), new(0.2f, 0.1f), new(0.5f, 0.3f), 10),
    ];

    /// <summary>
    /// Joins two curves, one out from a to b and one back on the other side. The ends must differ,
    /// since normalising a zero vector gives NaN coordinates.
    /// </summary>
    private static Vector2[] Leaf(Vector2 a, Vector2 b, float bulge)
    {
        var mid = (a + b) / 2;
        var dir = Vector2.Normalize(b - a);
        // A perpendicular to the leaf's axis, twice bulge long. For the large leaf a bulge of 0.24
        // moves the middle point 0.48 away from (0.5, 0.5), to about (0.84, 0.84) on one side.
        var side = new Vector2(-dir.Y, dir.X) * bulge * 2;
        return [.. Sdf.Curve(a, mid + side, b, 12), .. Sdf.Curve(b, mid - side, a, 12)];
    }

    /// <summary>A figure's pen and unit box.</summary>
    private sealed class Fig(PixelCanvas c, int w, int h)
    {
        public float W => w;
        public float H => h;
        public float S => MathF.Min(w, h);
        /// <summary>
        /// A twentieth of the shorter side, held between 2 and 4 pixels: 60 pixels gives 3, while
        /// 40 or less gives 2 and 80 or more gives 4.
        /// </summary>
        public float Pen => Math.Clamp(S * 0.05f, 2f, 4f);
        public float Pad => Pen + 1;
        /// <summary>
        /// Half the shorter side less the pad, which keeps room for the pen at the canvas border. A
        /// 100-pixel box has pen 4, pad 5 and radius 45.
        /// </summary>
        public float R => (S / 2) - Pad;

        /// <summary>
        /// x and y scale separately, so a polygon stretches to fill an oblong box.
        /// </summary>
        public Sdf Poly(Vector2[] unit) => Sdf.Polygon([.. unit.Select(p => new Vector2(p.X * w, p.Y * h))]);

        public void Outline(Sdf shape) => c.Stroke(shape, Pen, White);

        public void Solid(Sdf shape) => c.Fill(shape, White);

        public void Line(Vector2[] unit) => Px([.. unit.Select(p => new Vector2(p.X * w, p.Y * h))]);

        /// <summary>
        /// Takes pixels, unlike Line, which scales unit points and then calls this. The lightest
        /// weight used, 0.8 on the thinnest pen of 2, still leaves a stroke of 0.6 after the
        /// subtraction; a weight of 0.5 would leave none.
        /// </summary>
        public void Px(Vector2[] pixels, float weight = 1f) => c.Stroke(Sdf.Polyline(pixels, 1), (Pen * weight) - 1, White);
    }
}
