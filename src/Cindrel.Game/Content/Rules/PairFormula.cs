/*
 * Supplies the two-number formulas that riddles use as their rule and the larger list of rivals
 * those rules are tested against. A formula reports "no number" as null, which Positive, PowerOf,
 * Concat and the division rival produce, and callers must handle it. Join builds a formula from
 * named entries of Pieces by writing their results as adjoining digits. Rivals is built once,
 * during static initialisation, from the named formulas, some extra ones and the joined pairs and
 * triples.
 */
using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>A way to make one number from two; null where it makes none (negative, or not whole).</summary>
public sealed record PairFormula(string Name, Func<long, long, long?> Apply, string Says);

/// <summary>
/// Two-number formulas: the rules of operator riddles and grids, and the rivals they are checked
/// against. Joining pieces side by side is how these riddles build long answers.
/// </summary>
public static class PairFormulas
{
    /// <summary>
    /// The names are the keys that Join looks up and Spell puts into words, so a new piece needs an
    /// entry in both places. A piece may return a negative number here; Concat turns that into null
    /// for the whole join.
    /// </summary>
    private static readonly (string Name, Func<long, long, long> F)[] Pieces =
    [
        ("a+b", (a, b) => a + b),
        ("a-b", (a, b) => a - b),
        ("a*b", (a, b) => a * b),
        ("a^2", (a, _) => a * a),
        ("b^2", (_, b) => b * b),
        ("a", (a, _) => a),
        ("b", (_, b) => b),
    ];

    public static readonly PairFormula Sum = new("a+b", (a, b) => a + b, "add the two numbers");
    /// <summary>
    /// Positive makes 3 and 5 give null instead of -2.
    /// </summary>
    public static readonly PairFormula Difference = new("a-b", Positive((a, b) => a - b), "subtract the second number from the first");
    public static readonly PairFormula Product = new("a*b", (a, b) => a * b, "multiply the two numbers");
    public static readonly PairFormula ProductPlusBoth = new("a*b+a+b", (a, b) => a * b + a + b, "multiply the numbers, then add both of them");
    public static readonly PairFormula ProductMinusSecond = new("a*b-b", Positive((a, b) => a * b - b), "multiply the numbers, then take away the second");
    public static readonly PairFormula SquarePlusSecond = new("a^2+b", (a, b) => a * a + b, "square the first number and add the second");
    public static readonly PairFormula SumOfSquares = new("a^2+b^2", (a, b) => a * a + b * b, "add the squares of the two numbers");
    public static readonly PairFormula DifferenceOfSquares = new("a^2-b^2", Positive((a, b) => a * a - b * b), "subtract the square of the second number from the square of the first");
    public static readonly PairFormula SumTimesSecond = new("(a+b)*b", (a, b) => (a + b) * b, "add the numbers, then multiply by the second");
    public static readonly PairFormula Power = new("a^b", PowerOf, "raise the first number to the power of the second");

    /// <summary>Writes the pieces side by side, e.g. Join("a*b", "a+b") turns 12 and 9 into 10821.</summary>
    public static PairFormula Join(params string[] pieces)
    {
        // Single throws on a name that is not in Pieces, so a misspelt piece fails when the
        // formula is built, not when it is applied.
        var fs = pieces.Select(p => Pieces.Single(x => x.Name == p).F).ToArray();
        var name = string.Concat(pieces.Select(p => Invariant($"[{p}]")));
        return new PairFormula(name, (a, b) => Concat(fs.Select(f => f(a, b))), "write " + string.Join(", then ", pieces.Select(Spell)) + " side by side");
    }

    /// <summary>The formulas a player is likely to try on "a ? b = c" examples.</summary>
    public static IReadOnlyList<PairFormula> Rivals { get; } = BuildRivals();

