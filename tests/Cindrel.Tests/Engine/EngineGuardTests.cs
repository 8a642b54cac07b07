/*
 * Provokes an exception at a chosen place in a headless game and checks what the guard leaves
 * behind. Build puts a Faulty component and, on a later object, a Counter into a scene; a test
 * sets off the fault, steps some frames, then compares stored values, commits, log lines and the
 * fault count. The where string ties this together: it picks the trigger in the test and the place
 * in Faulty that throws, and it ends the expected log line. The last three tests call OutsideCall
 * directly, without that scene.
 */
using System.Collections;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Engine;

/// <summary>
/// The engine's last guard: a handler, per-frame step, focus handler or routine that throws is
/// logged with its component's and method's names, the rest of the frame runs, the frame's writes
/// go to the store in its one commit, and the loop keeps going.
/// </summary>
public class EngineGuardTests
{
    /// <summary>Writes a key, then throws, from whichever place a case names.</summary>
    private sealed class Faulty(string where) : Component
    {
        /// <summary>
        /// Tells a fault before the first wait (0) from one after it (1).
        /// </summary>
        public int Resumes { get; private set; }

        public void button_faulty_press() => Break("press");

        public void faultyDown() => Break("down");

        public override void Update(float dt)
        {
            if (where == "update")
            {
                Break("update");
            }
        }

        public override void OnApplicationFocus(bool hasFocus) => Break("focus");

        /// <summary>
        /// StartRoutine runs this as far as the first yield, so "routine start" throws during that
        /// call. For "routine resume" the end of the first frame sets Resumes to 1 and then throws,
        /// so the second wait is not reached.
        /// </summary>
        public IEnumerator FaultyRoutine()
        {
            if (where == "routine start")
            {
                Break("routine start");
            }
            yield return WaitForEndOfFrame.Instance;
            Resumes++;
            Break("routine resume");
            yield return WaitForEndOfFrame.Instance;
            Resumes++;
        }

        /// <summary>
        /// Returns quietly unless this is the chosen place, so the handlers can call it without a
        /// test of their own. The write comes before the throw to show whether a fault loses work
        /// already done in the same call.
        /// </summary>
        private void Break(string place)
        {
            if (place != where)
            {
                return;
            }
            Platform.Store.SetInt("before", Platform.Store.GetInt("before") + 1);
            throw new InvalidOperationException($"broken at {place}");
        }
    }

    /// <summary>A component stepped after the faulty one: it shows that the rest of the frame ran.</summary>
    private sealed class Counter : Component
    {
        public override void Update(float dt) => Platform.Store.SetInt("frames", Platform.Store.GetInt("frames") + 1);
    }

    private static (HeadlessHost Host, Faulty Faulty) Build(string where)
    {
        Faulty? faulty = null;
        // The host runs this lambda to make its scene, which is what sets faulty; the
        // null-forgiving return below relies on that having happened.
        var host = new HeadlessHost(build: (services, _) =>
        {
            var scene = new Scene(services);
            var obj = scene.CreateObject("FaultyObject");
            faulty = obj.AddComponent(new Faulty(where));
            obj.AddComponent(new Button()).Bind(faulty.button_faulty_press).BindPress(faulty.faultyDown, () => { });
            // Created after FaultyObject so that its step comes later in the frame and would be
            // missed if a fault cut the frame short.
            scene.CreateObject("CounterObject").AddComponent(new Counter());
            return scene;
        });
        return (host, faulty!);
    }

