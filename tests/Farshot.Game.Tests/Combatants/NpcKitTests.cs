/*
 * Puts soldiers and a player on a flat floor, steps the world, and checks sight, hearing, pursuit
 * and aim through the brain and the shooter. PlayerAt opens every test, because it lays the floor
 * and the soldiers' yaw is worked out from where the player stands. The hit-rate tests go through
 * Watching, which waits for sight and then switches the brain off, and HitRate, which fires each
 * shot itself so that the count is exact.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;

namespace Farshot.Game.Tests.Combatants;

public class NpcKitTests : NpcFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_soldier_shoots_through_an_open_door_and_never_through_the_wall(bool doorOpen)
    {
        PlayerAt(new Vector3(0f, 0f, -12f));
        // a long wall across the field with a door in front of the soldier
        Wall("wall left", new Vector3(-26f, 1.5f, 0f), new Vector3(50f, 3f, 0.3f));
        // The walls end at x = -1 and x = 1, leaving a 2 m gap on the line between soldier and
        // player. The door is 2 m wide and fills it exactly.
        Wall("wall right", new Vector3(26f, 1.5f, 0f), new Vector3(50f, 3f, 0.3f));
        if (!doorOpen) Wall("door", new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 0.3f));
        var s = Soldier(new Vector3(0f, 0f, 4f), YawTo(new Vector3(0, 0, 4), Pos));
        Run.StepSeconds(6f);
        if (doorOpen)
        {
            Assert.Equal(NpcState.Attack, s.Brain.state);
            Assert.True(s.Shooter!.shotsFired > 0, "the soldier at the open door never fired");
        }
        else
        {
            Assert.Equal(0, s.Shooter!.shotsFired);
            Assert.False(s.Brain.seesTarget);
            Assert.True(s.Brain.meter < 0.01f);
        }
    }

    /// <summary>
    /// The rows sit on either side of the hearing limit: 25 m is still heard, 26 m is not. A change
    /// to how far rifle noise carries has to move both.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(26f, false)]
    public void A_rifle_shot_heard_25_m_away_turns_a_soldier_that_could_not_see_it(float distance, bool turns)
    {
        PlayerAt(new Vector3(0f, 0f, 0f));
        // facing straight away from the player: it cannot see it
        var s = Soldier(new Vector3(0f, 0f, distance), 0f);
        Run.StepSeconds(1f);
        Assert.Equal(NpcState.Idle, s.Brain.state);
        // the shot rings out at the soldier's ear height, exactly that far away
        NpcRegistry.ShotFired(World, new Vector3(0f, s.Brain.eyeHeight, 0f), NpcTuning.RifleNoise);
        Run.StepSeconds(1.5f);
        if (turns)
        {
            // A place 5 m off to the side at 25 m is atan(5/25), about 11 degrees, so 15 leaves a
            // little room.
            Assert.NotEqual(NpcState.Idle, s.Brain.state);
            // the heard place is off by up to a fifth of the distance
            Assert.InRange(FacingError(s.Root.Transform, Pos), 0f, 15f);
        }
        else
        {
            Assert.Equal(NpcState.Idle, s.Brain.state);
            // With yaw 0 its back is to the player, an error of 180 degrees, so staying above 170
            // shows it never turned.
            Assert.InRange(FacingError(s.Root.Transform, Pos), 170f, 180f);
        }
    }

    [Fact]
    public void A_soldier_who_loses_sight_of_the_player_goes_to_where_it_last_saw_it()
    {
        PlayerAt(new Vector3(0f, 0f, 0f));
        // a long wall to the side of the player
        Wall("screen", new Vector3(6f, 1.5f, 0f), new Vector3(0.3f, 3f, 80f));
        var s = Soldier(new Vector3(0f, 0f, 15f), 180f);
        Assert.True(Run.StepUntil(() => s.Brain.seesTarget, 300), "the soldier never saw the player");
        // Pos has to be read before the player is moved, or the soldier's memory would be compared
        // with the hiding place.
        var seenAt = Pos;
        // the player slips behind it
        P.Player.Transform.Position = new Vector3(9f, 0.05f, 0f);
        Assert.True(Run.StepUntil(() => s.Brain.state == NpcState.Hunt, 60 * 10), $"still {s.Brain.state}");
        // The hiding place is 9 m from here, so a brain that kept tracking the player behind the
        // wall would fail by a wide margin.
        Assert.True(Vector3.Distance(s.Brain.lkp, seenAt) < 0.5f, $"lkp {s.Brain.lkp}, seen at {seenAt}");
        Assert.True(Run.StepUntil(() => Flat(s.Root.Transform.Position - seenAt) < 1.5f, 60 * 10),
            $"the soldier stopped at {s.Root.Transform.Position}, last seen at {seenAt}");
    }

    static float Flat(Vector3 v) { v.Y = 0f; return v.Length(); }

    /// <summary>Aimed shots after three seconds of sight, at a player who stands or runs across the line of fire.</summary>
    float HitRate(SoldierBuild s, bool running, int shots)
    {
        // Keys stay held between calls, so a standing run must first let go of what a running one
        // pressed.
        World.Input.Script.Release(KeyCode.W); World.Input.Script.Release(KeyCode.LeftShift);
        P.Player.Transform.Position = new Vector3(0f, 0.05f, 0f);
        if (running) { World.Input.Script.Hold(KeyCode.W); World.Input.Script.Hold(KeyCode.LeftShift); }
        Run.StepSeconds(0.6f);
        int hits = 0;
        for (int i = 0; i < shots; i++)
        {
            // A runner past 12 m is put back at the other end, 12.1 becoming -12, which keeps the
            // range nearly constant. The short wait lets the run settle again.
            if (MathF.Abs(Pos.X) > 12f) { P.Player.Transform.Position = new Vector3(-12f * MathF.Sign(Pos.X), 0.05f, 0f); Run.StepSeconds(0.3f); }
            // Sight time is set anew before each shot so that every shot is fired under the same
            // condition.
            s.Brain.sightTime = 3f;
            // The brain is off and no longer turns the body, so the test aims it.
            s.Root.Transform.Rotation = Rotation.Euler(0f, YawTo(s.Root.Transform.Position, Pos), 0f);
            var struck = s.Brain.FireAimedShot(false);
            if (struck != null && struck.GameObject == P.Player) hits++;
            Run.Step();
        }
        // The cast keeps the fraction: 150 hits of 300 give 0.5, where integer division would give
        // 0.
        return hits / (float)shots;
    }

    SoldierBuild Watching(Vector3 at)
    {
        // Both ranges are widened so that the soldier placed 60 m away can notice the player at
        // all.
        var s = Soldier(at, YawTo(at, Pos), b => { b.sightRange = 100f; b.shootRange = 100f; });
        Assert.True(Run.StepUntil(() => s.Brain.seesTarget, 900), $"the soldier at {at} never saw the player");
        s.Brain.Enabled = false; // its own bursts would spoil the count
        return s;
    }

    [Fact]
    public void The_shooter_hits_a_standing_player_less_often_at_60_m_than_at_10_m()
    {
        PlayerAt(Vector3.Zero, 90f);
        var near = Watching(new Vector3(0f, 0f, 10f));
        // The two soldiers stand on opposite sides of the player, so neither is in the other's
        // line of fire.
        var far = Watching(new Vector3(0f, 0f, -60f));
        float nearRate = HitRate(near, false, 300), farRate = HitRate(far, false, 300);
        Assert.True(nearRate > farRate + 0.15f, $"10 m {nearRate:P0}, 60 m {farRate:P0}");
    }

    [Fact]
    public void The_shooter_hits_a_running_player_less_often_than_a_standing_one()
    {
        // Yaw 90 points the player along X while the soldier shoots along Z, so holding W runs
        // straight across the line of fire.
        PlayerAt(Vector3.Zero, 90f);
        var s = Watching(new Vector3(0f, 0f, 20f));
        float standing = HitRate(s, false, 300), running = HitRate(s, true, 300);
        Assert.True(standing > running + 0.1f, $"standing {standing:P0}, running {running:P0}");
        Assert.True(running > 0f, "a running player should still be hit now and then");
    }
}
