namespace Cindrel.Desktop.Services;

/// <summary>
/// When and where the local outside services do their work: loads that finish later, events and
/// callbacks. The window uses <see cref="ServiceThread"/>; tests drive a manual one, so no test
/// ever waits on the wall clock.
/// </summary>
public interface IServiceScheduler
{
    /// <summary>Runs <paramref name="work"/> once, <paramref name="delay"/> from now; equal times keep their order.</summary>
    void Schedule(TimeSpan delay, Action work);
}
