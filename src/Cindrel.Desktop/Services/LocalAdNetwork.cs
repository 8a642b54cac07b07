/*
 * Simulates an ad service with timers: a request ends in a loaded or failed event after a set
 * delay, and a show opens a card over the game. The interstitial and the rewarded video share the
 * states of LocalAd: Request starts a load, Finish settles it, BeginShow claims the loaded ad and
 * EndShow frees it when the card closes. LocalBanner keeps no such state and reschedules its own
 * Fetch instead. They reach the scheduler, overlays, timing and offline switch through
 * LocalAdNetwork, which must be initialised before a request can succeed.
 */
using Cindrel.Platform;

namespace Cindrel.Desktop.Services;

/// <summary>How long the local network takes; realistic by default, anything a test likes.</summary>
public sealed record AdNetworkTiming
{
    public TimeSpan BannerLoad { get; init; } = TimeSpan.FromSeconds(1.2);
    public TimeSpan InterstitialLoad { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan VideoLoad { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>How long a request waits for a network that is not there before it fails.</summary>
    public TimeSpan OfflineTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>A loaded ad that is not shown goes stale, as served ads do.</summary>
    public TimeSpan Expiry { get; init; } = TimeSpan.FromHours(1);

    public TimeSpan BannerRefresh { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Seconds of an interstitial before it can be closed.</summary>
    public float InterstitialClosableAfter { get; init; } = 5;

    /// <summary>Seconds a rewarded video must play to pay its reward.</summary>
    public float VideoLength { get; init; } = 15;
}

/// <summary>
/// An advertising network that lives on this machine: it serves the notebook's own house ads.
/// Requests finish after a short delay, or fail after a network-like timeout when offline, so the
/// game's immediate retries wait on the clock instead of spinning. Every event arrives through the
/// scheduler, on the services' thread; shows open cards in the overlay stack on the game thread.
/// </summary>
public sealed class LocalAdNetwork : IAdClient
{
    public const string OfflineMessage = "Network Error: no connection (offline)";
    public const string NotInitialisedMessage = "Internal Error: the ad client is not initialised";
    public const string RewardType = "Hint";

    private readonly Lock gate = new();
    private readonly LocalRewardedVideo video;
    private readonly List<string> initialisations = [];
    /// <summary>
    /// Volatile because it is read without the gate, also by banner refreshes on the services'
    /// thread.
    /// </summary>
    private volatile bool offline;
    private int creativeSerial;

    public LocalAdNetwork(IServiceScheduler scheduler, OverlayStack overlays, Action<string> log, Action? onVisit = null, AdNetworkTiming? timing = null, bool offline = false)
    {
        Scheduler = scheduler;
        Overlays = overlays;
        Log = log;
        OnVisit = onVisit ?? (() => { });
        Timing = timing ?? new AdNetworkTiming();
        this.offline = offline;
        video = new LocalRewardedVideo(this);
    }

    internal IServiceScheduler Scheduler { get; }
    internal OverlayStack Overlays { get; }
    internal Action<string> Log { get; }
    internal Action OnVisit { get; }
    public AdNetworkTiming Timing { get; }

    /// <summary>Requests made from now on time out and fail.</summary>
    public bool Offline
    {
        get => offline;
        set => offline = value;
    }

    /// <summary>
    /// Hands out a copy made under the gate, so a caller can go through it while Initialize adds to
    /// the list.
    /// </summary>
    public IReadOnlyList<string> Initialisations
    {
        get
        {
            lock (gate)
            {
                return [.. initialisations];
            }
        }
    }

    internal bool IsInitialised
    {
        get
        {
            lock (gate)
            {
                return initialisations.Count > 0;
            }
        }
    }

    public IRewardedVideoAd RewardedVideo => video;

    public LocalBanner? Banner { get; private set; }

    public void Initialize(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        lock (gate)
        {
            // Compares with the first id only; a different one is logged but still recorded, and a
            // single entry is enough for IsInitialised.
            if (initialisations.Count > 0 && initialisations[0] != appId)
            {
                Log($"Local ads: initialised again with another application id ({appId})");
            }
            initialisations.Add(appId);
        }
    }

    /// <summary>
    /// Puts the new strip into the overlay stack in place of any earlier one. Size and position
    /// have no effect here, since BannerStrip works out its own area from the window.
    /// </summary>
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new LocalBanner(this, adUnitId);
        Banner = banner;
        Overlays.Banner = banner.Strip;
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId);

    /// <summary>
    /// Interlocked because banners ask from the services' thread and the full-window cards from the
    /// thread that calls Show. The increment comes first, so the first ad served has serial 1, the
    /// second text in HouseAds.All.
    /// </summary>
    internal HouseAd NextCreative() => HouseAds.Pick(Interlocked.Increment(ref creativeSerial));

    /// <summary>Hands an event to the services' thread; the handler list is read when it runs.</summary>
    internal void Raise(Action raise) => Scheduler.Schedule(TimeSpan.Zero, raise);
}

/// <summary>
/// The usual path is Idle, Loading, Loaded, Showing and back to Idle. A failed load or an expired
/// ad also returns to Idle, the only state in which Request starts a load.
/// </summary>
public enum LocalAdState
{
    Idle,
    Loading,
    Loaded,
    Showing,
}

/// <summary>What the three formats share: one request at a time, its outcome, and going stale.</summary>
public abstract class LocalAd
{
    private readonly Lock gate = new();
    /// <summary>
    /// Moves on with each started request and each show, so that scheduled work can tell it is
    /// outdated. A first request takes ticket 1, showing its ad moves this to 2 and the next
    /// request takes 3; the first ad's expiry, still holding 1, then cannot discard the new ad.
    /// </summary>
    private int generation;

    private protected LocalAd(LocalAdNetwork network) => Network = network;

    private protected LocalAdNetwork Network { get; }

    /// <summary>
    /// Read and written under gate, which is private: subclasses go through State, Request,
    /// BeginShow and EndShow rather than touch this directly.
    /// </summary>
    private protected LocalAdState current;

    public LocalAdState State
    {
        get
        {
            lock (gate)
            {
                return current;
            }
        }
    }

    public int Requests { get; private set; }

    public bool IsLoaded() => State == LocalAdState.Loaded;

    /// <summary>Starts a request unless one is under way, loaded or showing.</summary>
    private protected void Request(AdRequest request, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(request);
        int ticket;
        bool fails;
        lock (gate)
        {
            if (current != LocalAdState.Idle)
            {
                return;
            }
            current = LocalAdState.Loading;
            ticket = ++generation;
            Requests++;
        }
        // The outcome is settled when the request is made, so going offline or online during the
        // wait does not change it. When both reasons apply, the missing initialisation is the one
        // reported.
        var notReady = !Network.IsInitialised;
        fails = notReady || Network.Offline;
        Network.Scheduler.Schedule(fails ? Network.Timing.OfflineTimeout : delay, () => Finish(ticket, fails ? (notReady ? LocalAdNetwork.NotInitialisedMessage : LocalAdNetwork.OfflineMessage) : null));
    }

    // Runs on the services' thread, the only thread that raises the load events.
    private void Finish(int ticket, string? failure)
    {
        lock (gate)
        {
            if (ticket != generation || current != LocalAdState.Loading)
            {
                return;
            }
            // A failure goes back to Idle before its event is raised, so the handler can request
            // again at once; while offline, that retry waits another OfflineTimeout, 8 seconds by
            // default.
            current = failure is null ? LocalAdState.Loaded : LocalAdState.Idle;
        }
        // From here on the gate is free, so a slow event handler does not hold up other threads
        // that read State.
        if (failure is not null)
        {
            RaiseFailed(failure);
            return;
        }
        Network.Scheduler.Schedule(Network.Timing.Expiry, () => Expire(ticket));
        OnLoaded();
    }

    /// <summary>
    /// Raises no event: IsLoaded just turns false and the ad has to be requested again. An ad that
    /// is already showing is left alone.
    /// </summary>
    private void Expire(int ticket)
    {
        lock (gate)
        {
            if (ticket == generation && current == LocalAdState.Loaded)
            {
                current = LocalAdState.Idle;
            }
        }
    }

    /// <summary>Moves a loaded ad to showing; false when there is nothing to show.</summary>
    private protected bool BeginShow()
    {
        // Check and claim share one lock, so an expiry cannot slip in between them. If another
        // card is open, the show is refused but the ad stays loaded for a later try.
        lock (gate)
        {
            if (current != LocalAdState.Loaded || Network.Overlays.Top is not null)
            {
                return false;
            }
            current = LocalAdState.Showing;
            generation++;
            return true;
        }
    }

    /// <summary>
    /// Called when the card closes; without it the ad would stay in Showing and ignore later
    /// requests.
    /// </summary>
    private protected void EndShow()
    {
        lock (gate)
        {
            current = LocalAdState.Idle;
        }
    }

    private protected abstract void OnLoaded();

    private protected abstract void RaiseFailed(string message);
}

public sealed class LocalInterstitial : LocalAd, IInterstitialAd
{
    internal LocalInterstitial(LocalAdNetwork network, string adUnitId)
        : base(network) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public InterstitialScreen? Screen { get; private set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public void LoadAd(AdRequest request) => Request(request, Network.Timing.InterstitialLoad);

    public void Show()
    {
        // The claim comes before NextCreative, so a refused show uses up no creative.
        if (!BeginShow())
        {
            Network.Log("Local ads: the interstitial is not ready to show");
            return;
        }
        var screen = new InterstitialScreen(Network.NextCreative(), Network.Timing.InterstitialClosableAfter, Visit);
        screen.Closed += () =>
        {
            // Back to Idle first, so a handler of OnAdClosed can load the next ad right away.
            EndShow();
            Network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        };
        Screen = screen;
        Network.Overlays.Open(screen);
        Network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    private void Visit()
    {
        Network.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        Network.OnVisit();
    }

    private protected override void OnLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    private protected override void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
}

/// <summary>
/// The network keeps a single instance, so handlers stay subscribed from one video to the next
/// while LoadAd and Show are repeated.
/// </summary>
public sealed class LocalRewardedVideo : LocalAd, IRewardedVideoAd
{
    internal LocalRewardedVideo(LocalAdNetwork network)
        : base(network)
    {
    }

    public string? AdUnitId { get; private set; }

    public RewardedVideoScreen? Screen { get; private set; }

    public event EventHandler? OnAdClosed;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdLeavingApplication;
    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdOpening;
    public event EventHandler<RewardEventArgs>? OnAdRewarded;
    public event EventHandler? OnAdStarted;
    public event EventHandler? OnAdCompleted;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        // Takes the latest id even when Request then ignores the call because a video is loading,
        // loaded or showing.
        AdUnitId = adUnitId;
        Request(request, Network.Timing.VideoLoad);
    }

    public void Show()
    {
        if (!BeginShow())
        {
            Network.Log("Local ads: no rewarded video is ready to show");
            return;
        }
        var screen = new RewardedVideoScreen(Network.NextCreative(), Network.Timing.VideoLength, Finished, Visit);
        screen.Closed += () =>
        {
            EndShow();
            Network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        };
        Screen = screen;
        Network.Overlays.Open(screen);
        // Both events are due at once and the scheduler keeps equal times in order, so opening
        // arrives before started.
        Network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        Network.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// The card calls this from its Tick while it is still open, so completed and rewarded are
    /// queued ahead of closed. A video skipped early raises neither.
    /// </summary>
    private void Finished()
    {
        Network.Log("Local ads: the rewarded video ran to the end");
        Network.Raise(() => OnAdCompleted?.Invoke(this, EventArgs.Empty));
        Network.Raise(() => OnAdRewarded?.Invoke(this, new RewardEventArgs(LocalAdNetwork.RewardType, 1)));
    }

    private void Visit()
    {
        Network.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        Network.OnVisit();
    }

    private protected override void OnLoaded()
    {
        // The game's own handler logs nothing for a video; the window tests wait for this line.
        Network.Log("Local ads: a rewarded video is ready");
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private protected override void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
}

/// <summary>
/// The banner: loads once for the game, then refreshes itself while it is on screen; a refresh
/// that cannot reach the network keeps the old ad and says so with a failed event.
/// </summary>
public sealed class LocalBanner : IBannerView
{
    private readonly LocalAdNetwork network;
    /// <summary>
    /// Counts fetches, refreshes included; changed with Interlocked because refreshes run on the
    /// services' thread.
    /// </summary>
    private int loads;

    internal LocalBanner(LocalAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Strip = new BannerStrip(Clicked);
    }

    public string AdUnitId { get; }

    public BannerStrip Strip { get; }

    public int Requests => Volatile.Read(ref loads);

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    /// <summary>
    /// Each call starts a refresh chain of its own, so one call per banner keeps to one refresh per
    /// interval.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Fetch(network.Timing.BannerLoad);
    }

    private void Fetch(TimeSpan delay)
    {
        Interlocked.Increment(ref loads);
        var notReady = !network.IsInitialised;
        if (notReady || network.Offline)
        {
            var message = notReady ? LocalAdNetwork.NotInitialisedMessage : LocalAdNetwork.OfflineMessage;
            network.Scheduler.Schedule(network.Timing.OfflineTimeout, () =>
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
                // A failed first load is not repeated here; the caller has to ask again. With an
                // ad already up, the next try starts BannerRefresh after the failure, by default 8
                // + 60 = 68 seconds after the failed fetch began.
                if (Strip.IsShowing)
                {
                    network.Scheduler.Schedule(network.Timing.BannerRefresh, () => Fetch(TimeSpan.Zero));
                }
            });
            return;
        }
        network.Scheduler.Schedule(delay, () =>
        {
            Strip.Show(network.NextCreative());
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
            // Each success queues the next fetch, which adds no load delay, so by default the ad
            // changes about every 60 seconds.
            network.Scheduler.Schedule(network.Timing.BannerRefresh, () => Fetch(TimeSpan.Zero));
        });
    }

    private void Clicked()
    {
        // A click does nothing while another card is open. The ad is read once into a local, so
        // the card shows what was clicked even if a refresh replaces the strip's ad meanwhile.
        if (network.Overlays.Top is not null || Strip.Ad is not { } ad)
        {
            return;
        }
        var card = new BannerCard(ad, () =>
        {
            network.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
            network.OnVisit();
        });
        card.Closed += () => network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        network.Overlays.Open(card);
        network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }
}
