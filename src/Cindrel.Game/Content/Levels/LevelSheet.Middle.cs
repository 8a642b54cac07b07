/*
 * Holds the riddles for levels 34 to 66, written as data: each row gives a level number, a rule
 * object with its numbers, and a hint. LevelSheet.Build spreads the rows between those of Early
 * and Late, and LevelEntry.ToPuzzle later reads prompt, picture, answer and explanation from the
 * rule, so none of these is written here. Changing a rule's arguments therefore changes the answer
 * by itself, but the hint is plain text and has to be checked by hand. Each call creates new rule
 * objects, which is what lets Build return a fresh sheet.
 */
using Cindrel.Game.Content.Rules;
using static Cindrel.Game.Content.PuzzleArt;

namespace Cindrel.Game.Content.Levels;

public static partial class LevelSheet
{
    /// <summary>
    /// Clock rows need care. An analog ClockTimes accepts only five-minute times, so levels 59 and
    /// 65, with times such as 8:36 and 9:25, must pass analog: false. Level 65 steps back 124
    /// minutes: 9:25, 7:21, 5:17, then 3:13, typed 313; counting hours down by two and minutes down
    /// by four gives the same, as its hint promises. ClockAngle needs even minutes; level 45 asks
    /// 5:10, with the hour hand at 155 degrees and the minute hand at 60, so 95. In level 40 the
    /// first pair is the question: 13321 and 13577 give 1, 9, 15, 14 and 7, so 1915147.
    /// </summary>
    private static IEnumerable<LevelEntry> Middle() =>
    [
        L(34, new PyramidRiddle(PairFormulas.Sum, [1, 4, 2], [12, 15, 19]), "Work upwards: the middle row comes first."),
        L(35, Sequences.Geometric(7, 2, 4), "Each number grows by the same factor."),
        L(36, new SymbolEquation([Sym('A', Star, 6), Sym('B', Heart, 40)], "A+A+A", "B-A-A", "A*B+A"),
            "Multiply before you add."),
        L(37, new ShapeCount(CountedShape.Triangles, 4), "Count by size: small ones, then sides of 2, 3 and 4."),
        L(38, new DigitTrick(DigitTrick.SumOfDigitSquares, 12, 23, 34, 95), "Treat each digit on its own, and multiply it by itself."),
        L(39, Sequences.GrowingRatio(228, 2, 4), "Divide each number by the one before it."),
        L(40, new ColumnRiddle(true, Star, (13321, 13577), (23, 45), (123, 456)),
            "Pair the digits that stand above each other."),
        L(41, new WheelRiddle(WheelRiddle.SquarePlus(1), 2, 2, 3, 4, 5), "Across the hub a number is squared, and then?"),
        L(42, new TriangleCentre(TripleFormulas.BaseSumOverTop, (5, 6, 4), (4, 9, 3), (4, 7, 9)),
            "The middle is small: the top corner divides."),
        L(43, Sequences.Powers(2, 1, 1, 5, 5), "The gaps grow by two each time."),
        L(44, new ClockTimes(12, 15, 70, 3, analog: true), "The step is more than an hour."),
        L(45, new ClockAngle((9, 20), (4, 40), (5, 10)), "In ten minutes the hour hand moves five degrees."),
        L(46, new OperatorRiddle(PairFormulas.ProductPlusBoth, Diamond, (10, 3), (2, 3), (4, 5), (3, 3)),
            "Start with the product, then look at what is left over."),
        L(47, new WheelRiddle(WheelRiddle.SquareMinusSelf, 5, 3, 5, 6, 4), "Square the number, then take something away."),
        L(48, Sequences.AddSquares(55, 6, 4), "The gaps are familiar numbers."),
        L(49, new GridRiddle(PairFormulas.ProductMinusSecond, (4, 3), (5, 6), (7, 7)),
            "Multiply across the row, then adjust by one of the numbers."),
        L(50, Sequences.Primes(61, 5), "None of these numbers can be divided evenly."),
        L(51, new TriangleCentre(TripleFormulas.TopPlusLeftTimesRight, (3, 2, 4), (5, 1, 6), (11, 12, 5)),
            "Two corners are added, the third multiplies."),
        L(52, new SymbolEquation([Sym('A', Lemon, 7), Sym('B', Fish, 15), Sym('C', Sun, 9)], "A+A+A", "B-A", "C+B", "A*B+B+C"),
            "Lemon first, then fish, then sun; multiply before adding."),
        L(53, new PyramidRiddle(PyramidRiddle.SumPlusOne, [1, 2, 3], [15, 20, 10]),
            "Check the finished pyramid: the sum is one short."),
        L(54, new OperatorRiddle(PairFormulas.DifferenceOfSquares, Heart, (12, 5), (5, 3), (7, 2), (4, 1)),
            "Think of both numbers squared."),
        L(55, new TriangleCentre(TripleFormulas.TopTimesLeftOverRight, (6, 4, 3), (8, 9, 6), (12, 10, 5)),
            "Multiply two corners, then share by the third."),
        L(56, new OperatorRiddle(PairFormulas.Join("a-b", "a+b"), Star, (35, 28), (6, 4), (9, 2), (15, 8)),
            "The first digit is a difference."),
        L(57, new DigitTrick(DigitTrick.PlusReverse, 37, 152, 61, 234), "Read each number backwards too."),
        L(58, new SymbolEquation([Sym('A', Cherry, 4), Sym('B', Flower, 5), Sym('C', Moon, 8)], "A+A+A", "A*B", "B+C", "C+B-A"),
            "The third line already holds most of the last one."),
        L(59, new ClockTimes(8, 36, -128, 3, analog: false), "The clocks are running backwards."),
        L(60, new SymbolEquation([Sym('A', Apple, 16), Sym('B', Leaf, 18), Sym('C', Star, 4)], "A+A", "B-A", "A/C", "A*B+C"),
            "One apple is half of the first line."),
        L(61, Sequences.GrowingStep(7, 4, 1, 4), "Each gap is one more than the gap before."),
        L(62, Sequences.Geometric(154, 4, 4), "Divide a number by the one before it."),
        L(63, new Matchsticks(MatchFamilies.Houses, 6), "Each new house shares a wall with the last one."),
        L(64, new ShapeCount(CountedShape.Rectangles, 2, 4), "Choose two of the upright lines and two of the flat ones."),
        L(65, new ClockTimes(9, 25, -124, 3, analog: false), "Hours and minutes both go down by steady steps."),
        L(66, new PyramidRiddle(PyramidRiddle.DoubleSum, [1, 2, 3], [5, 12, 8]),
            "In the finished pyramid, each brick is more than the sum below it."),
    ];
}
