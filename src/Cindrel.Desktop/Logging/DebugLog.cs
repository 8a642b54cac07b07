using System.Globalization;
using System.Text;

namespace Cindrel.Desktop.Logging;

/// <summary>
/// The game's debug log: fixed English lines with a time stamp, to standard error and to the log
/// file. The previous run's file is kept as cindrel.log.prev. Safe to call from any thread,
/// since the advertising stand-in and raylib's audio thread log too. Writing never throws: a line
/// the disk refuses is dropped, and the next line that gets through says how many were lost.
/// </summary>
internal sealed class DebugLog : IDisposable
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private readonly FileStream? file;
    private readonly TextWriter console;
    private readonly HashSet<string> onceKeys = [];
    private int droppedFromFile;
    private int droppedFromConsole;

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
            // Unbuffered, so a refused write leaves nothing behind to come out later in the wrong place.
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            WriteConsole($"cindrel: cannot write the log in {folder}: {e.Message}");
        }
    }

    /// <summary>The log file, or null when only standard error receives the lines.</summary>
    public string? FilePath { get; }

    /// <summary>Lines the log file refused so far and has not yet reported.</summary>
    public int DroppedLines
    {
        get
        {
            lock (gate)
            {
                return droppedFromFile;
            }
        }
    }

    public void Write(string line) => Write(line, toConsole: true);

    private readonly char[] spanLine = new char[256];
    private readonly byte[] spanBytes = new byte[1024];

    /// <summary>
    /// The same as <see cref="Write(string)"/> for a line put together in a buffer, written without
    /// a string: the frame-rate line comes from inside the frame loop, which allocates nothing.
    /// </summary>
    public void Write(ReadOnlySpan<char> line)
    {
        lock (gate)
        {
            if (droppedFromConsole > 0 || droppedFromFile > 0 || line.Length > spanLine.Length - 13
                || !DateTime.Now.TryFormat(spanLine, out var stamp, "HH:mm:ss.fff", CultureInfo.InvariantCulture))
            {
                // A line owed to a dropped one, or too long for the buffer, goes the usual way.
                Write(line.ToString(), toConsole: true);
                return;
            }
            spanLine[stamp] = ' ';
            line.CopyTo(spanLine.AsSpan(stamp + 1));
            var stamped = spanLine.AsSpan(0, stamp + 1 + line.Length);
            try
            {
                console.WriteLine(stamped);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                droppedFromConsole++;
            }
            if (file is null)
            {
                return;
            }
            var n = Utf8.GetBytes(stamped, spanBytes);
            spanBytes[n++] = (byte)'\n';
            long start = 0;
            try
            {
                start = file.Position;
                file.Write(spanBytes, 0, n);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                droppedFromFile++;
                try
                {
                    file.SetLength(start);
                }
                catch (Exception again) when (again is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
                {
                }
            }
        }
    }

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
                WriteConsole(stamped);
            }
            WriteFile(stamped);
        }
    }

    private void WriteConsole(string stamped)
    {
        try
        {
            if (droppedFromConsole > 0)
            {
                console.WriteLine($"({droppedFromConsole} log lines could not be written before this one)");
                droppedFromConsole = 0;
            }
            console.WriteLine(stamped);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            droppedFromConsole++;
        }
    }

    private void WriteFile(string stamped)
    {
        if (file is null)
        {
            return;
        }
        var text = droppedFromFile > 0
            ? $"({droppedFromFile} log lines could not be written before this one)\n{stamped}\n"
            : stamped + "\n";
        long start = 0;
        try
        {
            start = file.Position;
            file.Write(Utf8.GetBytes(text));
            droppedFromFile = 0;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            droppedFromFile++;
            // A full disk may have taken half the line; cut it off so the next line starts clean.
            try
            {
                file.SetLength(start);
            }
            catch (Exception again) when (again is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
            }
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
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
