using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>
/// The fake outside world of a headless game: input, application, screen, ads, game services,
/// share sheet and package list, all failing where <see cref="Faults"/> says.
/// </summary>
public sealed class FakeOutside
{
    public FakeOutside(string? cacheFolder = null)
    {
        App = new FakeApplication(cacheFolder) { Faults = Faults };
        Screen.Faults = Faults;
        Ads.Faults = Faults;
        GameServices.Faults = Faults;
        Share.Faults = Faults;
        Android.Faults = Faults;
    }

    /// <summary>Which call of the fake outside services fails; none until a test names one.</summary>
    public CallFaults Faults { get; } = new();

    public FakeInput Input { get; } = new();
    public FakeApplication App { get; }
    public FakeScreen Screen { get; } = new();
    public FakeAdClient Ads { get; } = new();
    public FakeGameServices GameServices { get; } = new();
    public FakeShareSheet Share { get; } = new();
    public FakeAndroid Android { get; } = new();

    /// <summary>The platform services over <paramref name="store"/>, with any of <paramref name="real"/> in place of the fakes.</summary>
    public PlatformServices Services(IKeyValueStore store, OutsideServices? real = null) => new()
    {
        Store = store,
        Input = Input,
        App = App,
        Screen = Screen,
        Ads = real?.Ads ?? Ads,
        GameServices = real?.GameServices ?? GameServices,
        ShareSheet = real?.ShareSheet ?? Share,
        Android = real?.Android ?? Android,
    };
}

/// <summary>Outside services a test supplies in place of the fakes; any left null stays fake.</summary>
public sealed record OutsideServices(IAdClient? Ads = null, IGameServices? GameServices = null, IShareSheet? ShareSheet = null, IAndroidBridge? Android = null);
