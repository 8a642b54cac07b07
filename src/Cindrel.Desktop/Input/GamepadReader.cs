using Raylib_cs;

namespace Cindrel.Desktop.Input;

/// <summary>
/// Reads the first connected controller through raylib: the buttons that went down this frame,
/// the left stick counting once each time it is pushed past half way. With none connected it
/// reports nothing, and says so in the log once.
/// </summary>
internal sealed class GamepadReader(Action<string> log)
{
    private const float Push = 0.5f;

    private static readonly (GamepadButton Raylib, PadButton Pad)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    private readonly List<PadButton> pressed = [];
    private int connected = -2;
    private PadButton? stickHeld;

    /// <summary>The buttons pressed in this frame, in a fixed order.</summary>
    public IReadOnlyList<PadButton> Poll()
    {
        pressed.Clear();
        var pad = -1;
        for (var i = 0; i < 4 && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
            }
        }
        if (pad != connected)
        {
            connected = pad;
            log(pad < 0 ? "No controller connected" : $"Controller {pad}: {Raylib.GetGamepadName_(pad)}");
        }
        if (pad < 0)
        {
            return pressed;
        }
        foreach (var (button, mapped) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(pad, button))
            {
                pressed.Add(mapped);
            }
        }
        var x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        PadButton? stick = MathF.Abs(x) >= MathF.Abs(y)
            ? (x > Push ? PadButton.Right : x < -Push ? PadButton.Left : null)
            : (y > Push ? PadButton.Down : y < -Push ? PadButton.Up : null);
        if (stick is { } s && stick != stickHeld)
        {
            pressed.Add(s);
        }
        stickHeld = stick;
        return pressed;
    }
}
