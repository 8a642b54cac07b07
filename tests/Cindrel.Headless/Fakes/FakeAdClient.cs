/*
 * Lets a test play the ad service's side of each ad. The game reaches the client through
 * IAdClient, and the client hands it banners, interstitials and one shared rewarded video. Calls
 * the game makes check the shared CallFaults first, so a call named to fail throws before it
 * records or changes anything. LoadAd only counts the request; its outcome comes when the test
 * calls a method such as CompleteLoad or FailLoad, which skips the fault check. Events run their
 * handlers on the calling thread, before the raising method returns.
 */
using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>
/// An ad service that does nothing by itself: every load stays pending until a test completes or
/// fails it, from whichever thread the test likes.
/// </summary>
public sealed class FakeAdClient : IAdClient
{
    public List<string> Initialisations { get; } = [];
    public List<FakeBanner> Banners { get; } = [];
    public List<FakeInterstitial> Interstitials { get; } = [];
    public FakeRewardedVideo Video { get; } = new();

    /// <summary>Faults for "Ads.Initialize", "Ads.CreateBanner", "Ads.CreateInterstitial", "Ads.RewardedVideo" and the ads' own calls.</summary>
    public CallFaults? Faults
    {
        // Held by the video rather than in a second field, so the client and the video cannot
        // disagree about which faults apply.
        get => Video.Faults;
        set => Video.Faults = value;
    }

    public IRewardedVideoAd RewardedVideo
    {
        get
        {
            // Only the game's route through this property can fail; a test reads Video directly
            // and gets the same object.
            Faults?.Check("Ads.RewardedVideo");
            return Video;
        }
    }

    public void Initialize(string appId)
    {
        Faults?.Check("Ads.Initialize");
        // List is not thread-safe, so the lock lets calls from several threads each add their
        // entry.
        lock (Initialisations)
        {
            Initialisations.Add(appId);
        }
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Faults?.Check("Ads.CreateBanner");
        // The banner takes the reference held now: a later change of FailAt reaches it, but
        // assigning another CallFaults to the client does not.
        var banner = new FakeBanner(adUnitId) { Faults = Faults };
        Banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Faults?.Check("Ads.CreateInterstitial");
        var ad = new FakeInterstitial(adUnitId) { Faults = Faults };
        lock (Interstitials)
        {
            Interstitials.Add(ad);
        }
        return ad;
    }
}

public sealed class FakeBanner(string unitId) : IBannerView
{
    public string UnitId { get; } = unitId;
    public int Loads { get; private set; }
    public CallFaults? Faults { get; init; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        Faults?.Check("Banner.LoadAd");
        Loads++;
    }

    public void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    public void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    public void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    public void RaiseLeaving() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}

public sealed class FakeInterstitial(string unitId) : IInterstitialAd
{
    /// <summary>
    /// Volatile because a test may complete the load on one thread while the game polls IsLoaded on
    /// another.
    /// </summary>
    private volatile bool loaded;

    public string UnitId { get; } = unitId;
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public CallFaults? Faults { get; init; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        Faults?.Check("Interstitial.LoadAd");
        Loads++;
    }

    public bool IsLoaded()
    {
        Faults?.Check("Interstitial.IsLoaded");
        return loaded;
    }

    /// <summary>A shown ad is spent, as the service's are.</summary>
    public void Show()
    {
        Faults?.Check("Interstitial.Show");
        // Counts the call whether or not an ad was loaded, and raises nothing; the test follows
        // with RaiseOpening and Close as it needs.
        Shows++;
        loaded = false;
    }

    public void CompleteLoad()
    {
        // Set before the event, so a handler that asks IsLoaded at once gets true.
        loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void FailLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    public void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    public void RaiseLeaving() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);

    public void Close()
    {
        // Cleared before the event, so a handler that starts the next load from here finds no ad
        // ready.
        loaded = false;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}

public sealed class FakeRewardedVideo : IRewardedVideoAd
{
    private volatile bool loaded;
    private int loads;

    public int Loads => Volatile.Read(ref loads);
    public int Shows { get; private set; }
    public string? LastUnitId { get; private set; }
    public CallFaults? Faults { get; set; }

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
        Faults?.Check("Video.LoadAd");
        // Atomic, so loads requested from several threads are all counted; Loads reads the count
        // with Volatile.Read to see the latest.
        Interlocked.Increment(ref loads);
        LastUnitId = adUnitId;
    }

    public bool IsLoaded()
    {
        Faults?.Check("Video.IsLoaded");
        return loaded;
    }

    public void Show()
    {
        Faults?.Check("Video.Show");
        Shows++;
        // The ad is spent before any handler runs. Unlike the interstitial, the video itself then
        // raises opening and started, in that order.
        loaded = false;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    public void CompleteLoad()
    {
        loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Leaves the loaded flag as it was, so failing a load after CompleteLoad still leaves IsLoaded
    /// true.
    /// </summary>
    public void FailLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

    /// <summary>The video ran out on the service's side while the game still believes it is ready.</summary>
    public void Expire() => loaded = false;

    public void Reward()
    {
        // Completed comes before rewarded, and the ad stays open: a full viewing is Show, Reward,
        // Close, while Show then Close is one abandoned without a reward.
        OnAdCompleted?.Invoke(this, EventArgs.Empty);
        OnAdRewarded?.Invoke(this, new RewardEventArgs("hint", 1));
    }

    public void Close()
    {
        loaded = false;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public void Leave() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
