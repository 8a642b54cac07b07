namespace Cindrel.Platform;

/// <summary>What the hosting application offers: window mode, quitting, links, files and the debug log.</summary>
public interface IApplication
{
    void SetFullScreen(bool fullScreen);

    /// <summary>Asks the host to end the run after the current frame.</summary>
    void Quit();

    /// <summary>Opens a link outside the game; failures are the host's to log.</summary>
    void OpenUrl(string url);

    /// <summary>A folder private to this user for files the game may lose at any time.</summary>
    string TemporaryCachePath { get; }

    /// <summary>Writes the file whole, replacing any earlier one; throws when it cannot.</summary>
    void WriteAllBytes(string path, byte[] bytes);

    /// <summary>One fixed English line to the debug log.</summary>
    void Log(string message);

    // A host without a window is always in front.

    /// <summary>The window has the keyboard focus.</summary>
    bool HasFocus => true;

    /// <summary>The window is minimised or hidden.</summary>
    bool IsMinimised => false;

    /// <summary>A full-window card of the outside services, such as an advertisement, covers the game.</summary>
    bool IsCovered => false;
}
