using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cindrel.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, otherwise an
/// Xvfb started here, which picks a free number itself and is stopped cleanly when the tests end.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? xvfb;
    private readonly string? name;

    public XvfbDisplay()
        : this(Environment.GetEnvironmentVariable("DISPLAY"), Tools.Find("Xvfb"))
    {
    }

    /// <summary>Uses <paramref name="existing"/> when set, otherwise starts <paramref name="binary"/> as the server.</summary>
    internal XvfbDisplay(string? existing, string? binary)
    {
        if (!string.IsNullOrEmpty(existing))
        {
            name = existing;
            return;
        }
        if (binary is null)
        {
            Problem = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        // Two runs starting together would race for a number picked here. With -displayfd the
        // server binds the first free socket itself and writes its number back; it takes no lock
        // file, so a lock or socket left by a killed server never blocks a number.
        var errors = new System.Text.StringBuilder();
        for (var attempt = 0; attempt < 3 && name is null; attempt++)
        {
            var start = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "2048x1200x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, e) =>
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && !p.HasExited)
            {
                xvfb = p;
                name = $":{n}";
            }
            else
            {
                Stop(p);
                p.Dispose();
            }
        }
        if (name is null)
        {
            lock (errors)
            {
                Problem = $"Xvfb did not start a display in 3 attempts. What it said:\n{errors}";
            }
        }
    }

    /// <summary>The display's name as it came, whether or not the tools to drive it are there.</summary>
    internal string? Started => name;

    /// <summary>Why there is no display, or null when there is one.</summary>
    public string? Problem { get; }

    /// <summary>The display to use; a test that needs one fails here, saying why, when none could be had.</summary>
    public string Name
    {
        get
        {
            if (name is null)
            {
                throw new Xunit.Sdk.XunitException($"No X display for the window tests: {Problem}");
            }
            var missing = WindowFactAttribute.MissingTools();
            return missing.Count == 0 ? name : throw new Xunit.Sdk.XunitException($"The window tests need {string.Join(", ", missing)} (apt-get install xdotool imagemagick)");
        }
    }

    public void Dispose()
    {
        if (xvfb is not null)
        {
            Stop(xvfb);
            xvfb.Dispose();
        }
    }

    /// <summary>SIGTERM lets the server remove its socket; only one that ignores it for long is killed.</summary>
    private static void Stop(Process p)
    {
        // A server that has closed its output may still be exiting when asked, and be reaped
        // before the signal lands: then there is nothing left to stop.
        if (p.HasExited || !Tools.SignalUnlessGone(p.Id, Tools.SigTerm))
        {
            p.WaitForExit(5000);
            return;
        }
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            p.WaitForExit(5000);
        }
    }
}

[CollectionDefinition(Name)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "An xunit test collection, named as xunit names them.")]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}

/// <summary>
/// A window test. Skipped, saying why, when the tools it drives are missing; but where CI is set
/// a missing tool is a failure, so that a run with no window test in it never looks green.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WhyNot();

    internal static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Window tests drive an X display and run on Linux only";
        }
        var missing = MissingTools();
        if (missing.Count == 0 || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
        {
            return null;
        }
        return $"{string.Join(", ", missing)} not installed (apt-get install xvfb xdotool imagemagick): window tests skipped";
    }

    /// <summary>The tools the window tests run that are not on PATH.</summary>
    internal static List<string> MissingTools()
    {
        var missing = new List<string>();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Tools.Find("Xvfb") is null)
        {
            missing.Add("Xvfb");
        }
        // import is what the tests capture with, and it comes only with ImageMagick.
        foreach (var tool in new[] { "xdotool", "import" })
        {
            if (Tools.Find(tool) is null)
            {
                missing.Add(tool);
            }
        }
        return missing;
    }
}

internal static class Tools
{
    public const int SigTerm = 15;
    public const int SigCont = 18;
    public const int SigStop = 19;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int NoSuchProcess = 3;

    public static void Signal(int pid, int signal)
    {
        if (!SignalUnlessGone(pid, signal))
        {
            throw new InvalidOperationException($"signal {signal} to {pid} failed: the process is gone");
        }
    }

    /// <summary>Sends the signal; false when the process has already exited and been reaped.</summary>
    public static bool SignalUnlessGone(int pid, int signal)
    {
        if (Kill(pid, signal) == 0)
        {
            return true;
        }
        var errno = Marshal.GetLastPInvokeError();
        return errno == NoSuchProcess ? false : throw new InvalidOperationException($"signal {signal} to {pid} failed: errno {errno}");
    }

    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Runs a tool with an argument list and returns what it printed.</summary>
    public static string Run(string display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(Find(tool) ?? tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} did not finish");
        }
        return output.Result + error.Result;
    }
}

internal static class Wait
{
    /// <summary>Polls <paramref name="condition"/> until it holds or the bound passes; never asserts on time itself.</summary>
    public static bool Until(Func<bool> condition, TimeSpan bound)
    {
        var end = DateTime.UtcNow + bound;
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return condition();
    }

    /// <summary>
    /// Does <paramref name="act"/>, gives it <paramref name="patience"/> to show its effect, and
    /// tries again until the effect is seen or <paramref name="bound"/> has passed.
    /// </summary>
    public static bool Retrying(Action act, Func<bool> done, TimeSpan bound, TimeSpan patience)
    {
        var end = DateTime.UtcNow + bound;
        do
        {
            act();
            if (Until(done, patience))
            {
                return true;
            }
        }
        while (DateTime.UtcNow < end);
        return false;
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.WhyNot();
}
