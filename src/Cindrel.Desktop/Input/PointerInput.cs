using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Desktop.Input;

/// <summary>
/// Turns the pointer into button presses the way a touch screen's UI does: the engine's hit test
/// picks the button (the topmost picture under the pointer decides, so a cover or a dialog over a
/// button blocks it), and a release over the button that took the press is a click.
/// </summary>
internal sealed class PointerInput
{
    private SceneObject? pressed;

    /// <summary>The button the pointer is over, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>One frame of pointer state; returns the button clicked in this frame, if any.</summary>
    public SceneObject? Update(Platform.Scene scene, Vector2 canvasPoint, bool wentDown, bool cameUp, bool inside)
    {
        Hovered = inside ? CanvasLayout.HitTest(scene, canvasPoint) : null;
        SceneObject? clicked = null;
        if (wentDown && Hovered is not null)
        {
            pressed = Hovered;
            scene.PointerDown(pressed);
        }
        if (cameUp && pressed is not null)
        {
            var button = pressed;
            pressed = null;
            scene.PointerUp(button);
            if (Hovered == button && button.ActiveInHierarchy)
            {
                scene.Click(button);
                clicked = button;
            }
        }
        return clicked;
    }
}
