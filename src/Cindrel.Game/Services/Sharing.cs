using Cindrel.Platform;

namespace Cindrel.Game.Services;

/// <summary>
/// Sharing a screenshot and the game's outside links: what is captured, where it is written, what
/// the share sheet says, and which link rating or the social page opens. Each step may throw; the
/// caller treats a throw as that step failing.
/// </summary>
public sealed class Sharing(PlatformServices platform, GameSettings settings)
{
    public const string ScreenshotFileName = "shared img.png";
    public const string ShareSubject = "My Cindrel Result";
    public const string ShareTextPrefix = "Can you beat this! Get it on Google Play Store ";
    public const string RatingLinkPrefix = "market://details?id=";
    public const string SocialAppPackage = "com.facebook.katana";
    public const string SocialAppLinkPrefix = "fb://page/";

    public string ShareText => ShareTextPrefix + settings.storeWebLink;

    public string RatingLink => RatingLinkPrefix + settings.storePackageId;

    /// <summary>The social page in its own app when that is installed, else on the web.</summary>
    public string SocialLink(bool appInstalled) =>
        appInstalled ? SocialAppLinkPrefix + settings.socialPageId : settings.socialPageWebLink;

    /// <summary>The whole screen as drawn, as a PNG.</summary>
    public byte[] CaptureScreen()
    {
        var screen = platform.Screen;
        var width = screen.Width;
        var height = screen.Height;
        using var image = new RgbImage(width, height);
        screen.ReadPixels(image, 0, 0, width, height);
        return screen.EncodeToPng(image);
    }

    /// <summary>Writes the PNG into the cache folder and answers its path.</summary>
    public string WriteScreenshot(byte[] png)
    {
        var path = Path.Combine(platform.App.TemporaryCachePath, ScreenshotFileName);
        platform.App.WriteAllBytes(path, png);
        return path;
    }

    public void Share(string path) => platform.ShareSheet.Share(path, ShareSubject, ShareText);

    /// <summary>True only when an installed package has exactly that identifier.</summary>
    public bool IsInstalled(string package)
    {
        var activity = platform.Android.CurrentActivity;
        var packageManager = activity.getPackageManager();
        var list = packageManager.getInstalledPackages(0);
        var size = list.size();
        for (var i = 0; i < size; i++)
        {
            if (string.Equals(list.get(i).packageName, package, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
