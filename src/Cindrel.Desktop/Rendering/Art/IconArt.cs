/*
 * Paints one button icon by name on a new canvas. Draw picks the case and hands unit-box points to
 * a Pen, which scales them to pixels, builds an Sdf and strokes or fills it on the shared canvas.
 * Shapes such as rounded boxes and ellipses skip that scaling: they are built in pixels first and
 * go to the Pen.Fill overload that takes an Sdf. Speaker and Note hold the parts that the on and
 * off icons share.
 */
using System.Numerics;
using static Cindrel.Desktop.Rendering.Art.ColourMath;
using static Cindrel.Game.Scene.Palette;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>
/// The button icons, drawn in white on transparent so the image colour inks them. Each works in
/// a unit box (0..1, y down) scaled to the texture, with a pen about a tenth of the size.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Each name here has a case in Draw. A name added without one gets null from Draw, not an
    /// exception.
    /// </summary>
    public static readonly string[] Names =
    [
        "sound-on", "sound-off", "music-on", "music-off", "rate", "share", "social", "adfree", "exit", "home",
        "levels", "hint", "reload", "next", "close", "play", "score", "trophy", "signin",
    ];

    /// <summary>
    /// Returns null for a name without a case, so callers have to check the result before using the
    /// canvas.
    /// </summary>
    public static PixelCanvas? Draw(string name, int w, int h)
    {
        var c = new PixelCanvas(w, h, Clear);
        var pen = new Pen(c, w, h);
        switch (name)
        {
            case "sound-on":
                Speaker(pen);
                // Angle 0 points right, so 0.9 radians either way gives two waves of about 103
                // degrees that open away from the speaker.
                pen.Line(Sdf.Arc(0.52f, 0.5f, 0.14f, -0.9f, 0.9f, 10));
                pen.Line(Sdf.Arc(0.52f, 0.5f, 0.28f, -0.9f, 0.9f, 14));
                break;
            case "sound-off":
                Speaker(pen);
                pen.Line([new(0.62f, 0.36f), new(0.9f, 0.64f)]);
                pen.Line([new(0.9f, 0.36f), new(0.62f, 0.64f)]);
                break;
            case "music-on":
                Note(pen);
                break;
            case "music-off":
                Note(pen);
                pen.Line([new(0.12f, 0.12f), new(0.88f, 0.88f)], 1.2f);
                break;
            case "rate":
                // The centre sits below the middle because the lower tips reach down only 0.44 *
                // cos 36°, about 0.36. The star then spans y 0.10 to 0.90, with even margins.
                pen.Fill(Sdf.StarPoints(0.5f, 0.54f, 0.44f, 0.2f));
                break;
            case "share":
                pen.Line([new(0.3f, 0.5f), new(0.72f, 0.24f)]);
                pen.Line([new(0.3f, 0.5f), new(0.72f, 0.76f)]);
                pen.Dot(0.28f, 0.5f, 0.12f);
                pen.Dot(0.74f, 0.24f, 0.12f);
                pen.Dot(0.74f, 0.76f, 0.12f);
                break;
            case "social":
                // A speech bubble with a heart: the game's page for its friends.
                pen.Outline([new(0.12f, 0.18f), new(0.88f, 0.18f), new(0.88f, 0.7f), new(0.46f, 0.7f), new(0.28f, 0.88f), new(0.3f, 0.7f), new(0.12f, 0.7f)]);
                pen.Fill(Heart(0.5f, 0.45f, 0.2f));
                break;
            case "adfree":
                pen.Outline([new(0.1f, 0.26f), new(0.9f, 0.26f), new(0.9f, 0.74f), new(0.1f, 0.74f)]);
                pen.Line([new(0.22f, 0.64f), new(0.32f, 0.36f), new(0.42f, 0.64f)], 0.7f);
                pen.Line([new(0.26f, 0.55f), new(0.38f, 0.55f)], 0.7f);
                pen.Line([new(0.54f, 0.36f), new(0.54f, 0.64f), .. Sdf.Arc(0.58f, 0.5f, 0.14f, MathF.PI / 2, -MathF.PI / 2, 10).Reverse(), new(0.54f, 0.36f)], 0.7f);
                pen.Line([new(0.08f, 0.9f), new(0.92f, 0.1f)], 1.1f);
                break;
            case "exit":
                pen.Line([new(0.56f, 0.2f), new(0.56f, 0.1f), new(0.16f, 0.1f), new(0.16f, 0.9f), new(0.56f, 0.9f), new(0.56f, 0.8f)]);
                pen.Line([new(0.38f, 0.5f), new(0.9f, 0.5f)]);
                pen.Line([new(0.74f, 0.32f), new(0.92f, 0.5f), new(0.74f, 0.68f)]);
                break;
            case "home":
                pen.Line([new(0.1f, 0.5f), new(0.5f, 0.14f), new(0.9f, 0.5f)]);
                pen.Line([new(0.22f, 0.42f), new(0.22f, 0.88f), new(0.78f, 0.88f), new(0.78f, 0.42f)]);
                pen.Fill([new(0.42f, 0.88f), new(0.42f, 0.62f), new(0.58f, 0.62f), new(0.58f, 0.88f)]);
                break;
            case "levels":
                for (var i = 0; i < 9; i++)
                {
                    // The remainder gives the column and the quotient the row: i = 5 is column 2,
                    // row 1, so x = 0.68 and y = 0.41. The last tile ends at 0.88.
                    float x = 0.14f + (i % 3 * 0.27f), y = 0.14f + (i / 3 * 0.27f);
                    pen.Fill(Sdf.RoundRect(x * w, y * h, (x + 0.2f) * w, (y + 0.2f) * h, 0.04f * w));
                }
                break;
            case "hint":
                // Runs from lower left over the top to lower right, as y points down. It ends near
                // (0.32, 0.58) and (0.68, 0.58), where the next line picks up the bulb's neck.
                pen.Line([.. Sdf.Arc(0.5f, 0.4f, 0.26f, 0.75f * MathF.PI, 2.25f * MathF.PI, 24)]);
                pen.Line([new(0.32f, 0.58f), new(0.38f, 0.72f), new(0.62f, 0.72f), new(0.68f, 0.58f)]);
                pen.Line([new(0.38f, 0.82f), new(0.62f, 0.82f)]);
                pen.Line([new(0.44f, 0.92f), new(0.56f, 0.92f)]);
                break;
            case "reload":
                // The sweep of 5.3 radians leaves a gap of about 56 degrees at the top, and the
                // arrowhead covers the arc's starting end.
                pen.Line(Sdf.Arc(0.5f, 0.52f, 0.32f, -1.1f, 4.2f, 28));
                pen.Fill([new(0.56f, 0.06f), new(0.82f, 0.2f), new(0.58f, 0.38f)]);
                break;
            case "next":
                pen.Line([new(0.14f, 0.5f), new(0.82f, 0.5f)]);
                pen.Line([new(0.56f, 0.22f), new(0.86f, 0.5f), new(0.56f, 0.78f)]);
                break;
            case "close":
                pen.Line([new(0.2f, 0.2f), new(0.8f, 0.8f)], 1.2f);
                pen.Line([new(0.8f, 0.2f), new(0.2f, 0.8f)], 1.2f);
                break;
            case "play":
                pen.Fill([new(0.28f, 0.14f), new(0.86f, 0.5f), new(0.28f, 0.86f)], round: true);
                break;
            case "score":
                pen.Fill(Sdf.RoundRect(0.12f * w, 0.5f * h, 0.34f * w, 0.88f * h, 0.03f * w));
                pen.Fill(Sdf.RoundRect(0.39f * w, 0.16f * h, 0.61f * w, 0.88f * h, 0.03f * w));
                pen.Fill(Sdf.RoundRect(0.66f * w, 0.36f * h, 0.88f * w, 0.88f * h, 0.03f * w));
                break;
            case "trophy":
                pen.Fill([new(0.26f, 0.12f), new(0.74f, 0.12f), new(0.7f, 0.42f), new(0.58f, 0.56f), new(0.42f, 0.56f), new(0.3f, 0.42f)], round: true);
                // The end angle is -1.5 pi, not pi / 2, so that the arc turns through the left
                // side and this handle bulges outwards, mirroring the right one.
                pen.Line(Sdf.Arc(0.26f, 0.28f, 0.12f, -MathF.PI / 2, -1.5f * MathF.PI, 10), 0.7f);
                pen.Line(Sdf.Arc(0.74f, 0.28f, 0.12f, -MathF.PI / 2, MathF.PI / 2, 10), 0.7f);
                pen.Line([new(0.5f, 0.56f), new(0.5f, 0.76f)]);
                pen.Fill(Sdf.RoundRect(0.3f * w, 0.76f * h, 0.7f * w, 0.9f * h, 0.03f * w));
                break;
            case "signin":
                pen.Dot(0.5f, 0.32f, 0.18f);
                // Only the upper half circle is listed; the polygon closes it with a flat base at
                // y 0.92. Its top at 0.56 clears the head, which ends at 0.50.
                pen.Fill([.. Sdf.Arc(0.5f, 0.92f, 0.36f, MathF.PI, 2 * MathF.PI, 20)]);
                break;
            default:
                return null;
        }
        return c;
    }

    /// <summary>
    /// Stays left of x 0.48, which leaves the right half for the waves or the cross.
    /// </summary>
    private static void Speaker(Pen pen) =>
        pen.Fill([new(0.1f, 0.38f), new(0.26f, 0.38f), new(0.48f, 0.18f), new(0.48f, 0.82f), new(0.26f, 0.62f), new(0.1f, 0.62f)], round: true);

    private static void Note(Pen pen)
    {
        // The heads' right edges, at 0.44 and 0.86, lie just past the stems at 0.42 and 0.84, so
        // head and stem join without a gap.
        pen.Fill(Sdf.Ellipse(0.3f * pen.W, 0.76f * pen.H, 0.14f * pen.W, 0.11f * pen.H));
        pen.Fill(Sdf.Ellipse(0.72f * pen.W, 0.66f * pen.H, 0.14f * pen.W, 0.11f * pen.H));
        pen.Line([new(0.42f, 0.76f), new(0.42f, 0.2f), new(0.84f, 0.1f), new(0.84f, 0.66f)]);
        pen.Line([new(0.42f, 0.32f), new(0.84f, 0.22f)], 1.2f);
    }

    private static Vector2[] Heart(float cx, float cy, float r)
    {
        var v = new Vector2[40];
        for (var i = 0; i < v.Length; i++)
        {
            // Dividing by the length, not by one less, leaves out a repeat of the first point,
            // since the polygon closes itself.
            var t = i * 2 * MathF.PI / v.Length;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = (13 * MathF.Cos(t)) - (5 * MathF.Cos(2 * t)) - (2 * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
            // The curve's lowest point is y = -17 at t = pi, so dividing by 17 puts the bottom tip
            // exactly r below the centre. The minus sign turns the curve over because y points
            // down. With cy 0.45 and r 0.2 the tip is at 0.65 and the notch, where y is 5, near
            // 0.39.
            v[i] = new Vector2(cx + (x / 17 * r), cy - (y / 17 * r));
        }
        return v;
    }

    /// <summary>Draws in the unit box of one icon.</summary>
    private sealed class Pen(PixelCanvas c, int w, int h)
    {
        public float W => w;
        public float H => h;
        /// <summary>
        /// Uses the smaller side so that lines keep their weight on a canvas that isn't square, and
        /// never drops below 2 px: 64 px gives 6.08, while 16 px would give 1.52 and gets 2.
        /// </summary>
        private float Width => MathF.Max(2, MathF.Min(w, h) * 0.095f);

        public void Line(IEnumerable<Vector2> unitPoints, float weight = 1f) =>
            c.Stroke(Sdf.Polyline([.. unitPoints.Select(Px)], 1), Width * weight, White);

        public void Outline(Vector2[] unitPoints) =>
            c.Stroke(Sdf.Polyline([.. unitPoints.Select(Px)], 1, closed: true), Width, White);

        /// <summary>
        /// Takes unit points, unlike the overload for pixel shapes. Rounding also makes the shape
        /// larger, by about 2 px on each side at 64 px, so points near the border need room for it.
        /// </summary>
        public void Fill(Vector2[] unitPoints, bool round = false)
        {
            var pts = unitPoints.Select(Px).ToArray();
            c.Fill(Sdf.Polygon(pts), White);
            if (round)
            {
                // A thin stroke round the edge softens the corners like a felt pen would.
                c.Stroke(Sdf.Polyline(pts, 1, closed: true), Width * 0.5f, White);
            }
        }

        public void Fill(Sdf pixelShape) => c.Fill(pixelShape, White);

        /// <summary>
        /// The centre scales with each side but the radius with the smaller one, so the dot stays a
        /// circle on an oblong canvas.
        /// </summary>
        public void Dot(float x, float y, float r) => c.Fill(Sdf.Circle(x * w, y * h, r * MathF.Min(w, h)), White);

        private Vector2 Px(Vector2 p) => new(p.X * w, p.Y * h);
    }
}
