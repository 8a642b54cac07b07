/*
 * Times two batches of writes to a SQLite store in a new temporary folder, then tries to delete
 * the folder. Both timings include their commit but not the opening or closing of the store.
 */
using System.Diagnostics;
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;

namespace Cindrel.Bench;

/// <summary>The saved state on a real file: the first run's 302 writes, and one scored solve's writes, each with its commit.</summary>
public static class StoreTimings
{
    public static (double FirstRunMs, double SolveMs) Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cindrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using var store = SqliteStore.Open(folder, _ => { });
            var clock = Stopwatch.StartNew();
            FirstRun.InitialiseIfNew(store);
            store.Commit();
            var firstRun = clock.Elapsed.TotalMilliseconds;

            clock.Restart();
            store.SetInt(SaveKeys.TotalScore, 899);
            store.SetInt(SaveKeys.UnlockedLevel, 2);
            store.SetInt(SaveKeys.LevelRating(1), 27);
            store.SetInt(SaveKeys.TimeTaken(1), 20);
            store.SetInt(SaveKeys.Attempt(1), 1);
            store.Commit();
            return (firstRun, clock.Elapsed.TotalMilliseconds);
        }
        finally
        {
            // The store is already disposed here, as its scope ends with the try block. Pooled
            // connections can still hold the file open, which on some systems blocks the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A folder that fails to delete with an IOException is left behind, so the timings are
            // still returned.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
