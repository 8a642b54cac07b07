/*
 * Plays a fixed script on a headless host and reports the wall time, the bytes allocated and the
 * levels solved. Each call makes its own host and passes the start page before measuring begins.
 * Frames then run back to back on the calling thread, and a scripted move is made after every
 * 2,400th one.
 */
using System.Diagnostics;
using Cindrel.Headless;

namespace Cindrel.Bench;

/// <summary>
/// An hour at 60 frames a second of scripted play: levels solved after a think, a wrong answer now
/// and then, the level page, home and back.
/// </summary>
public static class LongSession
{
    public const int Frames = 216_000;

    public static (double Seconds, long Bytes, int LevelsSolved) Run()
    {
        var host = new HeadlessHost();
        host.Step();
        host.Press("Button_start");
        var solved = 0;
        var script = 0;
        GC.Collect();
        // Counts only this thread's allocations, and the scripted moves fall inside the span along
        // with the plain frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < Frames; frame++)
        {
            host.Step(HeadlessHost.Frame60);
            // Every 40 seconds of play, one scripted move.
            if (frame % 2400 != 2399)
            {
                continue;
            }
            // 216,000 / 2,400 gives 90 moves, so the six-step cycle runs 15 times. The counter
            // advances even when a case finds its page closed, so such a move is skipped, not
            // retried.
            switch (script++ % 6)
            {
                case 0:
                case 2:
                case 4:
                    if (host.Obj("CalculatorPage").ActiveInHierarchy)
                    {
                        host.Answer("0000");
                        host.Answer(host.PageManager.AnswerFor(int.Parse(host.Text("CurrentPuzzle"), System.Globalization.CultureInfo.InvariantCulture)));
                        solved++;
                    }
                    break;
                case 1:
                case 5:
                    if (host.Obj("WinDialogPage").ActiveInHierarchy)
                    {
                        host.Press("Button_winDialog_next");
                    }
                    break;
                case 3:
                    if (host.Obj("WinDialogPage").ActiveInHierarchy)
                    {
                        host.Press("Button_winDialog_home");
                        host.Run(1);
                        host.Press("Button_start");
                    }
                    break;
            }
        }
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (clock.Elapsed.TotalSeconds, bytes, solved);
    }
}
