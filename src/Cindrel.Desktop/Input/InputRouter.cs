using System.Numerics;
using Cindrel.Game.Play;
using Cindrel.Platform;

namespace Cindrel.Desktop.Input;

/// <summary>
/// Applies one frame's keys and clicks to the scene, one after another in the order they happened.
/// The calculator's keys go to the game's type-ahead (into <paramref name="typed"/>, read in the
/// scene's step); those typed before a click are handed to it before the click.
/// </summary>
internal sealed class InputRouter(Scene scene, KeyboardPlay keyboard, PointerInput pointer, List<TypedKey> typed)
{
    private readonly TypeAhead? typeAhead = scene.FindObjectOfType<TypeAhead>();

    /// <summary>Raised for every click that reached a button, for the log.</summary>
    public event Action<SceneObject>? Clicked;

    public void Apply(IReadOnlyList<InputEvent> events, Vector2 canvasPoint, bool inside)
    {
        var pointerMoved = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputKind.Typed when e.Character is >= '0' and <= '9':
                    typed.Add(TypedKey.ForDigit(e.Character));
                    break;
                case InputKind.Command:
                    Command(e.Command);
                    break;
                case InputKind.PointerDown:
                case InputKind.PointerUp:
                    pointerMoved = true;
                    if (typeAhead is not null && typed.Count > 0)
                    {
                        typeAhead.Take(typed);
                        typed.Clear();
                    }
                    if (pointer.Update(scene, canvasPoint, e.Kind == InputKind.PointerDown, e.Kind == InputKind.PointerUp, inside) is { } clicked)
                    {
                        Clicked?.Invoke(clicked);
                    }
                    break;
            }
        }
        if (!pointerMoved)
        {
            pointer.Update(scene, canvasPoint, false, false, inside);
        }
        keyboard.DropStaleFocus();
    }

    private void Command(KeyCommand command)
    {
        switch (command)
        {
            case KeyCommand.Enter:
                // Enter presses the focused button or a dialog's safe default, unless the calculator is there to take it.
                if (keyboard.EnterPressesAButton)
                {
                    keyboard.OnKey(KeyCommand.Enter);
                }
                else
                {
                    typed.Add(TypedKey.Enter);
                }
                break;
            case KeyCommand.Backspace:
                typed.Add(TypedKey.Backspace);
                break;
            case KeyCommand.Erase:
                typed.Add(TypedKey.Delete);
                break;
            default:
                keyboard.OnKey(command);
                break;
        }
    }
}
