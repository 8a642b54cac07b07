/*
 * Starts the built game as a separate process and compares its printed output and first log line
 * with the version read from the props file. Run supplies the exit code and both streams for every
 * test.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Packaging;

/// <summary>The one version in Directory.Build.props reaches every place a player or a bug report reads it.</summary>
public sealed class VersionTests
{
    /// <summary>
    /// Single throws if the file has no Version element or more than one, so the expected value is
    /// never ambiguous.
    /// </summary>
    public static string PropsVersion =>
        XDocument.Load(Path.Combine(Repository.Root, "Directory.Build.props")).Descendants("Version").Single().Value;

    [Fact]
    public void The_version_option_prints_it_and_nothing_else()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        // Equality over the whole of standard output, line ending included, is what rules out
        // extra text.
        Assert.Equal($"Cindrel {PropsVersion}\n", output);
    }

    [Fact]
    public void The_help_text_opens_with_it_and_lists_the_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.StartsWith($"Cindrel {PropsVersion}: ", output, StringComparison.Ordinal);
        Assert.Contains("--version", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_opens_with_it()
    {
        using var temp = new TempFolder();
        var (code, _, _) = Run("--data-dir", temp.Path, "--headless-frames", "1");
        Assert.Equal(0, code);
        var first = File.ReadLines(Path.Combine(temp.Path, "logs", "cindrel.log")).First();
        // The line starts with its time stamp.
        Assert.Contains($" Cindrel {PropsVersion} starting; data in ", first, StringComparison.Ordinal);
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Without DISPLAY these runs can't depend on the X display of whoever starts the tests.
        start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe could otherwise block the game
        // and use up the 60-second wait.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), "the game answers without hanging");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
