using Cindrel.Platform;

namespace Cindrel.Desktop.Input;

public enum KeyCommand
{
    Enter,
    Erase,
    NextFocus,
    PreviousFocus,
    PressFocused,
}

/// <summary>
/// Playing from the keyboard. While the calculator can be clicked, typed digits go through its own
/// digit buttons (so the handler reads the button's name as a click would), Enter presses "=" and
/// Backspace or Delete press "C". Tab and Shift+Tab walk a focus ring over the buttons a click could
/// reach; Space presses the focused one, and so does Enter when the calculator is not taking keys.
/// </summary>
public sealed class KeyboardPlay(Scene scene)
{
    public SceneObject? Focused { get; private set; }

    /// <summary>The calculator's "=" can be clicked, so Enter belongs to it rather than to the focused button.</summary>
    public bool CalculatorTakesKeys => Reachable("Enter") is not null;

    /// <summary>Raised for every press made from the keyboard, for the log.</summary>
    public event Action<SceneObject>? Pressed;

    public void OnCharacter(char c)
    {
        if (c is >= '0' and <= '9' && Reachable("Num" + c) is { } key)
        {
            Press(key);
        }
    }

    public void OnKey(KeyCommand command)
    {
        DropStaleFocus();
        switch (command)
        {
            case KeyCommand.Enter:
                if (Reachable("Enter") is { } enter)
                {
                    Press(enter);
                }
                else if (Focused is { } focused)
                {
                    Press(focused);
                }
                break;
            case KeyCommand.Erase:
                if (Reachable("Cancel") is { } cancel)
                {
                    Press(cancel);
                }
                break;
            case KeyCommand.NextFocus:
                Move(+1);
                break;
            case KeyCommand.PreviousFocus:
                Move(-1);
                break;
            case KeyCommand.PressFocused:
                if (Focused is { } f)
                {
                    Press(f);
                }
                break;
        }
    }

    /// <summary>Forgets the focus once its button can no longer be clicked (its page went away).</summary>
    public void DropStaleFocus()
    {
        if (Focused is { } f && !IsReachable(f))
        {
            Focused = null;
        }
    }

    private void Move(int direction)
    {
        var buttons = CanvasLayout.ReachableButtons(scene);
        if (buttons.Count == 0)
        {
            Focused = null;
            return;
        }
        var index = Focused is null ? -1 : buttons.IndexOf(Focused);
        index = index < 0
            ? (direction > 0 ? 0 : buttons.Count - 1)
            : (index + direction + buttons.Count) % buttons.Count;
        Focused = buttons[index];
    }

    private SceneObject? Reachable(string name) =>
        scene.Find(name) is { } obj && IsReachable(obj) ? obj : null;

    private bool IsReachable(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }
        var rect = CanvasLayout.Rect(obj);
        return rect.Width > 0 && rect.Height > 0 && CanvasLayout.HitTest(scene, rect.Centre) == obj;
    }

    private void Press(SceneObject button)
    {
        scene.Click(button);
        Pressed?.Invoke(button);
    }
}
