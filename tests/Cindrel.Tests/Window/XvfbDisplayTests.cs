using System.Diagnostics;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Window;

/// <summary>The display the window tests start for themselves: what it leaves behind, and what it says when it cannot start.</summary>
public class XvfbDisplayTests
{
    [WindowFact]
    public void A_display_started_here_passes_a_dead_servers_lock_and_leaves_no_lock_or_socket_behind()
    {
        var binary = Tools.Find("Xvfb");
        Assert.True(binary is not null, "these tests start Xvfb themselves, and it is not installed");
        using var gone = Process.Start(new ProcessStartInfo("true"))!;
        gone.WaitForExit();
        // A lock at the lowest number nothing listens on, naming a process that is no more, as a killed server leaves it.
        var (planted, stale) = PlantStaleLock(gone.Id);
        try
        {
            string started;
            using (var display = new XvfbDisplay(existing: null, binary))
            {
                Assert.True(display.Problem is null, display.Problem);
                started = display.Started!;
                var n = int.Parse(started.TrimStart(':'), System.Globalization.CultureInfo.InvariantCulture);
                // Above the planted number only if a live server took that number meanwhile.
                Assert.True(n <= planted || File.Exists($"/tmp/.X11-unix/X{planted}"), $"the server passed over :{planted}, whose lock names a dead process, for {started}");
                Assert.True(File.Exists($"/tmp/.X11-unix/X{n}"), $"no socket for {started} while it runs");
            }
            var number = started.TrimStart(':');
            Assert.False(File.Exists($"/tmp/.X11-unix/X{number}"), $"the socket of {started} was left behind: the server was not stopped cleanly");
            Assert.True(!File.Exists($"/tmp/.X{number}-lock") || number == planted.ToString(System.Globalization.CultureInfo.InvariantCulture),
                $"a lock for {started} was left behind");
        }
        finally
        {
            File.Delete(stale);
        }
    }

    public static TheoryData<string, string?, string> NoDisplay => new()
    {
        // the server binary given, what the message says
        { "not installed", null, "Xvfb is not installed" },
        { "exits at once", "/bin/false", "Xvfb did not start a display in 3 attempts" },
    };

    [LinuxTheory]
    [MemberData(nameof(NoDisplay))]
    public void Without_a_display_a_window_test_fails_saying_why(string _, string? binary, string says)
    {
        using var display = new XvfbDisplay(existing: null, binary);
        Assert.Contains(says, display.Problem, StringComparison.Ordinal);
        var failure = Assert.ThrowsAny<Exception>(() => display.Name);
        Assert.StartsWith("No X display for the window tests: ", failure.Message, StringComparison.Ordinal);
        Assert.Contains(says, failure.Message, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void A_server_that_exits_at_once_is_passed_over_cleanly_every_time()
    {
        // It closes its output before it is gone, so the stop can find it still exiting and
        // then reaped before the signal lands: one stop in a few hundred did.
        var failures = new List<string>();
        for (var round = 0; round < 1000 && failures.Count < 3; round++)
        {
            try
            {
                using var display = new XvfbDisplay(existing: null, "/bin/false");
                if (display.Problem?.Contains("3 attempts", StringComparison.Ordinal) != true)
                {
                    failures.Add($"round {round}: {display.Problem ?? "a display"}");
                }
            }
            catch (InvalidOperationException e)
            {
                failures.Add($"round {round}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    private static (int Number, string Path) PlantStaleLock(int deadPid)
    {
        for (var n = 0; n < 1000; n++)
        {
            var path = $"/tmp/.X{n}-lock";
            if (File.Exists(path) || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            try
            {
                using var lockFile = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                lockFile.Write(System.Text.Encoding.ASCII.GetBytes($"{deadPid,10}\n"));
                return (n, path);
            }
            catch (IOException)
            {
                // Taken a moment ago by a server starting beside us: the next one.
            }
        }
        throw new InvalidOperationException("no free display number below 1000");
    }
}
