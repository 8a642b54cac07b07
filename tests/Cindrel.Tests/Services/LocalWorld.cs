using System.Diagnostics;
using System.Numerics;
using Cindrel.Desktop.Services;
using Cindrel.Game.Services;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Services;

/// <summary>Records the argument vectors handed to the OS launcher, and fails when asked to.</summary>
public sealed class RecordingStarter : IProcessStarter
{
    public List<string[]> Started { get; } = [];
    public bool Fails { get; set; }

    public void Start(ProcessStartInfo info)
    {
        Assert.False(info.UseShellExecute);
        Started.Add([info.FileName, .. info.ArgumentList]);
        if (Fails)
        {
            throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        }
    }
}

/// <summary>
/// The real scene on the headless host with the desktop's own ad network, game services and
/// overlays, all on a manual scheduler: a test moves the service clock and the frames itself.
/// </summary>
public sealed class LocalWorld
{
    public static readonly OverlayFrame Window = new(1280, 720);

    public LocalWorld(MemoryStore? store = null, bool offline = false, AdNetworkTiming? timing = null, Func<bool>? signIn = null,
        Func<PlatformServices, GameSettings, Platform.Scene>? build = null)
    {
        Log = [];
        Overlays = new OverlayStack();
        Network = new LocalAdNetwork(Scheduler, Overlays, Log.Add, () => Visits++, timing, offline);
        Book = ScoreBook.InMemory();
        Games = new LocalGameServices(Scheduler, Book, Overlays, Log.Add, GameServicesCatalog.From(new GameSettings()), "Ada", signIn);
        Host = new HeadlessHost(store, outside: new OutsideServices(Network, Games), build: build);
        Overlays.FocusChanged += Host.Scene.NotifyFocus;
    }

    public ManualScheduler Scheduler { get; } = new();
    public List<string> Log { get; }
    public OverlayStack Overlays { get; }
    public LocalAdNetwork Network { get; }
    public ScoreBook Book { get; }
    public LocalGameServices Games { get; }
    public HeadlessHost Host { get; }
    public int Visits { get; private set; }

    public rewardedVideoAds Rewarded => Host.Get<rewardedVideoAds>();
    public LocalRewardedVideo Video => (LocalRewardedVideo)Network.RewardedVideo;

    /// <summary>What the game wrote to its debug log (the host's), as against the network's own lines.</summary>
    public IReadOnlyList<string> GameLog => Host.App.Lines;

    /// <summary>One window frame: overlays first, then the game only if they left the input alone.</summary>
    public bool Frame(float dt = HeadlessHost.Frame60, OverlayInput input = default)
    {
        var used = Overlays.Update(dt, input, Window);
        Host.App.IsCovered = Overlays.CoversGame;
        Host.Step(dt);
        return used;
    }

    /// <summary>A click (press in one frame, release in the next) at a window point.</summary>
    public void ClickAt(Vector2 point)
    {
        Frame(input: new OverlayInput(point, Pressed: true, Released: false, Escape: false));
        Frame(input: new OverlayInput(point, Pressed: false, Released: true, Escape: false));
    }

    public void ClickOverlay(string button) => ClickAt(Window.ToWindow(Overlays.Top!.Button(button).Area).Centre);

    public void Escape() => Frame(input: new OverlayInput(Vector2.Zero, false, false, Escape: true));

    /// <summary>Lets the service clock run, frame by frame, for about that many seconds.</summary>
    public void Run(double seconds, float dt = HeadlessHost.Frame60)
    {
        var frames = (int)Math.Ceiling(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            Scheduler.Advance(dt);
            Frame(dt);
        }
    }
}
