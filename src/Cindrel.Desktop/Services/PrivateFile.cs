namespace Cindrel.Desktop.Services;

/// <summary>
/// Replaces a file of ours in a folder of ours without ever writing through something planted
/// there: a link at the folder or the file is removed first, the bytes go to a fresh temporary
/// name created exclusively in the same folder, and a rename puts them in place whole.
/// </summary>
public static class PrivateFile
{
    public static string Replace(string folder, string name, ReadOnlySpan<byte> bytes)
    {
        if (name.Length == 0 || name != Path.GetFileName(name))
        {
            throw new ArgumentException("a plain file name is needed", nameof(name));
        }
        EnsureFolder(folder);
        var target = Path.Combine(folder, name);
        RemoveIfNotPlainFile(target);
        var temp = Path.Combine(folder, $".{name}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        return target;
    }

    /// <summary>
    /// Makes the folder a real directory that only this user may enter. A link planted in its place
    /// is removed, never followed: the chmod below would change the mode of whatever it points at.
    /// </summary>
    public static void EnsureFolder(string folder)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null || File.Exists(folder))
        {
            File.Delete(folder);
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        const UnixFileMode privateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(folder, privateMode);
        info.Refresh();
        if (info.LinkTarget is not null)
        {
            throw new IOException($"{folder} became a link while it was being made");
        }
        File.SetUnixFileMode(folder, privateMode);
    }

    private static void RemoveIfNotPlainFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            File.Delete(path);
        }
        else if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }
}
