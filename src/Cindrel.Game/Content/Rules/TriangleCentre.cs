using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>Triangles with a number at each corner and one in the middle made from the corners.</summary>
public sealed class TriangleCentre : PuzzleRule
{
    private readonly TripleFormula formula;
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

    public override IReadOnlyCollection<long> Numbers =>
        triangles.SelectMany(t => new[] { t.T, t.L, t.R }).Concat(triangles[..^1].Select(Centre)).ToArray();

    public override int RulesTried => TripleFormulas.Rivals.Count * 6;

    protected override IReadOnlyList<Figure> Draw()
    {
        var xs = Sketch.Spread(triangles.Length, (triangles.Length - 1) * 180);
        var pieces = new List<Figure>();
        for (var i = 0; i < triangles.Length; i++)
        {
            var (t, l, r) = triangles[i];
            var x = xs[i];
            var middle = i < triangles.Length - 1 ? Centre(triangles[i]).ToString(CultureInfo.InvariantCulture) : "?";
            pieces.Add(new FigureShape(PuzzleArt.Triangle, x, 30, 150, 130));
            pieces.Add(new FigureText(t.ToString(CultureInfo.InvariantCulture), x, 122, 32));
            pieces.Add(new FigureText(l.ToString(CultureInfo.InvariantCulture), x - 70, -60, 32));
            pieces.Add(new FigureText(r.ToString(CultureInfo.InvariantCulture), x + 70, -60, 32));
            pieces.Add(new FigureText(middle, x, 8, Sketch.Fit(middle, 64, 32)));
        }

        return pieces;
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
                long? Try((long, long, long) c) => pick(c) is var (x, y, z) ? f.Apply(x, y, z) : null;
                if (triangles[..^1].All(c => Try(c) == Centre(c)))
                {
                    fits.Add(new RuleFit(Invariant($"{f.Name} with x,y,z = {name}"), Try(triangles[^1])?.ToString(CultureInfo.InvariantCulture) ?? "none"));
                }
            }
        }

        return fits.DistinctBy(f => (f.Rule.Split(' ')[0], f.Answer)).ToArray();
    }

    private long Centre((long T, long L, long R) c) => formula.Apply(c.T, c.L, c.R) ?? throw new InvalidOperationException(formula.Name);
}
