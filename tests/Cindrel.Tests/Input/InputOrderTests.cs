/*
 * Checks how one frame's input is put in order and then applied. InputOrder.Frame takes the polled
 * keys, characters and mouse button of a FrameInput, with an optional device stream of RawInput
 * entries, and returns InputEvents; InputRouter.Apply passes those to the keyboard, the pointer
 * and the typed input of the scene. InputOrder remembers what one source has reported and the
 * other has not, so frames that belong together must go through the same instance in sequence. The
 * early tests compare the events as text, the later ones watch the game react.
 */
using Cindrel.Desktop.Input;
using Cindrel.Headless;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Tests.Input;

/// <summary>A long frame's keys and clicks, put back in the order they happened and each applied once.</summary>
public class InputOrderTests
{
    /// <summary>
    /// A wrong digit, its removal, then the right answer of level one. Five keys go with only three
    /// characters, "211", because Backspace and Enter type none.
    /// </summary>
    private static readonly KeyboardKey[] TwoBackspaceOneOneEnter = [KeyboardKey.Two, KeyboardKey.Backspace, KeyboardKey.One, KeyboardKey.One, KeyboardKey.Enter];

    /// <summary>
    /// Joins the events' own text with spaces, so the expected strings depend on how InputEvent
    /// prints itself: typed characters in quotes, commands by name.
    /// </summary>
    private static string Show(IEnumerable<InputEvent> events) => string.Join(" ", events);

