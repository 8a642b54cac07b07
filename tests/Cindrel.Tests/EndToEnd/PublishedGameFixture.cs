using System.Runtime.InteropServices;

using Cindrel.Tests.Support;

namespace Cindrel.Tests.EndToEnd;

/// <summary>
/// The release build for linux-x64, made once for the tests that run it.
/// </summary>
public sealed class PublishedGameFixture : IDisposable
{
    public PublishedGameFixture()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            Problem = "the release tests publish for linux-x64 and run it here";
            return;
        }
        Folder = Directory.CreateTempSubdirectory("cindrel-publish-").FullName;
        Problem = Repository.Publish("linux-x64", Folder);
        if (Problem is not null)
        {
            return;
        }
        Executable = Path.Combine(Folder, "Cindrel");
    }

    public string? Folder { get; }
    public string? Executable { get; }
    public string? Problem { get; }

    /// <summary>An environment without the .NET SDK: the published file must carry its own runtime.</summary>
    public Dictionary<string, string> BareEnvironment()
    {
        var empty = Path.Combine(Folder!, "no-tools");
        Directory.CreateDirectory(empty);
        return new Dictionary<string, string>
        {
            ["PATH"] = empty,
            ["DOTNET_ROOT"] = Path.Combine(empty, "no-dotnet"),
            ["HOME"] = Folder!,
        };
    }

    public void Dispose()
    {
        if (Folder is not null)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
