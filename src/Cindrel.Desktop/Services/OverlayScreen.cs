using System.Numerics;
using Raylib_cs;

namespace Cindrel.Desktop.Services;

/// <summary>A button of an overlay card; it acts when a press that began on it is released on it.</summary>
public sealed class OverlayButton(string name, Box area, Action onClick)
{
    public string Name { get; } = name;
    public Box Area { get; set; } = area;
    public string Caption { get; set; } = name;
    public bool Enabled { get; set; } = true;
    public bool Primary { get; set; }
    public Action OnClick { get; } = onClick;
}

/// <summary>
/// A full-window card in the notebook's style: dims the game, takes every click and key while it
/// is open, and reports when it has closed. Subclasses add their timers, text and buttons.
/// </summary>
public abstract class OverlayScreen
{
    protected static readonly Box Card = new(200, 90, 880, 540);

    private readonly List<OverlayButton> buttons = [];
    private OverlayButton? pressed;

    public bool IsOpen { get; private set; } = true;

    public IReadOnlyList<OverlayButton> Buttons => buttons;

    /// <summary>Raised once, on the game thread, when the card closes.</summary>
    public event Action? Closed;

    public OverlayButton Button(string name) => buttons.Find(b => b.Name == name) ?? throw new ArgumentException($"no button {name}", nameof(name));

    protected OverlayButton AddButton(string name, Box area, Action onClick)
    {
        var button = new OverlayButton(name, area, onClick);
        buttons.Add(button);
        return button;
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        IsOpen = false;
        Closed?.Invoke();
    }

    public void Update(float dt, OverlayInput input, OverlayFrame frame)
    {
        Tick(dt);
        if (!IsOpen)
        {
            return;
        }
        if (input.Pressed)
        {
            pressed = Hit(input.Pointer, frame);
        }
        if (input.Released)
        {
            var over = Hit(input.Pointer, frame);
            var target = pressed;
            pressed = null;
            if (target is not null && target == over && target.Enabled)
            {
                target.OnClick();
            }
        }
        if (input.Escape && IsOpen)
        {
            OnEscape();
        }
    }

    protected virtual void Tick(float dt)
    {
    }

    /// <summary>The back key closes the card unless the card says otherwise.</summary>
    protected virtual void OnEscape() => Close();

    private OverlayButton? Hit(Vector2 pointer, OverlayFrame frame)
    {
        foreach (var b in buttons)
        {
            if (frame.ToWindow(b.Area).Contains(pointer))
            {
                return b;
            }
        }
        return null;
    }

    public void Draw(OverlayFrame frame, Font font)
    {
        var painter = new OverlayPainter(frame, font);
        Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(frame.WindowWidth), (int)MathF.Ceiling(frame.WindowHeight), OverlayPainter.Dim);
        painter.Card(Card);
        DrawContent(painter);
        foreach (var b in buttons)
        {
            painter.Button(b);
        }
    }

    protected abstract void DrawContent(OverlayPainter painter);
}
