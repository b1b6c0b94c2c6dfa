using Farshot.Engine;
using Farshot.Game.Ads;
using Farshot.Game.Platform;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Platform.Veloq;
using Farshot.Game.Services;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Ads;

/// <summary>
/// An ad front on scripted networks: by default every initialisation and load succeeds at once and every
/// full-screen ad plays to its end; tests change the scripts before or after <see cref="MakeFront"/>.
/// </summary>
public abstract class AdTest : GameTest
{
    protected readonly MobileAdsSdk Admob;
    protected readonly VeloqAds Veloq;
    protected readonly AdOverlay Overlay;
    protected AdNetworks Front = null!;
    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    protected AdTest(string? dataDir = null) : base(dataDir)
    {
        var settings = AdSimSettings.Preset("on");
        settings.Player.AutoCloseAfterEnd = -1f;
        SimulatedAds.Configure(World, settings);
        Admob = MobileAdsSdk.For(World);
        Veloq = VeloqAds.For(World);
        Overlay = AdOverlay.For(World);
        Admob.Script.AllGood();
        Veloq.Script.AllGood();
    }

    protected AdmobHandler Handler => Front.admobHandler!;
    protected VeloqAdsHandler VeloqHandler => Front.veloqAdsHandler!;
    protected float Coins => World.Prefs.GetFloat(PrefKeys.CoinCollected);

    protected AdNetworks MakeFront(Action<AdNetworks>? configure = null)
    {
        Front = AdFront.Create(World, configure);
        return Front;
    }

    /// <summary>The front with both networks initialised and every first load answered.</summary>
    protected AdNetworks ReadyFront(Action<AdNetworks>? configure = null)
    {
        MakeFront(configure);
        Run.Step(4);
        Assert.True(Handler.isInitialized);
        Assert.True(Veloq.IsInitialized);
        return Front;
    }

    /// <summary>Frames enough for a scheduled answer to be delivered and handed to the main thread.</summary>
    protected void Settle(int frames = 3) => Run.Step(frames);

    /// <summary>Loads of this ad unit asked of the first network so far.</summary>
    protected int AdmobLoads(string adUnitId) => Admob.LoadLog.Count(l => l.AdUnitId == adUnitId);

    protected static Func<AdLoadQuery, LoadDecision?> Only(Func<AdLoadQuery, bool> fills) =>
        q => fills(q) ? LoadDecision.Fill() : LoadDecision.Never;

    /// <summary>Plays the ad on screen to its end and lets its notices reach the game.</summary>
    protected void WatchCurrentToEnd()
    {
        Assert.NotNull(Overlay.Current);
        Assert.True(Run.StepUntil(() => Overlay.Current == null, 2000));
        Settle();
    }

    protected static string Ids(SocialAndAdsSetting s, string which) => which switch
    {
        "intHigh" => s.admobInterstitialHighID,
        "intMed" => s.admobInterstitialMedID,
        "intAll" => s.admobInterstitialAllID,
        "riHigh" => s.admobRewardedInterstitialHighID,
        "riMed" => s.admobRewardedInterstitialMedID,
        "riAll" => s.admobRewardedInterstitialAllID,
        "rwHigh" => s.admobRewardedHighID,
        "rwMed" => s.admobRewardedMedID,
        "rwAll" => s.admobRewardedAllID,
        _ => throw new ArgumentException(which),
    };

    protected static readonly SocialAndAdsSetting Defaults = SocialAndAdsSetting.GameDefaults();
}
