/*
 * Checks the second network's handler: initialising, loading, showing, paying rewards and retrying
 * after failures. Most tests script the simulated SDK's answers, start a front, and follow flags,
 * log lines and request logs while time is stepped; some call the handler's callbacks directly to
 * create a moment the simulation would not produce. Retries wait about two seconds, so the tests
 * look just before and just after that point. The last class runs a rewarded sequence from an
 * in-game panel.
 */
using Farshot.Engine;
using Farshot.Game.Ads;
using Farshot.Game.Platform;
using Farshot.Game.Platform.Veloq;
using Farshot.Game.Services;

namespace Farshot.Game.Tests.Ads;

public class VeloqHandlerTests : AdTest
{
    string Video => Defaults.veloqVideoID;
    string Rewarded => Defaults.veloqRewardVideoID;

    [Fact]
    public void Set_up_initialises_with_the_game_id_and_loads_the_three_placements()
    {
        MakeFront();
        Assert.True(World.Log.Contains("ads init with the id :: " + Defaults.veloqAppID));
        Assert.Equal(Defaults.veloqAppID, Veloq.GameId);
        Assert.False(Veloq.TestMode);
        Run.Step(3);
        Assert.True(World.Log.Contains("Veloq Ads initialization complete."));
        // The array comparison fixes the order of the requests too: banner, video, rewarded.
        Assert.Equal(new[] { Defaults.veloqBannerID, Video, Rewarded }, Veloq.LoadLog);
        Assert.True(World.Log.Contains("Veloq Ads Loaded: " + Defaults.veloqBannerID));
        Assert.True(VeloqHandler.isInterstitialLoaded);
        Assert.True(VeloqHandler.isRewardedLoaded);
    }

    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, 0f)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(bool watched, float coins)
    {
        Veloq.Script.Show = _ => watched ? ShowDecision.WatchToEnd : ShowDecision.CloseAt(2f);
        ReadyFront();
        Assert.True(VeloqHandler.ShowRewardedAd());
        // The flag drops as soon as the show is accepted, before the ad has opened, so the same
        // load is not offered twice.
        Assert.False(VeloqHandler.isRewardedLoaded);
        Settle();
        Assert.True(World.Log.Contains("VELOQADS " + Rewarded + " OnAdOpening"));
        WatchCurrentToEnd();
        Assert.Equal(coins, Coins);
        // Checked for the watched case alone, since without a payment there is no reward thread to
        // compare.
        if (watched) Assert.Equal(MainThread, Front.LastRewardThreadId);
    }

    [Fact]
    public void A_completed_interstitial_video_pays_nothing_and_is_not_reloaded_until_its_next_show_fails()
    {
        ReadyFront();
        Assert.True(VeloqHandler.ShowInterstitialAd());
        WatchCurrentToEnd();
        Assert.Equal(0f, Coins);
        Assert.False(VeloqHandler.isInterstitialLoaded);
        // Longer than the two second reload delay, so a reload triggered by the completion would
        // have shown up in the count.
        Run.StepSeconds(5f);
        Assert.Equal(1, Veloq.LoadLog.Count(id => id == Video));

        // the next request reaches the SDK unloaded, fails, and the reload follows 2 s later
        Assert.False(VeloqHandler.ShowInterstitialAd());
        Settle();
        Assert.True(World.Log.Contains($"Veloq Ads Error showing Ad Unit {Video}: NOT_READY - "));
        // The failed show starts the delay: at 1.9 seconds there is still one load, and 0.2
        // seconds later the second has been requested.
        Run.StepSeconds(1.9f);
        Assert.Equal(1, Veloq.LoadLog.Count(id => id == Video));
        Run.StepSeconds(0.2f);
        Assert.Equal(2, Veloq.LoadLog.Count(id => id == Video));
        Settle();
        Assert.True(VeloqHandler.isInterstitialLoaded);
    }

    [Fact]
    public void Two_load_failures_within_two_seconds_make_one_reload()
    {
        Veloq.Script.Load = q => q.AdUnitId == Video ? LoadDecision.Fail("NO_FILL") : LoadDecision.Fill();
        ReadyFront();
        Assert.Equal(1, World.Log.Count($"Veloq Ads Error loading Ad Unit: {Video} - NO_FILL - "));
        Run.StepSeconds(1f);
        // A second failure, injected by hand while the reload from the first is still waiting. It
        // is logged but starts no timer of its own.
        VeloqHandler.OnVeloqAdsFailedToLoad(Video, VeloqAdsLoadError.TIMEOUT, "late");
        Assert.True(World.Log.Contains($"Veloq Ads Error loading Ad Unit: {Video} - TIMEOUT - late"));
        Run.StepSeconds(1.2f);
        Assert.Equal(2, Veloq.LoadLog.Count(id => id == Video));
        // Brings the time to 3.1 seconds after the first failure. A separate reload for the second
        // one would have come at about 3 seconds, so the count of 2 shows they were merged.
        Run.StepSeconds(0.9f);
        Assert.Equal(2, Veloq.LoadLog.Count(id => id == Video));
    }

    [Fact]
    public void Reloads_match_ids_in_any_letter_case_but_loaded_flags_need_the_exact_id()
    {
        // the network reports the video placement as "VIDEO": its failure still reloads, its load sets no flag
        Veloq.Script.Load = q => q.AdUnitId == Video ? LoadDecision.Fail("NO_FILL") with { ReportedId = "VIDEO" } : LoadDecision.Fill();
        ReadyFront();
        Run.StepSeconds(2.2f);
        Assert.Equal(1, Veloq.LoadLog.Count(id => id == "VIDEO"));
        Settle();
        Assert.True(World.Log.Contains("Veloq Ads Loaded: VIDEO"));
        Assert.False(VeloqHandler.isInterstitialLoaded);
        Assert.False(VeloqHandler.IsVeloqInterstitialAvailable());
    }

    [Fact]
    public void A_failed_banner_placement_is_logged_and_not_reloaded()
    {
        Veloq.Script.Load = q => q.AdUnitId == Defaults.veloqBannerID ? LoadDecision.Fail("INTERNAL_ERROR", 0f, "down") : LoadDecision.Fill();
        ReadyFront();
        Assert.True(World.Log.Contains($"Veloq Ads Error loading Ad Unit: {Defaults.veloqBannerID} - INTERNAL_ERROR - down"));
        // Well past the two second delay that the video placement's reload uses.
        Run.StepSeconds(5f);
        Assert.Equal(1, Veloq.LoadLog.Count(id => id == Defaults.veloqBannerID));
    }

    [Fact]
    public void A_second_network_that_shows_nothing_lets_the_walk_go_on_to_the_first()
    {
        // Never leaves the video without an answer, so the handler is initialised but has nothing
        // to show.
        Veloq.Script.Load = q => q.AdUnitId == Video ? LoadDecision.Never : LoadDecision.Fill();
        ReadyFront(f => f.interstitialAdSequences = new() { new AdNetworkSequence(ADNetWork.VELOQ, ADNetWork.ADMOB) });
        Front.ExecuteSequence_Interstitial(0);
        // The second network was really asked to show, and the walk moved on because that attempt
        // reported failure, not because the entry was skipped.
        Assert.Equal(new[] { Video }, Veloq.ShowLog);
        Assert.Equal("ADMOB", Overlay.Current!.Network);
    }

    [Fact]
    public void Queries_before_initialisation_answer_false_and_ask_for_it_again()
    {
        // The failure is due only after 100 seconds, so initialisation stays undecided for the
        // whole test.
        Veloq.Script.Init = _ => InitDecision.Failure(100f);
        MakeFront();
        Assert.Equal(1, World.Log.Count("ads init with the id :: "));
        Assert.False(VeloqHandler.IsVeloqRewardedAvailable());
        Assert.False(VeloqHandler.IsVeloqInterstitialAvailable());
        Assert.False(VeloqHandler.ShowInterstitialAd());
        Assert.False(VeloqHandler.ShowRewardedAd());
        // One request from set-up and one from each of the four calls above make 5. None of them
        // reaches the SDK's show call.
        Assert.Equal(5, World.Log.Count("ads init with the id :: "));
        Assert.Empty(Veloq.ShowLog);
    }

    [Fact]
    public void A_failed_initialisation_is_retried_two_seconds_later_one_at_a_time()
    {
        int n = 0;
        // Attempts one and two fail and the third succeeds, which gives two retries to time.
        Veloq.Script.Init = _ => ++n < 3 ? InitDecision.Failure() : InitDecision.Success();
        MakeFront();
        Settle(1);
        Assert.True(VeloqHandler.isInitingVeloqAds);
        // Arrives while a retry is already pending, as isInitingVeloqAds shows, and is ignored
        // altogether: its message is never logged and the request counts below stay at one for
        // each delay.
        VeloqHandler.OnInitializationFailed(VeloqAdsInitializationError.INTERNAL_ERROR, "again");
        Run.StepSeconds(2.1f);
        Assert.Equal(2, Veloq.InitializeRequests);
        Run.StepSeconds(2.1f);
        Assert.Equal(3, Veloq.InitializeRequests);
        Settle();
        Assert.True(Veloq.IsInitialized);
        Assert.True(World.Log.Contains("Veloq Ads initialization complete."));
        Assert.DoesNotContain(World.Log.Lines, l => l.Text.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void Hiding_the_banner_clears_the_flag_and_showing_it_does_nothing()
    {
        ReadyFront();
        VeloqHandler.ShowBanner();
        // Set by hand because ShowBanner puts up no banner; this gives HideBanner a raised flag to
        // clear.
        VeloqHandler.isBannerShowing = true;
        VeloqHandler.HideBanner();
        Assert.False(VeloqHandler.isBannerShowing);
        Assert.Equal(1, Veloq.BannerHides);
        Assert.Empty(Overlay.Banners);
    }

    [Fact]
    public void A_completion_after_the_front_is_gone_pays_nothing()
    {
        ReadyFront();
        World.DestroyImmediate(Front.GameObject);
        // A handler on an object of its own outlives the front. Completing the rewarded placement
        // would normally pay, so this checks that the missing front is tolerated and no coins are
        // added.
        var handler = World.CreateObject("spare").AddComponent<VeloqAdsHandler>();
        handler.OnVeloqAdsShowComplete(Rewarded, VeloqAdsShowCompletionState.COMPLETED);
        Assert.Equal(0f, Coins);
    }

    [Fact]
    public void The_consent_answer_reaches_the_network_as_metadata()
    {
        var md = new MetaData("gdpr");
        md.Set("consent", "false");
        Veloq.SetMetaData(md);
        // A second object for the same category, so the stored answer has to be replaced by the
        // newer one and not kept from the first.
        var again = new MetaData("gdpr");
        again.Set("consent", "true");
        Veloq.SetMetaData(again);
        Assert.Equal("true", Veloq.MetaDataByCategory["gdpr"].Get("consent"));
    }
}

public class InAppPanelTests : AdTest
{
    [Fact]
    public void The_panel_hides_the_rectangle_banner_and_its_button_runs_the_rewarded_sequence()
    {
        // The sequence names the second network alone, so the ad that appears below must be its
        // rewarded video.
        ReadyFront(f => f.rewardedAdSequences = new() { new AdNetworkSequence(ADNetWork.VELOQ) });
        Front.ShowBannerRectAdmob(true);
        Settle();
        Assert.Equal(1, Overlay.ShowingBannerCount());
        var panel = World.CreateObject("RewardPanel").AddComponent<INAPPScript>();
        World.CreateObject("AdTest").AddComponent<Adtesting>().showAdmobInit();
        // The banner is gone once the panel has lived through one frame; nothing here asks for it
        // to be hidden.
        Run.Step(1);
        Assert.Equal(0, Overlay.ShowingBannerCount());

        panel.ShowVeloqRewardedAd();
        Assert.Equal(SimAdKind.VideoRewarded, Overlay.Current!.Kind);
        WatchCurrentToEnd();
        Assert.Equal(50f, Coins);
    }
}
