using System.Diagnostics;
using System.Globalization;

namespace Cindrel.Desktop.Host;

/// <summary>
/// For the benchmarks only: open the level page (the busiest screen), draw a number of frames with
/// no frame cap, stay a while for the memory reading, print the figures on standard output and quit.
/// </summary>
internal sealed class BenchMode(int frames, double holdSeconds)
{
    private readonly Stopwatch clock = new();
    private int drawn = -1;
    private double msPerFrame;
    private bool reportedFirst;
    private long allocatedBefore;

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
            clock.Restart();
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            return false;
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
        Console.Out.WriteLine($"bench peak_rss_kb={PeakResidentKb().ToString(CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
        return true;
    }

    /// <summary>VmHWM from /proc on Linux; the process's peak working set elsewhere.</summary>
    public static long PeakResidentKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1024;
    }
}
