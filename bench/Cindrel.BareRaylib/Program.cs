using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cindrel.BareRaylib;

/// <summary>
/// The yardstick for the window benchmarks: a bare Raylib-cs loop that draws one 1280 x 720
/// texture over the whole window, uncapped, and prints the same figures as the game's bench mode.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var hold = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        // A third figure caps the rate, as the game's own loop is capped, for the idle reading.
        var fps = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        // raylib carries on after GLFW fails to reach the X server, into a segmentation fault in
        // InitWindow: ask Xlib first, as the game does, and say so instead.
        if (OperatingSystem.IsLinux() && !CanOpenDisplay())
        {
            Console.Out.WriteLine("bench error=no_window");
            Console.Error.WriteLine($"Failed to open display {Environment.GetEnvironmentVariable("DISPLAY")}");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1280, 720, "Cindrel bare");
        if (!Raylib.IsWindowReady())
        {
            Console.Out.WriteLine("bench error=no_window");
            return 3;
        }
        Raylib.SetTargetFPS(fps);
        var image = Raylib.GenImageGradientLinear(1280, 720, 45, Color.DarkBrown, Color.Beige);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var clock = new Stopwatch();
        var drawn = -1;
        var cpu = TimeSpan.Zero;
        var first = true;
        // The longest frame after the first within ten seconds of it, the yardstick for the game's hitches.
        var sinceFirst = new Stopwatch();
        var framesSinceFirst = 0;
        var longestEarlyMs = 0.0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
            // raylib's frame time is the last frame's: the first one after the first frame is the first frame itself.
            if (sinceFirst.IsRunning && ++framesSinceFirst > 1 && sinceFirst.Elapsed.TotalSeconds <= 10)
            {
                longestEarlyMs = Math.Max(longestEarlyMs, Raylib.GetFrameTime() * 1000.0);
            }
            if (first)
            {
                first = false;
                sinceFirst.Start();
                Console.Out.WriteLine($"bench first_frame_ticks={Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture)} frequency={Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture)}");
            }
            if (drawn < 0)
            {
                drawn = 0;
                clock.Restart();
                continue;
            }
            if (drawn < frames)
            {
                if (++drawn == frames)
                {
                    Console.Out.WriteLine($"bench frames={frames} ms_per_frame={(clock.Elapsed.TotalMilliseconds / frames).ToString("0.000", CultureInfo.InvariantCulture)}");
                    cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    clock.Restart();
                }
                continue;
            }
            if (clock.Elapsed.TotalSeconds >= hold)
            {
                var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / clock.Elapsed.TotalSeconds * 100;
                Console.Out.WriteLine($"bench cpu_percent={used.ToString("0.0", CultureInfo.InvariantCulture)}");
                break;
            }
        }
        var early = sinceFirst.Elapsed.TotalSeconds >= 10 ? $" longest_early_ms={longestEarlyMs.ToString("0.0", CultureInfo.InvariantCulture)}" : "";
        Console.Out.WriteLine($"bench peak_rss_kb={Status("VmHWM:").ToString(CultureInfo.InvariantCulture)} rss_kb={Status("VmRSS:").ToString(CultureInfo.InvariantCulture)}{early}");
        Console.Out.Flush();
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }

    private static unsafe bool CanOpenDisplay()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return false;
        }
        var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            return false;
        }
        _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return true;
    }

    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1024;
    }
}
