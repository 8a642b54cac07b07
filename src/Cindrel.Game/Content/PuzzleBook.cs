using Cindrel.Game.Play;

namespace Cindrel.Game.Content;

/// <summary>One level's riddle: what the page shows, the answer, the hint and the idea behind it.</summary>
public sealed record Puzzle(int Level, string Kind, string Prompt, IReadOnlyList<Figure> Picture,
                            string Answer, string Hint, IReadOnlyList<Figure> HintPicture, string Explanation);

/// <summary>Stand-in puzzles until the real riddles land: each shows its level and nothing more.</summary>
public static class PuzzleBook
{
    public static IReadOnlyList<Puzzle> Levels { get; } = Build();

    private static Puzzle[] Build()
    {
        var answers = AnswerTable.Create();
        var levels = new Puzzle[answers.Length];
        for (var i = 0; i < answers.Length; i++)
        {
            var level = i + 1;
            levels[i] = new Puzzle(level, "placeholder", "What replaces the question mark?",
                [new FigureText($"Riddle {level} = ?", 0, 40, 48)], answers[i], "Look closely.", [], "");
        }
        return levels;
    }
}
