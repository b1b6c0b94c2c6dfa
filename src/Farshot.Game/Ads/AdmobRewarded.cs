/*
 * Runs one rewarded video from request to payout. RequestNewAd creates and subscribes the ad,
 * ShowAd presents it and raises heldAdOnScreen, and the close or show-failure event lowers that
 * flag again. While it is up, RequestNewAd does nothing, which protects the handlers that deliver
 * the reward. The earned reward is passed to AdNetworks.Instance, and a failure starts a delayed
 * request limited by a static counter shared between units.
 */
using System.Collections;
using System.Globalization;
using Farshot.Engine;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Services;
using Farshot.Game.State;

namespace Farshot.Game.Ads;

/// <summary>One rewarded unit of the first network: holds one ad, pays the reward through the ad front, retries once.</summary>
public class AdmobRewarded : Behaviour
{
    public const float RetrySeconds = 10f;

    public RewardedAd? rewardedAd;
    public string rewardedAdID = "";
    public string rewardedName = "";
    /// <summary>Shared by every rewarded unit: retries started since the last successful load.</summary>
    public static int rewardedAdCounter;

    // the held ad was handed to the SDK to show and has not closed or failed yet
    bool heldAdOnScreen;

    static AdmobRewarded() => StaticState.RegisterReset(() => rewardedAdCounter = 0);

    MobileAdsSdk Sdk => MobileAdsSdk.For(World);

    public void SetupRewarded(string adId, string name)
    {
        rewardedAdID = adId;
        rewardedName = name;
    }

    public void RequestNewAd()
    {
        // an ad on screen keeps its handlers until it closes, so its reward still reaches the player;
        // its close asks for the next ad
        if (heldAdOnScreen) return;
        // The outgoing ad is only unsubscribed, after which its events stop reaching this unit.
        // The list in Detach has to match the subscriptions below: a handler added in one place
        // needs its counterpart in the other.
        if (rewardedAd != null) Detach(rewardedAd);
        rewardedAd = new RewardedAd(Sdk, rewardedAdID);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.OnAdFailedToLoad += RewardedAd_OnAdFailedToLoad;
        rewardedAd.OnAdFailedToShow += RewardedAd_OnAdFailedToShow;
        rewardedAd.LoadAd(new AdRequest());
    }

    void Detach(RewardedAd ad)
    {
        ad.OnAdLoaded -= HandleRewardedAdLoaded;
        ad.OnUserEarnedReward -= HandleUserEarnedReward;
        ad.OnAdClosed -= HandleRewardedAdClosed;
        ad.OnAdFailedToLoad -= RewardedAd_OnAdFailedToLoad;
        ad.OnAdFailedToShow -= RewardedAd_OnAdFailedToShow;
    }

    public bool IsAdAvailable() => rewardedAd != null && rewardedAd.IsLoaded();

    public bool ShowAd()
    {
        if (rewardedAd == null) return false;
        if (!rewardedAd.IsLoaded())
        {
            Log.Info(rewardedName + " is not ready yet.");
            return false;
        }
        Log.Info("ADMOB " + rewardedName + " showing");
        // Raised before Show, so that a close or failure raised from inside the call lowers it
        // afterwards; the other order could leave the flag up and block further requests.
        heldAdOnScreen = true;
        rewardedAd.Show();
        return true;
    }

    public void DestroyRewardedAdObject()
    {
        if (rewardedAd != null) Detach(rewardedAd);
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        rewardedAdCounter = 0;
        Log.Info("ADMOB " + rewardedName + " Loaded");
    });

    public void RewardedAd_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        // The message is read out here because load and show failures carry different argument
        // types, and the shared coroutine takes plain text. A failure without an error object
        // starts no retry.
        if (args.LoadAdError != null) StartCoroutine(TryRequestAdPeriodically(args.LoadAdError.GetMessage()));
    });

    public void RewardedAd_OnAdFailedToShow(object? sender, AdErrorEventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        // An event from an ad that has since been replaced must not lower the flag for the ad now
        // held, hence the comparison with sender.
        if (sender == rewardedAd) heldAdOnScreen = false;
        if (args.AdError != null) StartCoroutine(TryRequestAdPeriodically(args.AdError.GetMessage()));
    });

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Sdk.ExecuteInUpdate(() =>
    {
        if (sender == rewardedAd) heldAdOnScreen = false;
        Log.Info("ADMOB " + rewardedName + " Closed");
        // Has to come after the flag is lowered: with heldAdOnScreen still true, RequestNewAd
        // would return at once and no next ad would load.
        RequestNewAd();
    });

    public void HandleUserEarnedReward(object? sender, Reward reward) => Sdk.ExecuteInUpdate(() =>
    {
        var front = AdNetworks.Instance;
        // The front is looked up when the reward arrives, not when the ad is requested; if there
        // is none, only the log line is written.
        if (front != null) front.RewardUser();
        Log.Info("ADMOB " + rewardedName + " OnUserEarnedReward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
    });

    IEnumerator TryRequestAdPeriodically(string message)
    {
        yield return WaitForEndOfFrame.Instance;
        Log.Info("ADMOB " + rewardedName + ": " + message);
        // Load and show failures share this count. The first one moves it from 0 to 1 and requests
        // after ten seconds; another that arrives before a successful load resets it ends here.
        if (rewardedAdCounter > 0)
        {
            yield return WaitForEndOfFrame.Instance;
            yield break;
        }
        rewardedAdCounter++;
        yield return new WaitForSeconds(RetrySeconds);
        RequestNewAd();
        yield return WaitForEndOfFrame.Instance;
    }
}
