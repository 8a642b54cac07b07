using Cindrel.Game.Flow;
using Cindrel.Platform;

namespace Cindrel.Game.Play;

/// <summary>
/// Keys typed for the calculator. While the page turns or the calculator grows in, they wait, in
/// order, and are typed the moment it takes keys; anywhere else they mean nothing and are dropped.
/// Digits, Delete and Enter press the calculator's own buttons, as a click would; Backspace takes
/// back the last digit.
/// </summary>
public sealed class TypeAhead : Component
{
    /// <summary>More than any answer needs; a held key beyond it waits for nothing.</summary>
    public const int MaxWaiting = 64;

    private readonly Queue<TypedKey> waiting = new();
    private PageManager pageManager = null!;
    private SceneObject enter = null!;
    private SceneObject cancel = null!;
    private readonly SceneObject[] digits = new SceneObject[10];

    public int Waiting => waiting.Count;

    public override void Awake()
    {
        pageManager = Scene.FindObjectOfType<PageManager>() ?? throw new InvalidOperationException("TypeAhead: the scene has no PageManager");
        enter = Need("Enter");
        cancel = Need("Cancel");
        for (var d = 0; d < 10; d++)
        {
            digits[d] = Need("Num" + (char)('0' + d));
        }
    }

    public override void Update(float dt) => Take(Platform.Input.TypedKeys);

    /// <summary>
    /// Keys typed, in order: typed now if the calculator takes them, else kept while it is on its
    /// way. The window hands over a frame's keys here before a click that came after them.
    /// </summary>
    public void Take(IReadOnlyList<TypedKey> keys)
    {
        foreach (var key in keys)
        {
            if (waiting.Count < MaxWaiting)
            {
                waiting.Enqueue(key);
            }
        }
        if (waiting.Count == 0)
        {
            return;
        }
        if (TakesKeys())
        {
            // A key may end the level (Enter), after which the rest have no calculator to go to.
            while (waiting.Count > 0 && TakesKeys())
            {
                Type(waiting.Dequeue());
            }
        }
        if (!OnItsWay())
        {
            waiting.Clear();
        }
    }

    /// <summary>The calculator is fully out and nothing lies over it: a click on its keys would reach them.</summary>
    private bool TakesKeys() => pageManager.calculatorScript.CalculatorXScale == 1 && Reachable(enter);

    /// <summary>The player is headed for a calculator: the page turns or the calculator grows in.</summary>
    private bool OnItsWay() =>
        pageManager.whereIam == NavigationState.InGamePage
        && !pageManager.winDialogScript.winDialogToAppear
        && (pageManager.calculatorScript.calculatorToAppear || !pageManager.blankPageScript.blankPageToAppear
            || pageManager.blankPageScript.blankPageNowZero);

    private void Type(TypedKey key)
    {
        switch (key.Kind)
        {
            case TypedKeyKind.Digit:
                Press(digits[key.Digit - '0']);
                break;
            case TypedKeyKind.Delete:
                Press(cancel);
                break;
            case TypedKeyKind.Enter:
                Press(enter);
                break;
            case TypedKeyKind.Backspace:
                Platform.App.Log("Key press: Backspace -> button_calculator_backspace");
                pageManager.button_calculator_backspace();
                break;
        }
    }

    private void Press(SceneObject button)
    {
        Platform.App.Log($"Key press: {button.Name} -> {button.GetComponent<Button>()?.HandlerName}");
        Scene.Click(button);
    }

    private bool Reachable(SceneObject button)
    {
        if (!button.ActiveInHierarchy)
        {
            return false;
        }
        var rect = CanvasLayout.Rect(button);
        return rect.Width > 0 && rect.Height > 0 && CanvasLayout.HitTest(Scene, rect.Centre) == button;
    }

    private SceneObject Need(string name) =>
        Scene.Find(name) ?? throw new InvalidOperationException($"TypeAhead: the scene has no active object named \"{name}\"");
}
