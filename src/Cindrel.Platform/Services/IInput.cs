namespace Cindrel.Platform;

/// <summary>Device input that the game reads directly; clicks arrive through buttons instead.</summary>
public interface IInput
{
    /// <summary>The device back key (escape on the desktop) went down in this frame.</summary>
    bool BackKeyDown { get; }

    /// <summary>The calculator keys typed since the last frame, in the order they were typed.</summary>
    IReadOnlyList<TypedKey> TypedKeys => [];
}

/// <summary>A key meant for the calculator: a digit, or one of the three editing keys.</summary>
public readonly record struct TypedKey(TypedKeyKind Kind, char Digit = '\0')
{
    public static TypedKey ForDigit(char digit) =>
        digit is >= '0' and <= '9' ? new TypedKey(TypedKeyKind.Digit, digit) : throw new ArgumentOutOfRangeException(nameof(digit));

    public static TypedKey Backspace { get; } = new(TypedKeyKind.Backspace);
    public static TypedKey Delete { get; } = new(TypedKeyKind.Delete);
    public static TypedKey Enter { get; } = new(TypedKeyKind.Enter);
}

public enum TypedKeyKind
{
    Digit,
    Backspace,
    Delete,
    Enter,
}
