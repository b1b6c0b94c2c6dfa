/*
 * Keeps one app-open ad ready and shows it on request while it is fresh enough. SetupAppOpenAd has
 * to supply the unit id before RequestNewAd uses it; the load handler then stores the ad with its
 * load time, and ShowAdIfAvailable attaches the event handlers and shows it. A dismissal or a
 * failure to present asks for the next ad, so the cycle continues without the caller. The SDK
 * handlers pass their work through ExecuteInUpdate before they touch the fields.
 */
using Farshot.Engine;
using Farshot.Game.Platform.MobileAds;

namespace Farshot.Game.Ads;

/// <summary>The first network's app-open ad: one ad, usable for four hours after it loaded, shown on return to the app.</summary>
public class AdmobAppOpenAd : Behaviour
{
    public const double FreshHours = 4.0;

    public string appopenAdID = "";
    public string appopenAdName = "";
    public AppOpenAd? appOpenAd;
    public DateTime loadTime;
    public bool isShowingAd;

    MobileAdsSdk Sdk => MobileAdsSdk.For(World);

    /// <summary>
    /// The limit is strict: an ad loaded at 10:00 is available at 13:59 and no longer at 14:00.
    /// </summary>
    public bool IsAdAvailable => appOpenAd != null && (Sdk.UtcNow() - loadTime).TotalHours < FreshHours;

    public void SetupAppOpenAd(string adId, string name)
    {
        appopenAdID = adId;
        appopenAdName = name;
    }

    public void RequestNewAd() =>
        AppOpenAd.LoadAd(Sdk, appopenAdID, Screen.Orientation, new AdRequest(), HandleAppOpenAdLoaded);

    public void HandleAppOpenAdLoaded(AppOpenAd? ad, LoadAdError? error) => Sdk.ExecuteInUpdate(() =>
    {
        // On an error or a null ad the handler returns before the assignments, so the ad and load
        // time already held stay as they were.
        if (error != null)
        {
            Log.Info(string.Format("Failed to load the ad. (reason: {0})", error.GetMessage()));
            return;
        }
        if (ad == null)
        {
            Log.Info("ADMOB " + appopenAdName + " not loaded");
            return;
        }
        // The ad and its time are set together, because IsAdAvailable judges the age of this ad by
        // loadTime.
        appOpenAd = ad;
        loadTime = Sdk.UtcNow();
        Log.Info("ADMOB " + appopenAdName + " loaded");
    });

    public void ShowAdIfAvailable()
    {
        // IsAdAvailable includes the null test that the ! on the next line relies on.
        if (!IsAdAvailable || isShowingAd) return;
        var ad = appOpenAd!;
        ad.OnAdDidDismissFullScreenContent += HandleOnAdDidDismissFullScreenContent;
        ad.OnAdFailedToPresentFullScreenContent += HandleOnAdFailedToPresentFullScreenContent;
        ad.OnAdDidPresentFullScreenContent += HandleOnAdDidPresentFullScreenContent;
        ad.OnAdDidRecordImpression += HandleOnAdDidRecordImpression;
        ad.OnPaidEvent += HandleOnPaidEvent;
        ad.Show();
    }

    public void HandleOnAdDidDismissFullScreenContent(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        Log.Info("ADMOB " + appopenAdName + " OnAdDidDismissFullScreenContent");
        isShowingAd = false;
        RequestNewAd();
    });

    public void HandleOnAdFailedToPresentFullScreenContent(object? sender, AdErrorEventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        Log.Info("ADMOB " + appopenAdName + " OnAdFailedToPresentFullScreenContent");
        RequestNewAd();
    });

    public void HandleOnAdDidPresentFullScreenContent(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        Log.Info("ADMOB " + appopenAdName + " OnAdDidPresentFullScreenContent");
        isShowingAd = true;
    });

    public void HandleOnAdDidRecordImpression(object? sender, EventArgs args) =>
        Sdk.ExecuteInUpdate(() => Log.Info("ADMOB " + appopenAdName + " OnAdDidRecordImpression"));

    public void HandleOnPaidEvent(object? sender, AdValueEventArgs args) =>
        Sdk.ExecuteInUpdate(() => Log.Info("ADMOB " + appopenAdName + " OnPaidEvent"));

    /// <summary>
    /// Acts on the app-open ad, whatever the method's name suggests, and does nothing when none has
    /// loaded.
    /// </summary>
    public void DestroyRewardedInterstitialAdObject() => appOpenAd?.Destroy();
}
