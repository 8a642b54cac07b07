using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Cindrel.Desktop.Services;

/// <summary>Starts a process; the window uses <see cref="OsProcessStarter"/>, tests record the vector.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

/// <summary>Starts the OS launcher and lets it go; .NET reaps it when it exits.</summary>
public sealed class OsProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo info) => Process.Start(info)?.Dispose();
}

public enum LauncherOs
{
    Linux,
    MacOS,
    Windows,
}

/// <summary>
/// Opens the game's outside links on the desktop. The phone's store and social-app links become
/// their web pages; only http and https then leave the game, checked as absolute URLs without
/// control characters, and handed to the OS launcher as one argument of an argument vector, never
/// through a shell, so nothing in a link can become a command.
/// </summary>
public sealed partial class LinkOpener(IProcessStarter starter, Action<string> log, LauncherOs os)
{
    public const string StoreWebPrefix = "https://play.google.com/store/apps/details?id=";
    public const string SocialWebPrefix = "https://www.facebook.com/";

    public LinkOpener(Action<string> log)
        : this(new OsProcessStarter(), log, Current)
    {
    }

    public static LauncherOs Current =>
        OperatingSystem.IsWindows() ? LauncherOs.Windows : OperatingSystem.IsMacOS() ? LauncherOs.MacOS : LauncherOs.Linux;

    public const string NoBrowserNote = "Could not open your web browser; the link is copied";
    public const string RefusedNote = "That link cannot be opened";

    /// <summary>Where the player is told that a link did not open (a note over the game).</summary>
    public Action<string>? Note { get; set; }

    /// <summary>Where a link that could not open is put instead, to paste into a browser by hand.</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>
    /// Opens a link in the browser; false (a log line and a note) when it is refused or the
    /// launcher fails, and then the web link goes on the clipboard.
    /// </summary>
    public bool Open(string link)
    {
        var web = ToWebLink(link, out var refusal);
        if (web is null)
        {
            log($"Link refused ({refusal}): {Printable(link)}");
            Note?.Invoke(RefusedNote);
            return false;
        }
        if (Launch(LinkStartInfo(web), web))
        {
            return true;
        }
        try
        {
            Clipboard?.Invoke(web);
        }
        catch (Exception e)
        {
            log("The clipboard refused the link: " + e.Message);
        }
        Note?.Invoke(NoBrowserNote);
        return false;
    }

    /// <summary>Opens a file of ours in the OS default viewer.</summary>
    public bool OpenFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) || HasControl(path))
        {
            log($"File not opened (not a plain absolute path): {Printable(path)}");
            return false;
        }
        return Launch(FileStartInfo(path), path);
    }

    /// <summary>The web form of a link, or null with the reason it may not leave the game.</summary>
    public static string? ToWebLink(string? link, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrEmpty(link))
        {
            refusal = "empty";
            return null;
        }
        if (HasControl(link))
        {
            refusal = "control character";
            return null;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            refusal = "not an absolute URL";
            return null;
        }
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                if (uri.Host.Length == 0 || uri.IsFile)
                {
                    refusal = "no host";
                    return null;
                }
                return uri.AbsoluteUri;
            case "market":
                var store = StoreLink().Match(link);
                if (!store.Success)
                {
                    refusal = "a store link other than details?id=";
                    return null;
                }
                return ToWebLink(StoreWebPrefix + store.Groups[1].Value, out refusal);
            case "fb":
                var page = SocialLink().Match(link);
                if (!page.Success)
                {
                    refusal = "a social link other than page/";
                    return null;
                }
                return ToWebLink(SocialWebPrefix + page.Groups[1].Value, out refusal);
            default:
                refusal = $"the {uri.Scheme} scheme is not opened";
                return null;
        }
    }

    public ProcessStartInfo LinkStartInfo(string webLink) => os switch
    {
        LauncherOs.Windows => Vector("rundll32", "url.dll,FileProtocolHandler", webLink),
        LauncherOs.MacOS => Vector("open", webLink),
        _ => Vector("xdg-open", webLink),
    };

    public ProcessStartInfo FileStartInfo(string path) => os switch
    {
        LauncherOs.Windows => Vector("explorer", path),
        LauncherOs.MacOS => Vector("open", path),
        _ => Vector("xdg-open", path),
    };

    private static ProcessStartInfo Vector(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    private bool Launch(ProcessStartInfo info, string what)
    {
        try
        {
            starter.Start(info);
            return true;
        }
        catch (Exception e)
        {
            log($"Could not hand {Printable(what)} to {info.FileName}: {e.Message}");
            return false;
        }
    }

    private static bool HasControl(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }
        return false;
    }

    private static string Printable(string? text) =>
        text is null ? "(none)" : string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    [GeneratedRegex("^market://details\\?id=([A-Za-z0-9_.]+)\\z")]
    private static partial Regex StoreLink();

    [GeneratedRegex("^fb://page/([A-Za-z0-9_.]+)\\z")]
    private static partial Regex SocialLink();
}
