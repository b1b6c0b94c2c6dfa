/*
 * Tests the ad front, which chooses between two simulated networks, pays rewards, tracks banners
 * and lives across scene loads. Most tests set a network's load or show script first, because
 * loading starts while the front is made ready, then call the front and read the result from the
 * overlay, the call logs or the coin balance. Sequences are lists of networks tried in order until
 * one shows. Banner calls share the front's active banner kind, which decides what comes back
 * after hiding.
 */
using Farshot.Engine;
using Farshot.Game.Ads;
using Farshot.Game.Platform;
using Farshot.Game.Scenes;
using Farshot.Game.Services;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Ads;

public class AdFrontSequenceTests : AdTest
{
    const ADNetWork A = ADNetWork.ADMOB, V = ADNetWork.VELOQ;

    /// <summary>
    /// A network named twice is asked twice: V, V, A without a video gives two failed calls before
    /// the first network shows. Values outside the enum are passed over without a call, and an
    /// empty list shows nothing.
    /// </summary>
    public static TheoryData<ADNetWork[], bool, bool, string?, int> Walks => new()
    {
        // sequence, first network has an interstitial, second has its video, who shows, second-network show calls
        { new[] { A, V }, false, true, "VELOQ", 1 },
        { new[] { A, V }, true, true, "ADMOB", 0 },
        { new[] { A, V }, false, false, null, 1 },
        { new[] { V, V, A }, false, true, "VELOQ", 1 },
        { new[] { V, V, A }, true, false, "ADMOB", 2 },
        { new[] { V, A }, true, true, "VELOQ", 1 },
        { Array.Empty<ADNetWork>(), true, true, null, 0 },
        { new[] { (ADNetWork)7, (ADNetWork)(-1) }, true, true, null, 0 },
    };

    [Theory, MemberData(nameof(Walks))]
    public void Interstitial_sequence_stops_at_the_first_network_that_shows(ADNetWork[] sequence, bool admobReady, bool veloqReady, string? shownBy, int veloqShows)
    {
        // The load script takes a predicate that says which requests succeed. The first network's
        // interstitial is picked out by kind, the second's by its unit ID, and all other ads still
        // load.
        Admob.Script.Load = Only(q => admobReady || q.Kind != SimAdKind.Interstitial);
        Veloq.Script.Load = Only(q => veloqReady || q.AdUnitId != Defaults.veloqVideoID);
        ReadyFront(f => f.interstitialAdSequences = new() { new AdNetworkSequence(sequence) });

        Front.ExecuteSequence_Interstitial(0);

        Assert.Equal(shownBy, Overlay.Current?.Network);
        if (shownBy == "ADMOB") Assert.Equal(SimAdKind.Interstitial, Overlay.Current!.Kind);
        // The log counts attempts as well as successes, so a row where nobody shows can still
        // expect 1. That tells a failed try from a network that was not asked.
        Assert.Equal(veloqShows, Veloq.ShowLog.Count);
        Assert.Equal(shownBy == null ? 0 : 1, Overlay.FullScreenShown);
    }

    /// <summary>
    /// The default configuration has one sequence, at index 0, so 1 is just past the end.
    /// Out-of-range numbers must be ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_sequence_number_without_an_entry_shows_nothing(int sequenceNo)
    {
        ReadyFront();
        Front.ExecuteSequence_Interstitial(sequenceNo);
        Front.ExecuteSequence_Rewarded(sequenceNo);
        Assert.Null(Overlay.Current);
        Assert.Empty(Veloq.ShowLog);
    }

