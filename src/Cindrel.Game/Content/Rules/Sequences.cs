/*
 * Builds number-sequence puzzles from a start value and a rule for the next term. For a shown
 * count of one or more, the public methods hand SequenceRule shown + 1 terms, and it hides the
 * last as the answer. Rules that need only the previous term go through Make; the others loop with
 * their own running state. The explanation is written separately from the arithmetic, so a change
 * to one must be matched in the other.
 */
using static System.FormattableString;
namespace Cindrel.Game.Content.Rules;

/// <summary>The sequence generators the levels choose from; each makes the shown terms and the next one.</summary>
public static class Sequences
{
    public static SequenceRule Arithmetic(long start, long step, int shown) =>
        new(Make(shown, start, t => t + step), Invariant($"Each number is {step} more than the one before."));

    /// <summary>
    /// Long division drops remainders, so the explanation holds only if start divides evenly by 2
    /// shown times: 80 with 4 shown gives 80, 40, 20, 10 and the answer 5.
    /// </summary>
    public static SequenceRule Halving(long start, int shown) =>
        new(Make(shown, start, t => t / 2), "Each number is half of the one before.");

    public static SequenceRule Geometric(long start, long ratio, int shown) =>
        new(Make(shown, start, t => t * ratio), Invariant($"Each number is {ratio} times the one before."));

    /// <summary>
    /// Both seeds are always in the list, so shown must be at least 1 for the count to come out
    /// right.
    /// </summary>
    public static SequenceRule Fibonacci(long first, long second, int shown)
    {
        var terms = new List<long> { first, second };
        while (terms.Count < shown + 1)
        {
            terms.Add(terms[^1] + terms[^2]);
        }

        return new(terms, "Each number is the sum of the two before it.");
    }

    /// <summary>scale * n^power + offset for n = firstBase, firstBase + 1, ...</summary>
    public static SequenceRule Powers(int power, int firstBase, long scale, long offset, int shown)
    {
        // With power 2, firstBase 1, scale 2, offset 1 and 3 shown this gives 3, 9, 19 and the
        // answer 33.
        var terms = Enumerable.Range(firstBase, shown + 1).Select(n => scale * Pow(n, power) + offset);
        // Any power other than 2 is worded as a cube, so the text matches only powers 2 and 3.
        var name = power == 2 ? "square" : "cube";
        var what = scale == 1 ? Invariant($"the {name}s") : Invariant($"{scale} times the {name}s");
        var plus = offset == 0 ? "" : Invariant($" plus {offset}");
        return new(terms, Invariant($"The numbers are {what} of {firstBase}, {firstBase + 1}, {firstBase + 2}, ...{plus}."));
    }

    /// <summary>The step between neighbours grows by <paramref name="growth"/> each time.</summary>
    public static SequenceRule GrowingStep(long start, long step, long growth, int shown)
    {
        var terms = new List<long> { start };
        while (terms.Count < shown + 1)
        {
            terms.Add(terms[^1] + step);
            // Growing the step after its use keeps the first gap equal to the step passed in: 1,
            // step 2, growth 3 runs 1, 3, 8, 16, 27.
            step += growth;
        }

        return new(terms, Invariant($"The gaps grow by {growth} each time."));
    }

    public static SequenceRule MultiplyAdd(long start, long factor, long add, int shown) =>
        new(Make(shown, start, t => t * factor + add), Invariant($"Each number is {factor} times the one before, plus {add}."));

    /// <summary>Multiply by firstRatio, then by one more each step.</summary>
    public static SequenceRule GrowingRatio(long start, long firstRatio, int shown)
    {
        var terms = new List<long> { start };
        // A separate counter, because the explanation still needs the unchanged firstRatio.
        var ratio = firstRatio;
        while (terms.Count < shown + 1)
        {
            terms.Add(terms[^1] * ratio++);
        }

        return new(terms, Invariant($"Multiply by {firstRatio}, then by {firstRatio + 1}, then {firstRatio + 2}, and so on."));
    }

    /// <summary>Add the squares of firstBase, firstBase + 1, ... in turn.</summary>
    public static SequenceRule AddSquares(long start, int firstBase, int shown)
    {
        var terms = new List<long> { start };
        // Held as long so that n * n is multiplied in 64 bits.
        var n = (long)firstBase;
        while (terms.Count < shown + 1)
        {
            terms.Add(terms[^1] + n * n);
            n++;
        }

        return new(terms, "Each step adds the next square number.");
    }

    public static SequenceRule Primes(long first, int shown)
    {
        var terms = new List<long>();
        // The scan stops on the number of terms found, not on n, and first itself need not be
        // prime: 8 starts the strip at 11.
        for (var n = first; terms.Count < shown + 1; n++)
        {
            if (SequenceModels.IsPrime(n))
            {
                terms.Add(n);
            }
        }

        return new(terms, "These are the prime numbers in order.");
    }

    /// <summary>Alternately multiply by <paramref name="factor"/> and divide by <paramref name="divisor"/>.</summary>
    public static SequenceRule TimesThenDivide(long start, long factor, long divisor, int shown)
    {
        var terms = new List<long> { start };
        while (terms.Count < shown + 1)
        {
            // An odd count means a multiplication is due, so 6 with factor 6 and divisor 2 runs 6,
            // 36, 18, 108, 54. The division truncates, so the products must divide evenly.
            terms.Add(terms.Count % 2 == 1 ? terms[^1] * factor : terms[^1] / divisor);
        }

        return new(terms, Invariant($"Multiply by {factor}, divide by {divisor}, and repeat."));
    }

    private static IEnumerable<long> Make(int shown, long start, Func<long, long> next)
    {
        var t = start;
        // The inclusive bound yields the extra term that becomes the answer.
        for (var i = 0; i <= shown; i++)
        {
            yield return t;
            t = next(t);
        }
    }

    private static long Pow(long n, int p)
    {
        var r = 1L;
        for (var i = 0; i < p; i++)
        {
            r *= n;
        }

        return r;
    }
}
