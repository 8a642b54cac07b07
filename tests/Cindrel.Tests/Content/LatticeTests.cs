/*
 * Recounts the triangles, squares or rectangles in a picture from its geometry and compares the
 * total with the rule's answer. Count passes the picture's edges to Merged, which fuses touching
 * collinear pieces into whole lines, takes candidate points from Corners, and then tests triples
 * or diagonal pairs of points for strokes joining them. Merging has to come first, because two
 * points count as joined only when one single stroke passes through both.
 */
using System.Numerics;
using Cindrel.Game.Content;
using Cindrel.Game.Content.Levels;
using Cindrel.Game.Content.Rules;

namespace Cindrel.Tests.Content;

/// <summary>
/// A shape-count picture must hold every shape its answer counts. These tests look only at the drawn
/// strokes: they find where strokes end and cross, then count the shapes whose every side lies along
/// a stroke, and never ask the rule how it counted.
/// </summary>
public class LatticeTests
{
    /// <summary>
    /// Points closer than this are one point, and a point this close to a stroke lies on it. It
    /// absorbs float rounding and must stay well below the size of a cell, or separate corners
    /// would fuse.
    /// </summary>
    private const float Near = 0.5f;

    public static TheoryData<int> ShapeCountLevels =>
        new(LevelSheet.All.Where(e => e.Rule is ShapeCount).Select(e => e.Level));

    /// <summary>
    /// The theory below draws its cases from the same filter, so a level that lost its ShapeCount
    /// rule would simply drop out of it; the literal list makes that fail here.
    /// </summary>
    [Fact]
    public void The_shape_count_levels_are_the_ones_the_puzzles_promise() =>
        Assert.Equal([15, 19, 20, 31, 37, 64], LevelSheet.All.Where(e => e.Rule is ShapeCount).Select(e => e.Level));

