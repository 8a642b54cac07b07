using System.Diagnostics;

namespace Cindrel.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the session's own when DISPLAY is set, otherwise an
/// Xvfb started here on a free display number and stopped when the tests end.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? xvfb;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        if (Tools.Find("Xvfb") is not { } binary)
        {
            return;
        }
        for (var n = 140; n < 200 && Name is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var start = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "2048x1200x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (Wait.Until(() => File.Exists($"/tmp/.X11-unix/X{n}") || p.HasExited, TimeSpan.FromSeconds(10)) && !p.HasExited)
            {
                xvfb = p;
                Name = $":{n}";
            }
            else
            {
                p.Dispose();
            }
        }
    }

    /// <summary>The display to use, or null when there is none and Xvfb is not installed.</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}

/// <summary>A window test; skipped, saying why, when there is no display and no Xvfb to make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Window tests drive an X display and run on Linux only";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Tools.Find("Xvfb") is null)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb xdotool imagemagick): window tests skipped";
        }
        else if (Tools.Find("xdotool") is null || Tools.Find("convert") is null)
        {
            Skip = "xdotool or ImageMagick is not installed: window tests skipped";
        }
    }
}

internal static class Tools
{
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
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = new WindowFactAttribute().Skip;
}
