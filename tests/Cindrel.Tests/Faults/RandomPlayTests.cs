/*
 * Plays several seeded games side by side and checks a set of rules after each action. Play builds
 * a store and host, then alternates Player.Act with Invariants.Check and stops at the first
 * problem, reporting the latest actions. Invariants keeps its own copy of the saved values, brings
 * it up to date from the store's write list, and compares it with the copy taken at the previous
 * full check. A run that breaks no rule still fails if it did not visit every navigation state.
 */
using System.Diagnostics;
using System.Globalization;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Game.Results;
using Cindrel.Headless;
using Cindrel.Soak;
using Cindrel.Tests.Support;
using Xunit.Abstractions;

namespace Cindrel.Tests.Faults;

/// <summary>
/// A hundred thousand random actions per seed on the real scene: clicks on whatever a click could
/// reach, the back key, keyboard play, frames from 0 s to 2 s and the odd 30 s stall, focus
/// changes and ad events from the ad network's own thread. After every action nothing has escaped
/// and every rule of the saved state, the navigation state, the animated values and the level
/// labels still holds.
/// </summary>
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    private const int Actions = 100_000;

    // seed, the level the store starts at (1: a first run)
    private static readonly (int Seed, int StartLevel)[] Seeds = [(11, 1), (2024, 1), (4711, 37), (90001, 98), (31337, 99)];

    /// <summary>CINDREL_PLAY_SEED=seed:level replays one run alone; the default runs every seed above, side by side.</summary>
    private static (int Seed, int StartLevel)[] SeedsToRun()
    {
        var replay = Environment.GetEnvironmentVariable("CINDREL_PLAY_SEED")?.Split(':');
        // "4711:37" gives the single run (4711, 37). An unset variable, or text without exactly
        // one colon, falls back to the full list; parts that are not numbers make int.Parse throw.
        return replay is [var seed, var level] ? [(int.Parse(seed, CultureInfo.InvariantCulture), int.Parse(level, CultureInfo.InvariantCulture))] : Seeds;
    }

    [Fact]
    public void Random_play_never_throws_and_never_breaks_an_invariant()
    {
        var runs = SeedsToRun();
        // Each parallel run writes to its own index in both arrays, so no lock is needed and the
        // reports print in the order of the seeds.
        var reports = new string[runs.Length];
        var failures = new string?[runs.Length];
        // The seeds are independent games; running them side by side keeps the test short.
        Parallel.For(0, runs.Length, i => (reports[i], failures[i]) = Play(runs[i].Seed, runs[i].StartLevel));
        foreach (var report in reports)
        {
            output.WriteLine(report);
        }
        // Gathered after the reports are printed, so the output covers each run even when one of
        // them fails.
        var failed = failures.Where(f => f is not null).ToList();
        Assert.True(failed.Count == 0, string.Join("\n\n", failed) + "\n(replay one with CINDREL_PLAY_SEED=seed:level)");
    }

    private static (string Report, string? Failure) Play(int seed, int startLevel)
    {
        using var cache = new TempFolder();
        // Level 1 stands for a first run and gets an empty store; other levels get a save built
        // from the same seed, so that seed and level together define the starting state.
        var store = startLevel == 1
            ? new MemoryStore()
            : MemoryStore.With([.. SavedStateRules.PlayedTo(startLevel, new Random(seed)).Select(kv => (kv.Key, kv.Value))]);
        var host = new HeadlessHost(store, cacheFolder: cache.Path);
        using var player = new Player(host.Scene, host.Loop, host.Input, host.Ads, seed, PlayStyle.Random);
        var checker = new Invariants(host);
        var recent = new Queue<string>();
        var clock = Stopwatch.StartNew();

        for (var i = 1; i <= Actions; i++)
        {
            // Read before the action, because an action such as a click may advance no frame.
            // Check has to know this: the shown total is valid only after the dialog has had a
            // frame.
            var frames = player.Frames;
            string? problem;
            try
            {
                player.Act();
                problem = checker.Check(steppedAFrame: player.Frames != frames);
            }
            catch (Exception e)
            {
                // An exception from the action or from the check itself becomes an ordinary
                // problem, so it is reported with seed, action number and history instead of
                // ending the parallel loop.
                problem = "threw " + e;
            }
            recent.Enqueue(player.LastAction);
            // Keeps the 25 latest actions. The current one is added before the problem is
            // examined, so the failing action is the last in the list.
            if (recent.Count > 25)
            {
                recent.Dequeue();
            }
            if (problem is not null)
            {
                return ($"seed {seed}: failed at action {i}",
                        $"seed {seed} (start level {startLevel}), action {i}: {problem}\nlast actions:\n  {string.Join("\n  ", recent)}");
            }
        }
        var report = $"seed {seed,5}, start level {startLevel,2}: {Actions} actions, {player.Frames} frames in {clock.Elapsed.TotalSeconds:F1} s; " +
                     $"reached level {host.Saved(SaveKeys.UnlockedLevel)} with total {host.Saved(SaveKeys.TotalScore)}; " +
                     $"{checker.ScoredSolves} scored solves, {checker.Hints} hints bought, {host.Store.Writes.Count} writes; " +
                     $"navigation states seen: {checker.StatesSeen.Count} of {NavigationState.All.Count}";
        // Check adds a state to StatesSeen only after finding it in NavigationState.All, so equal
        // counts mean that none was missed. This keeps the test from passing when random play has
        // stopped reaching some page.
        return checker.StatesSeen.Count == NavigationState.All.Count
            ? (report, null)
            : (report, $"seed {seed} never reached {string.Join(", ", NavigationState.All.Except(checker.StatesSeen))}");
    }

    /// <summary>The rules checked after every action, kept cheap by looking only at what changed.</summary>
    private sealed class Invariants
    {
        private readonly HeadlessHost host;
        private readonly PageManager pageManager;
        private readonly WinDialogScript win;
        /// <summary>
        /// Each row holds a function, not a value, so Check reads the script's current state every
        /// time. Both limits are allowed values.
        /// </summary>
        private readonly (string Name, Func<float> Value, float Min, float Max)[] ranges;
        /// <summary>
        /// A running copy of the store's values, updated write by write in CheckWrites, so the
        /// whole store need not be copied after every action.
        /// </summary>
        private readonly Dictionary<string, long> saved = new(StringComparer.Ordinal);
        /// <summary>
        /// The values at the last full check, against which the next one looks for progress that
        /// went backwards.
        /// </summary>
        private Dictionary<string, long> lastWhole;
        private int writesSeen;

        public Invariants(HeadlessHost host)
        {
            this.host = host;
            pageManager = host.PageManager;
            win = host.Get<WinDialogScript>();
            foreach (var (key, value) in host.Store.Values)
            {
                saved[key] = value;
            }
            // Writes made before this point are already contained in the copied values, so
            // checking begins with the next one.
            writesSeen = host.Store.Writes.Count;
            lastWhole = new Dictionary<string, long>(saved, StringComparer.Ordinal);
            var cover = host.Get<CoverPageScript>();
            var home = host.Get<HomeButtonsScript>();
            var calculator = host.Get<CalculatorScript>();
            var clock = host.Get<ClockScript>();
            var dialog = host.Get<DialogPageScript>();
            var level = host.Get<LevelSelectPage>();
            var blank = host.Get<BlankPageScript>();
            var hint = host.Get<HintPageScript>();
            ranges =
            [
                ("cover x scale", () => cover.CoverXScale, 0, 1),
                ("cover shadow x scale", () => cover.ShadowXScale, 0, 1),
                ("cover shadow alpha", () => cover.ShadowAlpha, 0, 1),
                ("home buttons x", () => home.ButtonXPos, 405, 688),
                ("home shadow x scale", () => home.ShadowXScale, 0, 1),
                ("home shadow y scale", () => home.ShadowYScale, 1, 1.4f),
                ("home shadow alpha", () => home.ShadowAlpha, 0, 1),
                ("calculator x scale", () => calculator.CalculatorXScale, 0, 1),
                ("calculator y scale", () => calculator.CalculatorYScale, 1, 1.2f),
                ("calculator shadow x scale", () => calculator.ShadowXScale, 0.5f, 1),
                ("calculator shadow y scale", () => calculator.ShadowYScale, 1, 1.3f),
                ("calculator shadow alpha", () => calculator.ShadowAlpha, 0, 0.7f),
                // The wrong-answer message is left unclamped on purpose; it only has to stay a number.
                ("wrong message alpha", () => calculator.WrongMessageAlpha, float.MinValue, float.MaxValue),
                ("wrong message y", () => calculator.WrongMessageY, float.MinValue, float.MaxValue),
                ("clock x scale", () => clock.ClockXScale, 1, 1.2f),
                ("clock y scale", () => clock.ClockYScale, 0, 1),
                ("clock shadow alpha", () => clock.ShadowAlpha, 0, 0.7f),
                ("clock seconds", () => clock.Seconds, 0, 59),
                ("clock minutes", () => clock.Minutes, 0, 60),
                ("dialog y scale", () => dialog.BoxYScale, 0, 1),
                ("dialog shadow y scale", () => dialog.ShadowYScale, 0.5f, 1),
                ("dialog shadow alpha", () => dialog.ShadowAlpha, 0, 0.7f),
                ("level page x scale", () => level.PageXScale, 0, 1),
                ("level shadow x scale", () => level.ShadowXScale, 0.3f, 1),
                ("level shadow y scale", () => level.ShadowYScale, 1, 1.4f),
                ("level shadow alpha", () => level.ShadowAlpha, 0, 0.7f),
                ("question page x scale", () => blank.PageXScale, 0, 1),
                ("question shadow x scale", () => blank.ShadowXScale, 0, 1),
                ("question shadow alpha", () => blank.ShadowAlpha, 0, 1),
                ("question text alpha", () => blank.questionTextAlpha, -2, 1),
                ("hint page y scale", () => hint.PageYScale, 0, 1),
                ("hint shadow alpha", () => hint.ShadowAlpha, 0, 0.7f),
                ("win dialog x scale", () => win.DialogXScale, 1, 1.2f),
                ("win dialog y scale", () => win.DialogYScale, 0, 1),
                ("win shadow alpha", () => win.ShadowAlpha, 0, 0.7f),
                ("win star strip x scale", () => win.StarBackXScale, 0.08f, 0.62f),
            ];
        }

        /// <summary>
        /// Filled during Check and read by Play once the run is over, for its report and for the
        /// test of coverage.
        /// </summary>
        public HashSet<string> StatesSeen { get; } = [];
        public int ScoredSolves { get; private set; }
        public int Hints { get; private set; }

        /// <summary>
        /// Returns the first broken rule as text, or null if they hold. Cheap checks on state and
        /// labels come first; the writes come last, so an earlier problem leaves them unread, which
        /// is harmless because Play stops there.
        /// </summary>
        public string? Check(bool steppedAFrame)
        {
            if (!NavigationState.All.Contains(pageManager.whereIam))
            {
                return $"whereIam is \"{pageManager.whereIam}\"";
            }
            StatesSeen.Add(pageManager.whereIam);
            foreach (var label in new[] { "CurrentPuzzle", "NextPuzzle" })
            {
                var text = host.Text(label);
                // Parsing alone could accept a second spelling of a number. Turning it back into
                // text demands the exact form: if "05" were read as 5, it would still fail against
                // "5".
                if (!SaveKeys.TryParseLevel(text, out var n) || SaveKeys.Decimal(n) != text)
                {
                    return $"{label} shows \"{text}\"";
                }
            }
            foreach (var (name, value, min, max) in ranges)
            {
                var v = value();
                // The finite test is needed besides the limits, because NaN is neither below the
                // minimum nor above the maximum and would pass both comparisons.
                if (!float.IsFinite(v) || v < min || v > max)
                {
                    return $"{name} is {v:R}, outside {min}..{max}";
                }
            }
            foreach (var digit in new[] { "TimerText1", "TimerText2", "TimerText4", "TimerText5" })
            {
                // The pattern asks for exactly one character from 0 to 9, so null, an empty text,
                // "10" and "-" all count as errors.
                if (host.Text(digit) is not [>= '0' and <= '9'])
                {
                    return $"clock digit {digit} shows \"{host.Text(digit)}\"";
                }
            }
            // The shown total counts between the old and the new total, once the dialog has had a frame.
            if (steppedAFrame && win.GameObject.ActiveInHierarchy
                && (win.PreviousScore < win.TotalScoreFloor || win.PreviousScore > Math.Max(win.NewScore, win.TotalScoreFloor)))
            {
                return $"the shown total {win.PreviousScore} is outside {win.TotalScoreFloor}..{win.NewScore}";
            }
            return CheckWrites();
        }

        private string? CheckWrites()
        {
            var writes = host.Store.Writes;
            // Most of the cost lies in the full check below, so an action that wrote nothing ends
            // here.
            if (writes.Count == writesSeen)
            {
                return null;
            }
            var progress = false;
            // Goes through all writes of the action before the rules across keys are applied,
            // since a solve changes several keys one after another and the state between two of
            // them is not meant to be consistent.
            for (; writesSeen < writes.Count; writesSeen++)
            {
                var (key, value) = writes[writesSeen];
                if (SavedStateRules.ValueProblem(key, value) is { } problem)
                {
                    return "wrote " + problem;
                }
                ScoredSolves += key == SaveKeys.TotalScore ? 1 : 0;
                // Counts a hint when its key goes from 0 or missing to 1, so writing 1 again adds
                // nothing. It has to run before the copy is updated, or the old value would be
                // lost.
                Hints += key.StartsWith(SaveKeys.HintUsedPrefix, StringComparison.Ordinal) && value == 1 && saved.GetValueOrDefault(key) == 0 ? 1 : 0;
                progress |= key is SaveKeys.TotalScore or SaveKeys.UnlockedLevel || key.StartsWith(SaveKeys.HintUsedPrefix, StringComparison.Ordinal)
                            || key.StartsWith(SaveKeys.LevelRatingPrefix, StringComparison.Ordinal)
                            || key.StartsWith(SaveKeys.AttemptPrefix, StringComparison.Ordinal)
                            || key.StartsWith(SaveKeys.TimeTakenPrefix, StringComparison.Ordinal);
                saved[key] = value;
            }
            // Writes that touch only settings, such as the sound switch, skip the full check. They
            // are already in the copy, so the next full check includes them.
            if (!progress)
            {
                return null;
            }
            var problems = SavedStateRules.Problems(saved);
            // Problems judges the present state by itself; Regressions compares it with the last
            // full check, which finds a value that is valid but has gone backwards.
            problems.AddRange(SavedStateRules.Regressions(lastWhole, saved));
            // A new dictionary is needed because the running copy keeps changing; sharing one
            // object would compare it with itself and never show a step back.
            lastWhole = new Dictionary<string, long>(saved, StringComparer.Ordinal);
            return problems.Count == 0 ? null : string.Join("; ", problems);
        }
    }
}