    [Theory]
    [InlineData("press", "Faulty.button_faulty_press (on FaultyObject)")]
    [InlineData("down", "Faulty.faultyDown (on FaultyObject)")]
    [InlineData("update", "Faulty.Update (on FaultyObject)")]
    [InlineData("focus", "Faulty.OnApplicationFocus (on FaultyObject)")]
    [InlineData("routine start", "Faulty.FaultyRoutine failed; the routine is stopped")]
    [InlineData("routine resume", "Faulty.FaultyRoutine failed; the routine is stopped")]
    public void A_throwing_handler_is_logged_by_name_and_the_loop_runs_on_with_one_whole_commit_a_frame(string where, string named)
    {
        var (host, faulty) = Build(where);
        // Read once the host is built, so commits made during its start do not count towards the
        // five expected.
        var commits = host.Commits;
        var target = host.Obj("FaultyObject");
        Routine? routine = null;

        // "update" needs no trigger and falls to the default, because stepping the frames calls
        // Update anyway.
        switch (where)
        {
            case "press":
                host.Scene.Click(target);
                break;
            case "down":
                host.Scene.PointerDown(target);
                break;
            case "focus":
                host.Scene.NotifyFocus(false);
                break;
            case "routine start":
            case "routine resume":
                routine = host.Scene.StartRoutine(faulty.FaultyRoutine());
                break;
            default:
                break;
        }
        host.Step(frames: 5);

        // The writes before the fault stand, the frames after it ran whole, each with one commit.
        Assert.Equal(where == "update" ? 5 : 1, host.Saved("before"));
        Assert.Equal(5, host.Saved("frames"));
        Assert.Equal(commits + 5, host.Commits);
        // One line is expected even for "update", which faults in all five frames: the repeats are
        // counted in Faults but not logged again.
        var line = Assert.Single(host.App.Lines);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.EndsWith("InvalidOperationException: broken at " + where, line, StringComparison.Ordinal);
        Assert.Equal(where == "update" ? 5 : 1, host.Scene.Faults);
        if (routine is not null)
        {
            Assert.True(routine.Stopped);
            Assert.Equal(where == "routine resume" ? 1 : 0, faulty.Resumes);
            Assert.Equal(0, host.Scene.PendingRoutines);
        }
    }

    [Fact]
    public void A_handler_that_throws_on_every_press_is_logged_each_time_and_the_button_keeps_working()
    {
        var (host, _) = Build("press");
        var target = host.Obj("FaultyObject");
        for (var i = 0; i < 3; i++)
        {
            host.Scene.Click(target);
            host.Step();
        }
        Assert.Equal(3, host.Saved("before"));
        // Unlike a repeated fault in Update, each press gets its own line: three clicks, three
        // lines.
        Assert.Equal(3, host.App.Lines.Count);
        Assert.Equal(3, host.Saved("frames"));
    }

    [Fact]
    public void A_log_that_cannot_be_written_does_not_take_the_game_with_it()
    {
        var app = new ThrowingLog();
        OutsideCall.Report(app, "Share sheet failed", new IOException("gone"));
        Assert.False(OutsideCall.Try(app, "Share sheet failed", () => throw new IOException("gone")));
        // One attempt from Report and one from Try: the log was really called both times, and its
        // own exception did not escape.
        Assert.Equal(2, app.Attempts);
    }

    [Fact]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201", Justification = "The runtime's own fatal failure is what this checks the guard lets through.")]
    public void Fatal_failures_are_not_swallowed()
    {
        var host = new HeadlessHost();
        // The exception has to come out of Try itself rather than turn into a false result, and no
        // line is logged for it.
        Assert.Throws<OutOfMemoryException>(() => OutsideCall.Try(host.App, "x", () => throw new OutOfMemoryException()));
        Assert.Empty(host.App.Lines);
    }

    [Fact]
    public void A_failure_message_across_lines_is_logged_as_one_line()
    {
        var host = new HeadlessHost();
        Assert.False(OutsideCall.Try(host.App, "Link not opened", () => throw new InvalidOperationException("first\nsecond\r\nthird")));
        // Each line-break character becomes one space, so "\n" leaves one and "\r\n" leaves two.
        Assert.Equal(["Link not opened: InvalidOperationException: first second  third"], host.App.Lines);
    }

    private sealed class ThrowingLog : IApplication
    {
        public int Attempts { get; private set; }
        public string TemporaryCachePath => "";
        public void SetFullScreen(bool fullScreen) { }
        public void Quit() { }
        public bool OpenUrl(string url) => false;
        public void ShowNote(string text) { }
        public void WriteAllBytes(string path, byte[] bytes) { }

        public void Log(string message)
        {
            // Counted before the throw, or the failed attempts would not show.
            Attempts++;
            throw new IOException("No space left on device");
        }
    }
}
