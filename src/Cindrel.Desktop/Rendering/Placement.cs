using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Where an object lands on the canvas: its position in canvas pixels (origin at the centre, y up)
/// and the product of the scales above it, in canvas pixels per unit of its own.
/// </summary>
internal readonly record struct Placement(Vector2 Position, Vector2 Scale)
{
    /// <summary>A root lives in world units; 72 canvas pixels each.</summary>
    public static Placement Root(SceneObject root) =>
        new(new Vector2(root.LocalPosition.X, root.LocalPosition.Y) * Platform.Scene.PixelsPerUnit,
            new Vector2(root.LocalScale.X, root.LocalScale.Y) * Platform.Scene.PixelsPerUnit);

    public Placement Child(SceneObject child) =>
        new(Position + (Scale * new Vector2(child.LocalPosition.X, child.LocalPosition.Y)),
            Scale * new Vector2(child.LocalScale.X, child.LocalScale.Y));

    public bool Collapsed => Scale.X == 0 || Scale.Y == 0;

    /// <summary>The object's rectangle on the canvas, laid about its pivot: (left, bottom, right, top).</summary>
    public CanvasRect Rect(SceneObject o)
    {
        var w = o.Size.X * Scale.X;
        var h = o.Size.Y * Scale.Y;
        var x0 = Position.X - (o.Pivot.X * w);
        var y0 = Position.Y - (o.Pivot.Y * h);
        return new CanvasRect(MathF.Min(x0, x0 + w), MathF.Min(y0, y0 + h), MathF.Max(x0, x0 + w), MathF.Max(y0, y0 + h));
    }
}

/// <summary>A rectangle on the canvas, y up.</summary>
internal readonly record struct CanvasRect(float Left, float Bottom, float Right, float Top)
{
    public float Width => Right - Left;
    public float Height => Top - Bottom;

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}
