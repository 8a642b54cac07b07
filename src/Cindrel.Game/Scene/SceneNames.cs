namespace Cindrel.Game.Scene;

/// <summary>
/// The names of the scene's objects that a host finds by name: the calculator's keys, the cover's
/// start and levels buttons, the hint bulb, and the buttons a dialog or the win dialog offers first.
/// </summary>
public static class SceneNames
{
    /// <summary>The calculator's "=" key.</summary>
    public const string EnterKey = "Enter";

    /// <summary>The calculator's "C" key.</summary>
    public const string CancelKey = "Cancel";

    /// <summary>The cover's button that starts the waiting level.</summary>
    public const string StartButton = "Button_start";

    /// <summary>The cover's button that opens the level page.</summary>
    public const string LevelsButton = "Button_levels";

    /// <summary>The game page's hint bulb.</summary>
    public const string HintButton = "Button_gamePage_hint";

    /// <summary>The safe answers of the yes/no dialogs (each dialog's name and "No").</summary>
    public const string ExitNo = "Dialog_exitNo";
    public const string RateNo = "Dialog_rateNo";
    public const string LoveThisNo = "Dialog_loveThisNo";
    public const string HintNo = "Dialog_hintNo";

    /// <summary>The one button of each note box.</summary>
    public const string AdsClose = "Button_adsClose";
    public const string ScoreClose = "Button_scoreClose";
    public const string PoorConnectionClose = "Button_poorConnectionClose";

    /// <summary>The win dialog's next-level and home buttons.</summary>
    public const string WinNext = "Button_winDialog_next";
    public const string WinHome = "Button_winDialog_home";

    private static readonly string[] DigitKeys = ["Num0", "Num1", "Num2", "Num3", "Num4", "Num5", "Num6", "Num7", "Num8", "Num9"];

    /// <summary>The calculator key of a digit '0' to '9' ("Num7").</summary>
    public static string DigitKey(char digit) =>
        digit is >= '0' and <= '9' ? DigitKeys[digit - '0'] : throw new ArgumentOutOfRangeException(nameof(digit), digit, "not a digit");
}
