/*
 * Checks the simulated ad networks themselves: how their settings are read, and how their
 * full-screen ads behave. The settings tests write a file into a temporary folder and load it over
 * a named preset, looking at the resulting values and at the problem text. The network tests apply
 * settings or scripts to a world, step it and read the overlay and the log. Frames must run
 * between a request and its outcome, because initialisation, loading and countdowns take simulated
 * time.
 */
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Platform.Veloq;

namespace Farshot.Game.Tests.Ads;

public sealed class AdSimSettingsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "farshot-adsim-" + Guid.NewGuid().ToString("N"));

    public AdSimSettingsTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The folder is empty here, so Load returns the bare preset and a missing file is not a
    /// problem. The fill rate applies to both networks.
    /// </summary>
    [Theory]
    [InlineData("on", 0.95, 0.0)]
    [InlineData("off", 0.0, 1.0)]
    [InlineData("flaky", 0.5, 0.3)]
    public void Each_mode_has_its_preset(string mode, double fill, double initFailure)
    {
        var s = AdSimSettings.Load(mode, _dir, out string? problem);
        Assert.Null(problem);
        Assert.Equal(fill, s.Admob.FillRate);
        Assert.Equal(fill, s.Veloq.FillRate);
        Assert.Equal(initFailure, s.Admob.InitFailureRate);
        Assert.Null(s.Admob.Problem());
    }

    [Fact]
    public void An_unknown_mode_is_refused()
    {
        // A bad mode throws, unlike a bad settings file, which Load reports through its out
        // parameter while still returning usable settings.
        Assert.Throws<ArgumentException>(() => AdSimSettings.Preset("sometimes"));
    }

    [Fact]
    public void The_settings_file_changes_only_what_it_names()
    {
        // The text opens with a // line, so the reader has to accept comments in the JSON. Naming
        // loadLatencyMax leaves its neighbour loadLatencyMin at the preset's 0.5, and the veloq
        // section stays as it was.
        File.WriteAllText(Path.Combine(_dir, AdSimSettings.FileName), """
            // slower first network, scripted analytics failure
            { "admob": { "fillRate": 0.25, "loadLatencyMax": 4 }, "analytics": { "dependencyStatus": "UnavailableOther" }, "seed": 9 }
            """);
        var s = AdSimSettings.Load("flaky", _dir, out string? problem);
        Assert.Null(problem);
        Assert.Equal(0.25, s.Admob.FillRate);
        Assert.Equal(4f, s.Admob.LoadLatencyMax);
        Assert.Equal(0.5f, s.Admob.LoadLatencyMin);
        Assert.Equal(0.5, s.Veloq.FillRate);
        Assert.Equal("UnavailableOther", s.Analytics.DependencyStatus);
        Assert.Equal(9, s.Seed);
    }

    /// <summary>
    /// In order: a rate outside its range, a minimum above its maximum, an unknown name, cut-off
    /// JSON and a wrong type. Each rejects the file as a whole, so the fill rate stays at the
    /// preset's 0.95.
    /// </summary>
    [Theory]
    [InlineData("{ \"admob\": { \"fillRate\": 1.5 } }", "fillRate 1.5 is outside 0-1")]
    [InlineData("{ \"veloq\": { \"loadLatencyMin\": 3, \"loadLatencyMax\": 1 } }", "veloq: load latency")]
    [InlineData("{ \"admob\": { \"fillrat\": 1 } }", "could not be read")]
    [InlineData("{ \"admob\": ", "could not be read")]
    [InlineData("{ \"admob\": { \"fillRate\": \"lots\" } }", "could not be read")]
    public void A_bad_settings_file_is_named_and_the_preset_is_kept(string json, string expected)
    {
        string path = Path.Combine(_dir, AdSimSettings.FileName);
        File.WriteAllText(path, json);
        var s = AdSimSettings.Load("on", _dir, out string? problem);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains(path, problem);
        Assert.Equal(0.95, s.Admob.FillRate);
    }

    /// <summary>
    /// Here a single value is refused and the rest of the file still counts, as the fillRate of 0.5
    /// beside it proves. 1e39 is beyond what a float can hold (about 3.4e38), 1e20 would fit one
    /// and is refused all the same, and -3 is negative.
    /// </summary>
    [Theory]
    [InlineData("{ \"admob\": { \"loadLatencyMax\": 1e39, \"fillRate\": 0.5 } }", "admob.loadLatencyMax")]
    [InlineData("{ \"veloq\": { \"rewardAmount\": 1e300, \"fillRate\": 0.5 } }", "veloq.rewardAmount")]
    [InlineData("{ \"veloq\": { \"interstitialSeconds\": 1e20, \"fillRate\": 0.5 } }", "veloq.interstitialSeconds")]
    [InlineData("{ \"player\": { \"autoCloseAfterEnd\": -3 }, \"admob\": { \"fillRate\": 0.5 } }", "player.autoCloseAfterEnd")]
    public void An_out_of_range_value_is_named_and_only_it_keeps_the_preset(string json, string named)
    {
        File.WriteAllText(Path.Combine(_dir, AdSimSettings.FileName), json);
        var s = AdSimSettings.Load("on", _dir, out string? problem);
        Assert.NotNull(problem);
        Assert.Contains(named, problem);
        var preset = AdSimSettings.Preset("on");
        Assert.Equal(preset.Admob.LoadLatencyMax, s.Admob.LoadLatencyMax);
        Assert.Equal(preset.Veloq.RewardAmount, s.Veloq.RewardAmount);
        Assert.Equal(preset.Veloq.InterstitialSeconds, s.Veloq.InterstitialSeconds);
        Assert.Equal(preset.Player.AutoCloseAfterEnd, s.Player.AutoCloseAfterEnd);
        // The accompanying fillRate sits under admob in the first and last cases and under veloq
        // in the other two, so the section to check is picked from the JSON text.
        Assert.Equal(0.5, json.Contains("admob") ? s.Admob.FillRate : s.Veloq.FillRate);
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never ends, so Load has to recognise
    /// both before reading. Load runs on another thread so that the ten second limit can take
    /// effect.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public async Task A_pipe_or_a_device_in_place_of_the_file_is_named_and_the_preset_used(string kind)
    {
        // Windows has neither mkfifo nor /dev/zero, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_dir, AdSimSettings.FileName);
        if (kind == "fifo")
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            p.WaitForExit();
        }
        else File.CreateSymbolicLink(path, "/dev/zero");
        // a hang fails the test instead of stalling the run
        var (settings, problem) = await Task.Run(() => (AdSimSettings.Load("off", _dir, out string? problem), problem)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(kind == "fifo" ? "pipe" : "device", problem);
        Assert.Equal(0.0, settings.Admob.FillRate);
    }

    [Fact]
    public void Configure_warns_about_a_bad_file_and_still_runs()
    {
        File.WriteAllText(Path.Combine(_dir, AdSimSettings.FileName), "not json");
        using var world = new World(new WorldOptions { DataDirectory = _dir });
        var s = SimulatedAds.Configure(world, "off");
        Assert.Equal(0.0, s.Admob.FillRate);
        Assert.Equal(1, world.Log.Count("could not be read", LogLevel.Warning));
        // The fallback preset has to reach the network's own settings as well as the object
        // Configure returns.
        Assert.Equal(0.0, MobileAdsSdk.For(world).Settings.FillRate);
    }
}

