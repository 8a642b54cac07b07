using Cindrel.Game.Pages;
using Cindrel.Game.Results;
using Cindrel.Platform;

namespace Cindrel.Desktop.Host;

/// <summary>
/// Logs the moment the win dialog and the level page stand fully open, and the moment the win's
/// confetti is gone, so that whoever reads the log (a player's report, a test driving the window)
/// knows their buttons are in place.
/// </summary>
internal sealed class ShownLog(Scene scene, Action<string> write)
{
    private readonly WinDialogScript? winDialog = scene.FindObjectOfType<WinDialogScript>();
    private readonly LevelSelectPage? levelPage = scene.FindObjectOfType<LevelSelectPage>();
    private readonly SceneObject? burst = scene.FindAllNamed("WinDialogParticle") is [var only] ? only : null;
    private bool winShown;
    private bool levelsShown;
    private bool burstFlying;

    /// <summary>Writes what stands open since the last frame; true when the win dialog or the level page has just finished opening.</summary>
    public bool AfterFrame()
    {
        var opened = Report(winDialog is { GameObject.ActiveInHierarchy: true, DialogXScale: 1, DialogYScale: 1 }, ref winShown, "Shown: win dialog");
        opened |= Report(levelPage is { GameObject.ActiveInHierarchy: true, PageXScale: 1 }, ref levelsShown, "Shown: level page");
        // The win's confetti has landed: from here on the page under it is plain to see.
        var flying = burst is { ActiveInHierarchy: true };
        if (burstFlying && !flying)
        {
            write("Win burst over");
        }
        burstFlying = flying;
        return opened;
    }

    private bool Report(bool now, ref bool was, string line)
    {
        var opened = now && !was;
        if (opened)
        {
            write(line);
        }
        was = now;
        return opened;
    }
}
