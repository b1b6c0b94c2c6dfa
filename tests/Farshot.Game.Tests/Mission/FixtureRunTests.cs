/*
 * Loads each fixture scene by name, steps it for 900 frames and checks the run's summary line for
 * the outcome and one detail; a logged error fails the test too.
 */
using Farshot.Engine;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Mission;

/// <summary>The fixture mission run headless, as `--headless --scene fixture-mission…` runs it.</summary>
public class FixtureRunTests : GameTest
{
    /// <summary>
    /// The summary writes spaces as underscores, so the panel's "You are Dead" becomes
    /// You_are_Dead.
    /// </summary>
    [Theory]
    [InlineData(FixtureMission.Name, "mission=won", "kills=3/3")]
    [InlineData(FixtureMission.DeathName, "mission=failed", "reason=You_are_Dead")]
    [InlineData(FixtureMission.BriefingName, "mission=briefing", "kills=0/3")]
    public void The_summary_line_carries_the_missions_outcome(string scene, string outcome, string detail)
    {
        World.Scenes.LoadNow(World.Scenes.IndexOf(scene)!.Value);
        Run.Step(900);
        string line = Run.Summary();
        Assert.Contains(outcome, line);
        Assert.Contains(detail, line);
        Assert.Contains("coins=0", line);
        Assert.Equal(0, World.Log.ErrorCount);
    }
}
