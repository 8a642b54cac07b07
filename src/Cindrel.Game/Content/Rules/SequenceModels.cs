/*
 * Predicts the next term of a number strip under a fixed table of patterns. Fit runs each model
 * over the same terms and turns each non-null prediction into a RuleFit, so one strip can yield
 * several fits that agree or differ. Lift lets a model work on the gaps between terms instead of
 * the terms themselves, and it nests for third differences. Models use whole-number arithmetic
 * throughout and keep no state between calls.
 */
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>
/// The common patterns a player tries on a strip of numbers. A model only counts as fitting when
/// the shown terms hold at least one more term than it needs to pin its parameters down; with
/// fewer, any strip would fit it.
/// </summary>
public static class SequenceModels
{
    /// <summary>
    /// Returns the predicted next term, or null when the terms are too few, break the pattern, or
    /// lead to a next term that is not whole.
    /// </summary>
    private delegate long? Model(long[] t);

    /// <summary>
    /// Table order is the order of the fits. The length checks in the lambdas allow for each
    /// differencing step losing one term: a second difference needs four terms to leave three gaps.
    /// For 1 4 9 16 the gaps 3 5 7 predict 9, so the next term is 25.
    /// </summary>
    private static readonly (string Name, Model Next)[] Models =
    [
        ("constant difference", ConstantDifference),
        ("constant ratio", ConstantRatio),
        ("constant second difference", t => t.Length >= 4 ? Lift(Differences(t), ConstantDifference, t) : null),
        ("constant third difference", t => t.Length >= 5 ? Lift(Differences(t), d => d.Length >= 4 ? Lift(Differences(d), ConstantDifference, d) : null, t) : null),
        ("sum of the two before", t => SumOfPrevious(t, 2)),
        ("sum of the three before", t => SumOfPrevious(t, 3)),
        ("times m plus c", TimesPlus),
        ("gaps with a constant ratio", t => t.Length >= 4 ? Lift(Differences(t), ConstantRatio, t) : null),
        ("ratio growing by one", RatioGrowing),
        ("gaps are consecutive squares", t => GapsArePowers(t, 2)),
        ("gaps are consecutive cubes", t => GapsArePowers(t, 3)),
        ("squares plus a constant", t => PowersPlus(t, 2)),
        ("cubes plus a constant", t => PowersPlus(t, 3)),
        ("consecutive primes", ConsecutivePrimes),
        ("two interleaved constant differences", t => Interleaved(t, ConstantDifference)),
        ("two interleaved constant ratios", t => Interleaved(t, ConstantRatio)),
        ("two alternating steps", AlternatingSteps),
    ];

    /// <summary>
    /// Must stay below Models, since static initialisers run in textual order.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = Models.Select(m => m.Name).ToArray();

    public static IReadOnlyList<RuleFit> Fit(IReadOnlyList<long> shown)
    {
        var t = shown.ToArray();
        var fits = new List<RuleFit>();
        foreach (var (name, next) in Models)
        {
            // More than one model may pass: 2 4 6 8 fits both a constant difference and a constant
            // second difference (of zero), each giving 10.
            if (next(t) is { } value)
            {
                fits.Add(new RuleFit(name, value.ToString(CultureInfo.InvariantCulture)));
            }
        }

        return fits;
    }

    public static bool IsPrime(long n)
    {
        if (n < 2)
        {
            return false;
        }

        // A composite number has a divisor no larger than its square root, so the search can stop
        // there.
        for (var d = 2L; d * d <= n; d++)
        {
            if (n % d == 0)
            {
                return false;
            }
        }

        return true;
    }

    private static long[] Differences(long[] t) => t.Zip(t.Skip(1), (a, b) => b - a).ToArray();

    /// <summary>Predicts the next difference with a model and adds it to the last term.</summary>
    private static long? Lift(long[] differences, Model model, long[] t) =>
        model(differences) is { } d ? t[^1] + d : null;

    private static long? ConstantDifference(long[] t)
    {
        if (t.Length < 3)
        {
            return null;
        }

        var d = t[1] - t[0];
        return Differences(t).All(x => x == d) ? t[^1] + d : null;
    }

    private static long? ConstantRatio(long[] t)
    {
        // A zero start would mean dividing by zero, and equal first terms (ratio one) are left to
        // the constant difference.
        if (t.Length < 3 || t[0] == 0 || t[1] == t[0])
        {
            return null;
        }

        for (var i = 1; i < t.Length; i++)
        {
            // Cross-multiplying compares ratios without fractions. For 4 6 9, 9*4 equals 6*6, so
            // the ratio 3/2 holds; the next term would be 54/4, which is not whole, so the result
            // is null.
            if (t[i] * t[0] != t[i - 1] * t[1])
            {
                return null;
            }
        }

        var scaled = t[^1] * t[1];
        return scaled % t[0] == 0 ? scaled / t[0] : null;
    }

    private static long? SumOfPrevious(long[] t, int count)
    {
        // The extra term is the one that tests the sum; without it the loop below would check
        // nothing.
        if (t.Length < count + 1)
        {
            return null;
        }

        for (var i = count; i < t.Length; i++)
        {
            if (t[(i - count)..i].Sum() != t[i])
            {
                return null;
            }
        }

        return t[^count..].Sum();
    }

