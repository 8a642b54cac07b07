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

    private static readonly Vector3 QuestionBlockForScreenshot = new(324.25f, -350, 0);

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

    /// <summary>Waits for the frame to be drawn, captures it, writes the PNG, then hands it to the share step.</summary>
    public IEnumerator TakeSSAndShare()
    {
        yield return WaitForEndOfFrame.Instance;
        var screen = Platform.Screen;
        var width = screen.Width;
        var height = screen.Height;
        string path;
        using (var image = new RgbImage(width, height))
        {
            screen.ReadPixels(image, 0, 0, width, height);
            path = Path.Combine(Platform.App.TemporaryCachePath, ScreenshotFileName);
            // Whatever the write throws (a bad folder, a full disk, a refused path), the share
            // does not happen and the game carries on.
            try
            {
                Platform.App.WriteAllBytes(path, screen.EncodeToPng(image));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Platform.App.Log("Screenshot not written: " + e.Message);
                yield break;
            }
        }
        Platform.ShareSheet.Share(path, ShareSubject, ShareTextPrefix + settings.storeWebLink);
    }

    public void button_dialog_rateYes()
    {
        ClickSound();
        dialogScript.dialogBoxToAppear = false;
        whereIam = NavigationState.InGamePage;
        // Rated only once the store page really opened; otherwise the game asks again later.
        if (Platform.App.OpenUrl(RatingLinkPrefix + settings.storePackageId))
        {
            Store.SetInt(SaveKeys.IsRated, 1);
        }
    }

    public void button_cover_facebook()
    {
        ClickSound();
        Platform.App.OpenUrl(checkPackageAppIsPresent(SocialAppPackage)
            ? SocialAppLinkPrefix + settings.socialPageId
            : settings.socialPageWebLink);
    }

    /// <summary>True only when an installed package has exactly that identifier.</summary>
    public bool checkPackageAppIsPresent(string package)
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
