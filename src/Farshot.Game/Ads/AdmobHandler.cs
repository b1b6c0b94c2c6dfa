/*
 * Coordinates the ad units of one network: it hands each its id, starts the SDK and picks which
 * unit to show. Initialize comes first; once the SDK reports back, the callback sets isInitialized
 * and requests the full-screen ads. The show and availability methods first go through PassGate,
 * which can restart a set-up that has not completed, and then try the units in order from High to
 * Med to All. Units are optional references, and a null one is skipped. App state changes are also
 * handled here, to show the app-open ad on return to the foreground.
 */
using Farshot.Engine;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Services;

namespace Farshot.Game.Ads;

/// <summary>Drives the first ad network: its set-up, its thirteen units, tier fallback, banners and the app-open ad.</summary>
public class AdmobHandler : Behaviour
{
    /// <summary>
    /// Game seconds to wait for a set-up request before PassGate may send another.
    /// </summary>
    public const float InitGateSeconds = 0.5f;

    public bool isInitialized;
    /// <summary>
    /// Holds a deadline, the request time plus InitGateSeconds, rather than the request time
    /// itself.
    /// </summary>
    public float lastInitRequestTime;
    public AdmobBanner? bannerAllECPM;
    public AdmobBanner? banner02AllECPM;
    public AdmobBanner? bannerRectAllECPM;
    public AdmobAppOpenAd? appOpenAllECPM;
    public AdmobInterstitial? interstitialHighECPM;
    public AdmobInterstitial? interstitialMedECPM;
    public AdmobInterstitial? interstitialAllECPM;
    public AdmobRewardedInterstitial? rewardedInterstitialHighECPM;
    public AdmobRewardedInterstitial? rewardedInterstitialMedECPM;
    public AdmobRewardedInterstitial? rewardedInterstitialAllECPM;
    public AdmobRewarded? rewardedHighECPM;
    public AdmobRewarded? rewardedMedECPM;
    public AdmobRewarded? rewardedAllECPM;

    MobileAdsSdk Sdk => MobileAdsSdk.For(World);

    public void Initialize(int simpleBannerPos, int bannerRectPos, int banner02Pos)
    {
        // Without an AdNetworks instance or its settings, the units get the default values of a
        // new SocialAndAdsSetting.
        var s = AdNetworks.Instance?.settings ?? new SocialAndAdsSetting();
        bannerAllECPM?.SetupBanner(s.adMobBannerSimpleAllID, "Banner_AllECPM", simpleBannerPos, BannerType.SimpleBanner);
        banner02AllECPM?.SetupBanner(s.adMobBanner02AllID, "Banner02_AllECPM", banner02Pos, BannerType.Banner02);
        bannerRectAllECPM?.SetupBanner(s.adMobBannerRectAllID, "BannerRect_AllECPM", bannerRectPos, BannerType.BannerRect);
        appOpenAllECPM?.SetupAppOpenAd(s.admobAppOpeAllID, "AppOpen_AllECPM");
        interstitialHighECPM?.SetupInterstitial(s.admobInterstitialHighID, "Interstitial_HighECPM");
        interstitialMedECPM?.SetupInterstitial(s.admobInterstitialMedID, "Interstitial_MedECPM");
        interstitialAllECPM?.SetupInterstitial(s.admobInterstitialAllID, "Interstitial_AllECPM");
        rewardedInterstitialHighECPM?.SetupRewarded(s.admobRewardedInterstitialHighID, "RewardedInterstitial_HighECPM");
        rewardedInterstitialMedECPM?.SetupRewarded(s.admobRewardedInterstitialMedID, "RewardedInterstitial_MedECPM");
        rewardedInterstitialAllECPM?.SetupRewarded(s.admobRewardedInterstitialAllID, "RewardedInterstitial_AllECPM");
        rewardedHighECPM?.SetupRewarded(s.admobRewardedHighID, "Rewarded_HighECPM");
        rewardedMedECPM?.SetupRewarded(s.admobRewardedMedID, "Rewarded_MedECPM");
        rewardedAllECPM?.SetupRewarded(s.admobRewardedAllID, "Rewarded_AllECPM");

        // The ids must be in place before this call, because its callback requests ads with them.
        InitAdmobMobileAds();
        // Shows something only if an ad is already held; the first app-open request is made in the
        // set-up callback.
        appOpenAllECPM?.ShowAdIfAvailable();
        var sdk = Sdk;
        // the notifier may report on any thread; act on it on the main thread
        sdk.AppStateChanged += state => sdk.ExecuteInUpdate(() => OnAppStateChanged(state));
    }

