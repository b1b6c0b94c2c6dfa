/*
 * Checks the ad units one by one: when a failed load is retried, how a reward becomes coins, and
 * what each kind does after closing or failing. Scripts decide the answer to each load and show,
 * and the tests count entries in the load log to see whether a unit asked again. Set-up asks for
 * three tiers of each tiered kind, so counts for one kind start at 3. Coins are paid on the main
 * thread, a frame after the network's worker delivers the reward. Because a loaded rewarded
 * interstitial is preferred, tests about plain rewarded ads leave that kind unfilled.
 */
using Farshot.Engine;
using Farshot.Game.Ads;
using Farshot.Game.Platform;

namespace Farshot.Game.Tests.Ads;

/// <summary>
/// The retry counters are read through the unit types, so the three tiers of a kind draw on one
/// budget: a failure takes it, a successful load gives it back.
/// </summary>
public class AdmobRetryBudgetTests : AdTest
{
    [Fact]
    public void All_three_interstitial_tiers_failing_share_one_retry_ten_seconds_later()
    {
        Admob.Script.Load = q => q.Kind == SimAdKind.Interstitial ? LoadDecision.Fail("NoFill") : LoadDecision.Fill();
        ReadyFront();
        Settle();
        Assert.Equal(3, World.Log.Count(": No fill."));
        Assert.Equal(1, AdmobInterstitial.interstitialAdCounter);
        // A function and not a stored array, so each use counts the load log afresh.
        int[] loads() => new[] { AdmobLoads(Defaults.admobInterstitialHighID), AdmobLoads(Defaults.admobInterstitialMedID), AdmobLoads(Defaults.admobInterstitialAllID) };
        Assert.Equal(new[] { 1, 1, 1 }, loads());

        // 9.8 s and then 0.4 s more bracket the ten-second wait: still three loads before it ends,
        // four after it.
        Run.StepSeconds(9.8f);
        Assert.Equal(3, loads().Sum());
        Run.StepSeconds(0.4f);
        // the tier whose retry reached the budget first is asked again; the others only logged
        Assert.Equal(4, loads().Sum());
        Assert.Equal(2, loads()[0]);

        // the retry fails too: it is only logged, and nothing is requested for the rest of the run
        Run.StepSeconds(60f);
        Assert.Equal(4, loads().Sum());
        Assert.Equal(4, World.Log.Count(": No fill."));
    }

    [Fact]
    public void A_successful_rewarded_load_resets_the_shared_budget()
    {
        int rewardedLoads = 0;
        // Loads are numbered as they are asked for, high, medium, lowest, so only the second, the
        // medium tier, fills; later retries fail as well.
        Admob.Script.Load = q => q.Kind != SimAdKind.Rewarded ? LoadDecision.Fill()
            : ++rewardedLoads == 2 ? LoadDecision.Fill() : LoadDecision.Fail("NetworkError");
        ReadyFront();
        Settle();
        // high failed and took the budget; medium loaded and gave it back; all-prices failed and took it again
        Assert.Equal(1, AdmobRewarded.rewardedAdCounter);
        Run.StepSeconds(10.5f);
        // Set-up loads each of these two tiers once, making 2. The expected sum of 3, less 1, says
        // that exactly one retry followed between them, whichever tier made it.
        Assert.Equal(2, AdmobLoads(Defaults.admobRewardedHighID) + AdmobLoads(Defaults.admobRewardedAllID) - 1);
    }

