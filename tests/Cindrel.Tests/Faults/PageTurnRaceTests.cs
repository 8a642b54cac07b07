using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Faults;

public class PageTurnRaceTests
{
    /// <summary>Presses a button only if a click could reach it now, as a player's click would.</summary>
    private static void Click(HeadlessHost host, string name)
    {
        var button = host.Scene.Find(name);
        Assert.True(button is not null, $"{name} is not active");
        Assert.True(CanvasLayout.IsReachable(button), $"{name} is out of reach");
        host.Scene.Click(button);
    }

    [Fact]
    public void An_answer_typed_in_the_frame_a_page_turn_ends_never_scores_the_puzzle_that_the_page_brings_next()
    {
        var values = SavedStateRules.PlayedTo(5, new Random(1));
        var host = new HeadlessHost(MemoryStore.With([.. values.Select(kv => (kv.Key, kv.Value))]));
        var blank = host.Get<BlankPageScript>();

        // Level 2 on the page, being replayed.
        host.Run(1);
        Click(host, "Button_levels");
        host.Run(1);
        Click(host, "LevelButton2");
        host.Run(2);
        Assert.Equal("2", host.Text("CurrentPuzzle"));

        // A turn to level 3, and the level page opened again just before the turn ends.
        Click(host, "Button_gamePage_level");
        host.Run(0.6f);
        Click(host, "LevelButton3");
        host.StepUntil(() => blank.ShadowXScale <= 0.04f, maxFrames: 600);
        Click(host, "Button_gamePage_level");
        host.StepUntil(() => blank.blankPageNowZero, maxFrames: 600);
        // In the very frame the turn ends, level 5 is chosen; the calculator comes back at once.
        Click(host, "LevelButton5");
        host.Step();
        foreach (var digit in "21")
        {
            Click(host, "Num" + digit);
        }
        Click(host, "Enter");
        host.Run(3);

        Assert.Equal(5, host.Saved(SaveKeys.UnlockedLevel));
        Assert.Equal(values[SaveKeys.TotalScore], host.Saved(SaveKeys.TotalScore));
        Assert.False(host.Store.HasKey("levelRating5"), "level 5 was scored by the answer to level 2");
    }
}
