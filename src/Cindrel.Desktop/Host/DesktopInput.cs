using Cindrel.Platform;

namespace Cindrel.Desktop.Host;

/// <summary>The back key and the calculator keys as the game reads them, gathered by the window for one frame.</summary>
internal sealed class DesktopInput : IInput
{
    public bool BackKeyDown { get; set; }

    public List<TypedKey> Typed { get; } = [];

    public IReadOnlyList<TypedKey> TypedKeys => Typed;
}
