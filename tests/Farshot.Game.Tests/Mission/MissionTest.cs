using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.Platform.Analytics;
using Farshot.Game.Scenes;
using Farshot.Game.Services;
using Farshot.Game.State;
using Farshot.Game.Tests.Ads;

namespace Farshot.Game.Tests.Mission;

/// <summary>
/// The fixture mission on scripted ad networks whose interstitial sequence asks only the second network, so every
/// interstitial request shows up as one entry of its show log.
/// </summary>
public abstract class MissionTest : AdTest
{
    protected FixtureMission.Build F = null!;
    protected PlayerControll Pc => F.Screens.Controller;
    protected MissionScreens S => F.Screens;

    /// <summary>Builds the fixture with no scripted steps; the test drives the shared state itself.</summary>
    protected FixtureMission.Build Mission(int levelIndex = 0, FixtureScript.Plan plan = FixtureScript.Plan.None, Action? beforeFirstFrame = null)
    {
        ReadyFront(f => f.interstitialAdSequences = new() { new AdNetworkSequence(ADNetWork.VELOQ) });
        Assert.True(Run.StepUntil(() => FirebaseAnalytics.isReady, 600), "analytics never became ready");
        World.Prefs.SetInt(PrefKeys.Levelnumber, levelIndex);
        F = FixtureMission.Create(World, plan);
        beforeFirstFrame?.Invoke();
        return F;
    }

    protected int Interstitials => Veloq.ShowLog.Count(id => id == Defaults.veloqVideoID);
    protected IEnumerable<string> EventNames => AnalyticsSdk.For(World).Events.Select(e => e.Name);
    protected int Events(string name) => EventNames.Count(n => n == name);
    protected bool LogHas(string line) => World.Log.Contains(line);
    protected int Playlevels => World.Prefs.GetInt(PrefKeys.Playlevels);
}
