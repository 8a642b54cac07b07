using System.Diagnostics;
using System.Globalization;

namespace Cindrel.Desktop.Host;

/// <summary>
/// For the benchmarks only: open the level page (the busiest screen), draw a number of frames with
/// no frame cap, stay a while for the memory reading, print the figures on standard output and quit.
/// </summary>
internal sealed class BenchMode(int frames, double holdSeconds, string screen = "level", bool idle = false)
{
    /// <summary>The screen measured: cover, game, win (the dialog while its total counts up), level, hint, or play (the click on Play).</summary>
    public string Screen { get; } = screen;

    /// <summary>At the normal frame rate, resting when still, as a player's idle game runs.</summary>
    public bool Idle { get; } = idle;

    private readonly Stopwatch driving = new();
    private Cindrel.Game.Pages.LevelSelectPage? levelPage;
    private Cindrel.Game.Results.WinDialogScript? winDialog;
    private Cindrel.Game.Play.HintPageScript? hintPage;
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
            case "play":
                // Play is clicked right after the first frame; the frame after it shows the game page opening.
                if (step == 0 && scene.Find(Cindrel.Game.Scene.SceneNames.StartButton) is { } play)
                {
                    scene.Click(play);
                    step = 1;
                    return false;
                }
                if (step == 1)
                {
                    step = 2;
                    Console.Out.WriteLine($"bench play_ticks={Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture)}");
                }
                return step == 2;
            case "hint":
                // The highest level's hint is already paid for, so the bulb opens the hint page at once.
                if (step == 0 && scene.Find(Cindrel.Game.Scene.SceneNames.StartButton) is { } begin)
                {
                    scene.Click(begin);
                    driving.Restart();
                    step = 1;
                }
                if (step == 1 && driving.Elapsed.TotalSeconds > 2 && scene.Find(Cindrel.Game.Scene.SceneNames.HintButton) is { } bulb)
                {
                    scene.Click(bulb);
                    step = 2;
                }
                hintPage ??= scene.FindObjectOfType<Cindrel.Game.Play.HintPageScript>();
                return step == 2 && hintPage is { PageYScale: 1, ShadowAlpha: >= 0.7f };
            case "level":
                if (step == 0 && scene.Find(Cindrel.Game.Scene.SceneNames.LevelsButton) is { } levels)
                {
                    scene.Click(levels);
                    step = 1;
                }
                levelPage ??= scene.FindObjectOfType<Cindrel.Game.Pages.LevelSelectPage>();
                return levelPage is { PageXScale: 1 };
            default:
                if (step == 0 && scene.Find(Cindrel.Game.Scene.SceneNames.StartButton) is { } start)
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

    private readonly Stopwatch sinceFirst = new();
    private double longestEarlyMs;
    private int framesSinceFirst;

    /// <summary>
    /// Call every frame with its elapsed seconds: the longest frame after the first within the
    /// first ten seconds is what a player sees as a hitch while the game settles.
    /// </summary>
    public void Frame(float dt)
    {
        // raylib's frame time is the last frame's: the first one after the first frame is the first frame itself.
        if (sinceFirst.IsRunning && ++framesSinceFirst > 1 && sinceFirst.Elapsed.TotalSeconds <= 10)
        {
            longestEarlyMs = Math.Max(longestEarlyMs, dt * 1000.0);
        }
    }

    public void FirstFramePresented()
    {
        if (!reportedFirst)
        {
            reportedFirst = true;
            sinceFirst.Start();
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
            Console.Out.WriteLine($"bench cpu_percent={cpu.ToString("0.0", CultureInfo.InvariantCulture)} peak_rss_kb={PeakResidentKb().ToString(CultureInfo.InvariantCulture)} rss_kb={ResidentKb().ToString(CultureInfo.InvariantCulture)}{Memory()}{Early()}");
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
        Console.Out.WriteLine($"bench peak_rss_kb={PeakResidentKb().ToString(CultureInfo.InvariantCulture)} rss_kb={ResidentKb().ToString(CultureInfo.InvariantCulture)}{Memory()}{Early()}");
        Console.Out.Flush();
        return true;
    }

    /// <summary>Where the resident memory goes: the managed heap as the collector sees it, and the textures' pixels.</summary>
    private static string Memory()
    {
        // The collector's own figures describe its last collection, and a warm start may have had none.
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $" gc_count={GC.CollectionCount(0)} gc_live_kb={GC.GetTotalMemory(false) / 1024} gc_allocated_kb={GC.GetTotalAllocatedBytes() / 1024} gc_committed_kb={gc.TotalCommittedBytes / 1024} texture_kb={Rendering.RaylibGpu.TextureBytes / 1024}");
    }

    /// <summary>The longest early frame, once ten seconds have passed since the first.</summary>
    private string Early() => sinceFirst.Elapsed.TotalSeconds >= 10
        ? $" longest_early_ms={longestEarlyMs.ToString("0.0", CultureInfo.InvariantCulture)}"
        : "";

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
