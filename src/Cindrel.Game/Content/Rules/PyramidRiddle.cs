/*
 * Poses a finished example pyramid beside a new one that follows the same brick formula, and asks
 * for the new one's top or for one bottom brick. Build grows a pyramid upward from its bottom row,
 * and the answer, texts, drawing and search all derive from it. askedBottom selects the mode
 * throughout: null asks the top, an index asks that brick. Search first keeps the brick rules that
 * reproduce the example, then works out which answers each of them allows.
 */
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>
/// Number pyramids: each brick is made from the two bricks it rests on. A finished pyramid on the
/// left shows the rule; on the right either the top brick is asked, or the top is given and one
/// brick of the bottom row is asked.
/// </summary>
public sealed class PyramidRiddle : PuzzleRule
{
    public static PairFormula DoubleSum { get; } = new("2(a+b)", (a, b) => 2 * (a + b), "add the two bricks below and double the sum");

    public static PairFormula SumPlusOne { get; } = new("a+b+1", (a, b) => a + b + 1, "add the two bricks below and one more");

    /// <summary>
    /// Search tries only these, so a riddle's own rule appears among its fits only if it is listed
    /// here. The two with an empty Says are used just for their Name and Apply.
    /// </summary>
    private static readonly PairFormula[] Bricks =
    [
        PairFormulas.Sum,
        PairFormulas.Product,
        SumPlusOne,
        new("|a-b|", (a, b) => Math.Abs(a - b), ""),
        new("a+b-1", (a, b) => a + b - 1, ""),
        DoubleSum,
    ];

    private readonly PairFormula brick;
    private readonly long[] example;
    /// <summary>
    /// Holds the true value of the asked brick as well, which is where Answer reads it. Code that
    /// shows this row must hide that index, as BottomText and Draw do.
    /// </summary>
    private readonly long[] bottom;
    private readonly int? askedBottom;

    /// <param name="askedBottom">Index of the asked bottom brick; null asks the top.</param>
    public PyramidRiddle(PairFormula brick, long[] example, long[] bottom, int? askedBottom = null)
    {
        this.brick = brick;
        this.example = example;
        this.bottom = bottom;
        this.askedBottom = askedBottom;
    }

    public override string Kind => "pyramid";

    public override string Answer => (askedBottom is { } i ? bottom[i] : Top(brick, bottom)).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => askedBottom is null ? "Which number belongs on top?" : "Which number is missing at the bottom?";

    public override string Question =>
        Invariant($"finished pyramid {Rows(brick, example)}; new pyramid bottom {BottomText()}") +
        (askedBottom is null ? ", top ?" : Invariant($", top {Top(brick, bottom)}"));

    public override string Explanation => Invariant($"Each brick is made from the two below it: {brick.Says}.");

    /// <summary>
    /// The asked bottom brick is left out, while the top is listed in both modes.
    /// </summary>
    public override IReadOnlyCollection<long> Numbers =>
        Build(brick, example).SelectMany(r => r).Concat(bottom.Where((_, i) => i != askedBottom)).Append(Top(brick, bottom)).ToArray();

    public override int RulesTried => Bricks.Length;

    protected override IReadOnlyList<Figure> Draw()
    {
        var pieces = new List<Figure>();
        Place(pieces, Build(brick, example).Select(r => r.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray()).ToArray(), -150);
        var rows = Build(brick, bottom);
        // Level 0 is the bottom row and the last level the top. Levels between get empty labels,
        // so the player sees the bricks but has to work out their numbers.
        var labels = rows.Select((r, level) => r.Select((v, i) =>
            level == 0 ? (i == askedBottom ? "?" : v.ToString(CultureInfo.InvariantCulture))
            : level == rows.Length - 1 ? (askedBottom is null ? "?" : v.ToString(CultureInfo.InvariantCulture))
            : "").ToArray()).ToArray();
        Place(pieces, labels, 120);
        return pieces;
    }

    private static void Place(List<Figure> pieces, string[][] rows, float centreX)
    {
        var w = rows[0].Length > 3 ? 56f : 64f;
        const float h = 46;
        for (var level = 0; level < rows.Length; level++)
        {
            // Centres span one brick width less than the row, so neighbours touch: three bricks of
            // 64 span 128, and the two above them 64.
            var xs = Sketch.Spread(rows[level].Length, (rows[level].Length - 1) * w);
            var y = -120 + level * h;
            for (var i = 0; i < rows[level].Length; i++)
            {
                pieces.Add(new FigureShape(PuzzleArt.Square, centreX + xs[i], y, w, h));
                // An empty label still gets its brick, only without text.
                if (rows[level][i].Length > 0)
                {
                    pieces.Add(new FigureText(rows[level][i], centreX + xs[i], y, Sketch.Fit(rows[level][i], w - 10, 30)));
                }
            }
        }
    }

    protected override IReadOnlyList<RuleFit> Search()
    {
        var fits = new List<RuleFit>();
        foreach (var b in Bricks.Where(ShowsSameExample))
        {
            if (askedBottom is not { } asked)
            {
                fits.Add(new RuleFit(b.Name, Top(b, bottom).ToString(CultureInfo.InvariantCulture)));
                continue;
            }

            // Every bottom value that, under this brick rule, gives the shown top.
            var top = Top(brick, bottom);
            // One rule can add several fits. Under |a-b| a bottom of 3 ? 4 with top 1 is met by 0
            // (3 4, then 1) and by 1 (2 3, then 1), which shows up as two different answers. Only
            // whole numbers from 0 to the top are tried.
            for (var v = 0L; v <= top; v++)
            {
                // The trial value goes into a copy, because writing into bottom would change the
                // riddle's own answer and picture.
                var trial = (long[])bottom.Clone();
                trial[asked] = v;
                if (Top(b, trial) == top)
                {
                    fits.Add(new RuleFit(b.Name, v.ToString(CultureInfo.InvariantCulture)));
                }
            }
        }

        return fits;
    }

    /// <summary>
    /// Compares the whole example, not just its top. From 2 2 2, sum and product both give 4 4 and
    /// part only at the top, 8 against 16.
    /// </summary>
    private bool ShowsSameExample(PairFormula b) => Build(b, example).SelectMany(r => r).SequenceEqual(Build(brick, example).SelectMany(r => r));

    private string BottomText() => string.Join(" ", bottom.Select((v, i) => i == askedBottom ? "?" : v.ToString(CultureInfo.InvariantCulture)));

    private static string Rows(PairFormula b, long[] start) => string.Join(" / ", Build(b, start).Select(r => string.Join(" ", r.Select(v => v.ToString(CultureInfo.InvariantCulture)))));

    private static long Top(PairFormula b, long[] start) => Build(b, start)[^1][0];

    /// <summary>
    /// Returns rows from the bottom up, each one brick shorter: 1 2 3 under a+b gives 3 5, then 8.
    /// The first row is the caller's own array, not a copy. Where the formula makes no number the
    /// brick becomes -1, and the rows above are computed from that.
    /// </summary>
    private static long[][] Build(PairFormula b, long[] start)
    {
        var rows = new List<long[]> { start };
        while (rows[^1].Length > 1)
        {
            var below = rows[^1];
            rows.Add(below.Zip(below.Skip(1), (x, y) => b.Apply(x, y) ?? -1).ToArray());
        }

        return rows.ToArray();
    }
}
