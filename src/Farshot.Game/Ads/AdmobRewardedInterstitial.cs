/*
 * Holds a rewarded interstitial that is ready to show. The SDK hands over an ad through a callback
 * only when loading ends, so a non-null field means an ad has been delivered, and the availability
 * and show checks test nothing else. Showing it passes a reward callback that pays through
 * AdNetworks.Instance. Dismissal and failure to present both request the next ad, whose arrival
 * replaces the held one.
 */
using System.Globalization;
using Farshot.Engine;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Services;

namespace Farshot.Game.Ads;

/// <summary>One rewarded-interstitial unit of the first network: keeps the last ad that loaded and offers it.</summary>
public class AdmobRewardedInterstitial : Behaviour
{
    public RewardedInterstitialAd? rewardedInterstitialAd;
    public string rewardedAdID = "";
    public string rewardedName = "";
    public int rewardedAdCounter;

    MobileAdsSdk Sdk => MobileAdsSdk.For(World);

    public void SetupRewarded(string adId, string name)
    {
        rewardedAdID = adId;
        rewardedName = name;
    }

    /// <summary>
    /// Nothing is stored here: the field keeps its present value until HandleRewardedAdLoaded
    /// receives an ad.
    /// </summary>
    public void RequestNewAd() => RewardedInterstitialAd.LoadAd(Sdk, rewardedAdID, new AdRequest(), HandleRewardedAdLoaded);

    /// <summary>
    /// Asking has a side effect: with no ad held, the call sends a request and answers false. A
    /// failed load is thereby tried again the next time someone asks, since the load callback
    /// itself starts no retry.
    /// </summary>
    public bool IsAdAvailable()
    {
        if (rewardedInterstitialAd != null) return true;
        RequestNewAd();
        return false;
    }

    public bool ShowAd()
    {
        if (rewardedInterstitialAd == null) return false;
        rewardedInterstitialAd.Show(HandleEarnedRewardCallback);
        return true;
    }

    public void DestroyRewardedInterstitialAdObject()
    {
        if (rewardedInterstitialAd == null) return;
        Detach(rewardedInterstitialAd);
        rewardedInterstitialAd.Destroy();
    }

    void Detach(RewardedInterstitialAd ad)
    {
        ad.OnAdFailedToPresentFullScreenContent -= HandleAdFailedToPresent;
        ad.OnAdDidPresentFullScreenContent -= HandleAdDidPresent;
        ad.OnAdDidDismissFullScreenContent -= HandleAdDidDismiss;
        ad.OnPaidEvent -= HandlePaidEvent;
    }

    public void HandleRewardedAdLoaded(RewardedInterstitialAd? ad, LoadAdError? error) => Sdk.ExecuteInUpdate(() =>
    {
        // A null ad means the load failed; the held ad, if there is one, stays in place.
        if (ad == null) return;
        rewardedInterstitialAd = ad;
        rewardedAdCounter = 0;
        // Subscribed on delivery, because no ad object exists before then. Detach removes these
        // same four handlers, so the two lists have to change together.
        ad.OnAdFailedToPresentFullScreenContent += HandleAdFailedToPresent;
        ad.OnAdDidPresentFullScreenContent += HandleAdDidPresent;
        ad.OnAdDidDismissFullScreenContent += HandleAdDidDismiss;
        ad.OnPaidEvent += HandlePaidEvent;
        Log.Info("ADMOB " + rewardedName + " Loaded");
    });

    public void HandlePaidEvent(object? sender, AdValueEventArgs args) =>
        Sdk.ExecuteInUpdate(() => Log.Info("ADMOB " + rewardedName + " has received a paid event."));

    public void HandleAdDidDismiss(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        Log.Info("ADMOB " + rewardedName + " has dismissed presentation.");
        RequestNewAd();
    });

    public void HandleAdDidPresent(object? sender, EventArgs args) =>
        Sdk.ExecuteInUpdate(() => Log.Info("ADMOB " + rewardedName + " has presented."));

    public void HandleAdFailedToPresent(object? sender, AdErrorEventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        Log.Info("ADMOB " + rewardedName + " has failed to present.");
        RequestNewAd();
    });

    /// <summary>
    /// Given to Show rather than subscribed to an event, so it is tied to that one showing. Without
    /// a front, only the log line is written.
    /// </summary>
    public void HandleEarnedRewardCallback(Reward reward) => Sdk.ExecuteInUpdate(() =>
    {
        var front = AdNetworks.Instance;
        if (front != null) front.RewardUser();
        Log.Info("ADMOB " + rewardedName + " OnUserEarnedReward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
    });
}
