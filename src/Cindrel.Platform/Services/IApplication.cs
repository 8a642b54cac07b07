namespace Cindrel.Platform;

/// <summary>What the hosting application offers: window mode, quitting, links, files and the debug log.</summary>
public interface IApplication
{
    void SetFullScreen(bool fullScreen);

    /// <summary>Asks the host to end the run after the current frame.</summary>
    void Quit();

    /// <summary>
    /// Opens a link outside the game; false when it could not be handed to a browser (the host
    /// logs that and tells the player).
    /// </summary>
    bool OpenUrl(string url);

    /// <summary>A short note over the game for two seconds, for an action that shows nothing else; any thread may call it.</summary>
    void ShowNote(string text);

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
