using Cindrel.Platform;

namespace Cindrel.Headless;

public sealed class FakeInput : IInput
{
    public bool BackKeyDown { get; set; }

    /// <summary>Keys the next frame hears, in order; the host empties it after each frame.</summary>
    public List<TypedKey> Typed { get; } = [];

    public IReadOnlyList<TypedKey> TypedKeys => Typed;
}
