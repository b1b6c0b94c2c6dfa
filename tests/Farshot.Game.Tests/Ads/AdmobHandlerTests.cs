/*
 * Checks how the first network's handler initialises, picks among its price tiers, gates calls
 * made before initialisation, follows app state and tears down. Making the front sends the
 * initialisation request at once, so a test that changes the initialisation script does it before
 * that call. Answers come on a worker thread and take effect on a later frame, which is why the
 * tests step frames between cause and check. Results are read from the load log, the game log and
 * the overlay. Set-up itself tries to show an interstitial, so log counts rarely start from zero.
 */
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Platform.MobileAds;

namespace Farshot.Game.Tests.Ads;

public class AdmobHandlerTests : AdTest
{
    [Fact]
    public void Initialisation_completes_on_the_main_thread_and_precaches_every_full_screen_unit()
    {
        // The bare front is made here because the ready helper steps four frames and would hide
        // the two separate stages: answered by the SDK, then known to the handler.
        MakeFront();
        Assert.Equal(1, Admob.InitializeRequests);
        Assert.False(Handler.isInitialized);
        Run.Step(1);
        // the SDK has answered on a worker; the handler only learns of it on the next frame update
        Assert.True(Admob.IsInitialized);
        Assert.NotEqual(MainThread, Admob.LastCallbackThreadId);
        Assert.False(Handler.isInitialized);
        Run.Step(1);
        Assert.True(Handler.isInitialized);
        Assert.True(Admob.IOSAppPauseOnBackground);
        // Nine tiered units plus the app-open one below, each asked for exactly once; a second
        // load here would mean set-up ran twice.
        foreach (var id in new[] { "intHigh", "intMed", "intAll", "riHigh", "riMed", "riAll", "rwHigh", "rwMed", "rwAll" })
            Assert.Equal(1, AdmobLoads(Ids(Defaults, id)));
        Assert.Equal(1, AdmobLoads(Defaults.admobAppOpeAllID));
        // the show at the end of set-up finds nothing loaded yet
        Assert.Equal(1, World.Log.Count("Interstitial_HighECPM is not ready yet."));
        Assert.Equal(1, World.Log.Count("Interstitial_MedECPM is not ready yet."));
        Assert.Equal(1, World.Log.Count("Interstitial_AllECPM is not ready yet."));
        Assert.Null(Overlay.Current);
    }

    [Fact]
    public void Only_the_medium_interstitial_loaded_is_shown_after_the_high_tier_not_ready_line()
    {
        // The high and lowest interstitial tiers get no answer at all, while other units fill, so
        // the medium tier is the only interstitial that can be shown.
        Admob.Script.Load = Only(q => q.AdUnitId != Defaults.admobInterstitialHighID && q.AdUnitId != Defaults.admobInterstitialAllID);
        ReadyFront();
        // Baselines are needed because set-up has already logged one line per tier. The high count
        // must then grow by one and the lowest must not grow, which proves the search stops at the
        // first loaded tier.
        int highLines = World.Log.Count("Interstitial_HighECPM is not ready yet.");
        int allLines = World.Log.Count("Interstitial_AllECPM is not ready yet.");

        Assert.True(Handler.ShowInterstitial());

        Assert.Equal(highLines + 1, World.Log.Count("Interstitial_HighECPM is not ready yet."));
        Assert.True(World.Log.Contains("ADMOB Interstitial_MedECPM showing"));
        Assert.Equal(allLines, World.Log.Count("Interstitial_AllECPM is not ready yet."));
        Assert.Equal(Defaults.admobInterstitialMedID, Overlay.Current!.AdUnitId);
        var lines = World.Log.Lines.Select(l => l.Text).ToList();
        // Comparing the last high-tier line with the first medium one proves the order even though
        // set-up left an earlier high-tier line.
        Assert.True(lines.LastIndexOf("Interstitial_HighECPM is not ready yet.") < lines.IndexOf("ADMOB Interstitial_MedECPM showing"));
    }

    [Fact]
    public void A_held_rewarded_interstitial_is_preferred_over_a_loaded_rewarded_ad()
    {
        // The && binds tighter than ||, so units outside the two rewarded kinds fill too. Of those
        // two kinds only the lowest rewarded interstitial and the highest rewarded ad load, which
        // pits the worst of one against the best of the other.
        Admob.Script.Load = Only(q => q.AdUnitId == Defaults.admobRewardedInterstitialAllID || q.AdUnitId == Defaults.admobRewardedHighID || q.Kind != SimAdKind.RewardedInterstitial && q.Kind != SimAdKind.Rewarded);
        ReadyFront();
        Assert.True(Handler.ShowRewardedAd());
        Assert.Equal(SimAdKind.RewardedInterstitial, Overlay.Current!.Kind);
        Assert.Equal(Defaults.admobRewardedInterstitialAllID, Overlay.Current.AdUnitId);
    }

    [Fact]
    public void Rewarded_availability_requests_every_empty_rewarded_interstitial_tier_on_its_way()
    {
        Admob.Script.Load = Only(q => q.Kind != SimAdKind.RewardedInterstitial);
        ReadyFront();
        // The answer is true thanks to a loaded rewarded ad, yet the query first passes through
        // the three empty tiers and asks each for a load, so merely asking has a cost in requests.
        int[] before = { AdmobLoads(Defaults.admobRewardedInterstitialHighID), AdmobLoads(Defaults.admobRewardedInterstitialMedID), AdmobLoads(Defaults.admobRewardedInterstitialAllID) };

        Assert.True(Handler.IsAdmobRewardedAdAvailable());

        Assert.Equal(before[0] + 1, AdmobLoads(Defaults.admobRewardedInterstitialHighID));
        Assert.Equal(before[1] + 1, AdmobLoads(Defaults.admobRewardedInterstitialMedID));
        Assert.Equal(before[2] + 1, AdmobLoads(Defaults.admobRewardedInterstitialAllID));
    }

