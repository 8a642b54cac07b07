/*
 * Plants faults in the work that the start hands to worker threads and checks who ends up doing
 * it. StartWork runs a piece on a worker; if that fails, Take makes it on the calling thread, and
 * only a second failure reaches the caller. PreparedGame goes another way with its pictures: it
 * logs the fault, leaves them null and carries on, so that the window's thread can paint them.
 */
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Game.Flow;
using Cindrel.Game.Services;
using Cindrel.Headless;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Window;

/// <summary>The start's work on worker threads: a worker that fails never stops the start.</summary>
public class StartWorkTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_failed_worker_leaves_its_piece_to_the_thread_that_takes_it(bool workerFails, int runs)
    {
        var lines = new List<string>();
        var calls = 0;
        // Holds the ids of the threads that ran the piece. This set and the log lines may be
        // touched from the worker as well as from the test's thread, hence the locks.
        var workers = new HashSet<int>();
        var work = StartWork<string>.Begin("Planted work", () =>
        {
            lock (workers)
            {
                workers.Add(Environment.CurrentManagedThreadId);
            }
            // Increment returns the new count, so only the first run can throw; the second run, on
            // the taking thread, returns "made".
            if (Interlocked.Increment(ref calls) == 1 && workerFails)
            {
                throw new InvalidOperationException("planted fault");
            }
            return "made";
        }, line =>
        {
            lock (lines)
            {
                lines.Add(line);
            }
        });

        Assert.Equal("made", work.Take());
        // Taken again, it is the same piece, not made once more.
        Assert.Equal("made", work.Take());
        Assert.Equal(runs, calls);
        // The test's own thread is in the set exactly when the worker failed and Take had to make
        // the piece here.
        Assert.Equal(workerFails, workers.Contains(Environment.CurrentManagedThreadId));
        Assert.Equal(workerFails ? ["Planted work failed on a worker thread (InvalidOperationException: planted fault); doing it here instead"] : [], lines);
    }

    [Fact]
    public void A_piece_that_fails_again_on_the_taking_thread_throws_there_as_it_did_before_workers()
    {
        // This piece fails on each run, so the worker's fault is followed by one on the taking
        // thread, and that leaves no value for TryGet to hand out.
        var work = StartWork<int>.Begin("Planted work", () => throw new IOException("no disk"), _ => { });
        Assert.Throws<IOException>(() => work.Take());
        Assert.False(work.TryGet(out _));
    }

    [Fact]
    public void Pictures_that_fail_on_the_worker_leave_the_scene_started_and_are_painted_by_the_window()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        using var log = new DebugLog(null, console);
        var store = new MemoryStore();
        var launch = new WindowLaunch(new GameSettings(), Offline: true, Demo: false, Bench: null, new WindowPlacement(1280, 720)) { DatabasePath = folder.File("cindrel.db") };
        var game = PreparedGame.Make(log, store, () => { }, folder.Path, launch, 1, new PictureStore(folder.Path, log),
            makePictures: (_, _, _) => throw new InvalidOperationException("planted fault"));
        try
        {
            // No pictures is the sign that they are still to be painted.
            Assert.Null(game.Pictures);
            // The scene was built and started all the same: the cover stands ready.
            Assert.Equal(NavigationState.InCoverPage, game.Session.PageManager?.whereIam);
            Assert.Contains("The first screen's pictures could not be made on a worker thread (InvalidOperationException: planted fault); they are painted on the window's thread", console.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // In a finally so that it also runs when an assertion fails, and before the log and
            // the folder are disposed at the end of the method.
            game.Abandon();
        }
    }
}
