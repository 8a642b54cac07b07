using System.Text;
using Cindrel.Desktop.Input;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// The window's input for one frame: the back key and the calculator keys as the game reads them,
/// and the frame's keys and clicks in the order they happened.
/// </summary>
internal sealed class DesktopInput(X11RawStream? stream) : IInput, IDisposable
{
    private X11RawStream? stream = stream;

    private readonly InputOrder order = new();
    private readonly List<KeyboardKey> keys = [];
    private readonly StringBuilder characters = new();
    private IReadOnlyList<RawInput>? raw;

    public bool BackKeyDown { get; set; }

    /// <summary>
    /// Empties raylib's key and character queues, as every frame must (or they fill and drop keys),
    /// those the pacer moved aside while resting first. raylib queues every key that went down, even
    /// one released within the same frame, which its polled key state misses: a quick tap still counts.
    /// </summary>
    public void Poll(IdlePacer pacer)
    {
        keys.Clear();
        pacer.TakeKeys(keys);
        characters.Clear();
        for (var ch = pacer.NextChar(); ch != 0; ch = pacer.NextChar())
        {
            if (ch < 0x10000)
            {
                characters.Append((char)ch);
            }
        }
        raw = stream?.Drain();
    }

    /// <summary>The characters typed in this frame, in order.</summary>
    public string Characters => characters.ToString();

    /// <summary>The key went down in this frame.</summary>
    public bool Tapped(KeyboardKey key) => keys.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>The frame's keys and clicks in order; asked once a frame, also when nothing is to hear them.</summary>
    public List<InputEvent> Events(bool pointerInside) => order.Frame(
        new FrameInput(keys, characters.ToString(),
            Shift: Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Pressed: Raylib.IsMouseButtonPressed(MouseButton.Left),
            Released: Raylib.IsMouseButtonReleased(MouseButton.Left),
            Held: Raylib.IsMouseButtonDown(MouseButton.Left),
            Inside: pointerInside),
        raw);

    /// <summary>The calculator keys of this frame, in order; the game keeps them while the calculator is on its way.</summary>
    public List<TypedKey> Typed { get; } = [];

    public IReadOnlyList<TypedKey> TypedKeys => Typed;

    /// <summary>
    /// Adds the X server's record of presses once the window is open: the input may be made on a
    /// worker before that, and Xlib's first connection belongs to the window's thread.
    /// </summary>
    public void Attach(X11RawStream? raw)
    {
        stream?.Dispose();
        stream = raw;
    }

    public void Dispose() => stream?.Dispose();
}
