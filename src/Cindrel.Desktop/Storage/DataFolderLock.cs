namespace Cindrel.Desktop.Storage;

public enum LockOutcome
{
    Acquired,

    /// <summary>Another running game holds the folder.</summary>
    HeldElsewhere,

    /// <summary>The folder cannot take a lock file (read-only); the game runs without one.</summary>
    Unavailable,
}

/// <summary>
/// One game per data folder: an exclusive lock on "cindrel.lock", which the OS drops when the
/// process dies, so a crash never leaves the folder locked.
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
    public string? Problem { get; }

    public static DataFolderLock Acquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), LockOutcome.Acquired, null);
        }
        catch (UnauthorizedAccessException e)
        {
            // A read-only folder may still hold a lock file that another game has locked.
            if (File.Exists(path))
            {
                try
                {
                    return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), LockOutcome.Acquired, null);
                }
                catch (IOException)
                {
                    return new DataFolderLock(null, LockOutcome.HeldElsewhere, null);
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
            return new DataFolderLock(null, LockOutcome.Unavailable, e.Message);
        }
        catch (IOException e) when (File.Exists(path))
        {
            _ = e;
            return new DataFolderLock(null, LockOutcome.HeldElsewhere, null);
        }
        catch (IOException e)
        {
            return new DataFolderLock(null, LockOutcome.Unavailable, e.Message);
        }
    }

    public void Dispose() => stream?.Dispose();
}