    [Fact]
    public void Rewarded_walk_is_skipped_when_no_network_has_a_rewarded_ad_but_loads_are_started()
    {
        Admob.Script.Load = Only(q => q.Kind is not (SimAdKind.Rewarded or SimAdKind.RewardedInterstitial));
        Veloq.Script.Load = Only(q => q.AdUnitId != Defaults.veloqRewardVideoID);
        ReadyFront();
        // The count is taken after the front is ready, so the last check sees only the load
        // started by the rewarded call itself.
        int riLoads = AdmobLoads(Defaults.admobRewardedInterstitialHighID);

        Front.ExecuteSequence_Rewarded(0);

        Assert.Null(Overlay.Current);
        Assert.Empty(Veloq.ShowLog);
        // No "showing" line may appear, which proves that the walk was skipped, not that each
        // network was tried and failed.
        Assert.DoesNotContain(World.Log.Lines, l => l.Text.EndsWith(" showing", StringComparison.Ordinal));
        Assert.Equal(riLoads + 1, AdmobLoads(Defaults.admobRewardedInterstitialHighID));
    }

    [Fact]
    public void Two_watched_rewarded_ads_raise_the_balance_by_100()
    {
        ReadyFront();
        World.Prefs.SetFloat(PrefKeys.CoinCollected, 350f);

        Front.ExecuteSequence_Rewarded(0);
        WatchCurrentToEnd();
        Front.ExecuteSequence_Rewarded(0);
        // A second ad must be ready right after the first was watched, so the unit has to load
        // again by itself. Each full view pays 50, taking 350 to 450.
        Assert.NotNull(Overlay.Current);
        WatchCurrentToEnd();

        Assert.Equal(450f, Coins);
        Assert.Equal(2, Overlay.RewardedWatchedToEnd);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_end_pays_nothing()
    {
        // The ad closes at 1, before its end, so the helper only runs until it is gone and no
        // reward is due.
        Admob.Script.Show = _ => ShowDecision.CloseAt(1f);
        ReadyFront();
        Front.ExecuteSequence_Rewarded(0);
        WatchCurrentToEnd();
        Assert.Equal(0f, Coins);
    }

    [Fact]
    public void Reward_is_fifty_whatever_the_reward_type()
    {
        ReadyFront();
        // The line count is compared after the loop, so neither setting a reward type nor paying
        // may write to the log.
        int lines = World.Log.Lines.Count;
        foreach (VideoRewardType t in Enum.GetValues<VideoRewardType>())
        {
            Front.UpdaterRewardType(t);
            Assert.Equal(t, Front.videoRewardType);
            Front.RewardUser();
        }
        Assert.Equal(50f * Enum.GetValues<VideoRewardType>().Length, Coins);
        Assert.Equal(lines, World.Log.Lines.Count);
    }

    [Fact]
    public void Availability_asks_the_second_network_only_when_the_first_has_nothing()
    {
        Admob.Script.Load = Only(q => q.Kind != SimAdKind.Interstitial);
        ReadyFront();
        Assert.True(Front.IsAnyInterstitialAvailable());
        // Lifting the script only affects later loads. The first network still holds no
        // interstitial, which the final check depends on.
        Admob.Script.Load = null;

        Veloq.Script.Load = Only(_ => false);
        // The second network's ad was already loaded, and refusing new loads does not take it
        // away. The flag is cleared by hand so that neither network has anything to offer.
        VeloqHandler.isInterstitialLoaded = false;
        Assert.False(Front.IsAnyInterstitialAvailable());
    }
}

public class AdFrontBannerTests : AdTest
{
    [Fact]
    public void Second_network_banner_marks_itself_active_but_nothing_is_displayed()
    {
        ReadyFront();
        Front.ShowBannerVeloq(true);
        Assert.Equal(ActiveBannerType.VELOQ, Front.activeBannerType);
        Settle();
        // Bringing back the last banner follows the active kind. With the second network recorded
        // there, the call puts nothing on screen and leaves the kind as it was.
        Front.ShowLastActiveBannerBeforeHiding();
        Settle();
        Assert.Equal(0, Overlay.ShowingBannerCount());
        Assert.Equal(ActiveBannerType.VELOQ, Front.activeBannerType);

        Front.ShowBannerVeloq(false);
        Assert.Equal(1, Veloq.BannerHides);
    }