    [Fact]
    public void Retry_budget_reset_lets_a_later_failure_retry_again()
    {
        bool fail = true;
        Admob.Script.Load = q => q.Kind == SimAdKind.Rewarded && fail ? LoadDecision.Fail("NoFill") : LoadDecision.Fill();
        ReadyFront();
        Run.StepSeconds(10.5f);
        // Three set-up loads plus the one shared retry.
        Assert.Equal(4, Admob.LoadLog.Count(l => l.Kind == SimAdKind.Rewarded));
        // the retried load fails as well: budget spent
        Run.StepSeconds(20f);
        Assert.Equal(4, Admob.LoadLog.Count(l => l.Kind == SimAdKind.Rewarded));

        fail = false;
        // Load five, asked for by hand, succeeds and returns the counter to 0; without it the next
        // failure would find the budget spent.
        Handler.rewardedMedECPM!.RequestNewAd();
        Settle();
        Assert.Equal(0, AdmobRewarded.rewardedAdCounter);
        fail = true;
        Handler.rewardedAllECPM!.RequestNewAd();
        Settle();
        Run.StepSeconds(10.5f);
        // Four earlier loads, the medium success, the lowest tier's failure and its retry make 7.
        Assert.Equal(7, Admob.LoadLog.Count(l => l.Kind == SimAdKind.Rewarded));
    }

    [Fact]
    public void The_ten_second_wait_stands_still_while_the_game_is_paused()
    {
        Admob.Script.Load = q => q.Kind == SimAdKind.Interstitial ? LoadDecision.Fail("NoFill") : LoadDecision.Fill();
        ReadyFront();
        World.Time.TimeScale = 0f;
        // 1800 frames run with scaled time stopped and no retry comes. The wait therefore follows
        // game time, and a pause postpones the retry instead of using it up.
        Run.Step(60 * 30);
        Assert.Equal(3, Admob.LoadLog.Count(l => l.Kind == SimAdKind.Interstitial));
        World.Time.TimeScale = 1f;
        Run.StepSeconds(10.5f);
        Assert.Equal(4, Admob.LoadLog.Count(l => l.Kind == SimAdKind.Interstitial));
    }

