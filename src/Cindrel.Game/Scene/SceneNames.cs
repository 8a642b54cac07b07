namespace Cindrel.Game.Scene;

/// <summary>The names of the scene's objects that a host finds by name: the calculator's keys and the cover's start and levels buttons.</summary>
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

    private static readonly string[] DigitKeys = ["Num0", "Num1", "Num2", "Num3", "Num4", "Num5", "Num6", "Num7", "Num8", "Num9"];

    /// <summary>The calculator key of a digit '0' to '9' ("Num7").</summary>
    public static string DigitKey(char digit) =>
        digit is >= '0' and <= '9' ? DigitKeys[digit - '0'] : throw new ArgumentOutOfRangeException(nameof(digit), digit, "not a digit");
}
