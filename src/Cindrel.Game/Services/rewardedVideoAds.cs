using Cindrel.Platform;

namespace Cindrel.Game.Services;

/// <summary>
/// Keeps one rewarded video ready for the hint offer. The ad client's events may come on its own
/// thread, so the two flags are read and written atomically.
/// </summary>
public sealed class rewardedVideoAds(GameSettings settings) : Component
{
    private IRewardedVideoAd? rewardBasedVideoAd;
    private volatile bool adRewarded;
    private volatile bool rewardedAdLoaded;

    public bool isAdRewarded
    {
        get => adRewarded;
        set => adRewarded = value;
    }

    public bool isRewardedAdLoaded
    {
        get => rewardedAdLoaded;
        set => rewardedAdLoaded = value;
    }

    public IRewardedVideoAd? RewardBasedVideoAd => rewardBasedVideoAd;

    public override void Start()
    {
        if (!Outside("Ad client not initialised", () => Platform.Ads.Initialize(settings.adAppId))
            || !Outside("Rewarded video not set up", () => Platform.Ads.RewardedVideo, out var video))
        {
            return;
        }
        rewardBasedVideoAd = video;
        if (!Outside("Rewarded video not set up", () =>
            {
                video.OnAdClosed += HandleOnRewardedAdClosed;
                video.OnAdFailedToLoad += HandleOnRewardedAdFailedToLoad;
                video.OnAdLeavingApplication += HandleOnRewardedAdLeavingApplication;
                video.OnAdLoaded += HandleOnRewardedAdLoaded;
                video.OnAdOpening += HandleOnRewardedAdOpening;
                video.OnAdRewarded += HandleOnRewardedAdRewarded;
                video.OnAdStarted += HandleOnRewardedAdStarted;
                video.OnAdCompleted += HandleOnRewardedAdCompleted;
            }))
        {
            return;
        }
        LoadRewardBasedAd();
    }

    public void LoadRewardBasedAd()
    {
        var video = rewardBasedVideoAd;
        if (video is null)
        {
            return;
        }
        Outside("Rewarded video not loaded", () =>
        {
            if (!video.IsLoaded())
            {
                video.LoadAd(AdRequest.Empty(), settings.rewardedAdUnitId);
            }
        });
    }

    /// <summary>
    /// Shows the loaded video, or logs and loads when there is none. False only when the ad
    /// client itself failed, so the hint offer can fall back to its poor-connection dialog.
    /// </summary>
    public bool ShowRewardBasedAd()
    {
        var video = rewardBasedVideoAd;
        var loaded = false;
        if (video is not null && !Outside("Rewarded video not shown", video.IsLoaded, out loaded))
        {
            return false;
        }
        if (video is null || !loaded)
        {
            Platform.App.Log("Check your internet connection");
            LoadRewardBasedAd();
            return true;
        }
        if (!Outside("Rewarded video not shown", video.Show))
        {
            return false;
        }
        // Cleared in the same call, before any event of this showing can arrive.
        isAdRewarded = false;
        return true;
    }

    public void HandleOnRewardedAdLoaded(object? sender, EventArgs args) => isRewardedAdLoaded = true;

    public void HandleOnRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        isRewardedAdLoaded = false;
        LoadRewardBasedAd();
    }

    public void HandleOnRewardedAdClosed(object? sender, EventArgs args)
    {
        isRewardedAdLoaded = false;
        LoadRewardBasedAd();
    }

    public void HandleOnRewardedAdRewarded(object? sender, RewardEventArgs args) => isAdRewarded = true;

    public void HandleOnRewardedAdOpening(object? sender, EventArgs args)
    {
    }

    public void HandleOnRewardedAdStarted(object? sender, EventArgs args)
    {
    }

    public void HandleOnRewardedAdCompleted(object? sender, EventArgs args)
    {
    }

    public void HandleOnRewardedAdLeavingApplication(object? sender, EventArgs args)
    {
    }
}
