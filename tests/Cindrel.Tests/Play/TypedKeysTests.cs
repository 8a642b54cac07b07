/*
 * Types keys into a headless game and checks what becomes of them before, during and after the
 * calculator's arrival. Cover waits on the cover, Playing goes on until the calculator takes keys,
 * and Bring stops as soon as it is on its way. Keys typed in that gap wait in TypeAhead and are
 * played in order once the calculator is ready, while keys typed where none is coming are dropped
 * at once. The remaining tests edit the entry directly and compare the display and the number of
 * clicks.
 */
using Cindrel.Game.Play;
using Cindrel.Game.Results;
using Cindrel.Headless;

namespace Cindrel.Tests.Play;

/// <summary>Keys for the calculator: kept while it is on its way, Backspace and Delete, and the display's length.</summary>
public class TypedKeysTests
{
    private static HeadlessHost Cover(int unlocked = 3)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", unlocked), ("isSoundOn", 1)));
        host.Run(1);
        return host;
    }

    /// <summary>
    /// The second and a half lets the calculator finish arriving, so keys typed afterwards go
    /// straight to the display.
    /// </summary>
    private static HeadlessHost Playing(int unlocked = 3)
    {
        var host = Cover(unlocked);
        host.Press("Button_start");
        host.Run(1.5f);
        return host;
    }

    /// <summary>Brings the calculator on its way as the named step does, and returns the level it brings.</summary>
    private static int Bring(HeadlessHost host, string how)
    {
        // Expects a host fresh from Cover with three levels unlocked: Play opens 3, the button
        // opens 2, and solving 3 leads on to 4. Each case returns right after its last press,
        // without a step, so the caller's keys arrive before the calculator does.
        switch (how)
        {
            case "Play":
                host.Press("Button_start");
                return 3;
            case "a level button":
                host.Press("Button_levels");
                host.Run(1);
                host.Press("LevelButton2");
                return 2;
            case "next on the win dialog":
                host.Press("Button_start");
                host.Run(1.5f);
                host.Answer(host.PageManager.AnswerFor(3));
                host.Run(1);
                host.Press("Button_winDialog_next");
                return 4;
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    /// <summary>
    /// The placeholder is replaced with the level's answer when the test runs. The rows with 9, 99
    /// or 5 in front are solved only if the Backspace or Delete is kept as well and played in its
    /// place; otherwise the stray digits would spoil the answer.
    /// </summary>
    public static TheoryData<string, string> KeptKeys => new()
    {
        // how the calculator is brought, keys typed at once (before the turn or growth ends)
        { "Play", "{answer}\n" },
        { "Play", "9\b{answer}\n" },
        { "Play", "99\u007f{answer}\n" },
        { "a level button", "{answer}\n" },
        { "next on the win dialog", "{answer}\n" },
        { "next on the win dialog", "5\b{answer}\n" },
    };

    [Theory]
    [MemberData(nameof(KeptKeys))]
    public void Keys_typed_while_the_calculator_is_on_its_way_are_typed_in_order_once_it_takes_keys(string how, string keys)
    {
        var host = Cover();
        var level = Bring(host, how);
        host.Type(keys.Replace("{answer}", host.PageManager.AnswerFor(level), StringComparison.Ordinal));
        Assert.True(host.Get<TypeAhead>().Waiting > 0, "the keys wait for the calculator");
        host.Run(2);
        Assert.Equal(0, host.Get<TypeAhead>().Waiting);
        Assert.True(host.Get<WinDialogScript>().winDialogToAppear, $"level {level} was not solved by the kept keys");
        // One attempt means the kept keys were entered as a single answer, with no wrong one
        // before it.
        Assert.Equal(1, host.Get<WinDialogScript>().noOfAttempt);
    }

    [Fact]
    public void Keys_typed_over_several_frames_of_the_growth_keep_their_order_with_those_typed_after()
    {
        var host = Cover();
        host.Press("Button_start");
        host.Type("1");
        host.Step(frames: 5);
        host.Type("2");
        // Waits until 1 and 2 have left the queue, so that 3 is typed directly and must land
        // behind them.
        host.StepUntil(() => host.Get<TypeAhead>().Waiting == 0, maxFrames: 200);
        host.Type("3");
        Assert.Equal("123", host.Text("AnswerText"));
    }

    public static TheoryData<string> DroppedWhere => ["on the cover", "on the win dialog", "on the level page from the cover"];

    [Theory]
    [MemberData(nameof(DroppedWhere))]
    public void Keys_typed_where_no_calculator_is_coming_are_dropped(string where)
    {
        var host = Cover();
        // The cover needs no case, as the host already stands there.
        switch (where)
        {
            case "on the win dialog":
                host.Press("Button_start");
                host.Run(1.5f);
                host.Answer(host.PageManager.AnswerFor(3));
                host.Run(1);
                break;
            case "on the level page from the cover":
                host.Press("Button_levels");
                host.Run(1);
                break;
        }
        host.Type("77\n");
        Assert.Equal(0, host.Get<TypeAhead>().Waiting);
        if (where == "on the win dialog")
        {
            host.Press("Button_winDialog_next");
        }
        else
        {
            // Called on the page manager directly, so the same start serves both the cover and the
            // level page.
            host.PageManager.startBtnPressed();
        }
        host.Run(2);
        Assert.Equal("", host.Text("AnswerText"));
    }

    /// <summary>
    /// Backspace on an empty entry changes nothing and leaves no debt: in the fourth row the third
    /// Backspace finds nothing, and the 3 typed next still appears.
    /// </summary>
    public static TheoryData<string, string> Editing => new()
    {
        // keys on a calculator that takes them, what the display shows
        { "123\b", "12" },
        { "123\b\b", "1" },
        { "\b", "" },
        { "12\b\b\b3", "3" },
        { "123\u007f", "" },
        { "12\u007f4", "4" },
    };

    [Theory]
    [MemberData(nameof(Editing))]
    public void Backspace_takes_back_one_digit_and_delete_clears_the_entry(string keys, string shown)
    {
        var host = Playing();
        var clicks = host.Clicks;
        host.Type(keys);
        Assert.Equal(shown, host.Text("AnswerText"));
        // Each key clicks whether or not it changes the display, so a Backspace on an empty entry
        // still adds one.
        Assert.Equal(clicks + keys.Length, host.Clicks);
    }

    [Fact]
    public void The_calculators_c_clears_the_whole_entry()
    {
        var host = Playing();
        host.Type("456");
        host.Press("Cancel");
        Assert.Equal("", host.Text("AnswerText"));
    }

    [Fact]
    public void The_display_holds_one_digit_more_than_the_longest_answer_and_further_digits_only_click()
    {
        var host = Playing();
        // The longest answer over levels 1 to 99 has 11 digits, which makes the limit 12.
        var longest = Enumerable.Range(1, 99).Max(n => host.PageManager.AnswerFor(n).Length);
        Assert.Equal(longest + 1, host.PageManager.MaxDigits);
        Assert.Equal(12, host.PageManager.MaxDigits);

        var clicks = host.Clicks;
        host.Type(new string('7', 40));
        Assert.Equal(new string('7', 12), host.Text("AnswerText"));
        host.Press("Num3");
        Assert.Equal(new string('7', 12), host.Text("AnswerText"));
        // 40 typed digits and one pressed button click 41 times, though only 12 digits were taken.
        Assert.Equal(clicks + 41, host.Clicks);

        // One Backspace frees a place at once, since the 28 surplus digits were not stored: 11
        // sevens remain and the 3 fits.
        host.Type("\b3");
        Assert.Equal(new string('7', 11) + "3", host.Text("AnswerText"));
    }
}
