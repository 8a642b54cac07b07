using System.Collections;
using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Flow;

/// <summary>Sharing a screenshot, rating, the social page, and tidying up when focus changes.</summary>
public sealed partial class PageManager
{
    public const string ScreenshotFileName = "shared img.png";
    public const string ShareSubject = "My Cindrel Result";
    public const string ShareTextPrefix = "Can you beat this! Get it on Google Play Store ";
    public const string RatingLinkPrefix = "market://details?id=";
    public const string SocialAppPackage = "com.facebook.katana";
    public const string SocialAppLinkPrefix = "fb://page/";

    // For the shared picture the win dialog steps onto the left page, small enough to fit it, so
    // the result and the whole puzzle page, "#N" label and question, are in one picture.
    private static readonly Vector3 WinDialogForPicture = new(-300, 0, 0);
    private static readonly Vector3 WinDialogPictureScale = new(0.9f, 0.9f, 1);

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
        var captured = Outside("Screen not captured", CaptureScreen, out var png);
        putBack?.Invoke();
        if (!captured || png is null
            || !Outside("Screenshot not written", () => WriteScreenshot(png), out var path))
        {
            yield break;
        }
        Outside("Share sheet failed", () => Platform.ShareSheet.Share(path, ShareSubject, ShareTextPrefix + settings.storeWebLink));
    }

    private byte[] CaptureScreen()
    {
        var screen = Platform.Screen;
        var width = screen.Width;
        var height = screen.Height;
        using var image = new RgbImage(width, height);
        screen.ReadPixels(image, 0, 0, width, height);
        return screen.EncodeToPng(image);
    }

    private string WriteScreenshot(byte[] png)
    {
        var path = Path.Combine(Platform.App.TemporaryCachePath, ScreenshotFileName);
        Platform.App.WriteAllBytes(path, png);
        return path;
    }

    public void button_dialog_rateYes()
    {
        ClickSound();
        dialogScript.dialogBoxToAppear = false;
        whereIam = NavigationState.InGamePage;
        // Rated only once the store page really opened; otherwise the game asks again later.
        if (OpenLink(RatingLinkPrefix + settings.storePackageId))
        {
            Store.SetInt(SaveKeys.IsRated, 1);
        }
    }

    public void button_cover_facebook()
    {
        ClickSound();
        OpenLink(checkPackageAppIsPresent(SocialAppPackage)
            ? SocialAppLinkPrefix + settings.socialPageId
            : settings.socialPageWebLink);
    }

    /// <summary>True when the link reached a browser.</summary>
    private bool OpenLink(string link) => Outside("Link not opened (" + link + ")", () => Platform.App.OpenUrl(link), out var opened) && opened;

    /// <summary>
    /// True only when an installed package has exactly that identifier. A package list that
    /// cannot be read counts as no such app, so the social page falls back to its web link.
    /// </summary>
    public bool checkPackageAppIsPresent(string package) =>
        Outside("Installed-package check failed; taken as not installed", () => IsInstalled(package), out var present) && present;

    private bool IsInstalled(string package)
    {
        var activity = Platform.Android.CurrentActivity;
        var packageManager = activity.getPackageManager();
        var list = packageManager.getInstalledPackages(0);
        var size = list.size();
        if (size < 1)
        {
            return false;
        }
        for (var i = 0; i < size; i++)
        {
            if (string.Equals(list.get(i).packageName, package, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gained or lost, focus puts the question block home: it undoes the win-dialog share's move.</summary>
    public override void OnApplicationFocus(bool hasFocus) => questionBlock.LocalPosition = QuestionBlockHome;
}
