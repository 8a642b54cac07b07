/*
 * Lists levels 67 to 99, pairing a fully configured rule with a hint that suits its numbers.
 * LevelSheet.Build adds these entries after those of Early and Middle without sorting, so their
 * order here is their order in All. The helper L builds each entry, and as no pictures are passed
 * to it here, each HintPicture is empty; Sym ties a letter used in the equations to a picture and
 * a value. The rules are constructed while the list is built, not when a level is opened, so one
 * constructor that rejects its arguments stops the whole sheet.
 */
using Cindrel.Game.Content.Rules;
using static Cindrel.Game.Content.PuzzleArt;

namespace Cindrel.Game.Content.Levels;

public static partial class LevelSheet
{
    /// <summary>
    /// Where the asked item goes depends on the rule: ColumnRiddle takes it before its examples,
    /// DigitTrick and ClockAngle ask their last argument, and ClockTimes works out one clock beyond
    /// the number shown. Level 67 shows 24 and 31 giving 64, and 57 and 63 giving 3021, then asks
    /// 611 and 623: 36, 2 and 3, so 3623. Level 75 adds 155 minutes to 12:20: 2:55, 5:30, then
    /// 8:05, typed 805. Hints lean on the numbers, so change both together: level 70 speaks of a
    /// third of the way because its last clock shows 5:20, which makes 40 degrees.
    /// </summary>
    private static IEnumerable<LevelEntry> Late() =>
    [
        L(67, new ColumnRiddle(true, Circle, (611, 623), (24, 31), (57, 63)), "Columns, not whole numbers."),
        L(68, Sequences.MultiplyAdd(13, 2, 2, 5), "Double a number and compare with the next."),
        L(69, new SymbolEquation([Sym('A', Heart, 5), Sym('B', Diamond, 7)], "A*A", "B+A", "A*B"),
            "The first line is a heart times itself."),
        L(70, new ClockAngle((2, 30), (7, 20), (5, 20)), "The hour hand has moved a third of the way on."),
        L(71, new PyramidRiddle(PairFormulas.Product, [1, 3, 2], [1, 2, 4]), "The finished pyramid does not add."),
        L(72, new ColumnRiddle(true, Diamond, (2511124, 3522344), (35, 42), (213, 342)),
            "Go column by column; some columns give two digits."),
        L(73, new DigitTrick(DigitTrick.SquareEachDigit, 123, 305, 42, 2008961), "Every digit grows on its own."),
        L(74, new ColumnRiddle(true, Heart, (423225, 934336), (46, 21), (374, 523)),
            "Multiply the digits that stand above each other."),
        L(75, new ClockTimes(12, 20, 155, 3, analog: true), "Find the step between the first two clocks."),
        L(76, new DigitTrick(DigitTrick.DigitProduct, 39, 247, 77, 4508), "Multiply the digits, every one of them."),
        L(77, new ClockTimes(4, 39, -70, 3, analog: false), "Each clock is a bit more than an hour behind."),
        L(78, Sequences.GrowingStep(91, 36, 6, 4), "Write the gaps, then the gaps between the gaps."),
        L(79, new GridRiddle(PairFormulas.SumTimesSecond, (2, 3), (4, 2), (9, 7)),
            "Add along the row, then multiply by one of the numbers."),
        L(80, new WheelRiddle(WheelRiddle.TimesPlus(3, -1), 4, 4, 7, 2, 10), "Triple the number, then adjust a little."),
        L(81, Sequences.Powers(3, 4, 1, 0, 4), "Each number is some number times itself, three times."),
        L(82, new SymbolEquation([Sym('A', Lemon, 2), Sym('B', Apple, 4), Sym('C', Flower, 8)], "A+A+A", "B*B", "C+B", "B*C"),
            "Three lemons, then an apple squared."),
        L(83, Sequences.TimesThenDivide(4, 4, 2, 5), "Two different steps take turns."),
        L(84, new SymbolEquation([Sym('A', Fish, 14), Sym('B', Star, 1)], "A+A", "B*A", "A*A+B"),
            "The second line tells you what the star is worth."),
        L(85, new ClockTimes(8, 22, -110, 3, analog: false), "Each clock is almost two hours behind the one before."),
        L(86, new SymbolEquation([Sym('A', Moon, 3), Sym('B', Sun, 4)], "A*A", "A+B", "B*B-A"),
            "Square first, then subtract."),
        L(87, new Matchsticks(MatchFamilies.TrianglesInARow, 10), "Each new triangle needs only two more matches."),
        L(88, Sequences.Powers(2, 2, 3, 0, 4), "Divide every number by three."),
        L(89, new SymbolEquation([Sym('A', Cherry, 9), Sym('B', Heart, 41)], "A+A", "B-A", "A*B"),
            "The heart is the cherry plus the second line."),
        L(90, new OperatorRiddle(PairFormulas.Join("b^2", "a+b", "a*b"), Circle, (4, 3), (2, 1), (5, 2), (3, 3)),
            "Three numbers are written side by side in each result."),
        L(91, new PyramidRiddle(PairFormulas.Product, [2, 3, 1], [7, 2, 10]), "The bricks multiply."),
        L(92, Sequences.Geometric(17, 4, 3), "How many times bigger is each number?"),
        L(93, new ClockTimes(1, 10, 100, 3, analog: true), "The step is an hour and some minutes."),
        L(94, new ColumnRiddle(true, Star, (125131, 195741), (63, 27), (452, 316)),
            "Digits pair up column by column."),
        L(95, new WheelRiddle(WheelRiddle.DoubleSquare, 6, 1, 3, 5, 7), "Square the number; then what?"),
        L(96, new PyramidRiddle(PairFormulas.Sum, [4, 1, 3], [45, 12, 20], askedBottom: 0),
            "The top counts the middle bottom brick twice."),
        L(97, new GridRiddle(PairFormulas.Power, (2, 3), (3, 3), (2, 5)), "Multiply the first number by itself several times."),
        L(98, new SymbolEquation([Sym('A', TriangleFilled, 30), Sym('B', Square, 60), Sym('C', Pentagon, 90)], "A+B", "B+B", "C-B", "A+B+C"),
            "The square is half of the second line."),
        L(99, new OperatorRiddle(PairFormulas.Join("a+b", "a-b"), Diamond, (18, 8), (6, 2), (9, 4), (12, 5)),
            "Each result is a sum followed by a difference."),
    ];
}
