using Farshot.Engine;
using Farshot.Game.Ads;
using Farshot.Game.Platform;

namespace Farshot.Game.Services;

/// <summary>Builds the ad front's object: the front, both network handlers, the thirteen first-network units, and the analytics front.</summary>
public static class AdFront
{
    public const string ObjectName = "AdNetworks";

    /// <summary>
    /// The front, made once: a scene that holds it calls this, and a later scene finds the one that survived.
    /// <paramref name="configure"/> may change the settings and sequences before the front's creation step runs.
    /// </summary>
    public static AdNetworks Create(World world, Action<AdNetworks>? configure = null)
    {
        var existing = world.FindObjectOfType<AdNetworks>();
        if (existing != null) return existing;
        // the platform object first, so the SDK's main-thread executor runs before the units each frame
        AdOverlay.For(world);
        using (world.BeginBuild())
        {
            var root = world.CreateObject(ObjectName);
            var front = root.AddComponent<AdNetworks>();
            front.settings = SocialAndAdsSetting.GameDefaults();
            front.interstitialAdSequences = new() { new AdNetworkSequence(ADNetWork.ADMOB, ADNetWork.VELOQ) };
            front.rewardedAdSequences = new() { new AdNetworkSequence(ADNetWork.ADMOB, ADNetWork.VELOQ) };
            root.AddComponent<FirebaseAnalytics>();

            var admobObject = world.CreateObject("AdmobHandler", root);
            var admob = admobObject.AddComponent<AdmobHandler>();
            T Unit<T>(string name) where T : Behaviour, new() => world.CreateObject(name, admobObject).AddComponent<T>();
            admob.bannerAllECPM = Unit<AdmobBanner>("Banner_AllECPM");
            admob.banner02AllECPM = Unit<AdmobBanner>("Banner02_AllECPM");
            admob.bannerRectAllECPM = Unit<AdmobBanner>("BannerRect_AllECPM");
            admob.appOpenAllECPM = Unit<AdmobAppOpenAd>("AppOpen_AllECPM");
            admob.interstitialHighECPM = Unit<AdmobInterstitial>("Interstitial_HighECPM");
            admob.interstitialMedECPM = Unit<AdmobInterstitial>("Interstitial_MedECPM");
            admob.interstitialAllECPM = Unit<AdmobInterstitial>("Interstitial_AllECPM");
            admob.rewardedInterstitialHighECPM = Unit<AdmobRewardedInterstitial>("RewardedInterstitial_HighECPM");
            admob.rewardedInterstitialMedECPM = Unit<AdmobRewardedInterstitial>("RewardedInterstitial_MedECPM");
            admob.rewardedInterstitialAllECPM = Unit<AdmobRewardedInterstitial>("RewardedInterstitial_AllECPM");
            admob.rewardedHighECPM = Unit<AdmobRewarded>("Rewarded_HighECPM");
            admob.rewardedMedECPM = Unit<AdmobRewarded>("Rewarded_MedECPM");
            admob.rewardedAllECPM = Unit<AdmobRewarded>("Rewarded_AllECPM");

            world.CreateObject("VeloqAdsHandler", root).AddComponent<VeloqAdsHandler>();
            configure?.Invoke(front);
            return front;
        }
    }
}
