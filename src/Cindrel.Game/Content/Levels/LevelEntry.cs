using Cindrel.Game.Content.Rules;

namespace Cindrel.Game.Content.Levels;

/// <summary>One line of the level sheet: the rule that makes the riddle, and the nudge the hint page gives.</summary>
public sealed record LevelEntry(int Level, PuzzleRule Rule, string Hint, IReadOnlyList<Figure> HintPicture)
{
    public Puzzle ToPuzzle() =>
        new(Level, Rule.Kind, Rule.Prompt, Rule.Picture, Rule.Answer, Hint, HintPicture, Rule.Explanation);
}
