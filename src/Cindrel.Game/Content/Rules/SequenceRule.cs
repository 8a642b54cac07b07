using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>A strip of numbered boxes whose last box holds the question mark.</summary>
public sealed class SequenceRule : PuzzleRule
{
    private readonly long[] terms;

    /// <param name="terms">The shown terms followed by the answer, all made by the generator.</param>
    /// <param name="explanation">What the generator does, in the player's words.</param>
    public SequenceRule(IEnumerable<long> terms, string explanation)
    {
        this.terms = terms.ToArray();
        Explanation = explanation;
    }

    public IReadOnlyList<long> Shown => terms[..^1];

    public override string Kind => "sequence";

    public override string Answer => terms[^1].ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "What number comes next?";

    public override string Question => Join(Shown) + ", ?";

    public override string Explanation { get; }

    public override IReadOnlyCollection<long> Numbers => Shown.ToArray();

    public override int RulesTried => SequenceModels.All.Count;

    protected override IReadOnlyList<Figure> Draw()
    {
        var labels = Shown.Select(t => t.ToString(CultureInfo.InvariantCulture)).Append("?").ToArray();
        var longest = labels.Max(l => l.Length);
        // Long terms get wider boxes; two rows keep six-digit strips readable.
        var perRow = labels.Length > 5 && longest > 3 ? (labels.Length + 1) / 2 : labels.Length;
        var rows = (labels.Length + perRow - 1) / perRow;
        var box = MathF.Min(96, 520f / perRow - 10);
        var width = MathF.Max(box, MathF.Min(520f / perRow - 10, longest * 30 * Sketch.GlyphWidth + 24));
        var pieces = new List<Figure>();
        for (var i = 0; i < labels.Length; i++)
        {
            var row = i / perRow;
            var inRow = Math.Min(perRow, labels.Length - row * perRow);
            var x = Sketch.Spread(inRow, (inRow - 1) * (width + 10))[i % perRow];
            var y = rows == 1 ? 40 : 90 - row * 120;
            pieces.Add(new FigureShape(PuzzleArt.Square, x, y, width, box));
            pieces.Add(new FigureText(labels[i], x, y, Sketch.Fit(labels[i], width - 16, 48)));
        }

        return pieces;
    }

    protected override IReadOnlyList<RuleFit> Search() => SequenceModels.Fit(Shown);
}
