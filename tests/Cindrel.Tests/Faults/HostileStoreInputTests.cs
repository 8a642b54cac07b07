/*
 * Prepares a data folder with odd keys, planted links or a damaged database, plays the game on it
 * through GameOnDisk, and then checks the files directly. The game's data lives in one temp
 * folder, while a second one holds the files and folders that must stay unchanged. Each test saves
 * through SqliteStore first, disposes the game before looking at the disk, and clears the
 * connection pools before it compares raw files.
 */
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Faults;

/// <summary>
/// What a hostile data folder can plant for the store: keys the game never uses, and files or
/// links where the store makes its backup. The odd keys stay untouched and unread; nothing is
/// ever written through a link into another place.
/// </summary>
public sealed class HostileStoreInputTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder elsewhere = new();

    public void Dispose()
    {
        folder.Dispose();
        elsewhere.Dispose();
    }

    private string Db => folder.File(SqliteStore.FileName);

    /// <summary>
    /// Many are near misses of real keys: other case, trailing space or newline, an embedded NUL,
    /// or numbers such as 0 and 100 just outside levels 1 to 99. "007" and "+5" are forms a lenient
    /// number parser would read as 7 and 5. The rest try extreme values, non-ASCII text, a very
    /// long key and a quote that would break SQL built by joining strings.
    /// </summary>
    private static readonly (string Key, int Value)[] OddKeys =
    [
        ("", 5), (" ", 6), ("UnlockedLevel ", 90), ("unlockedlevel", 91), ("UNLOCKEDLEVEL", 92), ("UnlockedLevel\n", 93),
        ("Unlocked\0Level", 94), ("levelRating500", 27), ("HintUsed0", 1), ("HintUsed100", 1), ("Attempt-1", 3),
        ("timeTaken007", 9), ("levelRating+5", 20), ("totalScore\u200B", int.MaxValue), ("ключ", int.MinValue), ("🔥", -1),
        (new string('k', 100_000), 7), ("'; DROP TABLE kv; --", 8),
    ];

    private void SavedAtLevel12(IEnumerable<(string Key, int Value)> extra)
    {
        using (var store = SqliteStore.Open(folder.Path, _ => { }))
        {
            foreach (var (key, value) in SavedStateRules.PlayedTo(12, new Random(12)))
            {
                store.SetInt(key, value);
            }
            foreach (var (key, value) in extra)
            {
                store.SetInt(key, value);
            }
        }
        SqliteConnection.ClearAllPools();
    }

    [Fact]
    public void Keys_the_game_does_not_know_are_kept_as_they_are_and_change_nothing_it_does()
    {
        SavedAtLevel12(OddKeys);
        List<string> log;
        using (var game = new GameOnDisk(folder.Path, seed: 12))
        {
            Assert.Equal("12", game.Label("CurrentPuzzle"));
            game.Play(2000);
            log = game.Log;
        }
        Assert.DoesNotContain(log, l => l.Contains("moved it aside", StringComparison.Ordinal));
        var disk = DiskState.Read(Db);
        Assert.Equal("ok", disk.Integrity);
        foreach (var (key, value) in OddKeys)
        {
            // The key is cut to 20 characters so that the 100,000-character one does not flood the
            // failure message.
            Assert.True(disk.Values.TryGetValue(key, out var kept) && kept == value, $"odd key \"{key[..Math.Min(key.Length, 20)]}\" was not kept as {value}");
        }
        // The odd keys are taken out by exact match, so the rules for a saved state judge only the
        // remaining entries.
        var ours = disk.Values.Where(kv => !OddKeys.Any(o => o.Key == kv.Key)).ToDictionary();
        Assert.Empty(SavedStateRules.Problems(ours));
        Assert.True(ours[SaveKeys.UnlockedLevel] >= 12);
    }

    /// <summary>
    /// The switch in the test below matches the second value by its text, and whatever it does not
    /// name is planted as a folder.
    /// </summary>
    public static TheoryData<string, string> Plants => new()
    {
        // where, what
        { SqliteStore.BackupFileName, "link to a file" },
        { SqliteStore.BackupFileName, "link to a folder" },
        { SqliteStore.BackupFileName, "dangling link" },
        { SqliteStore.BackupFileName, "hard link" },
        { SqliteStore.BackupFileName, "folder" },
        { SqliteStore.BackupFileName + ".new", "link to a file" },
        { SqliteStore.BackupFileName + ".new", "link to a folder" },
        { SqliteStore.BackupFileName + ".new", "dangling link" },
        { SqliteStore.BackupFileName + ".new", "hard link" },
        { SqliteStore.BackupFileName + ".new", "folder" },
        { SqliteStore.BackupFileName + ".new-journal", "link to a file" },
        { SqliteStore.BackupFileName + ".new-journal", "hard link" },
        { SqliteStore.BackupFileName + "-wal", "link to a file" },
        { SqliteStore.BackupFileName + "-shm", "link to a file" },
    };

    [Theory]
    [MemberData(nameof(Plants))]
    public void Nothing_planted_where_the_backup_goes_is_ever_written_through(string name, string what)
    {
        SavedAtLevel12([]);
        // Frees the backup's name for the plant. File.Delete does nothing if the file is not
        // there.
        File.Delete(folder.File(SqliteStore.BackupFileName));
        var victim = elsewhere.File("victim.txt");
        File.WriteAllText(victim, "not the game's");
        // The write time also catches a write that happens to leave the same text behind.
        var victimTime = File.GetLastWriteTimeUtc(victim);
        var victimFolder = Directory.CreateDirectory(elsewhere.File("victim-folder")).FullName;
        var planted = folder.File(name);
        switch (what)
        {
            case "link to a file":
                File.CreateSymbolicLink(planted, victim);
                break;
            case "link to a folder":
                File.CreateSymbolicLink(planted, victimFolder);
                break;
            case "dangling link":
                File.CreateSymbolicLink(planted, elsewhere.File("nothing-here"));
                break;
            case "hard link":
                // A hard link is a second name for the victim's own data and has no LinkTarget, so
                // a check for symbolic links does not notice it, yet writing in place would change
                // the victim.
                Assert.True(Link(victim, planted), "could not make a hard link");
                break;
            default:
                Directory.CreateDirectory(planted);
                break;
        }

        List<string> log;
        // The name's length gives a seed that stays the same between runs, which a string hash
        // code would not.
        using (var game = new GameOnDisk(folder.Path, seed: name.Length))
        {
            Assert.Equal("12", game.Label("CurrentPuzzle"));
            game.Play(300);
            log = game.Log;
        }
        // A second start runs the backup step again over whatever the first left.
        using (var again = new GameOnDisk(folder.Path, seed: 1))
        {
            again.Play(50);
            log.AddRange(again.Log);
        }
        SqliteConnection.ClearAllPools();

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(victimTime, File.GetLastWriteTimeUtc(victim));
        // Each victim is checked whatever was planted: the file's text and time, the folder still
        // being empty, and the dangling link's target still missing.
        Assert.Empty(Directory.EnumerateFileSystemEntries(victimFolder));
        Assert.False(Path.Exists(elsewhere.File("nothing-here")), "a dangling link's target was created");
        var backup = new FileInfo(folder.File(SqliteStore.BackupFileName));
        // A planted folder or link may still hold the backup's name, and Exists is false for a
        // folder, so only a plain file is inspected. A leftover hard link counts as a plain file
        // and would have to pass as a database.
        if (backup.Exists && backup.LinkTarget is null)
        {
            Assert.Null(SqliteStore.Inspect(backup.FullName));
        }
        Assert.True(DiskState.Read(Db).Values[SaveKeys.UnlockedLevel] >= 12, string.Join("\n", log));
    }

    [Fact]
    public void A_backup_that_is_a_link_to_another_database_is_never_restored_from()
    {
        var other = Directory.CreateDirectory(elsewhere.File("other")).FullName;
        using (var store = SqliteStore.Open(other, _ => { }))
        {
            store.SetInt(SaveKeys.UnlockedLevel, 50);
        }
        SqliteConnection.ClearAllPools();
        var otherDb = Path.Combine(other, SqliteStore.FileName);
        var otherBytes = File.ReadAllBytes(otherDb);
        // Seven bytes of text are no SQLite database, so the store cannot use its main file and
        // has a reason to turn to the backup.
        File.WriteAllText(Db, "damaged");
        File.CreateSymbolicLink(folder.File(SqliteStore.BackupFileName), otherDb);

        using (var game = new GameOnDisk(folder.Path, seed: 50))
        {
            // Level 1 means a fresh start; 50 would mean the linked database had been restored.
            Assert.Equal("1", game.Label("CurrentPuzzle"));
            Assert.Contains(game.Log, l => l.Contains("is a link to " + otherDb, StringComparison.Ordinal));
            game.Play(300);
        }
        SqliteConnection.ClearAllPools();
        Assert.Equal(otherBytes, File.ReadAllBytes(otherDb));
        // LinkTarget is null for a plain file and also for a missing one, so the link must be
        // gone, but a new backup is not required.
        Assert.Null(new FileInfo(folder.File(SqliteStore.BackupFileName)).LinkTarget);
    }

    /// <summary>
    /// Runs ln without -s, which makes a hard link, so both paths must be on the same file system.
    /// </summary>
    private static bool Link(string target, string path)
    {
        var start = new System.Diagnostics.ProcessStartInfo("ln") { RedirectStandardError = true };
        start.ArgumentList.Add(target);
        start.ArgumentList.Add(path);
        using var p = System.Diagnostics.Process.Start(start)!;
        p.StandardError.ReadToEnd();
        // ExitCode may only be read once the process has ended, so the wait is tested first, and a
        // timeout counts as failure.
        return p.WaitForExit(10_000) && p.ExitCode == 0;
    }
}
