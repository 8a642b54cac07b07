namespace Cindrel.Platform;

/// <summary>
/// A control bound to public handlers of the game's components: one for the click, and
/// optionally one each for the pointer going down and coming up.
/// </summary>
public sealed class Button : Component
{
    public Action? OnClick { get; private set; }
    public Action? OnPointerDown { get; private set; }
    public Action? OnPointerUp { get; private set; }

    /// <summary>The name of the click handler, for logs and tests.</summary>
    public string HandlerName => OnClick?.Method.Name ?? "";

    public bool Interactable { get; set; } = true;

    /// <summary>False for a control that answers a click only with a refusal (a locked level): it does not light up under the pointer.</summary>
    public bool LightsOnHover { get; set; } = true;

    public Button Bind(Action onClick)
    {
        OnClick = onClick;
        return this;
    }

    public Button BindPress(Action onPointerDown, Action onPointerUp)
    {
        OnPointerDown = onPointerDown;
        OnPointerUp = onPointerUp;
        return this;
    }

    internal void Click() => Run(OnClick);

    internal void PointerDown() => Run(OnPointerDown);

    internal void PointerUp() => Run(OnPointerUp);

    // The last guard: a handler that throws has done what it did before the fault, the rest of
    // the game is untouched, and the press is over.
    private void Run(Action? handler)
    {
        if (!Interactable || handler is null)
        {
            return;
        }
        try
        {
            handler();
        }
        catch (Exception e) when (!OutsideCall.IsFatal(e))
        {
            Scene.HandlerFailed(handler, GameObject.Name, e);
        }
    }
}
