/*
 * Drives the real window with keys, clicks and resizes, and checks its geometry, the placement
 * kept in window.json, the help, the single-game rule and where log lines go. Start hands over a
 * game that has shown its first frame, and Close asks it to quit and insists on exit code 0. Tests
 * that read files or start a second time close the first game beforehand, because the placement is
 * looked for after the exit and a folder serves one game at a time. Changes of the window are
 * polled for, as the X server applies them in its own time.
 */
namespace Cindrel.Tests.Window;

/// <summary>Full screen, the remembered window and its limits, on a real display.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameTests(XvfbDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-frame-").FullName;

    private string Data => Path.Combine(folder, "data");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameProcess Start(params string[] args)
    {
        var game = new GameProcess(display.Name!, Data, null, args);
        game.WaitForLog("First frame shown");
        return game;
    }

    /// <summary>
    /// Insists on an orderly end, so that what a test reads from the data folder afterwards is what
    /// the game left on quitting.
    /// </summary>
    private static void Close(GameProcess game)
    {
        game.RequestClose();
        Assert.True(game.WaitForExit(30), "the game quits when its window is closed");
        Assert.Equal(0, game.ExitCode);
    }

    [WindowFact]
    public void F11_fills_the_screen_and_Alt_Enter_gives_the_window_back()
    {
        using var game = Start();
        // Read before the switch, position as well as size, since leaving full screen has to
        // restore both.
        var before = game.Geometry();
        var screen = game.ScreenSize();

        game.Key("F11");
        game.WaitForLog("Full screen on", 30);
        // The log line can come before the window has its new geometry, so the geometry is awaited
        // separately.
        Assert.True(Wait.Until(() => game.Geometry() == (0, 0, screen.W, screen.H), TimeSpan.FromSeconds(20)), $"full screen is {game.Geometry()} on a {screen} screen");
        // The game draws at the new size, and the letterbox keeps clicks on target.
        var (w, h) = game.Size();
        // The size was read after the switch; with the old one the button's point would be worked
        // out for the small window and the click would miss.
        game.ClickUntilLogged(GameProcess.OnWindow("Button_levels", w, h), "Click: Button_levels -> levelBtnPressed");

        game.Key("alt+Return");
        game.WaitForLog("Full screen off", 30);
        Assert.True(Wait.Until(() => game.Geometry() == before, TimeSpan.FromSeconds(20)), $"the window came back as {game.Geometry()}, not {before}");
        // The Enter of Alt+Enter belongs to the switch and must not reach the game as a key of its
        // own.
        Assert.DoesNotContain("Key press: Enter", game.Log, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Alt_held_into_a_long_frame_and_let_go_in_it_with_Enter_still_switches_full_screen()
    {
        using var game = Start();
        // Pressed without a release: Alt stays down through F1 and is let go only inside the stall
        // below.
        game.KeyDown("alt");
        // F1 under the held Alt: once the help has opened, the game has read Alt going down.
        game.Key("F1");
        game.WaitForLog("Help opened", 30);
        // Enter and Alt's release both come inside one long frame, a frame after Alt went down.
        game.WhileStalled(() =>
        {
            game.Key("Return");
            game.KeyUp("alt");
        }, TimeSpan.FromMilliseconds(300));
        // When the stall ends Alt is already up, so looking only at its present state would take
        // this for a plain Enter. The switch must also count Alt as held in the frame before.
        game.WaitForLog("Full screen on", 30);
    }

    [WindowFact]
    public void A_restart_opens_the_window_as_it_was_left()
    {
        // Blocks and not using declarations, so that each game is gone before the next one starts
        // on the same folder; a second game there would exit with 3.
        using (var game = Start())
        {
            game.Resize(900, 506);
            Assert.True(Wait.Until(() => game.Size() == (900, 506), TimeSpan.FromSeconds(20)), $"the window became {game.Size()}");
            Close(game);
        }
        Assert.Contains("\"width\": 900", File.ReadAllText(Path.Combine(Data, "window.json")), StringComparison.Ordinal);
        using (var again = Start())
        {
            // Compared at once, without polling: the window must have the remembered size by its
            // first frame, not grow into it.
            Assert.Equal((900, 506), again.Size());
            again.Key("F11");
            again.WaitForLog("Full screen on", 30);
            Close(again);
        }
        // Closed while full screen: it opens full screen, and leaving it gives back the same window.
        using var third = Start();
        var screen = third.ScreenSize();
        Assert.True(Wait.Until(() => third.Size() == screen, TimeSpan.FromSeconds(20)), $"the window is {third.Size()}, not full screen");
        third.Key("F11");
        // The last game was closed full screen, so 900 by 506 comes back only if the window's own
        // size was kept apart from the screen's.
        Assert.True(Wait.Until(() => third.Size() == (900, 506), TimeSpan.FromSeconds(20)), $"the window is {third.Size()}");
    }

    [WindowTheory]
    [InlineData("4000x3000")]
    [InlineData("320x180")]
    public void A_window_asked_too_big_or_too_small_opens_inside_the_screen_at_640x360_or_more(string size)
    {
        // One size is 4000 by 3000 and the other 320 by 180, half the minimum each way, so the two
        // cases press on the upper and the lower limit.
        using var game = Start("--windowed", size);
        var screen = game.ScreenSize();
        var (x, y, w, h) = game.Geometry();
        // Position and size are checked together: on a screen 1280 wide, a window of 1280 fits at
        // x = 0 but sticks out at x = 10.
        Assert.True(x >= 0 && y >= 0 && x + w <= screen.W && y + h <= screen.H, $"the window {(x, y, w, h)} is not inside the {screen} screen");
        Assert.True(w >= 640 && h >= 360, $"the window is {(w, h)}");
    }

    [WindowFact]
    public void A_damaged_placement_file_is_ignored_and_rewritten()
    {
        // The game has not run yet, so the folder has to be made before the file can be planted.
        // The text breaks off inside the object and cannot be parsed as JSON.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "window.json"), "{\"width\": 9");
        using var game = Start();
        Assert.Contains("window.json is damaged", game.Log, StringComparison.Ordinal);
        // With the file ignored the default size applies, and nothing is taken from the 9 that
        // could still be read.
        Assert.Equal((1280, 720), game.Size());
        Close(game);
        Assert.Contains("\"width\": 1280", File.ReadAllText(Path.Combine(Data, "window.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void Without_a_controller_the_game_says_so_once_and_plays_from_the_mouse_and_keyboard()
    {
        using var game = Start();
        game.WaitForLog("No controller connected", 30);
        var (w, h) = game.Size();
        game.ClickUntilLogged(GameProcess.OnWindow("Button_start", w, h), "Click: Button_start -> startBtnPressed");
        game.Key("F1");
        game.WaitForLog("Help opened", 30);
        // Counted after a click and a key press, so a message repeated during play would show up
        // here.
        Assert.Equal(1, game.Count("No controller connected"));
        Assert.DoesNotContain("Controller 0", game.Log, StringComparison.Ordinal);
        Close(game);
    }

    [WindowFact]
    public void F1_opens_the_help_over_the_game_and_Escape_closes_only_the_help()
    {
        using var game = Start();
        game.Key("F1");
        game.WaitForLog("Help opened", 30);
        // Under the help the notebook hears nothing: a click on Play does not start the game.
        var (w, h) = game.Size();
        // A plain click, because ClickUntilLogged would wait for a line that must not come. It is
        // sent before Escape, so by the time the help has closed an unwanted reaction has had its
        // chance to be logged.
        game.Click(GameProcess.OnWindow("Button_levels", w, h));
        game.Key("Escape");
        game.WaitForLog("Help closed", 30);
        // This line would mean that Escape had gone through to the page underneath.
        Assert.DoesNotContain("Back key in", game.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Click: Button_levels", game.Log, StringComparison.Ordinal);
        game.Type("?");
        // The log keeps the first opening, so the second one is awaited as a count of 2; waiting
        // for the text alone would return at once.
        Assert.True(Wait.Until(() => game.Count("Help opened") == 2, TimeSpan.FromSeconds(30)), "? on the cover opens the help");
        game.Key("F1");
        Assert.True(Wait.Until(() => game.Count("Help closed") == 2, TimeSpan.FromSeconds(30)), "F1 closes the help it opened");
    }

    [WindowFact]
    public void A_second_game_on_the_same_folder_says_so_in_a_box_and_exits_with_3()
    {
        // Start returns once this game has shown a frame, so it is running before the second
        // begins. The second is created directly, as Start would wait for a first frame it never
        // shows.
        using var first = Start();
        using var second = new GameProcess(display.Name!, Data, null);
        Assert.True(second.WaitForExit(60), "the second game stops at once");
        Assert.Equal(3, second.ExitCode);
        Assert.Contains("another Cindrel is already running", second.Log, StringComparison.Ordinal);
        // With none of these programs installed no box is looked for, and the test ends on the
        // exit code and the log line.
        if (Tools.Find("xmessage") is null && Tools.Find("zenity") is null && Tools.Find("kdialog") is null)
        {
            return;
        }
        // The game's last line may still be on its way through the pipe when the process is gone.
        Assert.True(Wait.Until(() => second.Log.Contains("Told the player through", StringComparison.Ordinal), TimeSpan.FromSeconds(20)),
            $"the second game never said it put up a box. Its log:\n{second.Log}");
        // The box is a window of its own titled like the game's; close it so it covers no later test.
        var gameWindow = first.Window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string? boxWindow = null;
        Assert.True(Wait.Until(() =>
        {
            // The search prints one window id a line. Lines that are no number and the first
            // game's own id are dropped: from "4194307" and "6291457", with the game at 4194307,
            // the box is 6291457.
            boxWindow = Tools.Run(display.Name!, "xdotool", "search", "--name", "^Cindrel$").Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(id => id.Trim()).FirstOrDefault(id => id != gameWindow && ulong.TryParse(id, out _));
            return boxWindow is not null;
        }, TimeSpan.FromSeconds(20)), "no message box appeared");
        // The wait above passes only with an id found, so boxWindow is not null here.
        Tools.Run(display.Name!, "xdotool", "windowkill", boxWindow!);
        // Also shows that the window just killed was the box and not the first game's.
        Assert.False(first.HasExited, "the first game plays on");
    }

    [WindowFact]
    public void Raylib_info_lines_go_to_the_log_file_and_stay_out_of_the_terminal()
    {
        using var game = Start();
        // Closed before either log is examined, so the lines written while quitting are covered
        // too.
        Close(game);
        Assert.DoesNotContain("raylib info", game.Log, StringComparison.Ordinal);
        Assert.Contains("raylib info", File.ReadAllText(Path.Combine(Data, "logs", "cindrel.log")), StringComparison.Ordinal);
    }
}
