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
        Platform.Ads.Initialize(settings.adAppId);
        var video = Platform.Ads.RewardedVideo;
        rewardBasedVideoAd = video;
        video.OnAdClosed += HandleOnRewardedAdClosed;
        video.OnAdFailedToLoad += HandleOnRewardedAdFailedToLoad;
        video.OnAdLeavingApplication += HandleOnRewardedAdLeavingApplication;
        video.OnAdLoaded += HandleOnRewardedAdLoaded;
        video.OnAdOpening += HandleOnRewardedAdOpening;
        video.OnAdRewarded += HandleOnRewardedAdRewarded;
        video.OnAdStarted += HandleOnRewardedAdStarted;
        video.OnAdCompleted += HandleOnRewardedAdCompleted;
        LoadRewardBasedAd();
    }

    public void LoadRewardBasedAd()
    {
        var video = rewardBasedVideoAd;
        if (video is null || video.IsLoaded())
        {
            return;
        }
        video.LoadAd(AdRequest.Empty(), settings.rewardedAdUnitId);
    }

    public void ShowRewardBasedAd()
    {
        var video = rewardBasedVideoAd;
        if (video is null || !video.IsLoaded())
        {
            Platform.App.Log("Check your internet connection");
            LoadRewardBasedAd();
            return;
        }
        video.Show();
        // Cleared in the same call, before any event of this showing can arrive.
        isAdRewarded = false;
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
