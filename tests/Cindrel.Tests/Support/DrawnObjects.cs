using Cindrel.Platform;

namespace Cindrel.Tests.Support;

/// <summary>What the renderer would draw under a scene object: every active picture or text with some colour, and its box.</summary>
public static class DrawnObjects
{
    public static IEnumerable<(SceneObject Obj, CanvasRect Rect)> Under(SceneObject root)
    {
        var visible = root.GetComponent<Image>() is { Color.A: > 0 } || root.GetComponent<TextLabel>() is { Color.A: > 0, Text.Length: > 0 };
        if (visible && CanvasLayout.Rect(root) is { Width: > 0, Height: > 0 } rect)
        {
            yield return (root, rect);
        }
        foreach (var child in root.Children)
        {
            if (child.ActiveSelf)
            {
                foreach (var drawn in Under(child))
                {
                    yield return drawn;
                }
            }
        }
    }
}
