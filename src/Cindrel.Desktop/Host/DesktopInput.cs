using Cindrel.Platform;

namespace Cindrel.Desktop.Host;

/// <summary>The back key as the game reads it: escape went down in this frame.</summary>
internal sealed class DesktopInput : IInput
{
    public bool BackKeyDown { get; set; }
}
