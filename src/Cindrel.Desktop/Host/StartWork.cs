namespace Cindrel.Desktop.Host;

/// <summary>
/// A piece of the start begun on a worker thread of its own while the window opens, and taken by
/// whoever needs it. A worker that failed does not stop the start: the piece is done again by the
/// thread that takes it, as it was before there were workers, and the log says so. Should that
/// fail too, the exception goes to the taker, as it always did.
/// </summary>
internal sealed class StartWork<T>
{
    private readonly string what;
    private readonly Func<T> work;
    private readonly Action<string> log;
    private readonly Task<T> task;
    private readonly Lock gate = new();
    private bool taken;
    private T? value;

    private StartWork(string what, Func<T> work, Action<string> log)
    {
        this.what = what;
        this.work = work;
        this.log = log;
        // A thread of its own: the pool's threads are busy painting at the same moment.
        task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts <paramref name="work"/> now on a worker; <paramref name="what"/> names it in the log.</summary>
    public static StartWork<T> Begin(string what, Func<T> work, Action<string> log) => new(what, work, log);

    /// <summary>Whether the worker has finished, well or not: taking then does not wait for it.</summary>
    public bool IsDone => task.IsCompleted;

    /// <summary>The worker's result, waiting for it; done here instead when the worker failed.</summary>
    public T Take()
    {
        lock (gate)
        {
            if (taken)
            {
                return value!;
            }
            try
            {
                value = task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                log($"{what} failed on a worker thread ({e.GetType().Name}: {e.Message}); doing it here instead");
                value = work();
            }
            taken = true;
            return value;
        }
    }

    /// <summary>
    /// The result when the worker finished well or it was taken, else nothing; for letting go of
    /// what was made when the start ended early. Waits for a worker still running.
    /// </summary>
    public bool TryGet(out T? result)
    {
        lock (gate)
        {
            if (!taken)
            {
                try
                {
                    task.Wait();
                }
                catch (AggregateException)
                {
                }
                if (task.IsCompletedSuccessfully)
                {
                    value = task.Result;
                    taken = true;
                }
            }
            result = value;
            return taken;
        }
    }
}
