/*
 * Compares the saved progress, switches, score and per-level results with the values play can
 * write, and returns one sentence for each that falls outside. Findings reads the store in a fixed
 * order, and its helpers append to the same list, so the general values come first and the levels
 * follow in ascending order. The store is only read. Each sentence states how other code treats
 * the value, so a change to Unlocked, LevelPicker or DigitDisplay may need new wording here.
 */
using System.Globalization;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>
/// Looks over the saved values once at wake-up and says in the log which ones play could never have
/// written and what the game makes of each. It changes nothing: the values stay as they were saved.
/// </summary>
public static class SavedStateCheck
{
    public static List<string> Findings(IKeyValueStore store)
    {
        var found = new List<string>();
        // Without this key the list comes back empty, whatever the other keys hold.
        if (!store.HasKey(SaveKeys.UnlockedLevel))
        {
            return found;
        }
        var unlocked = store.GetInt(SaveKeys.UnlockedLevel);
        // Unlocked raises anything below 1 to 1, so a saved -5 plays and scores as level 1.
        if (unlocked < 1)
        {
            found.Add(Line(SaveKeys.UnlockedLevel, unlocked, "is below 1: the level page opens no level, the start button plays level 1 and its solve scores"));
        }
        else if (unlocked > Play.AnswerTable.LevelCount)
        {
            found.Add(Line(SaveKeys.UnlockedLevel, unlocked, "is above 99: every level is open and none scores"));
        }
        Switch(store, SaveKeys.IsSoundOn, found, "is neither 0 nor 1: sound counts as off and its switch leaves it alone");
        Switch(store, SaveKeys.IsMusicOn, found, "is neither 0 nor 1: music counts as off and its switch leaves it alone");
        Switch(store, SaveKeys.IsRated, found, "is neither 0 nor 1: it counts as rated, so no prompt follows a solve");
        var loved = store.GetInt(SaveKeys.IsLoved);
        if (loved is < 0 or > 2)
        {
            found.Add(Line(SaveKeys.IsLoved, loved, "is not 0, 1 or 2: no love-this or rate prompt follows a solve"));
        }
        var total = store.GetInt(SaveKeys.TotalScore);
        if (total < 0)
        {
            found.Add(Line(SaveKeys.TotalScore, total, "is below 0: the next scored solve counts from 0"));
        }
        for (var n = 1; n <= Play.AnswerTable.LevelCount; n++)
        {
            Switch(store, SaveKeys.HintUsed(n), found, "is neither 0 nor 1: the hint counts as used");
            // A negative number has no digits to show: DigitDisplay.Digit would turn -5 into -5,
            // outside its ten texts.
            Negative(store, SaveKeys.Attempt(n), found, "the win dialog leaves its attempt digits as they were");
            Negative(store, SaveKeys.TimeTaken(n), found, "the win dialog leaves its time digits as they were");
            var rating = store.GetInt(SaveKeys.LevelRating(n));
            // Must match LevelPicker.Stars, where three stars of nine steps make 27 and 28 already
            // yields null.
            if (rating is < 0 or > 27)
            {
                found.Add(Line(SaveKeys.LevelRating(n), rating, "is outside 0 to 27: the level page draws no stars for it"));
            }
        }
        return found;
    }

    private static void Switch(IKeyValueStore store, string key, List<string> found, string meaning)
    {
        var value = store.GetInt(key);
        if (value is not (0 or 1))
        {
            found.Add(Line(key, value, meaning));
        }
    }

    /// <summary>
    /// Supplies "is below 0" itself, so callers pass only the consequence, whereas Switch takes the
    /// whole phrase.
    /// </summary>
    private static void Negative(IKeyValueStore store, string key, List<string> found, string meaning)
    {
        var value = store.GetInt(key);
        if (value < 0)
        {
            found.Add(Line(key, value, "is below 0: " + meaning));
        }
    }

    private static string Line(string key, int value, string meaning) =>
        string.Create(CultureInfo.InvariantCulture, $"Saved value \"{key}\" = {value} {meaning}; it stays as saved");
}
