/*
 * Builds a wheel puzzle from a formula and a few deciding numbers, the last of which has its
 * result hidden. The answer, question, number list, drawing and search all get their opposite
 * numbers from the one formula through Opposite, so they cannot disagree. Search then runs a fixed
 * family of candidate formulas over the pairs that are shown, in both directions, and reports what
 * each fitting one would put in the gap.
 */
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>A one-number rule: what a wheel's sector turns into across the hub.</summary>
public sealed record OneFormula(string Name, Func<long, long?> Apply, string Says);

/// <summary>
/// A wheel of eight sectors; the number in each sector decides the one directly opposite.
/// One opposite sector holds the question mark.
/// </summary>
public sealed class WheelRiddle : PuzzleRule
{
    private readonly OneFormula formula;
    /// <summary>
    /// Order matters: the last entry is the asked one, and every earlier entry is a solved pair. It
    /// must not be empty, because inner[^1] would throw.
    /// </summary>
    private readonly long[] inner;
    private readonly int turn;

    /// <param name="sectors">The four deciding numbers; the last one's opposite is asked.</param>
    /// <param name="turn">Which sector the first number sits in, so wheels differ in look.</param>
    public WheelRiddle(OneFormula formula, int turn, params long[] sectors)
    {
        this.formula = formula;
        this.turn = turn;
        inner = sectors;
    }

    /// <summary>
    /// A negative c brings its own minus sign, so only the other case adds a plus: 3 and -2 give
    /// "3x-2" and "multiply by 3 and take away 2".
    /// </summary>
    public static OneFormula TimesPlus(long k, long c) =>
        new(Invariant($"{k}x{(c < 0 ? "" : "+")}{c}"), x => k * x + c, c < 0 ? Invariant($"multiply by {k} and take away {-c}") : Invariant($"multiply by {k} and add {c}"));

    public static OneFormula SquarePlus(long c) => new(Invariant($"x^2+{c}"), x => x * x + c, Invariant($"square the number and add {c}"));

    public static OneFormula SquareMinusSelf { get; } = new("x^2-x", x => x * x - x, "square the number and take the number away");

    public static OneFormula DoubleSquare { get; } = new("2x^2", x => 2 * x * x, "square the number and double it");

    public override string Kind => "wheel";

    public override string Answer => Opposite(inner[^1]).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "Which number is missing from the wheel?";

    /// <summary>
    /// With 2x+1 and sectors 3, 5, 4, 6 this reads "3 opposite 7; 5 opposite 11; 4 opposite 9; 6
    /// opposite ?".
    /// </summary>
    public override string Question =>
        string.Join("; ", inner.Select((x, i) => Invariant($"{x} opposite {(i < inner.Length - 1 ? Opposite(x) : "?")}")));

    public override string Explanation => Invariant($"Across the hub, {formula.Says}: {inner[^1]} becomes {Answer}.");

    /// <summary>
    /// The deciding numbers come first, then the opposites that are shown; the hidden answer is
    /// left out.
    /// </summary>
    public override IReadOnlyCollection<long> Numbers => inner.Concat(inner[..^1].Select(Opposite)).ToArray();

    /// <summary>
    /// Doubled because Search tries each candidate forward and backward: 126 linear, 42 square, 4
    /// single and 60 subtraction rules make 232, so 464.
    /// </summary>
    public override int RulesTried => 2 * Candidates().Count();

