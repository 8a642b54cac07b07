/*
 * Runs queued actions one at a time on a single background thread, in order of due time. Schedule
 * adds to the queue under the gate and wakes the loop in Run, which sleeps until the earliest item
 * is due. Dispose raises the stopping flag under the same gate and waits for the loop to end.
 */
namespace Cindrel.Desktop.Services;

/// <summary>
/// The services' own thread: the game sees ad events and game-services callbacks arrive here, as
/// it would from a phone's ad library. Work that throws is logged and the thread carries on.
/// </summary>
public sealed class ServiceThread : IServiceScheduler, IDisposable
{
    private readonly object gate = new();
    /// <summary>
    /// Guarded by gate, as are order and stopping. The running number breaks ties, because
    /// PriorityQueue promises no order among equal priorities.
    /// </summary>
    private readonly PriorityQueue<Action, (long Due, long Order)> queue = new();
    private readonly TimeProvider time;
    private readonly Action<string> log;
    private readonly Thread thread;
    private long order;
    private bool stopping;

    public ServiceThread(Action<string> log, TimeProvider? time = null)
    {
        this.log = log;
        this.time = time ?? TimeProvider.System;
        // Started last in the constructor, since Run uses the fields set above; as a background
        // thread it does not keep the process alive.
        thread = new Thread(Run) { IsBackground = true, Name = "Cindrel services" };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    public void Schedule(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // A negative delay counts as zero. At a frequency of 1,000,000,000 a delay of 1.5 seconds
        // adds 1,500,000,000 ticks.
        var due = time.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * time.TimestampFrequency);
        lock (gate)
        {
            if (stopping)
            {
                return;
            }
            queue.Enqueue(work, (due, order++));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Runs what is already due, drops what is not, and joins the thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        // Work that disposes the scheduler runs on this very thread, and joining itself would
        // never end.
        if (Thread.CurrentThread != thread)
        {
            thread.Join();
        }
    }

    private void Run()
    {
        while (true)
        {
            Action? work = null;
            lock (gate)
            {
                while (work is null)
                {
                    var now = time.GetTimestamp();
                    // Due work is looked for before stopping, which is why Dispose still lets it
                    // run.
                    if (queue.TryPeek(out _, out var key) && key.Due <= now)
                    {
                        work = queue.Dequeue();
                    }
                    else if (stopping)
                    {
                        return;
                    }
                    else if (queue.Count == 0)
                    {
                        Monitor.Wait(gate);
                    }
                    else
                    {
                        var wait = TimeSpan.FromSeconds((double)(key.Due - now) / time.TimestampFrequency);
                        // Monitor.Wait counts whole milliseconds, so 0.4 ms would become 0 and
                        // spin; the floor prevents that.
                        Monitor.Wait(gate, wait < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : wait);
                    }
                }
            }
            try
            {
                // Called outside the lock, so work may itself call Schedule and other threads are
                // not held up by it.
                work();
            }
            catch (Exception e)
            {
                log("Outside service work failed: " + e.Message);
            }
        }
    }
}
