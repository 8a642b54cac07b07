/*
 * Checks the table from AnswerTable.Create in two independent ways: against a second copy of the
 * answers, and against format rules that hold whatever the values are. Each test creates its own
 * table.
 */
using Cindrel.Game.Play;

namespace Cindrel.Tests;

public class AnswerTableTests
{
    // Typed again by hand from the level sheet, row by row, so a slip in either copy shows up.
    private static readonly string[] Expected =
    {
        "11", "21", "13", "25", "10821", "120", "5", "4", "412", "126",
        "46", "24", "61", "325", "30", "58131656051", "17", "392", "18", "13",
        "216", "286", "58", "16", "1681", "17", "59", "161", "650", "281",
        "20", "112", "25", "61", "112", "246", "27", "106", "27360", "1915147",
        "26", "4", "41", "345", "95", "43", "12", "285", "42", "83",
        "115", "129", "68", "119", "24", "763", "666", "9", "212", "292",
        "29", "39424", "31", "30", "313", "148", "3623", "478", "35", "40",
        "16", "625223816", "4006481361", "366126630", "805", "0", "109", "271", "112", "29",
        "512", "32", "64", "197", "252", "13", "21", "108", "369", "9712",
        "280", "1088", "610", "118257121", "98", "45", "32", "180", "2610",
    };

    [Fact]
    public void Holds_the_99_answers_of_the_level_sheet()
    {
        var answers = AnswerTable.Create();
        // Checked before the loop so a short table fails here, not on an index, and surplus
        // entries cannot go unnoticed.
        Assert.Equal(99, answers.Length);
        for (var i = 0; i < 99; i++)
        {
            // Index i holds level i + 1, so the message names the level to look up.
            Assert.True(Expected[i] == answers[i], $"level {i + 1}: expected {Expected[i]}, got {answers[i]}");
        }
    }

    [Fact]
    public void Every_answer_is_plain_digits_without_a_leading_zero()
    {
        foreach (var answer in AnswerTable.Create())
        {
            Assert.All(answer, c => Assert.InRange(c, '0', '9'));
            // Level 76 has the answer "0", the one case where a leading zero is allowed.
            Assert.True(answer == "0" || answer[0] != '0', answer);
            // Level 16 needs all 11 digits, 58131656051, which is beyond an int.
            Assert.InRange(answer.Length, 1, 11);
        }
    }
}
