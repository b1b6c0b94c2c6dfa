/*
 * Checks when the first network's app-open and banner ads are requested, shown, hidden and
 * retired. Tests build a front with MakeFront or ReadyFront, script the simulated network's load
 * answers, drive the handler or the pause state, and then compare the overlay, the log and the
 * load counts. App-open age follows a clock the test moves by hand, while banner age follows game
 * time and so needs frames to run. Settle lets pending answers arrive before results are read.
 */
using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.Tests.Ads;

public class AdmobAppOpenTests : AdTest
{
    /// <summary>
    /// Clock handed to the simulated SDK. The lambda in the constructor reads this field at each
    /// call, so assigning a new value ages a loaded ad by hours without running a frame.
    /// </summary>
    DateTime _now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public AdmobAppOpenTests() => Admob.UtcNow = () => _now;

    /// <summary>
    /// Leaves and returns with no frame in between, then settles so that the show and its callbacks
    /// have arrived before the caller asserts.
    /// </summary>
    void BackAndForth()
    {
        SimulatedAds.SetApplicationPaused(World, true);
        SimulatedAds.SetApplicationPaused(World, false);
        Settle();
    }

    /// <summary>
    /// The limit is exclusive. An ad loaded at 12:00 is shown at 15:59 (239 minutes) but not at
    /// 16:00 (240 minutes). The load count stays the same in both cases, so coming back with an
    /// expired ad does not request a new one.
    /// </summary>
    [Theory]
    [InlineData(239, true)]
    [InlineData(240, false)]
    public void Coming_back_shows_the_app_open_ad_only_within_four_hours_of_its_load(int minutes, bool shown)
    {
        ReadyFront();
        Assert.True(World.Log.Contains("ADMOB AppOpen_AllECPM loaded"));
        int loads = AdmobLoads(Defaults.admobAppOpeAllID);
        _now = _now.AddMinutes(minutes);

        BackAndForth();

        Assert.Equal(shown, Overlay.Current?.Kind == SimAdKind.AppOpen);
        Assert.Equal(shown, World.Log.Contains("ADMOB AppOpen_AllECPM OnAdDidPresentFullScreenContent"));
        Assert.Equal(loads, AdmobLoads(Defaults.admobAppOpeAllID));
    }

    [Fact]
    public void The_window_going_to_the_background_and_back_brings_the_app_open_ad()
    {
        ReadyFront();
        _now = _now.AddMinutes(30);
        // Goes through the engine's own application state instead of the SimulatedAds helper, so
        // it also covers the link from the window to the ads.
        World.Application.SetPaused(true);
        World.Application.SetPaused(true); // repeated notices are one change
        World.Application.SetPaused(false);
        Settle();
        Assert.Equal(SimAdKind.AppOpen, Overlay.Current?.Kind);
        Assert.Equal(1, World.Log.Count("ADMOB AppOpen_AllECPM OnAdDidPresentFullScreenContent"));
    }

    [Fact]
    public void Set_up_asks_for_a_show_before_anything_can_have_loaded()
    {
        MakeFront();
        Assert.Null(Handler.appOpenAllECPM!.appOpenAd);
        Assert.Null(Overlay.Current);
    }

    [Fact]
    public void Coming_back_while_the_ad_is_on_screen_does_nothing()
    {
        ReadyFront();
        BackAndForth();
        Assert.True(Handler.appOpenAllECPM!.isShowingAd);
        // The instance is kept so that Assert.Same can tell the running ad from a replacement of
        // the same kind; the counts of one rule out a second set of callbacks.
        var shown = Overlay.Current;
        BackAndForth();
        Assert.Same(shown, Overlay.Current);
        Assert.Equal(1, World.Log.Count("OnAdDidPresentFullScreenContent"));
        Assert.Equal(1, World.Log.Count("OnAdDidRecordImpression"));
        Assert.Equal(1, World.Log.Count("ADMOB AppOpen_AllECPM OnPaidEvent"));
    }