    [Fact]
    public void Hiding_the_simple_banner_keeps_it_active_so_it_comes_back()
    {
        ReadyFront();
        Front.ShowBannerAdmob(true);
        Settle();
        Assert.Equal(1, Overlay.ShowingBannerCount());
        Front.HideAllBanners();
        Assert.Equal(0, Overlay.ShowingBannerCount());
        Assert.Equal(ActiveBannerType.ADMOB, Front.activeBannerType);
        // HideAllBanners reaches the second network too, even though the first network's banner
        // was the one showing.
        Assert.Equal(1, Veloq.BannerHides);

        Front.ShowLastActiveBannerBeforeHiding();
        // No settling is needed here, because the banner was already loaded and only hidden.
        Assert.Equal(1, Overlay.ShowingBannerCount());
        Assert.Equal(Defaults.adMobBannerSimpleAllID, Overlay.Banners.Single(b => b.Showing).AdUnitId);
    }

    [Fact]
    public void Rectangle_and_second_banner_routes_leave_the_active_kind_alone()
    {
        ReadyFront();
        Front.ShowBannerVeloq(true);
        Front.ShowBannerRectAdmob(true);
        Front.ShowBanner02Admob(true);
        Settle();
        Assert.Equal(ActiveBannerType.VELOQ, Front.activeBannerType);
        // The two banners are the rectangle and the second banner, since the second network's own
        // banner displays nothing. Each of these has its own hide call.
        Assert.Equal(2, Overlay.ShowingBannerCount());
        Front.HideAllBannerRects();
        Front.HideAllBanner02();
        Assert.Equal(0, Overlay.ShowingBannerCount());
    }

    [Fact]
    public void Disabling_the_front_hides_the_simple_banner()
    {
        ReadyFront();
        Front.ShowBannerAdmob(true);
        Settle();
        // Clearing Enabled hides the banner at once, within the assignment, so no step is run
        // before the check.
        Front.Enabled = false;
        Assert.Equal(0, Overlay.ShowingBannerCount());
        Assert.Contains("ADMOB Banner_AllECPM Hiding!", World.Log.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData(BannersPosition.Bottom, 1)]
    [InlineData(BannersPosition.Top, 2)]
    [InlineData(BannersPosition.BottomLeft, 3)]
    [InlineData(BannersPosition.BottomRight, 4)]
    [InlineData(BannersPosition.TopLeft, 5)]
    [InlineData(BannersPosition.TopRight, 6)]
    public void Position_codes_are_the_member_value_plus_one(BannersPosition position, int code)
    {
        // The codes are worked out in the order simple, rectangle, second banner, and the shared
        // caseSwitchInteger changes only for a known position. BottomLeft gives 3, and the values
        // 40 and -3 then leave that 3 for the other two. Changing the order would change the
        // results.
        MakeFront(f => { f.settings.bannerSimplePosition = position; f.settings.bannerRectPosition = (BannersPosition)40; f.settings.banner02Position = (BannersPosition)(-3); });
        // the two bad values repeat the code computed before them
        Assert.Equal(code, Handler.bannerAllECPM!.bannerPosition);
        Assert.Equal(code, Handler.bannerRectAllECPM!.bannerPosition);
        Assert.Equal(code, Handler.banner02AllECPM!.bannerPosition);
        Assert.Equal(code, Front.caseSwitchInteger);
    }

    [Fact]
    public void A_bad_simple_banner_position_before_any_code_gives_0_and_the_top_edge()
    {
        // The simple banner comes first, so an unknown position finds the shared code still at 0,
        // and a code of 0 places the banner at the top.
        MakeFront(f => f.settings.bannerSimplePosition = (BannersPosition)9);
        Assert.Equal(0, Handler.bannerAllECPM!.bannerPosition);
        Run.Step(4);
        Front.ShowBannerAdmob(true);
        Settle();
        Assert.Equal(BannerAnchor.Top, Overlay.Banners.Single(b => b.Showing).Anchor);
    }
}

public class AdFrontLifetimeTests : AdTest
{
    [Fact]
    public void Missing_handler_is_logged_and_every_operation_does_nothing()
    {
        AdNetworks front;
        // Components start when the build scope is disposed, so the sequences set inside it are in
        // place by then. The missing handler is therefore logged right after the block.
        using (World.BeginBuild())
        {
            front = World.CreateObject("lonely front").AddComponent<AdNetworks>();
            front.interstitialAdSequences = new() { new AdNetworkSequence(ADNetWork.ADMOB, ADNetWork.VELOQ) };
            front.rewardedAdSequences = new() { new AdNetworkSequence(ADNetWork.VELOQ, ADNetWork.ADMOB) };
        }
        Assert.True(World.Log.Contains("Admob or Veloq", LogLevel.Error));
        Assert.Equal(0, Admob.InitializeRequests);

        front.ExecuteSequence_Interstitial(0);
        front.ExecuteSequence_Rewarded(0);
        front.ShowBannerAdmob(true);
        front.ShowBannerRectAdmob(true);
        front.ShowBanner02Admob(true);
        front.ShowBannerVeloq(false);
        front.HideAllBanners();
        front.ShowLastActiveBannerBeforeHiding();
        Assert.False(front.IsAnyInterstitialAvailable());
        Assert.False(front.IsAnyRewardedAdAvailable());
        Run.Step(10);
        Assert.Null(Overlay.Current);
        Assert.Empty(Overlay.Banners);
        // Even without a handler the front moves itself to the persistent scene, so this path must
        // not stop its setup early.
        Assert.Equal(World.Scenes.Persistent, front.GameObject.Scene);
        Assert.False(front.ShowGarage);
    }