    void InitAdmobMobileAds()
    {
        if (isInitialized) return;
        // A request at game time 10 sets the deadline to 10.5. It is set before the SDK call so
        // that shows made while waiting do not each start another set-up.
        lastInitRequestTime = Time.GameTime + InitGateSeconds;
        var sdk = Sdk;
        sdk.Initialize(_ => sdk.ExecuteInUpdate(() =>
        {
            // Set before the calls below because ShowInterstitial goes through PassGate, which
            // could otherwise send another set-up request from inside this callback.
            isInitialized = true;
            appOpenAllECPM?.RequestNewAd();
            PrecacheAllInterstitials();
            PrecacheAllRewardedInterstitialAds();
            PrecacheAllRewardedAds();
            ShowInterstitial();
            sdk.SetiOSAppPauseOnBackground(true);
        }));
    }

    /// <summary>False when the operation must stop: uninitialised and past the gate, so a new request went out.</summary>
    bool PassGate()
    {
        // True does not mean initialised: within the waiting time callers are let through as well.
        // After a request at 10, a call at 10.3 passes, while one at 10.6 with no answer yet sends
        // a new request, moves the deadline to 11.1 and returns false. The deadline starts at 0,
        // so a call made before Initialize can itself start the set-up.
        if (!isInitialized && Time.GameTime > lastInitRequestTime)
        {
            InitAdmobMobileAds();
            return false;
        }
        return true;
    }

    /// <summary>
    /// A call stopped by the gate is not queued, so the banner appears only if the caller asks
    /// again.
    /// </summary>
    public void ShowSimpleBanner() { if (PassGate()) bannerAllECPM?.ShowBanner(); }
    public void ShowBanner02() { if (PassGate()) banner02AllECPM?.ShowBanner(); }
    public void ShowBannerRect() { if (PassGate()) bannerRectAllECPM?.ShowBanner(); }

    /// <summary>
    /// The hide methods skip the gate, since hiding needs no set-up, and test isBannerShowing so
    /// that a banner already hidden is not hidden and logged again.
    /// </summary>
    public void HideAllSimpleBanners() { if (bannerAllECPM != null && bannerAllECPM.isBannerShowing) bannerAllECPM.HideBanner(); }
    public void HideAllBanner02() { if (banner02AllECPM != null && banner02AllECPM.isBannerShowing) banner02AllECPM.HideBanner(); }
    public void HideAllBannerRects() { if (bannerRectAllECPM != null && bannerRectAllECPM.isBannerShowing) bannerRectAllECPM.HideBanner(); }

    /// <summary>
    /// Asking is not free of side effects: past the deadline it sends a set-up request. False can
    /// therefore mean that no unit is ready or that the gate stopped the call.
    /// </summary>
    public bool IsAdmobInterstitialAvailable()
    {
        if (!PassGate()) return false;
        return (interstitialHighECPM != null && interstitialHighECPM.IsAdAvailable())
            || (interstitialMedECPM != null && interstitialMedECPM.IsAdAvailable())
            || (interstitialAllECPM != null && interstitialAllECPM.IsAdAvailable());
    }

    /// <summary>
    /// The || chain stops at the first ShowAd that returns true, so at most one unit reports a show
    /// per call. If High returns false and Med true, All is not tried and stays for later. Changing
    /// the order changes which tier is preferred.
    /// </summary>
    public bool ShowInterstitial()
    {
        if (!PassGate()) return false;
        return (interstitialHighECPM != null && interstitialHighECPM.ShowAd())
            || (interstitialMedECPM != null && interstitialMedECPM.ShowAd())
            || (interstitialAllECPM != null && interstitialAllECPM.ShowAd());
    }

