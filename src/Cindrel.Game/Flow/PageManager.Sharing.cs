using System.Collections;
using System.Numerics;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>The share, rate and social buttons, carried out by <see cref="Services.Sharing"/>, and tidying up when focus changes.</summary>
public sealed partial class PageManager
{
    private static readonly Vector3 QuestionBlockForScreenshot = new(324.25f, -350, 0);

    private Sharing sharing = null!;

    public void button_cover_share()
    {
        ClickSound();
        Scene.StartRoutine(TakeSSAndShare());
    }

    public void button_winDialog_share()
    {
        ClickSound();
        questionBlock.LocalPosition = QuestionBlockForScreenshot;
        Scene.StartRoutine(TakeSSAndShare());
    }

    /// <summary>
    /// Waits for the frame to be drawn, captures it, writes the PNG, then hands it to the share
    /// step. A step the platform cannot carry out ends the routine there: nothing after it runs.
    /// </summary>
    public IEnumerator TakeSSAndShare()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!Outside("Screen not captured", sharing.CaptureScreen, out var png)
            || !Outside("Screenshot not written", () => sharing.WriteScreenshot(png), out var path))
        {
            yield break;
        }
        Outside("Share sheet failed", () => sharing.Share(path));
    }

    public void button_dialog_rateYes()
    {
        ClickSound();
        dialogScript.dialogBoxToAppear = false;
        navigation.GoTo(Place.GamePage);
        // Rated only once the store page really opened; otherwise the game asks again later.
        if (OpenLink(sharing.RatingLink))
        {
            Store.SetInt(SaveKeys.IsRated, 1);
        }
    }

    public void button_cover_facebook()
    {
        ClickSound();
        OpenLink(sharing.SocialLink(checkPackageAppIsPresent(Sharing.SocialAppPackage)));
    }

    /// <summary>True when the link reached a browser.</summary>
    private bool OpenLink(string link) => Outside("Link not opened (" + link + ")", () => Platform.App.OpenUrl(link), out var opened) && opened;

    /// <summary>A package list that cannot be read counts as no such app, so the social page falls back to its web link.</summary>
    public bool checkPackageAppIsPresent(string package) =>
        Outside("Installed-package check failed; taken as not installed", () => sharing.IsInstalled(package), out var present) && present;

    /// <summary>Gained or lost, focus puts the question block home: it undoes the win-dialog share's move.</summary>
    public override void OnApplicationFocus(bool hasFocus) => questionBlock.LocalPosition = QuestionBlockHome;
}
