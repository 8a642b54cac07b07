using System.Collections;

namespace Cindrel.Platform;

/// <summary>
/// The one scene: its objects, an index of their names, the components and the lifecycle passes.
/// Hosts call <see cref="Wake"/>, <see cref="StartAll"/>, then per frame <see cref="Step"/>,
/// draw, and <see cref="EndOfFrame"/>. A button handler, per-frame step, focus handler or routine
/// that throws is logged with its component's and method's names and the rest of the frame runs
/// as usual; a failed routine is stopped. Wake-up and start faults still end the run: a scene
/// that cannot be wired is not a game.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>>.AlternateLookup<ReadOnlySpan<char>> byNameSpan;
    private readonly List<Component> components = [];

    // Only components with a per-frame step of their own are visited each frame: the thousands of
    // labels and pictures have none.
    private readonly List<Component> stepped = [];
    private static readonly Dictionary<Type, bool> HasOwnStep = [];
    private readonly List<Routine> endOfFrame = [];
    private readonly List<Routine> resumedNow = [];
    private bool woken;
    private bool started;

    // A per-frame step that throws every frame is logged the first time only.
    private HashSet<Component>? failedSteps;

    public Scene(PlatformServices services)
    {
        Services = services;
        byNameSpan = byName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public PlatformServices Services { get; }

    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The UI object that currently holds the selection (the button last pressed).</summary>
    public SceneObject? SelectedObject { get; set; }

    /// <summary>
    /// The root of the user interface. Its children are laid out in canvas pixels (1280 x 720,
    /// origin at the centre, y up) whatever the canvas root's own scale; the canvas root is scaled
    /// to world units so that world positions of UI and of world-space roots agree.
    /// </summary>
    public SceneObject? Canvas { get; set; }

    /// <summary>Rises whenever any object's position, scale, size or pivot changes; the layout is kept until then.</summary>
    internal int LayoutVersion { get; private set; }

    internal void LayoutChanged()
    {
        LayoutVersion = LayoutVersion == int.MaxValue ? 0 : LayoutVersion + 1;
        LookChanged();
    }

    /// <summary>
    /// Rises with every change that can alter what the scene shows: an object made, shown, hidden
    /// or moved, a component added, a picture, colour or text set to another value, an effect started
    /// or stopped. A renderer that drew this version needs not walk the scene again to know it is still.
    /// </summary>
    public int LookVersion { get; private set; }

    internal void LookChanged() => LookVersion = LookVersion == int.MaxValue ? 0 : LookVersion + 1;

    /// <summary>Canvas pixels per world unit.</summary>
    public const float PixelsPerUnit = 72;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, parent);
        LookChanged();
        if (parent is null)
        {
            roots.Add(obj);
        }
        else
        {
            if (parent.Scene != this)
            {
                throw new ArgumentException("The parent belongs to another scene", nameof(parent));
            }
            parent.AddChild(obj);
        }
        if (!byName.TryGetValue(name, out var list))
        {
            list = [];
            byName.Add(name, list);
        }
        list.Add(obj);
        return obj;
    }

    internal void Register(Component component)
    {
        if (started)
        {
            throw new InvalidOperationException("Components are added while the scene is built, before it starts");
        }
        components.Add(component);
        LookChanged();
        if (OverridesUpdate(component.GetType()))
        {
            stepped.Add(component);
        }
    }

    private static bool OverridesUpdate(Type type)
    {
        lock (HasOwnStep)
        {
            if (!HasOwnStep.TryGetValue(type, out var overrides))
            {
                var update = type.GetMethod(nameof(Component.Update), [typeof(float)])!;
                overrides = update.DeclaringType != typeof(Component);
                HasOwnStep[type] = overrides;
            }
            return overrides;
        }
    }

    /// <summary>
    /// Finds an active object by exact name, or by a path of names joined by "/" that starts at any
    /// active object of the first name and walks active children. A leading "/" starts at a root.
    /// </summary>
    public SceneObject? Find(string path)
    {
        var span = path.AsSpan();
        var rootOnly = span.Length > 0 && span[0] == '/';
        if (rootOnly)
        {
            span = span[1..];
        }
        var slash = span.IndexOf('/');
        var first = slash < 0 ? span : span[..slash];
        if (!byNameSpan.TryGetValue(first, out var candidates))
        {
            return null;
        }
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : span[(slash + 1)..];
        foreach (var candidate in candidates)
        {
            if (rootOnly && candidate.Parent is not null)
            {
                continue;
            }
            if (!candidate.ActiveInHierarchy)
            {
                continue;
            }
            var found = slash < 0 ? candidate : Walk(candidate, rest);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? Walk(SceneObject from, ReadOnlySpan<char> path)
    {
        var current = from;
        while (path.Length > 0)
        {
            var slash = path.IndexOf('/');
            var segment = slash < 0 ? path : path[..slash];
            path = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            SceneObject? next = null;
            foreach (var child in current.Children)
            {
                if (child.ActiveSelf && segment.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Every object of that exact name, active or not, in creation order (for hosts and tests).</summary>
    public IReadOnlyList<SceneObject> FindAllNamed(string name) =>
        byName.TryGetValue(name, out var list) ? list : [];

    /// <summary>The first component of that class in the scene.</summary>
    public T? FindObjectOfType<T>() where T : class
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

    /// <summary>The wake-up pass: every component, while the scene is as authored.</summary>
    public void Wake()
    {
        if (woken)
        {
            throw new InvalidOperationException("The scene has already woken");
        }
        woken = true;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Awake();
        }
    }

    /// <summary>The start pass: every component exactly once, whatever a start step deactivates.</summary>
    public void StartAll()
    {
        if (!woken || started)
        {
            throw new InvalidOperationException("The start pass runs once, after the wake-up pass");
        }
        started = true;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Start();
        }
    }

    /// <summary>One frame: the per-frame step of every component whose object is active.</summary>
    public void Step(float dt)
    {
        if (!started)
        {
            throw new InvalidOperationException("Start the scene before stepping it");
        }
        FrameCount++;
        for (var i = 0; i < stepped.Count; i++)
        {
            var c = stepped[i];
            if (c.GameObject.ActiveInHierarchy)
            {
                try
                {
                    c.Update(dt);
                }
                catch (Exception e) when (!OutsideCall.IsFatal(e))
                {
                    StepFailed(c, e);
                }
            }
        }
    }

    /// <summary>Starts a routine now; it runs until its first yield.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(body);
        Advance(routine);
        return routine;
    }

    /// <summary>Resumes the routines that wait for the end of the frame; hosts call it after drawing.</summary>
    public void EndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }
        resumedNow.Clear();
        resumedNow.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var routine in resumedNow)
        {
            Advance(routine);
        }
        resumedNow.Clear();
    }

    /// <summary>Routines waiting for the end of the frame (a share that has not captured yet).</summary>
    public int PendingRoutines => endOfFrame.Count;

    private void Advance(Routine routine)
    {
        if (routine.Stopped)
        {
            return;
        }
        try
        {
            if (!routine.Body.MoveNext())
            {
                routine.Finish();
                return;
            }
            if (routine.Body.Current is not WaitForEndOfFrame)
            {
                throw new NotSupportedException("Routines may only wait for the end of the frame");
            }
        }
        catch (Exception e) when (!OutsideCall.IsFatal(e))
        {
            // Stopped for good: a routine that failed half way is never resumed into its second half.
            routine.Stop();
            var (owner, name) = RoutineName(routine.Body);
            Fault($"{owner}.{name} failed; the routine is stopped", e);
            return;
        }
        endOfFrame.Add(routine);
    }

    /// <summary>Handlers, per-frame steps and routines that threw and were caught by the engine.</summary>
    public int Faults { get; private set; }

    internal void HandlerFailed(Delegate handler, string objectName, Exception e) =>
        Fault($"{OwnerName(handler)}.{handler.Method.Name} (on {objectName}) failed; the game goes on", e);

    private void StepFailed(Component component, Exception e)
    {
        failedSteps ??= [];
        if (failedSteps.Add(component))
        {
            Fault($"{component.GetType().Name}.Update (on {component.GameObject.Name}) failed; the frame goes on and later failures of it are not logged", e);
        }
        else
        {
            Faults++;
        }
    }

    private void Fault(string what, Exception e)
    {
        Faults++;
        OutsideCall.Report(Services.App, what, e);
    }

    private static string OwnerName(Delegate handler) =>
        handler.Target is Component c ? c.GetType().Name : handler.Method.DeclaringType?.Name ?? "(static)";

    /// <summary>The component and method a compiler-built iterator came from ("PageManager", "TakeSSAndShare").</summary>
    private static (string Owner, string Name) RoutineName(IEnumerator body)
    {
        var type = body.GetType();
        var name = type.Name;
        var open = name.IndexOf('<', StringComparison.Ordinal);
        var close = name.IndexOf('>', StringComparison.Ordinal);
        return open == 0 && close > 1 && type.DeclaringType is { } owner
            ? (owner.Name, name[1..close])
            : (type.Name, nameof(IEnumerator.MoveNext));
    }

    /// <summary>Tells every component that the application's focus changed.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            try
            {
                c.OnApplicationFocus(hasFocus);
            }
            catch (Exception e) when (!OutsideCall.IsFatal(e))
            {
                Fault($"{c.GetType().Name}.{nameof(Component.OnApplicationFocus)} (on {c.GameObject.Name}) failed; the game goes on", e);
            }
        }
    }

    /// <summary>Selects the object, as a press on it does, and runs its button's click handler.</summary>
    public void Click(SceneObject target)
    {
        SelectedObject = target;
        target.GetComponent<Button>()?.Click();
    }

    /// <summary>Pointer goes down on a button: it takes the selection, then hears the press.</summary>
    public void PointerDown(SceneObject target)
    {
        SelectedObject = target;
        target.GetComponent<Button>()?.PointerDown();
    }

    /// <summary>Pointer comes up over the button it went down on.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the scene's three pointer calls a host makes on it.")]
    public void PointerUp(SceneObject target) => target.GetComponent<Button>()?.PointerUp();
}
