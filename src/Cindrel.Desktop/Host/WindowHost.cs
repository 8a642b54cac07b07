using Cindrel.Desktop.Logging;
using Cindrel.Game.Services;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// What the window is to run: the settings, the network, which scene, the benchmark mode if any,
/// where the window opens, and the folder that remembers the placement (null: forget it).
/// </summary>
internal sealed record WindowLaunch(GameSettings Settings, bool Offline, bool Demo, string DatabasePath, BenchMode? Bench,
    WindowPlacement Placement, string? PlacementFolder = null)
{
    /// <summary>Why progress is not being saved just now, or null; shown on screen while it lasts.</summary>
    public Func<string?>? SaveProblem { get; init; }

    /// <summary>Whether the store could open the database for writing at start; the leaderboard shares it only then.</summary>
    public bool DatabaseWritable { get; init; } = true;
}

/// <summary>
/// Opens the window, runs the game in it frame by frame (<see cref="WindowLoop"/>) and closes it:
/// the window's flags, placement and pace are set here, everything a frame does is the loop's.
/// </summary>
internal sealed class WindowHost(DebugLog log, IKeyValueStore store, Action commit, string cacheFolder, WindowLaunch launch)
{
    private WindowFrame frame = null!;

    public int Run()
    {
        // The benchmarks measure the drawing itself, so they run without vsync or a frame cap.
        Raylib.SetConfigFlags(launch.Bench is null or { Idle: true }
            ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow
            : ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(launch.Placement.Width, launch.Placement.Height, "Cindrel");
        if (!Raylib.IsWindowReady())
        {
            log.Write("The window could not be opened");
            Console.Error.WriteLine("cindrel: the window could not be opened (no usable display or OpenGL driver)");
            return 1;
        }
        frame = new WindowFrame(log.Write);
        try
        {
            frame.Apply(launch.Placement);
            return Loop();
        }
        finally
        {
            // While progress cannot be saved the data folder is left exactly as it is, window.json included.
            if (launch.PlacementFolder is { } folder && launch.SaveProblem?.Invoke() is null)
            {
                frame.Current().Save(folder, log.Write);
            }
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(log);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Vsync paces the loop on a real display; a virtual one has none, so cap at its rate.
        Raylib.SetTargetFPS(launch.Bench is { Idle: false } ? 0 : refresh > 0 ? refresh : 60);

        using var game = new WindowLoop(log, store, commit, cacheFolder, launch, frame, refresh);
        game.Boot();
        while (game.Frame())
        {
        }
        game.Finish();
        return 0;
    }
}
