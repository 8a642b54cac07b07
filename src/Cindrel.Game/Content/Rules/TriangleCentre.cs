/*
 * Poses a puzzle in which one formula turns three corner numbers into a middle number, with the
 * last triangle's middle left as a question mark. Centre computes the middles for the answer, the
 * texts, the drawing and the search alike. Search then tests rival formulas, with the corners fed
 * in every order, against the shown middles and reports what the survivors predict for the last
 * triangle.
 */
using System.Numerics;
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>Triangles with a number at each corner and one in the middle made from the corners.</summary>
public sealed class TriangleCentre : PuzzleRule
{
    private readonly TripleFormula formula;
    /// <summary>
    /// Must hold at least one triangle, because the last is indexed for the answer. The caller's
    /// array is kept, not copied.
    /// </summary>
    private readonly (long T, long L, long R)[] triangles;

    /// <param name="triangles">Corners top, left, right; the last triangle's middle is asked.</param>
    public TriangleCentre(TripleFormula formula, params (long, long, long)[] triangles)
    {
        this.formula = formula;
        this.triangles = triangles;
    }

    public override string Kind => "triangle-centre";

    public override string Answer => Centre(triangles[^1]).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "Which number belongs in the middle?";

    public override string Question =>
        string.Join("; ", triangles.Select((t, i) => Invariant($"top {t.T}, left {t.L}, right {t.R}, middle {(i < triangles.Length - 1 ? Centre(t) : "?")}")));

    public override string Explanation => Invariant($"To get the middle, {formula.Says}.");

    /// <summary>
    /// Holds the corners of all triangles but only the shown middles; the asked one is left out.
    /// </summary>
    public override IReadOnlyCollection<long> Numbers =>
        triangles.SelectMany(t => new[] { t.T, t.L, t.R }).Concat(triangles[..^1].Select(Centre)).ToArray();

    /// <summary>
    /// The 6 is the number of corner orders listed in Search and must change with that list.
    /// </summary>
    public override int RulesTried => TripleFormulas.Rivals.Count * 6;

    protected override IReadOnlyList<Figure> Draw()
    {
        // Two triangles a row, far enough apart that every corner's number sits just outside its own
        // corner, pushed away from the middle, and nowhere near a neighbour's.
        const float side = 130;
        const float size = 34;
        var height = side * MathF.Sqrt(3) / 2;
        // Three triangles give two above and the third centred below, at x = 0.
        var cells = Sketch.Grid(triangles.Length, 2, 290, 232);
        var pieces = new List<Figure>();
        for (var i = 0; i < triangles.Length; i++)
        {
            var (t, l, r) = triangles[i];
            var (x, y) = cells[i];
            // The cell centre is the triangle's centroid, which lies two thirds of the height
            // below the apex and one third above the base, so the middle number sits there.
            var apex = new Vector2(x, y + 2 * height / 3);
            var left = new Vector2(x - side / 2, y - height / 3);
            var right = new Vector2(x + side / 2, y - height / 3);
            pieces.Add(Edge.Between(left, apex));
            pieces.Add(Edge.Between(apex, right));
            pieces.Add(Edge.Between(left, right));
            var middle = i < triangles.Length - 1 ? Centre(triangles[i]).ToString(CultureInfo.InvariantCulture) : "?";
            pieces.Add(Corner(t, apex, new Vector2(0, 0.9f), size));
            pieces.Add(Corner(l, left, new Vector2(-0.866f, -0.5f), size));
            pieces.Add(Corner(r, right, new Vector2(0.866f, -0.5f), size));
            // The text shrinks to fit half a side: two digits stay at 36, four drop to 27.
            pieces.Add(new FigureText(middle, x, y - 2, Sketch.Fit(middle, side * 0.5f, 36)));
        }

        return pieces;
    }

    /// <summary>A corner's number, moved out along the corner's bisector so it clears both sides; a longer number moves further out sideways.</summary>
    private static FigureText Corner(long value, Vector2 vertex, Vector2 outward, float size)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        // Half the width beyond one digit, so a longer number grows away from the triangle: three
        // digits at size 34 shift 20.4. The apex has no sideways direction, so its number stays
        // centred.
        var longer = (Sketch.TextWidth(text, size) - Sketch.TextWidth("0", size)) / 2;
        var at = vertex + outward * 30 + new Vector2(MathF.Sign(outward.X) * longer, 0);
        return new FigureText(text, at.X, at.Y, size);
    }

    protected override IReadOnlyList<RuleFit> Search()
    {
        var fits = new List<RuleFit>();
        var orders = new (string Name, Func<(long T, long L, long R), (long, long, long)> Pick)[]
        {
            ("t,l,r", c => (c.T, c.L, c.R)), ("t,r,l", c => (c.T, c.R, c.L)), ("l,t,r", c => (c.L, c.T, c.R)),
            ("l,r,t", c => (c.L, c.R, c.T)), ("r,t,l", c => (c.R, c.T, c.L)), ("r,l,t", c => (c.R, c.L, c.T)),
        };
        foreach (var f in TripleFormulas.Rivals)
        {
            foreach (var (name, pick) in orders)
            {
                // The pattern always matches and only unpacks the reordered corners.
                long? Try((long, long, long) c) => pick(c) is var (x, y, z) ? f.Apply(x, y, z) : null;
                // A null from a rival never equals a middle, so that rule drops out. With no shown
                // triangles every rule passes.
                if (triangles[..^1].All(c => Try(c) == Centre(c)))
                {
                    // A rule that fits the shown triangles but has no value for the last is still
                    // reported, as "none".
                    fits.Add(new RuleFit(Invariant($"{f.Name} with x,y,z = {name}"), Try(triangles[^1])?.ToString(CultureInfo.InvariantCulture) ?? "none"));
                }
            }
        }

        // Orders of one formula that agree on the answer collapse into one fit, keyed by the first
        // word of the rule; differing answers stay apart. A symmetric formula such as a plain sum
        // would pass in all six orders and leave one entry.
        return fits.DistinctBy(f => (f.Rule.Split(' ')[0], f.Answer)).ToArray();
    }

    /// <summary>
    /// The formula must have a value for every triangle, the last included; otherwise this throws
    /// with the formula's name.
    /// </summary>
    private long Centre((long T, long L, long R) c) => formula.Apply(c.T, c.L, c.R) ?? throw new InvalidOperationException(formula.Name);
}
