using System.Numerics;

namespace Cindrel.Platform;

/// <summary>
/// A named node of the scene: its own active flag, children in draw order, a transform without
/// rotation and a rectangle (size and pivot) that drawing and hit tests use. Positions are in the
/// parent's space; a root's space is the world.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public Scene Scene { get; }
    public SceneObject? Parent { get; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.ActiveSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLaidOut(ref localPosition, value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => SetLaidOut(ref localScale, value);
    }

    /// <summary>Width and height of the object's rectangle in its own (unscaled) units.</summary>
    public Vector2 Size
    {
        get => size;
        set => SetLaidOut(ref size, value);
    }

    /// <summary>Where the position sits inside the rectangle: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetLaidOut(ref pivot, value);
    }

    /// <summary>
    /// Where the object lands on the canvas, from its own transform and every one above it. Kept
    /// until any object's transform changes, so a still frame computes none of it again.
    /// </summary>
    public CanvasTransform CanvasTransform
    {
        get
        {
            var version = Scene.LayoutVersion;
            if (laidOutAt != version)
            {
                canvasTransform = Parent is null ? CanvasTransform.Root(this) : Parent.CanvasTransform.Child(this);
                laidOutAt = version;
            }
            return canvasTransform;
        }
    }

    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector2 size;
    private Vector2 pivot = new(0.5f, 0.5f);
    private CanvasTransform canvasTransform;
    private int laidOutAt = -1;

    private void SetLaidOut<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Scene.LayoutChanged();
        }
    }

    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    /// <summary>The product of the local scales from the root down to this object.</summary>
    public Vector3 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    public Vector3 WorldPosition
    {
        get => Parent is null ? LocalPosition : Parent.WorldPosition + (Parent.WorldScale * LocalPosition);
        set => LocalPosition = Parent is null ? value : (value - Parent.WorldPosition) / Parent.WorldScale;
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf != active)
        {
            ActiveSelf = active;
            Scene.LookChanged();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    /// <summary>The direct child of that exact name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    internal void AddChild(SceneObject child) => children.Add(child);

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
