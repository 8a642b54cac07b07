using System.Numerics;

namespace Cindrel.Platform;

/// <summary>An axis-aligned rectangle on the canvas (y up), never of negative size.</summary>
public readonly record struct CanvasRect(float Left, float Bottom, float Width, float Height)
{
    public float Right => Left + Width;
    public float Top => Bottom + Height;
    public Vector2 Centre => new(Left + (Width / 2), Bottom + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}

/// <summary>
/// Where an object lands on the 1280 x 720 canvas: its pivot point in canvas pixels (origin at the
/// centre, y up) and the product of the scales above it, in canvas pixels per unit of its own.
/// </summary>
public readonly record struct CanvasTransform(Vector2 Position, Vector2 Scale)
{
    /// <summary>Scaled to nothing on either axis: nothing of it or below it shows.</summary>
    public bool Collapsed => Scale.X == 0 || Scale.Y == 0;

    /// <summary>Neither axis mirrored or collapsed; only such a picture takes clicks.</summary>
    public bool FacesForward => Scale.X > 0 && Scale.Y > 0;

    /// <summary>A root lives in world units, <see cref="Scene.PixelsPerUnit"/> canvas pixels each.</summary>
    internal static CanvasTransform Root(SceneObject root) =>
        new(new Vector2(root.LocalPosition.X, root.LocalPosition.Y) * Scene.PixelsPerUnit,
            new Vector2(root.LocalScale.X, root.LocalScale.Y) * Scene.PixelsPerUnit);

    internal CanvasTransform Child(SceneObject child) =>
        new(Position + (Scale * new Vector2(child.LocalPosition.X, child.LocalPosition.Y)),
            Scale * new Vector2(child.LocalScale.X, child.LocalScale.Y));

    /// <summary>The rectangle of <paramref name="o"/> (which sits here) laid about its pivot.</summary>
    public CanvasRect Rect(SceneObject o)
    {
        var w = o.Size.X * Scale.X;
        var h = o.Size.Y * Scale.Y;
        var x0 = Position.X - (o.Pivot.X * w);
        var y0 = Position.Y - (o.Pivot.Y * h);
        return new CanvasRect(MathF.Min(x0, x0 + w), MathF.Min(y0, y0 + h), MathF.Abs(w), MathF.Abs(h));
    }
}

/// <summary>
/// The one layout of the canvas. Every object's <see cref="SceneObject.CanvasTransform"/> is kept
/// by the scene and computed again only after a position, scale, size or pivot changed; drawing,
/// clicks, keyboard focus, the players and the tests all read it here, and this is the one place
/// that says which button a click at a point reaches and whether a button can be reached at all.
/// </summary>
public static class CanvasLayout
{
    /// <summary>The canvas position of the object's pivot point and its total scale.</summary>
    public static CanvasTransform Transform(SceneObject obj) => obj.CanvasTransform;

    /// <summary>The object's rectangle on the canvas, after every scale above it.</summary>
    public static CanvasRect Rect(SceneObject obj) => obj.CanvasTransform.Rect(obj);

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
        Visit(canvas, point, ref top);
        for (var o = top; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { Interactable: true })
            {
                return o;
            }
        }
        return null;
    }

    private static void Visit(SceneObject obj, Vector2 point, ref SceneObject? top)
    {
        var at = obj.CanvasTransform;
        if (TakesClicks(obj) && at.FacesForward && at.Rect(obj).Contains(point))
        {
            top = obj;
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.ActiveSelf)
            {
                Visit(child, point, ref top);
            }
        }
    }

    private static bool TakesClicks(SceneObject obj) =>
        (obj.GetComponent<Image>() is { RaycastTarget: true }) || (obj.GetComponent<TextLabel>() is { RaycastTarget: true });

    /// <summary>
    /// True when a player's click could press this button now: it is shown, takes clicks, has a
    /// rectangle, and a click at that rectangle's centre reaches it rather than whatever covers it.
    /// </summary>
    public static bool IsReachable(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<Button>() is not { Interactable: true })
        {
            return false;
        }
        var at = obj.CanvasTransform;
        var rect = at.Rect(obj);
        return at.FacesForward && rect.Width > 0 && rect.Height > 0 && HitTest(obj.Scene, rect.Centre) == obj;
    }

    /// <summary>The active button of that name (or path) when a click could press it now, else null.</summary>
    public static SceneObject? FindReachable(Scene scene, string name) =>
        scene.Find(name) is { } obj && IsReachable(obj) ? obj : null;

    /// <summary>Every button that a click could reach right now, in draw order.</summary>
    public static List<SceneObject> ReachableButtons(Scene scene)
    {
        var result = new List<SceneObject>();
        if (scene.Canvas is { } canvas && canvas.ActiveInHierarchy)
        {
            Collect(canvas, result);
        }
        return result;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        if (IsReachable(obj))
        {
            into.Add(obj);
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (obj.GetChild(i).ActiveSelf)
            {
                Collect(obj.GetChild(i), into);
            }
        }
    }
}
