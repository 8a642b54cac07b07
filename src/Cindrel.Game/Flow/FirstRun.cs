using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>The defaults of a brand-new store: 302 keys, written once, in a fixed order.</summary>
public static class FirstRun
{
    public const int KeyCount = 5 + (3 * 99);

    /// <summary>Writes the defaults unless "UnlockedLevel" exists; its presence alone marks the first run as done.</summary>
    public static bool InitialiseIfNew(IKeyValueStore store)
    {
        if (store.HasKey(SaveKeys.UnlockedLevel))
        {
            return false;
        }
        store.SetInt(SaveKeys.UnlockedLevel, 1);
        store.SetInt(SaveKeys.IsSoundOn, 1);
        store.SetInt(SaveKeys.IsMusicOn, 1);
        store.SetInt(SaveKeys.IsRated, 0);
        store.SetInt(SaveKeys.IsLoved, 0);
        for (var n = 1; n <= 99; n++)
        {
            store.SetInt(SaveKeys.HintUsed(n), 0);
            store.SetInt(SaveKeys.Attempt(n), 0);
            store.SetInt(SaveKeys.TimeTaken(n), 0);
        }
        return true;
    }
}
