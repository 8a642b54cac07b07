/*
 * Describes shapes as distance functions that PixelCanvas samples at pixel centres to get
 * coverage. The factories build basic shapes, and Union, Subtract, Intersect and Offset wrap
 * existing ones in a new function, so a combined shape calls its parts again for each sample.
 * StarPoints, RegularPolygon, Curve and Arc only produce point lists, to be passed to Polyline or
 * Polygon.
 */
using System.Numerics;

namespace Cindrel.Desktop.Rendering.Art;

/// <summary>A shape as a signed distance in pixels (negative inside) with the box it lives in.</summary>
internal sealed class Sdf(Func<float, float, float> distance, RectF bounds)
{
    /// <summary>
    /// The canvas samples only this box plus a small margin. A box that is too small cuts the shape
    /// off, while one too large only costs time.
    /// </summary>
    public RectF Bounds { get; } = bounds;

    public float Distance(float x, float y) => distance(x, y);

    public static Sdf Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r, new RectF(cx - r, cy - r, cx + r, cy + r));

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) =>
        // A cheap ellipse distance: exact on the axes, close enough elsewhere for 1 px anti-aliasing.
        new((x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            var k = MathF.Sqrt((nx * nx) + (ny * ny));
            // g / k is the slope of k, so dividing k - 1 by it turns the scaled distance into
            // pixels. With rx 4, a point 6 right of the centre has k 1.5 and g 0.375, which gives
            // 2. At the centre g is 0, hence the guard below.
            var g = MathF.Sqrt((nx * nx / (rx * rx)) + (ny * ny / (ry * ry)));
            return g < 1e-6f ? -MathF.Min(rx, ry) : (k - 1) * k / g;
        }, new RectF(cx - rx, cy - ry, cx + rx, cy + ry));

    public static Sdf RoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        // hx and hy are the half sizes of an inner box that the radius is added back to. The
        // radius must not exceed half the shorter side, or they turn negative.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = ((x1 - x0) / 2) - radius, hy = ((y1 - y0) / 2) - radius;
        return new((x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, new RectF(x0, y0, x1, y1));
    }

    public static Sdf Rect(float x0, float y0, float x1, float y1) => RoundRect(x0, y0, x1, y1, 0);

    /// <summary>A line segment with round ends, <paramref name="width"/> wide.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float width) =>
        new((x, y) => SegmentDistance(new Vector2(x, y), a, b) - (width / 2), Box([a, b]).Grow(width / 2));

    /// <summary>A connected stroke through the points, round joins and ends.</summary>
    public static Sdf Polyline(IReadOnlyList<Vector2> points, float width, bool closed = false)
    {
        var pts = points.ToArray();
        return new((x, y) =>
        {
            var p = new Vector2(x, y);
            var best = float.MaxValue;
            var n = closed ? pts.Length : pts.Length - 1;
            for (var i = 0; i < n; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, pts[i], pts[(i + 1) % pts.Length]));
            }
            // An open line of one point has no segments, so best would still be the maximum and
            // the dot would vanish.
            if (pts.Length == 1)
            {
                best = Vector2.Distance(p, pts[0]);
            }
            return best - (width / 2);
        }, Box(pts).Grow(width / 2));
    }

    /// <summary>A filled polygon (any winding, may be concave).</summary>
    public static Sdf Polygon(IReadOnlyList<Vector2> points)
    {
        // Repeated points (where joined curves meet) would make zero-length edges.
        var v = points.Where((p, i) => i == 0 || Vector2.DistanceSquared(p, points[i - 1]) > 1e-8f).ToArray();
        // The loop below joins the last point to the first by itself, so a repeated closing point
        // would add an edge of length zero and a division by zero.
        if (v.Length > 1 && Vector2.DistanceSquared(v[0], v[^1]) <= 1e-8f)
        {
            v = v[..^1];
        }
        return new((x, y) =>
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, v[0]);
            var s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, Vector2.Dot(b, b));
                // An edge that crosses the point's height on one particular side flips the sign,
                // so an odd number of flips means inside. Pairing >= with < counts a shared corner
                // once. For (5, 5) in a square from 0 to 10, only the edge at x = 10 flips it,
                // giving -5.
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    s = -s;
                }
            }
            return s * MathF.Sqrt(d);
        }, Box(v));
    }

    /// <summary>A regular star with <paramref name="points"/> tips, first tip straight up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Subtracting a quarter turn puts the first tip at the top, as y points down. Five
            // tips give steps of 36 degrees, tip and notch in turn.
            var a = (-MathF.PI / 2) + (i * MathF.PI / points);
            v[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        return v;
    }

    public static Vector2[] RegularPolygon(float cx, float cy, float r, int sides, float startAngle = -MathF.PI / 2)
    {
        var v = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = startAngle + (i * 2 * MathF.PI / sides);
            v[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        return v;
    }

    /// <summary>Points along a quadratic curve, for hand-drawn strokes.</summary>
    public static Vector2[] Curve(Vector2 a, Vector2 control, Vector2 b, int steps = 16)
    {
        // Both ends are included, so a caller that joins this to another list skips the shared
        // point. steps must be at least 1.
        var v = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            v[i] = ((1 - t) * (1 - t) * a) + (2 * (1 - t) * t * control) + (t * t * b);
        }
        return v;
    }

    /// <summary>Points along an arc of a circle; angles in radians, y down.</summary>
    public static Vector2[] Arc(float cx, float cy, float r, float from, float to, int steps = 32)
    {
        var v = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            // A to below from runs the arc the other way. Rising angles turn clockwise on screen.
            var a = from + ((to - from) * i / steps);
            v[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        return v;
    }

    public Sdf Union(Sdf other) => new((x, y) => MathF.Min(Distance(x, y), other.Distance(x, y)), Bounds.Union(other.Bounds));

    public Sdf Subtract(Sdf other) => new((x, y) => MathF.Max(Distance(x, y), -other.Distance(x, y)), Bounds);

    /// <summary>
    /// The overlap can't leave this shape, so its own box is enough. Calling this on the smaller
    /// shape gives the same picture with fewer pixels sampled.
    /// </summary>
    public Sdf Intersect(Sdf other) => new((x, y) => MathF.Max(Distance(x, y), other.Distance(x, y)), Bounds);

    /// <summary>Grows (positive) or shrinks the shape by a distance.</summary>
    public Sdf Offset(float by) => new((x, y) => Distance(x, y) - by, Bounds.Grow(MathF.Max(0, by)));

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = Vector2.Dot(ab, ab);
        // Two equal points give a length of 0; t = 0 then measures the distance to a.
        var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static RectF Box(IEnumerable<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1, y1);
    }
}
