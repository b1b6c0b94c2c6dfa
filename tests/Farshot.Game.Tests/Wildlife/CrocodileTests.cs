/*
 * Pins down the crocodile's rules: what body and head hits do, how a sleeper gets away, how a
 * hunter reaches its deer, and how the rock alarm changes a hunter. The constructor lays a floor,
 * Croc builds the animal, and the tests then drive it through the MainGameInfo flags and by
 * stepping time. Outcomes are read back from the behaviour and from the same static state:
 * killedNumber, enemyReachedTarget and missedObjective.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.State;
using Farshot.Game.Wildlife;
using static Farshot.Game.Wildlife.CrocodileBehaviour;

namespace Farshot.Game.Tests.Wildlife;

public class CrocodileTests : WildlifeFixture
{
    public CrocodileTests() => Floor();

    /// <summary>
    /// The position is nullable because Vector3.Zero is not a compile-time constant and so can't be
    /// a default argument; null means the origin.
    /// </summary>
    AnimalBuild<CrocodileBehaviour> Croc(CrocodileType kind, Vector3? at = null, float yaw = 0f, Transform? deer = null) =>
        AnimalRig.Crocodile(World, at ?? Vector3.Zero, yaw, kind, deer);

    [Fact]
    public void A_body_hit_leaving_exactly_zero_health_does_not_kill_the_next_positive_one_does()
    {
        var c = Croc(CrocodileType.Patrol);
        Run.Step();
        // Health goes from 100 to exactly 0, and death needs it below zero. The next hit of 0.01
        // takes it to -0.01 and kills.
        c.Body.Damage(100f);
        Assert.Equal(0f, c.Behaviour.health);
        Assert.False(c.Behaviour.deathFlag);
        Assert.Equal(0, MainGameInfo.killedNumber);
        c.Body.Damage(0.01f);
        Assert.True(c.Behaviour.deathFlag);
        Assert.Equal(1, MainGameInfo.killedNumber);
        // dead: further hits change nothing and count nothing
        c.Body.Damage(50f);
        c.Head.Damage(50f);
        Assert.Equal(-0.01f, c.Behaviour.health, 5);
        Assert.Equal(1, MainGameInfo.killedNumber);
        Run.StepSeconds(0.5f);
        Assert.Equal("Death", c.Animator.CurrentStateName);
        // About 5.1 seconds after death the root is gone, but the carcass body is a separate
        // object and outlives it.
        Run.StepSeconds(4.6f);
        Assert.True(c.Root.IsDestroyed);
        Assert.NotNull(c.Carcass.body);
        Assert.False(c.Carcass.body!.IsDestroyed);
    }

    [Fact]
    public void In_mission_one_body_hits_do_nothing_but_a_head_hit_still_kills_and_counts()
    {
        MainGameInfo.currentMission = 1;
        var c = Croc(CrocodileType.Hidden);
        Run.Step();
        // Ten times the full health would kill in another mission; here the body zone takes
        // nothing off.
        c.Body.Damage(1000f);
        Assert.Equal(100f, c.Behaviour.health);
        Assert.False(c.Behaviour.deathFlag);
        c.Head.Damage(1f);
        Assert.True(c.Behaviour.deathFlag);
        Assert.Equal(1, MainGameInfo.killedNumber);
    }

    [Fact]
    public void A_sleeper_flees_straight_ahead_at_the_first_shot_and_has_got_away_four_seconds_later()
    {
        var c = Croc(CrocodileType.Sleepy, yaw: 90f);
        Run.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, c.Root.Transform.Position);
        MainGameInfo.isFired = true;
        Run.Step();
        Assert.True(c.Behaviour.runningFlag);
        // The flight began one frame ago, so this reaches about 3.92 seconds, just short of four.
        // The 0.2 seconds that follow take it to about 4.12.
        Run.StepSeconds(3.9f);
        Assert.False(MainGameInfo.enemyReachedTarget);
        Run.StepSeconds(0.2f);
        Assert.True(MainGameInfo.enemyReachedTarget);
        // yawed a quarter turn it runs along +x, not at an angle
        var p = c.Root.Transform.Position;
        // At 3 units a second, about 4.12 seconds of running gives roughly 12.35 units, inside the
        // range of 12 to 12.6.
        Assert.InRange(p.X, 3f * 4f, 3f * 4.2f);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal("Run", c.Animator.CurrentStateName);
    }

    [Fact]
    public void A_sleeper_killed_within_four_seconds_of_fleeing_never_gets_away_and_stops_where_it_is()
    {
        var c = Croc(CrocodileType.Sleepy);
        Run.Step();
        MainGameInfo.isFired = true;
        Run.StepSeconds(2f);
        // A head hit kills whatever its damage, even at 0.
        c.Head.Damage(0f);
        var at = c.Root.Transform.Position;
        // This goes on to 4.5 seconds after the shot, past the moment when a living sleeper would
        // have got away.
        Run.StepSeconds(2.5f);
        Assert.False(MainGameInfo.enemyReachedTarget);
        Assert.Equal(at, c.Root.Transform.Position);
        Assert.Equal(1, MainGameInfo.killedNumber);
    }

    [Fact]
    public void A_hunter_swims_to_its_deer_and_bites_it()
    {
        // The deer is about 14.1 units away on the diagonal, so the hunter has to turn as well as
        // swim to come within 3.
        var deer = Marker("deer", new Vector3(10f, 0f, 10f));
        var c = Croc(CrocodileType.DeerHunter, deer: deer);
        Assert.True(Run.StepUntil(() => MainGameInfo.missedObjective, 60 * 6));
        Assert.True(Vector3.Distance(Flat(c.Root.Transform.Position), Flat(deer.Position)) < 3f);
        Run.StepSeconds(0.5f);
        Assert.Equal("Bite", c.Animator.CurrentStateName);
    }

    [Fact]
    public void A_hunter_sent_under_by_the_rock_alarm_keeps_its_place_and_bites_no_more()
    {
        var deer = Marker("deer", new Vector3(0f, 0f, 20f));
        var c = Croc(CrocodileType.DeerHunter, deer: deer);
        Run.StepSeconds(1f);
        // Shows that the hunter was under way, so that standing still later can be put down to the
        // alarm.
        Assert.True(c.Root.Transform.Position.Z > 3f);
        MainGameInfo.hitRockFlag = true;
        Run.Step();
        Assert.Equal(CrocodileType.Hidden, c.Behaviour.currentType);
        var at = c.Root.Transform.Position;
        // even with its deer brought right up to it
        deer.Position = at + new Vector3(0f, 0f, 1f);
        Run.StepSeconds(2f);
        Assert.Equal(at, c.Root.Transform.Position);
        Assert.False(MainGameInfo.missedObjective);
        // the player's shot now only alarms it
        MainGameInfo.isFired = true;
        Run.Step();
        Assert.True(c.Behaviour.runningFlag);
        Assert.Equal(at, c.Root.Transform.Position);
    }
}
