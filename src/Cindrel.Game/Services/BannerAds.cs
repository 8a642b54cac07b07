using Cindrel.Platform;

namespace Cindrel.Game.Services;

/// <summary>Keeps one banner at the bottom of the screen for the whole run.</summary>
public sealed class BannerAds(GameSettings settings) : Component
{
    private IBannerView? bannerView;

    public IBannerView? BannerView => bannerView;

    public override void Start() => ShowBanner();

    public void ShowBanner()
    {
        var ads = Platform.Ads;
        ads.Initialize(settings.adAppId);
        bannerView = ads.CreateBanner(settings.bannerAdUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.LoadAd(AdRequest.Empty());
        bannerView.OnAdLoaded += HandleOnBannerAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnBannerAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnBannerAdOpened;
        bannerView.OnAdClosed += HandleOnBannerAdClosed;
        bannerView.OnAdLeavingApplication += HandleOnBannerAdLeavingApplication;
    }

    public void HandleOnBannerAdLoaded(object? sender, EventArgs args) => Platform.App.Log("HandleAdLoaded event received");

    public void HandleOnBannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Platform.App.Log("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleOnBannerAdOpened(object? sender, EventArgs args) => Platform.App.Log("HandleAdOpened event received");

    public void HandleOnBannerAdClosed(object? sender, EventArgs args) => Platform.App.Log("HandleAdClosed event received");

    public void HandleOnBannerAdLeavingApplication(object? sender, EventArgs args) => Platform.App.Log("HandleAdLeavingApplication event received");
}
