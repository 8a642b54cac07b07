using System.Numerics;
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

    // What a solve earns by the seconds it took, worked out by hand from the rules (three full
    // stars within 30 s, then 3.33 points and a tenth of a star less for every second over).
    private static readonly Dictionary<int, (int Rating, int Points)> ByTime = new()
    {
        [30] = (27, 899), [31] = (26, 895), [32] = (26, 892), [33] = (26, 889), [34] = (26, 885),
        [35] = (26, 882), [36] = (26, 879), [37] = (26, 875), [38] = (26, 872), [39] = (26, 869),
        [40] = (26, 865), [41] = (25, 862), [42] = (25, 859), [43] = (25, 855), [44] = (25, 852),
        [45] = (25, 849), [46] = (25, 845), [47] = (25, 842), [48] = (25, 839), [49] = (25, 835),
        [50] = (25, 832),
    };

    [WindowFact]
    public void The_published_game_runs_without_the_sdk_and_saves_a_played_session()
    {
        Assert.True(published.Problem is null, published.Problem);
        var data = Path.Combine(folder, "data");
        using var game = new GameProcess(published.Executable, display.Name, data, published.BareEnvironment(), "--offline");
        game.WaitForLog("First frame shown");
        var (w, h) = game.Size();
        Vector2 At(string name, Action<HeadlessHost>? arrange = null) => GameProcess.OnWindow(name, w, h, arrange);

        game.ClickUntilLogged(At("Button_start"), "Click: Button_start -> startBtnPressed");
        for (var level = 1; level <= 3; level++)
        {
            Solve(game, Answers[level - 1]);
            var button = level < 3 ? "Button_winDialog_next" : "Button_winDialog_home";
            game.ClickUntilLogged(At(button, OpenWinDialog), $"Click: {button} ->");
        }
        var afterThree = Read(data);
        Assert.Equal(4, afterThree["UnlockedLevel"]);

        var opened = game.Count("Shown: level page");
        game.ClickUntilLogged(At("Button_levels"), "Click: Button_levels -> levelBtnPressed");
        // The page grows from its left edge, passing other levels' buttons under level 2's place.
        game.WaitForLog("Shown: level page", opened + 1, 30);
        game.ClickUntilLogged(At("LevelButton2", host =>
        {
            host.Step();
            host.Press("Button_levels");
            host.Run(1);
        }), "Click: LevelButton2 -> levelBtnClicked");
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
            var seconds = Math.Max(end[$"timeTaken{n}"], 30);
            Assert.True(ByTime.TryGetValue(seconds, out var earned), $"level {n} took {seconds} s, beyond the table of results");
            Assert.Equal(earned.Rating, end[$"levelRating{n}"]);
            expected += earned.Points;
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
    /// Types the answer once, then Enter, and waits for the win dialog to stand open. A probe digit,
    /// typed until the calculator takes it and then cleared with Delete (every probe digit the game
    /// kept goes with it), shows first that keys reach it.
    /// </summary>
    private static void Solve(GameProcess game, string answer)
    {
        const string digit = "-> button_calculator_numpad";
        var digits = game.Count(digit);
        Assert.True(Wait.Retrying(() => game.Type("1"), () => game.Count(digit) > digits, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(3)),
            $"the calculator never took a typed digit. Log:\n{game.Log}");
        var clears = game.Count("-> button_calculator_cancel");
        game.Key("Delete");
        game.WaitForLog("-> button_calculator_cancel", clears + 1, 30);

        digits = game.Count(digit);
        var shown = game.Count("Shown: win dialog");
        game.Type(answer);
        game.WaitForLog(digit, digits + answer.Length, 30);
        game.Key("Return");
        game.WaitForLog("Shown: win dialog", shown + 1, 30);
    }

    /// <summary>One Escape, seen by the game in the state the step before left it in.</summary>
    private static void PressBack(GameProcess game, string state)
    {
        var line = $"Back key in {state}";
        var before = game.Count(line);
        game.Key("Escape");
        game.WaitForLog(line, before + 1, 30);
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