    [Fact]
    public void A_dismissed_ad_offered_again_fails_to_both_handler_sets()
    {
        // Fills the first app-open request and leaves later ones unanswered. The request being
        // decided is already in the count, hence the comparison with 1. No fresh ad can then
        // replace the dismissed one.
        Admob.Script.Load = q => q.Kind != SimAdKind.AppOpen || AdmobLoads(q.AdUnitId) == 1 ? LoadDecision.Fill() : LoadDecision.Never;
        ReadyFront();
        BackAndForth();
        WatchCurrentToEnd();
        Assert.True(World.Log.Contains("ADMOB AppOpen_AllECPM OnAdDidDismissFullScreenContent"));
        Assert.False(Handler.appOpenAllECPM!.isShowingAd);
        Assert.Equal(2, AdmobLoads(Defaults.admobAppOpeAllID));

        BackAndForth();
        Assert.Null(Overlay.Current);
        Assert.Equal(2, World.Log.Count("ADMOB AppOpen_AllECPM OnAdFailedToPresentFullScreenContent"));
        // Load count traced: 1 at set-up, 2 after the dismissal, then one more from each of the
        // two failure callbacks, which makes 4.
        Assert.Equal(4, AdmobLoads(Defaults.admobAppOpeAllID));
    }

    [Fact]
    public void A_failed_load_is_logged_once_and_not_retried()
    {
        Admob.Script.Load = q => q.Kind == SimAdKind.AppOpen ? LoadDecision.Fail("NoFill") : LoadDecision.Fill();
        ReadyFront();
        // Thirty seconds is time enough for a delayed retry to show up in the load count.
        Run.StepSeconds(30f);
        Assert.Equal(1, World.Log.Count("Failed to load the ad. (reason: No fill.)"));
        Assert.Equal(1, AdmobLoads(Defaults.admobAppOpeAllID));
        BackAndForth();
        Assert.Null(Overlay.Current);
    }

    [Fact]
    public void A_load_answer_with_neither_ad_nor_error_is_logged_as_not_loaded()
    {
        Admob.Script.Load = q => q.Kind == SimAdKind.AppOpen ? LoadDecision.FailWithoutError() : LoadDecision.Fill();
        ReadyFront();
        Assert.True(World.Log.Contains("ADMOB AppOpen_AllECPM not loaded"));
    }
}

public class AdmobBannerTests : AdTest
{
    /// <summary>
    /// Counts requests, not views on screen, so a view that is hidden and shown again adds nothing.
    /// </summary>
    int BannerLoads(string id) => Admob.LoadLog.Count(l => l.Kind == SimAdKind.Banner && l.AdUnitId == id);

    [Fact]
    public void The_first_show_requests_a_view_and_shows_it_before_it_has_loaded()
    {
        ReadyFront();
        Handler.ShowSimpleBanner();
        // A snapshot taken before Settle. The log goes on growing, so reading it later would find
        // the Loaded line and hide the order being tested.
        var lines = World.Log.Lines.Select(l => l.Text).ToList();
        Assert.Contains("ADMOB Banner_AllECPM Showing!", lines);
        Assert.DoesNotContain("ADMOB Banner_AllECPM Loaded", lines);
        var slot = Overlay.Banners.Single();
        Assert.True(slot.Visible);
        Assert.False(slot.Loaded);
        Settle();
        Assert.True(World.Log.Contains("ADMOB Banner_AllECPM Loaded"));
        Assert.True(Handler.bannerAllECPM!.isBannerLoaded);
        Assert.True(slot.Showing);
    }

    /// <summary>
    /// The age of the view decides: at 10 or 149 seconds the hidden view is shown again and the
    /// count stays 1, at 151 seconds a second request is made.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(149f, 1)]
    [InlineData(151f, 2)]
    public void A_new_view_is_requested_only_after_150_seconds(float later, int views)
    {
        ReadyFront();
        Handler.ShowSimpleBanner();
        Settle();
        Handler.HideAllSimpleBanners();
        Assert.Equal(0, Overlay.ShowingBannerCount());
        Run.StepSeconds(later);
        Handler.ShowSimpleBanner();
        Settle();
        Assert.Equal(views, BannerLoads(Defaults.adMobBannerSimpleAllID));
        // the old view went away with the new one
        Assert.Single(Overlay.Banners);
        Assert.Equal(1, Overlay.ShowingBannerCount());
    }

    [Fact]
    public void No_new_view_while_the_game_is_paused()
    {
        ReadyFront();
        Handler.ShowSimpleBanner();
        World.Time.TimeScale = 0f;
        // 12,000 frames are about 200 seconds at 60 frames a second, well past the 150 second
        // limit. With a time scale of 0 game time stands still, so the view does not age and is
        // reused.
        Run.Step(60 * 200);
        Handler.ShowSimpleBanner();
        Assert.Equal(1, BannerLoads(Defaults.adMobBannerSimpleAllID));
    }

