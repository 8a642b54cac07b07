/*
 * Plants links or a folder where SQLite keeps the database and its side files, then opens the
 * store or plays the whole game on that folder. Each test first saves level 9 in the database and
 * level 3 in the backup, so the level that comes up tells which of the two was read. Afterwards
 * the files are inspected directly, which requires the SQLite connection pools to be cleared or
 * the store to be committed first. A second temporary folder holds the link targets, so a write
 * through a link would show up there.
 */
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Faults;

/// <summary>
/// Things planted beside a sound database, or in its place. A planted side file is not damage:
/// the database is neither set aside nor replaced by an older backup, and no file changes. A
/// folder in the database's place is not a database: it is set aside and the backup restored.
/// </summary>
public sealed class PlantedBesideTheSavesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder elsewhere = new();

    public void Dispose()
    {
        // Microsoft.Data.Sqlite keeps pooled connections, and with them open file handles, after a
        // connection is disposed. They are released first so that the folders can be deleted.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
        elsewhere.Dispose();
    }

    private string Db => folder.File(SqliteStore.FileName);

    public static TheoryData<string, string> SideLinks => new()
    {
        { "-wal", "link to a file" },
        { "-shm", "link to a file" },
        { "-journal", "link to a file" },
        { "-wal", "dangling link" },
        { "-journal", "dangling link" },
    };

    [Theory]
    [MemberData(nameof(SideLinks))]
    public void A_link_planted_beside_a_sound_database_neither_sets_it_aside_nor_brings_back_the_older_backup(string suffix, string what)
    {
        FullDiskStartTests.SavedWithBackup(folder.Path, level: 9, backupLevel: 3);
        var victim = elsewhere.File("victim");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(Db + suffix, what == "dangling link" ? elsewhere.File("nothing-here") : victim);
        // Taken after the link is planted, so the link belongs to the state that must stay
        // unchanged.
        var before = FullDiskStartTests.Snapshot(folder.Path);

        List<string> log;
        bool saving;
        using (var game = new GameOnDisk(folder.Path, seed: 9))
        {
            Assert.Equal("9", game.Label("CurrentPuzzle"));
            // SQLite refuses a link only where it would use it; where it does, the player is told.
            saving = game.Store.IsPersistent;
            // Saving and having a problem to report exclude each other: a store that cannot save
            // has to say so, and one that saves must not complain.
            Assert.True(saving == (game.Store.SaveProblem is null), game.Store.SaveProblem);
            game.Play(700);
            log = game.Log;
        }
        SqliteConnection.ClearAllPools();

        var detail = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.Contains("moved it aside", StringComparison.Ordinal) || l.Contains("Restored", StringComparison.Ordinal));
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.False(Path.Exists(elsewhere.File("nothing-here")), "a dangling link's target was created");
        // The link must still be there and still point to the same target, neither removed nor
        // replaced by a real side file.
        Assert.Equal(Path.GetFullPath(what == "dangling link" ? elsewhere.File("nothing-here") : victim), new FileInfo(Db + suffix).LinkTarget);
        // Read without the planted side file, which is not the database's.
        var copy = elsewhere.File("copy.db");
        // SQLite looks for side files by the database's own name. Under the name copy.db in
        // another folder it finds none, so the planted link has no part in this read.
        File.Copy(Db, copy);
        Assert.True(DiskState.Read(copy).Values[SaveKeys.UnlockedLevel] >= 9, detail);
        // The file check applies when the store is not saving; a game that does save changes the
        // database by playing.
        if (!saving)
        {
            var after = FullDiskStartTests.Snapshot(folder.Path);
            // File names are compared first, so the content check below can look up each earlier
            // name without a missing key.
            Assert.True(before.Keys.Order().SequenceEqual(after.Keys.Order()), $"files {string.Join(", ", after.Keys.Order())} after {string.Join(", ", before.Keys.Order())}\n{detail}");
            Assert.All(before, f => Assert.True(f.Value.SequenceEqual(after[f.Key]), $"{f.Key} changed\n{detail}"));
        }
    }

    [Fact]
    public void Once_the_planted_link_is_gone_the_game_saves_again_from_the_progress_it_read()
    {
        FullDiskStartTests.SavedWithBackup(folder.Path, level: 9, backupLevel: 3);
        File.CreateSymbolicLink(Db + "-wal", elsewhere.File("nothing-here"));
        using var game = new GameOnDisk(folder.Path, seed: 9);
        Assert.False(game.Store.IsPersistent);
        // Removed while the game is running: the store has to notice by itself during play and
        // start saving again without a restart.
        File.Delete(Db + "-wal");
        game.Play(1500);
        Assert.True(game.Store.IsPersistent, string.Join("\n", game.Log));
        Assert.Null(game.Store.SaveProblem);
        // Writes out what is still pending, so the direct read of the file sees the latest
        // progress. A level of at least 9 shows that play went on from the database and not from
        // the backup's 3.
        game.Store.Commit();
        Assert.True(DiskState.Read(Db).Values[SaveKeys.UnlockedLevel] >= 9);
    }

    [Fact]
    public void A_folder_in_place_of_the_database_is_set_aside_and_the_backup_played_and_saved()
    {
        FullDiskStartTests.SavedWithBackup(folder.Path, level: 9, backupLevel: 3);
        File.Delete(Db);
        Directory.CreateDirectory(Db);
        // A file inside makes it possible to tell that the folder was moved whole, not emptied or
        // recreated.
        File.WriteAllText(Path.Combine(Db, "inside"), "kept");

        using (var game = new GameOnDisk(folder.Path, seed: 3))
        {
            Assert.Equal("3", game.Label("CurrentPuzzle"));
            Assert.True(game.Store.IsPersistent, string.Join("\n", game.Log));
            game.Play(300);
        }
        var aside = Assert.Single(Directory.GetDirectories(folder.Path, SqliteStore.FileName + ".damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.True(DiskState.Read(Db).Values[SaveKeys.UnlockedLevel] >= 3);
    }

    [Fact]
    public void Restoring_from_the_backup_leaves_no_side_files_beside_it()
    {
        FullDiskStartTests.SavedWithBackup(folder.Path, level: 9, backupLevel: 3);
        File.WriteAllText(Db, "damaged");
        using (var store = SqliteStore.Open(folder.Path, _ => { }))
        {
            Assert.Equal(3, store.GetInt(SaveKeys.UnlockedLevel));
        }
        // Runs before the listing so that no pooled connection to the backup still holds side
        // files open.
        SqliteConnection.ClearAllPools();
        Assert.Empty(Directory.GetFiles(folder.Path, SqliteStore.BackupFileName + "-*"));
    }
}
