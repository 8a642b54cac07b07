/*
 * Shows numbers turned into others by one digit formula and asks what the last one becomes. The
 * last input is the question and those before it are the examples, a split that the texts, the
 * drawing and the search all share. Result applies the chosen formula, while Search runs the
 * Rivals list over the examples to find which formulas explain them and what each would answer.
 */
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>A rule that turns a number into another by working on its digits.</summary>
public sealed record DigitFormula(string Name, Func<long, long?> Apply, string Says);

/// <summary>"n -> f(n)" lines; the last number's result is asked.</summary>
public sealed class DigitTrick : PuzzleRule
{
    /// <summary>
    /// Search tests only Rivals, so a formula has to be in that list for its own answer to appear
    /// among the fits.
    /// </summary>
    private readonly DigitFormula formula;
    private readonly long[] inputs;

    public DigitTrick(DigitFormula formula, params long[] inputs)
    {
        this.formula = formula;
        this.inputs = inputs;
    }

    public static DigitFormula SumOfDigitSquares { get; } = new("sum of the digits' squares", n => Digits(n).Sum(d => d * d), "add the squares of the digits");
    public static DigitFormula PlusReverse { get; } = new("number plus its reverse", n => n + Reverse(n), "add the number written backwards");
    public static DigitFormula SquareEachDigit { get; } = new("square each digit", n => Glue(Digits(n).Select(d => d * d)), "square each digit and write the squares side by side");
    /// <summary>
    /// A single zero makes the whole product zero, so 4508 in level 76 becomes 0.
    /// </summary>
    public static DigitFormula DigitProduct { get; } = new("product of the digits", n => Digits(n).Aggregate(1L, (a, d) => a * d), "multiply the digits together");

    /// <summary>
    /// Must stay below the four properties it lists: static initialisers run in textual order, and
    /// placed above them it would store nulls.
    /// </summary>
    private static readonly DigitFormula[] Rivals =
    [
        SumOfDigitSquares, PlusReverse, SquareEachDigit, DigitProduct,
        new("sum of the digits", n => Digits(n).Sum(), ""),
        new("reverse", n => Reverse(n), ""),
        new("number minus its reverse", n => Math.Abs(n - Reverse(n)), ""),
        new("double each digit", n => Glue(Digits(n).Select(d => 2 * d)), ""),
        new("square of the number", n => n * n, ""),
        new("double the number", n => 2 * n, ""),
        new("square of the digit sum", n => Digits(n).Sum() * Digits(n).Sum(), ""),
        new("digit product plus digit sum", n => Digits(n).Aggregate(1L, (a, d) => a * d) + Digits(n).Sum(), ""),
        new("number times its digit sum", n => n * Digits(n).Sum(), ""),
        new("cube each digit", n => Glue(Digits(n).Select(d => d * d * d)), ""),
        new("first digit times last digit", n => Digits(n)[0] * Digits(n)[^1], ""),
        new("sum of the digits' cubes", n => Digits(n).Sum(d => d * d * d), ""),
    ];

    public override string Kind => "digits";

    public override string Answer => Result(inputs[^1]).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "What does the last number become?";

    public override string Question =>
        string.Join("; ", inputs.Select((n, i) => Invariant($"{n} -> {(i < inputs.Length - 1 ? Result(n) : "?")}")));

    public override string Explanation => Invariant($"To turn a number into its partner, {formula.Says}: {inputs[^1]} becomes {Answer}.");

    /// <summary>
    /// The asked number is included, but its result is not.
    /// </summary>
    public override IReadOnlyCollection<long> Numbers => inputs.Concat(inputs[..^1].Select(Result)).ToArray();

    public override int RulesTried => Rivals.Length;

    protected override IReadOnlyList<Figure> Draw()
    {
        // Heights are read from the back so that the first input stands at the top, as y grows
        // upwards.
        var ys = Sketch.Spread(inputs.Length, (inputs.Length - 1) * 78);
        return inputs.SelectMany((n, i) =>
        {
            var right = i < inputs.Length - 1 ? Result(n).ToString(CultureInfo.InvariantCulture) : "?";
            return new Figure[]
            {
                new FigureText(n.ToString(CultureInfo.InvariantCulture), -130, ys[^(i + 1)] + 25, Sketch.Fit(n.ToString(CultureInfo.InvariantCulture), 200, 44)),
                new FigureShape(PuzzleArt.ArrowRight, 0, ys[^(i + 1)] + 25, 56, 28),
                new FigureText(right, 140, ys[^(i + 1)] + 25, Sketch.Fit(right, 220, 44)),
            };
        }).ToArray();
    }

    /// <summary>
    /// Level 76 shows why the examples matter: 39 to 27 and 77 to 49 also fit first digit times
    /// last digit, but 247 to 56 does not, since that gives 14.
    /// </summary>
    protected override IReadOnlyList<RuleFit> Search() =>
        Rivals.Where(f => inputs[..^1].All(n => f.Apply(n) == Result(n)))
            .Select(f => new RuleFit(f.Name, f.Apply(inputs[^1])?.ToString(CultureInfo.InvariantCulture) ?? "none")).ToArray();

    /// <summary>
    /// Turns a null, which Glue returns for overlong text, into an exception, so a riddle cannot be
    /// posed without a result.
    /// </summary>
    private long Result(long n) => formula.Apply(n) ?? throw new InvalidOperationException(formula.Name);

    private static long[] Digits(long n) => n.ToString(CultureInfo.InvariantCulture).Select(c => (long)(c - '0')).ToArray();

    /// <summary>
    /// Trailing zeros vanish in the parse: 120 reversed is 21.
    /// </summary>
    private static long Reverse(long n) => long.Parse(new string(n.ToString(CultureInfo.InvariantCulture).Reverse().ToArray()), CultureInfo.InvariantCulture);

    /// <summary>
    /// Up to 18 digits always fit a long. Seven nines cubed one by one would give 21 digits, hence
    /// null, which Search treats as no match.
    /// </summary>
    private static long? Glue(IEnumerable<long> parts)
    {
        var text = string.Concat(parts);
        return text.Length <= 18 ? long.Parse(text, CultureInfo.InvariantCulture) : null;
    }
}
