/*
 * Works out where the program keeps its data, logs and cache, without creating or checking any
 * folder. ForOverride puts all three under one given folder, while ForThisMachine finds a home
 * folder first and then branches by OS. Each candidate path passes through Usable, and a rejected
 * one gives way to a default, with a line added to the shared notes list that ends up in Notes.
 */
namespace Cindrel.Desktop.Storage;

/// <summary>
/// Where saves, logs and the cache live on each OS, or under one folder given with --data-dir.
/// An empty path from the environment is never trusted: it falls back, and the note says so.
/// </summary>
public sealed record DataPaths(string DataFolder, string LogFolder, string CacheFolder, IReadOnlyList<string> Notes)
{
    /// <summary>
    /// SqliteStore joins its folder with the same constant, so both name the same file when given
    /// the same folder.
    /// </summary>
    public string DatabasePath => Path.Combine(DataFolder, SqliteStore.FileName);

    public static DataPaths ForOverride(string dataFolder)
    {
        // A relative path is resolved against the current directory now, so a later change of
        // directory cannot move the saves. An empty string throws here.
        var full = Path.GetFullPath(dataFolder);
        return new DataPaths(full, Path.Combine(full, "logs"), Path.Combine(full, "cache"), []);
    }

    public static DataPaths ForThisMachine() => ForThisMachine(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    public static DataPaths ForThisMachine(Func<string, string?> env, bool windows, bool mac)
    {
        var notes = new List<string>();
        // Resolved before the OS branch, so its note can appear even when no final path uses home.
        // The special folder wins over the env delegate.
        var home = Usable(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
                   ?? Usable(env("HOME"))
                   ?? Fallback(notes, "home folder", Path.GetTempPath());
        if (windows)
        {
            var roaming = Usable(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData))
                          ?? Fallback(notes, "%APPDATA%", Path.Combine(home, "AppData", "Roaming"));
            var local = Usable(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData))
                        ?? Fallback(notes, "%LOCALAPPDATA%", Path.Combine(home, "AppData", "Local"));
            return new DataPaths(Path.Combine(roaming, "Cindrel"), Path.Combine(local, "Cindrel", "logs"), Path.Combine(local, "Cindrel", "cache"), notes);
        }
        if (mac)
        {
            var library = Path.Combine(home, "Library");
            return new DataPaths(Path.Combine(library, "Application Support", "Cindrel"), Path.Combine(library, "Logs", "Cindrel"), Path.Combine(library, "Caches", "Cindrel"), notes);
        }
        return new DataPaths(
            Path.Combine(Xdg(env, notes, "XDG_DATA_HOME", Path.Combine(home, ".local", "share")), "cindrel"),
            Path.Combine(Xdg(env, notes, "XDG_STATE_HOME", Path.Combine(home, ".local", "state")), "cindrel"),
            Path.Combine(Xdg(env, notes, "XDG_CACHE_HOME", Path.Combine(home, ".cache")), "cindrel"),
            notes);
    }

    // The XDG rules say a relative path is to be ignored, just as an empty one.
    private static string Xdg(Func<string, string?> env, List<string> notes, string variable, string fallback)
    {
        var value = env(variable);
        // Unset is the normal case and adds no note; a set but unusable value, such as "data",
        // does.
        if (value is null)
        {
            return fallback;
        }
        if (Usable(value) is { } path)
        {
            return path;
        }
        notes.Add($"{variable} is empty or not absolute; using {fallback}");
        return fallback;
    }

    private static string? Usable(string? path) =>
        string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path) ? null : path;

    /// <summary>
    /// Ends a ?? chain, so the note is added only when every earlier candidate was null.
    /// </summary>
    private static string Fallback(List<string> notes, string what, string fallback)
    {
        notes.Add($"The system gave no usable {what}; using {fallback}");
        return fallback;
    }
}
