using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>Shared lookups of the page animators: each finds its named objects once, at wake-up.</summary>
public abstract class PageAnimator : Component
{
    protected SceneObject Need(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"{GetType().Name}: the scene has no active object named \"{name}\"");

    protected static T Need<T>(SceneObject obj) where T : class =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"\"{obj.Name}\" carries no {typeof(T).Name}");

    protected static void SetScaleX(SceneObject obj, float x)
    {
        var s = obj.LocalScale;
        obj.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    protected static void SetScaleY(SceneObject obj, float y)
    {
        var s = obj.LocalScale;
        obj.LocalScale = new Vector3(s.X, y, s.Z);
    }

    protected static void SetScaleXY(SceneObject obj, float x, float y) =>
        obj.LocalScale = new Vector3(x, y, obj.LocalScale.Z);

    protected static Color4 Shadow(float alpha) => new(0, 0, 0, alpha);
}
