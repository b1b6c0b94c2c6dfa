/*
 * Connects the game to the second ad network and acts as the listener for its set-up, load and
 * show callbacks. InitVeloqAds starts the SDK, and its completion callback loads the three
 * placements. Load callbacks set the two loaded flags that the availability methods return, while
 * failures lead to coroutines that wait two seconds and try again. Availability and show calls
 * made before the SDK is ready start the set-up and report false.
 */
using System.Collections;
using Farshot.Engine;
using Farshot.Game.Platform.Veloq;
using Farshot.Game.Services;

namespace Farshot.Game.Ads;

/// <summary>Drives the second ad network: set-up, three placements, two-second reloads, and the rewarded video's coins.</summary>
public class VeloqAdsHandler : Behaviour, IVeloqAdsInitializationListener, IVeloqAdsLoadListener, IVeloqAdsShowListener
{
    public const float RetrySeconds = 2f;

    /// <summary>
    /// Up while a set-up retry is waiting, so that further failure reports do not start a second
    /// coroutine. The two isRequesting flags below do the same for reloads of their placements.
    /// </summary>
    public bool isInitingVeloqAds;
    public bool isRequestingVideoAd;
    public bool isRequestingRewardedVideoAd;
    public bool isInterstitialLoaded;
    public bool isRewardedLoaded;
    public bool isBannerShowing;

    VeloqAds Sdk => VeloqAds.For(World);
    // the ids are read from the front each time: it may be given new settings
    SocialAndAdsSetting Settings => AdNetworks.Instance?.settings ?? Empty;
    /// <summary>
    /// Used while there is no front, so that callers can read ids without a null check.
    /// </summary>
    static readonly SocialAndAdsSetting Empty = new();

    public void InitVeloqAds()
    {
        string gameId = Settings.veloqAppID;
        Log.Info("ads init with the id :: " + gameId);
        if (!Sdk.IsInitialized) Sdk.Initialize(gameId, false, this);
    }

    public void OnInitializationComplete()
    {
        Log.Info("Veloq Ads initialization complete.");
        var s = Settings;
        // Loading waits for this callback because the placements can be requested only once the
        // SDK is initialised.
        Sdk.Load(s.veloqBannerID, this);
        Sdk.Load(s.veloqVideoID, this);
        Sdk.Load(s.veloqRewardVideoID, this);
    }

    public void OnInitializationFailed(VeloqAdsInitializationError error, string message)
    {
        if (!isInitingVeloqAds) StartCoroutine(WaitAndInitVeloqAdsOnFailToInit());
    }

    public IEnumerator WaitAndInitVeloqAdsOnFailToInit()
    {
        isInitingVeloqAds = true;
        yield return new WaitForSeconds(RetrySeconds);
        // Checked again after the wait, because a show or availability call may have started the
        // set-up in the meantime and it may have finished.
        if (!Sdk.IsInitialized) InitVeloqAds();
        isInitingVeloqAds = false;
    }

    public void OnVeloqAdsAdLoaded(string placementId)
    {
        Log.Info("Veloq Ads Loaded: " + placementId);
        var s = Settings;
        // The banner is loaded too but matches neither id, so it changes no flag.
        if (placementId == s.veloqVideoID) isInterstitialLoaded = true;
        else if (placementId == s.veloqRewardVideoID) isRewardedLoaded = true;
    }

    public void OnVeloqAdsFailedToLoad(string placementId, VeloqAdsLoadError error, string message)
    {
        Log.Info(string.Format("Veloq Ads Error loading Ad Unit: {0} - {1} - {2}", placementId, error, message));
        ChooseReload(placementId);
    }

    void ChooseReload(string placementId)
    {
        var s = Settings;
        // Picks the coroutine by placement id, ignoring case. A placement whose reload is already
        // waiting gets no second one, and a banner failure matches neither branch.
        if (string.Equals(placementId, s.veloqVideoID, StringComparison.OrdinalIgnoreCase) && !isRequestingVideoAd)
            StartCoroutine(WaitAndLoadVeloqVideoAdOnFail(placementId));
        else if (string.Equals(placementId, s.veloqRewardVideoID, StringComparison.OrdinalIgnoreCase) && !isRequestingRewardedVideoAd)
            StartCoroutine(WaitAndLoadVeloqRewardedVideoAdOnFail(placementId));
    }

    public IEnumerator WaitAndLoadVeloqVideoAdOnFail(string adUnitID)
    {
        isRequestingVideoAd = true;
        // Cleared before the wait, so the availability check answers false until a new load is
        // reported.
        isInterstitialLoaded = false;
        yield return new WaitForSeconds(RetrySeconds);
        Sdk.Load(adUnitID, this);
        isRequestingVideoAd = false;
    }

    public IEnumerator WaitAndLoadVeloqRewardedVideoAdOnFail(string adUnitID)
    {
        isRequestingRewardedVideoAd = true;
        isRewardedLoaded = false;
        yield return new WaitForSeconds(RetrySeconds);
        Sdk.Load(adUnitID, this);
        isRequestingRewardedVideoAd = false;
    }

    public bool IsVeloqInterstitialAvailable()
    {
        // Before set-up is complete the question itself starts it and the answer is false; a later
        // call can then succeed.
        if (Sdk.IsInitialized) return isInterstitialLoaded;
        InitVeloqAds();
        return false;
    }

    public bool IsVeloqRewardedAvailable()
    {
        if (Sdk.IsInitialized) return isRewardedLoaded;
        InitVeloqAds();
        return false;
    }

    public bool ShowInterstitialAd()
    {
        if (!Sdk.IsInitialized)
        {
            InitVeloqAds();
            return false;
        }
        // Showing uses the ad up, so the flag drops before the call and rises again only when a
        // load is reported.
        isInterstitialLoaded = false;
        Sdk.Show(Settings.veloqVideoID, this);
        // Read straight after Show, so a show that the SDK did not begin is reported as false and
        // the caller can act on it.
        return Sdk.IsShowing;
    }

    public bool ShowRewardedAd()
    {
        if (!Sdk.IsInitialized)
        {
            InitVeloqAds();
            return false;
        }
        isRewardedLoaded = false;
        Sdk.Show(Settings.veloqRewardVideoID, this);
        return Sdk.IsShowing;
    }

    public void OnVeloqAdsShowFailure(string placementId, VeloqAdsShowError error, string message)
    {
        Log.Info(string.Format("Veloq Ads Error showing Ad Unit {0}: {1} - {2}", placementId, error, message));
        ChooseReload(placementId);
    }

    public void OnVeloqAdsShowStart(string placementId) => Log.Info("VELOQADS " + placementId + " OnAdOpening");

    public void OnVeloqAdsShowClick(string placementId) { }

    public void OnVeloqAdsShowComplete(string placementId, VeloqAdsShowCompletionState state)
    {
        var front = AdNetworks.Instance;
        if (front == null) return;
        // Both conditions matter: a video that ended in another state pays nothing, and neither
        // does a completed interstitial.
        if (state == VeloqAdsShowCompletionState.COMPLETED && placementId == Settings.veloqRewardVideoID) front.RewardUser();
    }

    public void ShowBanner() { }

    public void HideBanner()
    {
        Sdk.HideBanner(false);
        isBannerShowing = false;
    }
}