    /// <summary>
    /// Covers both rewarded formats, and has to list the same units as ShowRewardedAd for the
    /// answer to match what can be shown.
    /// </summary>
    public bool IsAdmobRewardedAdAvailable()
    {
        if (!PassGate()) return false;
        return (rewardedInterstitialHighECPM != null && rewardedInterstitialHighECPM.IsAdAvailable())
            || (rewardedInterstitialMedECPM != null && rewardedInterstitialMedECPM.IsAdAvailable())
            || (rewardedInterstitialAllECPM != null && rewardedInterstitialAllECPM.IsAdAvailable())
            || (rewardedHighECPM != null && rewardedHighECPM.IsAdAvailable())
            || (rewardedMedECPM != null && rewardedMedECPM.IsAdAvailable())
            || (rewardedAllECPM != null && rewardedAllECPM.IsAdAvailable());
    }

    /// <summary>
    /// Format takes precedence over tier: all three rewarded interstitials are tried before any
    /// plain rewarded ad, so the All tier of the first format comes ahead of the High tier of the
    /// second.
    /// </summary>
    public bool ShowRewardedAd()
    {
        if (!PassGate()) return false;
        return (rewardedInterstitialHighECPM != null && rewardedInterstitialHighECPM.ShowAd())
            || (rewardedInterstitialMedECPM != null && rewardedInterstitialMedECPM.ShowAd())
            || (rewardedInterstitialAllECPM != null && rewardedInterstitialAllECPM.ShowAd())
            || (rewardedHighECPM != null && rewardedHighECPM.ShowAd())
            || (rewardedMedECPM != null && rewardedMedECPM.ShowAd())
            || (rewardedAllECPM != null && rewardedAllECPM.ShowAd());
    }

    /// <summary>
    /// Requests every tier at once rather than waiting for a higher one to fail, so that the
    /// fallback in ShowInterstitial has lower tiers to turn to. It does not pass the gate itself;
    /// the set-up callback calls it once the SDK has answered.
    /// </summary>
    public void PrecacheAllInterstitials()
    {
        interstitialHighECPM?.RequestNewAd();
        interstitialMedECPM?.RequestNewAd();
        interstitialAllECPM?.RequestNewAd();
    }

    void PrecacheAllRewardedInterstitialAds()
    {
        rewardedInterstitialHighECPM?.RequestNewAd();
        rewardedInterstitialMedECPM?.RequestNewAd();
        rewardedInterstitialAllECPM?.RequestNewAd();
    }

    void PrecacheAllRewardedAds()
    {
        rewardedHighECPM?.RequestNewAd();
        rewardedMedECPM?.RequestNewAd();
        rewardedAllECPM?.RequestNewAd();
    }

    /// <summary>
    /// Reached through ExecuteInUpdate from the subscription made in Initialize. Whether an ad is
    /// fresh and none is showing is left to ShowAdIfAvailable.
    /// </summary>
    void OnAppStateChanged(AppState state)
    {
        Log.Info("ADMOB App state is: " + state);
        if (state == AppState.Foreground) appOpenAllECPM?.ShowAdIfAvailable();
    }

    /// <summary>
    /// Leaves isInitialized set, so a later show does not start the SDK again.
    /// </summary>
    public void DestroyAllAdObjects()
    {
        bannerAllECPM?.DestroyBannerAdObject();
        banner02AllECPM?.DestroyBannerAdObject();
        bannerRectAllECPM?.DestroyBannerAdObject();
        interstitialHighECPM?.DestroyInterstitialAdObject();
        interstitialMedECPM?.DestroyInterstitialAdObject();
        interstitialAllECPM?.DestroyInterstitialAdObject();
        rewardedInterstitialHighECPM?.DestroyRewardedInterstitialAdObject();
        rewardedInterstitialMedECPM?.DestroyRewardedInterstitialAdObject();
        rewardedInterstitialAllECPM?.DestroyRewardedInterstitialAdObject();
        rewardedHighECPM?.DestroyRewardedAdObject();
        rewardedMedECPM?.DestroyRewardedAdObject();
        rewardedAllECPM?.DestroyRewardedAdObject();
    }
}
