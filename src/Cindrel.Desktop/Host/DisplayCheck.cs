namespace Cindrel.Desktop.Host;

/// <summary>Without a display the window cannot open; say so plainly instead of crashing in native code.</summary>
internal static class DisplayCheck
{
    public static bool HasDisplay(out string? why) => HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), out why);

    public static bool HasDisplay(Func<string, string?> env, bool x11Platform, out string? why)
    {
        why = null;
        if (!x11Platform || !string.IsNullOrEmpty(env("DISPLAY")))
        {
            return true;
        }
        why = string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
            ? "no display found (DISPLAY is not set); start Cindrel from a desktop session"
            : "Cindrel needs an X11 display; DISPLAY is not set (is XWayland running?)";
        return false;
    }
}
