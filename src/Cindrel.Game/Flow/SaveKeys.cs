namespace Cindrel.Game.Flow;

/// <summary>
/// The saved keys. Per-level keys are built once here, so a frame that reads "Attempt" + N
/// does not build a new string every time.
/// </summary>
public static class SaveKeys
{
    public const string UnlockedLevel = "UnlockedLevel";
    public const string IsSoundOn = "isSoundOn";
    public const string IsMusicOn = "isMusicOn";
    public const string IsRated = "isRated";
    public const string IsLoved = "isLoved";
    public const string TotalScore = "totalScore";

    public const string HintUsedPrefix = "HintUsed";
    public const string AttemptPrefix = "Attempt";
    public const string TimeTakenPrefix = "timeTaken";
    public const string LevelRatingPrefix = "levelRating";

    /// <summary>Scene names of the question and hint objects: "Q" or "H" followed by the level.</summary>
    public const string QuestionPrefix = "Q";
    public const string HintObjectPrefix = "H";

    private static readonly string[] LevelTexts = Build("");
    private static readonly string[] QuestionNames = Build(QuestionPrefix);
    private static readonly string[] HintObjectNames = Build(HintObjectPrefix);
    private static readonly string[] HintUsedKeys = Build(HintUsedPrefix);
    private static readonly string[] AttemptKeys = Build(AttemptPrefix);
    private static readonly string[] TimeTakenKeys = Build(TimeTakenPrefix);
    private static readonly string[] LevelRatingKeys = Build(LevelRatingPrefix);

    public static string HintUsed(int level) => Pick(HintUsedKeys, HintUsedPrefix, level);
    public static string Attempt(int level) => Pick(AttemptKeys, AttemptPrefix, level);
    public static string TimeTaken(int level) => Pick(TimeTakenKeys, TimeTakenPrefix, level);
    public static string LevelRating(int level) => Pick(LevelRatingKeys, LevelRatingPrefix, level);
    public static string QuestionName(int level) => Pick(QuestionNames, QuestionPrefix, level);
    public static string HintObjectName(int level) => Pick(HintObjectNames, HintObjectPrefix, level);

    /// <summary>The decimal text of a number, cached for the level numbers.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The number written in decimal digits, as the scene names its objects.")]
    public static string Decimal(int value) =>
        value >= 1 && value <= Play.AnswerTable.LevelCount ? LevelTexts[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The key of a level given as label text: the prefix followed by the text exactly as it stands.</summary>
    public static string ForLevelText(string prefix, string levelText)
    {
        if (TryParseLevel(levelText, out var level) && LevelTexts[level] == levelText)
        {
            return prefix switch
            {
                HintUsedPrefix => HintUsedKeys[level],
                AttemptPrefix => AttemptKeys[level],
                TimeTakenPrefix => TimeTakenKeys[level],
                LevelRatingPrefix => LevelRatingKeys[level],
                QuestionPrefix => QuestionNames[level],
                HintObjectPrefix => HintObjectNames[level],
                _ => prefix + levelText,
            };
        }
        return prefix + levelText;
    }

    /// <summary>Reads a level label: true only for the plain decimal numbers 1 to 99.</summary>
    public static bool TryParseLevel(string text, out int level)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level)
            && level >= 1 && level <= Play.AnswerTable.LevelCount)
        {
            return true;
        }
        level = 0;
        return false;
    }

    private static string Pick(string[] cache, string prefix, int level) =>
        level >= 1 && level <= Play.AnswerTable.LevelCount ? cache[level] : prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] Build(string prefix)
    {
        var keys = new string[Play.AnswerTable.LevelCount + 1];
        for (var n = 1; n < keys.Length; n++)
        {
            keys[n] = prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        keys[0] = prefix + "0";
        return keys;
    }
}
