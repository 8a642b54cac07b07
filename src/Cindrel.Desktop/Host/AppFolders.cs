namespace Cindrel.Desktop.Host;

/// <summary>
/// The folders the game keeps its things in: saved data, logs and the temporary cache. An
/// overriding data folder holds the other two as "logs/" and "cache/". Empty paths from the OS
/// are never trusted; each fallback is noted so the log can say so.
/// </summary>
internal sealed class AppFolders
{
    private readonly List<string> notes = [];

    private AppFolders(string data, string logs, string cache)
    {
        Data = data;
        Logs = logs;
        Cache = cache;
    }

    public string Data { get; }
    public string Logs { get; }
    public string Cache { get; }

    /// <summary>Fallbacks taken while choosing the folders, as fixed English lines for the log.</summary>
    public IReadOnlyList<string> Notes => notes;

    public static AppFolders Resolve(string? dataDirOverride) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    public static AppFolders Resolve(string? dataDirOverride, Func<string, string?> env, bool windows, bool mac)
    {
        var pending = new List<string>();
        AppFolders folders;
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            var data = Path.GetFullPath(dataDirOverride);
            folders = new AppFolders(data, Path.Combine(data, "logs"), Path.Combine(data, "cache"));
        }
        else
        {
            var home = Trusted(env("HOME"), "HOME", pending) ?? Trusted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "user profile", pending) ?? Path.GetTempPath();
            if (windows)
            {
                var appData = Trusted(env("APPDATA"), "APPDATA", pending) ?? Path.Combine(home, "AppData", "Roaming");
                var local = Trusted(env("LOCALAPPDATA"), "LOCALAPPDATA", pending) ?? Path.Combine(home, "AppData", "Local");
                folders = new AppFolders(Path.Combine(appData, "Cindrel"), Path.Combine(local, "Cindrel", "logs"), Path.Combine(local, "Cindrel", "cache"));
            }
            else if (mac)
            {
                var lib = Path.Combine(home, "Library");
                folders = new AppFolders(Path.Combine(lib, "Application Support", "Cindrel"), Path.Combine(lib, "Logs", "Cindrel"), Path.Combine(lib, "Caches", "Cindrel"));
            }
            else
            {
                var data = Xdg(env, "XDG_DATA_HOME", Path.Combine(home, ".local", "share"), pending);
                var state = Xdg(env, "XDG_STATE_HOME", Path.Combine(home, ".local", "state"), pending);
                var cache = Xdg(env, "XDG_CACHE_HOME", Path.Combine(home, ".cache"), pending);
                folders = new AppFolders(Path.Combine(data, "cindrel"), Path.Combine(state, "cindrel"), Path.Combine(cache, "cindrel"));
            }
        }
        folders.notes.AddRange(pending);
        return folders;
    }

    /// <summary>Creates a folder readable by the player alone on Unix (0700).</summary>
    public static void EnsurePrivate(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string Xdg(Func<string, string?> env, string name, string fallback, List<string> pending)
    {
        var value = env(name);
        // The XDG rules ignore relative paths; so do we.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        if (!string.IsNullOrEmpty(value))
        {
            pending.Add($"{name} is not an absolute path; using {fallback}");
        }
        return fallback;
    }

    private static string? Trusted(string? path, string what, List<string> pending)
    {
        if (!string.IsNullOrWhiteSpace(path))
        {
            return path;
        }
        pending.Add($"The OS gave no {what} folder; falling back");
        return null;
    }
}
