namespace Cindrel.Headless;

/// <summary>Drives the real scene without a window.</summary>
public sealed class HeadlessHost
{
}