public class SimulatedNetworkTests : AdTest
{
    [Fact]
    public void With_networks_off_nothing_initialises_and_nothing_is_shown()
    {
        SimulatedAds.Configure(World, AdSimSettings.Preset("off"));
        // Clearing the scripts leaves the decisions to the preset's rates, which for "off" are no
        // fills and certain initialisation failure.
        Admob.Script.Load = null; Admob.Script.Init = null; Admob.Script.Show = null;
        Veloq.Script.Load = null; Veloq.Script.Init = null; Veloq.Script.Show = null;
        MakeFront();
        for (int i = 0; i < 20; i++)
        {
            Run.StepSeconds(1f);
            Front.ExecuteSequence_Interstitial(0);
            Front.ExecuteSequence_Rewarded(0);
            Front.ShowBannerAdmob(true);
        }
        Assert.False(Handler.isInitialized);
        Assert.False(Veloq.IsInitialized);
        Assert.Equal(0, Overlay.FullScreenShown);
        Assert.Equal(0, Overlay.ShowingBannerCount());
        // More than ten requests in twenty seconds show that initialisation keeps being tried,
        // while the zero error count below shows that the refusals are not logged as errors.
        Assert.True(Admob.InitializeRequests > 10);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void A_second_full_screen_ad_is_turned_away_while_one_is_up()
    {
        // PlayerDecides keeps the ad up until something closes it, so the first one is still on
        // screen when the others are asked for.
        Admob.Script.Show = _ => ShowDecision.PlayerDecides;
        Veloq.Script.Show = _ => ShowDecision.PlayerDecides;
        ReadyFront();
        Assert.True(Handler.ShowInterstitial());
        var first = Overlay.Current;
        // the second network reports its own failure; the first network's rewarded ad fails to show
        Assert.False(VeloqHandler.ShowRewardedAd());
        // ShowAd returns true although the ad will not appear; on this network the refusal comes
        // later through a callback, which is why Settle precedes the log checks.
        Assert.True(Handler.rewardedHighECPM!.ShowAd());
        Settle();
        Assert.Same(first, Overlay.Current);
        Assert.Equal(1, Overlay.FullScreenShown);
        Assert.True(World.Log.Contains($"Veloq Ads Error showing Ad Unit {Defaults.veloqRewardVideoID}: ALREADY_SHOWING"));
        Assert.True(World.Log.Contains("ADMOB Rewarded_HighECPM: Another full-screen ad is showing."));
    }

    [Fact]
    public void House_ad_counts_down_in_real_time_and_offers_its_close_button_as_its_kind_allows()
    {
        Admob.Script.Show = _ => ShowDecision.PlayerDecides;
        Admob.Settings.InterstitialSeconds = 3f;
        Admob.Settings.RewardedSeconds = 4f;
        ReadyFront();
        World.Time.TimeScale = 0f;
        Assert.True(Handler.ShowInterstitial());
        var ad = Overlay.Current!;
        Assert.Equal(3, ad.CountdownSeconds);
        Assert.False(ad.CloseButtonVisible);
        Assert.False(Overlay.PressClose());
        // 90 frames are 1.5 seconds; the 1.5 left of 3 are shown rounded up as 2. Another 100
        // frames bring the total to about 3.2 seconds, past the end. The time scale is 0
        // throughout, so the countdown cannot depend on game time.
        Run.Step(90);
        Assert.Equal(2, ad.CountdownSeconds);
        Run.Step(100);
        Assert.True(ad.RanToEnd);
        Assert.True(ad.CloseButtonVisible);
        Assert.True(Overlay.PressClose());
        Assert.Null(Overlay.Current);
        Settle();

        // a rewarded one may be closed at once, forfeiting the reward
        Assert.True(Handler.ShowRewardedAd());
        var rewarded = Overlay.Current!;
        Assert.True(rewarded.Rewarded);
        Assert.True(rewarded.CloseButtonVisible);
        // Half a second into a four second ad, so closing it now counts as leaving early.
        // WatchedToEnd stays at 1, from the interstitial before.
        Run.Step(30);
        Assert.True(Overlay.PressClose());
        Settle();
        Assert.False(rewarded.RanToEnd);
        Assert.Equal(0f, Coins);
        Assert.Equal(1, Overlay.WatchedToEnd);
    }

    [Fact]
    public void A_finished_ad_closes_itself_after_the_configured_wait()
    {
        Admob.Player.AutoCloseAfterEnd = 2f;
        Admob.Settings.InterstitialSeconds = 1f;
        Admob.Script.Show = _ => ShowDecision.PlayerDecides;
        ReadyFront();
        Assert.True(Handler.ShowInterstitial());
        // The ad runs 1 second and waits 2 more, so it should go at 3 seconds: still up at 2.9,
        // gone at 3.1.
        Run.StepSeconds(2.9f);
        Assert.NotNull(Overlay.Current);
        Run.StepSeconds(0.2f);
        Assert.Null(Overlay.Current);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        static string RunOnce()
        {
            // Static state outlives a world, so without this reset the second run would start from
            // what the first one left behind.
            Farshot.Game.State.StaticState.ResetAll();
            using var world = new World(new WorldOptions { Seed = 3 });
            var settings = AdSimSettings.Preset("flaky");
            settings.Seed = 5;
            SimulatedAds.Configure(world, settings);
            var front = Farshot.Game.Services.AdFront.Create(world);
            var run = new HeadlessRunner(world, 0.05f);
            // 1,200 steps of 0.05 seconds make one minute, with an interstitial asked for every 2
            // seconds and a rewarded ad every 3.5.
            for (int i = 0; i < 1200; i++)
            {
                if (i % 40 == 0) front.ExecuteSequence_Interstitial(0);
                if (i % 70 == 0) front.ExecuteSequence_Rewarded(0);
                run.Step();
            }
            // The frame number is part of each line, so an event that comes at a different moment
            // fails the comparison even if the texts agree.
            return string.Join("\n", world.Log.Lines.Select(l => l.Frame + " " + l.Text));
        }
        Assert.Equal(RunOnce(), RunOnce());
    }
}
