using BenchmarkDotNet.Attributes;
using Cindrel.Headless;

namespace Cindrel.Bench;

/// <summary>One per-frame pass of the whole real scene in each steady state.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(0, 1, 2, 3, 4)]
    public int State { get; set; }

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup() => host = SteadyStates.Make(State);

    [Benchmark]
    public void Frame() => host.Step(HeadlessHost.Frame60);
}

/// <summary>
/// The win dialog's count-up lasts a few seconds of frames, so each iteration starts from a fresh
/// solve and measures 120 frames of climbing.
/// </summary>
[MemoryDiagnoser]
public class CountUpBenchmark
{
    private HeadlessHost host = null!;

    [IterationSetup]
    public void Solve() => host = SteadyStates.WinDialog();

    [Benchmark(OperationsPerInvoke = 120)]
    [InvocationCount(1)]
    public void CountingFrames() => host.Step(HeadlessHost.Frame60, 120);
}
