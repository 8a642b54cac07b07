namespace Cindrel.Platform;

/// <summary>Device input that the game reads directly; clicks arrive through buttons instead.</summary>
public interface IInput
{
    /// <summary>The device back key (escape on the desktop) went down in this frame.</summary>
    bool BackKeyDown { get; }
}
