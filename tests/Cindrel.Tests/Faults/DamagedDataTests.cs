/*
 * Runs one scenario over many kinds of bad database. SavedAtLevel7 leaves a folder that holds a
 * backup but no database, the case's action then puts its bad file where the database belongs, and
 * GameOnDisk starts on that folder and plays. Afterwards the test compares the file set aside with
 * the bytes read before the start, looks for the move and the restore in the log, and checks the
 * new database with DiskState and SavedStateRules.
 */
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Faults;

/// <summary>
/// The game started on a data folder whose database is damaged or not ours: it plays on, the
/// file is kept byte for byte beside the fresh one, the log says where, the backup's progress
/// comes back, and nothing written afterwards is outside the game's own keys and ranges.
/// </summary>
public sealed class DamagedDataTests : IDisposable
{
    /// <summary>
    /// Suffixes to the database's path; the empty one stands for the database itself.
    /// </summary>
    private static readonly string[] DatabaseAndSideFiles = ["", "-wal", "-shm"];

    /// <summary>
    /// Cases that append to this are about the trigger, index or row they add. If the table stopped
    /// matching the one the store accepts, they could still pass, but for the wrong reason.
    /// </summary>
    private const string OurTable = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;";

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each gets a folder of its own.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Db => folder.File(SqliteStore.FileName);

    /// <summary>
    /// Each entry has a name for the failure messages and an action that makes the bad file at the
    /// given path. SQLite's file header is 100 bytes long, so the cut at 60 falls inside it, while
    /// the cut at 100 keeps it whole and puts text where the pages should be.
    /// </summary>
    public static TheoryData<string, Action<string>> Damaged => new()
    {
        { "garbage", path => File.WriteAllBytes(path, Bytes(20_000, 1)) },
        { "an empty file", path => File.WriteAllBytes(path, []) },
        { "a database cut short", path => Truncated(path, 5000) },
        { "a database cut inside its header", path => Truncated(path, 60) },
        { "garbage after a valid header", path => { Truncated(path, 100); File.AppendAllText(path, new string('x', 8000)); } },
        { "a database of another schema", path => DiskState.Sql(path, "CREATE TABLE settings (name TEXT, value TEXT); INSERT INTO settings VALUES ('UnlockedLevel', 'ninety');") },
        // Hostile databases: they open, but would bend what the game writes.
        { "keys compared without case", path => DiskState.Sql(path, "CREATE TABLE kv (key TEXT COLLATE NOCASE PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO kv VALUES ('unlockedlevel', 40);") },
        { "a trigger that undoes progress", path => DiskState.Sql(path, OurTable + "CREATE TRIGGER undo AFTER UPDATE ON kv BEGIN UPDATE kv SET value = 1 WHERE key = 'UnlockedLevel'; END;") },
        { "a trigger that refuses every write", path => DiskState.Sql(path, OurTable + "CREATE TRIGGER no BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'no'); END;") },
        { "a check that caps the values", path => DiskState.Sql(path, "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL CHECK (value < 5)) WITHOUT ROWID;") },
        { "a unique index on the values", path => DiskState.Sql(path, OurTable + "CREATE UNIQUE INDEX one_each ON kv (value);") },
        { "a table named in capitals", path => DiskState.Sql(path, "CREATE TABLE KV (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;") },
        { "a view in place of the table", path => DiskState.Sql(path, "CREATE TABLE t (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); CREATE VIEW kv AS SELECT key, value FROM t;") },
        { "a value wider than 32 bits", path => DiskState.Sql(path, OurTable + "INSERT INTO kv VALUES ('totalScore', 8589934592);") },
        { "a value that is text", path => DiskState.Sql(path, OurTable + "INSERT INTO kv VALUES ('UnlockedLevel', 'twelve');") },
        { "a value that is real", path => DiskState.Sql(path, OurTable + "INSERT INTO kv VALUES ('UnlockedLevel', 12.5);") },
        { "a key that is a blob", path => DiskState.Sql(path, OurTable + "INSERT INTO kv VALUES (x'556e6c6f636b65644c6576656c', 60);") },
        { "garbage with its write-ahead log and index beside it", path => { File.WriteAllBytes(path, Bytes(20_000, 2)); File.WriteAllBytes(path + "-wal", Bytes(9_000, 3)); File.WriteAllBytes(path + "-shm", Bytes(32_768, 4)); } },
        { "a key that is a number", path => DiskState.Sql(path, "CREATE TABLE kv (key PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO kv VALUES (7, 7);") },
    };

