using System.Numerics;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Text;
using Cindrel.Headless;
using Raylib_cs;
using Xunit.Abstractions;
using Box = Cindrel.Desktop.Rendering.DrawList.Box;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// A settled screen costs the collector nothing: the scene's step and the renderer's whole pass
/// (labels checked against the atlases, quads collected, the keep-or-draw decision, the draw
/// list's culling and batching) allocate no byte, frame after frame. The real fonts and painted
/// art run here; only the upload to the GPU and the draw calls are left out.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class RendererAllocationTests(ITestOutputHelper output)
{
    // The scene steps a fixed clock and seeded randomness, so whatever the game allocates it
    // allocates again at the same frame of a fresh run. In the full suite the runtime now and
    // then bills this thread a one-off of a few KB in a frame that allocates nothing, once in
    // each fresh run but never at the same frame. A fault is a frame that allocates in every run.
    private const int Runs = 3;

    public static TheoryData<int> Screens() => [0, 1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_settled_screen_draws_600_frames_without_allocating(int screen)
    {
        var seen = new List<string>();
        HashSet<int>? inEveryRun = null;
        for (var run = 0; run < Runs; run++)
        {
            using var rig = new HeadlessRenderer();
            var host = SteadyStates.Make(screen);
            // The first frames make atlases, lay labels out and grow the lists to their size.
            for (var i = 0; i < 120; i++)
            {
                host.Step();
                rig.Frame(host);
            }
            var perFrame = new long[600];
            var drawn = 0;
            for (var i = 0; i < perFrame.Length; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                drawn += rig.Frame(host) ? 1 : 0;
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.True(rig.Quads > 0, "the renderer collected nothing");
            if (perFrame.Sum() == 0)
            {
                Note(seen);
                return;
            }
            seen.Add($"{Describe(perFrame)} ({drawn} drawn)");
            inEveryRun = Allocating(perFrame, inEveryRun);
        }
        Note(seen);
        Assert.True(inEveryRun!.Count == 0, $"{SteadyStates.Names[screen]}, in each of {Runs} fresh runs over 600 frames: {string.Join("; ", seen)}");
    }

    [Fact]
    public void A_label_that_counts_is_laid_out_in_place_without_allocating()
    {
        var seen = new List<string>();
        HashSet<int>? inEveryRun = null;
        for (var run = 0; run < Runs; run++)
        {
            using var rig = new HeadlessRenderer();
            // Solved just now: the total climbs for seconds, a new text every frame.
            var host = SteadyStates.WinDialog();
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                rig.Frame(host);
            }
            var inScene = new long[60];
            var inRenderer = new long[60];
            var redrawn = 0;
            for (var i = 0; i < inScene.Length; i++)
            {
                var a = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var b = GC.GetAllocatedBytesForCurrentThread();
                redrawn += rig.Frame(host) ? 1 : 0;
                inScene[i] = b - a;
                inRenderer[i] = GC.GetAllocatedBytesForCurrentThread() - b;
            }
            Assert.True(redrawn >= 30, $"only {redrawn} of 60 frames changed while counting");
            if (inScene.Sum() + inRenderer.Sum() == 0)
            {
                Note(seen);
                return;
            }
            seen.Add($"scene's step {Describe(inScene)}, renderer {Describe(inRenderer)}");
            inEveryRun = Allocating(inScene.Zip(inRenderer, (a, b) => a + b).ToArray(), inEveryRun);
        }
        Note(seen);
        Assert.True(inEveryRun!.Count == 0, $"over 60 counting frames, in each of {Runs} fresh runs: {string.Join("; ", seen)}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Letters_queued_again_from_the_last_frame_are_those_laid_out_afresh(int screen)
    {
        // One renderer keeps each label's letters from frame to frame; the other lays every label out anew each frame.
        using var kept = new HeadlessRenderer();
        using var fresh = new HeadlessRenderer();
        var host = screen == 2 ? SteadyStates.WinDialog() : SteadyStates.Make(screen);
        for (var i = 0; i < 150; i++)
        {
            // From the cover the level page then slides in, its numbers moving and growing every frame.
            if (screen == 0 && i == 20 && host.Scene.Find(Cindrel.Game.Scene.SceneNames.LevelsButton) is { } levels)
            {
                host.Scene.Click(levels);
            }
            host.Step();
            fresh.Text.Forget();
            var keptDraws = kept.Collect(host);
            var freshDraws = fresh.Collect(host);
            Assert.True(kept.Renderer.Quads.QueuedEqual(fresh.Renderer.Quads), $"{SteadyStates.Names[screen]}, frame {i}: the kept letters differ from those laid out afresh");
            Assert.Equal(freshDraws, keptDraws);
            if (keptDraws)
            {
                kept.Renderer.Render();
                fresh.Renderer.Render();
            }
        }
    }

    /// <summary>Runs that allocated stay visible in the test's output.</summary>
    private void Note(List<string> seen)
    {
        foreach (var run in seen)
        {
            output.WriteLine($"a run allocated, but no frame did in every run: {run}");
        }
    }

    /// <summary>The frames that allocated in this run and, when given, in every run before it.</summary>
    private static HashSet<int> Allocating(long[] perFrame, HashSet<int>? before)
    {
        var frames = Enumerable.Range(0, perFrame.Length).Where(i => perFrame[i] != 0).ToHashSet();
        if (before is not null)
        {
            frames.IntersectWith(before);
        }
        return frames;
    }

    /// <summary>"N bytes" and the frames that allocated them, for the failure message.</summary>
    private static string Describe(long[] perFrame)
    {
        var frames = perFrame.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes != 0).ToList();
        var listed = string.Join(", ", frames.Take(8).Select(f => $"{f.bytes} in frame {f.frame}"));
        return $"{perFrame.Sum()} bytes" + (frames.Count == 0 ? "" : $" ({listed}{(frames.Count > 8 ? $", and {frames.Count - 8} more frames" : "")})");
    }
}

/// <summary>
/// Counting a thread's allocations is only fair while no other test shares the process's runtime:
/// in the full suite the count now and then took a few KB that no lone run ever showed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
