namespace Cindrel.Desktop.Logging;

/// <summary>
/// The game's debug log: fixed English lines with a time stamp, to standard error and to the log
/// file. The previous run's file is kept as cindrel.log.prev. Safe to call from any thread,
/// since the advertising stand-in and raylib's audio thread log too.
/// </summary>
internal sealed class DebugLog : IDisposable
{
    private readonly Lock gate = new();
    private readonly TextWriter? file;
    private readonly TextWriter console;
    private readonly HashSet<string> onceKeys = [];

    public DebugLog(string? folder, TextWriter? console = null)
    {
        this.console = console ?? Console.Error;
        if (folder is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "cindrel.log");
            FilePath = path;
            if (File.Exists(path))
            {
                File.Move(path, path + ".prev", overwrite: true);
            }
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            this.console.WriteLine($"cindrel: cannot write the log in {folder}: {e.Message}");
        }
    }

    /// <summary>The log file, or null when only standard error receives the lines.</summary>
    public string? FilePath { get; }

    public void Write(string line) => Write(line, toConsole: true);

    /// <summary>
    /// A line only the log file needs (raylib's chatter about every texture); with no log file it
    /// still reaches standard error, so nothing is lost.
    /// </summary>
    public void WriteQuietly(string line) => Write(line, toConsole: file is null);

    private void Write(string line, bool toConsole)
    {
        var stamped = $"{DateTime.Now:HH:mm:ss.fff} {line}";
        lock (gate)
        {
            if (toConsole)
            {
                console.WriteLine(stamped);
            }
            file?.WriteLine(stamped);
        }
    }

    /// <summary>Writes the line the first time <paramref name="key"/> is seen, so a repeated fault logs once.</summary>
    public void WriteOnce(string key, string line)
    {
        lock (gate)
        {
            if (!onceKeys.Add(key))
            {
                return;
            }
        }
        Write(line);
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
        }
    }
}
