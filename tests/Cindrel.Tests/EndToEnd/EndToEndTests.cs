using System.Numerics;
using Cindrel.Game.Results;
using Cindrel.Headless;
using Cindrel.Tests.Window;
using Microsoft.Data.Sqlite;

namespace Cindrel.Tests.EndToEnd;

/// <summary>
/// The published game under Xvfb, played only with real input sent by xdotool: clicks at the
/// buttons' places on screen and key presses. Every wait is on what the game writes, with a bound.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndToEndTests(XvfbDisplay display, PublishedGameFixture published) : IClassFixture<PublishedGameFixture>, IDisposable
{
    private static readonly string[] Answers = ["11", "21", "13"];
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_published_game_runs_without_the_sdk_and_saves_a_played_session()
    {
        Assert.True(published.Problem is null, published.Problem);
        var data = Path.Combine(folder, "data");
        using var game = new GameProcess(published.Executable, display.Name!, data, published.BareEnvironment(), "--offline");
        game.WaitForLog("First frame shown");
        var (w, h) = game.Size();
        Vector2 At(string name, Action<HeadlessHost>? arrange = null) => GameProcess.OnWindow(name, w, h, arrange);

        ClickUntilLogged(game, At("Button_start"), "Click: Button_start -> startBtnPressed");
        for (var level = 1; level <= 3; level++)
        {
            Solve(game, Answers[level - 1]);
            var button = level < 3 ? "Button_winDialog_next" : "Button_winDialog_home";
            var at = At(button, OpenWinDialog);
            WaitUntilDrawn(game, at, folder);
            ClickUntilLogged(game, at, $"Click: {button} ->", after: game.Count($"Click: {button} ->"));
        }
        var afterThree = Read(data);
        Assert.Equal(4, afterThree["UnlockedLevel"]);

        ClickUntilLogged(game, At("Button_levels"), "Click: Button_levels -> levelBtnPressed");
        var levelTwo = At("LevelButton2", host =>
        {
            host.Step();
            host.Press("Button_levels");
            host.Run(1);
        });
        // The page grows from its left edge: until its far corner is paper, other levels' buttons
        // pass under the place where level 2's will be.
        var corner = Cindrel.Desktop.Host.Letterbox.Fit(w, h).ToWindow(new Vector2(585, -300));
        WaitUntilDrawn(game, corner, folder, (r, g, b) => r > 200 && g > 200 && b > 180, offset: 0);
        ClickUntilLogged(game, levelTwo, "Click: LevelButton2 -> levelBtnClicked");
        Solve(game, Answers[1]);

        // Escape on the win dialog goes home, again on the cover opens the exit dialog, and once more quits.
        PressBack(game, "inGamePage");
        PressBack(game, "inCoverPage");
        PressBack(game, "inExitDialog");
        Assert.True(game.WaitForExit(30), "Escape in the exit dialog quits");
        Assert.Equal(0, game.ExitCode);

        var end = Read(data);
        Assert.Equal(4, end["UnlockedLevel"]);
        foreach (var key in new[] { "totalScore", "Attempt2", "timeTaken2", "levelRating2" })
        {
            Assert.True(afterThree[key] == end[key], $"the replay of level 2 changed {key}");
        }
        var expected = 0;
        for (var n = 1; n <= 3; n++)
        {
            Assert.Equal(1, end[$"Attempt{n}"]);
            var excess = Math.Clamp(end[$"timeTaken{n}"] - 30, 0, 270);
            Assert.Equal(WinDialogScript.LevelRating(excess), end[$"levelRating{n}"]);
            expected += WinDialogScript.LevelPoints(excess);
        }
        Assert.Equal(expected, end["totalScore"]);
        Assert.False(end.ContainsKey("levelRating4"));
    }

    // Positions come from the same scene with the win dialog fully open, since it grows from zero height.
    private static void OpenWinDialog(HeadlessHost host)
    {
        host.Step();
        host.Press("Button_start");
        host.Run(1);
        host.Answer("11");
        host.Run(1);
    }

    /// <summary>
    /// Waits until the round yellow button is drawn at its final place: a click while the win
    /// dialog still grows would land beside it, on the sheet that keeps clicks off the page below.
    /// </summary>
    private static void WaitUntilDrawn(GameProcess game, Vector2 at, string folder, Func<int, int, int, bool>? looksRight = null, int offset = 30)
    {
        // By default: the yellow plate of a round button, below its icon.
        looksRight ??= (r, g, b) => r > 200 && g > 150 && b < 140;
        var shot = Path.Combine(folder, "waiting.png");
        Assert.True(Wait.Until(() =>
        {
            game.Capture(shot);
            var (r, g, b) = Pixels.At(shot, (int)at.X, (int)at.Y + offset);
            return looksRight(r, g, b);
        }, TimeSpan.FromSeconds(30)), $"nothing drawn as expected at {at}. Log:\n{game.Log}");
    }

    /// <summary>Types the answer once the calculator takes keys (the game logs each key it takes), then Enter.</summary>
    private static void Solve(GameProcess game, string answer)
    {
        var before = game.Count("-> button_calculator_numpad");
        // A digit typed while the page still turns is dropped, so type again, but only once the
        // last one has had time to show in the log: a slow frame must not let two digits in.
        Assert.True(Wait.Until(() =>
        {
            game.Type(answer[..1]);
            return Wait.Until(() => game.Count("-> button_calculator_numpad") > before, TimeSpan.FromSeconds(5));
        }, TimeSpan.FromSeconds(30)), "the calculator never took a typed digit");
        game.Type(answer[1..]);
        Assert.True(Wait.Until(() => game.Count("-> button_calculator_numpad") >= before + answer.Length, TimeSpan.FromSeconds(10)));
        var enters = game.Count("-> button_calculator_enter");
        game.Key("Return");
        Assert.True(Wait.Until(() => game.Count("-> button_calculator_enter") > enters, TimeSpan.FromSeconds(10)), "Enter never reached the calculator");
    }

    private static void ClickUntilLogged(GameProcess game, Vector2 at, string line, int after = -1)
    {
        var seen = after >= 0 ? after : game.Count(line);
        Assert.True(Wait.Until(() =>
        {
            game.Click(at);
            return game.Count(line) > seen;
        }, TimeSpan.FromSeconds(30)), $"the click never logged \"{line}\". Log:\n{game.Log}");
    }

    /// <summary>One Escape, seen by the game in the state the step before left it in.</summary>
    private static void PressBack(GameProcess game, string state)
    {
        var line = $"Back key in {state}";
        var before = game.Count(line);
        game.Key("Escape");
        Assert.True(Wait.Until(() => game.Count(line) > before || game.HasExited, TimeSpan.FromSeconds(30)), $"no \"{line}\". Log:\n{game.Log}");
    }

    private static Dictionary<string, int> Read(string dataDir)
    {
        var values = new Dictionary<string, int>();
        using var conn = new SqliteConnection($"Data Source={Path.Combine(dataDir, "cindrel.db")};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM kv";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.GetInt32(1);
        }
        return values;
    }
}