    /// <summary>t(n+1) = m t(n) + c with a rational m, pinned by the first three terms.</summary>
    private static long? TimesPlus(long[] t)
    {
        // Equal first terms would make q zero, and q is the divisor at the end.
        if (t.Length < 4 || t[1] == t[0])
        {
            return null;
        }

        // m is p/q, and cq is c times q, which keeps all checks whole. For 1 3 7 15, p is 4, q is
        // 2 and cq is 2; 15*2 equals 4*7+2, and the next term is (4*15+2)/2 = 31.
        long p = t[2] - t[1], q = t[1] - t[0];
        var cq = t[1] * q - p * t[0];
        for (var i = 1; i < t.Length; i++)
        {
            if (t[i] * q != p * t[i - 1] + cq)
            {
                return null;
            }
        }

        var next = p * t[^1] + cq;
        return next % q == 0 ? next / q : null;
    }

    private static long? RatioGrowing(long[] t)
    {
        // Each term but the last serves as a divisor below, so zeros are ruled out first.
        if (t.Length < 4 || t.Any(x => x == 0))
        {
            return null;
        }

        var ratios = new List<long>();
        for (var i = 1; i < t.Length; i++)
        {
            if (t[i] % t[i - 1] != 0)
            {
                return null;
            }

            ratios.Add(t[i] / t[i - 1]);
        }

        for (var i = 1; i < ratios.Count; i++)
        {
            if (ratios[i] != ratios[i - 1] + 1)
            {
                return null;
            }
        }

        // For 1 2 6 24 the ratios are 2, 3, 4, so the next term is 24*5 = 120.
        return t[^1] * (ratios[^1] + 1);
    }

    private static long? GapsArePowers(long[] t, int power)
    {
        var d = Differences(t);
        if (d.Length < 3)
        {
            return null;
        }

        // Looks for the base of the first gap, from 1 to 199. In 1 2 6 15 the gaps 1 4 9 match
        // squares from k = 1, so the next gap is 16 and the next term 31.
        for (long k = 1; k < 200; k++)
        {
            if (Enumerable.Range(0, d.Length).All(i => d[i] == Pow(k + i, power)))
            {
                return t[^1] + Pow(k + d.Length, power);
            }
        }

        return null;
    }

    private static long? PowersPlus(long[] t, int power)
    {
        if (t.Length < 3)
        {
            return null;
        }

        for (long k = 0; k < 200; k++)
        {
            // The first term fixes the constant for each k, and the later terms test it. For 5 8
            // 13, k = 1 gives c = 4, and the next term is 16+4 = 20.
            var c = t[0] - Pow(k, power);
            if (Enumerable.Range(0, t.Length).All(i => t[i] == Pow(k + i, power) + c))
            {
                return Pow(k + t.Length, power) + c;
            }
        }

        return null;
    }

    private static long? ConsecutivePrimes(long[] t)
    {
        if (t.Length < 3 || !IsPrime(t[0]))
        {
            return null;
        }

        var p = t[0];
        // Runs one round past the last term: that round has nothing to compare and leaves the
        // prediction in p. For 5 7 11 it ends on 13.
        for (var i = 1; i <= t.Length; i++)
        {
            p = NextPrime(p);
            if (i < t.Length && t[i] != p)
            {
                return null;
            }
        }

        return p;
    }

    private static long NextPrime(long p)
    {
        do
        {
            p++;
        }
        while (!IsPrime(p));
        return p;
    }

    private static long? Interleaved(long[] t, Model model)
    {
        // Six terms give each half the three that the models passed in require.
        if (t.Length < 6)
        {
            return null;
        }

        var even = t.Where((_, i) => i % 2 == 0).ToArray();
        var odd = t.Where((_, i) => i % 2 == 1).ToArray();
        var nextEven = model(even);
        var nextOdd = model(odd);
        if (nextEven is null || nextOdd is null)
        {
            return null;
        }

        // The next index equals the length, so an even length continues the even half. For 1 10 2
        // 20 3 30 that is 1 2 3, giving 4.
        return t.Length % 2 == 0 ? nextEven : nextOdd;
    }

    /// <summary>
    /// Two steps (each an addition or a multiplication or division) taken in turn. Both steps are
    /// pinned by the first three terms, so each must be seen once more before the model counts.
    /// </summary>
    private static long? AlternatingSteps(long[] t)
    {
        if (t.Length < 5)
        {
            return null;
        }

        // One step can be read in several ways (2 to 4 is plus 2 or times 2), so pairs of readings
        // are tried until one holds.
        foreach (var first in Steps(t[0], t[1]))
        {
            foreach (var second in Steps(t[1], t[2]))
            {
                var ok = true;
                // Starts at 2 because the first two steps hold by construction. In 2 4 5 10 11,
                // plus 2 fails at 5 to 10, while times 2 then plus 1 holds and predicts 22.
                for (var i = 2; i + 1 < t.Length && ok; i++)
                {
                    ok = (i % 2 == 0 ? first : second)(t[i]) == t[i + 1];
                }

                if (ok)
                {
                    return ((t.Length - 1) % 2 == 0 ? first : second)(t[^1]);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Addition is offered first, then multiplication and division where they are exact. A division
    /// step returns null for a term it does not divide, which counts as a mismatch.
    /// </summary>
    private static IEnumerable<Func<long, long?>> Steps(long from, long to)
    {
        yield return x => x + (to - from);
        if (from != 0 && to % from == 0)
        {
            yield return x => x * (to / from);
        }

        if (to != 0 && from % to == 0)
        {
            yield return x => x % (from / to) == 0 ? x / (from / to) : null;
        }
    }

    /// <summary>
    /// Any power other than 2 is treated as a cube; callers pass 2 or 3.
    /// </summary>
    private static long Pow(long n, int p) => p == 2 ? n * n : n * n * n;
}
