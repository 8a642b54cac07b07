/*
 * Satisfies the ad, game-services and share-sheet interfaces with objects that do no work, so
 * callers need no null checks or special path. The ad client hands out banner, interstitial and
 * video objects whose load and show calls do nothing and whose events never fire. Game services
 * answer each request that takes a callback with false, at once and on the caller's own thread.
 * The only state that changes is two flags on the game services.
 */
using Cindrel.Platform;

namespace Cindrel.Desktop.Services;

// Stand-ins that answer every call and never deliver anything. They keep the game running
// wherever the local services are not wired in (the headless first-run mode, a failed start of
// the real ones).

public sealed class QuietAdClient : IAdClient
{
    /// <summary>
    /// One video object serves the client's whole life, whereas banners and interstitials are made
    /// anew on each call.
    /// </summary>
    public IRewardedVideoAd RewardedVideo { get; } = new QuietVideo();

    public void Initialize(string appId)
    {
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new QuietBanner();

    public IInterstitialAd CreateInterstitial(string adUnitId) => new QuietInterstitial();

    private sealed class QuietBanner : IBannerView
    {
        /// <summary>
        /// The empty accessors drop the handler, so subscribing keeps no reference to the
        /// subscriber and unsubscribing is harmless at any time. The interface demands the events,
        /// though nothing here raises them.
        /// </summary>
        public event EventHandler? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler? OnAdOpening { add { } remove { } }
        public event EventHandler? OnAdClosed { add { } remove { } }
        public event EventHandler? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request)
        {
        }
    }

    private sealed class QuietInterstitial : IInterstitialAd
    {
        public event EventHandler? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler? OnAdOpening { add { } remove { } }
        public event EventHandler? OnAdClosed { add { } remove { } }
        public event EventHandler? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request)
        {
        }

        /// <summary>
        /// Stays false even after LoadAd, in step with OnAdLoaded never firing: code that waits for
        /// either signal never gets as far as showing an ad.
        /// </summary>
        public bool IsLoaded() => false;

        public void Show()
        {
        }
    }

    private sealed class QuietVideo : IRewardedVideoAd
    {
        public event EventHandler? OnAdClosed { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler? OnAdLeavingApplication { add { } remove { } }
        public event EventHandler? OnAdLoaded { add { } remove { } }
        public event EventHandler? OnAdOpening { add { } remove { } }
        public event EventHandler<RewardEventArgs>? OnAdRewarded { add { } remove { } }
        public event EventHandler? OnAdStarted { add { } remove { } }
        public event EventHandler? OnAdCompleted { add { } remove { } }

        public void LoadAd(AdRequest request, string adUnitId)
        {
        }

        public bool IsLoaded() => false;

        public void Show()
        {
        }
    }
}

public sealed class QuietGameServices : IGameServices
{
    public bool DebugLogEnabled { get; set; }
    /// <summary>
    /// Turns true on Activate and stays so, since SignOut leaves it alone. It says nothing about
    /// being signed in: IsAuthenticated is false throughout.
    /// </summary>
    public bool IsActive { get; private set; }
    public bool IsAuthenticated => false;

    public void InitializeInstance(GameServicesConfiguration configuration)
    {
    }

    public void Activate() => IsActive = true;

    /// <summary>
    /// The callback runs before this method returns, not later on another thread, so a caller must
    /// have its own state ready before it calls.
    /// </summary>
    public void Authenticate(Action<bool> callback) => callback(false);

    public void ReportScore(long score, string leaderboardId, Action<bool> callback) => callback(false);

    public void ShowLeaderboardUI(string leaderboardId)
    {
    }

    public void ShowLeaderboardUI()
    {
    }

    public void ShowAchievementsUI()
    {
    }

    /// <summary>
    /// Progress is refused, not stored, so a caller that keeps unsent progress until it hears true
    /// will go on holding it.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> callback) => callback(false);

    public void IncrementAchievement(string achievementId, int steps, Action<bool> callback) => callback(false);

    public void SignOut()
    {
    }
}

public sealed class QuietShareSheet : IShareSheet
{
    public void Share(string filePath, string subject, string text)
    {
    }
}
