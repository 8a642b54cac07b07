namespace Cindrel.Desktop.Host;

/// <summary>Folders that hold the player's own files are theirs alone on Unix (mode 0700).</summary>
internal static class PrivateFolder
{
    public static string Ensure(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(folder, owner);
        File.SetUnixFileMode(folder, owner);
        return folder;
    }
}
