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
    private const int Repeats = 5;

    public static IEnumerable<Row> Measure(bool quick)
    {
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
        var folder = Directory.CreateTempSubdirectory("cindrel-bench-window-").FullName;
        try
        {
            FillSavedState(Path.Combine(folder, "data"));
            var bareRuns = new List<Run>();
            var gameRuns = new List<Run>();
            for (var i = 0; i < (quick ? 1 : Repeats); i++)
            {
                bareRuns.Add(Run.Start(display.Name, bare, [frames.ToString(CultureInfo.InvariantCulture), hold.ToString(CultureInfo.InvariantCulture)]));
                gameRuns.Add(Run.Start(display.Name, game, ["--data-dir", Path.Combine(folder, "data"), "--offline",
                    "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--bench-hold", hold.ToString(CultureInfo.InvariantCulture)]));
            }
            if (bareRuns.Concat(gameRuns).FirstOrDefault(r => r.Error is not null) is { } failed)
            {
                return [Skipped(failed.Error!)];
            }
            var bareMs = Program.Median(bareRuns.Select(r => r.MsPerFrame));
            var gameMs = Program.Median(gameRuns.Select(r => r.MsPerFrame));
            var bareStart = Program.Median(bareRuns.Select(r => r.StartMs));
            var gameStart = Program.Median(gameRuns.Select(r => r.StartMs));
            var bareMb = Program.Median(bareRuns.Select(r => r.PeakKb)) / 1024;
            var gameMb = Program.Median(gameRuns.Select(r => r.PeakKb)) / 1024;
            return
            [
                new Row($"3. drawn frame: level page, {frames} frames uncapped, 1280x720", $"game {gameMs:0.00} ms, bare {bareMs:0.00} ms, ratio {gameMs / bareMs:0.00}",
                    "ratio <= 1.5", gameMs / bareMs <= 1.5),
                new Row("4. start-up: process start to first presented frame", $"game {gameStart:0} ms, bare {bareStart:0} ms, ratio {gameStart / bareStart:0.00}",
                    "ratio <= 1.5", gameStart / bareStart <= 1.5),
                new Row($"5. memory: peak resident after {hold} s on the level page", $"game {gameMb:0.0} MB, bare {bareMb:0.0} MB, +{gameMb - bareMb:0.0} MB",
                    "<= +40 MB", gameMb - bareMb <= 40),
            ];
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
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
    private sealed record Run(double MsPerFrame, double StartMs, double PeakKb, string? Error)
    {
        public static Run Start(string display, string dll, string[] args)
        {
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
            p.ErrorDataReceived += (_, _) => { };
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
            if (!values.TryGetValue("first_frame_ticks", out var ticks) || !values.TryGetValue("ms_per_frame", out var ms) || !values.TryGetValue("peak_rss_kb", out var kb))
            {
                return new Run(0, 0, 0, $"{Path.GetFileName(dll)} exited with {p.ExitCode} without printing its figures");
            }
            var frequency = double.Parse(values["frequency"], CultureInfo.InvariantCulture);
            var startMs = (long.Parse(ticks, CultureInfo.InvariantCulture) - started) * 1000.0 / frequency;
            return new Run(double.Parse(ms, CultureInfo.InvariantCulture), startMs, double.Parse(kb, CultureInfo.InvariantCulture), null);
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
            for (var n = 200; n < 260; n++)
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

        public void Dispose()
        {
            if (xvfb is { HasExited: false })
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
            xvfb?.Dispose();
        }
    }
}
