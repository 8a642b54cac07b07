using Cindrel.Game.Pages;
using Cindrel.Game.Results;
using Cindrel.Platform;

namespace Cindrel.Desktop.Host;

/// <summary>
/// Logs the moment the win dialog and the level page stand fully open, so that whoever reads the
/// log (a player's report, a test driving the window) knows their buttons are in place.
/// </summary>
internal sealed class ShownLog(Scene scene, Action<string> write)
{
    private readonly WinDialogScript? winDialog = scene.FindObjectOfType<WinDialogScript>();
    private readonly LevelSelectPage? levelPage = scene.FindObjectOfType<LevelSelectPage>();
    private bool winShown;
    private bool levelsShown;

    public void AfterFrame()
    {
        Report(winDialog is { GameObject.ActiveInHierarchy: true, DialogXScale: 1, DialogYScale: 1 }, ref winShown, "Shown: win dialog");
        Report(levelPage is { GameObject.ActiveInHierarchy: true, PageXScale: 1 }, ref levelsShown, "Shown: level page");
    }

    private void Report(bool now, ref bool was, string line)
    {
        if (now && !was)
        {
            write(line);
        }
        was = now;
    }
}
