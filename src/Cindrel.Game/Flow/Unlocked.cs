using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>
/// "UnlockedLevel" as play reads it. Play only ever saves 1 to 99, but a store edited by hand can
/// hold anything: below 1 counts as level 1, so the first level opens and scores; above 99 counts
/// as every level open and none left to score. Either way no level outside 1 to 99 reaches a label
/// or a key, and the saved value itself is left as it is until a scored solve moves it on.
/// </summary>
public static class Unlocked
{
    /// <summary>The highest level the player may open, always 1 to 99.</summary>
    public static int Highest(IKeyValueStore store) => Mathf.Clamp(store.GetInt(SaveKeys.UnlockedLevel), 1, Play.AnswerTable.LevelCount);

    /// <summary>True when a solve of <paramref name="level"/> is the one that scores and unlocks the next.</summary>
    public static bool Scores(IKeyValueStore store, int level)
    {
        var saved = store.GetInt(SaveKeys.UnlockedLevel);
        return saved <= Play.AnswerTable.LevelCount && Math.Max(saved, 1) == level;
    }
}
