using Farshot.Game.Ads;
using Farshot.Game.State;

namespace Farshot.Game.Services;

/// <summary>
/// The ad front: game code asks it for interstitials, rewarded videos and banners; it walks the configured
/// network sequences and pays the reward for every watched rewarded ad.
/// </summary>
public class AdNetworks : Singleton<AdNetworks>
{
    public const float CoinsPerRewardedAd = 50f;

    public SocialAndAdsSetting settings = new();
    public AdmobHandler? admobHandler;
    public VeloqAdsHandler? veloqAdsHandler;
    public int caseSwitchInteger;
    public VideoRewardType videoRewardType = VideoRewardType.NONE;
    public ActiveBannerType activeBannerType = ActiveBannerType.ADMOB;
    public int freeOneTimeWeaponIndex;
    public bool ShowGarage;
    public List<AdNetworkSequence> interstitialAdSequences = new();
    public List<AdNetworkSequence> rewardedAdSequences = new();

    /// <summary>Thread that paid the last reward; the reward paths must all end on the main thread.</summary>
    internal int LastRewardThreadId;

    // the front's own creation step, in place of the base's: no duplicate removal
    protected override void Awake()
    {
        RememberWorld();
        admobHandler = GameObject.GetComponentInChildren<AdmobHandler>();
        veloqAdsHandler = GameObject.GetComponentInChildren<VeloqAdsHandler>();
        if (admobHandler == null || veloqAdsHandler == null)
        {
            Log.Error("Admob or Veloq");
        }
        else
        {
            int simple = PositionCode(settings.bannerSimplePosition);
            int rect = PositionCode(settings.bannerRectPosition);
            int banner02 = PositionCode(settings.banner02Position);
            admobHandler.Initialize(simple, rect, banner02);
            veloqAdsHandler.InitVeloqAds();
        }
        DontDestroyOnLoad(GameObject);
        ShowGarage = false;
    }

    /// <summary>Position code 1-6 of a banner position; a value outside the six gives the code computed last.</summary>
    internal int PositionCode(BannersPosition position)
    {
        switch (position)
        {
            case BannersPosition.Bottom: caseSwitchInteger = 1; break;
            case BannersPosition.Top: caseSwitchInteger = 2; break;
            case BannersPosition.BottomLeft: caseSwitchInteger = 3; break;
            case BannersPosition.BottomRight: caseSwitchInteger = 4; break;
            case BannersPosition.TopLeft: caseSwitchInteger = 5; break;
            case BannersPosition.TopRight: caseSwitchInteger = 6; break;
        }
        return caseSwitchInteger;
    }

    protected override void OnDisable()
    {
        try { admobHandler?.HideAllSimpleBanners(); }
        catch (Exception) { /* a failing hide while going away changes nothing */ }
    }

    static AdNetworkSequence? Entry(List<AdNetworkSequence>? list, int sequenceNo) =>
        list != null && sequenceNo >= 0 && sequenceNo < list.Count ? list[sequenceNo] : null;

    public void ExecuteSequence_Interstitial(int sequenceNo)
    {
        var entry = Entry(interstitialAdSequences, sequenceNo);
        if (entry?.adNetworks == null) return;
        foreach (var network in entry.adNetworks)
        {
            bool shown = network switch
            {
                ADNetWork.VELOQ => veloqAdsHandler != null && veloqAdsHandler.ShowInterstitialAd(),
                ADNetWork.ADMOB => admobHandler != null && admobHandler.ShowInterstitial(),
                _ => false,
            };
            if (shown) return;
        }
    }

    public void ExecuteSequence_Rewarded(int sequenceNo)
    {
        if (!IsAnyRewardedAdAvailable()) return;
        var entry = Entry(rewardedAdSequences, sequenceNo);
        if (entry?.adNetworks == null) return;
        foreach (var network in entry.adNetworks)
        {
            bool shown = network switch
            {
                ADNetWork.VELOQ => veloqAdsHandler != null && veloqAdsHandler.ShowRewardedAd(),
                ADNetWork.ADMOB => admobHandler != null && admobHandler.ShowRewardedAd(),
                _ => false,
            };
            if (shown) return;
        }
    }

    public void ShowBannerAdmob(bool show)
    {
        if (show)
        {
            admobHandler?.ShowSimpleBanner();
            activeBannerType = ActiveBannerType.ADMOB;
        }
        else admobHandler?.HideAllSimpleBanners();
    }

    public void ShowBannerRectAdmob(bool show)
    {
        if (show) admobHandler?.ShowBannerRect();
        else admobHandler?.HideAllBannerRects();
    }

    public void ShowBanner02Admob(bool show)
    {
        if (show) admobHandler?.ShowBanner02();
        else admobHandler?.HideAllBanner02();
    }

    /// <summary>True only marks the second network's banner as the active kind: this game never displays it.</summary>
    public void ShowBannerVeloq(bool show)
    {
        if (show) activeBannerType = ActiveBannerType.VELOQ;
        else veloqAdsHandler?.HideBanner();
    }

    public void HideAllBanners()
    {
        ShowBannerAdmob(false);
        ShowBannerVeloq(false);
    }

    public void HideAllBannerRects() => ShowBannerRectAdmob(false);

    public void HideAllBanner02() => ShowBanner02Admob(false);

    public void ShowLastActiveBannerBeforeHiding()
    {
        if (activeBannerType == ActiveBannerType.ADMOB) ShowBannerAdmob(true);
    }

    public bool IsAnyInterstitialAvailable()
    {
        if (admobHandler != null && admobHandler.IsAdmobInterstitialAvailable()) return true;
        return veloqAdsHandler != null && veloqAdsHandler.IsVeloqInterstitialAvailable();
    }

    public bool IsAnyRewardedAdAvailable()
    {
        if (admobHandler != null && admobHandler.IsAdmobRewardedAdAvailable()) return true;
        return veloqAdsHandler != null && veloqAdsHandler.IsVeloqRewardedAvailable();
    }

    /// <summary>Fifty coins for one watched rewarded ad, whatever the network, kind or reward type.</summary>
    public void RewardUser()
    {
        LastRewardThreadId = Environment.CurrentManagedThreadId;
        Prefs.SetFloat(PrefKeys.CoinCollected, Prefs.GetFloat(PrefKeys.CoinCollected) + CoinsPerRewardedAd);
    }

    public void UpdaterRewardType(VideoRewardType newType) => videoRewardType = newType;
}