    /// <summary>
    /// Columns are the description, the keys, the characters and the expected events. A key gives
    /// the place and the character string gives the content: the One key with "&amp;" yields
    /// '&amp;' where One stood. Characters left without a key go to the end, so Enter with "55"
    /// gives Enter '5' '5'.
    /// </summary>
    public static TheoryData<string, KeyboardKey[], string, string> KeyCases => new()
    {
        { "typed keys keep their place among Enter and Backspace", TwoBackspaceOneOneEnter, "211", "'2' Backspace '1' '1' Enter" },
        { "keys that type nothing are passed over", [KeyboardKey.LeftShift, KeyboardKey.Four, KeyboardKey.Escape, KeyboardKey.Delete], "4", "'4' Erase" },
        { "the keypad types and enters", [KeyboardKey.Kp7, KeyboardKey.KpEnter], "7", "'7' Enter" },
        { "a layout's own character is what the key typed", [KeyboardKey.One, KeyboardKey.Enter], "&", "'&' Enter" },
        { "space types and presses the focused button", [KeyboardKey.Tab, KeyboardKey.Space], " ", "NextFocus ' ' PressFocused" },
        { "characters with no key of this frame come last", [KeyboardKey.Enter], "55", "Enter '5' '5'" },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_and_the_characters_they_typed_come_out_in_one_order(string what, KeyboardKey[] keys, string chars, string expected)
    {
        // A new InputOrder is made for both checks, since one that had already seen the keys could
        // treat the second report as a repeat.
        Assert.True(expected == Show(new InputOrder().Frame(new FrameInput(keys, chars), null)), what);
        // The device stream, when there is one, says the same order.
        Assert.True(expected == Show(new InputOrder().Frame(new FrameInput(keys, chars), [.. keys.Select(_ => RawInput.Key)])), what + " (with the stream)");
    }

    [Fact]
    public void Shift_tab_moves_the_focus_back()
    {
        Assert.Equal("PreviousFocus", Show(new InputOrder().Frame(new FrameInput([KeyboardKey.Tab], "", Shift: true), null)));
    }

    [Fact]
    public void A_click_inside_one_frame_is_taken_from_the_stream_in_its_place_among_the_keys()
    {
        // The polled button flags stay false because press and release both fell inside the frame,
        // so the stream alone knows of the click. Its first Key entry stands for One and its last
        // for Enter, which puts the click between them. Inside is left at its default, which
        // counts as inside the window.
        var order = new InputOrder();
        var events = order.Frame(new FrameInput([KeyboardKey.One, KeyboardKey.Enter], "1"),
            [RawInput.Key, RawInput.ButtonDown, RawInput.ButtonUp, RawInput.Key]);
        Assert.Equal("'1' PointerDown PointerUp Enter", Show(events));
        // An empty frame afterwards shows that nothing of the click was kept back to be sent
        // again.
        Assert.Empty(order.Frame(new FrameInput([], ""), []));
    }

    [Fact]
    public void A_click_the_polled_button_saw_is_applied_once_whichever_side_reports_it_first()
    {
        // The stream first: its press is held until the poll shows it.
        var order = new InputOrder();
        // Frame by frame: the stream's down gives nothing yet, the polled press gives PointerDown,
        // the polled release gives PointerUp, and the empty frame gives nothing. The stream's up
        // in the second frame must not release the button early.
        Assert.Empty(order.Frame(new FrameInput([], "", Inside: true), [RawInput.ButtonDown]));
        Assert.Equal("PointerDown", Show(order.Frame(new FrameInput([], "", Pressed: true, Held: true), [RawInput.ButtonUp])));
        Assert.Equal("PointerUp", Show(order.Frame(new FrameInput([], "", Released: true), [])));
        Assert.Empty(order.Frame(new FrameInput([], ""), []));

        // The poll first: the stream's entries, when they come, are already applied.
        order = new InputOrder();
        // Now the stream lags by a frame. Its down arrives with the polled release and its up one
        // frame later, and neither may add a second event.
        Assert.Equal("PointerDown", Show(order.Frame(new FrameInput([], "", Pressed: true, Held: true), [])));
        Assert.Equal("PointerUp", Show(order.Frame(new FrameInput([], "", Released: true), [RawInput.ButtonDown])));
        Assert.Empty(order.Frame(new FrameInput([], ""), [RawInput.ButtonUp]));
        Assert.Empty(order.Frame(new FrameInput([], ""), []));
    }

    [Fact]
    public void A_click_outside_the_window_in_the_stream_is_not_made_into_one()
    {
        var order = new InputOrder();
        Assert.Empty(order.Frame(new FrameInput([], "", Inside: false), [RawInput.ButtonDown, RawInput.ButtonUp]));
        // These frames have the pointer back inside by default, so a press that had been kept from
        // outside would come out here.
        Assert.Empty(order.Frame(new FrameInput([], ""), []));
        Assert.Empty(order.Frame(new FrameInput([], ""), []));
    }

    [Fact]
    public void Keys_the_stream_shows_late_are_not_applied_again()
    {
        // The stream's Key for the 3 comes a frame late and must be set against the 3 already
        // sent. The next frame has a new key and a new entry, and the bookkeeping must still let
        // the '4' through exactly once.
        var order = new InputOrder();
        Assert.Equal("'3'", Show(order.Frame(new FrameInput([KeyboardKey.Three], "3"), [])));
        Assert.Empty(order.Frame(new FrameInput([], ""), [RawInput.Key]));
        Assert.Equal("'4'", Show(order.Frame(new FrameInput([KeyboardKey.Four], "4"), [RawInput.Key])));
    }

    /// <summary>
    /// Brings a new host to level one with the page turn finished, so the calculator's buttons can
    /// be reached.
    /// </summary>
    private static HeadlessHost OnLevelOne()
    {
        var host = new HeadlessHost();
        host.Step();
        host.Press("Button_start");
        host.Run(1.2f);
        return host;
    }

    [Fact]
    public void Two_backspace_one_one_enter_inside_one_long_frame_solves_level_one_at_the_first_attempt()
    {
        var host = OnLevelOne();
        var router = new InputRouter(host.Scene, new KeyboardPlay(host.Scene), new PointerInput(), host.Input.Typed);
        // The batch has no pointer events, so the position is a default and inside is false.
        router.Apply(new InputOrder().Frame(new FrameInput(TwoBackspaceOneOneEnter, "211"), null), default, inside: false);
        host.Step(0.4f);
        host.Run(2);
        Assert.Equal(2, host.Saved("UnlockedLevel"));
        // One attempt shows that the wrong 2 was erased before Enter submitted; out of order, the
        // answer would have been wrong or counted differently.
        Assert.Equal(1, host.Saved("Attempt1"));
    }

    /// <summary>
    /// The click clears what was typed before it and leaves what comes after: in "5 C 7" the 5 is
    /// wiped and the 7 remains.
    /// </summary>
    public static TheoryData<string, string> KeysAroundAClick => new()
    {
        // the frame's keys and the click on "C" in the order they happened, the answer shown after
        { "5 C", "" },
        { "C 5", "5" },
        { "5 C 7", "7" },
    };

    [Theory]
    [MemberData(nameof(KeysAroundAClick))]
    public void Keys_and_a_click_inside_one_frame_reach_the_calculator_in_their_order(string frame, string shown)
    {
        var host = OnLevelOne();
        // Press and release both use the centre of the Cancel button, so together they make a
        // click on it.
        var cancel = CanvasLayout.Rect(host.Obj("Cancel")).Centre;
        var router = new InputRouter(host.Scene, new KeyboardPlay(host.Scene), new PointerInput(), host.Input.Typed);
        // A "C" becomes two events, down and up; any other step becomes one typed character. The
        // events are built directly, leaving InputOrder out, so this tests the router alone.
        var events = frame.Split(' ').SelectMany(step => step == "C" ? new[] { InputEvent.Down, InputEvent.Up } : [InputEvent.Typed(step[0])]).ToList();
        router.Apply(events, cancel, inside: true);
        host.Step();
        Assert.Equal(shown, host.Text("AnswerText"));
    }

    [Fact]
    public void A_click_the_stream_shows_before_the_window_library_has_read_it_lands_where_the_pointer_went()
    {
        // The pointer still reads the sound button's place: the move to Play and the click came in
        // after the window library's last read, and the stream shows the click first.
        var host = new HeadlessHost();
        host.Step();
        var sound = CanvasLayout.Rect(host.Obj("Button_sound")).Centre;
        var start = CanvasLayout.Rect(host.Obj("Button_start")).Centre;
        var router = new InputRouter(host.Scene, new KeyboardPlay(host.Scene), new PointerInput(), host.Input.Typed);
        var clicks = new List<string>();
        router.Clicked += b => clicks.Add(b.Name);
        var order = new InputOrder();
        // The stream's click comes with a frame whose pointer still lies over the sound button.
        // Pressing at once would record Button_sound, so the click has to wait for the position
        // given by the next call.
        router.Apply(order.Frame(new FrameInput([], ""), [RawInput.ButtonDown, RawInput.ButtonUp]), sound, inside: true);
        router.Apply(order.Frame(new FrameInput([], ""), []), start, inside: true);
        // One more empty frame would expose a click that was applied twice.
        router.Apply(order.Frame(new FrameInput([], ""), []), start, inside: true);
        Assert.Equal(["Button_start"], clicks);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_the_button_once()
    {
        var host = new HeadlessHost();
        host.Step();
        var start = CanvasLayout.Rect(host.Obj("Button_start")).Centre;
        var router = new InputRouter(host.Scene, new KeyboardPlay(host.Scene), new PointerInput(), host.Input.Typed);
        var clicks = new List<string>();
        router.Clicked += b => clicks.Add(b.Name);
        var order = new InputOrder();
        // Here the pointer is over Play from the beginning, so the place is not in doubt; the
        // point is that a click too short for the polled flags is neither lost nor doubled.
        router.Apply(order.Frame(new FrameInput([], ""), [RawInput.ButtonDown, RawInput.ButtonUp]), start, inside: true);
        router.Apply(order.Frame(new FrameInput([], ""), []), start, inside: true);
        Assert.Equal(["Button_start"], clicks);
        Assert.Equal("inGamePage", host.PageManager.whereIam);
    }
}
