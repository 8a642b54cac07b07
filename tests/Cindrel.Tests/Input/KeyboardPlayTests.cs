/*
 * Runs KeyboardPlay against the real scene. Characters and key commands act through the same
 * buttons a click would reach, so what a key can do depends on the page or dialog that is on top.
 * The tests read the answer text and the navigation state to see the effect, and the last two
 * check CanvasLayout's reachable buttons and hit test, the rules that decide which buttons count
 * as covered.
 */
using Cindrel.Desktop.Input;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Input;

public class KeyboardPlayTests
{
    /// <summary>
    /// Returns the host with a KeyboardPlay built on that host's scene; the two must be used as a
    /// pair.
    /// </summary>
    private static (HeadlessHost Host, KeyboardPlay Keys) OnLevelOne()
    {
        var host = new HeadlessHost();
        host.Step();
        host.Press("Button_start");
        host.Run(1.2f);
        return (host, new KeyboardPlay(host.Scene));
    }

    [Fact]
    public void Typed_digits_and_enter_solve_the_level_through_the_calculator_buttons()
    {
        var (host, keys) = OnLevelOne();
        keys.OnCharacter('1');
        // A character with no calculator key is dropped, so the answer is still 11.
        keys.OnCharacter('x');
        keys.OnCharacter('1');
        Assert.Equal("11", host.Text("AnswerText"));
        keys.OnKey(KeyCommand.Enter);
        Assert.True(host.Get<Cindrel.Game.Results.WinDialogScript>().winDialogToAppear);
        Assert.Equal("", host.Text("AnswerText"));
    }

    [Fact]
    public void Backspace_clears_the_typed_answer()
    {
        var (host, keys) = OnLevelOne();
        foreach (var c in "405")
        {
            keys.OnCharacter(c);
        }
        Assert.Equal("405", host.Text("AnswerText"));
        // Erase clears the whole answer, not just the last digit: 405 becomes empty, not 40.
        keys.OnKey(KeyCommand.Erase);
        Assert.Equal("", host.Text("AnswerText"));
        keys.OnCharacter('7');
        Assert.Equal("7", host.Text("AnswerText"));
    }

    [Fact]
    public void Digits_do_nothing_while_a_dialog_covers_the_calculator_or_the_cover_is_shown()
    {
        var host = new HeadlessHost();
        host.Step();
        var keys = new KeyboardPlay(host.Scene);
        keys.OnCharacter('7');
        Assert.Equal("", host.Text("AnswerText"));

        // The same KeyboardPlay goes on through the page changes, so it has to judge what is
        // covered at the moment of typing.
        host.Press("Button_start");
        host.Run(1.2f);
        host.Press("Button_gamePage_rate");
        host.Run(0.6f);
        keys.OnCharacter('7');
        Assert.Equal("", host.Text("AnswerText"));
    }

    [Fact]
    public void Tab_walks_the_reachable_buttons_and_space_presses_the_focused_one()
    {
        var host = new HeadlessHost();
        host.Step();
        var keys = new KeyboardPlay(host.Scene);
        var reachable = CanvasLayout.ReachableButtons(host.Scene).Select(b => b.Name).ToList();
        // The cover covers the game page's buttons: only the cover's and the home strip's are reachable.
        Assert.Contains("Button_start", reachable);
        Assert.Contains("Button_sound", reachable);
        Assert.DoesNotContain("Button_gamePage_home", reachable);
        Assert.DoesNotContain("Num1", reachable);

        // The first Tab lands on the cover's first action, Play; then the ring walks the list round.
        keys.OnKey(KeyCommand.NextFocus);
        Assert.Equal("Button_start", keys.Focused!.Name);
        var start = reachable.IndexOf("Button_start");
        keys.OnKey(KeyCommand.PreviousFocus);
        keys.OnKey(KeyCommand.PreviousFocus);
        // Two steps back from Play, wrapped round the list. Adding Count keeps the index from
        // going negative: with Play at 0 in a list of 8, it is (0 - 2 + 8) % 8 = 6.
        Assert.Equal(reachable[(start - 2 + reachable.Count) % reachable.Count], keys.Focused!.Name);

        // One trip round the ring takes as many moves as there are buttons, so the bound turns an
        // unreachable button into a failure instead of an endless loop.
        for (var moves = 0; keys.Focused!.Name != "Button_levels"; moves++)
        {
            Assert.True(moves < reachable.Count, "Tab never reached Button_levels");
            keys.OnKey(KeyCommand.NextFocus);
        }
        keys.OnKey(KeyCommand.PressFocused);
        Assert.Equal("inLevelPageFromCoverPage", host.PageManager.whereIam);
    }

    [Fact]
    public void A_click_on_a_covered_button_reaches_nothing()
    {
        var host = new HeadlessHost();
        host.Step();
        var homeButton = host.Obj("Button_gamePage_home");
        // The result is null, not the button underneath: the cover takes the point although it has
        // no button there.
        Assert.Null(CanvasLayout.HitTest(host.Scene, CanvasLayout.Rect(homeButton).Centre));
        var start = host.Obj("Button_start");
        Assert.Same(start, CanvasLayout.HitTest(host.Scene, CanvasLayout.Rect(start).Centre));
    }
}
