using Cindrel.Game.Content.Levels;

namespace Cindrel.Game.Content;

/// <summary>The 99 puzzles; index 0 is level 1.</summary>
public static class PuzzleBook
{
    public static IReadOnlyList<Puzzle> Levels { get; } = LevelSheet.All.Select(e => e.ToPuzzle()).ToArray();
}