    [Fact]
    public void After_the_closed_notice_hides_skip_the_unit_and_the_view_stays()
    {
        ReadyFront();
        Handler.ShowSimpleBanner();
        Settle();
        var slot = Overlay.Banners.Single();
        Assert.True(Overlay.ClickBanner(slot));
        // Gives the closed notice time to arrive after the click. It clears isBannerShowing
        // although the view is still on screen, and hiding goes by that flag.
        Run.StepSeconds(1.5f);
        Assert.True(World.Log.Contains("ADMOB Banner_AllECPM Closed"));
        Assert.False(Handler.bannerAllECPM!.isBannerShowing);

        Handler.HideAllSimpleBanners();
        Assert.Equal(0, World.Log.Count("Hiding!"));
        Assert.True(slot.Showing);

        // Showing again sets the flag back, which is what lets the next hide reach the view.
        Handler.ShowSimpleBanner();
        Assert.True(Handler.bannerAllECPM.isBannerShowing);
        Handler.HideAllSimpleBanners();
        Assert.False(slot.Showing);
    }

    [Fact]
    public void Hiding_before_any_show_does_nothing()
    {
        ReadyFront();
        // An unchanged line count shows that both calls return silently when no view exists yet.
        int lines = World.Log.Lines.Count;
        Handler.bannerAllECPM!.HideBanner();
        Handler.bannerAllECPM.DestroyBannerAdObject();
        Assert.Equal(lines, World.Log.Lines.Count);
    }

    [Fact]
    public void A_failed_load_is_logged_clears_the_flags_and_is_not_retried()
    {
        Admob.Script.Load = q => q.Kind == SimAdKind.Banner ? LoadDecision.Fail("NoFill") : LoadDecision.Fill();
        ReadyFront();
        Handler.ShowBannerRect();
        Settle();
        Assert.True(World.Log.Contains("ADMOB BannerRect_AllECPM failed to load: No fill."));
        Assert.False(Handler.bannerRectAllECPM!.isBannerShowing);
        Assert.False(Handler.bannerRectAllECPM.isBannerLoaded);
        Run.StepSeconds(30f);
        Assert.Equal(1, BannerLoads(Defaults.adMobBannerRectAllID));
        Assert.Equal(0, Overlay.ShowingBannerCount());
    }

    [Fact]
    public void Banners_take_their_kind_size_and_position_and_scale_to_the_window()
    {
        ReadyFront(f =>
        {
            f.settings.bannerSimplePosition = Services.BannersPosition.Top;
            f.settings.bannerRectPosition = Services.BannersPosition.BottomRight;
            f.settings.banner02Position = Services.BannersPosition.TopLeft;
        });
        Handler.ShowSimpleBanner();
        Handler.ShowBannerRect();
        Handler.ShowBanner02();
        Settle();
        // ToDictionary throws on a repeated key, so this line also requires a single view for each
        // ad unit.
        var byId = Overlay.Banners.ToDictionary(b => b.AdUnitId);
        var simple = byId[Defaults.adMobBannerSimpleAllID];
        var rect = byId[Defaults.adMobBannerRectAllID];
        var second = byId[Defaults.adMobBanner02AllID];
        Assert.Equal((BannerAnchor.Top, 320, 50), (simple.Anchor, simple.Width, simple.Height));
        Assert.Equal((BannerAnchor.BottomRight, 300, 250), (rect.Anchor, rect.Width, rect.Height));
        Assert.Equal((BannerAnchor.TopLeft, 320, 50), (second.Anchor, second.Width, second.Height));

        // Place answers x, y, width and height, with y measured from the top. At 1280x720 the
        // scale is 2: 320x50 becomes 640x100, centred at (1280 - 640) / 2 = 320. The rectangle
        // becomes 600x500 and ends at the bottom right corner, so it starts at 1280 - 600 = 680
        // and 720 - 500 = 220. At 1920x1080 the scale is 3, giving 960x150.
        Assert.Equal((320f, 0f, 640f, 100f), AdOverlay.Place(simple, 1280, 720));
        Assert.Equal((680f, 220f, 600f, 500f), AdOverlay.Place(rect, 1280, 720));
        Assert.Equal((0f, 0f, 960f, 150f), AdOverlay.Place(second, 1920, 1080));
    }
}