    /// <summary>
    /// With 0.3 s both calls fall inside the gate and requests stay at 1; the banner call at 0.9 s
    /// makes it 2. With 0.6 s the first call makes it 2 and the second falls inside the new gate;
    /// the banner call 0.6 s later makes it 3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.6f, true)]
    public void Initialisation_gate_lets_operations_through_for_half_a_second(float after, bool requestsAgain)
    {
        Admob.Script.Init = _ => InitDecision.Failure();
        MakeFront();
        Assert.Equal(1, Admob.InitializeRequests);
        Run.StepSeconds(after);

        Assert.False(Handler.ShowInterstitial());
        Assert.False(Handler.IsAdmobRewardedAdAvailable());

        // the first call past the gate asks again, and the new request opens a new half second
        Assert.Equal(requestsAgain ? 2 : 1, Admob.InitializeRequests);
        Assert.Null(Overlay.Current);
        Run.StepSeconds(0.6f);
        Handler.ShowSimpleBanner();
        Assert.Equal(requestsAgain ? 3 : 2, Admob.InitializeRequests);
        Assert.Empty(Overlay.Banners);
    }

    [Fact]
    public void A_banner_show_inside_the_gate_requests_a_banner_before_initialisation()
    {
        // Initialisation fails here, so a banner appearing at 0.2 s shows that the gate goes by
        // time since the request, not by success.
        Admob.Script.Init = _ => InitDecision.Failure();
        MakeFront();
        Run.StepSeconds(0.2f);
        Handler.ShowSimpleBanner();
        Assert.Single(Overlay.Banners);
        Assert.True(World.Log.Contains("ADMOB Banner_AllECPM Showing!"));
    }

    [Fact]
    public void Hiding_a_banner_that_is_not_showing_reaches_no_banner()
    {
        ReadyFront();
        Handler.HideAllSimpleBanners();
        Handler.HideAllBannerRects();
        Handler.HideAllBanner02();
        Assert.Equal(0, World.Log.Count("Hiding!"));
    }

    [Fact]
    public void App_state_changes_are_logged_on_the_main_thread_and_foreground_offers_the_app_open_ad()
    {
        ReadyFront();
        Settle();
        SimulatedAds.SetApplicationPaused(World, true);
        Assert.NotEqual(MainThread, Admob.LastCallbackThreadId);
        Assert.False(World.Log.Contains("ADMOB App state is: Background"));
        Run.Step(1);
        Assert.True(World.Log.Contains("ADMOB App state is: Background"));
        Assert.Null(Overlay.Current);

        // Repeating the same state must add no second Background line; only a change is reported.
        SimulatedAds.SetApplicationPaused(World, true);
        Run.Step(1);
        Assert.Equal(1, World.Log.Count("ADMOB App state is: Background"));

        SimulatedAds.SetApplicationPaused(World, false);
        Run.Step(1);
        Assert.True(World.Log.Contains("ADMOB App state is: Foreground"));
        Assert.Equal(SimAdKind.AppOpen, Overlay.Current!.Kind);
    }

    [Fact]
    public void A_second_initialisation_completion_runs_the_set_up_again()
    {
        int n = 0;
        // The first request is answered at 1 s. The second goes out at 0.6 s, past the gate, and
        // is answered 1.2 s later at 1.8 s. Both answers land within the 2.6 s run, so set-up runs
        // twice and each unit is loaded twice.
        Admob.Script.Init = _ => ++n == 1 ? InitDecision.Success(1f) : InitDecision.Success(1.2f);
        MakeFront();
        Run.StepSeconds(0.6f);
        Handler.IsAdmobInterstitialAvailable();
        Assert.Equal(2, Admob.InitializeRequests);
        Run.StepSeconds(2f);
        Assert.True(Handler.isInitialized);
        Assert.Equal(2, AdmobLoads(Defaults.admobInterstitialHighID));
        Assert.Equal(2, AdmobLoads(Defaults.admobAppOpeAllID));
        Assert.True(Handler.IsAdmobInterstitialAvailable());
    }

    [Fact]
    public void Tear_down_destroys_banners_and_units_but_not_the_app_open_ad()
    {
        ReadyFront();
        Handler.ShowSimpleBanner();
        Handler.ShowBannerRect();
        Settle();
        // Held before the tear-down so the check does not depend on what the handler's field holds
        // afterwards.
        var appOpen = Handler.appOpenAllECPM!.appOpenAd;
        Handler.DestroyAllAdObjects();
        Assert.Empty(Overlay.Banners);
        Assert.False(Handler.interstitialHighECPM!.IsAdAvailable());
        Assert.NotNull(appOpen);
        Assert.True(Handler.appOpenAllECPM.IsAdAvailable);
        // A second tear-down with a missing banner and units already destroyed must pass without
        // throwing; there is no assert because an exception would fail the test.
        Handler.bannerAllECPM = null;
        Handler.DestroyAllAdObjects();
    }
}
