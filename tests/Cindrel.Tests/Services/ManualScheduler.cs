using Cindrel.Desktop.Services;

namespace Cindrel.Tests.Services;

/// <summary>A scheduler whose clock moves only when the test says; due work runs on the caller's thread, in due order.</summary>
public sealed class ManualScheduler : IServiceScheduler
{
    private readonly Lock gate = new();
    private readonly PriorityQueue<Action, (TimeSpan Due, long Order)> queue = new();
    private long order;

    public TimeSpan Now { get; private set; }

    public int Pending
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    public void Schedule(TimeSpan delay, Action work)
    {
        lock (gate)
        {
            queue.Enqueue(work, (Now + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), order++));
        }
    }

    /// <summary>Moves the clock on, running everything that falls due on the way (also work scheduled by that work).</summary>
    public void Advance(TimeSpan by)
    {
        var until = Now + by;
        while (true)
        {
            Action work;
            lock (gate)
            {
                if (!queue.TryPeek(out _, out var key) || key.Due > until)
                {
                    break;
                }
                work = queue.Dequeue();
                Now = key.Due;
            }
            work();
        }
        Now = until;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Runs what is due now, such as events raised at once.</summary>
    public void RunDue() => Advance(TimeSpan.Zero);
}
