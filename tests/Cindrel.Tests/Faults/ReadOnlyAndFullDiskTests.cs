/*
 * Runs a whole game against a data folder that refuses writes or runs out of room, then judges the
 * outcome by the log and by what is on disk. Both tests seed a database from
 * SavedStateRules.PlayedTo, clear SQLite's connection pools, and start GameOnDisk over the result.
 * MakeReadOnly and Run try real operating system faults first; if none takes hold, the test
 * injects the fault through the store instead. Mounts and file modes are undone in a finally
 * block, before Dispose releases the temp folder.
 */
using System.Diagnostics;
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Cindrel.Tests.Faults;

/// <summary>
/// A data folder the game cannot write to, and one that fills up while it plays. Each test makes
/// the fault as the machine allows and says in its output which way it used: file modes where
/// they bind, else a read-only bind mount or a small tmpfs, else the store's own fault hooks.
/// </summary>
public sealed class ReadOnlyAndFullDiskTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Data => folder.File("data");
    private string Db => Path.Combine(Data, SqliteStore.FileName);

    [Fact]
    public void A_read_only_data_folder_plays_on_from_what_it_holds_and_no_file_changes()
    {
        Directory.CreateDirectory(Data);
        using (var store = SqliteStore.Open(Data, _ => { }))
        {
            // PlayedTo(7) scores levels 1 to 6 and unlocks 7, which is why the label below must
            // read 7.
            foreach (var (key, value) in SavedStateRules.PlayedTo(7, new Random(7)))
            {
                store.SetInt(key, value);
            }
        }
        // Disposed connections stay open in the pool. Clearing it closes them, so the snapshot is
        // taken of files SQLite has finished with.
        SqliteConnection.ClearAllPools();
        var before = Files();

        var (method, undo) = OperatingSystem.IsWindows() ? ("the store's fault hook", () => { }) : MakeReadOnly(Data);
        output.WriteLine("read-only by " + method);
        List<string> log;
        try
        {
            // The exception factory is passed only when no real fault could be made. The choice
            // rests on the method text, so the strings here and in MakeReadOnly must stay
            // identical.
            using var game = new GameOnDisk(Data, seed: 7, method == "the store's fault hook" ? () => new UnauthorizedAccessException("the folder is read-only (test fault)") : null);
            Assert.Equal("7", game.Label("CurrentPuzzle"));
            game.Play(2000);
            log = game.Log;
        }
        finally
        {
            undo();
        }

        Assert.Contains(log, l => l.Contains("cannot be opened for writing", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Read ", StringComparison.Ordinal) && l.Contains("saved values", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("moved it aside", StringComparison.Ordinal));
        var after = Files();
        if (method == "the store's fault hook")
        {
            // The folder itself stays writable here, so SQLite's reader may leave its side files.
            after = after.Where(f => before.ContainsKey(f.Key)).ToDictionary();
        }
        // Names are compared first, so the lookup by name below cannot miss. On the hook route
        // extra files were filtered out above, but a file that vanished still fails here.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.True(f.Value.SequenceEqual(after[f.Key]), $"{f.Key} changed"));
    }

    [Fact]
    public void A_disk_that_fills_up_keeps_a_sound_file_of_whole_results_and_catches_up_once_there_is_room()
    {
        Directory.CreateDirectory(Data);
        // CINDREL_FAULTS_NO_MOUNT=1 tries the fallbacks on a machine that could mount.
        var tmpfs = Environment.GetEnvironmentVariable("CINDREL_FAULTS_NO_MOUNT") != "1" && Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Data);
        output.WriteLine(tmpfs ? "full disk: a 64 KiB tmpfs" : "full disk: the store's commit hook (no tmpfs mount)");
        // Starts true only without a tmpfs. With one, the hook below never throws and the small
        // file system itself supplies the fault.
        var full = !tmpfs;
        try
        {
            // A player at level 5 arrives on the small disk; the write-ahead log soon fills the rest.
            var seedFolder = folder.File("seed");
            using (var store = SqliteStore.Open(seedFolder, _ => { }))
            {
                foreach (var (key, value) in SavedStateRules.PlayedTo(5, new Random(5)))
                {
                    store.SetInt(key, value);
                }
            }
            // Closing the last connection folds the write-ahead log into the main file, the only
            // one copied; otherwise the copy could lack seeded values.
            SqliteConnection.ClearAllPools();
            File.Copy(Path.Combine(seedFolder, SqliteStore.FileName), Db);
            using var game = new GameOnDisk(Data, seed: 64);
            Assert.Equal("5", game.Label("CurrentPuzzle"));
            // The lambda captures the variable, not its value, so setting full to false later ends
            // the fault without replacing the hook.
            game.Store.BeforeCommit = () =>
            {
                if (full)
                {
                    // 13 is SQLite's own result code for a full database or disk.
                    throw new SqliteException("database or disk is full", 13);
                }
            };
            game.Play(6000);
            Assert.Contains(game.Log, l => l.Contains("could not be written", StringComparison.Ordinal));
            var whileFull = DiskState.Read(Db);
            Assert.Equal("ok", whileFull.Integrity);
            Assert.Empty(SavedStateRules.Problems(whileFull.Values));
            // A missing key reads as 0, so losing the unlocked level altogether fails here too.
            Assert.True(whileFull.Values.GetValueOrDefault(SaveKeys.UnlockedLevel) >= 5, "progress on disk fell while the disk was full");
            // Keeps the test from passing without having met the fault: some results must really
            // be waiting in memory.
            Assert.True(game.Store.PendingWrites > 0, "the game wrote nothing while the disk was full");
            output.WriteLine($"while full: {game.Store.PendingWrites} values waiting, {whileFull.Values.Count} on disk, level {whileFull.Values.GetValueOrDefault(SaveKeys.UnlockedLevel)} on disk " +
                             $"against {game.Store.GetInt(SaveKeys.UnlockedLevel)} in play");

            if (tmpfs)
            {
                // A remount changes the size limit in place and keeps the files, so the running
                // game carries on with the same database.
                Assert.True(Run("mount", "-o", "remount,size=16m", Data), "could not grow the tmpfs");
            }
            full = false;
            // More play gives the store occasion to write what it held back.
            game.Play(300);
            Assert.Equal(0, game.Store.PendingWrites);
            Assert.Contains(game.Log, l => l.Contains("written again", StringComparison.Ordinal));
            var caughtUp = DiskState.Read(Db);
            Assert.Equal("ok", caughtUp.Integrity);
            Assert.Empty(SavedStateRules.Problems(caughtUp.Values));
            foreach (var (key, value) in caughtUp.Values)
            {
                Assert.Equal(game.Store.GetInt(key), value);
            }
            // The loop above goes from disk to memory and cannot notice a key absent from disk.
            // This looks up each first-run key, while Problems already reports a missing rating or
            // total.
            Assert.All(SavedStateRules.FirstRunKeys(), key => Assert.Equal(game.Store.GetInt(key), caughtUp.Values[key]));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            if (tmpfs)
            {
                Run("umount", "-l", Data);
            }
        }
    }

    private Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(Data).ToDictionary(f => Path.GetFileName(f), f => File.ReadAllBytes(f));

    /// <summary>The first way that really stops writes on this machine, and how to undo it.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static (string Method, Action Undo) MakeReadOnly(string dir)
    {
        if (Environment.GetEnvironmentVariable("CINDREL_FAULTS_NO_MOUNT") == "1")
        {
            return ("the store's fault hook", () => { });
        }
        var mode = File.GetUnixFileMode(dir);
        // Read and execute without write: files inside can still be listed and opened, but none
        // created or removed.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!CanWrite(dir))
        {
            return ("file modes (chmod 550)", () => File.SetUnixFileMode(dir, mode));
        }
        // Root writes through file modes; a read-only bind mount stops it.
        File.SetUnixFileMode(dir, mode);
        // Binding the folder onto itself makes it a mount point of its own, so the read-only
        // remount touches nothing outside it.
        if (Run("mount", "--bind", dir, dir))
        {
            if (Run("mount", "-o", "remount,bind,ro", dir) && !CanWrite(dir))
            {
                // Lazily, so that a descriptor SQLite still holds cannot leave the mount behind.
                return ("a read-only bind mount", () => Run("umount", "-l", dir));
            }
            // The bind worked but did not stop writes, so it is taken off again before falling
            // back to the hook.
            Run("umount", "-l", dir);
        }
        return ("the store's fault hook", () => { });
    }

    /// <summary>
    /// Finds out by trying, since mode bits alone don't tell what root may do. The probe is deleted
    /// because a leftover would show up as a new file in the later comparison.
    /// </summary>
    private static bool CanWrite(string dir)
    {
        var probe = Path.Combine(dir, ".probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
            {
                // Each argument is passed separately, so a path with spaces needs no quoting.
                start.ArgumentList.Add(a);
            }
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the program cannot be started, for example because it is not installed;
            // callers treat that like a failed command.
            return false;
        }
    }
}
