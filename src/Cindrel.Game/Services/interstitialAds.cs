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
        Platform.Ads.Initialize(settings.adAppId);
        RequestInterstitial();
    }

    public void showInterstitialAd()
    {
        var current = interstitial;
        if (current is not null && current.IsLoaded())
        {
            current.Show();
        }
        else
        {
            RequestInterstitial();
        }
    }

    public void RequestInterstitial()
    {
        var ad = Platform.Ads.CreateInterstitial(settings.interstitialAdUnitId);
        interstitial = ad;
        ad.OnAdLoaded += HandleOnInterstitialAdLoaded;
        ad.OnAdFailedToLoad += HandleOnInterstitialAdFailedToLoad;
        ad.OnAdOpening += HandleOnInterstitialAdOpened;
        ad.OnAdClosed += HandleOnInterstitialAdClosed;
        ad.OnAdLeavingApplication += HandleOnInterstitialAdLeavingApplication;
        ad.LoadAd(AdRequest.Empty());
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
