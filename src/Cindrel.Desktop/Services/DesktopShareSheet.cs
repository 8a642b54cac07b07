using Cindrel.Platform;

namespace Cindrel.Desktop.Services;

/// <summary>
/// The desktop's share step: the picture is copied into the share folder of our own, opened in
/// the OS default viewer, and the subject and text go on the window's clipboard, ready to paste
/// wherever the player shares it. Nothing comes back to the game; failures are logged.
/// </summary>
public sealed class DesktopShareSheet(string shareFolder, LinkOpener opener, Action<string> setClipboard, Action<string> log) : IShareSheet
{
    public const string SharedFileName = "Cindrel result.png";

    public string ShareFolder { get; } = shareFolder;

    /// <summary>The cache folder that holds the share folder; made ours first, so a link planted there leads nowhere.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Where the last share put its picture, or null.</summary>
    public string? LastSharedFile { get; private set; }

    public void Share(string filePath, string subject, string text)
    {
        string copy;
        try
        {
            if (CacheFolder is not null)
            {
                PrivateFile.EnsureFolder(CacheFolder);
            }
            copy = PrivateFile.Replace(ShareFolder, SharedFileName, File.ReadAllBytes(filePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log("Share: the picture could not be prepared: " + e.Message);
            Note?.Invoke("Could not prepare the picture to share");
            return;
        }
        LastSharedFile = copy;
        try
        {
            setClipboard(subject + "\n" + text);
        }
        catch (Exception e)
        {
            log("Share: the clipboard refused the text: " + e.Message);
        }
        var opened = opener.OpenFile(copy);
        Note?.Invoke(opened ? OpenedNote : NoViewerNote);
    }

    public const string OpenedNote = "The picture is open; its message is copied";
    public const string NoViewerNote = "Could not open the picture; its message is copied";

    /// <summary>Where the player is told how the share went (a note over the game).</summary>
    public Action<string>? Note { get; set; }
}
