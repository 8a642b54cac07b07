using Cindrel.Game.Scene;
using Cindrel.Platform;

namespace Cindrel.Desktop.Input;

public enum KeyCommand
{
    Enter,

    /// <summary>Clears the whole entry (Delete).</summary>
    Erase,

    /// <summary>Takes back the last digit; the window hands it to the game's type-ahead.</summary>
    Backspace,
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
    public bool CalculatorTakesKeys => CanvasLayout.FindReachable(scene, SceneNames.EnterKey) is not null;

    /// <summary>
    /// Enter belongs to a button (the focused one, or a dialog's safe default) rather than to the
    /// answer being typed, which waits for the calculator.
    /// </summary>
    public bool EnterPressesAButton
    {
        get
        {
            DropStaleFocus();
            return !CalculatorTakesKeys && (Focused is not null || (FirstAction() is { } first && DialogDefaults.Contains(first.Name)));
        }
    }

    /// <summary>Raised for every press made from the keyboard, for the log.</summary>
    public event Action<SceneObject>? Pressed;

    public void OnCharacter(char c)
    {
        if (c is >= '0' and <= '9' && CanvasLayout.FindReachable(scene, SceneNames.DigitKey(c)) is { } key)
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
                if (CanvasLayout.FindReachable(scene, SceneNames.EnterKey) is { } enter)
                {
                    Press(enter);
                }
                else if (Focused is { } focused)
                {
                    Press(focused);
                }
                else if (FirstAction() is { } first && DialogDefaults.Contains(first.Name))
                {
                    // In a dialog box Enter presses its default, the safe answer, as desktop dialogs do.
                    Press(first);
                }
                break;
            case KeyCommand.Erase:
                if (CanvasLayout.FindReachable(scene, SceneNames.CancelKey) is { } cancel)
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
        if (Focused is { } f && !CanvasLayout.IsReachable(f))
        {
            Focused = null;
        }
    }

    /// <summary>
    /// Where a screen's focus starts: its first action (Play on the cover, the top-left digit on
    /// the calculator, the safe answer of a yes/no box, the one button of a note box); otherwise
    /// the first reachable button.
    /// </summary>
    public static readonly IReadOnlyList<string> FirstActions =
    [
        SceneNames.StartButton,
        SceneNames.ExitNo, SceneNames.RateNo, SceneNames.LoveThisNo, SceneNames.HintNo,
        SceneNames.AdsClose, SceneNames.ScoreClose, SceneNames.PoorConnectionClose,
        SceneNames.WinNext, SceneNames.WinHome,
        SceneNames.DigitKey('7'),
    ];

    /// <summary>The first actions that belong to a dialog box, which Enter presses with nothing focused.</summary>
    public static readonly IReadOnlySet<string> DialogDefaults = new HashSet<string>(StringComparer.Ordinal)
    {
        SceneNames.ExitNo, SceneNames.RateNo, SceneNames.LoveThisNo, SceneNames.HintNo,
        SceneNames.AdsClose, SceneNames.ScoreClose, SceneNames.PoorConnectionClose,
    };

    /// <summary>The button focus starts on for what the screen shows now, or null when nothing can be pressed.</summary>
    public SceneObject? FirstAction()
    {
        foreach (var name in FirstActions)
        {
            if (CanvasLayout.FindReachable(scene, name) is { } first)
            {
                return first;
            }
        }
        var buttons = CanvasLayout.ReachableButtons(scene);
        return buttons.Count == 0 ? null : buttons[0];
    }

    /// <summary>Moves the focus to the nearest button in a direction on the canvas (y up); the first move lands on the first action.</summary>
    public void MoveToward(float dx, float dy)
    {
        DropStaleFocus();
        if (Focused is null)
        {
            Focused = FirstAction();
            return;
        }
        var from = CanvasLayout.Rect(Focused).Centre;
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in CanvasLayout.ReachableButtons(scene))
        {
            if (b == Focused)
            {
                continue;
            }
            var d = CanvasLayout.Rect(b).Centre - from;
            var along = (d.X * dx) + (d.Y * dy);
            if (along <= 1)
            {
                continue;
            }
            // Straight ahead beats a nearer button off to the side.
            var across = MathF.Abs((d.X * dy) - (d.Y * dx));
            var score = along + (2 * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null)
        {
            Focused = best;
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
        if (Focused is null || buttons.IndexOf(Focused) < 0)
        {
            Focused = FirstAction();
            return;
        }
        var index = buttons.IndexOf(Focused);
        Focused = buttons[(index + direction + buttons.Count) % buttons.Count];
    }

    /// <summary>Presses a button by name when a click could reach it; false otherwise.</summary>
    public bool PressIfReachable(string name)
    {
        if (CanvasLayout.FindReachable(scene, name) is { } button)
        {
            Press(button);
            return true;
        }
        return false;
    }

    private void Press(SceneObject button)
    {
        scene.Click(button);
        Pressed?.Invoke(button);
    }
}
