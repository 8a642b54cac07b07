using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// The window's size, place and full-screen state on the desktop: put where the player left it
/// (inside a monitor that exists now), switched to and from borderless full screen, and read back
/// at exit for the next start.
/// </summary>
internal sealed class WindowFrame(Action<string> log)
{
    // The windowed placement to go back to and to save while the window fills its monitor.
    private WindowPlacement windowed = new(1280, 720);

    public static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static IReadOnlyList<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0)
            {
                list.Add(new MonitorArea((int)at.X, (int)at.Y, w, h));
            }
        }
        return list;
    }

    /// <summary>Sizes and places the freshly opened window, then fills its monitor if asked.</summary>
    public void Apply(WindowPlacement wanted)
    {
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var monitors = Monitors();
        var placed = wanted.ClampTo(monitors);
        windowed = placed with { FullScreen = false };
        Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X ?? 0, placed.Y ?? 0);
        log($"Window placed at {placed.X},{placed.Y} size {placed.Width}x{placed.Height} on {monitors.Count} monitor(s)");
        if (wanted.FullScreen)
        {
            Toggle();
        }
    }

    /// <summary>Borderless full screen on the monitor the window is on, or back to the window it was.</summary>
    public void Toggle()
    {
        if (!FullScreen)
        {
            windowed = CurrentWindowed();
        }
        Raylib.ToggleBorderlessWindowed();
        if (!FullScreen)
        {
            // Put the window back exactly; raylib's own memory of it can be off by the frame.
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X ?? 0, windowed.Y ?? 0);
        }
        var monitor = Raylib.GetCurrentMonitor();
        log(FullScreen
            ? $"Full screen on, monitor {monitor} at {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}"
            : $"Full screen off, back to {windowed.Width}x{windowed.Height}");
    }

    /// <summary>What to save for the next start.</summary>
    public WindowPlacement Current() =>
        FullScreen ? windowed with { FullScreen = true } : CurrentWindowed();

    private static WindowPlacement CurrentWindowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
    }
}
