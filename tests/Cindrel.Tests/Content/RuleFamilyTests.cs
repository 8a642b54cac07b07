/*
 * Checks the rule classes apart from the level sheet, on small inputs whose results can be worked
 * out by hand. Sequences, symbol lines, shape counts, matchsticks and clock angles take their
 * cases from tables, while clock times, joined pairs and column riddles use single facts. The
 * tests share no state, so a table can grow without touching the others.
 */
using Cindrel.Game.Content.Rules;

namespace Cindrel.Tests.Content;

public class RuleFamilyTests
{
    /// <summary>
    /// The last text is the expected next term, or empty where the model must not fit. 228, 456,
    /// 1368 has ratios 2 and 3, so a constant ratio fails; with 5472 the ratios run 2, 3, 4 and the
    /// next term is 5472 * 5 = 27360.
    /// </summary>
    public static TheoryData<long[], string, string> SequenceCases => new()
    {
        { [2, 5, 8], "constant difference", "11" },
        { [1, 1, 2, 3, 5], "sum of the two before", "8" },
        { [1, 4, 9, 16], "constant second difference", "25" },
        { [61, 67, 71, 73], "consecutive primes", "79" },
        { [4, 16, 8, 32, 16], "two alternating steps", "64" },
        { [228, 456, 1368], "constant ratio", "" },
        { [228, 456, 1368, 5472], "ratio growing by one", "27360" },
        { [55, 91, 140, 204], "gaps are consecutive squares", "285" },
        { [13, 28, 58, 118], "times m plus c", "238" },
        { [2, 9, 28, 65], "cubes plus a constant", "126" },
    };

    [Theory]
    [MemberData(nameof(SequenceCases))]
    public void A_sequence_model_fits_only_what_it_can_confirm(long[] shown, string model, string next)
    {
        // A model that does not fit leaves fit null, which the next line turns into the table's
        // empty text. Names must match exactly, or a fitting model looks absent.
        var fit = SequenceModels.Fit(shown).FirstOrDefault(f => f.Rule == model);
        Assert.Equal(next, fit?.Answer ?? "");
    }

    [Fact]
    public void Two_alternating_steps_need_each_step_seen_twice()
    {
        // x2 then +14 explains 7, 14, 28, 56 once each; that is not enough to rival "doubling".
        Assert.DoesNotContain(SequenceModels.Fit([7, 14, 28, 56]), f => f.Rule == "two alternating steps");
    }

    /// <summary>
    /// With A = 2, B = 3 and C = 7, null marks a division that leaves a remainder, such as 7 / 2 or
    /// 21 / 2. A*C/A+B stays whole: 14 / 2 + 3 = 10.
    /// </summary>
    public static TheoryData<string, bool, long?> EvaluationCases => new()
    {
        { "A+B*B", true, 2 + 9 },
        { "A+B*B", false, 5 * 3 },
        { "C-B-A", true, 7 - 3 - 2 },
        { "C/A", true, null },
        { "A*C/A+B", true, 7 + 3 },
        { "B*C/A", true, null },
    };

    [Theory]
    [MemberData(nameof(EvaluationCases))]
    public void Symbol_lines_follow_the_order_of_operations_or_run_left_to_right(string line, bool precedence, long? expected)
    {
        var values = new Dictionary<char, long> { ['A'] = 2, ['B'] = 3, ['C'] = 7 };
        Assert.Equal(expected, SymbolEquation.Evaluate(line, values, precedence));
    }

    [Fact]
    public void A_symbol_riddle_with_two_solutions_is_caught()
    {
        // A+B = 10 alone leaves many pairs, and each gives its own A*B.
        var rule = new SymbolEquation([new('A', "fig/apple", 4), new('B', "fig/lemon", 6)], "A+B", "A*B");
        // The values 4 and 6 give 24, yet a pair such as 3 and 7 also adds up to 10 and gives 21,
        // so some fit must differ from the rule's own answer.
        Assert.Contains(rule.Fits, f => f.Answer != rule.Answer);
    }

