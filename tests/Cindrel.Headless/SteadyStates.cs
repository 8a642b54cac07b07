/*
 * Builds headless hosts already brought to a given screen, for callers that need a repeatable
 * starting point. Make maps an index to one of the builders, each of which creates a fresh host,
 * so nothing is shared between calls. A builder steps the host before its first press, then runs
 * it on between inputs.
 */
using Cindrel.Game.Flow;

namespace Cindrel.Headless;

/// <summary>The five screens a player sits on, each brought about through the buttons as a player would.</summary>
public static class SteadyStates
{
    /// <summary>
    /// Order must match the switch in Make: index 2 names the win dialog and must build it.
    /// </summary>
    public static readonly string[] Names = ["cover", "game page, clock counting", "win dialog, total counting up", "level page, 99 levels filled", "hint page open"];

    public static HeadlessHost Make(int index) => index switch
    {
        0 => Cover(),
        1 => GamePage(),
        2 => WinDialog(),
        3 => LevelPage(),
        4 => HintPage(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static HeadlessHost Cover()
    {
        var host = new HeadlessHost();
        host.Run(2);
        return host;
    }

    public static HeadlessHost GamePage()
    {
        var host = new HeadlessHost();
        host.Step();
        host.Press("Button_start");
        host.Run(3);
        return host;
    }

    /// <summary>Solved just now: the dialog is open and the total has hundreds of points still to climb.</summary>
    public static HeadlessHost WinDialog()
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1), ("isSoundOn", 1), ("isMusicOn", 1), ("totalScore", 10_000)));
        host.Step();
        host.Press("Button_start");
        host.Run(1);
        host.Answer(host.PageManager.AnswerFor(1));
        // Stopping after 0.6 s catches the total mid-climb; a longer run could let it settle.
        host.Run(0.6f);
        return host;
    }

    public static HeadlessHost LevelPage()
    {
        var store = MemoryStore.With(("UnlockedLevel", 99), ("isSoundOn", 1), ("isMusicOn", 1));
        for (var n = 1; n <= 99; n++)
        {
            // Ratings repeat every 28 levels: level 27 gets 27, level 28 gets 0 and level 99 gets
            // 15.
            store.SetInt(SaveKeys.LevelRating(n), n % 28);
        }
        var host = new HeadlessHost(store);
        host.Step();
        host.Press("Button_levels");
        host.Run(1);
        return host;
    }

    public static HeadlessHost HintPage()
    {
        var host = new HeadlessHost();
        host.Step();
        host.Press("Button_start");
        host.Run(1.5f);
        host.Ads.Video.CompleteLoad();
        host.Press("Button_gamePage_hint");
        host.Run(0.6f);
        host.Press("Dialog_hintYes");
        // Reward precedes Close because closing alone would leave the video unpaid.
        host.Ads.Video.Reward();
        host.Ads.Video.Close();
        host.Run(1);
        return host;
    }
}
