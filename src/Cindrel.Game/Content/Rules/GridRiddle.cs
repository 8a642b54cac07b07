/*
 * Poses a number grid whose third column one PairFormula computes from the first two, with the
 * last row's result hidden. The constructor only stores the formula and rows; Cell computes each
 * result on demand, so the answer, question text, number list, drawing and rival check agree. The
 * base class runs Draw and Search on first use of Picture and Fits, then keeps what they return.
 * Search reads rows 0 to 2 by index, so it needs at least three rows.
 */
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>A 3 x 3 grid in which each row's third number is made from its first two.</summary>
public sealed class GridRiddle : PuzzleRule
{
    private readonly PairFormula formula;
    private readonly (long A, long B)[] rows;

    /// <param name="rows">Three rows; the last row's third cell is asked.</param>
    public GridRiddle(PairFormula formula, params (long, long)[] rows)
    {
        this.formula = formula;
        this.rows = rows;
    }

    public override string Kind => "grid";

    public override string Answer => Cell(rows[^1]).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "Which number is missing?";

    public override string Question =>
        string.Join(" / ", rows.Select((r, i) => Invariant($"{r.A} {r.B} {(i < rows.Length - 1 ? Cell(r) : "?")}")));

    public override string Explanation => Invariant($"In each row, {formula.Says} to get the third number.");

    /// <summary>
    /// The hidden result is left out: inputs of all rows come first, then the results of the rows
    /// above the last.
    /// </summary>
    public override IReadOnlyCollection<long> Numbers => rows.SelectMany(r => new[] { r.A, r.B }).Concat(rows[..^1].Select(Cell)).ToArray();

    /// <summary>
    /// Each rival gets three readings in Search: left to right, right to left, and down the
    /// columns.
    /// </summary>
    public override int RulesTried => PairFormulas.Rivals.Count * 3;

    protected override IReadOnlyList<Figure> Draw()
    {
        const float cell = 100;
        var pieces = new List<Figure>();
        for (var r = 0; r < rows.Length; r++)
        {
            var y = 135 - r * cell;
            var texts = new[] { rows[r].A.ToString(CultureInfo.InvariantCulture), rows[r].B.ToString(CultureInfo.InvariantCulture), r < rows.Length - 1 ? Cell(rows[r]).ToString(CultureInfo.InvariantCulture) : "?" };
            for (var c = 0; c < 3; c++)
            {
                var x = (c - 1) * cell;
                pieces.Add(new FigureShape(PuzzleArt.Square, x, y, cell, cell));
                pieces.Add(new FigureText(texts[c], x, y, Sketch.Fit(texts[c], cell - 20, 48)));
            }
        }

        return pieces;
    }

    /// <summary>Rivals: the formula read row-wise either way round, or column-wise (third row from the first two).</summary>
    protected override IReadOnlyList<RuleFit> Search()
    {
        var shown = rows[..^1];
        var fits = new List<RuleFit>();
        foreach (var f in PairFormulas.Rivals)
        {
            // A rival that returns null for a shown row fails here, because null never equals a
            // number.
            if (shown.All(r => f.Apply(r.A, r.B) == Cell(r)))
            {
                fits.Add(new RuleFit(Invariant($"rows: {f.Name}"), f.Apply(rows[^1].A, rows[^1].B)?.ToString(CultureInfo.InvariantCulture) ?? "none"));
            }

            if (shown.All(r => f.Apply(r.B, r.A) == Cell(r)))
            {
                fits.Add(new RuleFit(Invariant($"rows, right to left: {f.Name}"), f.Apply(rows[^1].B, rows[^1].A)?.ToString(CultureInfo.InvariantCulture) ?? "none"));
            }

            // Only the first two columns can test this reading, since the third holds the hidden
            // cell. Rows 1 2, 3 4 and 4 6 under a+b pass (1+3=4, 2+4=6), and the visible results 3
            // and 7 then predict 10.
            if (f.Apply(rows[0].A, rows[1].A) == rows[2].A && f.Apply(rows[0].B, rows[1].B) == rows[2].B)
            {
                fits.Add(new RuleFit(Invariant($"columns: {f.Name}"), f.Apply(Cell(rows[0]), Cell(rows[1]))?.ToString(CultureInfo.InvariantCulture) ?? "none"));
            }
        }

        return fits;
    }

    /// <summary>
    /// Throws where the formula makes no number, such as 3 and 5 under a-b.
    /// </summary>
    private long Cell((long A, long B) r) => formula.Apply(r.A, r.B) ?? throw new InvalidOperationException(formula.Name);
}
