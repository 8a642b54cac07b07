using Cindrel.Platform;

namespace Cindrel.Game.Services;

/// <summary>Keeps one interstitial on order and shows it around the exit dialog.</summary>
public sealed class interstitialAds(GameSettings settings) : Component
{
    // Replaced by every request, possibly from the ad client's own thread.
    private volatile IInterstitialAd? interstitial;

    public IInterstitialAd? Interstitial => interstitial;

    public override void Start()
    {
        if (Outside("Ad client not initialised", () => Platform.Ads.Initialize(settings.adAppId)))
        {
            RequestInterstitial();
        }
    }

    /// <summary>The caller goes on at once whatever happens here: the exit dialog opens, or the game quits.</summary>
    public void showInterstitialAd()
    {
        var current = interstitial;
        if (current is not null
            && Outside("Interstitial not shown", () => current.IsLoaded() && ShowNow(current), out var shown)
            && shown)
        {
            return;
        }
        // Not loaded, or an ad that failed to show: it is replaced, as one that never loaded is.
        RequestInterstitial();
    }

    private static bool ShowNow(IInterstitialAd ad)
    {
        ad.Show();
        return true;
    }

    public void RequestInterstitial()
    {
        if (!Outside("Interstitial not requested", () => Platform.Ads.CreateInterstitial(settings.interstitialAdUnitId), out var ad))
        {
            return;
        }
        interstitial = ad;
        Outside("Interstitial not requested", () =>
        {
            ad.OnAdLoaded += HandleOnInterstitialAdLoaded;
            ad.OnAdFailedToLoad += HandleOnInterstitialAdFailedToLoad;
            ad.OnAdOpening += HandleOnInterstitialAdOpened;
            ad.OnAdClosed += HandleOnInterstitialAdClosed;
            ad.OnAdLeavingApplication += HandleOnInterstitialAdLeavingApplication;
            ad.LoadAd(AdRequest.Empty());
        });
    }

    public void HandleOnInterstitialAdLoaded(object? sender, EventArgs args) => Platform.App.Log("HandleAdLoaded event received");

    public void HandleOnInterstitialAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Platform.App.Log("HandleFailedToReceiveAd event received with message: " + args.Message);
        RequestInterstitial();
    }

    public void HandleOnInterstitialAdOpened(object? sender, EventArgs args) => Platform.App.Log("HandleAdOpened event received");

    public void HandleOnInterstitialAdClosed(object? sender, EventArgs args)
    {
        Platform.App.Log("HandleAdClosed event received");
        RequestInterstitial();
    }

    public void HandleOnInterstitialAdLeavingApplication(object? sender, EventArgs args) => Platform.App.Log("HandleAdLeavingApplication event received");
}
