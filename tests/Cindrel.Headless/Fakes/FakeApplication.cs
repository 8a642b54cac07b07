using System.Collections.Concurrent;
using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>Records what the game asked of the application; files go to a real folder of the test's choosing.</summary>
public sealed class FakeApplication(string? cacheFolder = null) : IApplication
{
    public ConcurrentQueue<string> Log { get; } = new();
    public List<string> OpenedUrls { get; } = [];
    public List<bool> FullScreenCalls { get; } = [];
    public int QuitCount { get; private set; }
    public Func<string, byte[], Exception?>? WriteFault { get; set; }
    public List<string> WrittenFiles { get; } = [];

    /// <summary>Faults for "App.OpenUrl", "App.TemporaryCachePath" and "App.WriteAllBytes".</summary>
    public CallFaults? Faults { get; set; }

    public string TemporaryCachePath
    {
        get
        {
            Faults?.Check("App.TemporaryCachePath");
            return cacheFolder ?? Path.GetTempPath();
        }
    }

    public void SetFullScreen(bool fullScreen) => FullScreenCalls.Add(fullScreen);

    public void Quit() => QuitCount++;

    /// <summary>Where links go after being recorded, such as a real link opener; its answer is the game's.</summary>
    public Func<string, bool>? OpenUrlHandler { get; set; }

    /// <summary>Whether a link reaches a browser; a test sets false for a machine without one.</summary>
    public bool BrowserOpens { get; set; } = true;

    public bool OpenUrl(string url)
    {
        Faults?.Check("App.OpenUrl");
        OpenedUrls.Add(url);
        return OpenUrlHandler?.Invoke(url) ?? BrowserOpens;
    }

    /// <summary>Every note the game showed, oldest first.</summary>
    public ConcurrentQueue<string> Notes { get; } = new();

    public void ShowNote(string text) => Notes.Enqueue(text);

    public void WriteAllBytes(string path, byte[] bytes)
    {
        Faults?.Check("App.WriteAllBytes");
        if (WriteFault?.Invoke(path, bytes) is { } fault)
        {
            throw fault;
        }
        File.WriteAllBytes(path, bytes);
        WrittenFiles.Add(path);
    }

    void IApplication.Log(string message) => Log.Enqueue(message);

    public IReadOnlyList<string> Lines => [.. Log];

    public bool HasFocus { get; set; } = true;

    public bool IsMinimised { get; set; }

    public bool IsCovered { get; set; }
}
