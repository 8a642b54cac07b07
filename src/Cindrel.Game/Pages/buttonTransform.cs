using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>Press feedback for any button: it acts on whatever holds the UI selection.</summary>
public sealed class buttonTransform : Component
{
    private static readonly Vector3 Pressed = new(0.9f, 0.9f, 1);

    public void mouseDown()
    {
        if (Scene.SelectedObject is { } selected)
        {
            selected.LocalScale = Pressed;
        }
    }

    public void mouseUp()
    {
        if (Scene.SelectedObject is { } selected)
        {
            selected.LocalScale = Vector3.One;
        }
    }
}
