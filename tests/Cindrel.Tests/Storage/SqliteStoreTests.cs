/*
 * Exercises the SQLite key-value store and the data folder lock against real files in a temporary
 * folder. Tests write through the store, then look at the file through connections of their own,
 * so that values held in memory can be told from committed ones. Damage tests follow a fixed
 * order: make a good database, open it again so that a backup exists, replace the file, then open
 * once more and examine what was set aside and restored. The lock tests cover both a second holder
 * in this process and a second game process.
 */
using System.Diagnostics;
using Cindrel.Desktop.Storage;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Storage;

/// <summary>
/// xUnit creates a new instance for each test case, so the folder and the log start empty every
/// time and Dispose removes the folder afterwards.
/// </summary>
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Receives the messages the store reports, which several tests search for phrases, so
    /// rewording a message in the store can fail them.
    /// </summary>
    private readonly List<string> log = [];

    public void Dispose() => folder.Dispose();

    private SqliteStore Open() => SqliteStore.Open(folder.Path, log.Add);

    private string Db => folder.File(SqliteStore.FileName);

    /// <summary>
    /// Reads the committed rows through a separate read-only connection, bypassing the store. It
    /// throws if the kv table is missing, so a successful call also proves that the table exists.
    /// Pooling is off so that no handle lingers on a file the tests may delete or replace.
    /// </summary>
    private static Dictionary<string, long> ReadFile(string path)
    {
        var values = new Dictionary<string, long>();
        using var conn = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM kv";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.GetInt64(1);
        }
        return values;
    }

    [Fact]
    public void Values_survive_close_and_reopen_and_reads_see_writes_before_any_commit()
    {
        using (var store = Open())
        {
            // A missing key reads as 0, so HasKey is what tells it apart from a stored zero.
            Assert.False(store.HasKey("UnlockedLevel"));
            Assert.Equal(0, store.GetInt("UnlockedLevel"));
            store.SetInt("UnlockedLevel", 12);
            store.SetInt("totalScore", -5);
            // Writing the same key twice before a commit must leave the later value, here the
            // largest int, which is what the reopened store is asked for below.
            store.SetInt("totalScore", int.MaxValue);
            Assert.Equal(12, store.GetInt("UnlockedLevel"));
            Assert.True(store.HasKey("UnlockedLevel"));
            store.Commit();
        }
        using (var again = Open())
        {
            Assert.Equal(12, again.GetInt("UnlockedLevel"));
            Assert.Equal(int.MaxValue, again.GetInt("totalScore"));
            Assert.Equal("wal", Pragma(again, "journal_mode"));
        }
    }

    private string Pragma(SqliteStore store, string name)
    {
        _ = store;
        using var conn = new SqliteConnection($"Data Source={Db};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"PRAGMA {name}";
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!;
    }

    [Fact]
    public void Nothing_reaches_the_file_until_the_step_commits_and_then_everything_does()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // An empty result, rather than an SQL error, shows that opening has already created the
        // table while the two new values are still uncommitted.
        Assert.Empty(ReadFile(Db));
        store.Commit();
        Assert.Equal(new Dictionary<string, long> { ["a"] = 1, ["b"] = 2 }, ReadFile(Db));
    }

    [Fact]
    public void A_commit_that_fails_keeps_the_values_logs_once_and_lands_them_at_a_later_step()
    {
        using var store = Open();
        store.SetInt("UnlockedLevel", 3);
        store.Commit();
        var fail = true;
        // The hook throws inside Commit for as long as the captured flag is true, which imitates a
        // disk error and lets the test end it later by clearing the flag.
        store.BeforeCommit = () =>
        {
            if (fail)
            {
                throw new SqliteException("disk I/O error", 10);
            }
        };
        store.SetInt("UnlockedLevel", 4);
        store.SetInt("totalScore", 899);
        store.Commit();
        // The second failing commit checks that a continuing failure does not add another log
        // line.
        store.Commit();
        Assert.Equal(4, store.GetInt("UnlockedLevel"));
        // The store already answers 4 while the file still holds 3 and has no totalScore: the
        // failed step left nothing half written.
        Assert.Equal(new Dictionary<string, long> { ["UnlockedLevel"] = 3 }, ReadFile(Db));
        Assert.Single(log, l => l.Contains("could not be written", StringComparison.Ordinal));

        fail = false;
        // Nothing is set again before this commit, so both values can reach the file only if the
        // store kept them through the two failures.
        store.Commit();
        Assert.Equal(new Dictionary<string, long> { ["UnlockedLevel"] = 4, ["totalScore"] = 899 }, ReadFile(Db));
        Assert.Contains(log, l => l.Contains("written again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a label with an action that leaves a bad file at the given path. The cases run from
    /// content that is not a database to valid databases with the wrong tables or values. The
    /// truncated case keeps 100 bytes, the length of the SQLite file header, so the start looks
    /// right but the pages are gone. The last case works because SQLite stores text that is not a
    /// number unchanged in an INTEGER column.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "empty", path => File.WriteAllBytes(path, []) },
        { "random bytes", path => File.WriteAllBytes(path, RandomBytes(9000)) },
        { "truncated", path => { GoodDatabase(path); var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..100]); } },
        { "another schema", path => Sql(path, "CREATE TABLE settings (name TEXT, value TEXT); INSERT INTO settings VALUES ('x', 'y');") },
        { "our table of another shape", path => Sql(path, "CREATE TABLE kv (key TEXT PRIMARY KEY, value TEXT);") },
        { "values that are not integers", path => Sql(path, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO kv VALUES ('UnlockedLevel', 'many');") },
    };

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on every call, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static void Sql(string path, string sql)
    {
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Builds a valid table with 200 rows, k0 to k199. Each insert uses its own unpooled
    /// connection, so the content is on disk before the caller cuts the file.
    /// </summary>
    private static void GoodDatabase(string path)
    {
        Sql(path, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;");
        for (var i = 0; i < 200; i++)
        {
            Sql(path, $"INSERT INTO kv VALUES ('k{i}', {i});");
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_byte_for_byte_and_the_backup_restored(string what, Action<string> damage)
    {
        using (var good = Open())
        {
            good.SetInt("UnlockedLevel", 9);
            good.Commit();
        }
        // The next good start refreshes the backup with level 9 in it.
        using (Open())
        {
        }
        // The journal files go as well, otherwise SQLite could apply pages of the old database to
        // the damaged one. File.Delete accepts a file that is already gone.
        File.Delete(Db + "-wal");
        File.Delete(Db + "-shm");
        File.Delete(Db);
        damage(Db);
        var damagedBytes = File.ReadAllBytes(Db);

        using var store = Open();
        // The pattern also matches journals set aside beside the database, so those are filtered
        // out before counting.
        var aside = Directory.GetFiles(folder.Path, "cindrel.db.damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        // Passing the label as the message makes a failure name the kind of damage.
        Assert.True(aside.Count == 1, what);
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside[0]));
        // Level 9 exists only in the backup by now, so reading it proves the restore.
        Assert.Equal(9, store.GetInt("UnlockedLevel"));
        Assert.Contains(log, l => l.Contains("moved it aside to " + aside[0], StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Restored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_starts_fresh_and_is_still_kept()
    {
        File.WriteAllBytes(Db, RandomBytes(4096));
        using var store = Open();
        Assert.False(store.HasKey("UnlockedLevel"));
        Assert.Single(Directory.GetFiles(folder.Path, "cindrel.db.damaged-*"));
        Assert.Contains(log, l => l.Contains("starting fresh", StringComparison.Ordinal));
    }

    [Fact]
    public void Stray_journal_files_without_their_database_are_set_aside()
    {
        var wal = RandomBytes(500);
        File.WriteAllBytes(Db + "-wal", wal);
        using var store = Open();
        // The pattern requires the -wal ending, so the journal must keep its suffix when it is
        // moved.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "cindrel.db.damaged-*-wal"));
        Assert.Equal(wal, File.ReadAllBytes(aside));
        // Writing and reading back shows that the stray journal did not spoil the new database.
        store.SetInt("a", 1);
        store.Commit();
        Assert.Equal(1, ReadFile(Db)["a"]);
    }

    [Fact]
    public void The_backup_is_a_sound_copy_made_at_open()
    {
        using (var store = Open())
        {
            store.SetInt("UnlockedLevel", 5);
            store.Commit();
        }
        // The backup is made while opening, so this second open is what copies level 5 into it.
        using (Open())
        {
        }
        // Inspect returns null when it finds nothing wrong, otherwise a description of the
        // problem.
        Assert.Null(SqliteStore.Inspect(folder.File(SqliteStore.BackupFileName)));
        Assert.Equal(5, ReadFile(folder.File(SqliteStore.BackupFileName))["UnlockedLevel"]);
    }

    [Fact]
    public void A_second_lock_on_the_same_folder_is_refused_until_the_first_is_released()
    {
        using (var first = DataFolderLock.Acquire(folder.Path))
        {
            Assert.Equal(LockOutcome.Acquired, first.Outcome);
            using var second = DataFolderLock.Acquire(folder.Path);
            Assert.Equal(LockOutcome.HeldElsewhere, second.Outcome);
        }
        // Another test starting a process forks this one: until the child's exec closes the
        // inherited descriptor it shares the released lock, so the folder frees a moment later.
        var third = DataFolderLock.Acquire(folder.Path);
        // Waits up to about five seconds, 200 tries of 25 ms, and only while the lock is reported
        // as held; another outcome ends the loop and is judged by the assertion below. Each
        // refused attempt is disposed before the next.
        for (var tries = 0; third.Outcome == LockOutcome.HeldElsewhere && tries < 200; tries++)
        {
            third.Dispose();
            Thread.Sleep(25);
            third = DataFolderLock.Acquire(folder.Path);
        }
        using (third)
        {
            Assert.Equal(LockOutcome.Acquired, third.Outcome);
        }
    }

    [Fact]
    public void A_second_game_on_a_locked_folder_exits_with_code_3_and_a_message_and_writes_nothing()
    {
        using var held = DataFolderLock.Acquire(folder.Path);
        var exe = Path.Combine(AppContext.BaseDirectory, "Cindrel.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(exe);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder.Path);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(3, process.ExitCode);
        Assert.Contains("already running", stderr, StringComparison.Ordinal);
        // The refused process must stop before it opens the store, so no database may appear.
        Assert.False(File.Exists(Db));
    }
}
