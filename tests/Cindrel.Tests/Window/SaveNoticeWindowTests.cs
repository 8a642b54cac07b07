/*
 * Starts the real game on a data folder where a dangling symbolic link bears the name SQLite gives
 * its shared-memory file, and waits for the notice that names it as the reason progress cannot be
 * saved. Snapshots taken before the start and after the exit are then compared, so the saves must
 * keep their names and their bytes.
 */
using Cindrel.Desktop.Storage;
using Cindrel.Tests.Faults;

namespace Cindrel.Tests.Window;

/// <summary>While progress cannot be saved the window says so and why, and says no more once it can.</summary>
[Collection(WindowCollection.Name)]
public sealed class SaveNoticeWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_link_planted_beside_the_saves_is_named_on_screen_and_the_saves_stay_as_they_were()
    {
        var data = Path.Combine(folder, "data");
        FullDiskStartTests.SavedWithBackup(data, level: 9, backupLevel: 3);
        // The target does not exist, so anything that created a file through the link would make
        // "nothing-here"; the last assertion looks for that.
        File.CreateSymbolicLink(Path.Combine(data, SqliteStore.FileName + "-shm"), Path.Combine(folder, "nothing-here"));
        var before = FullDiskStartTests.Snapshot(data);

        using (var game = new GameProcess(display.Name, data, null))
        {
            game.WaitForLog("First frame shown");
            game.WaitForLog("Save notice shown: Progress cannot be saved: cindrel.db-shm beside it is not SQLite's own file (remove it)");
            var shot = game.Capture(Path.Combine(folder, "notice.png"));
            Assert.True(Pixels.DistinctColours(shot) > 500, "the cover is drawn under the notice");
            game.RequestClose();
            Assert.True(game.WaitForExit(30), "the game quits when its window is closed");
            Assert.Equal(0, game.ExitCode);
        }

        // The lock file is the game's own and may stay.
        var after = FullDiskStartTests.Snapshot(data);
        after.Remove(DataFolderLock.FileName);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // The key sets were found equal just above, so the lookup by f.Key cannot miss.
        Assert.All(before, f => Assert.True(f.Value.SequenceEqual(after[f.Key]), $"{f.Key} changed"));
        Assert.False(File.Exists(Path.Combine(folder, "nothing-here")));
    }
}
