/*
 * Drives the debug log and the game against a 64 KiB tmpfs that Machine mounts at Disk and then
 * fills with a filler file. One test writes through DebugLog in this process, one starts the game
 * as a separate headless process, and one plays GameOnDisk over a database that was prepared on
 * the ordinary disk. The order is the same in each: mount, put the needed files in place, fill,
 * act, then check what is left. Mounting comes first because a mount hides whatever the folder
 * held before. SavedWithBackup, Snapshot and Headless are the shared helpers for preparing,
 * comparing and launching.
 */
using System.Diagnostics;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Cindrel.Tests.Faults;

/// <summary>
/// A disk that is already full when the game starts, on a 64 KiB tmpfs: the log drops what it
/// cannot write and says so later, and a sound database the disk will not open is left as it is.
/// </summary>
public sealed class FullDiskStartTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// The mount point lies inside the temp folder, so it has to be unmounted before that folder
    /// can be deleted.
    /// </summary>
    private string Disk => folder.File("disk");

    public void Dispose()
    {
        // Pooled connections are closed first so that none keeps a file on the mount open. Unmount
        // ignores a failing umount, so this also works when a test has already unmounted the disk,
        // and it cleans up when a failed assertion skipped the test's own unmount.
        SqliteConnection.ClearAllPools();
        Machine.Unmount(Disk);
        folder.Dispose();
    }

    [FullDiskFact]
    public void The_log_drops_the_lines_a_full_disk_refuses_and_counts_them_in_the_next_line_that_gets_through()
    {
        Machine.MountTmpfs(Disk, 64);
        var console = new StringWriter();
        using (var log = new DebugLog(Disk, console))
        {
            // The log is opened while there is still room, and only then is the disk filled, so
            // the refusals hit a log that is already running.
            Machine.Fill(Disk, 0);
            // At nearly 70 bytes a line, 200 lines come to over 13 KB. That is more than the spare
            // end of a 4 KiB page the log file may already own, so some lines must be refused even
            // if the first few still fit.
            for (var i = 0; i < 200; i++)
            {
                log.Write($"Key press: Button_calc{i % 10} -> button_calculator_digit ({i})");
            }
            Assert.True(log.DroppedLines > 0, "the full disk took every line");
            // Deleting the file that Machine.Fill wrote gives the space back, so the next write
            // can succeed and report the count.
            File.Delete(Path.Combine(Disk, "filler"));
            log.Write("After the disk had room again");
        }
        // Read only after the log is disposed. The last line is the one written with room again,
        // the one before it is the count, and all earlier ones are key presses.
        var lines = File.ReadAllLines(Path.Combine(Disk, "cindrel.log"));
        output.WriteLine($"{lines.Length} lines in the log; last two: {string.Join(" | ", lines[^2..])}");
        Assert.Matches(@"^\(\d+ log lines could not be written before this one\)$", lines[^2]);
        Assert.EndsWith("After the disk had room again", lines[^1], StringComparison.Ordinal);
        // Every line that is there is whole: a cut-off write was taken back.
        Assert.All(lines[..^2], l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Key press: Button_calc\d -> button_calculator_digit \(\d+\)$", l));
        Assert.Contains("After the disk had room again", console.ToString(), StringComparison.Ordinal);
    }

    public static TheoryData<int> FreeKib => new() { 0, 32 };

    [FullDiskFact]
    public void The_game_on_a_full_disk_plays_its_frames_and_exits_cleanly()
    {
        foreach (var free in FreeKib)
        {
            var data = Path.Combine(Disk, $"data{free}");
            // Each round mounts an empty disk, and the data folder is made after that, since it
            // has to lie on the tmpfs.
            Machine.MountTmpfs(Disk, 64);
            try
            {
                Directory.CreateDirectory(data);
                Machine.Fill(Disk, free * 1024L);
                var (code, stderr) = Headless(data, 600);
                output.WriteLine($"{free} KiB free: exit {code}");
                Assert.True(code == 0, $"{free} KiB free: exit {code}\n{stderr}");
                Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
            }
            finally
            {
                // Unmounting in the finally block keeps a failed round from leaving its mount
                // behind and lets the next round start empty.
                Machine.Unmount(Disk);
            }
        }
    }

    [FullDiskFact]
    public void A_sound_database_the_full_disk_will_not_open_is_kept_and_its_progress_played_not_the_backup()
    {
        foreach (var free in new[] { 0, 4, 8, 16, 32 })
        {
            SoundDatabaseOnAFullDisk(free);
        }
    }

    private void SoundDatabaseOnAFullDisk(int freeKib)
    {
        // A player at level 9 whose backup, from an earlier start, holds level 3.
        var seed = folder.File($"seed{freeKib}");
        // The seed is saved on the ordinary disk, because saving needs room. Only the finished
        // database and backup are then copied to the small one.
        SavedWithBackup(seed, level: 9, backupLevel: 3);
        Machine.MountTmpfs(Disk, 64);
        var data = Path.Combine(Disk, "data");
        Directory.CreateDirectory(data);
        foreach (var name in new[] { SqliteStore.FileName, SqliteStore.BackupFileName })
        {
            File.Copy(Path.Combine(seed, name), Path.Combine(data, name));
        }
        Machine.Fill(Disk, freeKib * 1024L);
        // Taken after filling and before the game starts, so any difference later comes from the
        // game. It covers the files directly in data; the filler lies one folder higher.
        var before = Snapshot(data);

        List<string> log;
        bool saving;
        using (var game = new GameOnDisk(data, seed: 9))
        {
            Assert.Equal("9", game.Label("CurrentPuzzle"));
            // Either outcome is accepted, because it depends on the free space whether the store
            // opens. What must hold is that SaveProblem is null exactly when the store is
            // persistent.
            saving = game.Store.IsPersistent;
            output.WriteLine($"{freeKib} KiB free: " + (saving ? "the store opened" : "shown to the player: " + game.Store.SaveProblem));
            Assert.True(saving == (game.Store.SaveProblem is null), game.Store.SaveProblem);
            game.Play(700);
            log = game.Log;
        }
        SqliteConnection.ClearAllPools();

        var detail = $"{freeKib} KiB free:\n" + string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.Contains("moved it aside", StringComparison.Ordinal) || l.Contains("Restored", StringComparison.Ordinal));
        // Playing may raise the level, so 9 is a lower bound; a restored backup would show 3 and
        // fail. The read works on a copy in the temp folder, so it needs no room on the full disk.
        Assert.True(DiskState.Read(Path.Combine(data, SqliteStore.FileName)).Values[SaveKeys.UnlockedLevel] >= 9, detail);
        // A store that opened may change its files, so byte equality is required only when it did
        // not. File names are compared first, so the lookup by name below cannot miss.
        if (!saving)
        {
            var after = Snapshot(data);
            Assert.True(before.Keys.Order().SequenceEqual(after.Keys.Order()), $"files {string.Join(", ", after.Keys.Order())}\n{detail}");
            Assert.All(before, f => Assert.True(f.Value.SequenceEqual(after[f.Key]), $"{f.Key} changed\n{detail}"));
        }
        Machine.Unmount(Disk);
    }

    /// <summary>Saves <paramref name="backupLevel"/>, starts again (which makes the backup), then saves <paramref name="level"/>.</summary>
    internal static void SavedWithBackup(string dir, int level, int backupLevel)
    {
        // The first start saves the older progress and closes. Seeding Random with the level makes
        // the saved values the same on each run.
        using (var store = SqliteStore.Open(dir, _ => { }))
        {
            foreach (var (key, value) in SavedStateRules.PlayedTo(backupLevel, new Random(backupLevel)))
            {
                store.SetInt(key, value);
            }
        }
        using (var store = SqliteStore.Open(dir, _ => { }))
        {
            foreach (var (key, value) in SavedStateRules.PlayedTo(level, new Random(level)))
            {
                store.SetInt(key, value);
            }
        }
        SqliteConnection.ClearAllPools();
        // Checkpointed and closed: the database is one plain file again.
        foreach (var side in new[] { "-wal", "-shm" })
        {
            Assert.False(File.Exists(Path.Combine(dir, SqliteStore.FileName + side)), "a side file stayed behind " + side);
        }
        // Shows that the second start took its backup before the newer values were saved: with
        // level 9 and backupLevel 3, the backup must still say 3.
        Assert.Equal(backupLevel, DiskState.Read(Path.Combine(dir, SqliteStore.BackupFileName)).Values[SaveKeys.UnlockedLevel]);
    }

    /// <summary>Every file of the folder by name: its bytes, or for a link where it points.</summary>
    internal static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir).Where(f => Path.GetFileName(f) != "filler").ToDictionary(
            f => Path.GetFileName(f),
            f => new FileInfo(f).LinkTarget is { } target ? System.Text.Encoding.UTF8.GetBytes("link to " + target) : File.ReadAllBytes(f));

    /// <summary>
    /// Runs the game's own executable from the test output folder for a number of frames and
    /// returns its exit code and error text. Entries in env are added to the inherited environment
    /// or replace those of the same name.
    /// </summary>
    internal static (int Code, string Stderr) Headless(string dataDir, int frames, IReadOnlyDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add("--headless-frames");
        start.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If one were left unread, its pipe could
        // fill, the game would block on writing and the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        _ = stdout.Result;
        return (process.ExitCode, stderr.Result);
    }
}
