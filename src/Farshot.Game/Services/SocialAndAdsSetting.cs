/*
 * Holds ad configuration as plain data, with one factory for the game's values. AdFront.Create
 * gives the front a GameDefaults record and lets its caller adjust it; AdNetworks.Awake then turns
 * the three banner positions into codes for AdmobHandler.Initialize. Each GameDefaults call builds
 * a new instance, so editing one record leaves the others unchanged.
 */
namespace Farshot.Game.Services;

/// <summary>The ad settings record: ad unit ids, placement ids and banner positions. Ids are plain settings, not secrets.</summary>
[Serializable]
public class SocialAndAdsSetting
{
    /// <summary>
    /// Zero in a bare record; GameDefaults sets 3.
    /// </summary>
    public int adFailedCounterLimit;
    public string adMobBannerSimpleAllID = "";
    /// <summary>
    /// Unset, this is Bottom, the enum's zero value. AdNetworks.PositionCode returns the enum
    /// number plus one, so Bottom gives 1 and the BottomLeft that GameDefaults picks for the rect
    /// banner, number 2, gives 3.
    /// </summary>
    public BannersPosition bannerSimplePosition;
    public string adMobBanner02AllID = "";
    public BannersPosition banner02Position;
    public string adMobBannerRectAllID = "";
    public BannersPosition bannerRectPosition;
    /// <summary>
    /// High, Med and All match the suffixes of the three interstitial units AdFront.Create builds;
    /// the rewarded and rewarded interstitial ids are split the same way.
    /// </summary>
    public string admobInterstitialHighID = "";
    public string admobInterstitialMedID = "";
    public string admobInterstitialAllID = "";
    public string admobAppOpeAllID = "";
    public string admobRewardedInterstitialHighID = "";
    public string admobRewardedInterstitialMedID = "";
    public string admobRewardedInterstitialAllID = "";
    public string admobRewardedHighID = "";
    public string admobRewardedMedID = "";
    public string admobRewardedAllID = "";
    public string veloqAppID = "";
    public string veloqBannerID = "";
    public string veloqVideoID = "";
    public string veloqRewardVideoID = "";
    public int coinsToRewardOnVideoWatched;
    public string androidRateUsURL = "";
    public string iOSRateUsURL = "";
    /// <summary>
    /// The initialiser gives 5 even to a record made without GameDefaults.
    /// </summary>
    public int rateusUIShowAfterCount = 5;

    /// <summary>The game's own ids for the simulated networks.</summary>
    public static SocialAndAdsSetting GameDefaults() => new()
    {
        adFailedCounterLimit = 3,
        adMobBannerSimpleAllID = "farshot-banner-simple-all",
        bannerSimplePosition = BannersPosition.Bottom,
        adMobBanner02AllID = "farshot-banner02-all",
        banner02Position = BannersPosition.Top,
        adMobBannerRectAllID = "farshot-banner-rect-all",
        bannerRectPosition = BannersPosition.BottomLeft,
        admobInterstitialHighID = "farshot-interstitial-high",
        admobInterstitialMedID = "farshot-interstitial-med",
        admobInterstitialAllID = "farshot-interstitial-all",
        admobAppOpeAllID = "farshot-appopen-all",
        admobRewardedInterstitialHighID = "farshot-rewarded-interstitial-high",
        admobRewardedInterstitialMedID = "farshot-rewarded-interstitial-med",
        admobRewardedInterstitialAllID = "farshot-rewarded-interstitial-all",
        admobRewardedHighID = "farshot-rewarded-high",
        admobRewardedMedID = "farshot-rewarded-med",
        admobRewardedAllID = "farshot-rewarded-all",
        veloqAppID = "5150017",
        veloqBannerID = "banner",
        veloqVideoID = "video",
        veloqRewardVideoID = "rewardedVideo",
        coinsToRewardOnVideoWatched = 50,
        rateusUIShowAfterCount = 5,
    };
}
