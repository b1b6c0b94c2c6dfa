using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Platform.Veloq;
using Farshot.Game.Scenes;
using Farshot.Game.Services;
using Farshot.Game.State;
using Xunit.Abstractions;

namespace Farshot.Game.Tests.Ads;

/// <summary>Half an hour of simulated play against slow, failing networks and a restless player.</summary>
public sealed class AdSoakTests(ITestOutputHelper output) : GameTest
{
    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void Thirty_minutes_of_ads_on_flaky_networks(int seed)
    {
        var settings = AdSimSettings.Preset("flaky");
        settings.Seed = seed;
        SimulatedAds.Configure(World, settings);
        var admob = MobileAdsSdk.For(World);
        var veloq = VeloqAds.For(World);
        var overlay = AdOverlay.For(World);
        var rnd = new Random(seed);
        // the player: mostly watches, sometimes closes early, sometimes waits for the auto-close
        ShowDecision? Player(AdShowQuery q)
        {
            double r = rnd.NextDouble();
            // an early close still lasts a frame, so the loop below sees every ad that was up
            return r < 0.5 ? ShowDecision.WatchToEnd : r < 0.7 ? ShowDecision.CloseAt(Run.FrameTime + (float)(rnd.NextDouble() * 12)) : null;
        }
        admob.Script.Show = Player;
        veloq.Script.Show = Player;

        World.Scenes.LoadNow(BuildList.Splash);
        // the menu's coin label makes the first-run grant; only the ads' coins are counted here
        World.Prefs.SetInt(PrefKeys.Coinfirt, 2);
        var front = AdNetworks.Instance!;
        Run.FrameTime = 0.1f;

        var seen = new HashSet<FullScreenAdView>();
        FullScreenAdView? last = null;
        int actions = 0, bannersSeen = 0;
        // the missions' soldiers hit each other too, and every hit pays like the player's: those coins are not the ads'
        float combatCoins = 0f;
        int bodyShots = GameManager.BodyShots, headShots = GameManager.HeadShots;
        bool paused = false;
        var networksShown = new HashSet<string>();
        // one frame, and what the player saw in it
        void Step()
        {
            Run.Step(1);
            // a mission start zeroes the counts before anyone can be hit in it
            combatCoins += 50f * (GameManager.BodyShots < bodyShots ? GameManager.BodyShots : GameManager.BodyShots - bodyShots)
                + 100f * (GameManager.HeadShots < headShots ? GameManager.HeadShots : GameManager.HeadShots - headShots);
            bodyShots = GameManager.BodyShots; headShots = GameManager.HeadShots;

            var now = overlay.Current;
            if (now != last)
            {
                // one ad at a time: the previous one has gone before another appears, and none comes back
                if (last != null) Assert.True(last.IsClosed, $"{now} appeared over {last}");
                if (now != null)
                {
                    Assert.True(seen.Add(now), $"{now} shown twice");
                    networksShown.Add(now.Network);
                }
                last = now;
            }
            bannersSeen = Math.Max(bannersSeen, overlay.ShowingBannerCount());
        }

        for (int frame = 0; frame < 30 * 60 * 10; frame++)
        {
            if (rnd.NextDouble() < 0.08)
            {
                actions++;
                var f = AdNetworks.Instance!;
                Assert.Same(front, f);
                switch (rnd.Next(14))
                {
                    case 0: case 1: f.ExecuteSequence_Interstitial(0); break;
                    case 2: case 3: f.ExecuteSequence_Rewarded(0); break;
                    case 4: f.ShowBannerAdmob(rnd.Next(2) == 0); break;
                    case 5: f.ShowBannerRectAdmob(rnd.Next(2) == 0); break;
                    case 6: f.ShowBanner02Admob(rnd.Next(2) == 0); break;
                    case 7: f.ShowBannerVeloq(rnd.Next(2) == 0); break;
                    case 8: f.HideAllBanners(); f.HideAllBannerRects(); f.HideAllBanner02(); break;
                    case 9: f.ShowLastActiveBannerBeforeHiding(); break;
                    case 10: paused = !paused; SimulatedAds.SetApplicationPaused(World, paused); break;
                    case 11: World.Time.TimeScale = World.Time.TimeScale == 0f ? 1f : 0f; break;
                    case 12: overlay.PressClose(); break;
                    case 13: World.Scenes.LoadScene(rnd.Next(5)); break;
                }
            }
            Step();
        }
        World.Time.TimeScale = 1f;
        overlay.PressClose();
        // a mission left paused may finish now and show its own ad, which counts like the rest
        for (int i = 0; i < 400; i++) Step();

        output.WriteLine($"SOAK seed={seed} frames={Run.FramesRun} t={World.Time.UnscaledTime:0} shown={overlay.FullScreenShown} watched={overlay.WatchedToEnd} rewarded={overlay.RewardedWatchedToEnd} refused={overlay.RefusedWhileBusy} coins={World.Prefs.GetFloat(PrefKeys.CoinCollected)} combat={combatCoins} actions={actions} admobInits={admob.InitializeRequests} veloqInits={veloq.InitializeRequests} loads={admob.LoadLog.Count}/{veloq.LoadLog.Count} errors={World.Log.ErrorCount}");
        Assert.Equal(0, World.Log.ErrorCount);
        Assert.Equal(0, World.Log.WarningCount);
        Assert.DoesNotContain(World.Log.Lines, l => l.Text.Contains("exception", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(50f * overlay.RewardedWatchedToEnd, World.Prefs.GetFloat(PrefKeys.CoinCollected) - combatCoins);
        Assert.Equal(seen.Count, overlay.FullScreenShown);
        // the run did exercise what it claims to
        Assert.True(actions > 1000);
        Assert.True(overlay.RewardedWatchedToEnd > 3, $"only {overlay.RewardedWatchedToEnd} rewarded ads watched");
        Assert.Contains("ADMOB", networksShown);
        Assert.Contains("VELOQ", networksShown);
        Assert.True(bannersSeen > 0);
        Assert.True(World.Log.Count("ADMOB App state is: Foreground") > 5);
    }
}
