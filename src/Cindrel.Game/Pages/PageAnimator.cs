using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>Shared lookups of the page animators: each finds its named objects once, at wake-up.</summary>
public abstract class PageAnimator : Component
{
    protected SceneObject Need(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"{GetType().Name}: the scene has no active object named \"{name}\"");

    protected static T Need<T>(SceneObject obj) where T : class =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"\"{obj.Name}\" carries no {typeof(T).Name}");
}