    [Fact]
    public void A_rewarded_load_failure_without_an_error_does_nothing()
    {
        Admob.Script.Load = q => q.Kind == SimAdKind.Rewarded ? LoadDecision.FailWithoutError() : LoadDecision.Fill();
        ReadyFront();
        Run.StepSeconds(12f);
        // The counter stays at 0 and loads stay at 3 past the ten-second mark: without an error
        // object the failure takes no budget, schedules no retry and writes no line.
        Assert.Equal(0, AdmobRewarded.rewardedAdCounter);
        Assert.Equal(3, Admob.LoadLog.Count(l => l.Kind == SimAdKind.Rewarded));
        Assert.DoesNotContain(World.Log.Lines, l => l.Text.StartsWith("ADMOB Rewarded_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_show_failure_with_an_error_logs_it_and_retries()
    {
        Admob.Script.Load = Only(q => q.Kind == SimAdKind.Rewarded || q.Kind == SimAdKind.Interstitial);
        Admob.Script.Show = q => q.Kind == SimAdKind.Rewarded ? ShowDecision.Fail("InternalError") : null;
        ReadyFront();
        // True means only that a show was asked for; the failure is reported afterwards, hence the
        // frames stepped before reading the log.
        Assert.True(Handler.ShowRewardedAd());
        Settle();
        Assert.True(World.Log.Contains("ADMOB Rewarded_HighECPM: Internal error."));
        Run.StepSeconds(10.5f);
        Assert.Equal(2, AdmobLoads(Defaults.admobRewardedHighID));
    }
}

/// <summary>
/// These tests follow a unit from show to close, including which thread pays and whether the unit
/// asks for its next ad.
/// </summary>
public class AdmobUnitTests : AdTest
{
    /// <summary>
    /// The network's amount reaches the log but not the payment: 10 and 2.5 both give 50 coins. The
    /// log check compares the whole line, so 2.5 must be written with a point.
    /// </summary>
    [Theory]
    [InlineData(10.0, "10")]
    [InlineData(2.5, "2.5")]
    public void Earned_reward_pays_fifty_whatever_the_amount_and_logs_the_amount(double amount, string text)
    {
        Admob.Settings.RewardAmount = amount;
        Admob.Script.Load = Only(q => q.Kind != SimAdKind.RewardedInterstitial);
        ReadyFront();
        Assert.True(Handler.ShowRewardedAd());
        WatchCurrentToEnd();
        Assert.Equal(50f, Coins);
        Assert.Contains("ADMOB Rewarded_HighECPM OnUserEarnedReward: " + text, World.Log.Lines.Select(l => l.Text));
        Assert.True(World.Log.Contains("ADMOB Rewarded_HighECPM Closed"));
        // the close asked for the next ad
        Assert.Equal(2, AdmobLoads(Defaults.admobRewardedHighID));
    }

    [Fact]
    public void A_reward_from_a_worker_thread_pays_exactly_once_on_the_main_thread()
    {
        Admob.Script.Load = Only(q => q.Kind != SimAdKind.RewardedInterstitial);
        Admob.Settings.RewardedSeconds = 1f;
        // The fixture turns auto-close off, so the ad stays up after its end until closed. That
        // separates the reward from the close and lets each be checked alone.
        Admob.Script.Show = _ => ShowDecision.PlayerDecides;
        ReadyFront();
        Front.ExecuteSequence_Rewarded(0);
        Assert.True(Run.StepUntil(() => Overlay.Current!.RanToEnd, 200));
        // the SDK has delivered the reward on a worker; nothing is paid until the next frame update
        Assert.NotEqual(MainThread, Admob.LastCallbackThreadId);
        Assert.Equal(0f, Coins);
        Run.Step(1);
        Assert.Equal(50f, Coins);
        Assert.Equal(MainThread, Front.LastRewardThreadId);
        Assert.True(Overlay.PressClose());
        // Thirty more frames after the close would expose a second payment triggered by closing.
        Run.Step(30);
        Assert.Equal(50f, Coins);
    }

    [Fact]
    public void Without_waiting_for_the_workers_the_reward_still_arrives_once_on_the_main_thread()
    {
        // Worker answers may now arrive on any later frame, so the test waits on conditions with a
        // large frame limit. The ready helper is unsuitable here, as it expects initialisation to
        // be done after four frames.
        Admob.AwaitCallbacks = false;
        Admob.Script.Load = Only(q => q.Kind != SimAdKind.RewardedInterstitial);
        Admob.Settings.RewardedSeconds = 1f;
        MakeFront();
        Assert.True(Run.StepUntil(() => Handler.rewardedHighECPM!.IsAdAvailable(), 100000));
        Front.ExecuteSequence_Rewarded(0);
        Assert.True(Run.StepUntil(() => Coins > 0f, 100000));
        Assert.Equal(MainThread, Front.LastRewardThreadId);
        Run.StepUntil(() => Overlay.Current == null, 100000);
        Run.Step(30);
        Assert.Equal(50f, Coins);
    }

    [Fact]
    public void A_rewarded_ad_on_screen_keeps_its_reward_when_a_late_initialisation_asks_for_new_ads()
    {
        int inits = 0;
        // The first request is answered only at 5 s, the second at once. The check at 0.6 s sends
        // the second, the ad goes up at 0.8 s, and the run to 5.8 s brings in the late answer and
        // a second set-up while the ad is still on screen.
        Admob.Script.Init = _ => ++inits == 1 ? InitDecision.Success(5f) : InitDecision.Success(0f);
        Admob.Script.Load = Only(q => q.Kind != SimAdKind.RewardedInterstitial);
        MakeFront();
        Run.StepSeconds(0.6f);
        Handler.IsAdmobRewardedAdAvailable();
        Assert.Equal(2, Admob.InitializeRequests);
        Run.StepSeconds(0.2f);
        Assert.True(Handler.ShowRewardedAd());
        // the first request's answer comes while the ad plays
        Run.StepSeconds(5f);
        // Each set-up tries the high interstitial once and leaves either a not-ready or a showing
        // line, so a sum of 2 proves that set-up ran twice.
        Assert.Equal(2, World.Log.Count("Interstitial_HighECPM is not ready yet.") + World.Log.Count("ADMOB Interstitial_HighECPM showing"));
        WatchCurrentToEnd();
        Assert.Equal(50f, Coins);
        Assert.True(World.Log.Contains("ADMOB Rewarded_HighECPM Closed"));
    }

    [Fact]
    public void Showing_an_interstitial_that_was_never_requested_answers_false_without_a_line()
    {
        var go = World.CreateObject("unit");
        var unit = go.AddComponent<AdmobInterstitial>();
        unit.SetupInterstitial("x", "Interstitial_Test");
        var rewarded = go.AddComponent<AdmobRewarded>();
        rewarded.SetupRewarded("y", "Rewarded_Test");
        // This one is not even set up, and the others have no load requested; each must answer
        // false and leave the log length unchanged.
        var ri = go.AddComponent<AdmobRewardedInterstitial>();
        int lines = World.Log.Lines.Count;
        Assert.False(unit.ShowAd());
        Assert.False(rewarded.ShowAd());
        Assert.False(ri.ShowAd());
        Assert.Equal(lines, World.Log.Lines.Count);
    }

    [Fact]
    public void An_interstitial_closing_requests_the_next_one()
    {
        ReadyFront();
        Assert.True(Handler.ShowInterstitial());
        // The unit gives up its ad as soon as it is shown, but the replacement is requested at the
        // close, not at the show.
        Assert.False(Handler.interstitialHighECPM!.IsAdAvailable());
        WatchCurrentToEnd();
        Assert.Equal(2, AdmobLoads(Defaults.admobInterstitialHighID));
        Assert.True(Handler.interstitialHighECPM.IsAdAvailable());
    }

    [Fact]
    public void A_shown_rewarded_interstitial_stays_offered_until_its_replacement_loads()
    {
        // The log already holds the load being decided, so a count of 1 means the first one. Only
        // that load fills; the high tier's replacements never arrive, which keeps the used ad in
        // place.
        Admob.Script.Load = q => q.Kind != SimAdKind.RewardedInterstitial ? LoadDecision.Never
            : q.AdUnitId == Defaults.admobRewardedInterstitialHighID && AdmobLoads(q.AdUnitId) == 1 ? LoadDecision.Fill() : LoadDecision.Never;
        ReadyFront();
        Assert.True(Handler.ShowRewardedAd());
        WatchCurrentToEnd();
        Assert.True(World.Log.Contains("ADMOB RewardedInterstitial_HighECPM has presented."));
        Assert.True(World.Log.Contains("ADMOB RewardedInterstitial_HighECPM has received a paid event."));
        Assert.True(World.Log.Contains("ADMOB RewardedInterstitial_HighECPM has dismissed presentation."));
        Assert.Equal(50f, Coins);
        int loads = AdmobLoads(Defaults.admobRewardedInterstitialHighID);

        // The used ad still counts as available, so the second show answers true, then fails to
        // present, pays nothing and asks for one more load.
        Assert.True(Handler.rewardedInterstitialHighECPM!.IsAdAvailable());
        Assert.True(Handler.ShowRewardedAd());
        Settle();
        Assert.Null(Overlay.Current);
        Assert.True(World.Log.Contains("ADMOB RewardedInterstitial_HighECPM has failed to present."));
        Assert.Equal(loads + 1, AdmobLoads(Defaults.admobRewardedInterstitialHighID));
        Assert.Equal(50f, Coins);
    }

    [Fact]
    public void A_rewarded_interstitial_load_failure_is_silent()
    {
        Admob.Script.Load = q => q.Kind == SimAdKind.RewardedInterstitial ? LoadDecision.Fail("NoFill") : LoadDecision.Fill();
        ReadyFront();
        // Fifteen seconds pass the ten-second wait of the other kinds, and the load count of 1
        // shows that this kind schedules no retry.
        Run.StepSeconds(15f);
        Assert.DoesNotContain(World.Log.Lines, l => l.Text.Contains("RewardedInterstitial_", StringComparison.Ordinal));
        Assert.Equal(1, AdmobLoads(Defaults.admobRewardedInterstitialHighID));
    }
}
