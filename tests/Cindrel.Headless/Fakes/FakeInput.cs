using Cindrel.Platform;

namespace Cindrel.Headless;

public sealed class FakeInput : IInput
{
    public bool BackKeyDown { get; set; }
}
