/*
 * Kills soldiers with a 500-point hit on one body part and follows what physics makes of the body:
 * how it falls, rests, is pushed, and gets out of the way of others. Each test places the player
 * first, then the soldiers, lets some frames pass, and only then calls ApplyDamage. Results are
 * read from the rigidbodies, colliders and transforms of the parts, often after every frame, since
 * a fault in a fall may last only a moment.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;

namespace Farshot.Game.Tests.Combatants;

public class RagdollTests : NpcFixture
{
    /// <summary>The lowest corner of every body part's box, in world space.</summary>
    static float Lowest(SoldierBuild s)
    {
        // Starting at infinity lets the first corner replace it whatever its height.
        float low = float.PositiveInfinity;
        foreach (var part in s.Parts)
        {
            var box = part.GetComponent<BoxCollider>()!;
            var t = part.Transform;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the signs of x, y and z, so 0 to 7 visits all
                // eight corners. For i = 5, binary 101, the corner is +x, -y, +z.
                var c = box.Center + box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                // Corners are taken to world space before comparing, because a tilted limb's
                // lowest corner depends on its rotation.
                low = MathF.Min(low, t.TransformPoint(c).Y);
            }
        }
        return low;
    }

    [Theory]
    [InlineData("Chest", 0f)]
    [InlineData("Head", 90f)]
    [InlineData("LeftUpperLeg", 200f)]
    public void A_shot_soldier_falls_onto_the_ground_and_lies_still(string part, float yaw)
    {
        PlayerAt(Vector3.Zero);
        var s = Soldier(new Vector3(0f, 0f, 10f), yaw);
        Run.StepSeconds(1f);
        s.Part(part).ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, part == "Head");
        float lowest = float.PositiveInfinity;
        // The depth is sampled after every one of the 240 frames, as a limb that dips and comes
        // back up would be missed by a check at the end.
        for (int i = 0; i < 60 * 4; i++) { Run.Step(); lowest = MathF.Min(lowest, Lowest(s)); }
        // it came down: the hips lie low
        Assert.InRange(s.Part("Hips").Transform.Position.Y, 0f, 0.45f);
        // contact slop lets a limb dip a few centimetres on impact; through the ground it never goes
        Assert.True(lowest > -0.08f, $"a limb went {lowest:0.00} m into the ground");
        // The limit at rest is tighter than during the fall: 3 cm instead of 8.
        Assert.True(Lowest(s) > -0.03f, $"a limb rests {Lowest(s):0.00} m in the ground");
        // no jitter: it comes to rest and the physics puts it to sleep
        Assert.True(Run.StepUntil(() => s.Damage.bodies.All(b => b.IsSleeping), 60 * 8), "the body never came to rest");
        // Positions are noted only once all bodies sleep. A second later each part must be within
        // 1 cm of its place.
        var before = new Vector3[s.Parts.Length];
        for (int i = 0; i < before.Length; i++) before[i] = s.Parts[i].Transform.Position;
        Run.StepSeconds(1f);
        for (int i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i], s.Parts[i].Transform.Position) < 0.01f, $"{s.Parts[i].Name} still moves at rest");
        // the dropped gun lies on the ground beside the body
        var gun = s.Damage.gunInst!.Transform.Position;
        Assert.InRange(gun.Y, -0.02f, 0.3f);
    }

    [Fact]
    public void Only_falling_limbs_are_swept_against_the_ground()
    {
        PlayerAt(Vector3.Zero);
        var s = Soldier(new Vector3(0f, 0f, 10f), 0f);
        Run.StepSeconds(1f);
        s.Part("Chest").ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        bool sweptWhileFalling = false;
        // The flag stays set once any limb is swept in any of the 30 frames, so the exact moment
        // does not matter.
        for (int i = 0; i < 30; i++) { Run.Step(); sweptWhileFalling |= s.Damage.bodies.Any(b => b.ContinuousCollision); }
        Assert.True(sweptWhileFalling, "no limb was swept on the way down");
        Run.StepSeconds(2f);
        // lying there, or shoved along the ground, a body pays for no sweeps
        Assert.DoesNotContain(s.Damage.bodies, b => b.ContinuousCollision);
        var hips = s.Part("Hips").GetComponent<Rigidbody>()!;
        // The impulse is purely horizontal: it gets the resting body moving without making it
        // fall, so sweeps must stay off in each of the next ten frames.
        hips.AddForce(new Vector3(400f, 0f, 0f), ForceMode.Impulse);
        for (int i = 0; i < 10; i++) { Run.Step(); Assert.DoesNotContain(s.Damage.bodies, b => b.ContinuousCollision); }
    }

    [Fact]
    public void A_living_soldier_stops_bumping_into_the_limbs_of_a_dead_one()
    {
        PlayerAt(Vector3.Zero);
        var dead = Soldier(new Vector3(0f, 0f, 10f), 180f);
        var alive = Soldier(new Vector3(3f, 0f, 10f), 180f);
        Run.StepSeconds(0.5f);
        dead.Part("Chest").ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        Run.StepSeconds(2f);
        // Looks for one ignored pair among all pairings of the two soldiers' colliders. It must be
        // false at first, while they are 3 m apart, or the later check would prove nothing.
        bool Ignored() => alive.Brain.colliders.Any(a => dead.Brain.colliders.Any(d => World.Physics.GetIgnoreCollision(a, d)));
        Assert.False(Ignored());
        // the living one is carried through where the body lies
        var hips = dead.Part("Hips").Transform.Position;
        for (int i = 0; i < 60 && !Ignored(); i++)
        {
            // Moves from 1 m on one side of the hips, over them at i = 30, to almost 1 m beyond.
            // Setting the position every frame overrides the soldier's own walking.
            alive.Root.Transform.Position = new Vector3(hips.X - 1f + i / 30f, 0f, hips.Z);
            Run.Step();
        }
        Assert.True(Ignored(), "no contact with the dead limbs was ever turned off");
    }

    [Fact]
    public void The_player_bumps_into_a_standing_soldier_and_can_step_over_a_fallen_one()
    {
        PlayerAt(Vector3.Zero);
        // The brain is off so that the soldier stays put as an obstacle.
        var s = Soldier(new Vector3(0f, 0f, 3f), 0f, b => b.Enabled = false);
        World.Input.Script.Hold(KeyCode.W);
        Run.StepSeconds(1.5f);
        // Past 1.5 shows the player did walk; short of 2.4 shows the soldier at z = 3 held it up.
        Assert.InRange(Pos.Z, 1.5f, 2.4f);
        s.Part("Chest").ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        Run.StepSeconds(2f);
        // W has been held all along, so getting beyond z = 4 means walking over the place where
        // the soldier fell.
        Assert.True(Pos.Z > 4f, $"stuck at {Pos}");
    }

    /// <summary>
    /// Facing and shot direction vary separately, so a push applied in the soldier's own axes
    /// instead of the world's would fail a row.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, 1f)]
    [InlineData(90f, -1f)]
    public void A_shot_soldier_is_pushed_the_way_the_bullet_went(float yaw, float along)
    {
        PlayerAt(Vector3.Zero);
        var s = Soldier(new Vector3(0f, 0f, 10f), yaw);
        Run.StepSeconds(1f);
        var chest = s.Part("Chest").GetComponent<Rigidbody>()!;
        var dir = new Vector3(0f, 0f, along);
        s.Part("Chest").ApplyDamage(500f, dir, Pos, P.Camera, true, false, false);
        // the push comes once the body has started to fall, not on the frame of the shot
        Run.Step();
        Assert.True(Vector3.Dot(chest.Velocity, dir) < 0.05f, $"pushed at once: {chest.Velocity}");
        float most = 0f;
        // The dot product is positive along the shot even when it goes towards -Z. The peak over
        // six frames is kept, so the push may come in any of them.
        for (int i = 0; i < 6; i++) { Run.Step(); most = MathF.Max(most, Vector3.Dot(chest.Velocity, dir)); }
        Assert.True(most > 0.1f, $"never pushed along the shot: {most}");
    }

    [Fact]
    public void The_gun_a_soldier_drops_is_made_before_the_fight_and_goes_with_a_soldier_removed_alive()
    {
        PlayerAt(Vector3.Zero);
        int empty = World.ObjectCount;
        var s = Soldier(new Vector3(0f, 0f, 10f), 0f);
        Run.StepSeconds(1f);
        // Counted with the soldier alive, so its put-away gun is already included.
        int standing = World.ObjectCount;
        s.Part("Chest").ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        Run.StepSeconds(1f);
        // the death copied nothing: the loose gun was there, put away, and is now out
        Assert.Equal(standing, World.ObjectCount);
        var gun = s.Damage.gunInst!;
        Assert.True(gun.ActiveInHierarchy);
        Assert.InRange(Vector3.Distance(gun.Transform.Position, s.Part("Hips").Transform.Position), 0f, 2.5f);

        var other = Soldier(new Vector3(6f, 0f, 10f), 0f);
        Run.StepSeconds(0.5f);
        int withOther = World.ObjectCount;
        World.Destroy(other.Root);
        Run.Step();
        // Back to the count with only the first soldier, whose body still lies there: the second
        // left nothing behind, not even its unused gun.
        Assert.Equal(standing, World.ObjectCount);
        // Guards the equalities above: they would also hold if the count never changed when a
        // soldier was added.
        Assert.True(withOther > standing && standing > empty);
    }
}
