/*
 * Checks which contact events the physics world reports, to whom and in what order, by building
 * small scenes, stepping them and reading the logs. A ContactLog on an object records "enter",
 * "exit" and "collide" entries with the other collider's object name, and counts stays apart from
 * them. Events come out of a step, so each test sets up its bodies and logs first, steps with
 * P.FixedStep or Run, and only then asserts. The later classes cover pairs left behind by removed
 * bodies and a trigger that jumps a wall within one step.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class ContactTests : PhysicsTest
{
    (BoxCollider Zone, ContactLog Log) Zone(Vector3 at, Vector3 size)
    {
        var zone = Box("zone", at, size);
        zone.IsTrigger = true;
        return (zone, zone.GameObject.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_lone_trigger_moved_by_its_transform_is_met_where_it_is_now_by_bodies_bullets_and_queries()
    {
        // an animated hit zone: a lone trigger that walks away from where it was built
        var (zone, zoneLog) = Zone(new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        // a few fixed things about, so the tree has branches whose boxes must hold the zone
        for (int k = 0; k < 6; k++) Box("post " + k, new Vector3(-30 + 12 * k, 5, 40), new Vector3(0.5f, 10, 0.5f));
        // Ends at x = 40 * 0.25 = 10, ten units from where the zone was built, with a physics step
        // after each move.
        for (int i = 1; i <= 40; i++)
        {
            zone.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            P.FixedStep(0.02f);
        }
        var at = new Vector3(10, 0, 0);
        Assert.True(P.SphereCast(new Vector3(10, 0, -10), 0.1f, Vector3.UnitZ, out var hit, 20f, Layers.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(zone, hit.Collider);
        // The zone's near face is at z = -0.5, so the sphere's centre travels 10 - 0.5 - 0.1 = 9.4
        // before touching.
        Assert.Equal(9.4f, hit.Distance, 2);
        // The zone now spans x 9.5 to 10.5, so a hit here would mean its old box at the origin
        // still answers.
        Assert.False(P.SphereCast(new Vector3(0, 0, -10), 0.1f, Vector3.UnitZ, out _, 20f, Layers.AllLayers, QueryTriggerInteraction.Collide));
        // The probe's centre lies 0.05 outside the face at x = 10.5, within its radius of 0.1:
        // this pins the zone's edge, not just its middle.
        Assert.Equal(1, P.OverlapSphere(at + new Vector3(0.55f, 0, 0), 0.1f, Layers.AllLayers, QueryTriggerInteraction.Collide).Length);
        Assert.Equal(0, P.OverlapSphere(Vector3.Zero, 0.6f, Layers.AllLayers, QueryTriggerInteraction.Collide).Length);

        // a falling body and a fast trigger bullet, each aimed at the zone's new place
        var ball = Ball("ball", at + new Vector3(0, 3, 0), 0.2f);
        Body(ball);
        var bullet = Box("bullet", at + new Vector3(0, 0, -1.5f), new Vector3(0.05f, 0.05f, 0.2f));
        bullet.IsTrigger = true;
        var brb = Body(bullet); brb.UseGravity = false;
        var bulletLog = bullet.GameObject.AddComponent<ContactLog>();
        // 60 steps of 0.02 s at 3 units a second carry it 3.6 units, from z = -1.5 right through
        // the zone to about 2.1.
        brb.Velocity = new Vector3(0, 0, 3);
        for (int i = 0; i < 60; i++)
        {
            zone.Transform.Position = at; // still animated, in place
            P.FixedStep(0.02f);
        }
        Assert.Contains("enter ball", zoneLog.Events);
        Assert.Contains("enter zone", bulletLog.Events);
        Assert.True(ball.Transform.Position.Y < -1f, "a trigger holds nothing up");
    }

    [Fact]
    public void Trigger_enter_fires_once_then_stay_then_exit_on_leaving()
    {
        var (_, zoneLog) = Zone(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var mover = Box("mover", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Body(mover);
        // Kinematic, so only the Transform writes below move it; it still counts as a body, which
        // a trigger needs on one side to report anything.
        rb.IsKinematic = true;
        var moverLog = mover.GameObject.AddComponent<ContactLog>();
        for (int i = 0; i < 100; i++)
        {
            mover.Transform.Position = new Vector3(0, 0, i * 0.1f);
            P.FixedStep(0.02f);
        }
        Assert.Equal(["enter mover", "exit mover"], zoneLog.Events);
        Assert.Equal(["enter zone", "exit zone"], moverLog.Events);
        // The two overlap while the mover's centre is between z = 3.75 and 6.25: 2.5 units at 0.1
        // a step, about 25 steps, of which the first is the enter.
        Assert.InRange(zoneLog.StayCount, 15, 30);
    }

    [Fact]
    public void Exit_fires_when_the_other_object_is_destroyed_or_deactivated_inside()
    {
        var (_, zoneLog) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        var a = Body(Ball("a", new Vector3(-1, 0, 0), 0.3f)); a.UseGravity = false;
        var b = Body(Ball("b", new Vector3(1, 0, 0), 0.3f)); b.UseGravity = false;
        P.FixedStep(0.02f);
        Assert.Equal(["enter a", "enter b"], zoneLog.Events);
        // One leaves by destruction and one by being hidden, both without moving out of the zone;
        // the next step must report an exit for each, even though one object no longer exists.
        World.DestroyImmediate(a.GameObject);
        b.GameObject.SetActive(false);
        P.FixedStep(0.02f);
        Assert.Equal(["enter a", "enter b", "exit a", "exit b"], zoneLog.Events);
        // The exit ended the pair, so being shown in the same place counts as a new enter, not as
        // a stay.
        b.GameObject.SetActive(true);
        P.FixedStep(0.02f);
        Assert.Equal("enter b", zoneLog.Events[^1]);
    }

    /// <summary>
    /// Neither object has a Rigidbody, and a pair of fixed colliders raises no trigger events even
    /// when they overlap completely.
    /// </summary>
    [Fact]
    public void Static_colliders_inside_a_static_trigger_report_nothing()
    {
        var (_, zoneLog) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        Box("statue", Vector3.Zero, Vector3.One);
        P.FixedStep(0.02f);
        Assert.Empty(zoneLog.Events);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_reports_the_walls_it_touches()
    {
        Box("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f));
        var bullet = Box("bullet", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        bullet.IsTrigger = true;
        var rb = Body(bullet); rb.UseGravity = false;
        var log = bullet.GameObject.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(0, 0, 10);
        for (int i = 0; i < 20; i++) P.FixedStep(0.02f);
        Assert.Equal("enter wall", log.Events[0]);
        // The wall's far face is at z = 3.25 and the bullet reaches 0.1 behind its centre, so past
        // 3.35 it is clear; 20 steps at 0.2 each take it to about 4.
        Assert.True(rb.Transform.Position.Z > 3.5f, "a trigger pushes nothing and is not stopped");
    }

    [Fact]
    public void Collision_enter_reports_the_first_contact_point_to_both_sides_and_the_body_object()
    {
        var floor = Floor();
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var root = World.CreateObject("crate");
        root.Transform.Position = new Vector3(2, 1.5f, 3);
        var rb = root.AddComponent<Rigidbody>();
        // The collider sits on a child and the Rigidbody on its parent: both objects must hear of
        // the collision, while the floor is told the collider's object, "part", not "crate".
        var part = World.CreateObject("part", root);
        part.AddComponent<BoxCollider>();
        var rootLog = root.AddComponent<ContactLog>();
        var partLog = part.AddComponent<ContactLog>();
        Run.StepSeconds(1.5f);
        Assert.Equal(["collide floor"], partLog.Events);
        Assert.Equal(["collide floor"], rootLog.Events);
        Assert.Equal(["collide part"], floorLog.Events);
        var c = partLog.Collisions[0];
        Assert.Same(floor, c.Collider);
        Assert.Equal(0f, c.Point.Y, 1);
        // The crate's centre is at x = 2 and z = 3; the point may be anywhere under its base, so
        // each range allows 0.6 either way.
        Assert.InRange(c.Point.X, 1.4f, 2.6f);
        Assert.InRange(c.Point.Z, 2.4f, 3.6f);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal} points at the receiver");
        Assert.True(floorLog.Collisions[0].Normal.Y < -0.9f);
        // Positive although the crate is falling: the velocity is the other side's relative to the
        // receiver's, here a still floor minus a downward speed.
        Assert.True(c.RelativeVelocity.Y > 2f, $"relative velocity {c.RelativeVelocity}");
        Assert.Same(rb, floorLog.Collisions[0].Rigidbody);
    }

    [Fact]
    public void Ignored_collision_pairs_pass_through_each_other()
    {
        var floor = Floor();
        var ball = Ball("ball", new Vector3(0, 2, 0), 0.5f);
        var other = Ball("other", new Vector3(3, 2, 0), 0.5f);
        Body(ball); Body(other);
        P.IgnoreCollision(ball, floor);
        // Asked with the arguments swapped, since an ignored pair has no order. The other ball,
        // which lands, shows that the floor still holds everything not in the pair.
        Assert.True(P.GetIgnoreCollision(floor, ball));
        Run.StepSeconds(1.5f);
        Assert.True(ball.Transform.Position.Y < -2f, "ignored pair falls through");
        Assert.InRange(other.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void The_layer_matrix_keeps_layers_apart()
    {
        var floor = Floor();
        floor.GameObject.Layer = 8;
        var ball = Ball("ball", new Vector3(0, 2, 0), 0.5f, layer: 9);
        Body(ball);
        P.IgnoreLayerCollision(8, 9);
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
        // Ignoring 8 with 9 must also clear bit 8 in layer 9's mask, whichever layer was named
        // first.
        Assert.Equal(0, P.GetLayerCollisionMask(9) & (1 << 8));
        Run.StepSeconds(1.5f);
        Assert.True(ball.Transform.Position.Y < -2f);
        // queries are not bound by the matrix
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, Layers.Mask(8)));
    }

    [Fact]
    public void Contact_order_is_stable_between_runs()
    {
        // Builds a whole new world each time with the same seed, so nothing carries over and the
        // two logs can be compared as text.
        string Once()
        {
            using var world = new World(new WorldOptions { Seed = 3 });
            var runner = new HeadlessRunner(world);
            var floor = world.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            var log = floor.AddComponent<ContactLog>();
            for (int i = 0; i < 6; i++)
            {
                var b = world.CreateObject("b" + i);
                // Start heights differ by only 0.001, so the balls land almost together and the
                // log depends on the order in which contacts are reported.
                b.Transform.Position = new Vector3(i * 1.5f - 4, 1 + (i % 2) * 0.001f, 0);
                b.AddComponent<SphereCollider>();
                b.AddComponent<Rigidbody>();
            }
            runner.StepSeconds(1.5f);
            return string.Join(",", log.Events);
        }
        var first = Once();
        Assert.Equal(6, first.Split(',').Length);
        Assert.Equal(first, Once());
    }
}

/// <summary>A shot that bursts on whatever it touches, as the hit-point demo's projectiles do.</summary>
public sealed class BurstOnContact : Behaviour
{
    /// <summary>
    /// Asks for the object's removal from inside the callback, while its contact is still being
    /// reported.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) => Destroy(GameObject);
}

public class ContactMemoryTests : PhysicsTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pairs_of_removed_bodies_are_forgotten(bool destroyOnContact)
    {
        Floor();
        Box("wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f));
        for (int cycle = 0; cycle < 60; cycle++)
        {
            for (int i = 0; i < 5; i++)
            {
                // The shots start 0.05 short of the wall's face at z = 2.75 and low over the
                // floor, so they can touch both and leave several pairs each.
                var shot = Ball("shot", new Vector3(i - 2, 0.5f + 0.05f * i, 2.5f), 0.2f);
                Body(shot).Velocity = new Vector3(0, -1, 1);
                if (destroyOnContact) shot.GameObject.AddComponent<BurstOnContact>();
            }
            Run.Step(20);
            // the rest go while still lying on the floor or against the wall
            foreach (var c in World.FindObjectsOfType<SphereCollider>()) World.Destroy(c.GameObject);
            Run.Step();
        }
        Assert.Empty(World.FindObjectsOfType<SphereCollider>());
        // The wall stands on the floor, but two fixed colliders count as no touching pair, so
        // after 300 shots both counts must be back to zero.
        Assert.Equal((0, 0), P.TouchingPairCounts);
    }
}

public class FastTriggerTests : PhysicsTest
{
    [Fact]
    public void A_fast_small_trigger_still_reports_the_thin_wall_it_crossed()
    {
        var wall = Box("wall", new Vector3(0, 0, 20), new Vector3(4, 4, 0.3f));
        var bullet = Box("bullet", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.3f));
        bullet.IsTrigger = true;
        var rb = Body(bullet); rb.UseGravity = false;
        var log = bullet.GameObject.AddComponent<ContactLog>();
        var wallLog = wall.GameObject.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(0, 0, 800); // 16 units a step
        // The bullet stands at z = 16 after one step and 32 after the next, never overlapping the
        // wall at 19.85 to 20.15, so only a check along the path between them can find it.
        for (int i = 0; i < 5; i++) P.FixedStep(0.02f);
        Assert.Equal("enter wall", log.Events[0]);
        Assert.Equal("enter bullet", wallLog.Events[0]);
        Assert.True(bullet.Transform.Position.Z > 60f);
    }
}
