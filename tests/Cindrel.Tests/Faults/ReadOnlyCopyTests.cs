/*
 * Opens a store over a read-only bind mount while another user's file or link sits at a
 * predictable name in the temp folder. The test seeds a database, plants the obstacle, mounts the
 * folder read-only and reads through the store, with and without a cache folder. It then checks
 * that the planted entry and its target are untouched and that no copy remains.
 */
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Faults;

/// <summary>
/// A read-only data folder makes the store read a copy of the database. Another user may plant
/// anything at a name in the shared temp folder; the copy never goes through such a name, and it
/// leaves nothing behind, side files included.
/// </summary>
public sealed class ReadOnlyCopyTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder elsewhere = new();

    public void Dispose()
    {
        // Order matters: pooled connections are closed before the unmount, and the mount must be
        // gone before the folder under it can be removed. This also cleans up when the mount
        // assertion fails, which happens outside the test's try block.
        SqliteConnection.ClearAllPools();
        Machine.Unmount(Data);
        folder.Dispose();
        elsewhere.Dispose();
    }

    private string Data => folder.File("data");

    public static TheoryData<string, bool> Plants => new()
    {
        // what is planted at the old copy's name, and whether the store has a cache folder to copy into
        { "a link to another user's file", true },
        { "a link to another user's file", false },
        { "another user's file", true },
        { "another user's file", false },
    };

    [RootTheory]
    [MemberData(nameof(Plants))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_copy_of_a_read_only_database_goes_through_nothing_planted_and_leaves_nothing_behind(string what, bool withCache)
    {
        Directory.CreateDirectory(Data);
        using (var store = SqliteStore.Open(Data, _ => { }))
        {
            foreach (var (key, value) in SavedStateRules.PlayedTo(7, new Random(7)))
            {
                store.SetInt(key, value);
            }
        }
        SqliteConnection.ClearAllPools();
        var victim = elsewhere.File("victim");
        File.WriteAllText(victim, "another user's own file");
        Machine.GiveToOtherUser(victim);
        // The name holds only the process id, so anyone could work it out beforehand.
        var planted = Path.Combine(Path.GetTempPath(), $"cindrel-readonly-{Environment.ProcessId}.db");
        if (what.StartsWith("a link", StringComparison.Ordinal))
        {
            File.CreateSymbolicLink(planted, victim);
        }
        else
        {
            File.WriteAllText(planted, "another user's own file");
        }
        Machine.GiveToOtherUser(planted);
        var cache = folder.File("cache");
        // Binding and making read-only are two steps; the second runs only if the first succeeded.
        Assert.True(Machine.Run("mount", "--bind", Data, Data) && Machine.Run("mount", "-o", "remount,bind,ro", Data), "no read-only bind mount");

        try
        {
            var log = new List<string>();
            using (var store = SqliteStore.Open(Data, log.Add, withCache ? cache : null))
            {
                // The store must admit that it cannot save, yet still deliver the seeded level 7,
                // which only the database holds.
                Assert.False(store.IsPersistent);
                Assert.Equal(7, store.GetInt(SaveKeys.UnlockedLevel));
                Assert.NotNull(store.SaveProblem);
            }
            // A pooled connection could still hold the copy open, so it is closed before looking
            // for leftovers.
            SqliteConnection.ClearAllPools();

            Assert.Equal("another user's own file", File.ReadAllText(victim));
            Assert.Equal(Machine.OtherUser, Machine.Owner(victim));
            Assert.Equal(Machine.OtherUser, Machine.Owner(planted));
            if (what.StartsWith("a link", StringComparison.Ordinal))
            {
                // An unchanged target shows that the link was not replaced by a file, which the
                // victim's contents alone would not reveal.
                Assert.Equal(victim, new FileInfo(planted).LinkTarget);
            }
            else
            {
                Assert.Equal("another user's own file", File.ReadAllText(planted));
            }
            // SQLite names its side files by adding these endings to the database path, so one
            // here would betray a database opened at the planted name.
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
            {
                Assert.False(Path.Exists(planted + side), planted + side + " was left behind");
            }
            if (withCache)
            {
                // The test never creates this folder, and listing a missing one throws, so the
                // store must have made it, emptied it and kept it private to its owner.
                Assert.Empty(Directory.EnumerateFileSystemEntries(cache));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(cache));
            }
        }
        finally
        {
            Machine.Unmount(Data);
            foreach (var side in new[] { "", "-wal", "-shm", "-journal" })
            {
                // Deleting a link removes the link and not its target, and a name that does not
                // exist is passed over silently.
                File.Delete(planted + side);
            }
        }
    }
}
