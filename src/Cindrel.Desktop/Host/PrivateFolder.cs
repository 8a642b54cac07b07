namespace Cindrel.Desktop.Host;

/// <summary>Folders that hold the player's own files are theirs alone on Unix (mode 0700).</summary>
internal static class PrivateFolder
{
    /// <summary>
    /// Makes <paramref name="folder"/> a real directory of mode 0700 and returns it. A link planted
    /// there is removed, never followed: a chmod through it would change another folder's mode.
    /// </summary>
    public static string Ensure(string folder)
    {
        Services.PrivateFile.EnsureFolder(folder);
        return folder;
    }
}
