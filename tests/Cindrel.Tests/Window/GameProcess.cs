using System.Diagnostics;
using System.Numerics;
using Cindrel.Desktop.Host;
using Cindrel.Desktop.Rendering;
using Cindrel.Headless;

namespace Cindrel.Tests.Window;

/// <summary>
/// The real executable, started on a display with its own data folder. Tests read its log, find
/// its window, click at the on-screen place of a named object and close it as a player would.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly System.Text.StringBuilder stderr = new();

    public GameProcess(string display, string dataDir, IReadOnlyDictionary<string, string>? env = null, params string[] args)
        : this(null, display, dataDir, env, args)
    {
    }

    /// <summary>Starts <paramref name="executable"/> (a published game) instead of the built assembly under dotnet.</summary>
    public GameProcess(string? executable, string display, string dataDir, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        Display = display;
        DataDir = dataDir;
        var start = new ProcessStartInfo(executable ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (executable is null)
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.dll"));
        }
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            start.Environment[k] = v;
        }
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                stderr.AppendLine(e.Data);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>
    /// The game has exited and every line it wrote has been read: its last lines can still be on
    /// their way to the reader when the process is already gone, as after a quit within a frame.
    /// </summary>
    private bool Ended
    {
        get
        {
            if (!process.HasExited)
            {
                return false;
            }
            process.WaitForExit();
            return true;
        }
    }

    public string Display { get; }
    public string DataDir { get; }
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public string Log
    {
        get
        {
            lock (stderr)
            {
                return stderr.ToString();
            }
        }
    }

    /// <summary>Waits, within a bound, for the log to hold <paramref name="count"/> lines with <paramref name="text"/>.</summary>
    public void WaitForLog(string text, int count, int seconds)
    {
        if (!Wait.Until(() => Count(text) >= count || Ended, TimeSpan.FromSeconds(seconds)) || Count(text) < count)
        {
            throw new Xunit.Sdk.XunitException($"The game logged \"{text}\" {Count(text)} times, not {count}. Its log:\n{Log}");
        }
    }

    /// <summary>Waits, within a bound, for the log to hold <paramref name="text"/>.</summary>
    public void WaitForLog(string text, int seconds = 60)
    {
        if (!Wait.Until(() => Log.Contains(text, StringComparison.Ordinal) || Ended, TimeSpan.FromSeconds(seconds)) || !Log.Contains(text, StringComparison.Ordinal))
        {
            throw new Xunit.Sdk.XunitException($"The game never logged \"{text}\". Its log:\n{Log}");
        }
    }

    public ulong Window
    {
        get
        {
            ulong id = 0;
            Wait.Until(() => ulong.TryParse(Tools.Run(Display, "xdotool", "search", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Cindrel$").Split('\n')[0].Trim(), out id), TimeSpan.FromSeconds(30));
            return id != 0 ? id : throw new Xunit.Sdk.XunitException("The game's window never appeared");
        }
    }

    /// <summary>The window's inner size in pixels, as X reports it.</summary>
    public (int W, int H) Size()
    {
        var (_, _, w, h) = Geometry();
        return (w, h);
    }

    /// <summary>The window's place on the screen and its inner size, as X reports them.</summary>
    public (int X, int Y, int W, int H) Geometry()
    {
        var shell = Tools.Run(Display, "xdotool", "getwindowgeometry", "--shell", Window.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int Get(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>The whole screen's size.</summary>
    public (int W, int H) ScreenSize()
    {
        var parts = Tools.Run(Display, "xdotool", "getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Where a named object's centre is on the window, from the same scene and letterbox the game uses.</summary>
    public static Vector2 OnWindow(string objectName, int windowW, int windowH, Action<HeadlessHost>? arrange = null)
    {
        var (left, top, right, bottom) = RectOnWindow(objectName, windowW, windowH, arrange);
        return new Vector2((left + right) / 2, (top + bottom) / 2);
    }

    /// <summary>A named object's rectangle on the window, top-left origin: left, top, right, bottom.</summary>
    public static (float Left, float Top, float Right, float Bottom) RectOnWindow(string objectName, int windowW, int windowH, Action<HeadlessHost>? arrange = null)
    {
        var host = new HeadlessHost();
        arrange?.Invoke(host);
        var target = host.Obj(objectName);
        var rect = Cindrel.Platform.CanvasLayout.Rect(target);
        var box = Letterbox.Fit(windowW, windowH);
        var a = box.ToWindow(new Vector2(rect.Left, rect.Top));
        var b = box.ToWindow(new Vector2(rect.Right, rect.Bottom));
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>A real click: move there, press, hold a moment so a frame sees it, release.</summary>
    public void Click(Vector2 windowPoint)
    {
        var w = Window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var x = ((int)MathF.Round(windowPoint.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(windowPoint.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tools.Run(Display, "xdotool", "mousemove", "--window", w, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.12", "mouseup", "1");
    }

    /// <summary>
    /// Clicks until the log holds one more <paramref name="line"/> than it did before the first
    /// click (or than <paramref name="after"/>): a click made while the frame is slow or the
    /// button still moving in is tried again, a few seconds apart so one late click is not doubled.
    /// </summary>
    public void ClickUntilLogged(Vector2 at, string line, int? after = null)
    {
        var seen = after ?? Count(line);
        if (!Wait.Retrying(() => Click(at), () => Count(line) > seen || HasExited, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(3)) || Count(line) <= seen)
        {
            throw new Xunit.Sdk.XunitException($"The click at {at} never logged \"{line}\". Log:\n{Log}");
        }
    }

    /// <summary>Stops the game as a long frame would (another program hogging the machine), then lets it go on.</summary>
    public void Pause(TimeSpan length)
    {
        Tools.Signal(process.Id, Tools.SigStop);
        try
        {
            Thread.Sleep(length);
        }
        finally
        {
            Tools.Signal(process.Id, Tools.SigCont);
        }
    }

    /// <summary>
    /// Sends input while the game is stopped, as if one frame lasted through all of it (at least
    /// <paramref name="least"/>); the game then finds it all waiting in a single frame.
    /// </summary>
    public void WhileStalled(Action send, TimeSpan least)
    {
        var stalled = System.Diagnostics.Stopwatch.StartNew();
        Tools.Signal(process.Id, Tools.SigStop);
        try
        {
            send();
            var rest = least - stalled.Elapsed;
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }
        finally
        {
            Tools.Signal(process.Id, Tools.SigCont);
        }
    }

    public void Resize(int w, int h) =>
        Tools.Run(Display, "xdotool", "windowsize", Window.ToString(System.Globalization.CultureInfo.InvariantCulture), w.ToString(System.Globalization.CultureInfo.InvariantCulture), h.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The window's pixels as a PNG file.</summary>
    public string Capture(string path)
    {
        Tools.Run(Display, "import", "-window", Window.ToString(System.Globalization.CultureInfo.InvariantCulture), path);
        return path;
    }

    public void RequestClose() => X11.RequestClose(Display, Window);

    /// <summary>Real key presses to the window: xdotool's key names, or text to type.</summary>
    public void Key(string keyName) =>
        Tools.Run(Display, "xdotool", "key", "--window", Window.ToString(System.Globalization.CultureInfo.InvariantCulture), keyName);

    /// <summary>A key held down (xdotool's key name) until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string keyName) =>
        Tools.Run(Display, "xdotool", "keydown", "--window", Window.ToString(System.Globalization.CultureInfo.InvariantCulture), keyName);

    public void KeyUp(string keyName) =>
        Tools.Run(Display, "xdotool", "keyup", "--window", Window.ToString(System.Globalization.CultureInfo.InvariantCulture), keyName);

    /// <summary>
    /// A click, then <paramref name="text"/> typed at once in the same xdotool run ("\r" types
    /// Return): the keys all go within about 100 ms of the button's release. xdotool's type takes
    /// every argument after it as text, so it comes last.
    /// </summary>
    public void ClickThenType(Vector2 windowPoint, string text)
    {
        var w = Window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var x = ((int)MathF.Round(windowPoint.X)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(windowPoint.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tools.Run(Display, "xdotool", "mousemove", "--window", w, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.05", "mouseup", "1",
            "type", "--delay", "20", "--window", w, text);
    }

    public void Type(string text) =>
        Tools.Run(Display, "xdotool", "type", "--delay", "60", "--window", Window.ToString(System.Globalization.CultureInfo.InvariantCulture), text);

    /// <summary>How often the log holds <paramref name="text"/> so far.</summary>
    public int Count(string text) => Log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    public bool WaitForExit(int seconds) => process.WaitForExit(seconds * 1000);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
