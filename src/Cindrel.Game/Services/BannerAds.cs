/*
 * Creates a bottom banner when the component starts, asks it to load an ad and logs the events it
 * raises. Each call to the ad client goes through Outside, so a throw becomes a log line and the
 * game carries on without a banner.
 */
using Cindrel.Platform;

namespace Cindrel.Game.Services;

/// <summary>Keeps one banner at the bottom of the screen for the whole run.</summary>
public sealed class BannerAds(GameSettings settings) : Component
{
    /// <summary>
    /// Null until a banner has been created, and still null if initialising or creating failed, so
    /// readers of BannerView must allow for that.
    /// </summary>
    private IBannerView? bannerView;

    public IBannerView? BannerView => bannerView;

    public override void Start() => ShowBanner();

    public void ShowBanner()
    {
        var ads = Platform.Ads;
        // The || stops at the first failure: no banner is requested from a client that did not
        // initialise.
        if (!Outside("Ad client not initialised", () => ads.Initialize(settings.adAppId))
            || !Outside("Banner not created", () => ads.CreateBanner(settings.bannerAdUnitId, AdSize.SmartBanner, AdPosition.Bottom), out var banner))
        {
            return;
        }
        // Stored before loading, so the property is set even when the load step throws.
        bannerView = banner;
        Outside("Banner not loaded", () =>
        {
            banner.LoadAd(AdRequest.Empty());
            banner.OnAdLoaded += HandleOnBannerAdLoaded;
            banner.OnAdFailedToLoad += HandleOnBannerAdFailedToLoad;
            banner.OnAdOpening += HandleOnBannerAdOpened;
            banner.OnAdClosed += HandleOnBannerAdClosed;
            banner.OnAdLeavingApplication += HandleOnBannerAdLeavingApplication;
        });
    }

    public void HandleOnBannerAdLoaded(object? sender, EventArgs args) => Platform.App.Log("HandleAdLoaded event received");

    public void HandleOnBannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Platform.App.Log("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleOnBannerAdOpened(object? sender, EventArgs args) => Platform.App.Log("HandleAdOpened event received");

    public void HandleOnBannerAdClosed(object? sender, EventArgs args) => Platform.App.Log("HandleAdClosed event received");

    public void HandleOnBannerAdLeavingApplication(object? sender, EventArgs args) => Platform.App.Log("HandleAdLeavingApplication event received");
}
