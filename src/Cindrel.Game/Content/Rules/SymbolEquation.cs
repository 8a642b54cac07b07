using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>A picture that stands for a number in a symbol riddle.</summary>
public sealed record Symbol(char Letter, string Sprite, long Value);

/// <summary>
/// Lines of pictures joined by + - * / whose results are shown; the last line's result is asked.
/// Lines are written with one capital letter per picture, e.g. "A+B*B".
/// </summary>
public sealed class SymbolEquation : PuzzleRule
{
    private readonly Symbol[] symbols;
    private readonly string[] lines;

    public SymbolEquation(Symbol[] symbols, params string[] lines)
    {
        this.symbols = symbols;
        this.lines = lines;
    }

    public override string Kind => "symbol-equation";

    public override string Answer => Evaluate(lines[^1], Values, true)!.Value.ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "What replaces the question mark?";

    public override string Question =>
        string.Join("; ", lines.Select((l, i) => Invariant($"{l} = {(i < lines.Length - 1 ? Result(l) : "?")}"))) +
        " (" + string.Join(", ", symbols.Select(s => Invariant($"{s.Letter} = {s.Sprite[4..]}"))) + ")";

    public override string Explanation =>
        string.Join(", ", symbols.Select(s => Invariant($"{s.Sprite[4..]} = {s.Value}"))) + Invariant($", so the last line is {Answer}.");

    public override IReadOnlyCollection<long> Numbers => lines[..^1].Select(Result).ToArray();

    public override int RulesTried => 2;

    private IReadOnlyDictionary<char, long> Values => symbols.ToDictionary(s => s.Letter, s => s.Value);

    protected override IReadOnlyList<Figure> Draw()
    {
        var ys = Sketch.Spread(lines.Length, (lines.Length - 1) * 76);
        var pieces = new List<Figure>();
        for (var i = 0; i < lines.Length; i++)
        {
            var tokens = new List<Token>();
            foreach (var c in lines[i])
            {
                tokens.Add(char.IsLetter(c) ? Sketch.S(symbols.Single(s => s.Letter == c).Sprite) : Sketch.T(Ink.Operator(c), 40));
            }

            tokens.Add(Sketch.T("=", 40));
            tokens.Add(i < lines.Length - 1 ? Sketch.T(Result(lines[i]), 44) : Sketch.T("?", 44));
            pieces.AddRange(Sketch.Row(ys[^(i + 1)] + 25, tokens.ToArray()));
        }

        return pieces;
    }

    /// <summary>
    /// Tries every assignment of small whole numbers to the pictures that makes the shown lines
    /// true, and reads the last line both with the usual order of operations and strictly left to right.
    /// </summary>
    protected override IReadOnlyList<RuleFit> Search()
    {
        var top = Math.Max(100, symbols.Max(s => s.Value) * 2);
        var answers = new SortedSet<long>();
        var leftToRight = new SortedSet<long>();
        var values = new Dictionary<char, long>();
        var shown = lines[..^1];
        // Each shown line is checked as soon as its last picture has a value, which keeps the search small.
        int Ready(string l) => l.Where(char.IsLetter).Max(c => Array.FindIndex(symbols, s => s.Letter == c));
        void Assign(int index)
        {
            if (index == symbols.Length)
            {
                if (Evaluate(lines[^1], values, true) is { } v)
                {
                    answers.Add(v);
                    if (Evaluate(lines[^1], values, false) is { } w)
                    {
                        leftToRight.Add(w);
                    }
                }

                return;
            }

            for (var n = 0L; n <= top; n++)
            {
                values[symbols[index].Letter] = n;
                if (shown.Where(l => Ready(l) == index).All(l => Evaluate(l, values, true) == Result(l)))
                {
                    Assign(index + 1);
                }
            }
        }

        Assign(0);
        return answers.Select(a => new RuleFit("pictures as whole numbers", a.ToString(CultureInfo.InvariantCulture)))
            .Concat(leftToRight.Select(a => new RuleFit("read left to right", a.ToString(CultureInfo.InvariantCulture)))).ToArray();
    }

    private long Result(string line) => Evaluate(line, Values, true) ?? throw new InvalidOperationException(line);

    /// <summary>Evaluates a line; null when a division is not whole.</summary>
    public static long? Evaluate(string line, IReadOnlyDictionary<char, long> values, bool precedence)
    {
        var operands = new List<long> { values[line[0]] };
        var ops = new List<char>();
        for (var i = 1; i < line.Length; i += 2)
        {
            ops.Add(line[i]);
            operands.Add(values[line[i + 1]]);
        }

        if (precedence)
        {
            // Multiply and divide first, folding each product into the term before it.
            var terms = new List<long> { operands[0] };
            var signs = new List<char> { '+' };
            for (var i = 0; i < ops.Count; i++)
            {
                if (ops[i] is '*' or '/')
                {
                    var folded = Apply(terms[^1], ops[i], operands[i + 1]);
                    if (folded is null)
                    {
                        return null;
                    }

                    terms[^1] = folded.Value;
                }
                else
                {
                    terms.Add(operands[i + 1]);
                    signs.Add(ops[i]);
                }
            }

            return terms.Select((t, i) => signs[i] == '-' ? -t : t).Sum();
        }

        long? acc = operands[0];
        for (var i = 0; i < ops.Count && acc is not null; i++)
        {
            acc = Apply(acc.Value, ops[i], operands[i + 1]);
        }

        return acc;
    }

    private static long? Apply(long x, char op, long y) => op switch
    {
        '+' => x + y,
        '-' => x - y,
        '*' => x * y,
        '/' => y != 0 && x % y == 0 ? x / y : null,
        _ => throw new ArgumentOutOfRangeException(nameof(op)),
    };
}
