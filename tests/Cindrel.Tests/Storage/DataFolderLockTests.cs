/*
 * Takes the data folder lock under different conditions and checks whether the outcome is
 * Acquired, HeldElsewhere or Refused. Plant puts something other than a plain file at the lock's
 * name, and the second temp folder holds the link targets, so that a write through a link would be
 * noticed. One test starts the headless game to see its exit code, and another needs root for a
 * real read-only mount.
 */
using Cindrel.Desktop.Storage;
using Cindrel.Tests.Faults;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Storage;

/// <summary>
/// The lock keeps a second game off a data folder only when it is an OS lock on a regular file of
/// ours; anything planted at its name stops the start with exit code 3 and touches nothing.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder elsewhere = new();

    public void Dispose()
    {
        // Comes before the folders are disposed, since files under a mount that is still read-only
        // could not be deleted.
        Machine.Unmount(Data);
        folder.Dispose();
        elsewhere.Dispose();
    }

    private string Data => folder.File("data");

    private string LockPath => Path.Combine(Data, DataFolderLock.FileName);

    /// <summary>
    /// Plant matches these labels word for word, and any label without a case becomes a FIFO.
    /// </summary>
    public static TheoryData<string> Plants => new() { "a folder", "a link to a file", "a link to a folder", "a dangling link", "a FIFO" };

    private void Plant(string what)
    {
        Directory.CreateDirectory(Data);
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(LockPath);
                break;
            case "a link to a file":
                File.CreateSymbolicLink(LockPath, Victim);
                break;
            case "a link to a folder":
                File.CreateSymbolicLink(LockPath, Directory.CreateDirectory(elsewhere.File("victim-folder")).FullName);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(LockPath, elsewhere.File("nothing-here"));
                break;
            default:
                Assert.True(Machine.Run("mkfifo", LockPath), "mkfifo failed");
                break;
        }
    }

    /// <summary>
    /// Written on first use only, so later reads return the file as the lock left it and do not
    /// repair it.
    /// </summary>
    private string Victim
    {
        get
        {
            var victim = elsewhere.File("victim");
            if (!File.Exists(victim))
            {
                File.WriteAllText(victim, "not the game's");
            }
            return victim;
        }
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void Anything_but_a_plain_file_at_the_lock_refuses_every_game_and_touches_nothing(string what)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Plant(what);
        // Reading Victim here also creates it for the plants that do not link to it, so the later
        // checks hold for each case.
        var victimTime = File.GetLastWriteTimeUtc(Victim);
        using (var first = DataFolderLock.Acquire(Data))
        using (var second = DataFolderLock.Acquire(Data))
        {
            Assert.Equal(LockOutcome.Refused, first.Outcome);
            Assert.Equal(LockOutcome.Refused, second.Outcome);
            Assert.Contains(LockPath, first.Problem, StringComparison.Ordinal);
        }
        Assert.Equal("not the game's", File.ReadAllText(Victim));
        Assert.Equal(victimTime, File.GetLastWriteTimeUtc(Victim));
        Assert.False(Path.Exists(elsewhere.File("nothing-here")), "the dangling link's target was created");
        // LinkTarget is read from the link itself, so a link that leads nowhere still counts as
        // present.
        Assert.True(Path.Exists(LockPath) || new FileInfo(LockPath).LinkTarget is not null, "what was planted was removed");
    }

    [Fact]
    public void A_headless_start_on_a_folder_with_a_folder_at_the_lock_exits_3_and_writes_no_save()
    {
        Plant("a folder");
        var (code, stderr) = FullDiskStartTests.Headless(Data, 10);
        Assert.True(code == 3, $"exit {code}\n{stderr}");
        Assert.Contains(DataFolderLock.FileName, stderr, StringComparison.Ordinal);
        // The refusal has to come before the store is created.
        Assert.False(File.Exists(Path.Combine(Data, SqliteStore.FileName)));
    }

    [RootFact]
    public void A_read_only_folder_that_holds_a_lock_file_still_starts()
    {
        Directory.CreateDirectory(Data);
        // Acquired and released while the folder is writable, which leaves the lock file that the
        // read-only start needs.
        using (DataFolderLock.Acquire(Data))
        {
        }
        // Binding the folder onto itself makes it a mount of its own, so the remount turns only
        // this folder read-only.
        Assert.True(Machine.Run("mount", "--bind", Data, Data) && Machine.Run("mount", "-o", "remount,bind,ro", Data), "no read-only bind mount");
        using var held = DataFolderLock.Acquire(Data);
        Assert.Equal(LockOutcome.Acquired, held.Outcome);
        using var second = DataFolderLock.Acquire(Data);
        // Even on a read-only mount the lock has to keep a second holder out.
        Assert.Equal(LockOutcome.HeldElsewhere, second.Outcome);
    }
}
