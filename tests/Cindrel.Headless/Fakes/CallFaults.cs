namespace Cindrel.Headless;

/// <summary>
/// Which outside call fails, shared by every fake of one host. The named call throws each time it
/// is made; the saved state at its first failure is kept, so a test can check that nothing after
/// the failing step changed it.
/// </summary>
public sealed class CallFaults
{
    /// <summary>The call that throws, as "Service.Member" (see each fake), or null for none.</summary>
    public string? FailAt { get; set; }

    public int Hits { get; private set; }

    /// <summary>The saved state as it stood when the call first failed.</summary>
    public IReadOnlyDictionary<string, int>? StateAtFailure { get; private set; }

    internal Func<IReadOnlyDictionary<string, int>>? Snapshot { get; set; }

    /// <summary>What the failing call throws; tests look for it in the log.</summary>
    public static string MessageFor(string call) => call + " broke";

    public void Check(string call)
    {
        if (!string.Equals(call, FailAt, StringComparison.Ordinal))
        {
            return;
        }
        if (Hits++ == 0)
        {
            StateAtFailure = Snapshot?.Invoke();
        }
        throw new InvalidOperationException(MessageFor(call));
    }
}
