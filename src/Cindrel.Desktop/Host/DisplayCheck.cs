using System.Runtime.InteropServices;

namespace Cindrel.Desktop.Host;

/// <summary>Without a display the window cannot open; say so plainly instead of crashing in native code.</summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string? why) =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), CanOpenX11, out why);

    /// <summary>
    /// <paramref name="canOpen"/> connects to the X server that DISPLAY names and says why not. A set
    /// DISPLAY proves nothing: raylib carries on after GLFW fails to reach the server, into a crash.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> env, bool x11Platform, Func<string, string?> canOpen, out string? why)
    {
        why = null;
        if (!x11Platform)
        {
            return true;
        }
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY is not set); start Cindrel from a desktop session"
                : "Cindrel needs an X11 display; DISPLAY is not set (is XWayland running?)";
            return false;
        }
        why = canOpen(display);
        return why is null;
    }

    /// <summary>Null when the X server named by DISPLAY answers, else why it does not.</summary>
    private static unsafe string? CanOpenX11(string display)
    {
        // Left loaded: GLFW loads the same library next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library (libX11.so.6) is not installed, so no window can open";
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return "the X11 client library (libX11.so.6) lacks XOpenDisplay";
        }
        // A null name makes Xlib read DISPLAY itself, exactly as GLFW will.
        var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            return $"cannot open the X display \"{display}\" (DISPLAY); is the X server running and may this user use it?";
        }
        _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return null;
    }
}
