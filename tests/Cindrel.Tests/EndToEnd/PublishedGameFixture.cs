using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cindrel.Tests.EndToEnd;

/// <summary>
/// The release build: `dotnet publish` of the desktop game for linux-x64, self-contained, one file
/// with its native libraries inside, made once for the tests that run it.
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
        var root = RepositoryRoot();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[]
        {
            "publish", Path.Combine(root, "src", "Cindrel.Desktop", "Cindrel.Desktop.csproj"), "-c", "Release", "-r", "linux-x64",
            "--self-contained", "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-o", Folder,
        })
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000) || p.ExitCode != 0)
        {
            Problem = $"dotnet publish failed: {output.Result}{error.Result}";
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

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cindrel.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The tests run outside the repository");
    }

    public void Dispose()
    {
        if (Folder is not null)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
