using System.Numerics;
using System.Globalization;
using static System.FormattableString;
namespace Cindrel.Game.Content.Rules;

public enum CountedShape
{
    Squares,
    Rectangles,
    Triangles,
}

/// <summary>
/// "How many squares (rectangles, triangles) can you find?" in a grid of cells or in a triangle cut
/// into rows of small triangles. The count takes every size, found by walking the lattice.
/// </summary>
public sealed class ShapeCount : PuzzleRule
{
    private readonly CountedShape shape;
    private readonly int rows;
    private readonly int columns;

    /// <param name="columns">Ignored for triangles, which have as many rows as they are wide.</param>
    public ShapeCount(CountedShape shape, int rows, int columns = 0)
    {
        this.shape = shape;
        this.rows = rows;
        this.columns = shape == CountedShape.Triangles ? rows : columns;
    }

    public override string Kind => "shape-count";

    public override string Answer => CountAll().ToString(CultureInfo.InvariantCulture);

    public override string Prompt => Invariant($"How many {Noun} can you find?");

    public override string Question => shape == CountedShape.Triangles
        ? Invariant($"a triangle cut into {rows} rows of small triangles; count the triangles")
        : Invariant($"a {rows} by {columns} grid of squares; count the {Noun}");

    public override string Explanation =>
        Invariant($"Count every size, not only the {(shape == CountedShape.Triangles ? rows * rows : rows * columns)} smallest: {Answer} {Noun} in all.");

    public override IReadOnlyCollection<long> Numbers => [];

    public override int RulesTried => 2;

    private string Noun => shape.ToString().ToLowerInvariant();

    protected override IReadOnlyList<Figure> Draw()
    {
        var pieces = new List<Figure>();
        if (shape == CountedShape.Triangles)
        {
            // The big triangle cut by lines parallel to its sides: every small cell, upright or upside
            // down, and every larger triangle the count takes is bounded by lines on the page.
            var side = 300f / rows;
            var h = side * MathF.Sqrt(3) / 2;
            const float top = 175;
            Vector2 Corner(int row, int i) => new((i - row / 2f) * side, top - row * h);
            for (var k = 1; k <= rows; k++)
            {
                pieces.Add(Edge.Between(Corner(k, 0), Corner(k, k)));
            }

            for (var k = 0; k < rows; k++)
            {
                pieces.Add(Edge.Between(Corner(k, k), Corner(rows, k)));
                pieces.Add(Edge.Between(Corner(k, 0), Corner(rows, rows - k)));
            }

            pieces.AddRange(Caption(PuzzleArt.Triangle, 34, 30));
            return pieces;
        }

        // One line per row and column edge, each running the whole grid, so larger squares and
        // rectangles are drawn as surely as the cells.
        var cell = MathF.Min(80, MathF.Min(440f / columns, 250f / rows));
        var (width, height) = (columns * cell, rows * cell);
        var (left, upper) = (-width / 2, 45 + height / 2);
        for (var r = 0; r <= rows; r++)
        {
            pieces.Add(Edge.Between(new(left, upper - r * cell), new(left + width, upper - r * cell)));
        }

        for (var c = 0; c <= columns; c++)
        {
            pieces.Add(Edge.Between(new(left + c * cell, upper), new(left + c * cell, upper - height)));
        }

        pieces.AddRange(shape == CountedShape.Squares ? Caption(PuzzleArt.Square, 30, 30) : Caption(PuzzleArt.Square, 44, 26));
        return pieces;
    }

    /// <summary>"(shape) = ?" under the figure, saying what to count.</summary>
    private static IEnumerable<Figure> Caption(string sprite, float w, float h) =>
        Sketch.Row(-125, new ShapeToken(sprite, w, h), Sketch.T("=", 36), Sketch.T("?", 40));

    /// <summary>The walk over the lattice, checked against the closed formula for the same count.</summary>
    protected override IReadOnlyList<RuleFit> Search() =>
    [
        new("every size counted on the lattice", Answer),
        new("closed formula", Formula().ToString(CultureInfo.InvariantCulture)),
    ];

    private long Formula()
    {
        long n = rows, m = columns;
        return shape switch
        {
            CountedShape.Triangles => n * (n + 2) * (2 * n + 1) / 8,
            CountedShape.Rectangles => n * (n + 1) / 2 * (m * (m + 1) / 2),
            _ => Enumerable.Range(1, (int)Math.Min(n, m)).Sum(k => (n - k + 1) * (m - k + 1)),
        };
    }

    private long CountAll()
    {
        var total = 0L;
        if (shape == CountedShape.Triangles)
        {
            // Upright triangles of side k fit (n-k+1)(n-k+2)/2 ways; upside-down ones of side k need 2k rows.
            for (var k = 1; k <= rows; k++)
            {
                total += (rows - k + 1) * (rows - k + 2) / 2;
                if (rows >= 2 * k)
                {
                    total += (rows - 2 * k + 1) * (rows - 2 * k + 2) / 2;
                }
            }

            return total;
        }

        for (var top = 0; top < rows; top++)
        {
            for (var bottom = top + 1; bottom <= rows; bottom++)
            {
                for (var left = 0; left < columns; left++)
                {
                    for (var right = left + 1; right <= columns; right++)
                    {
                        if (shape == CountedShape.Rectangles || bottom - top == right - left)
                        {
                            total++;
                        }
                    }
                }
            }
        }

        return total;
    }
}