    /// <summary>
    /// The fixed seed gives the same garbage in each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Bytes(int n, int seed)
    {
        var bytes = new byte[n];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void Truncated(string path, int length)
    {
        DiskState.Sql(path, OurTable);
        // The rows make the file longer than the longest cut asked for, 5000 bytes; taking the
        // slice from a shorter file would throw.
        for (var i = 0; i < 300; i++)
        {
            DiskState.Sql(path, $"INSERT INTO kv VALUES ('HintUsed{i}', 0);");
        }
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..length]);
    }

    /// <summary>A player at level 7 whose last good start left a backup.</summary>
    private void SavedAtLevel7()
    {
        using (var store = SqliteStore.Open(folder.Path, _ => { }))
        {
            foreach (var (key, value) in SavedStateRules.PlayedTo(7, new Random(7)))
            {
                store.SetInt(key, value);
            }
            store.Commit();
        }
        // Nothing is written this time: opening the folder again, now that it holds a good saved
        // state, is what leaves the backup.
        using (SqliteStore.Open(folder.Path, _ => { }))
        {
        }
        // Removes the good database and its side files, so the backup is the one place that still
        // holds level 7. File.Delete does not mind a side file that is absent.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            File.Delete(Db + suffix);
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_hostile_database_is_kept_aside_untouched_and_play_goes_on_from_the_backup(string what, Action<string> damage)
    {
        SavedAtLevel7();
        damage(Db);
        // Pooled connections keep a file open after they are disposed. Clearing the pools closes
        // it, so the bytes read next are those the game will find.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Must be read before the game starts, since it moves these files. Just the suffixes that
        // exist are kept, so a case without a log does not demand one later.
        var damagedFiles = DatabaseAndSideFiles.Where(suffix => File.Exists(Db + suffix)).ToDictionary(suffix => suffix, suffix => File.ReadAllBytes(Db + suffix));

        List<string> log;
        // The name's length serves as a seed that varies between cases but stays the same from run
        // to run.
        using (var game = new GameOnDisk(folder.Path, seed: what.Length))
        {
            // Level 7 can only have come from the backup, and it is checked before play can raise
            // it.
            Assert.Equal("7", game.Label("CurrentPuzzle"));
            game.Play(1500);
            log = game.Log;
        }

        // Side files set aside share the prefix, so they are filtered out to count databases. More
        // than one would mean that the store also rejected the database it had just put in place.
        var aside = Directory.GetFiles(folder.Path, SqliteStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        Assert.True(aside.Count == 1, $"{what}: {aside.Count} files set aside; log:\n{string.Join("\n", log)}");
        foreach (var (suffix, bytes) in damagedFiles)
        {
            Assert.True(File.Exists(aside[0] + suffix), $"{what}: {SqliteStore.FileName}{suffix} was not set aside with it");
            // The -shm is only an index that SQLite rebuilds whenever it opens the log, so only its place is kept.
            if (suffix != "-shm")
            {
                Assert.Equal(bytes, File.ReadAllBytes(aside[0] + suffix));
            }
        }
        Assert.Contains(log, l => l.Contains("moved it aside to " + aside[0], StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Restored", StringComparison.Ordinal));

        // Read after the game is disposed, so this is what the session left on disk and not what
        // it held in memory.
        var disk = DiskState.Read(Db);
        Assert.Equal("ok", disk.Integrity);
        Assert.Empty(disk.OddRows);
        Assert.All(disk.Values, kv => Assert.Null(SavedStateRules.ValueProblem(kv.Key, kv.Value)));
        // Play may have raised the level, so 7 is a lower bound here.
        Assert.True(disk.Values[SaveKeys.UnlockedLevel] >= 7, $"{what}: progress fell to {disk.Values[SaveKeys.UnlockedLevel]}");
        Assert.Empty(SavedStateRules.Problems(disk.Values));
    }
}
