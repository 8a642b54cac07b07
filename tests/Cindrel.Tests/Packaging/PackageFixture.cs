using System.Diagnostics;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Packaging;

/// <summary>
/// tools/package.sh run once for all three desktops, at a version unlike the one in
/// Directory.Build.props so the tests see that the script's version is the one stamped.
/// </summary>
public sealed class PackageFixture : IDisposable
{
    public const string Version = "9.8.7";

    public PackageFixture()
    {
        Folder = Directory.CreateTempSubdirectory("cindrel-package-").FullName;
        if (!OperatingSystem.IsLinux())
        {
            Problem = "the packages are built by a bash script on Linux";
            return;
        }
        var (code, output) = Run(Path.Combine(Repository.Root, "tools", "package.sh"), Version, Dist);
        Problem = code == 0 ? null : $"tools/package.sh failed ({code}):\n{output}";
        Output = output;
    }

    public string Folder { get; }
    public string Dist => Path.Combine(Folder, "dist");
    public string? Problem { get; }
    public string Output { get; } = "";

    public string Archive(string rid) => Path.Combine(Dist, $"cindrel-{Version}-{rid}" + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));

    /// <summary>Runs a program with an argument list and returns its exit code and what it printed.</summary>
    public static (int Code, string Output) Run(string program, params string[] args) => RunIn(program, null, null, args);

    /// <summary>As <see cref="Run(string, string[])"/>, in a folder; <paramref name="env"/> entries set to null are removed.</summary>
    public static (int Code, string Output) RunIn(string program, string? workingDirectory, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory ?? Repository.Root };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(900_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish within fifteen minutes");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
