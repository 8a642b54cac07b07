using System.Diagnostics.CodeAnalysis;

namespace Cindrel.Platform;

/// <summary>
/// Base of every behaviour in the scene. The lifecycle, as the scene runs it:
/// construction (when the scene is built), then <see cref="Awake"/> on every component while the
/// whole scene is still active, then <see cref="Start"/> on every component exactly once (also
/// when another start step deactivates its object in that same pass; never again on a later
/// activation), then <see cref="Update"/> once per frame on each component whose object is active
/// in the hierarchy, with the frame's elapsed seconds. Handlers bound to buttons run between frames.
/// </summary>
public abstract class Component
{
    private SceneObject? gameObject;

    /// <summary>The object this component sits on.</summary>
    public SceneObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Scene Scene => GameObject.Scene;

    /// <summary>Services of the platform that hosts the scene.</summary>
    protected PlatformServices Platform => Scene.Services;

    /// <summary>One call to an outside service; false, after one log line beginning <paramref name="failure"/>, when it throws.</summary>
    protected bool Outside(string failure, Action call) => OutsideCall.Try(Platform.App, failure, call);

    /// <summary>One call to an outside service that answers; false, after one log line, when it throws.</summary>
    protected bool Outside<T>(string failure, Func<T> call, [MaybeNullWhen(false)] out T result) =>
        OutsideCall.Try(Platform.App, failure, call, out result);

    internal void Attach(SceneObject owner)
    {
        if (gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to {gameObject}");
        }
        gameObject = owner;
    }

    /// <summary>Sets a field that changes how the component looks, noting a real change with the scene.</summary>
    private protected void SetLook<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            gameObject?.Scene.LookChanged();
        }
    }

    /// <summary>Notes with the scene that the component looks otherwise now.</summary>
    private protected void LookChanged() => gameObject?.Scene.LookChanged();

    /// <summary>Wake-up: find scene objects by name while everything is active.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Runs once, in the start pass, before any frame.</summary>
    public virtual void Start()
    {
    }

    /// <summary>The per-frame step; <paramref name="dt"/> is the frame's elapsed seconds.</summary>
    public virtual void Update(float dt)
    {
    }

    /// <summary>Called on every change of the application's focus, gained or lost.</summary>
    public virtual void OnApplicationFocus(bool hasFocus)
    {
    }
}
