using System.Collections;

namespace Cindrel.Platform;

/// <summary>What a routine yields to be resumed after the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();

    private WaitForEndOfFrame()
    {
    }
}

/// <summary>A routine started on the scene; stopping it before it resumes cancels the rest.</summary>
public sealed class Routine
{
    internal Routine(IEnumerator body) => Body = body;

    internal IEnumerator Body { get; }
    public bool Stopped { get; private set; }
    public bool Finished { get; private set; }

    public void Stop() => Stopped = true;

    internal void Finish() => Finished = true;
}
