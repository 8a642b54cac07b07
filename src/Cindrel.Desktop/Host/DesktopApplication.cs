using System.Diagnostics;
using Cindrel.Desktop.Logging;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>The application services of the desktop: window mode, quitting, links, the cache folder, files and the log.</summary>
internal sealed class DesktopApplication(DebugLog log, string cacheFolder) : IApplication
{
    private string? cache;

    public bool QuitRequested { get; private set; }

    /// <summary>Replaces the OS launcher for links, for the local services that map store links to web pages.</summary>
    public Func<string, bool>? LinkOpener { get; set; }

    /// <summary>Where notes go: the window's note board, once the services exist.</summary>
    public Action<string>? Notes { get; set; }

    public void ShowNote(string text) => Notes?.Invoke(text);

    public void SetFullScreen(bool fullScreen)
    {
        if (Raylib.IsWindowReady() && Raylib.IsWindowFullscreen() != fullScreen)
        {
            Raylib.ToggleFullscreen();
        }
    }

    public void Quit()
    {
        if (!QuitRequested)
        {
            log.Write("Quit requested");
        }
        QuitRequested = true;
    }

    public bool OpenUrl(string url)
    {
        if (LinkOpener is not null)
        {
            return LinkOpener(url);
        }
        log.Write($"Opening link {url}");
        try
        {
            // The URL is one argument to the launcher, never a command line for a shell.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add(url);
            }
            using var _ = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write("The link could not be opened: no launcher answered");
            return false;
        }
    }

    public string TemporaryCachePath => cache ??= PrivateFolder.Ensure(cacheFolder);

    public void WriteAllBytes(string path, byte[] bytes)
    {
        // A fresh temporary name created exclusively, then a rename: a reader never sees half a
        // file, and nothing planted at either name is ever written through.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? throw new ArgumentException("no folder in " + path, nameof(path));
        Services.PrivateFile.Replace(folder, Path.GetFileName(path), bytes);
    }

    public void Log(string message) => log.Write(message);

    public bool HasFocus { get; set; } = true;

    public bool IsMinimised { get; set; }

    public bool IsCovered { get; set; }
}
