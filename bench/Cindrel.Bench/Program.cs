/*
 * Runs the headless frame, long session, saved-state and window measurements in turn and gathers
 * their figures as rows, each judged against its goal when it is made. The values of --only and
 * --pairs are checked first, and a bad one ends the run with code 2 before anything is measured.
 * Asking for window rows alone skips the other measurements. Repeated figures are reduced by
 * Median, which WindowRows also uses, and Print lays out the table once the rows are in.
 */
using System.Globalization;
using Cindrel.Headless;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Cindrel.Bench;

/// <summary>
/// Runs every measurement and prints one table: each figure beside its goal. Figures of the same
/// row are measured side by side in this one run.
/// </summary>
public static class Program
{
    private const int Repeats = 5;
    private static readonly string[] IdleGroups = ["idle-cover", "idle-game"];

    public static int Main(string[] args)
    {
        var quick = args.Contains("--quick");
        var rows = new List<Row>();
        // --only startup,win,... picks window rows (and runs only those); --pairs N sets how many pairs each takes.
        var only = Value(args, "--only")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .SelectMany(g => g == "idle" ? IdleGroups : [g]).ToHashSet();
        if (only is not null && only.FirstOrDefault(g => !WindowRows.Groups.Contains(g)) is { } unknown)
        {
            Console.Error.WriteLine($"--only takes {string.Join(", ", WindowRows.Groups)} or idle, not '{unknown}'");
            return 2;
        }
        // Null leaves the count to WindowRows: one pair in a quick run, otherwise seven, or three
        // for memory.
        int? pairs = null;
        if (Value(args, "--pairs") is { } count)
        {
            // NumberStyles.None takes digits alone, so "-3" fails to parse, while "0" parses and
            // is stopped by n < 1.
            if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Console.Error.WriteLine($"--pairs needs a number of pairs, not '{count}'");
                return 2;
            }
            pairs = n;
        }
        if (args.Contains("--window") || only is not null)
        {
            // Only the window rows, for a quick look at drawing, start-up and memory.
            rows.AddRange(WindowRows.Measure(quick, only, pairs));
            Print(rows);
            return 0;
        }

        var job = quick ? Job.Dry : Job.ShortRun.WithWarmupCount(3).WithIterationCount(7);
        var config = ManualConfig.Create(DefaultConfig.Instance).AddJob(job).WithOptions(ConfigOptions.DisableLogFile);
        var frames = BenchmarkRunner.Run<FrameBenchmarks>(config);
        var countUp = BenchmarkRunner.Run<CountUpBenchmark>(config);
        foreach (var report in frames.Reports)
        {
            var state = (int)report.BenchmarkCase.Parameters["State"]!;
            // State 2 is the dialog after its count-up. Its entry in Names goes to the
            // CountUpBenchmark row below, so the two rows stay distinct.
            var name = state == 2 ? "win dialog open (count-up done)" : SteadyStates.Names[state];
            rows.Add(FrameRow(name, report));
        }
        rows.Add(FrameRow(SteadyStates.Names[2], countUp.Reports[0]));

        var sessions = Enumerable.Range(0, quick ? 1 : Repeats).Select(_ => LongSession.Run()).ToList();
        var seconds = Median(sessions.Select(s => s.Seconds));
        var bytes = Median(sessions.Select(s => (double)s.Bytes));
        // The limit is 1,000,000 bytes while the figure is in KiB, so a run just inside it shows
        // about 976.6 KiB.
        rows.Add(new Row("2. long session: 216,000 frames", $"{seconds:0.000} s, {bytes / 1024:0.0} KiB allocated, {sessions[0].LevelsSolved} levels solved",
            "< 2 s and < 1 MB", seconds < 2 && bytes < 1_000_000));

        var stores = Enumerable.Range(0, Repeats).Select(_ => StoreTimings.Run()).ToList();
        var first = Median(stores.Select(s => s.FirstRunMs));
        var solve = Median(stores.Select(s => s.SolveMs));
        rows.Add(new Row("6. saved state: first run (302 writes, one commit)", $"{first:0.00} ms", "< 50 ms", first < 50));
        // This row has no goal, so it is passed as met whatever the time.
        rows.Add(new Row("6. saved state: a scored solve (5 writes, one commit)", $"{solve:0.00} ms", "(reported)", true));

        rows.AddRange(WindowRows.Measure(quick, null, pairs));

        Print(rows);
        // Zero says that the run finished, not that the goals were met; misses show only in the
        // table.
        return 0;
    }

    private static Row FrameRow(string state, BenchmarkReport report)
    {
        var stats = report.ResultStatistics;
        // BenchmarkDotNet's statistics are in nanoseconds, hence the division. Without results the
        // figure is NaN, and NaN < 20 is false, so the row counts as not met.
        var microseconds = (stats?.Median ?? double.NaN) / 1000;
        // With no allocation figure, -1 keeps the row from passing as 0 B.
        var allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? -1;
        return new Row($"1. headless frame: {state}", $"{microseconds:0.00} us, {allocated} B allocated",
            "< 20 us, 0 B", microseconds < 20 && allocated == 0);
    }

    /// <summary>
    /// Null both when the name is absent and when nothing follows it.
    /// </summary>
    private static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// For 4, 1, 3, 2 this gives (2 + 3) / 2 = 2.5; an odd count gives the middle value. Empty
    /// input gives NaN, which fails a &lt; or &lt;= goal.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static void Print(List<Row> rows)
    {
        var w1 = rows.Max(r => r.What.Length);
        var w2 = rows.Max(r => r.Figure.Length);
        var w3 = rows.Max(r => r.Goal.Length);
        Console.WriteLine();
        Console.WriteLine($"Cindrel benchmarks, {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC, {Environment.ProcessorCount} cores");
        Console.WriteLine($"| {"measurement".PadRight(w1)} | {"figure".PadRight(w2)} | {"goal".PadRight(w3)} | met |");
        Console.WriteLine($"|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|{new string('-', w3 + 2)}|-----|");
        foreach (var r in rows)
        {
            Console.WriteLine($"| {r.What.PadRight(w1)} | {r.Figure.PadRight(w2)} | {r.Goal.PadRight(w3)} | {(r.Met ? "yes" : "NO "),-3} |");
        }
    }
}

public sealed record Row(string What, string Figure, string Goal, bool Met);
