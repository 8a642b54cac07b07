using System.Numerics;

namespace Cindrel.Platform;

/// <summary>An axis-aligned rectangle on the canvas (y up).</summary>
public readonly record struct CanvasRect(float Left, float Bottom, float Width, float Height)
{
    public float Right => Left + Width;
    public float Top => Bottom + Height;
    public Vector2 Centre => new(Left + (Width / 2), Bottom + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}

/// <summary>
/// Where objects land on the 1280 x 720 canvas: each child sits at its local position from its
/// parent's pivot point, scaled by every scale above it. Drawing, clicks and keyboard focus all
/// use these same rules.
/// </summary>
public static class CanvasLayout
{
    /// <summary>The canvas position of the object's pivot point and its total scale.</summary>
    public static (Vector2 Position, Vector2 Scale) Transform(SceneObject obj)
    {
        var canvas = obj.Scene.Canvas;
        if (obj == canvas)
        {
            return (Vector2.Zero, Vector2.One);
        }
        if (obj.Parent is null)
        {
            // A world-space root, such as a particle effect.
            var w = obj.LocalPosition * Scene.PixelsPerUnit;
            return (new Vector2(w.X, w.Y), new Vector2(obj.LocalScale.X, obj.LocalScale.Y));
        }
        var (pos, scale) = Transform(obj.Parent);
        var local = obj.LocalPosition;
        return (pos + (scale * new Vector2(local.X, local.Y)), scale * new Vector2(obj.LocalScale.X, obj.LocalScale.Y));
    }

    /// <summary>The object's rectangle on the canvas, after every scale above it.</summary>
    public static CanvasRect Rect(SceneObject obj)
    {
        var (pos, scale) = Transform(obj);
        return RectAt(obj, pos, scale);
    }

    public static CanvasRect RectAt(SceneObject obj, Vector2 pos, Vector2 scale)
    {
        var w = obj.Size.X * scale.X;
        var h = obj.Size.Y * scale.Y;
        return new CanvasRect(pos.X - (obj.Pivot.X * w), pos.Y - (obj.Pivot.Y * h), w, h);
    }

    /// <summary>
    /// The button a click at <paramref name="point"/> reaches: the topmost picture or text that takes
    /// clicks decides, and the nearest button at or above it answers. Null when the click lands on
    /// no button, or on something that covers one.
    /// </summary>
    public static SceneObject? HitTest(Scene scene, Vector2 point)
    {
        if (scene.Canvas is not { } canvas || !canvas.ActiveInHierarchy)
        {
            return null;
        }
        SceneObject? top = null;
        Visit(canvas, Vector2.Zero, Vector2.One, point, ref top);
        for (var o = top; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { Interactable: true })
            {
                return o;
            }
        }
        return null;
    }

    private static void Visit(SceneObject obj, Vector2 pos, Vector2 scale, Vector2 point, ref SceneObject? top)
    {
        if (TakesClicks(obj) && scale.X > 0 && scale.Y > 0 && RectAt(obj, pos, scale).Contains(point))
        {
            top = obj;
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!child.ActiveSelf)
            {
                continue;
            }
            var local = child.LocalPosition;
            Visit(child, pos + (scale * new Vector2(local.X, local.Y)), scale * new Vector2(child.LocalScale.X, child.LocalScale.Y), point, ref top);
        }
    }

    private static bool TakesClicks(SceneObject obj) =>
        (obj.GetComponent<Image>() is { RaycastTarget: true }) || (obj.GetComponent<TextLabel>() is { RaycastTarget: true });

    /// <summary>Every button that a click could reach right now, in draw order.</summary>
    public static List<SceneObject> ReachableButtons(Scene scene)
    {
        var result = new List<SceneObject>();
        if (scene.Canvas is { } canvas && canvas.ActiveInHierarchy)
        {
            Collect(scene, canvas, result);
        }
        return result;
    }

    private static void Collect(Scene scene, SceneObject obj, List<SceneObject> into)
    {
        if (obj.GetComponent<Button>() is { Interactable: true } && Rect(obj) is { Width: > 0, Height: > 0 } rect
            && HitTest(scene, rect.Centre) == obj)
        {
            into.Add(obj);
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (obj.GetChild(i).ActiveSelf)
            {
                Collect(scene, obj.GetChild(i), into);
            }
        }
    }
}