    /// <summary>
    /// Static initialisers run in textual order, so Pieces and the named formulas must stay above
    /// Rivals; below it they would still be null when this runs.
    /// </summary>
    private static List<PairFormula> BuildRivals()
    {
        // The entries written inline have an empty Says because the searches read only a rival's
        // Name and Apply. A formula used as a riddle's own rule needs the wording for its
        // explanation.
        var list = new List<PairFormula>
        {
            Sum, Difference, Product, ProductPlusBoth, ProductMinusSecond, SquarePlusSecond, SumOfSquares,
            DifferenceOfSquares, SumTimesSecond, Power,
            new("a*b+a", (a, b) => a * b + a, ""),
            new("a*b+b", (a, b) => a * b + b, ""),
            new("a*b-a", Positive((a, b) => a * b - a), ""),
            new("a*b-a-b", Positive((a, b) => a * b - a - b), ""),
            new("a+b^2", (a, b) => a + b * b, ""),
            new("a^2-b", Positive((a, b) => a * a - b), ""),
            new("(a+b)^2", (a, b) => (a + b) * (a + b), ""),
            new("(a-b)^2", (a, b) => (a - b) * (a - b), ""),
            new("(a+b)*a", (a, b) => (a + b) * a, ""),
            new("(a-b)*a", Positive((a, b) => (a - b) * a), ""),
            new("(a-b)*b", Positive((a, b) => (a - b) * b), ""),
            new("2a+b", (a, b) => 2 * a + b, ""),
            new("a+2b", (a, b) => a + 2 * b, ""),
            new("a/b", (a, b) => b != 0 && a % b == 0 ? a / b : null, ""),
            new("a*b*2", (a, b) => a * b * 2, ""),
        };
        for (var k = 2; k <= 5; k++)
        {
            // The lambda needs its own copy: a for loop has one k for all rounds, so capturing it
            // would make each of these formulas multiply by 6, its value after the loop.
            var m = k;
            list.Add(new(Invariant($"{k}(a+b)"), (a, b) => m * (a + b), ""));
        }

        // Every way of writing two or three different pieces side by side.
        var names = Pieces.Select(p => p.Name).ToArray();
        // Order counts, since a then b writes other digits than b then a. Seven pieces give 42
        // pairs and 210 triples.
        foreach (var x in names)
        {
            foreach (var y in names.Where(y => y != x))
            {
                list.Add(Join(x, y));
                foreach (var z in names.Where(z => z != x && z != y))
                {
                    list.Add(Join(x, y, z));
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Zero passes despite the name: 5 and 5 under a-b give 0, and only results below zero become
    /// null.
    /// </summary>
    private static Func<long, long, long?> Positive(Func<long, long, long> f) => (a, b) => f(a, b) is var v && v >= 0 ? v : null;

    /// <summary>
    /// Multiplies step by step, so 2 and 3 go 1, 2, 4, 8, and an exponent of 0 gives 1. Exponents
    /// above 12 count as making no number.
    /// </summary>
    private static long? PowerOf(long a, long b)
    {
        if (b > 12)
        {
            return null;
        }

        var r = 1L;
        for (var i = 0; i < b; i++)
        {
            r *= a;
        }

        return r;
    }

    private static long? Concat(IEnumerable<long> parts)
    {
        var text = "";
        foreach (var p in parts)
        {
            // A minus sign cannot stand among joined digits, so one negative part voids the join.
            if (p < 0)
            {
                return null;
            }

            text += p.ToString(CultureInfo.InvariantCulture);
        }

        // Eighteen digits always fit in a long. A leading zero is refused because parsing would
        // drop it: 5 and 5 under [a-b][a+b] write "010", which gives null, while a lone "0" is
        // kept.
        return text.Length <= 18 && (text.Length == 1 || text[0] != '0') ? long.Parse(text, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// The last arm serves "b"; Join has already thrown on unknown names before it calls this.
    /// </summary>
    private static string Spell(string piece) => piece switch
    {
        "a+b" => "the sum",
        "a-b" => "the difference",
        "a*b" => "the product",
        "a^2" => "the first number squared",
        "b^2" => "the second number squared",
        "a" => "the first number",
        _ => "the second number",
    };
}
