namespace Cindrel.Platform;

/// <summary>Everything the host hands the scene. The window and the headless host each fill it their way.</summary>
public sealed class PlatformServices
{
    public required IKeyValueStore Store { get; init; }
    public required IInput Input { get; init; }
    public required IApplication App { get; init; }
    public required IScreenCapture Screen { get; init; }
    public required IAdClient Ads { get; init; }
    public required IGameServices GameServices { get; init; }
    public required IShareSheet ShareSheet { get; init; }
    public required IAndroidBridge Android { get; init; }
}
