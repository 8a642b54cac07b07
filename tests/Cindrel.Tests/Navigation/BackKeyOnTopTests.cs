/*
 * Puts the game into a named situation, presses the back key once, and checks that the page this
 * uncovers answers the next click. Setups maps each situation to a function that builds a new host
 * in it, and Walk lists the click to try afterwards and the navigation state it must lead to.
 * Clicks go through ClickSeen, which uses the hit test, so a leftover dialog in the way makes the
 * test fail. Settle runs between steps because pages grow and shrink over time. The remaining
 * tests look closer at quitting, ads and the win dialog.
 */
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Results;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Navigation;

/// <summary>
/// The back key closes what is on top, whatever the navigation state says, and the page it
/// uncovers takes the very next click: the key never leaves a dialog over a page that looks live.
/// </summary>
public class BackKeyOnTopTests
{
    /// <summary>
    /// The hint flag is stored for the unlocked level, the one Play opens, so hintUsed: 1 means
    /// that this level's hint was already paid for. Because UnlockedLevel is present, the first-run
    /// defaults are not written and keys not named here stay missing.
    /// </summary>
    private static HeadlessHost Host(int unlocked = 5, int loved = 0, int hintUsed = 0)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1), ("isLoved", loved), ($"HintUsed{unlocked}", hintUsed)));
        Settle(host);
        return host;
    }

    /// <summary>Lets every page finish growing or shrinking, and a page turn end.</summary>
    private static void Settle(HeadlessHost host) => host.Run(2);

    /// <summary>A click where the player sees the button: whatever the hit test finds there is what gets pressed.</summary>
    private static void ClickSeen(HeadlessHost host, string name)
    {
        var obj = host.Obj(name);
        Assert.True(obj.ActiveInHierarchy, $"{name} is not on screen");
        var hit = CanvasLayout.HitTest(host.Scene, CanvasLayout.Rect(obj).Centre);
        // The object found at the button's centre must be the button itself. Being active is not
        // enough, since an active button can still lie under a dialog; the message names what was
        // hit instead.
        Assert.True(hit == obj, $"a click on {name} reaches {hit?.Name ?? "nothing"}");
        host.Scene.Click(hit!);
    }

    private static HeadlessHost InGame(int unlocked = 5, int loved = 0, int hintUsed = 0)
    {
        var host = Host(unlocked, loved, hintUsed);
        ClickSeen(host, "Button_start");
        Settle(host);
        return host;
    }

    /// <summary>
    /// Solves the unlocked level with the answer the page manager gives for it, so any level can be
    /// used. The assertion stops a failed solve here, before it could confuse the test that asked
    /// for this state.
    /// </summary>
    private static HeadlessHost Solved(int unlocked = 5, int loved = 0)
    {
        var host = InGame(unlocked, loved);
        host.Answer(host.PageManager.AnswerFor(unlocked));
        Settle(host);
        Assert.True(host.IsActiveSelf("WinDialogPage"));
        return host;
    }

    /// <summary>
    /// The values are functions, so a host is built only when a test asks for it and is never
    /// shared. Level 10 is used for the dialogs that appear after Next, where level 5 simply goes
    /// on to 6; the saved isLoved then decides between them, 0 for love-this and 1 for rate.
    /// </summary>
    private static readonly Dictionary<string, Func<HeadlessHost>> Setups = new()
    {
        ["cover"] = () => Host(),
        ["ad-free dialog"] = () => Opened(Host(), "Button_adfree"),
        ["score dialog"] = () => Opened(Host(), "Button_score"),
        ["rate dialog over the cover"] = () => Opened(Host(), "Button_rate"),
        ["level page from the cover"] = () => Opened(Host(), "Button_levels"),
        ["game page"] = () => InGame(),
        ["level page from the game page"] = () => Opened(InGame(), "Button_gamePage_level"),
        ["rate dialog over the game page"] = () => Opened(InGame(), "Button_gamePage_rate"),
        ["hint offer"] = () => Opened(InGame(), "Button_gamePage_hint"),
        ["poor connection"] = () => Opened(Opened(InGame(), "Button_gamePage_hint"), "Dialog_hintYes"),
        ["hint page"] = () =>
        {
            // The reward is given directly on the video ad, without going through the hint offer,
            // and brings up the hint page by itself.
            var host = InGame();
            host.Ads.Video.Reward();
            Settle(host);
            return host;
        },
        ["hint page from the bulb, paid before"] = () => Opened(InGame(hintUsed: 1), "Button_gamePage_hint"),
        ["win dialog"] = () => Solved(),
        ["level page over the win dialog"] = () => Opened(Solved(), "Button_winDialog_level"),
        ["love-this dialog after next"] = () => Opened(Solved(10), "Button_winDialog_next"),
        ["rate dialog after next"] = () => Opened(Solved(10, loved: 1), "Button_winDialog_next"),
    };

    /// <summary>
    /// Returns the host it was given so that calls can be nested: the poor connection dialog is the
    /// hint button followed by the Yes of the offer.
    /// </summary>
    private static HeadlessHost Opened(HeadlessHost host, string button)
    {
        ClickSeen(host, button);
        Settle(host);
        return host;
    }

    /// <summary>
    /// The first column must match a key of Setups, or the lookup throws. On the cover, for
    /// example, the back key opens the exit dialog, whose No leads back to the cover state. From
    /// the game page it goes home, so Button_levels must give the level page opened from the cover.
    /// </summary>
    public static TheoryData<string, string, string> Walk => new()
    {
        // what is on top, the button of what the key uncovers, the state that button's handler sets
        { "cover", "Dialog_exitNo", NavigationState.InCoverPage },
        { "ad-free dialog", "Button_start", NavigationState.InGamePage },
        { "score dialog", "Button_start", NavigationState.InGamePage },
        { "rate dialog over the cover", "Button_levels", NavigationState.InLevelPageFromCoverPage },
        { "level page from the cover", "Button_start", NavigationState.InGamePage },
        { "game page", "Button_levels", NavigationState.InLevelPageFromCoverPage },
        { "level page from the game page", "Button_gamePage_hint", NavigationState.InShowAdDialog },
        { "rate dialog over the game page", "Button_gamePage_hint", NavigationState.InShowAdDialog },
        { "hint offer", "Button_gamePage_level", NavigationState.InLevelPageFromGamePage },
        { "poor connection", "Button_gamePage_level", NavigationState.InLevelPageFromGamePage },
        { "hint page", "Button_gamePage_level", NavigationState.InLevelPageFromGamePage },
        { "hint page from the bulb, paid before", "Button_gamePage_hint", NavigationState.InHintPage },
        { "win dialog", "Button_start", NavigationState.InGamePage },
        { "level page over the win dialog", "Button_winDialog_reload", NavigationState.InGamePage },
        { "love-this dialog after next", "Button_gamePage_level", NavigationState.InLevelPageFromGamePage },
        { "rate dialog after next", "Button_gamePage_level", NavigationState.InLevelPageFromGamePage },
    };

    [Theory]
    [MemberData(nameof(Walk))]
    public void The_back_key_uncovers_a_page_whose_next_click_reaches_its_handler(string onTop, string nextClick, string stateAfterClick)
    {
        var host = Setups[onTop]();
        host.Back();
        Settle(host);
        ClickSeen(host, nextClick);
        Assert.Equal(stateAfterClick, host.PageManager.whereIam);
        // One back key from any of these situations must not quit, the cover included, where it
        // only asks.
        Assert.Equal(0, host.App.QuitCount);
    }

    [Fact]
    public void In_the_exit_dialog_the_back_key_still_quits()
    {
        var host = Opened(Host(), "Button_exit");
        // Quitting happens in the key press itself, so no frame has to run before the count is
        // read.
        host.Back();
        Assert.Equal(1, host.App.QuitCount);
    }

    [Theory]
    [InlineData("ad-free dialog", "Dialog_ads")]
    [InlineData("love-this dialog after next", "Dialog_loveThis")]
    [InlineData("rate dialog after next", "Dialog_rate")]
    public void A_dialog_the_navigation_state_never_named_closes_and_opens_nothing_else(string onTop, string dialog)
    {
        var host = Setups[onTop]();
        // The shows are summed over the interstitials before the key and compared afterwards, so
        // an ad set off by closing the dialog would be noticed.
        var interstitials = host.Ads.Interstitials.Sum(ad => ad.Shows);
        host.Back();
        // The flag must drop at once, while the dialog itself is still shrinking; its object is
        // therefore checked only after Settle.
        Assert.False(host.Get<DialogPageScript>().dialogBoxToAppear);
        Settle(host);
        Assert.False(host.IsActive(dialog));
        Assert.False(host.IsActiveSelf("Dialog_exit"));
        Assert.Equal(interstitials, host.Ads.Interstitials.Sum(ad => ad.Shows));
    }

    [Fact]
    public void Back_on_the_win_dialog_goes_home_stops_the_clock_and_starts_no_level()
    {
        var host = Solved();
        var level = host.Text("CurrentPuzzle");
        host.Back();
        // The state changes with the key press, but the win dialog and clock pages need time to
        // disappear and are checked after Settle.
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
        Settle(host);
        Assert.False(host.IsActiveSelf("WinDialogPage"));
        Assert.False(host.IsActiveSelf("ClockPage"));
        // NextPuzzle must still show the level that was solved; a different number would mean that
        // leaving had started another one.
        Assert.Equal(level, host.Text("NextPuzzle"));
        Assert.Equal("00:00", host.Clock);
    }

    [Fact]
    public void The_level_page_from_the_win_dialog_lies_over_it_and_closing_it_shows_the_dialog_again()
    {
        var host = Opened(Solved(), "Button_winDialog_level");
        // Choosing a level has to close both the level page and the win dialog below it, so the
        // dialog's flag must already be false here.
        ClickSeen(host, "LevelButton3");
        Assert.Equal("3", host.Text("NextPuzzle"));
        Assert.False(host.Get<WinDialogScript>().winDialogToAppear);
        // Uncovered while both shrink away, the dialog's own buttons no longer answer.
        host.Step();
        // These presses go by name and do not ask what lies on top. If either handler still acted,
        // the 3 just chosen would be replaced by another level.
        host.Press("Button_winDialog_next");
        host.Press("Button_winDialog_reload");
        Assert.Equal("3", host.Text("NextPuzzle"));
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);

        // A new host for the other way out: closing the level page without a choice keeps the win
        // dialog usable, and Next goes from 5 to 6.
        host = Opened(Solved(), "Button_winDialog_level");
        ClickSeen(host, "Button_levelPageBack");
        Settle(host);
        ClickSeen(host, "Button_winDialog_next");
        Assert.Equal("6", host.Text("NextPuzzle"));
    }

    [Fact]
    public void Going_home_from_the_game_page_takes_the_win_dialog_with_it()
    {
        var host = Solved();
        // The handler is called directly, since the win dialog is open over the game page. The
        // click on Play afterwards goes through the hit test and would fail if the dialog still
        // covered the cover.
        host.PageManager.button_gamePage_home();
        Settle(host);
        Assert.False(host.IsActiveSelf("WinDialogPage"));
        ClickSeen(host, "Button_start");
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
    }
}