    [Theory]
    [MemberData(nameof(ShapeCountLevels))]
    public void The_strokes_of_the_picture_hold_exactly_the_shapes_the_answer_counts(int level)
    {
        var puzzle = PuzzleBook.Levels[level - 1];
        // The third word of the prompt must be the plural noun in lower case, because Count
        // switches on it and throws for any other word.
        var noun = puzzle.Prompt.Split(' ')[2];
        Assert.Equal(puzzle.Answer, Count(puzzle.Picture, noun).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Triangles are sized by rows alone and pass 0 columns. A grid of 3 rows and 1 column has 6
    /// rectangles: 6 ways to pick two of its 4 flat lines, times its one pair of upright lines.
    /// </summary>
    public static TheoryData<CountedShape, int, int> Lattices => new()
    {
        { CountedShape.Triangles, 1, 0 },
        { CountedShape.Triangles, 2, 0 },
        { CountedShape.Triangles, 5, 0 },
        { CountedShape.Squares, 1, 5 },
        { CountedShape.Squares, 6, 6 },
        { CountedShape.Rectangles, 3, 1 },
        { CountedShape.Rectangles, 5, 4 },
    };

    [Theory]
    [MemberData(nameof(Lattices))]
    public void Lattices_of_other_sizes_recount_to_their_answers(CountedShape shape, int rows, int columns)
    {
        var rule = new ShapeCount(shape, rows, columns);
        // The enum name in lower case is the noun Count expects, so renaming a CountedShape member
        // breaks this call.
        Assert.Equal(rule.Answer, Count(rule.Picture, shape.ToString().ToLowerInvariant()).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Separate_boxes_with_gaps_would_not_pass_for_a_grid()
    {
        // Two cells drawn apart hold two squares and nothing larger, so the count of 3 rectangles fails.
        Figure[] apart =
        [
            .. Box(-50, 0, 40), .. Box(50, 0, 40),
        ];
        // The boxes span -70 to -30 and 30 to 70, so their sides never touch, Merged keeps them
        // apart and no stroke joins corners of different boxes.
        Assert.Equal(2, Count(apart, "rectangles"));
        Figure[] joined = [.. Box(-20, 0, 40), .. Box(20, 0, 40)];
        // The boxes meet at x = 0, so their tops and bottoms merge into lines from -40 to 40 and
        // the side drawn twice becomes one: left, right and whole make 3.
        Assert.Equal(3, Count(joined, "rectangles"));
    }

    /// <summary>
    /// The box is centred on (x, y), with y growing upwards.
    /// </summary>
    private static IEnumerable<Figure> Box(float x, float y, float side)
    {
        var (l, r, t, b) = (x - side / 2, x + side / 2, y + side / 2, y - side / 2);
        yield return Edge.Between(new(l, t), new(r, t));
        yield return Edge.Between(new(l, b), new(r, b));
        yield return Edge.Between(new(l, b), new(l, t));
        yield return Edge.Between(new(r, b), new(r, t));
    }

    private static int Count(IEnumerable<Figure> picture, string noun)
    {
        // OfType drops the pieces for which Edge.Ends gives no pair of ends, such as texts.
        var strokes = Merged(picture.Select(Edge.Ends).OfType<(Vector2 A, Vector2 B)>());
        Assert.NotEmpty(strokes);
        var points = Corners(strokes);
        bool Joined(Vector2 p, Vector2 q) => strokes.Any(s => OnStroke(p, s) && OnStroke(q, s));
        switch (noun)
        {
            case "triangles":
                var triangles = 0;
                // With i < j < k each set of three points is visited once, so no triangle is
                // counted again under another order of its corners.
                for (var i = 0; i < points.Count; i++)
                {
                    for (var j = i + 1; j < points.Count; j++)
                    {
                        if (!Joined(points[i], points[j]))
                        {
                            continue;
                        }

                        for (var k = j + 1; k < points.Count; k++)
                        {
                            // Three points along one stroke are joined pairwise too but enclose
                            // nothing, hence the Collinear test.
                            if (Joined(points[j], points[k]) && Joined(points[i], points[k]) && !Collinear(points[i], points[j], points[k]))
                            {
                                triangles++;
                            }
                        }
                    }
                }

                return triangles;
            case "squares" or "rectangles":
                // Only flat and upright strokes, so every rectangle in the picture has its corners upright.
                Assert.All(strokes, s => Assert.True(MathF.Abs(s.A.X - s.B.X) < Near || MathF.Abs(s.A.Y - s.B.Y) < Near));
                var found = 0;
                foreach (var p in points)
                {
                    // p is the upper left corner and q the lower right, so each rectangle is met
                    // through just one of its diagonals.
                    foreach (var q in points.Where(q => q.X > p.X + Near && q.Y < p.Y - Near))
                    {
                        var (upperRight, lowerLeft) = (new Vector2(q.X, p.Y), new Vector2(p.X, q.Y));
                        var square = MathF.Abs((q.X - p.X) - (p.Y - q.Y)) < Near;
                        if ((noun == "rectangles" || square)
                            && Joined(p, upperRight) && Joined(upperRight, q) && Joined(q, lowerLeft) && Joined(lowerLeft, p))
                        {
                            found++;
                        }
                    }
                }

                return found;
            default:
                throw new ArgumentException($"no count for {noun}", nameof(noun));
        }
    }

    /// <summary>Strokes that continue one another in a straight line count as one line.</summary>
    private static (Vector2 A, Vector2 B)[] Merged(IEnumerable<(Vector2 A, Vector2 B)> drawn)
    {
        var lines = drawn.ToList();
        // A merge changes the list, so the search starts over after each one. It ends because
        // every merge removes a line, and a pass without a merge stops the loop.
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < lines.Count && !merged; i++)
            {
                for (var j = i + 1; j < lines.Count && !merged; j++)
                {
                    var (s, t) = (lines[i], lines[j]);
                    // One stroke may lie wholly within the other, so the ends of both are tried.
                    // Touching alone is not enough, since the sides of a corner touch as well;
                    // both ends of t must also lie on the line of s.
                    var touching = OnStroke(t.A, s) || OnStroke(t.B, s) || OnStroke(s.A, t) || OnStroke(s.B, t);
                    if (touching && Collinear(s.A, s.B, t.A) && Collinear(s.A, s.B, t.B))
                    {
                        Vector2[] ends = [s.A, s.B, t.A, t.B];
                        var along = Vector2.Normalize(s.B - s.A);
                        // Sorting by the projection on the direction of s puts the outermost ends
                        // first and last. Strokes from -40 to 0 and from 0 to 40 give -40, 0, 0,
                        // 40 and become one from -40 to 40.
                        var ordered = ends.OrderBy(e => Vector2.Dot(e, along)).ToArray();
                        lines[i] = (ordered[0], ordered[^1]);
                        lines.RemoveAt(j);
                        merged = true;
                    }
                }
            }
        }

        return [.. lines];
    }

    /// <summary>Every stroke end and every crossing of two strokes.</summary>
    private static List<Vector2> Corners((Vector2 A, Vector2 B)[] strokes)
    {
        var points = new List<Vector2>();
        void Add(Vector2 p)
        {
            // Several strokes meet at one corner; keeping it once stops the same shape from being
            // counted repeatedly.
            if (!points.Any(q => Vector2.Distance(p, q) < Near))
            {
                points.Add(p);
            }
        }

        foreach (var s in strokes)
        {
            Add(s.A);
            Add(s.B);
        }

        for (var i = 0; i < strokes.Length; i++)
        {
            for (var j = i + 1; j < strokes.Length; j++)
            {
                var (a, b, c, d) = (strokes[i].A, strokes[i].B, strokes[j].A, strokes[j].B);
                var denominator = Cross(b - a, d - c);
                // Parallel strokes have no single crossing, and dividing by a cross product near
                // zero would throw the point far off.
                if (MathF.Abs(denominator) < 1e-3f)
                {
                    continue;
                }

                // Solves for the point where the two endless lines meet. For (0,0)-(10,0) and
                // (4,-5)-(4,5) this is 40 / 100 = 0.4, giving (4,0); the check below then rejects
                // meetings beyond the end of either stroke.
                var t = Cross(c - a, d - c) / denominator;
                var crossing = a + t * (b - a);
                if (OnStroke(crossing, strokes[i]) && OnStroke(crossing, strokes[j]))
                {
                    Add(crossing);
                }
            }
        }

        return points;
    }

    private static bool OnStroke(Vector2 p, (Vector2 A, Vector2 B) s)
    {
        var along = s.B - s.A;
        // Clamping to 0..1 makes a point beyond an end measure its distance to that end, not to
        // the endless line.
        var t = Math.Clamp(Vector2.Dot(p - s.A, along) / along.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, s.A + t * along) < Near;
    }

    /// <summary>
    /// The cross product is twice the area of the triangle abc, so the limit is on area rather than
    /// distance.
    /// </summary>
    private static bool Collinear(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(Cross(b - a, c - a)) < 1f;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
