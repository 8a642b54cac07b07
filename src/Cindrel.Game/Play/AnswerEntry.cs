namespace Cindrel.Game.Play;

/// <summary>What an answer typed on the calculator comes to.</summary>
public enum Verdict
{
    /// <summary>The page names no puzzle the answer could belong to: it counts for nothing.</summary>
    NoPuzzle,
    Right,
    Wrong,
}

/// <summary>
/// The calculator's display and the judging of what it shows: which key adds which digit, how
/// many digits it holds, and whether the typed text is the answer of the puzzle on the page.
/// </summary>
public sealed class AnswerEntry(string[] answers)
{
    /// <summary>One digit more than the longest answer: beyond that digits would spill off the calculator and no answer could match.</summary>
    public int MaxDigits { get; } = answers.Max(a => a.Length) + 1;

    /// <summary>A key knows its digit as the fourth character of its name ("Num7"); a full display takes none.</summary>
    public char? DigitFrom(string? keyName, string shown) =>
        keyName is null || keyName.Length < 4 || shown.Length >= MaxDigits ? null : keyName[3];

    public static string TakeBack(string shown) => shown.Length > 0 ? shown[..^1] : shown;

    /// <summary>
    /// Between a turn's end and the next frame, or before the page has shown the level it was sent
    /// to, the label still names the old puzzle while the win dialog would score the new one.
    /// </summary>
    public static bool PageHoldsItsPuzzle(bool turnJustEnded, bool pageShown, string currentLevel, string nextLevel) =>
        !(turnJustEnded || (pageShown && currentLevel != nextLevel));

    /// <summary>A label that names no level has no answer to match; nothing writes one.</summary>
    public Verdict Judge(string levelText, string typed)
    {
        if (!Flow.SaveKeys.TryParseLevel(levelText, out var level))
        {
            return Verdict.NoPuzzle;
        }
        return string.Equals(AnswerFor(level), typed, StringComparison.Ordinal) ? Verdict.Right : Verdict.Wrong;
    }

    public string AnswerFor(int level) => answers[level - 1];
}
