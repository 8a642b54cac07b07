namespace Cindrel.Game.Results;

/// <summary>What the win dialog asks for after "next": nothing, whether the player loves the game, or a rating.</summary>
public enum Ask
{
    Nothing,
    Love,
    Rate,
}

/// <summary>The win dialog's decisions: where "next" goes, what a solve unlocks, and when to ask for love or a rating.</summary>
public static class WinFlow
{
    public const int LastLevel = 99;

    /// <summary>The level "next" turns to; the last level has none, and "next" then stays where it is.</summary>
    public static int? NextLevel(int level) => level < LastLevel ? level + 1 : null;

    /// <summary>The level a scored solve unlocks: the next one, never past the last.</summary>
    public static int Unlocks(int level) => Mathf.Clamp(level + 1, 1, LastLevel);

    /// <summary>
    /// A player who rated is never asked again. Before answering, every fifth level past 9 asks for
    /// love; one who said yes is asked for a rating there instead; one who said no is asked again
    /// only every tenth level from 30.
    /// </summary>
    /// <param name="isLoved">0 not asked yet, 1 loves it, 2 does not.</param>
    public static Ask AskAfter(int level, int isRated, int isLoved)
    {
        if (isRated != 0)
        {
            return Ask.Nothing;
        }
        return isLoved switch
        {
            0 when level > 9 && level % 5 == 0 => Ask.Love,
            1 when level > 9 && level % 5 == 0 => Ask.Rate,
            2 when level >= 30 && level % 10 == 0 => Ask.Love,
            _ => Ask.Nothing,
        };
    }
}
