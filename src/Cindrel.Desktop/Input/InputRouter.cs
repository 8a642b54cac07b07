using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Desktop.Input;

/// <summary>Applies one frame's keys and clicks to the scene, one after another in the order they happened.</summary>
internal sealed class InputRouter(Scene scene, KeyboardPlay keyboard, PointerInput pointer)
{
    /// <summary>Raised for every click that reached a button, for the log.</summary>
    public event Action<SceneObject>? Clicked;

    public void Apply(IReadOnlyList<InputEvent> events, Vector2 canvasPoint, bool inside)
    {
        var pointerMoved = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputKind.Typed:
                    keyboard.OnCharacter(e.Character);
                    break;
                case InputKind.Command:
                    keyboard.OnKey(e.Command);
                    break;
                case InputKind.PointerDown:
                case InputKind.PointerUp:
                    pointerMoved = true;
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
}
