namespace Cindrel.Desktop.Storage;

public enum LockOutcome
{
    Acquired,

    /// <summary>Another running game holds the folder.</summary>
    HeldElsewhere,

    /// <summary>The folder cannot take a lock file (read-only); the game runs without one.</summary>
    Unavailable,

    /// <summary>Something that is not a lock file of ours (a folder, a link, a FIFO) sits at its name; the game does not start.</summary>
    Refused,
}

/// <summary>
/// One game per data folder: an exclusive OS file lock (flock) on the regular file "cindrel.lock",
/// which the OS drops when the process dies, so a crash never leaves the folder locked. Anything
/// else at that name would let a second game in, so it stops the start instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cindrel.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, LockOutcome outcome, string? problem)
    {
        this.stream = stream;
        Outcome = outcome;
        Problem = problem;
    }

    public LockOutcome Outcome { get; }

    /// <summary>Why the lock was not taken, for the log or, when refused, for the player.</summary>
    public string? Problem { get; }

    public static DataFolderLock Acquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Directory.Exists(dataFolder))
            {
                return new DataFolderLock(null, LockOutcome.Unavailable, e.Message);
            }
        }
        if (NotAFile(path) is { } what)
        {
            return Refuse(path, what);
        }
        return UnixOpen.Available ? AcquireNoFollow(path) : AcquirePlain(path);
    }

    private static DataFolderLock AcquireNoFollow(string path)
    {
        var handle = UnixOpen.Open(path, write: true, create: true, out var errno);
        if (handle is null && errno is not (UnixOpen.ELOOP or UnixOpen.EISDIR))
        {
            // A read-only folder may still hold a lock file that another game has locked.
            handle = UnixOpen.Open(path, write: false, create: false, out var again);
            if (handle is null)
            {
                return again is UnixOpen.ELOOP or UnixOpen.EISDIR
                    ? Refuse(path, again == UnixOpen.ELOOP ? "a link" : "a folder")
                    : new DataFolderLock(null, LockOutcome.Unavailable, $"cannot open {path} (errno {errno})");
            }
        }
        if (handle is null)
        {
            return Refuse(path, errno == UnixOpen.ELOOP ? "a link" : "a folder");
        }
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            return Refuse(path, "not a plain file");
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            return Refuse(path, "not a plain file (a FIFO, a socket or a device)");
        }
        var refused = UnixOpen.TryLockExclusive(handle);
        if (refused != 0)
        {
            stream.Dispose();
            return refused == UnixOpen.EWOULDBLOCK
                ? new DataFolderLock(null, LockOutcome.HeldElsewhere, null)
                : new DataFolderLock(null, LockOutcome.Unavailable, $"cannot lock {path} (errno {refused})");
        }
        return new DataFolderLock(stream, LockOutcome.Acquired, null);
    }

    // Where open(2) cannot be told not to follow links: the path's type is checked first and
    // again once it is open, and FileShare.None takes the OS lock.
    private static DataFolderLock AcquirePlain(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            if (!File.Exists(path))
            {
                return new DataFolderLock(null, LockOutcome.Unavailable, e.Message);
            }
            try
            {
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (IOException)
            {
                return new DataFolderLock(null, LockOutcome.HeldElsewhere, null);
            }
            catch (UnauthorizedAccessException again)
            {
                return new DataFolderLock(null, LockOutcome.Unavailable, again.Message);
            }
        }
        catch (IOException e)
        {
            return File.Exists(path) ? new DataFolderLock(null, LockOutcome.HeldElsewhere, null) : new DataFolderLock(null, LockOutcome.Unavailable, e.Message);
        }
        if (!stream.CanSeek || NotAFile(path) is not null)
        {
            stream.Dispose();
            return Refuse(path, NotAFile(path) ?? "not a plain file");
        }
        return new DataFolderLock(stream, LockOutcome.Acquired, null);
    }

    private static string? NotAFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return "a link";
        }
        return Directory.Exists(path) ? "a folder" : null;
    }

    private static DataFolderLock Refuse(string path, string what) =>
        new(null, LockOutcome.Refused, $"{path} is {what}, not the lock file Cindrel makes; remove it and start again");

    public void Dispose() => stream?.Dispose();
}
