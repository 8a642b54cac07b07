namespace Cindrel.Desktop.Input;

/// <summary>The controller's buttons the game listens to; the stick counts as the D-pad.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
}

/// <summary>What a controller button does.</summary>
public enum PadAction
{
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    PressFocused,
    Back,
    Play,
}

/// <summary>
/// Playing with a controller through the same focus ring as the keyboard: the D-pad or stick
/// moves the focus to the nearest button that way, A presses it (digits are typed by moving over
/// the calculator's keys), B is the back key, and Start plays from the cover.
/// </summary>
public sealed class GamepadPlay(KeyboardPlay keys)
{
    public static PadAction Map(PadButton button) => button switch
    {
        PadButton.Up => PadAction.FocusUp,
        PadButton.Down => PadAction.FocusDown,
        PadButton.Left => PadAction.FocusLeft,
        PadButton.Right => PadAction.FocusRight,
        PadButton.A => PadAction.PressFocused,
        PadButton.B => PadAction.Back,
        PadButton.Start => PadAction.Play,
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };

    /// <summary>Acts on one button press; true when it is the back key, which the host hands to the game.</summary>
    public bool OnButton(PadButton button)
    {
        switch (Map(button))
        {
            case PadAction.FocusUp:
                keys.MoveToward(0, 1);
                break;
            case PadAction.FocusDown:
                keys.MoveToward(0, -1);
                break;
            case PadAction.FocusLeft:
                keys.MoveToward(-1, 0);
                break;
            case PadAction.FocusRight:
                keys.MoveToward(1, 0);
                break;
            case PadAction.PressFocused:
                // Nothing focused yet: A lands on the screen's first action, as a first move would.
                if (keys.Focused is null)
                {
                    keys.MoveToward(0, 0);
                }
                else
                {
                    keys.OnKey(KeyCommand.PressFocused);
                }
                break;
            case PadAction.Back:
                return true;
            case PadAction.Play:
                keys.PressIfReachable(Cindrel.Game.Scene.SceneNames.StartButton);
                break;
        }
        return false;
    }
}
