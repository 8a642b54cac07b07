/*
 * Records each share for a test to read; a share named to fail throws before it is added to the
 * list.
 */
using Cindrel.Platform;

namespace Cindrel.Headless;

public sealed class FakeShareSheet : IShareSheet
{
    public List<(string Path, string Subject, string Text)> Shares { get; } = [];

    /// <summary>Faults for "ShareSheet.Share".</summary>
    public CallFaults? Faults { get; set; }

    public void Share(string filePath, string subject, string text)
    {
        Faults?.Check("ShareSheet.Share");
        Shares.Add((filePath, subject, text));
    }
}
