/*
 * Poses a riddle in which two numbers are combined digit by digit and the column results are
 * written side by side. The constructor picks sums or products and keeps the question apart from
 * the examples; Combine then does the arithmetic for the answer, the texts, the drawing and the
 * search alike. Search tries other column operations and the whole-number rivals from PairFormulas
 * on the same examples, and reports what each fitting rule would answer.
 */
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>
/// Two numbers of equal length combined column by column, each column's result written in turn.
/// The examples stand on one line each; the question is written out as a column sum.
/// </summary>
public sealed class ColumnRiddle : PuzzleRule
{
    /// <summary>
    /// The first two places are fixed, because the constructor selects them by index; the others
    /// serve only as rivals in Search. Digits 7 and 8 give 15, 56, 1, 5 and 6 in this order.
    /// </summary>
    private static readonly (string Name, Func<int, int, int> F)[] ColumnOps =
    [
        ("column sums", (x, y) => x + y),
        ("column products", (x, y) => x * y),
        ("column differences", (x, y) => Math.Abs(x - y)),
        ("column sums without carrying", (x, y) => (x + y) % 10),
        ("last digits of column products", (x, y) => x * y % 10),
    ];

    private readonly int op;
    private readonly string mark;
    private readonly (long A, long B) question;
    private readonly (long A, long B)[] examples;

    /// <param name="product">Multiply the digits of each column instead of adding them.</param>
    public ColumnRiddle(bool product, string mark, (long, long) question, params (long, long)[] examples)
    {
        op = product ? 1 : 0;
        this.mark = mark;
        this.question = question;
        this.examples = examples;
        // Combine pairs digits with Zip, which would silently drop the surplus digits of a longer
        // number, so unequal lengths are refused here.
        if (this.examples.Append(this.question).Any(e => e.A.ToString(CultureInfo.InvariantCulture).Length != e.B.ToString(CultureInfo.InvariantCulture).Length))
        {
            throw new ArgumentException("column riddles pair numbers of equal length");
        }
    }

    public override string Kind => "columns";

    public override string Answer => Combine(ColumnOps[op].F, question).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "What replaces the question mark?";

    public override string Question =>
        string.Join("; ", examples.Select(e => Invariant($"{e.A} # {e.B} = {Value(e)}"))) + Invariant($"; {question.A} # {question.B} = ?");

    public override string Explanation =>
        Invariant($"Pair the digits column by column and write each {(op == 1 ? "product" : "sum")} in turn: {Answer}.");

    /// <summary>
    /// Examples count as whole numbers with their results, but the question counts digit by digit,
    /// as it is drawn: 611 and 623 add 6, 1, 1, 6, 2, 3.
    /// </summary>
    public override IReadOnlyCollection<long> Numbers =>
        examples.SelectMany(e => new[] { e.A, e.B, Value(e) })
            .Concat(Invariant($"{question.A}{question.B}").Select(c => (long)(c - '0'))).ToArray();

    public override int RulesTried => ColumnOps.Length + PairFormulas.Rivals.Count;

    protected override IReadOnlyList<Figure> Draw()
    {
        var pieces = new List<Figure>();
        // Two heights allow at most two examples.
        var ys = new[] { 175f, 120f };
        for (var i = 0; i < examples.Length; i++)
        {
            var e = examples[i];
            pieces.AddRange(Sketch.Row(ys[i], Sketch.T(e.A, 34), Ink.Mark(mark), Sketch.T(e.B, 34), Sketch.T("=", 34), Sketch.T(Value(e), 34)));
        }

        // The question as a written column sum, one digit per column so the columns line up.
        var top = question.A.ToString(CultureInfo.InvariantCulture);
        var bottom = question.B.ToString(CultureInfo.InvariantCulture);
        // Columns stay 40 apart up to ten digits, then close up to stay within 420.
        var pitch = MathF.Min(40, 420f / top.Length);
        var xs = Sketch.Spread(top.Length, (top.Length - 1) * pitch);
        for (var c = 0; c < top.Length; c++)
        {
            pieces.Add(new FigureText(top[c].ToString(), xs[c], 50, 38));
            pieces.Add(new FigureText(bottom[c].ToString(), xs[c], 0, 38));
        }

        var width = (top.Length - 1) * pitch + 60;
        pieces.Add(new FigureShape(mark, xs[0] - pitch - 10, 0, 30, 30));
        pieces.Add(new FigureShape(PuzzleArt.LineHorizontal, 0, -32, width + pitch, 4));
        pieces.Add(new FigureText("?", 0, -78, 48));
        return pieces;
    }

    protected override IReadOnlyList<RuleFit> Search()
    {
        // The riddle's own operation fits by construction. In level 67, 24 and 31 giving 64 would
        // also suit the last digits of products; 57 and 63 giving 3021 rules that out.
        var fits = ColumnOps.Where(o => examples.All(e => Combine(o.F, e) == Value(e)))
            .Select(o => new RuleFit(o.Name, Combine(o.F, question).ToString(CultureInfo.InvariantCulture))).ToList();
        // A null from Apply never equals an example's value, so that rival drops out; a null for
        // the question becomes "none".
        fits.AddRange(PairFormulas.Rivals.Where(f => examples.All(e => f.Apply(e.A, e.B) == Value(e)))
            .Select(f => new RuleFit(f.Name, f.Apply(question.A, question.B)?.ToString(CultureInfo.InvariantCulture) ?? "none")));
        return fits;
    }

    private long Value((long A, long B) e) => Combine(ColumnOps[op].F, e);

    /// <summary>
    /// Joins the column results as text, so nothing carries: 57 and 63 multiply to 30 and 21,
    /// giving 3021. Parsing drops leading zeros and throws if the text exceeds a long.
    /// </summary>
    private static long Combine(Func<int, int, int> f, (long A, long B) e)
    {
        var a = e.A.ToString(CultureInfo.InvariantCulture);
        var b = e.B.ToString(CultureInfo.InvariantCulture);
        return long.Parse(string.Concat(a.Zip(b, (x, y) => f(x - '0', y - '0').ToString(CultureInfo.InvariantCulture))), CultureInfo.InvariantCulture);
    }
}
