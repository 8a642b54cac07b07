/*
 * Presses the back key on a headless host and checks what follows in PageManager.whereIam, the
 * pages' appear flags, the click and quit counters and the saves. The table test writes a state
 * straight into whereIam and primes the flags by hand, so it covers the handler without opening a
 * page. The remaining tests reach their place through button presses, which also covers dialogs
 * that leave the state unchanged. Flags change at the press itself, while objects may need Run
 * before they go inactive, so the order of steps and asserts matters.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Headless;

namespace Cindrel.Tests.Navigation;

/// <summary>What the back key does in each place the page manager knows.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Sound is saved as 1 so that clicks are counted. Level 5 is the unlocked one, so the start
    /// button brings puzzle 5, which the win dialog test solves.
    /// </summary>
    private static HeadlessHost Host() => new(MemoryStore.With(("UnlockedLevel", 5), ("isSoundOn", 1)));

    /// <summary>
    /// An unknown or empty state keeps its text and hears one click, the key's own. InExitDialog
    /// also keeps its state, but its handler runs, hence two clicks there.
    /// </summary>
    public static TheoryData<string, string, int> Table => new()
    {
        // state, state afterwards, clicks heard (the back key's own and the handler's)
        { NavigationState.InCoverPage, NavigationState.InExitDialog, 2 },
        { NavigationState.InGamePage, NavigationState.InCoverPage, 2 },
        { NavigationState.InLevelPageFromCoverPage, NavigationState.InCoverPage, 2 },
        { NavigationState.InLevelPageFromGamePage, NavigationState.InGamePage, 2 },
        { NavigationState.InExitDialog, NavigationState.InExitDialog, 2 },
        { NavigationState.InScoreDialog, NavigationState.InCoverPage, 2 },
        { NavigationState.InRateDialog, NavigationState.InGamePage, 2 },
        { NavigationState.InShowAdDialog, NavigationState.InGamePage, 2 },
        { NavigationState.InHintPage, NavigationState.InGamePage, 2 },
        { "inSomewhereElse", "inSomewhereElse", 1 },
        { "", "", 1 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void One_press_runs_the_one_action_of_the_state(string state, string after, int clicks)
    {
        var host = Host();
        host.Step();
        // Clicks and writes are read after the first step, so whatever booting caused is not
        // charged to the back key.
        var clicksBefore = host.Clicks;
        var writes = host.Store.Writes.Count;
        host.PageManager.whereIam = state;
        // The four flags are set opposite to what a handler would write: three on, the cover's
        // off. A handler that touches the wrong flag therefore shows up in the asserts below.
        host.Get<LevelSelectPage>().levelPageToAppear = true;
        host.Get<DialogPageScript>().dialogBoxToAppear = true;
        host.Get<HintPageScript>().hintDialogToAppear = true;
        host.Get<CoverPageScript>().coverPageToAppear = false;

        host.Back();
        Assert.Equal(after, host.PageManager.whereIam);
        Assert.Equal(clicksBefore + clicks, host.Clicks);
        Assert.Equal(writes, host.Store.Writes.Count);
        // InExitDialog is the one state whose press quits; its row keeps the same state before and
        // after, so the quit count is what proves the action ran.
        Assert.Equal(state == NavigationState.InExitDialog ? 1 : 0, host.App.QuitCount);
        Assert.Equal(state is NavigationState.InCoverPage, host.IsActiveSelf("Dialog_exit"));
        // Three more rows end in InCoverPage or start there, yet the cover's flag is raised just
        // from the game page. Leaving the level page or the score dialog changes the state alone,
        // since the cover is expected to be there already.
        Assert.Equal(state is NavigationState.InGamePage, host.Get<CoverPageScript>().coverPageToAppear);
        Assert.Equal(state is not (NavigationState.InLevelPageFromCoverPage or NavigationState.InLevelPageFromGamePage), host.Get<LevelSelectPage>().levelPageToAppear);
        Assert.Equal(
            state is not (NavigationState.InScoreDialog or NavigationState.InRateDialog or NavigationState.InShowAdDialog),
            host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(state is not NavigationState.InHintPage, host.Get<HintPageScript>().hintDialogToAppear);
    }

    [Fact]
    public void Back_in_the_exit_dialog_shows_a_loaded_interstitial_then_quits()
    {
        var host = Host();
        host.Back();
        Assert.True(host.IsActiveSelf("Dialog_exit"));
        // The newest request is taken and loaded by hand, because the second press is expected to
        // show it once and quit within the same press, with no frame between.
        var ad = host.Ads.Interstitials[^1];
        ad.CompleteLoad();
        host.Back();
        Assert.Equal(1, ad.Shows);
        Assert.Equal(1, host.App.QuitCount);
    }

    [Fact]
    public void Back_while_the_ad_free_dialog_is_up_closes_it_and_only_the_next_back_opens_the_exit_dialog()
    {
        var host = Host();
        host.Press("Button_adfree");
        // The ad-free dialog does not change whereIam, so the state alone cannot tell the back key
        // that a dialog is up. Without the first back closing the box, the InCoverPage row would
        // open the exit dialog over it.
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
        host.Back();
        Assert.False(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.False(host.IsActiveSelf("Dialog_exit"));
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
        // The flag drops at the press, but the dialog object goes inactive later, so a second of
        // frames passes before it is checked.
        host.Run(1);
        Assert.False(host.IsActiveSelf("Dialog_ads"));

        host.Back();
        Assert.True(host.IsActiveSelf("Dialog_exit"));
        Assert.Equal(NavigationState.InExitDialog, host.PageManager.whereIam);
    }

    [Fact]
    public void Back_in_the_poor_connection_dialog_closes_the_box_and_returns_to_the_game()
    {
        var host = Host();
        host.Press("Button_start");
        host.Run(1);
        host.Press("Button_gamePage_hint");
        host.Step();
        host.Press("Dialog_hintYes");
        Assert.True(host.IsActiveSelf("Dialog_poorConnection"));
        host.Back();
        Assert.False(host.Get<DialogPageScript>().dialogBoxToAppear);
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        host.Run(1);
        Assert.False(host.IsActiveSelf("Dialog_poorConnection"));
    }

    [Fact]
    public void Back_while_the_win_dialog_is_up_goes_home()
    {
        var host = Host();
        host.Press("Button_start");
        host.Step();
        // This answer solves puzzle 5; the following step lets the win dialog come up before the
        // back key is pressed.
        host.Answer("10821");
        host.Step();
        host.Back();
        // State and cover flag end as in the table's InGamePage row, so a solved puzzle leads home
        // just as an unsolved one does.
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
        Assert.True(host.Get<CoverPageScript>().coverPageToAppear);
    }

    [Theory]
    [InlineData("Button_levels", NavigationState.InCoverPage)]
    [InlineData("Button_gamePage_level", NavigationState.InGamePage)]
    public void After_the_level_page_closed_from_its_own_control_the_next_back_only_sets_the_state(string opener, string after)
    {
        var host = Host();
        // The game page's level button can be reached only after the start button has brought the
        // game page.
        if (opener == "Button_gamePage_level")
        {
            host.Press("Button_start");
            host.Step();
        }
        host.Press(opener);
        host.Step();
        host.Press("Button_levelPageBack");
        host.Run(1);
        Assert.False(host.IsActiveSelf("LevelSelectPage"));
        // The page's own control closes it but leaves whereIam behind. The next back press
        // therefore finds a level page state with no page showing, and must correct the state
        // without bringing the page back.
        Assert.NotEqual(after, host.PageManager.whereIam);

        host.Back();
        Assert.Equal(after, host.PageManager.whereIam);
        Assert.False(host.IsActiveSelf("LevelSelectPage"));
    }
}
