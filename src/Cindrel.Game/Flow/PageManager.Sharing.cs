using System.Collections;
using System.Numerics;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>The share, rate and social buttons, carried out by <see cref="Services.Sharing"/>, and tidying up when focus changes.</summary>
public sealed partial class PageManager
{
    // For the shared picture the win dialog steps onto the left page, small enough to fit it, so
    // the result and the whole puzzle page, "#N" label and question, are in one picture.
    private static readonly Vector3 WinDialogForPicture = new(-300, 0, 0);
    private static readonly Vector3 WinDialogPictureScale = new(0.9f, 0.9f, 1);

    private Sharing sharing = null!;

    public void button_cover_share()
    {
        ClickSound();
        Scene.StartRoutine(TakeSSAndShare());
    }

    public void button_winDialog_share()
    {
        ClickSound();
        questionBlock.LocalPosition = QuestionBlockHome;
        var at = winDialogPage.LocalPosition;
        var scale = winDialogPage.LocalScale;
        winDialogPage.LocalPosition = WinDialogForPicture;
        winDialogPage.LocalScale = WinDialogPictureScale;
        // With the dialog beside the page there is nothing to dim: the page shows as it was played.
        var dim = winDialogPage.FindChild("ModalBlocker");
        var dimmed = dim?.ActiveSelf == true;
        dim?.SetActive(false);
        Scene.StartRoutine(CaptureAndShare(() =>
        {
            winDialogPage.LocalPosition = at;
            winDialogPage.LocalScale = scale;
            dim?.SetActive(dimmed);
        }));
    }

    /// <summary>
    /// Waits for the frame to be drawn, captures it, writes the PNG, then hands it to the share
    /// step. A step the platform cannot carry out ends the routine there: nothing after it runs.
    /// </summary>
    public IEnumerator TakeSSAndShare() => CaptureAndShare(null);

    /// <summary>
    /// As <see cref="TakeSSAndShare"/>, putting back what was moved for the picture as soon as it
    /// is taken; the window host draws that frame again before it is shown, so the move never shows.
    /// </summary>
    private IEnumerator CaptureAndShare(Action? putBack)
    {
        yield return WaitForEndOfFrame.Instance;
        var captured = Outside("Screen not captured", sharing.CaptureScreen, out var png);
        putBack?.Invoke();
        if (!captured || png is null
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
