using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>
/// "UnlockedLevel" where a level number is made of it. Play only ever saves 1 to 99, but a store
/// edited by hand can hold anything, and no level outside 1 to 99 may reach a label or a key: the
/// labels show the saved level held within 1 to 99, and below 1 the first level is the one that
/// scores, so its solve unlocks level 2 as on a first run. Above 99 every level is open and none
/// scores. The saved value itself is left as it is until a scored solve moves it on.
/// </summary>
public static class Unlocked
{
    /// <summary>The level the question page starts on, always 1 to 99.</summary>
    public static int StartLevel(IKeyValueStore store) => Mathf.Clamp(store.GetInt(SaveKeys.UnlockedLevel), 1, Play.AnswerTable.LevelCount);

    /// <summary>True when a solve of <paramref name="level"/> is the one that scores and unlocks the next.</summary>
    public static bool Scores(IKeyValueStore store, int level)
    {
        var saved = store.GetInt(SaveKeys.UnlockedLevel);
        return saved <= Play.AnswerTable.LevelCount && Math.Max(saved, 1) == level;
    }
}
