namespace Cindrel.Desktop.Host;

/// <summary>One line of the help: what to press and what it does.</summary>
public sealed record HelpLine(string Keys, string Action);

/// <summary>Every key and mouse action of the game, for the help page and for --help.</summary>
public static class KeyHelp
{
    public static readonly IReadOnlyList<HelpLine> Lines =
    [
        new("Click", "press a button"),
        new("0 - 9", "type the answer on the calculator"),
        new("Enter", "check the answer; press the focused one"),
        new("Backspace", "take back the last digit"),
        new("Delete", "clear the answer"),
        new("Escape", "back: close what is on top"),
        new("Tab, Shift+Tab", "move the focus ring"),
        new("Space", "press the focused button"),
        new("F11, Alt+Enter", "full screen on and off"),
        new("F1; ?, H on the cover", "this page"),
        new("D-pad, stick", "move the focus ring (controller)"),
        new("A, B, Start", "press, back, play from the cover"),
    ];

    /// <summary>The same lines for a terminal, after the options.</summary>
    public static string ForTerminal()
    {
        var text = new System.Text.StringBuilder("Keys and mouse:\n");
        foreach (var line in Lines)
        {
            text.Append("  ").Append(line.Keys.PadRight(24)).Append(line.Action).Append('\n');
        }
        return text.ToString();
    }
}
