using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cindrel.Desktop.Storage;
using Cindrel.Game.Flow;
using Cindrel.Tests.Support;
using Xunit.Abstractions;

namespace Cindrel.Tests.Faults;

/// <summary>
/// Kills a game that plays without pause with SIGKILL at random moments, over and over on one data
/// folder, and after each kill reads what the disk holds: a sound database whose every result is
/// either wholly saved or not at all, and progress that never went back.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Trials = 50;

    // Set CINDREL_KILL_SEED to replay a run; each trial's own seed and kill moment derive from it.
    private static int MasterSeed =>
        int.TryParse(Environment.GetEnvironmentVariable("CINDREL_KILL_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 90417;

    [Fact]
    public void A_game_killed_at_random_moments_always_leaves_whole_results_and_never_loses_progress()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var db = Path.Combine(data, SqliteStore.FileName);
        var rng = new Random(MasterSeed);
        var previous = new Dictionary<string, long>();
        var startupMs = 300;
        var kinds = Enum.GetValues<KillKind>().ToDictionary(k => k, _ => 0);
        var rises = 0;
        var clock = Stopwatch.StartNew();
        output.WriteLine($"master seed {MasterSeed} (CINDREL_KILL_SEED replays it)");

        for (var trial = 1; trial <= Trials; trial++)
        {
            var seed = rng.Next();
            // One kill in five lands in start-up (the first run, the backup), two aim at the commit of
            // a result, and the rest fall anywhere in play.
            var moment = rng.Next(5) switch
            {
                0 => new KillMoment(KillKind.StartUp, rng.Next(0, startupMs), 0),
                1 or 2 => new KillMoment(KillKind.AtResult, rng.Next(0, 3000), rng.Next(1, 4)),
                _ => new KillMoment(KillKind.InPlay, rng.Next(0, 600), 0),
            };
            var (ready, stderr) = RunAndKill(data, seed, moment, ref startupMs);
            kinds[moment.Kind]++;

            var context = $"trial {trial}, seed {seed}, killed {moment}; child log:\n{stderr}";
            var damaged = Directory.GetFiles(data, SqliteStore.FileName + ".damaged-*");
            Assert.True(damaged.Length == 0, $"the store judged its own crash damage: {string.Join(", ", damaged)}; {context}");

            var snapshot = DiskState.Read(db);
            Assert.True(snapshot.Integrity == "ok", $"integrity_check: {snapshot.Integrity}; {context}");
            Assert.True(snapshot.OddRows.Count == 0, $"rows that are not text = integer: {string.Join("; ", snapshot.OddRows)}; {context}");
            var problems = SavedStateRules.Problems(snapshot.Values);
            problems.AddRange(SavedStateRules.Regressions(previous, snapshot.Values));
            Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + context);

            var backup = Path.Combine(data, SqliteStore.BackupFileName);
            if (File.Exists(backup))
            {
                var copy = folder.File("backup-copy.db");
                File.Copy(backup, copy, overwrite: true);
                Assert.True(SqliteStore.Inspect(copy) is null, $"the backup is {SqliteStore.Inspect(copy)}; {context}");
                File.Delete(copy);
            }

            var before = previous.GetValueOrDefault(SaveKeys.UnlockedLevel);
            var after = snapshot.Values.GetValueOrDefault(SaveKeys.UnlockedLevel);
            rises += after > before ? 1 : 0;
            output.WriteLine($"trial {trial,2}: seed {seed,10}, killed {moment}{(ready ? "" : " (before ready)")}: " +
                             $"UnlockedLevel {after,2}, totalScore {snapshot.Values.GetValueOrDefault(SaveKeys.TotalScore),5}, {snapshot.Values.Count} keys");
            previous = snapshot.Values;
        }
        output.WriteLine($"{Trials} kills ({kinds[KillKind.StartUp]} in start-up, {kinds[KillKind.AtResult]} aimed at a result's commit, {kinds[KillKind.InPlay]} anywhere in play) " +
                         $"in {clock.Elapsed.TotalSeconds:F1} s; progress rose in {rises} of them");
        Assert.True(previous.GetValueOrDefault(SaveKeys.UnlockedLevel) > 1, "the soak never got past level 1, so the kills proved little");
    }

    private enum KillKind
    {
        StartUp,
        AtResult,
        InPlay,
    }

    /// <summary>When to kill: milliseconds after launch, microseconds after the n-th scored answer, or milliseconds into play.</summary>
    private readonly record struct KillMoment(KillKind Kind, int Delay, int Solves)
    {
        public override string ToString() => Kind switch
        {
            KillKind.StartUp => $"in start-up {Delay} ms after launch",
            KillKind.AtResult => $"{Delay} us after scored answer {Solves}",
            _ => $"in play {Delay} ms after ready",
        };
    }

    /// <summary>Starts the soak player, kills it at the moment chosen, and waits (bounded) for it to be gone.</summary>
    private static (bool Ready, string Stderr) RunAndKill(string data, int seed, KillMoment moment, ref int startupMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.Soak.dll"));
        foreach (var arg in new[] { "--data-dir", data, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--pause-ms-per-frame", "1" })
        {
            start.ArgumentList.Add(arg);
        }
        var stderr = new StringBuilder();
        using var readyLine = new ManualResetEventSlim();
        using var solved = new SemaphoreSlim(0);
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                readyLine.Set();
            }
            else if (e.Data == "solve")
            {
                solved.Release();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (stderr)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        var launched = Stopwatch.StartNew();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (moment.Kind == KillKind.StartUp)
        {
            // The kill moment itself: a process test has to let the child run for real.
            Thread.Sleep(moment.Delay);
        }
        else
        {
            Assert.True(readyLine.Wait(TimeSpan.FromSeconds(30)), "the soak player did not get ready within 30 s: " + stderr);
            // Later start-up kills aim inside the start-up this machine actually takes.
            startupMs = Math.Max(50, (int)launched.ElapsedMilliseconds);
            if (moment.Kind == KillKind.InPlay)
            {
                Thread.Sleep(moment.Delay);
            }
            else
            {
                for (var i = 0; i < moment.Solves; i++)
                {
                    Assert.True(solved.Wait(TimeSpan.FromSeconds(30)), "the soak player scored no level within 30 s: " + stderr);
                }
                // Spin rather than sleep: the result's commit is only a millisecond or two away.
                var aim = Stopwatch.StartNew();
                while (aim.Elapsed.TotalMicroseconds < moment.Delay)
                {
                    Thread.SpinWait(20);
                }
            }
        }
        var ready = readyLine.IsSet;
        Assert.False(process.HasExited, $"the soak player stopped by itself with {(process.HasExited ? process.ExitCode : 0)}: {stderr}");
        process.Kill();
        Assert.True(process.WaitForExit(10_000), "the killed soak player did not go away within 10 s");
        process.WaitForExit();
        lock (stderr)
        {
            return (ready, stderr.ToString());
        }
    }
}
