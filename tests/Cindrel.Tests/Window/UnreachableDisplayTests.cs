/*
 * Runs the built game as a child process with a DISPLAY that leads to no X server, and expects
 * exit code 1 with a message on stderr that quotes the value. It does nothing on systems other
 * than Linux.
 */
using System.Diagnostics;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Window;

/// <summary>A DISPLAY that names no X server: the game says so and exits with code 1, never a crash in native code.</summary>
public sealed class UnreachableDisplayTests
{
    public static TheoryData<string> Displays => new() { ":1039", "garbage", "localhost:1039.0", ":1039.7", "/nowhere/socket:0" };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_that_does_not_answer_exits_1_with_the_message(string display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // An X server for display N listens on the socket X<N> in this folder. If one served 1039,
        // the values with that number could connect and would test nothing.
        Assert.False(File.Exists("/tmp/.X11-unix/X1039"), "something serves display :1039 here");
        using var folder = new TempFolder();
        var (code, stderr) = Run(folder.Path, display);
        Assert.True(code == 1, $"exit {code}\n{stderr}");
        Assert.Contains($"cannot open the X display \"{display}\"", stderr, StringComparison.Ordinal);
    }

    private static (int Code, string Stderr) Run(string dataDir, string display)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        start.Environment["DISPLAY"] = display;
        // Left set, it could let the game reach a Wayland desktop without needing DISPLAY.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs: one that fills an unread pipe blocks in its
        // write and never exits.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the game did not exit");
        _ = stdout.Result;
        return (process.ExitCode, stderr.Result);
    }
}
