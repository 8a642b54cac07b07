/*
 * Runs every level of the puzzle book through the same checks: its answer agrees with the answer
 * table and the level sheet, rival rules agree with it, and its picture and texts keep within set
 * limits. LevelNumbers feeds the theories, which look a level up at index level - 1, so the order
 * checked by the first test matters to them. The last facts compare levels with one another, for
 * repeated pictures and for variety of rules.
 */
using System.Text.RegularExpressions;
using Cindrel.Game.Content;
using Cindrel.Game.Content.Levels;
using Cindrel.Game.Play;

namespace Cindrel.Tests.Content;

public partial class PuzzleBookTests
{

    public static TheoryData<int> LevelNumbers => new(Enumerable.Range(1, AnswerTable.LevelCount));

    [Fact]
    public void Holds_one_puzzle_per_level_in_order()
    {
        Assert.Equal(AnswerTable.LevelCount, PuzzleBook.Levels.Count);
        // The literal 99 stands apart from AnswerTable.LevelCount, so changing that constant alone
        // fails here.
        Assert.Equal(Enumerable.Range(1, 99), PuzzleBook.Levels.Select(p => p.Level));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_rule_answers_exactly_what_the_answer_table_expects(int level)
    {
        var puzzle = PuzzleBook.Levels[level - 1];
        Assert.Equal(AnswerTable.Create()[level - 1], puzzle.Answer);
        Assert.Equal(LevelSheet.All[level - 1].Rule.Answer, puzzle.Answer);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_rival_rule_that_fits_the_picture_gives_the_same_answer(int level)
    {
        var rule = LevelSheet.All[level - 1].Rule;
        // Assert.All passes on an empty collection, so a rule without fits has to be caught first.
        Assert.NotEmpty(rule.Fits);
        Assert.All(rule.Fits, fit => Assert.True(fit.Answer == rule.Answer, $"{fit.Rule} gives {fit.Answer}, not {rule.Answer}"));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_number_drawn_comes_from_the_rule(int level)
    {
        var rule = LevelSheet.All[level - 1].Rule;
        var produced = rule.Numbers.ToHashSet();
        foreach (var text in rule.Picture.OfType<FigureText>())
        {
            // Each run of digits is looked up as a number of its own: 10:05 needs 10 and 5 among
            // the rule's numbers, and a minus sign is not part of the run.
            foreach (Match run in DigitRun().Matches(text.Text))
            {
                Assert.True(produced.Contains(long.Parse(run.Value, System.Globalization.CultureInfo.InvariantCulture)), $"level {level} draws {run.Value}, which its rule did not make");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_picture_asks_once_and_fits_the_frame_above_the_prompt(int level)
    {
        var puzzle = PuzzleBook.Levels[level - 1];
        Assert.Single(puzzle.Picture.OfType<FigureText>(), t => t.Text.Contains('?'));
        foreach (var piece in puzzle.Picture.Concat(puzzle.HintPicture))
        {
            // X and Y are the centre of a piece. Text width is estimated at 0.6 of the size per
            // character, so 5 characters at size 40 take 120. A new kind of figure throws until it
            // is given a size here.
            var (w, h) = piece switch
            {
                FigureText t => (t.Text.Length * t.Size * 0.6f, t.Size),
                FigureShape s => (s.Width, s.Height),
                _ => throw new InvalidOperationException(),
            };
            const float rounding = 0.01f;
            Assert.True(piece.X - w / 2 >= PictureBox.Left - rounding, $"level {level}: {piece} reaches the red margin");
            Assert.True(piece.X + w / 2 <= PictureBox.Right + rounding, $"level {level}: {piece} sticks out on the right");
            Assert.True(piece.Y + h / 2 <= PictureBox.Top + rounding, $"level {level}: {piece} sticks out at the top");
            Assert.True(piece.Y - h / 2 >= PictureBox.Bottom - rounding, $"level {level}: {piece} reaches into the prompt strip");
            if (piece is FigureText text)
            {
                Assert.InRange(text.Size, 28, 64);
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Texts_are_short_and_the_hint_keeps_the_answer_back(int level)
    {
        var puzzle = PuzzleBook.Levels[level - 1];
        Assert.InRange(puzzle.Prompt.Length, 10, 45);
        Assert.InRange(puzzle.Hint.Length, 10, 70);
        Assert.False(string.IsNullOrWhiteSpace(puzzle.Explanation));
        // The hint sentence is tested together with the texts of the hint picture, since either
        // could give the answer away.
        var hintTexts = puzzle.HintPicture.OfType<FigureText>().Select(t => t.Text).Append(puzzle.Hint);
        foreach (var text in hintTexts)
        {
            // Whole runs are compared, so the answer 5 is refused as "5" but allowed inside "15".
            Assert.DoesNotContain(DigitRun().Matches(text), run => run.Value == puzzle.Answer);
            if (puzzle.Answer.Length > 1)
            {
                // Longer answers may not appear even within other digits: 12 is refused in "123".
                Assert.DoesNotContain(puzzle.Answer, text);
            }
        }
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Explanations_name_what_the_page_draws_in_plain_words(int level)
    {
        var explanation = PuzzleBook.Levels[level - 1].Explanation;
        Assert.DoesNotContain("#", explanation);
        // Rejects short forms such as 2h or 35min, where the unit follows the digits directly and
        // ends the word.
        Assert.DoesNotMatch(@"\d+h\b|\d+min\b", explanation);
    }

    /// <summary>
    /// A part that is zero is left out and a part of one is singular: 60 gives no minutes, and 63
    /// is 1 * 60 + 3.
    /// </summary>
    [Theory]
    [InlineData(45, "45 minutes")]
    [InlineData(1, "1 minute")]
    [InlineData(60, "1 hour")]
    [InlineData(120, "2 hours")]
    [InlineData(63, "1 hour and 3 minutes")]
    [InlineData(155, "2 hours and 35 minutes")]
    public void Clock_steps_are_written_as_players_say_them(int minutes, string said) =>
        Assert.Equal(said, Cindrel.Game.Content.Rules.ClockTimes.Spoken(minutes));

    [Fact]
    public void No_two_levels_share_a_picture()
    {
        var seen = new Dictionary<string, int>();
        foreach (var puzzle in PuzzleBook.Levels)
        {
            // Two pictures are the same when their pieces have equal string forms in the same
            // order; the hint picture plays no part.
            var key = string.Join("|", puzzle.Picture);
            Assert.False(seen.TryGetValue(key, out var other), $"levels {other} and {puzzle.Level} look the same");
            seen[key] = puzzle.Level;
        }
    }

    [Fact]
    public void The_levels_spread_over_many_kinds_of_rule()
    {
        var kinds = PuzzleBook.Levels.GroupBy(p => p.Kind).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(kinds.Count >= 8, string.Join(", ", kinds.Keys));
        // The limits are separate: at 20 levels a kind, 5 kinds could cover all 99, which the
        // minimum of 8 above rules out.
        Assert.All(kinds, k => Assert.True(k.Value <= 20, $"{k.Key} serves {k.Value} levels"));
    }

    [Fact]
    public void The_levels_spread_over_many_kinds_of_figure()
    {
        // A figure's kind is the drawing class of its rule; the shape names it uses tell them apart on the page.
        var figures = LevelSheet.All.Select(e => e.Rule.GetType().Name).Distinct().Count();
        Assert.True(figures >= 6);
    }

    /// <summary>
    /// [0-9] is used because \d in .NET also matches the digits of other scripts.
    /// </summary>
    [GeneratedRegex("[0-9]+")]
    private static partial Regex DigitRun();
}
