using Cindrel.Platform;

namespace Cindrel.Headless;

public sealed class FakeShareSheet : IShareSheet
{
    public List<(string Path, string Subject, string Text)> Shares { get; } = [];

    public void Share(string filePath, string subject, string text) => Shares.Add((filePath, subject, text));
}
