using Raylib_cs;

namespace Cindrel.Desktop.Input;

/// <summary>What the input device stream says happened, in order, without what it meant.</summary>
public enum RawInput
{
    Key,
    ButtonDown,
    ButtonUp,
}

/// <summary>
/// One frame of the window library's input: the keys that went down in order, the characters
/// typed in order, and the left button as polled (pressed, released, held). Keys and characters
/// come in two separate queues, and a press and release within one frame leave the polled button
/// as if nothing had happened.
/// </summary>
public readonly record struct FrameInput(IReadOnlyList<KeyboardKey> Keys, string Characters, bool Shift = false,
    bool Pressed = false, bool Released = false, bool Held = false, bool Inside = true);

/// <summary>
/// Puts a frame's keys and clicks back in the order they happened. Characters are matched to the
/// keys that typed them, so "2, Backspace, 1" stays in that order rather than digits first. Where
/// the device stream is at hand it gives the order of keys against clicks, and a click pressed and
/// released inside one long frame, which the polled button misses, is recovered from it. Whatever
/// one side has seen and the other not yet is carried for a frame, so nothing is applied twice.
/// </summary>
public sealed class InputOrder
{
    private const int CarriedFrames = 2;

    // Every frame asks, so the lists are kept and refilled: a still frame costs the collector nothing.
    private readonly List<InputEvent> events = [];
    private readonly KeyReader keys = new();
    private List<(RawInput Kind, int Age, bool Lost)> pending = [];
    private List<(RawInput Kind, int Age, bool Lost)> kept = [];
    private readonly List<(RawInput Kind, int Age)> owed = [];

    /// <summary>The frame's events in order; the list is this order's own, refilled by the next frame.</summary>
    public List<InputEvent> Frame(FrameInput input, IReadOnlyList<RawInput>? stream)
    {
        events.Clear();
        keys.Reset(input);
        if (stream is null)
        {
            // No device stream: keys in their order, then the button.
            keys.Rest(events);
            AddButton(events, input.Pressed, input.Released);
            return events;
        }

        for (var s = 0; s < stream.Count; s++)
        {
            var kind = stream[s];
            if (TakeOwed(kind))
            {
                continue;
            }
            pending.Add((kind, 0, false));
        }
        var downLeft = input.Pressed;
        var upLeft = input.Released;
        var quietButton = !input.Pressed && !input.Released && !input.Held && input.Inside;
        kept.Clear();
        for (var i = 0; i < pending.Count; i++)
        {
            var (kind, age, lost) = pending[i];
            switch (kind)
            {
                case RawInput.Key when keys.Next(events):
                    continue;
                case RawInput.ButtonDown when downLeft:
                    events.Add(InputEvent.Down);
                    downLeft = false;
                    continue;
                case RawInput.ButtonDown when quietButton && FindUp(i + 1) is { } up && (age > 0 || keys.Left > KeysBetween(i, up)):
                    // Pressed and released between two polls: the polled button never moved. Taken
                    // only once the window library has read the same events (a frame later, or it
                    // has a key typed after the click): the pointer's move to the click comes with
                    // them, and until then the pointer reads where it was, over another button.
                    events.Add(InputEvent.Down);
                    pending[up] = (RawInput.ButtonUp, pending[up].Age, true);
                    continue;
                case RawInput.ButtonUp when lost:
                    events.Add(InputEvent.Up);
                    continue;
                case RawInput.ButtonUp when upLeft:
                    events.Add(InputEvent.Up);
                    upLeft = false;
                    continue;
            }
            // A press the pointer made off the window was another window's click; it is dropped.
            if (age + 1 < CarriedFrames && (kind == RawInput.Key || input.Inside))
            {
                kept.Add((kind, age + 1, lost));
            }
        }
        (pending, kept) = (kept, pending);

        // What the window library saw that the stream has not shown yet: applied now, and its
        // stream entry, when it comes, is skipped.
        var left = 0;
        for (var o = 0; o < owed.Count; o++)
        {
            if (owed[o].Age + 1 < CarriedFrames)
            {
                owed[left++] = (owed[o].Kind, owed[o].Age + 1);
            }
        }
        owed.RemoveRange(left, owed.Count - left);
        for (var n = keys.Rest(events); n > 0; n--)
        {
            owed.Add((RawInput.Key, 0));
        }
        if (downLeft)
        {
            owed.Add((RawInput.ButtonDown, 0));
        }
        if (upLeft)
        {
            owed.Add((RawInput.ButtonUp, 0));
        }
        AddButton(events, downLeft, upLeft);
        return events;
    }

    private int? FindUp(int from)
    {
        for (var j = from; j < pending.Count; j++)
        {
            if (pending[j].Kind == RawInput.ButtonUp && !pending[j].Lost)
            {
                return j;
            }
            if (pending[j].Kind == RawInput.ButtonDown)
            {
                return null;
            }
        }
        return null;
    }

    private int KeysBetween(int from, int to)
    {
        var n = 0;
        for (var j = from + 1; j < to; j++)
        {
            n += pending[j].Kind == RawInput.Key ? 1 : 0;
        }
        return n;
    }

    private bool TakeOwed(RawInput kind)
    {
        for (var at = 0; at < owed.Count; at++)
        {
            if (owed[at].Kind == kind)
            {
                owed.RemoveAt(at);
                return true;
            }
        }
        return false;
    }

    private static void AddButton(List<InputEvent> events, bool pressed, bool released)
    {
        if (pressed)
        {
            events.Add(InputEvent.Down);
        }
        if (released)
        {
            events.Add(InputEvent.Up);
        }
    }

    /// <summary>Walks the frame's keys in order, giving each key that types the next typed character.</summary>
    private sealed class KeyReader
    {
        private FrameInput input;
        private int key;
        private int character;

        /// <summary>The keys not yet given out.</summary>
        public int Left => input.Keys.Count - key;

        public void Reset(FrameInput frame)
        {
            input = frame;
            key = 0;
            character = 0;
        }

        /// <summary>The next key's events; false when the keys are used up.</summary>
        public bool Next(List<InputEvent> events)
        {
            if (key >= input.Keys.Count)
            {
                return false;
            }
            var k = input.Keys[key++];
            if (Types(k) && character < input.Characters.Length)
            {
                events.Add(InputEvent.Typed(input.Characters[character++]));
            }
            if (CommandOf(k, input.Shift) is { } command)
            {
                events.Add(InputEvent.Of(command));
            }
            return true;
        }

        /// <summary>The keys and characters left, in order; returns how many keys there were.</summary>
        public int Rest(List<InputEvent> events)
        {
            var n = 0;
            while (Next(events))
            {
                n++;
            }
            // Characters with no key of their own in this frame (a held key repeating, an input method).
            for (; character < input.Characters.Length; character++)
            {
                events.Add(InputEvent.Typed(input.Characters[character]));
            }
            return n;
        }
    }

    /// <summary>Keys that type a character: the printable keys of the main block and the keypad.</summary>
    private static bool Types(KeyboardKey k) =>
        k is >= KeyboardKey.Space and <= KeyboardKey.Grave
        || k is >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd
        || k == KeyboardKey.KpEqual
        || (int)k is 161 or 162;

    private static KeyCommand? CommandOf(KeyboardKey k, bool shift) => k switch
    {
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCommand.Enter,
        KeyboardKey.Backspace => KeyCommand.Backspace,
        KeyboardKey.Delete => KeyCommand.Erase,
        KeyboardKey.Tab => shift ? KeyCommand.PreviousFocus : KeyCommand.NextFocus,
        KeyboardKey.Space => KeyCommand.PressFocused,
        _ => null,
    };
}
