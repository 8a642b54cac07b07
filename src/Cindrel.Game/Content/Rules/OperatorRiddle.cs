/*
 * Poses lines of the form "a mark b = c" that share one hidden PairFormula, and asks for the
 * result of a last line. Value computes each result shown or asked, so text, drawing and rival
 * check stay in step. The base class calls Draw and Search once each, when Picture and Fits are
 * first read. Search needs at least one example, because it starts its running total from the
 * first.
 */
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>"a (mark) b = c" lines where the mark hides a formula; the last line asks for c.</summary>
public sealed class OperatorRiddle : PuzzleRule
{
    private readonly PairFormula formula;
    private readonly (long A, long B)[] examples;
    private readonly (long A, long B) question;
    private readonly string mark;

    public OperatorRiddle(PairFormula formula, string mark, (long, long) question, params (long, long)[] examples)
    {
        this.formula = formula;
        this.mark = mark;
        this.question = question;
        this.examples = examples;
    }

    public override string Kind => "operator-riddle";

    public override string Answer => Value(question).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "What replaces the question mark?";

    public override string Question =>
        string.Join("; ", examples.Select(e => Invariant($"{e.A} # {e.B} = {Value(e)}"))) + Invariant($"; {question.A} # {question.B} = ?");

    /// <summary>The mark is named as the page draws it ("12 star 9"), not by the report's stand-in.</summary>
    public override string Explanation =>
        Invariant($"To get the result, {formula.Says}: {question.A} {mark[(mark.IndexOf('/', StringComparison.Ordinal) + 1)..]} {question.B} = {Answer}.");

    /// <summary>
    /// Holds the inputs and results of the examples but only the inputs of the question, so the
    /// answer is not listed as such.
    /// </summary>
    public override IReadOnlyCollection<long> Numbers =>
        examples.SelectMany(e => new[] { e.A, e.B, Value(e) }).Concat([question.A, question.B]).ToArray();

    /// <summary>
    /// The extra one is the running-total rule that Search checks by hand.
    /// </summary>
    public override int RulesTried => PairFormulas.Rivals.Count + 1;

    protected override IReadOnlyList<Figure> Draw()
    {
        var lines = examples.Select(e => (e.A, e.B, Value(e).ToString(CultureInfo.InvariantCulture))).Append((question.A, question.B, "?")).ToArray();
        var longest = lines.Max(l => Invariant($"{l.A}{l.B}{l.Item3}").Length);
        // The longest line sets one size for all lines, capped at 46.
        var size = MathF.Min(46, 380f / (longest * Sketch.GlyphWidth + 4));
        var ys = Sketch.Spread(lines.Length, MathF.Min(300, (lines.Length - 1) * 80));
        // Positions are taken from the end of ys, so the first example gets the last position and
        // the question the first.
        return lines.SelectMany((l, i) => Sketch.Row(ys[^(i + 1)] + 30,
            Sketch.T(l.A, size), Ink.Mark(mark), Sketch.T(l.B, size), Sketch.T("=", size), Sketch.T(l.Item3, size))).ToArray();
    }

    protected override IReadOnlyList<RuleFit> Search()
    {
        var fits = PairFormulas.Rivals.Where(f => examples.All(e => f.Apply(e.A, e.B) == Value(e)))
            .Select(f => new RuleFit(f.Name, f.Apply(question.A, question.B)?.ToString(CultureInfo.InvariantCulture) ?? "none"))
            .ToList();
        // The trap of chained riddles: each result adds the line's sum to the result above it.
        var running = examples[0].A + examples[0].B;
        // The lambda updates running while All walks the examples in order, so after a full match
        // it holds the last result. With 1,4=5; 2,5=12; 3,6=21 the total runs 5, 12, 21, and a
        // question of 8 and 11 gives 40, while a*b+a fits the same lines and gives 96.
        if (running == Value(examples[0]) && examples.Skip(1).All(e => (running += e.A + e.B) == Value(e)))
        {
            fits.Add(new RuleFit("sum plus the previous result", (running + question.A + question.B).ToString(CultureInfo.InvariantCulture)));
        }

        return fits;
    }

    private long Value((long A, long B) p) => formula.Apply(p.A, p.B) ?? throw new InvalidOperationException(Invariant($"{formula.Name} makes nothing of {p}"));
}
