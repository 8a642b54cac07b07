namespace Cindrel.Desktop.Input;

public enum InputKind
{
    /// <summary>A character typed, such as a digit.</summary>
    Typed,

    /// <summary>Enter, Backspace, Delete, Tab or Space.</summary>
    Command,

    /// <summary>The left mouse button went down.</summary>
    PointerDown,

    /// <summary>The left mouse button came up.</summary>
    PointerUp,
}

/// <summary>One key or click of a frame's input, applied in the order they happened.</summary>
public readonly record struct InputEvent(InputKind Kind, char Character = '\0', KeyCommand Command = default)
{
    public static InputEvent Typed(char c) => new(InputKind.Typed, Character: c);

    public static InputEvent Of(KeyCommand command) => new(InputKind.Command, Command: command);

    public static readonly InputEvent Down = new(InputKind.PointerDown);

    public static readonly InputEvent Up = new(InputKind.PointerUp);

    public override string ToString() => Kind switch
    {
        InputKind.Typed => $"'{Character}'",
        InputKind.Command => Command.ToString(),
        _ => Kind.ToString(),
    };
}
