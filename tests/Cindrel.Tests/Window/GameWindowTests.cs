/*
 * Runs the built program as a child process and judges it from outside: by its log, by pixels
 * captured from its window and by the rows it saves in a SQLite file. A windowed test gets a fresh
 * folder, calls Start, which returns once the first frame is logged, and then sends input through
 * GameProcess. Clicks are aimed with coordinates worked out for the window's size, so that has to
 * be known first. The launch tests check just the exit code and the printed text.
 */
using System.Diagnostics;
using Cindrel.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.Window;

/// <summary>The real executable in a real window on an X display (Xvfb when none is set).</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly (int R, int G, int B) Bars = (18, 14, 12);
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's database or
    /// captures and each game starts as a first run.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-window-").FullName;

    /// <summary>
    /// Called after the test method has returned, when its using declaration has already ended the
    /// game, so the process is gone before its data folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Input sent before the first frame could be lost, so the tests get the game only after that
    /// line is logged; WaitForLog throws if the game ends or 60 seconds pass without it.
    /// </summary>
    private GameProcess Start(IReadOnlyDictionary<string, string>? env = null, params string[] args)
    {
        var game = new GameProcess(display.Name, Path.Combine(folder, "data"), env, args);
        game.WaitForLog("First frame shown");
        return game;
    }

    [WindowFact]
    public void Starts_draws_a_frame_saves_the_first_run_keys_and_quits_on_close()
    {
        using var game = Start();
        var shot = game.Capture(Path.Combine(folder, "cover.png"));
        Assert.True(Pixels.DistinctColours(shot) > 500, "the cover frame is drawn, not blank");
        // Counted while the game still runs and again after it has quit: closing must neither add
        // nor drop a row.
        Assert.Equal(302, SavedKeys(game.DataDir));

        game.RequestClose();
        Assert.True(game.WaitForExit(30), "the game quits when its window is closed");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Window closed", game.Log, StringComparison.Ordinal);
        Assert.Equal(302, SavedKeys(game.DataDir));
    }

    [WindowFact]
    public void A_click_on_a_button_reaches_its_handler()
    {
        using var game = Start();
        var (w, h) = game.Size();
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
    }

    [WindowFact]
    public void A_click_beside_every_button_does_nothing()
    {
        using var game = Start();
        var (w, h) = game.Size();
        // The cover's empty leather, left of the title: no button, and the cover blocks what is under it.
        game.Click(GameProcess.OnWindow("Button_levels", w, h) - new System.Numerics.Vector2(w * 0.5f, 0));
        game.ClickUntilLogged(GameProcess.OnWindow("Button_levels", w, h), "Click: Button_levels -> levelBtnPressed");
        // Events reach the game in the order they were sent: had the first click hit anything, its line would come first.
        var first = game.Log.Split('\n').First(l => l.Contains("Click:", StringComparison.Ordinal));
        Assert.Contains("Click: Button_levels -> levelBtnPressed", first, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Resizing_keeps_the_canvas_whole_and_clicks_on_target(int w, int h)
    {
        using var game = Start();
        game.Resize(w, h);
        Assert.True(Wait.Until(() => game.Size() == (w, h), TimeSpan.FromSeconds(20)), $"the window became {game.Size()}");
        // For 800 by 600 the offset is 75, so the canvas is sampled at y 78 and the bar at y 37;
        // for 1920 by 1080 it is 0, so y 3 is sampled and the bar check is skipped.
        var box = Cindrel.Desktop.Host.Letterbox.Fit(w, h);
        var shot = Path.Combine(folder, "resized.png");
        // Bars appear only where the window is wider or taller than 16:9; the canvas fills the rest.
        var top = (int)MathF.Floor(box.OffsetY);
        Assert.True(Wait.Until(() =>
        {
            // Captured anew on each try, since the window can have its new size before a frame is
            // drawn for it.
            game.Capture(shot);
            var inside = Pixels.At(shot, w / 2, top + 3);
            return inside != Bars && (top < 3 || Pixels.At(shot, w / 2, top / 2) == Bars);
        }, TimeSpan.FromSeconds(20)), "the canvas is letterboxed to the new size");

        game.ClickUntilLogged(GameProcess.OnWindow("Button_levels", w, h), "Click: Button_levels -> levelBtnPressed");
    }

    [WindowFact]
    public void Starts_without_any_font_or_sound_card()
    {
        var conf = Path.Combine(folder, "fonts.conf");
        // The only font folder named here does not exist, so fontconfig has nothing to offer; the
        // cache goes into the test's folder too, away from the user's own.
        File.WriteAllText(conf, $"<?xml version=\"1.0\"?><fontconfig><dir>{Path.Combine(folder, "no-fonts")}</dir><cachedir>{Path.Combine(folder, "fc-cache")}</cachedir></fontconfig>");
        using var game = Start(new Dictionary<string, string> { ["FONTCONFIG_FILE"] = conf });
        // Checked without a wait, so the line has to be logged before the first frame, which is
        // where Start stops waiting.
        Assert.Contains("No TrueType font found", game.Log, StringComparison.Ordinal);
        Assert.True(Pixels.DistinctColours(game.Capture(Path.Combine(folder, "nofont.png"))) > 500);
        var (w, h) = game.Size();
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
    }

    [WindowFact]
    public void A_level_is_solved_though_the_game_stalls_in_the_middle_of_the_typing()
    {
        using var game = Start();
        var (w, h) = game.Size();
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
        const string digit = "-> button_calculator_numpad";
        // The page may not take keys yet when the click is logged, so a digit is typed every few
        // seconds until one is logged. This can leave several digits in the entry.
        Assert.True(Wait.Retrying(() => game.Type("1"), () => game.Count(digit) > 0, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(3)),
            "the calculator never took a typed digit");
        // Delete clears the whole entry, however many probe digits the game kept.
        game.Key("Delete");
        // Keys are handled in order, so once the cancel is logged no probe digit is still on its
        // way and the count taken next is stable.
        game.WaitForLog("-> button_calculator_cancel", 1, 30);

        // The probes are in the log too, so the wait is relative: after two probe digits it is for
        // a count of 4.
        var typed = game.Count(digit);
        game.Type("1");
        game.Pause(TimeSpan.FromMilliseconds(400));
        game.Type("1");
        game.WaitForLog(digit, typed + 2, 30);
        game.Key("Return");
        game.WaitForLog("Shown: win dialog", 1, 30);
        // The dialog's line does not tell that the score is stored, so the database is polled.
        Assert.True(Wait.Until(() => SavedValue(game.DataDir, "UnlockedLevel") == 2, TimeSpan.FromSeconds(10)), "level 1 was scored");
        Assert.Equal(1, SavedValue(game.DataDir, "Attempt1"));
    }

    [WindowFact]
    public void Keys_typed_inside_one_long_frame_are_applied_in_order_and_solve_the_level()
    {
        using var game = Start();
        var (w, h) = game.Size();
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
        const string digit = "-> button_calculator_numpad";
        Assert.True(Wait.Retrying(() => game.Type("1"), () => game.Count(digit) > 0, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(3)),
            "the calculator never took a typed digit");
        // Delete clears the whole entry, however many probe digits the game kept.
        game.Key("Delete");
        game.WaitForLog("-> button_calculator_cancel", 1, 30);

        const string takeBack = "Key press: Backspace -> button_calculator_backspace";
        var takenBack = game.Count(takeBack);
        game.WhileStalled(() =>
        {
            // The order shows in the result: 2, Backspace, 11 leaves 11, while a Backspace applied
            // first would leave 211 and one applied last 21.
            game.Type("2");
            game.Key("BackSpace");
            game.Type("11");
            game.Key("Return");
        }, TimeSpan.FromMilliseconds(400));
        game.WaitForLog("Shown: win dialog", 1, 30);
        Assert.True(Wait.Until(() => SavedValue(game.DataDir, "UnlockedLevel") == 2, TimeSpan.FromSeconds(10)), "level 1 was scored");
        Assert.Equal(1, SavedValue(game.DataDir, "Attempt1"));
        Assert.Equal(takenBack + 1, game.Count(takeBack));
    }

    [WindowFact]
    public void A_click_pressed_and_released_inside_one_long_frame_reaches_its_button_once()
    {
        using var game = Start();
        var (w, h) = game.Size();
        var start = GameProcess.OnWindow("Button_start", w, h);
        // Once one ordinary click has gone through, the next, made while the game is stopped, is the test.
        game.ClickUntilLogged(GameProcess.OnWindow("Button_sound", w, h), "Click: Button_sound ->");
        // Click holds the button for 0.12 seconds and the stop lasts at least 0.4, so press and
        // release both wait for the same frame.
        game.WhileStalled(() => game.Click(start), TimeSpan.FromMilliseconds(400));
        game.WaitForLog("Click: Button_start -> startBtnPressed", 1, 30);
        // Many frames later, once the calculator takes keys, still only the one click.
        Assert.True(Wait.Retrying(() => game.Type("1"), () => game.Count("-> button_calculator_numpad") > 0, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(3)),
            "the calculator never took a typed digit");
        // The handler's name is left out so that a second click on this button counts whichever
        // handler it reached.
        Assert.Equal(1, game.Count("Click: Button_start"));
    }

    private static int SavedValue(string dataDir, string key)
    {
        // Read-only, so a check cannot create or alter the game's database, and unpooled, so that
        // disposing closes the file and leaves the folder free to delete.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "cindrel.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT value FROM kv WHERE key = $k";
        read.Parameters.AddWithValue("$k", key);
        // No row gives null, which becomes 0, so a poll can ask for a key before the game has
        // saved it.
        return Convert.ToInt32(read.ExecuteScalar() ?? 0, System.Globalization.CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void Digits_and_enter_typed_at_once_after_play_solve_the_level()
    {
        using var game = Start();
        var (w, h) = game.Size();
        // Typed the moment Play has answered, while the page still turns.
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
        // No probe digits here: the keys go out without waiting for the calculator, and an extra 1
        // would spoil both the entry and the count of two below.
        game.Type("11");
        game.Key("Return");
        Assert.True(Wait.Until(() => SavedValue(game.DataDir, "UnlockedLevel") == 2, TimeSpan.FromSeconds(30)), $"level 1 was not solved. Log:\n{game.Log}");
        Assert.Equal(1, game.Count("Click: Button_start -> startBtnPressed"));
        Assert.Equal(2, game.Count("Key press: Num1 -> button_calculator_numpad"));
        Assert.Equal(1, SavedValue(game.DataDir, "Attempt1"));
    }

    [WindowFact]
    public void Digits_and_enter_typed_within_100_ms_of_the_click_on_play_solve_the_level()
    {
        using var game = Start();
        var (w, h) = game.Size();
        // A click the cover answers first, so the one on Play cannot fall on buttons still growing in.
        game.ClickUntilLogged(GameProcess.OnWindow("Button_music", w, h), "Click: Button_music -> button_cover_music");
        // Sent once with no retry, since a repeated run would type the digits again; that both got
        // through shows in the saved level and the counts.
        game.ClickThenType(GameProcess.OnWindow("Button_start", w, h), "11\r");
        Assert.True(Wait.Until(() => SavedValue(game.DataDir, "UnlockedLevel") == 2, TimeSpan.FromSeconds(30)), $"level 1 was not solved. Log:\n{game.Log}");
        Assert.Equal(1, game.Count("Click: Button_start -> startBtnPressed"));
        Assert.Equal(2, game.Count("Key press: Num1 -> button_calculator_numpad"));
        Assert.Equal(1, SavedValue(game.DataDir, "Attempt1"));
    }

    [WindowFact]
    public void Escape_on_the_win_dialog_goes_home_and_play_brings_back_a_live_game_page()
    {
        using var game = Start();
        var (w, h) = game.Size();
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
        game.Type("11");
        game.Key("Return");
        Assert.True(Wait.Until(() => SavedValue(game.DataDir, "UnlockedLevel") == 2, TimeSpan.FromSeconds(30)), $"level 1 was not solved. Log:\n{game.Log}");

        game.Key("Escape");
        game.WaitForLog("Back key in inGamePage", 30);
        // The first click on Play left one such line, so only a second one ends the wait.
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed", after: 1);
        // A click on the calculator reaches its key only with no dialog left over the page.
        var key = GameProcess.OnWindow("Num7", w, h, host =>
        {
            // Num7 is on the page that Play opens, so the headless scene is taken there before its
            // rectangle is read.
            host.Step();
            host.Press("Button_start");
            host.Run(1);
        });
        game.ClickUntilLogged(key, "Click: Num7 -> button_calculator_numpad");
        Assert.Equal(0, game.Count("Click: Button_winDialog"));
    }

    [WindowFact]
    public void Escape_quits_the_demo_screen()
    {
        using var game = Start(null, "--demo");
        game.Key("Escape");
        game.WaitForLog("Back key in the demo", 30);
        Assert.True(game.WaitForExit(30), $"the demo stayed open after Escape. Log:\n{game.Log}");
        Assert.Equal(0, game.ExitCode);
    }

    private static int SavedKeys(string dataDir)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "cindrel.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT count(*) FROM kv";
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Options and the missing display need no window: they are answered before one opens.</summary>
public sealed class LaunchTests
{
    /// <summary>
    /// Each row gives the arguments, the exit code and words that must be printed; in these rows a
    /// refused option ends with 2 and a request for help with 0.
    /// </summary>
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--help"], 0, "Usage: Cindrel" },
        { ["--bogus"], 2, "unknown option '--bogus'" },
        { ["--windowed", "big"], 2, "--windowed needs a size" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Answers_options_before_opening_a_window(string[] args, int exitCode, string says)
    {
        var (code, output) = RunWithoutDisplay(args);
        Assert.Equal(exitCode, code);
        Assert.Contains(says, output, StringComparison.Ordinal);
        if (exitCode != 0)
        {
            Assert.Contains("Usage: Cindrel", output, StringComparison.Ordinal);
        }
    }

    [LinuxFact]
    public void Without_a_display_it_says_so_and_stops()
    {
        var data = Directory.CreateTempSubdirectory("cindrel-nodisplay-").FullName;
        try
        {
            var (code, output) = RunWithoutDisplay(["--data-dir", data]);
            Assert.Equal(1, code);
            Assert.Contains("no display", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (int Code, string Output) RunWithoutDisplay(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cindrel.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Both variables go, as either could lead the game to a display on a desktop; only the
        // child's copy of the environment changes.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs: it would block on a full pipe if reading
        // began only after the wait.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), "the game answers without hanging");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
