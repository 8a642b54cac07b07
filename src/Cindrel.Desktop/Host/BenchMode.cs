using System.Diagnostics;
using System.Globalization;

namespace Cindrel.Desktop.Host;

/// <summary>
/// For the benchmarks only: open the level page (the busiest screen), draw a number of frames with
/// no frame cap, stay a while for the memory reading, print the figures on standard output and quit.
/// </summary>
internal sealed class BenchMode(int frames, double holdSeconds, string screen = "level", bool idle = false)
{
    /// <summary>The screen measured: cover, game, win (the dialog while its total counts up) or level.</summary>
    public string Screen { get; } = screen;

    /// <summary>At the normal frame rate, resting when still, as a player's idle game runs.</summary>
    public bool Idle { get; } = idle;

    private readonly Stopwatch driving = new();
    private Cindrel.Game.Pages.LevelSelectPage? levelPage;
    private Cindrel.Game.Results.WinDialogScript? winDialog;
    private int step;

    /// <summary>
    /// Walks to the measured screen through its buttons and the calculator, as a player would;
    /// call once a frame from the first presented one on. True once the screen stands settled.
    /// </summary>
    public bool Drive(Platform.Scene scene, Input.KeyboardPlay keyboard, Cindrel.Game.Flow.PageManager? manager, int level)
    {
        switch (Screen)
        {
            case "cover":
                return true;
            case "level":
                if (step == 0 && scene.Find("Button_levels") is { } levels)
                {
                    scene.Click(levels);
                    step = 1;
                }
                levelPage ??= scene.FindObjectOfType<Cindrel.Game.Pages.LevelSelectPage>();
                return levelPage is { PageXScale: 1 };
            default:
                if (step == 0 && scene.Find("Button_start") is { } start)
                {
                    scene.Click(start);
                    driving.Restart();
                    step = 1;
                }
                // Play opens the highest level open; the calculator slides out, then its answer is typed.
                if (Screen == "game")
                {
                    return driving.Elapsed.TotalSeconds > 2;
                }
                if (step == 1 && driving.Elapsed.TotalSeconds > 2 && manager is not null)
                {
                    foreach (var c in manager.AnswerFor(Math.Clamp(level, 1, Cindrel.Game.Flow.PageManager.Levels)))
                    {
                        keyboard.OnCharacter(c);
                    }
                    keyboard.OnKey(Input.KeyCommand.Enter);
                    step = 2;
                }
                winDialog ??= scene.FindObjectOfType<Cindrel.Game.Results.WinDialogScript>();
                return step == 2 && winDialog is { DialogXScale: 1, DialogYScale: 1 };
        }
    }

    private readonly Stopwatch clock = new();
    private int drawn = -1;
    private double msPerFrame;
    private bool reportedFirst;
    private long allocatedBefore;
    private TimeSpan cpuBefore;

    public int Frames { get; } = frames;

    public void FirstFramePresented()
    {
        if (!reportedFirst)
        {
            reportedFirst = true;
            Console.Out.WriteLine($"bench first_frame_ticks={Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture)} frequency={Stopwatch.Frequency.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    /// <summary>Call after each presented frame once the page is fully open; true when it is time to quit.</summary>
    public bool AfterFrame()
    {
        if (drawn < 0)
        {
            drawn = 0;
            cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            clock.Restart();
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            return false;
        }
        if (Idle)
        {
            if (clock.Elapsed.TotalSeconds < holdSeconds)
            {
                return false;
            }
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds * 100;
            Console.Out.WriteLine($"bench cpu_percent={cpu.ToString("0.0", CultureInfo.InvariantCulture)} peak_rss_kb={PeakResidentKb().ToString(CultureInfo.InvariantCulture)} rss_kb={ResidentKb().ToString(CultureInfo.InvariantCulture)}");
            Console.Out.Flush();
            return true;
        }
        if (drawn < Frames)
        {
            drawn++;
            if (drawn == Frames)
            {
                msPerFrame = clock.Elapsed.TotalMilliseconds / Frames;
                // Whole frames on the window's thread: input, the scene, the renderer, presenting.
                var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)Frames;
                Console.Out.WriteLine($"bench frames={Frames.ToString(CultureInfo.InvariantCulture)} ms_per_frame={msPerFrame.ToString("0.000", CultureInfo.InvariantCulture)} alloc_bytes_per_frame={bytes.ToString("0.0", CultureInfo.InvariantCulture)}");
                clock.Restart();
            }
            return false;
        }
        if (clock.Elapsed.TotalSeconds < holdSeconds)
        {
            return false;
        }
        Console.Out.WriteLine($"bench peak_rss_kb={PeakResidentKb().ToString(CultureInfo.InvariantCulture)} rss_kb={ResidentKb().ToString(CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
        return true;
    }

    /// <summary>VmHWM from /proc on Linux; the process's peak working set elsewhere.</summary>
    public static long PeakResidentKb() => Status("VmHWM:") ?? Process.GetCurrentProcess().PeakWorkingSet64 / 1024;

    /// <summary>VmRSS from /proc on Linux: resident memory now.</summary>
    public static long ResidentKb() => Status("VmRSS:") ?? Process.GetCurrentProcess().WorkingSet64 / 1024;

    private static long? Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(field.Length).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}
