/*
 * Puts one out-of-range value into a memory store, starts a headless game on it and judges the
 * result by the labels, the log and the store's list of writes. The first theory lets a seeded
 * Player act and inspects the labels and the new writes after each action, so a failure names the
 * action that caused it. The other tests press fixed buttons to cover a saved level above 99, one
 * below 1, and totals that are negative or close to the integer limit. Each case builds its own
 * store and host, so no case depends on another.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Scene;
using Cindrel.Headless;
using Cindrel.Soak;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Faults;

/// <summary>
/// A store holding values the game never writes itself (edited by hand, or left by some other
/// program): the game starts, plays on through thousands of actions, logs what it found, keeps
/// the level labels inside 1..99, writes no key outside the game's own and no value outside its
/// range, and leaves the odd value as saved unless play itself moves it on.
/// </summary>
public class OutOfRangeValueTests
{
    private const int StartLevel = 10;

    /// <summary>
    /// Levels below 1 show as 1 and levels above 99 as 99; rows for other keys leave the label at
    /// StartLevel, 10. The last column is false where a write to the key is an error: a saved 100
    /// shows 99 and must still be 100 at the end, while a saved 0 may be moved on by a solve.
    /// </summary>
    public static TheoryData<string, int, string, bool> Cases => new()
    {
        // key, odd value, level the labels show at start, whether play may write the key
        { SaveKeys.UnlockedLevel, 0, "1", true },
        { SaveKeys.UnlockedLevel, -7, "1", true },
        { SaveKeys.UnlockedLevel, int.MinValue, "1", true },
        { SaveKeys.UnlockedLevel, 100, "99", false },
        { SaveKeys.UnlockedLevel, 500, "99", false },
        { SaveKeys.UnlockedLevel, int.MaxValue, "99", false },
        { SaveKeys.IsLoved, 7, "10", false },
        { SaveKeys.IsLoved, -1, "10", false },
        { SaveKeys.IsSoundOn, 5, "10", false },
        { SaveKeys.IsMusicOn, -2, "10", false },
        { SaveKeys.IsRated, 3, "10", true },
        { SaveKeys.TotalScore, -5, "10", true },
        { SaveKeys.TotalScore, int.MinValue, "10", true },
        { "levelRating5", 99, "10", false },
        { "levelRating6", -3, "10", false },
        { "Attempt3", -1, "10", false },
        { "timeTaken3", -40, "10", false },
        { "HintUsed4", 9, "10", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_on_a_store_with_an_odd_value_and_keeps_every_write_in_range(string key, int value, string shownLevel, bool playMayWrite)
    {
        var values = SavedStateRules.PlayedTo(StartLevel, new Random(3));
        // Set after PlayedTo has built a regular save, so the odd value replaces whatever that
        // save holds for the key and is the one irregular entry.
        values[key] = value;
        using var cache = new TempFolder();
        var host = new HeadlessHost(MemoryStore.With([.. values.Select(kv => (kv.Key, kv.Value))]), cacheFolder: cache.Path);

        Assert.Equal(shownLevel, host.Text("CurrentPuzzle"));
        Assert.Equal(shownLevel, host.Text("NextPuzzle"));
        // A single log line has to carry both the quoted key and the value; a general warning that
        // names neither does not pass.
        Assert.Contains(host.App.Lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal) && l.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        // Mixing the value with the key's length gives each row a repeatable seed: levelRating5
        // with 99 gives 99 ^ 12 = 111.
        using var player = new Player(host.Scene, host.Loop, host.Input, host.Ads, seed: value ^ key.Length, PlayStyle.Soak);
        var seen = 0;
        for (var i = 0; i < 3000; i++)
        {
            player.Act();
            foreach (var label in new[] { "CurrentPuzzle", "NextPuzzle" })
            {
                Assert.True(SaveKeys.TryParseLevel(host.Text(label), out _), $"{label} shows \"{host.Text(label)}\" after {player.LastAction}");
            }
            // The index carries over between actions, so each write is checked once, straight
            // after the action that made it. Because it starts at 0, writes made while the game
            // started are checked after the first action.
            for (; seen < host.Store.Writes.Count; seen++)
            {
                var (k, v) = host.Store.Writes[seen];
                Assert.True(SavedStateRules.ValueProblem(k, v) is null, $"wrote {SavedStateRules.ValueProblem(k, v)} after {player.LastAction}");
                Assert.True(playMayWrite || k != key, $"rewrote {key} from {value} to {v} after {player.LastAction}");
            }
        }
        if (!playMayWrite)
        {
            Assert.Equal(value, host.Saved(key));
        }
    }

    [Fact]
    public void Beyond_level_99_every_level_is_open_none_scores_and_the_saved_level_stays()
    {
        var values = SavedStateRules.PlayedTo(99, new Random(5));
        values[SaveKeys.UnlockedLevel] = 500;
        var host = new HeadlessHost(MemoryStore.With([.. values.Select(kv => (kv.Key, kv.Value))]));
        var total = host.Saved(SaveKeys.TotalScore);

        host.Press("Button_levels");
        host.Run(1);
        Assert.All(Enumerable.Range(1, 99), n => Assert.Equal(Art.LevelBox, host.Scene.Find($"LevelButton{n}/Box")!.GetComponent<Cindrel.Platform.Image>()!.Sprite));
        host.Press("LevelButton99");
        host.Run(2);
        host.Answer("2610");
        host.Run(1);

        Assert.True(host.IsActive("WinDialogPage"));
        Assert.Equal(500, host.Saved(SaveKeys.UnlockedLevel));
        Assert.Equal(total, host.Saved(SaveKeys.TotalScore));
        // Solving level 99 must not create a per-level key for the saved 500 or for a level 100,
        // such as levelRating100.
        Assert.DoesNotContain(host.Store.Writes, w => w.Key.EndsWith("500", StringComparison.Ordinal) || w.Key.EndsWith("100", StringComparison.Ordinal));
    }

    public static TheoryData<int> BelowOne => new() { 0, -1, int.MinValue };

    [Theory]
    [MemberData(nameof(BelowOne))]
    public void Below_level_1_the_level_page_opens_nothing_but_level_1_plays_from_the_start_button_and_scores(int unlocked)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1)));
        host.Run(1);
        host.Press("Button_levels");
        host.Run(1);
        host.Press("LevelButton1");
        // Still on the level page, so the press on level 1 opened nothing.
        Assert.Equal(NavigationState.InLevelPageFromCoverPage, host.PageManager.whereIam);
        host.Back();
        host.Run(1);
        host.Press("Button_start");
        host.Run(1.5f);
        Assert.Equal("1", host.Text("CurrentPuzzle"));
        host.Answer("11");
        host.Step();

        // The next level follows from the level played, not from the saved number: with -1 saved,
        // solving level 1 stores 2, not 0.
        Assert.Equal(2, host.Saved(SaveKeys.UnlockedLevel));
        Assert.Equal(899, host.Saved(SaveKeys.TotalScore));
        Assert.Equal(27, host.Saved("levelRating1"));
    }

    /// <summary>
    /// A negative total counts as 0, so -5 ends at 899, not 894. For the third row 2147483547 + 899
    /// would pass int.MaxValue, so the sum stops at 2147483647 instead of wrapping round to a
    /// negative number.
    /// </summary>
    public static TheoryData<int, int> Totals => new()
    {
        // saved total, total after a solve worth 899
        { -5, 899 },
        { int.MinValue, 899 },
        { int.MaxValue - 100, int.MaxValue },
        { int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void A_total_outside_what_play_can_reach_grows_from_zero_and_stops_at_the_largest_integer(int saved, int after)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 1), ("totalScore", saved)));
        host.Press("Button_start");
        host.Run(1.5f);
        host.Answer("11");
        host.Step();
        Assert.Equal(after, host.Saved(SaveKeys.TotalScore));
        // The total is saved within one step of the answer; the longer run lets the win dialog
        // catch up before its NewScore is held against the same figure.
        host.Run(10);
        Assert.Equal(after, host.Get<Cindrel.Game.Results.WinDialogScript>().NewScore);
    }
}
