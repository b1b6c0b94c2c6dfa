/*
 * Lets the bot play whole missions and judges them by its report. Play starts a mission with the
 * bot and steps until the report is finished or the time limit passes; tests that must watch or
 * disturb the game on the way call Start and step the runner themselves. After the run they read
 * the report together with the scene in G and the static GameManager, which still hold the end of
 * the mission.
 */
using System.Numerics;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Scenes.Levels;
using Xunit.Abstractions;

namespace Farshot.Game.Tests.Levels;

public class AutoplayTests(ITestOutputHelper output) : LevelTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_bot_wins_every_mission(int levelNumber)
    {
        var report = Play(levelNumber);
        output.WriteLine(report.ToString());
        // Printed before the assertion throws, so a lost mission leaves a list of the registered
        // NPCs with their health, place and state.
        if (!report.Won)
            foreach (var b in NpcRegistry.Of(World)!.npcs)
                output.WriteLine($"{b.Name} faction {b.factionNum} hp {b.damageComponent?.hitPoints} at {b.Transform.Position} active {b.IsActiveAndEnabled} state {b.state}");
        Assert.True(report.Won, report.ToString());
        Assert.Equal(report.Target, report.Kills);
        Assert.True(report.Shots >= report.Kills);
        // the last mission is finished with the knife it offers
        if (levelNumber == 10) Assert.True(report.KnifeKills >= 1, report.ToString());
    }

    [Fact]
    public void A_careless_bot_that_fires_at_civilians_fails_mission_5_for_the_civilian()
    {
        var report = Play(5, careless: true);
        output.WriteLine(report.ToString());
        Assert.Equal("failed", report.Outcome);
        // The mission could also be lost in other ways, so the reason and the static flag are
        // checked along with the outcome.
        Assert.Equal("You have Killed an Innocent Citizen", report.Reason);
        Assert.True(Farshot.Game.State.GameManager.PeopleKill);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void The_sniper_missions_targets_stand_beyond_30_m_so_the_shots_go_into_bullet_time(int levelNumber)
    {
        Start(levelNumber, bot: true);
        var camera = World.FindObjectOfType<Farshot.Game.Platform.Sniper.BulletTimeCamera>()!;
        int bulletTimeFrames = 0;
        Run.StepUntil(() =>
        {
            // The camera is active only for some frames, so it has to be sampled on each one; a
            // look after the mission could miss it. The limit is 18,000 frames, 300 seconds at 60
            // a second.
            if (camera.active) bulletTimeFrames++;
            return G.Bot!.report.Finished;
        }, 60 * 300);
        Assert.True(G.Bot!.report.Won, G.Bot.report.ToString());
        Assert.True(bulletTimeFrames > 0, "no shot went into bullet time");
        var eye = G.Player.Camera.Position;
        // A post's At is relative to the mission's origin, so the origin is added before measuring
        // from the player's camera.
        foreach (var post in GameplayScenes.Mission(levelNumber - 1).Soldiers)
            Assert.True(Vector3.Distance(eye, GameplayScenes.Mission(levelNumber - 1).Origin + post.At) > 30f);
    }

    [Fact]
    public void The_bot_waits_out_a_lost_focus_and_resumes_from_the_pause_panel()
    {
        Start(7, bot: true);
        // Gives the bot three seconds of play first, so the lost focus interrupts a mission under
        // way.
        Run.StepSeconds(3f);
        World.Application.SetPaused(true);
        // game time stands still now: count frames
        Run.Step(120);
        Assert.True(G.Screens.Controller.PausePenal!.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        World.Application.SetPaused(false);
        Run.StepUntil(() => G.Bot!.report.Finished, 60 * 300);
        Assert.True(G.Bot!.report.Won, G.Bot.report.ToString());
    }

    [Fact]
    public void The_bot_plays_through_the_input_layer_only()
    {
        // every round the bot fired left the gun by the fire button: none reloaded, so the clip shows them all
        var report = Play(1);
        Assert.True(report.Won);
        // currentWeapon is the index into Guns, so this is the gun in hand when the mission ended.
        var gun = G.Player.Guns[G.Player.Selector.currentWeapon]!.GetComponent<Farshot.Game.Weapons.genericShooter>()!;
        Assert.Equal(gun.clipSize - gun.currentammo, report.Shots);
        Assert.True(report.Shots >= 3);
    }
}
