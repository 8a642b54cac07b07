using System.Globalization;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>What a press on the level page names, and what a level button shows.</summary>
public enum LevelPress
{
    /// <summary>The press came from something not named like a level button: the level chosen before stands.</summary>
    NotALevelButton,

    /// <summary>Named like a level button but without digits at its end: it names no level at all.</summary>
    NoLevel,
    Level,
}

/// <summary>
/// The level picker's rules: the buttons' names, which levels open, which buttons show their box
/// and stars, and which star pictures a rating shows.
/// </summary>
public static class LevelPicker
{
    /// <summary>No per-level key or button exists past this, whatever the store says.</summary>
    public const int LastLevel = 99;

    private const string ButtonPrefix = "LevelButton";

    public static string ButtonName(int level) => ButtonPrefix + Flow.SaveKeys.Decimal(level);

    /// <summary>The level a pressed object names: the one or two characters after "LevelButton".</summary>
    public static LevelPress Read(string name, out int level)
    {
        level = 0;
        if (name.Length != ButtonPrefix.Length + 1 && name.Length != ButtonPrefix.Length + 2)
        {
            return LevelPress.NotALevelButton;
        }
        // A name that does not end in digits must not fall back on the last level read.
        return int.TryParse(name.AsSpan(ButtonPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out level)
            ? LevelPress.Level
            : LevelPress.NoLevel;
    }

    /// <summary>A level past the unlocked one: its button shakes and says so, and it does not light up under the pointer.</summary>
    public static bool Locked(int level, int unlocked) => level > unlocked;

    /// <summary>Level 0 is never a level: with no button pressed yet, a stray call has nothing to open.</summary>
    public static bool Opens(int level, int unlocked) => level >= 1 && level <= unlocked;

    /// <summary>How many buttons, from level 1 on, show their box and stars; higher ones keep the locked look.</summary>
    public static int ShownOpen(int unlocked) => unlocked < 1 ? 0 : Math.Min(unlocked, LastLevel);

    /// <summary>
    /// The star pictures (0 empty to 9 full) of a rating: three stars that fill one after another,
    /// nine steps each; null for a rating outside 0 to 27, which changes nothing.
    /// </summary>
    public static (int First, int Second, int Third)? Stars(int rating) =>
        rating is < 0 or > 27 ? null : (Math.Min(rating, 9), Mathf.Clamp(rating - 9, 0, 9), Mathf.Clamp(rating - 18, 0, 9));

    /// <summary>Levels with a saved result, and the whole stars they earned (nine rating steps a star).</summary>
    public static (int Solved, int Stars) Progress(IKeyValueStore store)
    {
        var solved = 0;
        var stars = 0;
        for (var n = 1; n <= LastLevel; n++)
        {
            var key = Flow.SaveKeys.LevelRating(n);
            if (store.HasKey(key))
            {
                solved++;
                stars += Math.Clamp(store.GetInt(key), 0, 27) / 9;
            }
        }
        return (solved, stars);
    }
}
