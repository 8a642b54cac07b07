/*
 * Compares the numbers drawn on a triangle page with the corner values stated in the rule's
 * question text. The Corners pattern reads the meant values, Triangles rebuilds the shapes from
 * the strokes, and the two lists are paired by index, so both must run in the same reading order.
 * Each text is then assigned to one triangle in owner, and that assignment decides which pairs of
 * texts Gap has to keep apart.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Cindrel.Game.Content;
using Cindrel.Game.Content.Levels;
using Cindrel.Game.Content.Rules;

namespace Cindrel.Tests.Content;

/// <summary>
/// On a triangle-centre page each number must read as belonging to one corner of one triangle: the
/// triangles are found from the drawn strokes, and each number must sit nearest the corner whose
/// value it is, clear of every number of another triangle.
/// </summary>
public partial class TriangleNumberTests
{
    /// <summary>
    /// The least space, in picture units, between the text boxes of two different triangles.
    /// </summary>
    private const float MinimumGap = 30;

    public static TheoryData<int> Levels => new(LevelSheet.All.Where(e => e.Rule is TriangleCentre).Select(e => e.Level));

    /// <summary>
    /// The theory takes its levels from the same filter, so this fixed list is what notices one
    /// dropping out.
    /// </summary>
    [Fact]
    public void The_triangle_levels_are_all_checked() =>
        Assert.Equal([11, 18, 27, 30, 42, 51, 55], LevelSheet.All.Where(e => e.Rule is TriangleCentre).Select(e => e.Level));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_number_sits_at_its_own_corner_clear_of_the_neighbours(int level)
    {
        var rule = LevelSheet.All[level - 1].Rule;
        var meant = Corners().Matches(rule.Question).Select(m => (Top: m.Groups[1].Value, Left: m.Groups[2].Value, Right: m.Groups[3].Value, Middle: m.Groups[4].Value)).ToArray();
        var triangles = Triangles(rule.Picture);
        Assert.Equal(meant.Length, triangles.Length);
        var texts = rule.Picture.OfType<FigureText>().ToArray();
        var owner = new Dictionary<FigureText, int>();
        foreach (var text in texts)
        {
            var at = new Vector2(text.X, text.Y);
            // A number inside a triangle can only be its middle value; everything else is judged
            // by its nearest corner.
            var inside = Array.FindIndex(triangles, t => Inside(at, t));
            if (inside >= 0)
            {
                Assert.Equal(meant[inside].Middle, text.Text);
                owner[text] = inside;
                continue;
            }

            // The search covers the corners of all triangles, so a number that drifts closer to a
            // neighbour is held against the neighbour's value and fails.
            var (index, corner) = triangles.SelectMany((t, i) => new[] { (i, 0), (i, 1), (i, 2) })
                .MinBy(c => Vector2.Distance(at, triangles[c.Item1][c.Item2]));
            var expected = corner switch { 0 => meant[index].Top, 1 => meant[index].Left, _ => meant[index].Right };
            Assert.True(expected == text.Text, $"level {level}: \"{text.Text}\" sits nearest the corner of triangle {index + 1} that holds {expected}");
            owner[text] = index;
        }

        // Three corners and a middle make four texts a triangle, so a missing or extra number
        // fails even when those present are well placed.
        Assert.Equal(meant.Length * 4, texts.Length);
        foreach (var a in texts)
        {
            foreach (var b in texts.Where(b => owner[b] != owner[a]))
            {
                Assert.True(Gap(a, b) >= MinimumGap, $"level {level}: \"{a.Text}\" and \"{b.Text}\" of different triangles are only {Gap(a, b):0} px apart");
            }
        }
    }

    /// <summary>Each triangle's corners as top, left, right, read row by row from the top like the riddle.</summary>
    private static Vector2[][] Triangles(IEnumerable<Figure> picture)
    {
        var strokes = picture.Select(Edge.Ends).OfType<(Vector2 A, Vector2 B)>().ToList();
        var found = new List<Vector2[]>();
        while (strokes.Count > 0)
        {
            var corners = new List<Vector2> { strokes[0].A, strokes[0].B };
            strokes.RemoveAt(0);
            // Starting from one stroke, this keeps absorbing any stroke that shares an end with
            // the corners found so far, and stops when none does. Triangles that touched would
            // grow into one and fail the count of 3.
            for (var grew = true; grew;)
            {
                var next = strokes.FindIndex(s => corners.Any(c => Near(c, s.A) || Near(c, s.B)));
                grew = next >= 0;
                if (grew)
                {
                    corners.AddRange(new[] { strokes[next].A, strokes[next].B }.Where(p => !corners.Any(c => Near(c, p))));
                    strokes.RemoveAt(next);
                }
            }

            Assert.Equal(3, corners.Count);
            // Y grows upwards, so the largest Y is the top corner; the other two are told apart by
            // X.
            var top = corners.MaxBy(c => c.Y);
            var bottom = corners.Where(c => c != top).OrderBy(c => c.X).ToArray();
            found.Add([top, bottom[0], bottom[1]]);
        }

        // Rounding Y / 50 lets tops at slightly different heights share a row: 120 and 110 both
        // give 2. The minus sign puts the highest row first, and X orders the triangles within it.
        return [.. found.OrderBy(t => -MathF.Round(t[0].Y / 50)).ThenBy(t => t[0].X)];
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;

    private static bool Inside(Vector2 p, Vector2[] t)
    {
        float Side(Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var (d1, d2, d3) = (Side(t[0], t[1]), Side(t[1], t[2]), Side(t[2], t[0]));
        // The point is inside when it lies on the same side of all three edges. Both signs are
        // accepted because the corners may run either way round; a point exactly on an edge counts
        // as outside.
        return (d1 < 0 && d2 < 0 && d3 < 0) || (d1 > 0 && d2 > 0 && d3 > 0);
    }

    /// <summary>The space between two texts' boxes (width estimated from the handwriting's average glyph).</summary>
    private static float Gap(FigureText a, FigureText b)
    {
        var (wa, wb) = (Sketch.TextWidth(a.Text, a.Size), Sketch.TextWidth(b.Text, b.Size));
        var dx = MathF.Abs(a.X - b.X) - (wa + wb) / 2;
        var dy = MathF.Abs(a.Y - b.Y) - (a.Size + b.Size) / 2;
        // Boxes are clear of each other once they are apart on one axis, so the larger distance
        // counts: 40 across and -10 down give 40. The result is negative only when the boxes
        // overlap.
        return MathF.Max(dx, dy);
    }

    /// <summary>
    /// The groups are read by position as top, left, right and middle, and only the middle may be a
    /// question mark.
    /// </summary>
    [GeneratedRegex(@"top (\d+), left (\d+), right (\d+), middle (\d+|\?)")]
    private static partial Regex Corners();
}
