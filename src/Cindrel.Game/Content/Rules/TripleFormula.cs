/*
 * Holds three-number arithmetic as data: each record pairs a delegate with the name and wording
 * that describe it. The named formulas carry wording, while the entries in Rivals leave it empty
 * and appear in one corner order only, since the search permutes the corners. A null result means
 * the formula gives no usable number for those corners; it comes from Positive, which turns away
 * negatives, and Whole, which turns away inexact division.
 */
namespace Cindrel.Game.Content.Rules;

/// <summary>A way to make one number from three corners (top, left, right).</summary>
public sealed record TripleFormula(string Name, Func<long, long, long, long?> Apply, string Says);

/// <summary>Centre rules for triangles, and the rivals they are checked against in every corner order.</summary>
public static class TripleFormulas
{
    public static readonly TripleFormula DoubleSum = new("2(t+l+r)", (t, l, r) => 2 * (t + l + r), "add the corners and double the sum");
    public static readonly TripleFormula Product = new("t*l*r", (t, l, r) => t * l * r, "multiply the three corners");
    /// <summary>
    /// Corners 3, 4, 5 give 12 - 5 = 7; corners 1, 2, 5 would give -3, so the result is null.
    /// </summary>
    public static readonly TripleFormula TopTimesLeftMinusRight = new("t*l-r", (t, l, r) => Positive(t * l - r), "multiply the top and left corners, then take away the right one");
    public static readonly TripleFormula SumOfSquares = new("t^2+l^2+r^2", (t, l, r) => t * t + l * l + r * r, "add the squares of the corners");
    public static readonly TripleFormula BaseSumOverTop = new("(l+r)/t", (t, l, r) => Whole(l + r, t), "add the bottom corners and divide by the top one");
    public static readonly TripleFormula TopPlusLeftTimesRight = new("(t+l)*r", (t, l, r) => (t + l) * r, "add the top and left corners, then multiply by the right one");
    /// <summary>
    /// The product is formed before the division is tested, so 3, 4, 6 gives 12 / 6 = 2 although 4
    /// / 6 alone is not whole.
    /// </summary>
    public static readonly TripleFormula TopTimesLeftOverRight = new("t*l/r", (t, l, r) => Whole(t * l, r), "multiply the top and left corners, then divide by the right one");

    /// <summary>Formulas in (x, y, z); the search tries each with the corners in every order.</summary>
    public static IReadOnlyList<TripleFormula> Rivals { get; } =
    [
        new("x+y+z", (x, y, z) => x + y + z, ""),
        new("x*y*z", (x, y, z) => x * y * z, ""),
        new("2(x+y+z)", (x, y, z) => 2 * (x + y + z), ""),
        new("3(x+y+z)", (x, y, z) => 3 * (x + y + z), ""),
        new("(x+y+z)^2", (x, y, z) => (x + y + z) * (x + y + z), ""),
        new("x^2+y^2+z^2", (x, y, z) => x * x + y * y + z * z, ""),
        new("x*y+z", (x, y, z) => x * y + z, ""),
        new("x*y-z", (x, y, z) => Positive(x * y - z), ""),
        new("(x+y)*z", (x, y, z) => (x + y) * z, ""),
        new("(x-y)*z", (x, y, z) => Positive((x - y) * z), ""),
        new("x+y-z", (x, y, z) => Positive(x + y - z), ""),
        new("(x+y)/z", (x, y, z) => Whole(x + y, z), ""),
        new("x*y/z", (x, y, z) => Whole(x * y, z), ""),
        new("x*y+y*z+z*x", (x, y, z) => x * y + y * z + z * x, ""),
        new("x*y+x*z", (x, y, z) => x * y + x * z, ""),
        new("x^2+y+z", (x, y, z) => x * x + y + z, ""),
        new("x+y+z-1", (x, y, z) => x + y + z - 1, ""),
        new("x+y+z+1", (x, y, z) => x + y + z + 1, ""),
        new("x*(y+z)-1", (x, y, z) => Positive(x * (y + z) - 1), ""),
        new("x*y*z/2", (x, y, z) => Whole(x * y * z, 2), ""),
    ];

    /// <summary>
    /// Zero passes; only results below zero become null.
    /// </summary>
    private static long? Positive(long v) => v >= 0 ? v : null;

    /// <summary>
    /// The zero test comes first because a % 0 would throw. 12 over 4 gives 3, 12 over 5 gives
    /// null; the sign is not checked, so -6 over 3 gives -2.
    /// </summary>
    private static long? Whole(long a, long b) => b != 0 && a % b == 0 ? a / b : null;
}
