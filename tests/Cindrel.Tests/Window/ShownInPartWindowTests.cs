/*
 * Runs the game's bench screens with its shown-frame check switched on, and judges the summaries
 * it logs. Start waits until the game reports showing frames in part, and After waits for further
 * summaries and returns the newest figures. Each test asks two things: that more than half of the
 * frames really were shown in part, and that none of those differed. Without the first, a game
 * that always showed whole frames would pass unnoticed.
 */
using System.Text.RegularExpressions;

namespace Cindrel.Tests.Window;

/// <summary>
/// Frames shown in part under the software renderer: with the game's own check on, every frame's
/// window pixels are read back from the X server and compared with the picture they came from.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class ShownInPartWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-shown-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Switches on the check whose summaries After waits for; without them that wait runs into its
    /// time limit.
    /// </summary>
    private static readonly Dictionary<string, string> Checked = new() { ["CINDREL_CHECK_SHOWN"] = "1" };

    /// <summary>
    /// The large frame count leaves the bench running while a test waits for several summaries.
    /// </summary>
    private GameProcess Start(string screen, bool offline)
    {
        string[] args = ["--bench-screen", screen, "--bench-frames", "100000", "--bench-hold", "0"];
        var game = new GameProcess(display.Name, Path.Combine(folder, "data"), Checked, offline ? [.. args, "--offline"] : args);
        game.WaitForLog("Frames shown in part");
        return game;
    }

    /// <summary>
    /// For "Shown check: 600 frames compared, 550 shown in part; 3 differed, 1 of them shown in
    /// part" the groups are 600, 550, 3 and 1. After leaves out the third, which also counts frames
    /// shown whole.
    /// </summary>
    [GeneratedRegex(@"Shown check: (\d+) frames compared, (\d+) shown in part; (\d+) differed, (\d+) of them shown in part")]
    private static partial Regex Summary();

    /// <summary>
    /// Counted in the log to tell how many summaries have arrived, so it must stay a piece of the
    /// text that Summary matches.
    /// </summary>
    private const string Compared = " frames compared, ";

    /// <summary>Waits for <paramref name="more"/> summaries after those logged so far, and reads the last.</summary>
    private static (int Compared, int InPart, int DifferedInPart) After(GameProcess game, int more)
    {
        // With 2 summaries in the log and more = 3, this waits for the fifth. The figures are
        // running totals, which is why callers that care about one stretch subtract an earlier
        // reading.
        game.WaitForLog(Compared, game.Count(Compared) + more, 120);
        var last = Summary().Matches(game.Log)[^1].Groups;
        return (int.Parse(last[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(last[2].Value, System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(last[4].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Gives failure messages the first ten differing frames at most, as a long run could log very
    /// many.
    /// </summary>
    private static string Differing(GameProcess game) =>
        string.Join('\n', game.Log.Split('\n').Where(l => l.Contains("Shown check: frame", StringComparison.Ordinal)).Take(10));

    [WindowFact]
    public void The_counting_win_dialog_goes_to_the_window_in_part_and_the_window_shows_every_frame_as_drawn()
    {
        using var game = Start("win", offline: true);
        var (compared, inPart, wrong) = After(game, 4);
        // Integer division rounds down: of 401 frames, 201 are enough and 200 are not.
        Assert.True(inPart > compared / 2, $"{inPart} of {compared} frames were shown in part");
        Assert.True(wrong == 0, $"{wrong} frames shown in part differ from their picture:\n{Differing(game)}");
    }

    [WindowFact]
    public void The_banner_strip_is_drawn_over_frames_shown_in_part_without_leaving_a_trace()
    {
        using var game = Start("game", offline: false);
        game.WaitForLog("HandleAdLoaded event received");
        // A baseline taken once the banner has loaded, so that frames from before it do not count
        // towards the share. The differing frames are not reduced by it: they must be none since
        // the start.
        var before = After(game, 1);
        var (compared, inPart, wrong) = After(game, 3);
        Assert.True(inPart - before.InPart > (compared - before.Compared) / 2, $"{inPart - before.InPart} of {compared - before.Compared} frames with the banner were shown in part");
        Assert.True(wrong == 0, $"{wrong} frames shown in part differ from their picture:\n{Differing(game)}");
    }

    [WindowFact]
    public void A_resized_window_is_shown_whole_until_the_driver_has_the_new_size()
    {
        using var game = Start("game", offline: true);
        After(game, 1);
        var (w, h) = game.Size();
        game.Resize(w - 280, h - 120);
        Assert.True(Wait.Until(() => game.Size() == (w - 280, h - 120), TimeSpan.FromSeconds(20)), $"the window became {game.Size()}");
        // One more summary is let by after the new size is in place, which leaves the frames
        // around the resize out of the share. From (900, 700) to (1500, 1100), for example, 400 of
        // 600 new frames were in part, above the 300 needed.
        var before = After(game, 1);
        var (compared, inPart, wrong) = After(game, 2);
        Assert.True(inPart - before.InPart > (compared - before.Compared) / 2, $"{inPart - before.InPart} of {compared - before.Compared} frames after the resize were shown in part");
        Assert.True(wrong == 0, $"{wrong} frames shown in part differ from their picture:\n{Differing(game)}");
    }
}
