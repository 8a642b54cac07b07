using System.Diagnostics;
using System.Globalization;
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;

namespace Cindrel.Bench;

/// <summary>
/// The drawn-frame, start-up and memory rows: the real game and the bare Raylib-cs yardstick, each
/// started as its own process in a 1280 x 720 window on the same X display, taken in turns so
/// that both see the same machine load. The game runs on a saved state with all 99 levels open
/// and rated, so its level page is as busy as it gets.
/// </summary>
public static class WindowRows
{
    private const int Repeats = 7;

    /// <summary>The names <c>--only</c> takes, each choosing one group of rows; "idle" means both idle rows.</summary>
    public static readonly string[] Groups = ["startup", "win", "hint", "level", "game", "cover", "memory", "idle-cover", "idle-game"];

    public static IEnumerable<Row> Measure(bool quick, IReadOnlySet<string>? only = null, int? pairs = null)
    {
        bool Wanted(string group) => only is null || only.Contains(group);
        var root = RepositoryRoot();
        var game = Path.Combine(root, "src", "Cindrel.Desktop", "bin", "Release", "net10.0", "Cindrel.dll");
        var bare = Path.Combine(root, "bench", "Cindrel.BareRaylib", "bin", "Release", "net10.0", "Cindrel.BareRaylib.dll");
        if (!File.Exists(game) || !File.Exists(bare))
        {
            return [Skipped($"the Release builds are missing ({game}, {bare}): run the bench with -c Release")];
        }
        using var display = Display.Open();
        if (display.Name is null)
        {
            return [Skipped("DISPLAY is unset and Xvfb is not installed")];
        }
        Console.WriteLine(display.Started
            ? $"DISPLAY is unset: started Xvfb on {display.Name} for the window rows"
            : $"Window rows on the display {display.Name}");

        var frames = quick ? 60 : 600;
        var hold = quick ? 1 : 10;
        var longHold = quick ? 2 : 60;
        var idleHold = quick ? 1 : 8;
        var repeats = pairs ?? (quick ? 1 : Repeats);
        var folder = Directory.CreateTempSubdirectory("cindrel-bench-window-").FullName;
        try
        {
            var data = Path.Combine(folder, "data");
            FillSavedState(data);
            string[] Game(string screen, int n, double seconds, string dataFolder, bool idle = false)
            {
                var args = new List<string>
                {
                    "--data-dir", dataFolder, "--offline", "--bench-frames", n.ToString(CultureInfo.InvariantCulture),
                    "--bench-hold", seconds.ToString(CultureInfo.InvariantCulture), "--bench-screen", screen,
                };
                if (idle)
                {
                    args.Add("--bench-idle");
                }
                return [.. args];
            }
            string[] Bare(int n, double seconds, int fps = 0) =>
                [n.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture), fps.ToString(CultureInfo.InvariantCulture)];

            // Every game run is paired with a bare run just before it, so both see the same load.
            // A failed child fails its pair only: the row is worked out from the pairs that finished.
            var rows = new List<Row>();
            if (Wanted("startup"))
            {
                var bareStart = new List<Run>();
                var coldStart = new List<Run>();
                for (var i = 0; i < repeats; i++)
                {
                    // The bare loop stays as long as the game, for its own longest early frame beside the game's.
                    bareStart.Add(Run.Start(display.Name, bare, Bare(1, hold)));
                    // A new data folder each time: nothing painted yet, no saved state. It stays ten
                    // seconds, while the rest of the pictures are painted and uploaded, for the hitches.
                    var fresh = Path.Combine(folder, $"fresh{i}");
                    coldStart.Add(Run.Start(display.Name, game, Game("cover", 1, hold, fresh)));
                }
                // Not counted: the first start on the saved state paints and keeps the pictures.
                Run.Start(display.Name, game, Game("cover", 1, 0, data));
                var warmStart = new List<Run>();
                var bareWarm = new List<Run>();
                for (var i = 0; i < repeats; i++)
                {
                    bareWarm.Add(Run.Start(display.Name, bare, Bare(1, hold)));
                    // Play is clicked as soon as the first frame is up; the game page then stays ten seconds.
                    warmStart.Add(Run.Start(display.Name, game, Game("play", 1, hold, data)));
                }
                var cold = Pairs(coldStart, bareStart);
                var warm = Pairs(warmStart, bareWarm);
                rows.Add(Ratio("4. start-up to first frame, new data folder", cold, r => r.StartMs, "ms", 1.5));
                rows.Add(Ratio("4. start-up to first frame, warm", warm, r => r.StartMs, "ms", 1.5));
                // Against the bare loop's first frame: the bare program has nothing to click.
                rows.Add(Ratio("4. start-up to a click on Play shown, warm", warm, r => r.PlayMs, "ms", 1.5,
                    warm.Game.Count == 0 ? "" : $", first frame + {Program.Median(warm.Game.Select(r => r.PlayMs - r.StartMs)):0} ms", r => r.StartMs));
                foreach (var (name, set) in new[] { ("new data folder", cold), ("warm, Play clicked", warm) })
                {
                    var what = $"4. longest frame after the first in the first {hold} s, {name}";
                    if (set.Game.Count == 0)
                    {
                        rows.Add(new Row(what, $"failed: {set.Why}", "<= 33 ms", false));
                        continue;
                    }
                    var longest = set.Game.Max(r => r.LongestEarlyMs);
                    rows.Add(new Row(what,
                        $"median {Program.Median(set.Game.Select(r => r.LongestEarlyMs)):0.0} ms, worst {longest:0.0} ms; bare median {Program.Median(set.Bare.Select(r => r.LongestEarlyMs)):0.0} ms, worst {set.Bare.Max(r => r.LongestEarlyMs):0.0} ms{set.Note}",
                        "<= 33 ms", longest <= 33));
                }
            }

            foreach (var (screen, name, n, goal) in new[]
            {
                ("win", "win dialog while counting", Math.Min(frames, 120), 1.5),
                ("hint", "hint page", frames, 1.2),
                ("level", "level page, 99 levels filled", frames, 1.2),
                ("game", "game page, clock counting", frames, 1.2),
                ("cover", "cover", frames, 1.2),
            })
            {
                if (!Wanted(screen))
                {
                    continue;
                }
                var g = new List<Run>();
                var b = new List<Run>();
                for (var i = 0; i < repeats; i++)
                {
                    b.Add(Run.Start(display.Name, bare, Bare(n, 0)));
                    g.Add(Run.Start(display.Name, game, Game(screen, n, 0, data)));
                }
                var set = Pairs(g, b);
                rows.Add(Ratio($"3. drawn frame, {name}, {n} frames uncapped", set, r => r.MsPerFrame, "ms", goal));
                var bytesWhat = $"3. bytes allocated per window frame (main thread), {name}";
                if (set.Game.Count == 0)
                {
                    rows.Add(new Row(bytesWhat, $"failed: {set.Why}", "0", false));
                    continue;
                }
                var bytes = Program.Median(set.Game.Select(r => r.BytesPerFrame));
                rows.Add(new Row(bytesWhat, $"{bytes:0.0} B (each run: {string.Join(", ", set.Game.Select(r => r.BytesPerFrame.ToString("0.0", CultureInfo.InvariantCulture)))})", "0", bytes == 0));
            }

            if (Wanted("memory"))
            {
                // Memory does not mind the machine's load, so each pair runs side by side for the long hold.
                var g = new List<Run>();
                var b = new List<Run>();
                var memoryRepeats = pairs ?? (quick ? 1 : 3);
                for (var i = 0; i < memoryRepeats; i++)
                {
                    var bareRun = Task.Run(() => Run.Start(display.Name, bare, Bare(1, longHold)));
                    g.Add(Run.Start(display.Name, game, Game("level", 1, longHold, data)));
                    b.Add(bareRun.Result);
                }
                var set = Pairs(g, b);
                var peakWhat = $"5. peak resident memory, level page for {longHold} s";
                var steadyWhat = $"5. resident memory after {longHold} s on the level page";
                if (set.Game.Count == 0)
                {
                    rows.Add(new Row(peakWhat, $"failed: {set.Why}", "<= +40 MB", false));
                    rows.Add(new Row(steadyWhat, $"failed: {set.Why}", "<= +40 MB", false));
                }
                else
                {
                    var gamePeak = Program.Median(set.Game.Select(r => r.PeakKb)) / 1024;
                    var barePeak = Program.Median(set.Bare.Select(r => r.PeakKb)) / 1024;
                    var gameRss = Program.Median(set.Game.Select(r => r.RssKb)) / 1024;
                    var bareRss = Program.Median(set.Bare.Select(r => r.RssKb)) / 1024;
                    rows.Add(new Row(peakWhat, $"game {gamePeak:0.0} MB, bare {barePeak:0.0} MB, +{gamePeak - barePeak:0.0} MB{set.Note}", "<= +40 MB", gamePeak - barePeak <= 40));
                    rows.Add(new Row(steadyWhat, $"game {gameRss:0.0} MB, bare {bareRss:0.0} MB, +{gameRss - bareRss:0.0} MB{set.Note}", "<= +40 MB", gameRss - bareRss <= 40));
                }
            }

            foreach (var screen in new[] { "cover", "game" })
            {
                if (!Wanted($"idle-{screen}"))
                {
                    continue;
                }
                var g = new List<Run>();
                var b = new List<Run>();
                for (var i = 0; i < repeats; i++)
                {
                    b.Add(Run.Start(display.Name, bare, Bare(1, idleHold, 60)));
                    g.Add(Run.Start(display.Name, game, Game(screen, 1, idleHold, data, idle: true)));
                }
                rows.Add(Ratio($"7. idle CPU at 60 fps, {screen}, {idleHold} s (% of a core)", Pairs(g, b), r => r.CpuPercent, "%", 0.5));
            }
            return rows;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The pairs in which both children printed their figures, and a note on those that did not.</summary>
    private sealed record PairSet(List<Run> Game, List<Run> Bare, string? Why, string Note);

    private static PairSet Pairs(List<Run> game, List<Run> bare)
    {
        var g = new List<Run>();
        var b = new List<Run>();
        string? why = null;
        for (var i = 0; i < game.Count; i++)
        {
            if ((game[i].Error ?? bare[i].Error) is { } error)
            {
                why ??= error;
                Console.WriteLine($"a pair failed: {error}");
                continue;
            }
            g.Add(game[i]);
            b.Add(bare[i]);
        }
        var failed = game.Count - g.Count;
        return new PairSet(g, b, why, failed == 0 ? "" : $" ({failed} of {game.Count} pairs failed: {why})");
    }

    /// <summary>The medians side by side and the median of the pair-by-pair ratios, which holds when the machine's speed drifts.</summary>
    private static Row Ratio(string what, PairSet set, Func<Run, double> figure, string unit, double goal, string more = "", Func<Run, double>? bareFigure = null)
    {
        if (set.Game.Count == 0)
        {
            return new Row(what, $"failed: {set.Why}", $"ratio <= {goal:0.0#}", false);
        }
        bareFigure ??= figure;
        var ratio = Program.Median(set.Game.Zip(set.Bare, (g, b) => figure(g) / bareFigure(b)));
        return new Row(what, $"game {Program.Median(set.Game.Select(figure)):0.00} {unit}{more}, bare {Program.Median(set.Bare.Select(bareFigure)):0.00} {unit}, ratio {ratio:0.00}{set.Note}",
            $"ratio <= {goal:0.0#}", ratio <= goal);
    }

    private static Row Skipped(string why) => new("3-5. window rows", $"skipped: {why}", "ratio <= 1.5; <= +40 MB", false);

    /// <summary>Every level open and rated, so each box on the level page shows its number and stars.</summary>
    private static void FillSavedState(string dataFolder)
    {
        using var store = SqliteStore.Open(dataFolder, _ => { });
        FirstRun.InitialiseIfNew(store);
        store.SetInt(SaveKeys.UnlockedLevel, 99);
        for (var n = 1; n <= 99; n++)
        {
            store.SetInt(SaveKeys.LevelRating(n), n % 28);
        }
        // Paid for already, so the bulb on the last level opens the hint page without an advertisement.
        store.SetInt(SaveKeys.HintUsed(99), 1);
        store.Commit();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cindrel.slnx")))
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }

    /// <summary>One child process and the figures it printed.</summary>
    private sealed record Run(double MsPerFrame, double StartMs, double PeakKb, string? Error, double BytesPerFrame = 0, double RssKb = 0, double CpuPercent = 0,
        double PlayMs = double.NaN, double LongestEarlyMs = double.NaN)
    {
        /// <summary>
        /// Starts the child and reads its figures. One that could not open the display is started again
        /// (twice at most): under load the X server now and then refuses a connection, and that says
        /// nothing of the program measured.
        /// </summary>
        public static Run Start(string display, string dll, string[] args)
        {
            var run = StartOnce(display, dll, args, out var noDisplay);
            for (var retry = 0; retry < 2 && noDisplay; retry++)
            {
                Console.WriteLine($"{Path.GetFileName(dll)} could not open {display}; starting it again");
                run = StartOnce(display, dll, args, out noDisplay);
            }
            return run;
        }

        private static Run StartOnce(string display, string dll, string[] args, out bool noDisplay)
        {
            noDisplay = false;
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }
            info.Environment["DISPLAY"] = display;
            var lines = new List<string>();
            // Both clocks are CLOCK_MONOTONIC, so the child's first-frame stamp subtracts from ours.
            var started = Stopwatch.GetTimestamp();
            using var p = Process.Start(info)!;
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (lines)
                    {
                        lines.Add(e.Data);
                    }
                }
            };
            var errors = new List<string>();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (errors)
                    {
                        errors.Add(e.Data);
                    }
                }
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                return new Run(0, 0, 0, $"{Path.GetFileName(dll)} did not finish in 3 minutes");
            }
            p.WaitForExit();
            var values = new Dictionary<string, string>();
            lock (lines)
            {
                foreach (var word in lines.Where(l => l.StartsWith("bench ", StringComparison.Ordinal)).SelectMany(l => l.Split(' ')))
                {
                    var eq = word.IndexOf('=', StringComparison.Ordinal);
                    if (eq > 0)
                    {
                        values[word[..eq]] = word[(eq + 1)..];
                    }
                }
            }
            if (!values.TryGetValue("first_frame_ticks", out var ticks) || !values.TryGetValue("peak_rss_kb", out var kb))
            {
                string tail;
                lock (errors)
                {
                    tail = string.Join(" / ", errors.TakeLast(3));
                    noDisplay = errors.Any(e => e.Contains("Failed to open display", StringComparison.Ordinal));
                }
                lock (lines)
                {
                    noDisplay |= lines.Any(e => e.Contains("Failed to open display", StringComparison.Ordinal) || e == "bench error=no_window");
                }
                return new Run(0, 0, 0, $"{Path.GetFileName(dll)} exited with {p.ExitCode} without printing its figures{(tail.Length > 0 ? $" ({tail})" : "")}");
            }
            double Value(string key) => values.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : double.NaN;
            var frequency = double.Parse(values["frequency"], CultureInfo.InvariantCulture);
            var startMs = (long.Parse(ticks, CultureInfo.InvariantCulture) - started) * 1000.0 / frequency;
            var playMs = values.TryGetValue("play_ticks", out var play) ? (long.Parse(play, CultureInfo.InvariantCulture) - started) * 1000.0 / frequency : double.NaN;
            return new Run(Value("ms_per_frame"), startMs, double.Parse(kb, CultureInfo.InvariantCulture), null,
                Value("alloc_bytes_per_frame"), Value("rss_kb"), Value("cpu_percent"), playMs, Value("longest_early_ms"));
        }
    }

    /// <summary>The X display to draw on: DISPLAY when set, else an Xvfb of our own on a free number.</summary>
    private sealed class Display : IDisposable
    {
        private readonly Process? xvfb;

        private Display(string? name, Process? xvfb)
        {
            Name = name;
            this.xvfb = xvfb;
        }

        public string? Name { get; }
        public bool Started => xvfb is not null;

        public static Display Open()
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing))
            {
                return new Display(existing, null);
            }
            var binary = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
                .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
            if (binary is null)
            {
                return new Display(null, null);
            }
            // A server ended without its own clean-up (killed, or the machine's other work) leaves its
            // lock and socket behind; a wide range keeps the bench from running out of numbers.
            for (var n = 200; n < 1000; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    continue;
                }
                var info = new ProcessStartInfo(binary) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                {
                    info.ArgumentList.Add(a);
                }
                var p = Process.Start(info)!;
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                var until = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && until.Elapsed.TotalSeconds < 10)
                {
                    Thread.Sleep(50);
                }
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new Display($":{n}", p);
                }
                p.Dispose();
            }
            return new Display(null, null);
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int Terminate(int pid, int signal);

        public void Dispose()
        {
            if (xvfb is { HasExited: false })
            {
                // Asked to end, the server removes its lock and socket; killed outright, it leaves them.
                _ = Terminate(xvfb.Id, 15);
                if (!xvfb.WaitForExit(5000))
                {
                    xvfb.Kill();
                    xvfb.WaitForExit(5000);
                }
            }
            xvfb?.Dispose();
        }
    }
}
