using System.Diagnostics;

namespace Cindrel.Tests.Support;

/// <summary>The checkout the tests run in, and the release build made from it.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>
    /// `dotnet publish` of the desktop game for <paramref name="rid"/>: self-contained, one file
    /// with its native libraries inside. Returns null on success, else what dotnet said.
    /// </summary>
    public static string? Publish(string rid, string output)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        foreach (var a in new[]
        {
            "publish", Path.Combine(Root, "src", "Cindrel.Desktop", "Cindrel.Desktop.csproj"), "-c", "Release", "-r", rid,
            "--self-contained", "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-o", output,
        })
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var log = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            return "dotnet publish did not finish within ten minutes";
        }
        return p.ExitCode == 0 ? null : $"dotnet publish failed: {log.Result}{error.Result}";
    }

    private static string FindRoot()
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
}
