using Cindrel.Game.Content.Rules;

namespace Cindrel.Game.Content.Levels;

/// <summary>All 99 levels in order, split over three sheets of a third each so each stays readable.</summary>
public static partial class LevelSheet
{
    public static IReadOnlyList<LevelEntry> All { get; } = Build();

    /// <summary>A fresh copy of the sheet, its pictures and searches not yet worked out.</summary>
    public static IReadOnlyList<LevelEntry> Build() => [.. Early(), .. Middle(), .. Late()];

    private static LevelEntry L(int level, PuzzleRule rule, string hint, params Figure[] hintPicture) =>
        new(level, rule, hint, hintPicture);

    private static Symbol Sym(char letter, string sprite, long value) => new(letter, sprite, value);
}
