using System.Numerics;
using Cindrel.Desktop.Rendering;
using Cindrel.Platform;

namespace Cindrel.Desktop.Input;

/// <summary>
/// Turns the pointer into button presses the way a touch screen's UI does: the topmost picture
/// under the pointer decides (a cover or a dialog over a button blocks it), the press goes to the
/// nearest button at or above that picture, and a release over the same button is a click.
/// </summary>
internal sealed class PointerInput
{
    private SceneObject? pressed;

    /// <summary>The button the pointer is over, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    public static SceneObject? ButtonAt(IReadOnlyList<HitTarget> targets, Vector2 canvasPoint)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (!t.Rect.Contains(canvasPoint))
            {
                continue;
            }
            for (var o = t.Object; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Button>() is not null)
                {
                    return o;
                }
            }
            return null;
        }
        return null;
    }

    /// <summary>One frame of pointer state; returns the button clicked in this frame, if any.</summary>
    public SceneObject? Update(Platform.Scene scene, IReadOnlyList<HitTarget> targets, Vector2 canvasPoint, bool wentDown, bool cameUp, bool inside)
    {
        Hovered = inside ? ButtonAt(targets, canvasPoint) : null;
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
