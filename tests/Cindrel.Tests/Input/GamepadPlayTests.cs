/*
 * Drives GamepadPlay over a KeyboardPlay on the real scene. GamepadPlay maps a button to an action
 * and moves or presses the focus that KeyboardPlay holds, so the tests press pad buttons and read
 * keys.Focused. Small builders bring a new host to the cover, the calculator or a dialog, and run
 * long enough for the page to settle before input begins. The last tests cover Start, B and the
 * Enter key, which depend on the screen shown.
 */
using Cindrel.Desktop.Input;
using Cindrel.Game.Flow;
using Cindrel.Headless;

namespace Cindrel.Tests.Input;

/// <summary>The controller and the focus ring it shares with the keyboard, on the real scene.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// The full table of pad buttons the tests expect Map to know; a changed binding must be
    /// changed here too.
    /// </summary>
    public static TheoryData<PadButton, PadAction> Mapping => new()
    {
        { PadButton.Up, PadAction.FocusUp },
        { PadButton.Down, PadAction.FocusDown },
        { PadButton.Left, PadAction.FocusLeft },
        { PadButton.Right, PadAction.FocusRight },
        { PadButton.A, PadAction.PressFocused },
        { PadButton.B, PadAction.Back },
        { PadButton.Start, PadAction.Play },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void Each_button_has_its_action(PadButton button, PadAction action) => Assert.Equal(action, GamepadPlay.Map(button));

    private static HeadlessHost OnCover()
    {
        var host = new HeadlessHost();
        host.Step();
        return host;
    }

    /// <summary>
    /// The 1.2 seconds let the page turn finish; the calculator's keys are needed as focus targets
    /// afterwards.
    /// </summary>
    private static HeadlessHost OnCalculator()
    {
        var host = OnCover();
        host.Press("Button_start");
        host.Run(1.2f);
        return host;
    }

    /// <summary>
    /// On the cover the back key opens the exit dialog, so no button press is needed to get there.
    /// </summary>
    private static HeadlessHost OnExitDialog()
    {
        var host = OnCover();
        host.Back();
        host.Run(1);
        return host;
    }

    private static HeadlessHost OnScoreDialog()
    {
        var host = OnCover();
        host.Press("Button_score");
        host.Run(1);
        return host;
    }

    /// <summary>
    /// The expected landing place per screen. For the exit dialog it is No, so a first move
    /// followed by a press does not quit.
    /// </summary>
    public static TheoryData<string, string> FirstActions => new()
    {
        { "cover", "Button_start" },
        { "calculator", "Num7" },
        { "exit dialog", "Dialog_exitNo" },
        { "score dialog", "Button_scoreClose" },
    };

    /// <summary>
    /// Builds a new host on each call, so two calls with one name share no state. A name without a
    /// case throws, which makes a misspelt row fail loudly instead of testing the wrong screen.
    /// </summary>
    private static HeadlessHost Screen(string name) => name switch
    {
        "cover" => OnCover(),
        "calculator" => OnCalculator(),
        "exit dialog" => OnExitDialog(),
        "score dialog" => OnScoreDialog(),
        _ => throw new ArgumentException(name, nameof(name)),
    };

    [Theory]
    [MemberData(nameof(FirstActions))]
    public void The_first_Tab_and_the_first_controller_move_land_on_the_screens_first_action(string screen, string first)
    {
        // Tab and pad get separate hosts and separate focus rings; with a shared one the pad's
        // move would be the second, not the first.
        var tab = new KeyboardPlay(Screen(screen).Scene);
        tab.OnKey(KeyCommand.NextFocus);
        Assert.Equal(first, tab.Focused?.Name);

        var pad = new KeyboardPlay(Screen(screen).Scene);
        new GamepadPlay(pad).OnButton(PadButton.Down);
        Assert.Equal(first, pad.Focused?.Name);
    }

    /// <summary>
    /// The first move only places the focus on Play, whatever its direction, so a row with n
    /// buttons makes n - 1 real moves. Down, Down therefore ends one step below Play, on
    /// Button_levels, and Down, Down, Up comes back to Play.
    /// </summary>
    public static TheoryData<PadButton[], string> Moves => new()
    {
        // buttons pressed on the cover, where the focus ends
        { [PadButton.Down, PadButton.Down], "Button_levels" },
        { [PadButton.Down, PadButton.Down, PadButton.Down], "Button_score" },
        { [PadButton.Down, PadButton.Down, PadButton.Up], "Button_start" },
        // Nothing lies right of Play: the focus stays.
        { [PadButton.Right, PadButton.Right], "Button_start" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_d_pad_moves_the_focus_to_the_nearest_button_that_way(PadButton[] buttons, string focused)
    {
        var keys = new KeyboardPlay(OnCover().Scene);
        var pad = new GamepadPlay(keys);
        foreach (var b in buttons)
        {
            pad.OnButton(b);
        }
        Assert.Equal(focused, keys.Focused?.Name);
    }

    /// <summary>
    /// Traces the key grid: 7, down to 4, down to 1, and two presses give 11, the answer of level
    /// one. One more down and two to the right reach Enter, whose press must raise the win dialog.
    /// </summary>
    [Fact]
    public void Digits_are_typed_by_moving_over_the_calculators_keys_and_pressing_A()
    {
        var host = OnCalculator();
        var keys = new KeyboardPlay(host.Scene);
        var pad = new GamepadPlay(keys);
        // The first A lands on the 7; moving down twice reaches the 1; A types it, twice.
        pad.OnButton(PadButton.A);
        Assert.Equal("Num7", keys.Focused?.Name);
        pad.OnButton(PadButton.Down);
        pad.OnButton(PadButton.Down);
        pad.OnButton(PadButton.A);
        pad.OnButton(PadButton.A);
        Assert.Equal("11", host.Text("AnswerText"));
        pad.OnButton(PadButton.Down);
        pad.OnButton(PadButton.Right);
        pad.OnButton(PadButton.Right);
        Assert.Equal("Enter", keys.Focused?.Name);
        pad.OnButton(PadButton.A);
        Assert.True(host.Get<Cindrel.Game.Results.WinDialogScript>().winDialogToAppear);
    }

    [Fact]
    public void Start_plays_from_the_cover_and_B_is_the_back_key()
    {
        var host = OnCover();
        var pad = new GamepadPlay(new KeyboardPlay(host.Scene));
        // B is reported to the caller by the true result and leaves the cover as it is, which the
        // Start press after it relies on. Start returns false even though it changes the page, so
        // false does not mean that nothing happened.
        Assert.True(pad.OnButton(PadButton.B));
        Assert.False(pad.OnButton(PadButton.Start));
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
        // Elsewhere Start does nothing.
        host.Run(1.2f);
        Assert.False(pad.OnButton(PadButton.Start));
        Assert.Equal(NavigationState.InGamePage, host.PageManager.whereIam);
    }

    /// <summary>
    /// Both defaults lead back to the cover: No in the exit dialog, Close in the score dialog.
    /// EnterPressesAButton must already be true before the key arrives, with no focus set by Tab.
    /// </summary>
    [Theory]
    [InlineData("exit dialog", "inCoverPage")]
    [InlineData("score dialog", "inCoverPage")]
    public void Enter_in_a_dialog_presses_its_safe_default(string screen, string after)
    {
        var host = Screen(screen);
        var keyboard = new KeyboardPlay(host.Scene);
        Assert.True(keyboard.EnterPressesAButton);
        keyboard.OnKey(KeyCommand.Enter);
        Assert.Equal(after, host.PageManager.whereIam);
    }

    /// <summary>
    /// The counterpart of the dialog case: the cover has a first action for Tab, but Enter must not
    /// press it until it has been focused.
    /// </summary>
    [Fact]
    public void Enter_on_the_cover_with_nothing_focused_presses_nothing()
    {
        var host = OnCover();
        var keyboard = new KeyboardPlay(host.Scene);
        Assert.False(keyboard.EnterPressesAButton);
        keyboard.OnKey(KeyCommand.Enter);
        Assert.Equal(NavigationState.InCoverPage, host.PageManager.whereIam);
    }
}
