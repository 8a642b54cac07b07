using System.Runtime.ExceptionServices;

namespace Cindrel.Soak;

/// <summary>
/// The ad network's own thread: an event handed to it runs there while the game thread steps a
/// frame, the way a real ad client delivers its callbacks. Anything the event throws is rethrown
/// on the game thread when the two meet again.
/// </summary>
public sealed class AdThread : IDisposable
{
    private readonly Thread thread;
    private readonly SemaphoreSlim posted = new(0);
    private readonly SemaphoreSlim done = new(0);
    private Action? work;
    private ExceptionDispatchInfo? failure;
    private volatile bool stopping;

    public AdThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "fake ad network" };
        thread.Start();
    }

    /// <summary>Runs <paramref name="adEvent"/> on the ad thread while <paramref name="gameStep"/> runs here.</summary>
    public void RunDuring(Action adEvent, Action gameStep)
    {
        work = adEvent;
        posted.Release();
        Exception? stepFailure = null;
        try
        {
            gameStep();
        }
        catch (Exception e)
        {
            stepFailure = e;
        }
        // Bounded so that a handler that never returns shows up as a failure, not a hang.
        if (!done.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("An ad event did not finish within 30 s", stepFailure);
        }
        if (stepFailure is not null)
        {
            ExceptionDispatchInfo.Throw(stepFailure);
        }
        Interlocked.Exchange(ref failure, null)?.Throw();
    }

    private void Run()
    {
        while (true)
        {
            posted.Wait();
            if (stopping)
            {
                return;
            }
            try
            {
                work?.Invoke();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            done.Release();
        }
    }

    public void Dispose()
    {
        stopping = true;
        posted.Release();
        thread.Join(TimeSpan.FromSeconds(5));
        posted.Dispose();
        done.Dispose();
    }
}