    [Fact]
    public void The_front_is_made_once_and_survives_every_scene_load()
    {
        World.Scenes.LoadNow(BuildList.Splash);
        var front = AdNetworks.Instance;
        Assert.NotNull(front);
        // two handlers and thirteen units
        Assert.Equal(15, front!.GameObject.GetComponentsInChildren<Behaviour>().Count(b => b.GetType().Namespace == typeof(AdmobHandler).Namespace));
        Assert.NotNull(front.GetComponent<FirebaseAnalytics>());
        Run.Step(10);

        World.Scenes.LoadNow(BuildList.Menu);
        // Returning to the splash scene runs the code that makes the front a second time. It must
        // find the existing one, or there would be two handlers and a second initialise request.
        World.Scenes.LoadNow(BuildList.Splash);
        World.Scenes.LoadNow(BuildList.GameplayA);
        Run.Step(5);

        Assert.Same(front, AdNetworks.Instance);
        Assert.Same(front, AdFront.Create(World));
        Assert.Single(World.FindObjectsOfType<AdNetworks>());
        Assert.Single(World.FindObjectsOfType<AdmobHandler>());
        Assert.Equal(1, Admob.InitializeRequests);
        // One unit each for the simple, rectangle and second banner. More than three would mean
        // that the units had been built again.
        Assert.Equal(3, World.FindObjectsOfType<AdmobBanner>().Count);
    }

    [Fact]
    public void Default_configuration_tries_the_first_network_then_the_second()
    {
        MakeFront();
        Assert.Equal(new[] { ADNetWork.ADMOB, ADNetWork.VELOQ }, Front.interstitialAdSequences.Single().adNetworks);
        Assert.Equal(new[] { ADNetWork.ADMOB, ADNetWork.VELOQ }, Front.rewardedAdSequences.Single().adNetworks);
        Assert.Equal(ActiveBannerType.ADMOB, Front.activeBannerType);
        Assert.Equal(VideoRewardType.NONE, Front.videoRewardType);
        Assert.Equal(5, Front.settings.rateusUIShowAfterCount);
    }
}
