namespace Cindrel.Platform;

/// <summary>An ad request; the game only ever sends empty ones.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public static AdRequest Empty() => new();
}

public enum AdSize
{
    /// <summary>Full width of the screen, the height chosen by the ad service.</summary>
    SmartBanner,
}

public enum AdPosition
{
    Bottom,
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class RewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>The advertising service. Its events may arrive on a thread of its own.</summary>
public interface IAdClient
{
    /// <summary>Accepts repeated initialisation with the same identifier.</summary>
    void Initialize(string appId);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The one shared rewarded-video object of the whole program.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

public interface IBannerView
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
}

public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

public interface IRewardedVideoAd
{
    event EventHandler? OnAdClosed;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdLeavingApplication;
    event EventHandler? OnAdLoaded;
    event EventHandler? OnAdOpening;
    event EventHandler<RewardEventArgs>? OnAdRewarded;
    event EventHandler? OnAdStarted;
    event EventHandler? OnAdCompleted;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
