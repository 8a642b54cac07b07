using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>One matchstick, in lattice units (one match is one unit long).</summary>
public readonly record struct Stick(float X1, float Y1, float X2, float Y2)
{
    /// <summary>The same stick whichever end is written first, rounded so shared edges meet.</summary>
    public Stick Normal()
    {
        var (a, b) = ((R(X1), R(Y1)), (R(X2), R(Y2)));
        return a.CompareTo(b) <= 0 ? new(a.Item1, a.Item2, b.Item1, b.Item2) : new(b.Item1, b.Item2, a.Item1, a.Item2);
    }

    private static float R(float v) => MathF.Round(v * 100) / 100;
}

/// <summary>A growing figure made of matchsticks; figure n is built from n cells.</summary>
public sealed record MatchFamily(string Name, Func<int, IEnumerable<Stick>> Build, string Formula);

public static class MatchFamilies
{
    private const float Rise = 0.866f;

    public static MatchFamily SquaresInARow { get; } = new("squares in a row", n => Enumerable.Range(0, n).SelectMany(i => Square(i, 0)), "3n + 1");

    public static MatchFamily SquareGrid { get; } = new("n by n square grid",
        n => Enumerable.Range(0, n * n).SelectMany(k => Square(k % n, k / n)), "2n(n + 1)");

    public static MatchFamily Houses { get; } = new("houses in a row",
        n => Enumerable.Range(0, n).SelectMany(i => Square(i, 0).Concat(
            [new Stick(i, 1, i + 0.5f, 1 + Rise), new Stick(i + 0.5f, 1 + Rise, i + 1, 1)])), "5n + 1");

    public static MatchFamily TrianglesInARow { get; } = new("triangles in a row", n => Enumerable.Range(0, n).SelectMany(k =>
    {
        var x = k / 2 * 1f;
        return k % 2 == 0
            ? new[] { new Stick(x, 0, x + 1, 0), new Stick(x, 0, x + 0.5f, Rise), new Stick(x + 0.5f, Rise, x + 1, 0) }
            : [new Stick(x + 0.5f, Rise, x + 1.5f, Rise), new Stick(x + 0.5f, Rise, x + 1, 0), new Stick(x + 1, 0, x + 1.5f, Rise)];
    }), "2n + 1");

    private static Stick[] Square(float x, float y) =>
        [new(x, y, x + 1, y), new(x, y + 1, x + 1, y + 1), new(x, y, x, y + 1), new(x + 1, y, x + 1, y + 1)];
}

/// <summary>
/// Figures 1, 2 and 3 of a matchstick pattern with their counts; the count of figure n is asked,
/// either of a drawn figure or of a later one the player has to imagine.
/// </summary>
public sealed class Matchsticks : PuzzleRule
{
    private readonly MatchFamily family;
    private readonly int asked;

    public Matchsticks(MatchFamily family, int asked)
    {
        this.family = family;
        this.asked = asked;
    }

    public override string Kind => "matchsticks";

    public override string Answer => Count(asked).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => Invariant($"How many matches make figure {asked}?");

    public override string Question =>
        Invariant($"{family.Name}: ") + string.Join(", ", Enumerable.Range(1, 3).Select(n => Invariant($"figure {n} = {(n == asked ? "?" : Count(n))}"))) +
        (asked > 3 ? Invariant($", figure {asked} = ?") : "");

    public override string Explanation => Invariant($"Figure n of {family.Name} takes {family.Formula} matches: figure {asked} takes {Answer}.");

    public override IReadOnlyCollection<long> Numbers =>
        Enumerable.Range(1, 3).Where(n => n != asked).Select(n => (long)Count(n)).Concat([1, 2, 3, asked]).ToArray();

    public override int RulesTried => 2;

    /// <summary>Distinct sticks: neighbouring cells share the match between them.</summary>
    public int Count(int n) => Sticks(n).Length;

    private Stick[] Sticks(int n) => family.Build(n).Select(s => s.Normal()).Distinct().ToArray();

    protected override IReadOnlyList<Figure> Draw()
    {
        var figures = Enumerable.Range(1, 3).Select(Sticks).ToArray();
        var widths = figures.Select(f => f.Max(s => MathF.Max(s.X1, s.X2))).ToArray();
        var height = figures.Max(f => f.Max(s => MathF.Max(s.Y1, s.Y2)));
        const float gapUnits = 0.9f;
        var slot = asked > 3 ? 1f : 0;
        var units = widths.Sum() + slot + gapUnits * (asked > 3 ? 3 : 2) + (asked > 4 ? 1 : 0);
        var scale = MathF.Min(MathF.Min(56, 380 / units), 200 / height);
        var x = -units * scale / 2;
        var pieces = new List<Figure>();
        // Each figure is named right under its drawing, with its count below the name; a figure
        // further along the row is set off by dots, so the jump (3, then 5) is plain.
        const float baseY = -40;
        var nameY = baseY - 30;
        var countY = nameY - 44;
        for (var n = 1; n <= 3; n++)
        {
            foreach (var s in figures[n - 1])
            {
                pieces.Add(Draw(s, x, baseY, scale));
            }

            var mid = x + widths[n - 1] * scale / 2;
            pieces.Add(new FigureText(Name(n), mid, nameY, 28));
            pieces.Add(new FigureText(n == asked ? "?" : Count(n).ToString(CultureInfo.InvariantCulture), mid, countY, 40));
            x += (widths[n - 1] + gapUnits) * scale;
        }

        if (asked > 3)
        {
            if (asked > 4)
            {
                x += scale;
                pieces.Add(new FigureText("...", x - (gapUnits + 1) * scale / 2, baseY + height * scale / 2, 30));
            }

            var mid = x + scale / 2;

            pieces.Add(new FigureText(Name(asked), mid, nameY, 28));
            pieces.Add(new FigureText("?", mid, countY, 40));
        }

        return pieces;
    }

    private static string Name(int n) => Invariant($"fig. {n}");

    private static FigureShape Draw(Stick s, float left, float baseY, float scale)
    {
        const float thick = 8;
        var cx = left + (s.X1 + s.X2) / 2 * scale;
        var cy = baseY + (s.Y1 + s.Y2) / 2 * scale;
        var dx = MathF.Abs(s.X2 - s.X1) * scale;
        var dy = MathF.Abs(s.Y2 - s.Y1) * scale;
        if (dy < 0.5f)
        {
            return new FigureShape(PuzzleArt.MatchHorizontal, cx, cy, dx, thick);
        }

        if (dx < 0.5f)
        {
            return new FigureShape(PuzzleArt.MatchVertical, cx, cy, thick, dy);
        }

        var rising = (s.X2 - s.X1) * (s.Y2 - s.Y1) > 0;
        return new FigureShape(rising ? PuzzleArt.MatchRising : PuzzleArt.MatchFalling, cx, cy, dx, dy);
    }

    /// <summary>Rivals: a steady growth read off the shown counts, and a count of the figure itself.</summary>
    protected override IReadOnlyList<RuleFit> Search()
    {
        var fits = new List<RuleFit> { new("count the sticks of the figure", Answer) };
        var shown = Enumerable.Range(1, 3).Where(n => n != asked).Select(n => (long)Count(n)).ToArray();
        if (shown.Length == 3 && shown[1] - shown[0] == shown[2] - shown[1])
        {
            fits.Add(new RuleFit("steady growth of the shown counts", (shown[2] + (asked - 3) * (shown[1] - shown[0])).ToString(CultureInfo.InvariantCulture)));
        }

        return fits;
    }
}