    protected override IReadOnlyList<Figure> Draw()
    {
        const float cy = 25;
        const float radius = 175;
        // Four spokes from rim to rim, all in the same pen, so the eight sectors read as one wheel.
        var pieces = new List<Figure> { new FigureShape(PuzzleArt.Circle, 0, cy, 2 * radius, 2 * radius) };
        var rim = radius - 3;
        for (var k = 0; k < 4; k++)
        {
            // Steps of 45 degrees from 0 to 135 are enough, since each spoke crosses the hub and
            // so serves two directions.
            var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
            pieces.Add(Edge.Between(new(-rim * cos, cy - rim * sin), new(rim * cos, cy + rim * sin)));
        }

        for (var i = 0; i < inner.Length; i++)
        {
            // The numbers fill neighbouring sectors and wrap past 7: turn 6 puts four of them in
            // 6, 7, 0, 1 and their opposites in 2, 3, 4, 5. A fifth would land on the first one's
            // opposite.
            var sector = (turn + i) % 8;
            var across = (sector + 4) % 8;
            var answer = i < inner.Length - 1 ? Opposite(inner[i]).ToString(CultureInfo.InvariantCulture) : "?";
            pieces.Add(Label(inner[i].ToString(CultureInfo.InvariantCulture), sector, cy));
            pieces.Add(Label(answer, across, cy));
        }

        return pieces;
    }

    private static FigureText Label(string text, int sector, float cy)
    {
        // The extra half sector, 22.5 degrees, centres the text between two spokes instead of on
        // one.
        var angle = MathF.PI / 8 + sector * MathF.PI / 4;
        return new FigureText(text, 112 * MathF.Cos(angle), cy + 112 * MathF.Sin(angle), Sketch.Fit(text, 70, 40));
    }

    /// <summary>Rivals read each pair both ways: the inner number deciding the outer, and the outer deciding the inner.</summary>
    protected override IReadOnlyList<RuleFit> Search()
    {
        // A null from a candidate never equals a number, so it rejects that candidate on a shown
        // pair; on the asked number it is reported as "none".
        var forward = Candidates().Where(f => inner[..^1].All(x => f.Apply(x) == Opposite(x)))
            .Select(f => new RuleFit(f.Name, f.Apply(inner[^1])?.ToString(CultureInfo.InvariantCulture) ?? "none"));
        // Here the candidate maps outer to inner, so the missing outer number is found by trying 0
        // to 999 and taking the smallest that gives the last inner number. If 8, 10, 12 face 5, 7,
        // 9, then 1x+3 fits, and a last number of 14 yields 11. A candidate with no such number in
        // range adds nothing.
        var backward = Candidates().Where(f => inner[..^1].All(x => f.Apply(Opposite(x)) == x))
            .SelectMany(f => Enumerable.Range(0, 1000).Where(y => f.Apply(y) == inner[^1]).Take(1)
                .Select(y => new RuleFit(Invariant($"{f.Name} from the outer number back"), y.ToString(CultureInfo.InvariantCulture))));
        return [.. forward, .. backward];
    }

    private static IEnumerable<OneFormula> Candidates()
    {
        for (var k = 1; k <= 6; k++)
        {
            for (var c = -10; c <= 10; c++)
            {
                yield return TimesPlus(k, c);
            }
        }

        for (var c = -10; c <= 10; c++)
        {
            // The loop has one c for all its passes; the copy gives each delegate its own
            // constant, even if it is called after the loop has moved on.
            var m = c;
            yield return new OneFormula(Invariant($"x^2{(c < 0 ? "" : "+")}{c}"), x => x * x + m, "");
            yield return new OneFormula(Invariant($"2x^2{(c < 0 ? "" : "+")}{c}"), x => 2 * x * x + m, "");
        }

        yield return SquareMinusSelf;
        yield return new OneFormula("x^2+x", x => x * x + x, "");
        yield return new OneFormula("x^3", x => x * x * x, "");
        // One of x and x + 1 is even, so the halving is exact: 5 gives 15.
        yield return new OneFormula("x(x+1)/2", x => x * (x + 1) / 2, "");
        for (var s = 1; s <= 60; s++)
        {
            var sum = s;
            yield return new OneFormula(Invariant($"{s}-x"), x => sum - x >= 0 ? sum - x : null, "");
        }
    }

    /// <summary>
    /// Turns a null result into an exception. The constructor does not test the numbers, so an
    /// unsuitable one only fails when a member that needs its opposite is read.
    /// </summary>
    private long Opposite(long x) => formula.Apply(x) ?? throw new InvalidOperationException(formula.Name);
}
