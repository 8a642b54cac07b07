using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cindrel.Desktop.Host;

/// <summary>
/// A small native message box for what must be said before any window of ours exists (a second
/// game on the same data folder), for a player who started the game from a menu and has no
/// terminal. The text goes as one argument to the tool, never through a shell; where no tool
/// answers, the caller's terminal line is all there is.
/// </summary>
internal static partial class DesktopMessage
{
    public const string Title = "Cindrel";
    public const string AlreadyRunning = "Cindrel is already open. Switch to its window to go on playing.";

    /// <summary>How long the box stays up unanswered, where the tool can close it itself.</summary>
    public const int TimeoutSeconds = 60;

    /// <summary>The tool and its arguments that show <paramref name="text"/> on this machine, or null.</summary>
    public static ProcessStartInfo? Command(string text, Func<string, string?> find, bool hasDisplay)
    {
        if (!hasDisplay)
        {
            return null;
        }
        var seconds = TimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (find("osascript") is { } osascript)
        {
            // The text arrives as the script's argument, never as part of the script.
            return Vector(osascript, "-e", "on run argv", "-e", $"display dialog (item 1 of argv) with title \"{Title}\" buttons {{\"OK\"}} giving up after {seconds}", "-e", "end run", "--", text);
        }
        if (find("zenity") is { } zenity)
        {
            return Vector(zenity, "--info", "--title", Title, "--text", text, "--no-markup", $"--timeout={seconds}");
        }
        if (find("kdialog") is { } kdialog)
        {
            return Vector(kdialog, "--title", Title, "--msgbox", text);
        }
        if (find("xmessage") is { } xmessage)
        {
            return Vector(xmessage, "-center", "-title", Title, "-timeout", seconds, "-buttons", "OK:0", "--", text);
        }
        return null;
    }

    /// <summary>Shows the message without waiting for it; true when a box was put up.</summary>
    public static bool Show(string text, Action<string> note)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // The message box of the system itself, on a thread of its own so the exit is not held.
                var thread = new Thread(() => _ = MessageBoxW(IntPtr.Zero, text, Title, 0x40)) { IsBackground = false };
                thread.Start();
                return true;
            }
            var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (Command(text, OnPath, hasDisplay || OperatingSystem.IsMacOS()) is not { } start)
            {
                return false;
            }
            Process.Start(start)?.Dispose();
            note($"Told the player through {Path.GetFileName(start.FileName)}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            note("No message box could be shown: " + e.Message);
            return false;
        }
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    private static ProcessStartInfo Vector(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