    /// <summary>
    /// On 8 by 8 the squares are 64 + 49 + ... + 1 = 204, and the rectangles 36 * 36, one of 36
    /// line pairs each way. Two rows of triangles hold 4 small ones and the large one.
    /// </summary>
    public static TheoryData<CountedShape, int, int, string> CountCases => new()
    {
        { CountedShape.Squares, 8, 8, "204" },
        { CountedShape.Rectangles, 8, 8, "1296" },
        { CountedShape.Squares, 1, 5, "5" },
        { CountedShape.Triangles, 1, 0, "1" },
        { CountedShape.Triangles, 2, 0, "5" },
        { CountedShape.Triangles, 5, 0, "48" },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void Shapes_of_every_size_are_counted(CountedShape shape, int rows, int columns, string count)
    {
        var rule = new ShapeCount(shape, rows, columns);
        Assert.Equal(count, rule.Answer);
        Assert.All(rule.Fits, f => Assert.Equal(count, f.Answer));
    }

    /// <summary>
    /// The first cell of a row needs all its matches and each later one saves the shared side:
    /// squares take 4 and then 3 each, houses 6 and then 5, triangles 3 and then 2. A 2 by 2 grid
    /// takes 12.
    /// </summary>
    public static TheoryData<string, Func<int, int>> MatchCases => new()
    {
        { "squares in a row", n => 3 * n + 1 },
        { "n by n square grid", n => 2 * n * (n + 1) },
        { "houses in a row", n => 5 * n + 1 },
        { "triangles in a row", n => 2 * n + 1 },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void Neighbouring_cells_share_their_matches(string family, Func<int, int> formula)
    {
        var f = new[] { MatchFamilies.SquaresInARow, MatchFamilies.SquareGrid, MatchFamilies.Houses, MatchFamilies.TrianglesInARow }
            .Single(x => x.Name == family);
        for (var n = 1; n <= 8; n++)
        {
            Assert.Equal(formula(n), new Matchsticks(f, n).Count(n));
        }
    }

    /// <summary>
    /// The hour hand moves 30 degrees an hour and half a degree a minute. At 6:30 it stands at 195
    /// against 180, giving 15; at 10:10 it is 305 against 60, and the smaller angle is 360 - 245 =
    /// 115.
    /// </summary>
    public static TheoryData<int, int, string> AngleCases => new()
    {
        { 3, 0, "90" },
        { 6, 30, "15" },
        { 9, 30, "105" },
        { 12, 0, "0" },
        { 10, 10, "115" },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void The_hour_hand_creeps_on_with_the_minutes(int hour, int minute, string degrees) =>
        Assert.Equal(degrees, new ClockAngle((3, 0), (hour, minute)).Answer);

    [Fact]
    public void Clock_times_wrap_round_twelve_and_type_two_digit_minutes()
    {
        // From 11:35 two steps of 45 minutes lead through 12:20 to 1:05, typed 105. Below, two
        // steps of -61 from 2:01 lead through 1:00 back to 11:59.
        Assert.Equal("105", new ClockTimes(11, 35, 45, 2, analog: true).Answer);
        Assert.Equal("1159", new ClockTimes(2, 1, -61, 2, analog: false).Answer);
    }

    [Fact]
    public void Joined_pieces_never_start_with_a_zero()
    {
        var formula = PairFormulas.Join("a-b", "a+b");
        // 6 - 4 = 2 and 6 + 4 = 10 join to 210. For 5 and 5 the first piece is 0, so there is no
        // result.
        Assert.Equal(210L, formula.Apply(6, 4));
        Assert.Null(formula.Apply(5, 5));
    }

    [Fact]
    public void Column_riddles_pair_digits_column_by_column()
    {
        // The columns of 123 and 456 multiply to 4, 10 and 18, joined without carrying to 41018.
        // With false they are added: 345 and 678 give 9, 11, 13.
        Assert.Equal("41018", new ColumnRiddle(true, "fig/star", (123, 456), (23, 45)).Answer);
        Assert.Equal("91113", new ColumnRiddle(false, "fig/star", (345, 678), (12, 34)).Answer);
        // 12 and 345 differ in length, so their digits cannot be paired column by column.
        Assert.Throws<ArgumentException>(() => new ColumnRiddle(true, "fig/star", (12, 345), (23, 45)));
    }
}
