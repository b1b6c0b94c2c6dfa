/*
 * Checks rigid bodies by building a small scene, stepping it and comparing velocity and position
 * with values worked out by hand. Tests that need exact numbers call the physics step directly
 * with 0.02 s, while those that care about the outcome after a while run the world for some
 * seconds. Forces and property changes are made before the step whose result is read. Later
 * classes put many bodies on worker threads and drop bodies onto overlapping static geometry.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class BodyTests : PhysicsTest
{
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]          // Δv = J / m
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]           // Δv = F dt / m over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)]    // Δv = a dt
    public void Force_modes_change_velocity_by_the_right_amount(ForceMode mode, float mass, float amount, float expected)
    {
        var rb = Body(Ball("ball", new Vector3(0, 10, 0), 0.5f), mass);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // The step length is part of the expected values: Force and Acceleration are multiplied by
        // 0.02, while Impulse and VelocityChange ignore it.
        P.FixedStep(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 2);
        Assert.Equal(0f, rb.Velocity.Y, 3);
        // a continuous force lasts one step only
        P.FixedStep(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 2);
    }

    [Fact]
    public void Gravity_and_drag_act_per_second()
    {
        var rb = Body(Ball("ball", new Vector3(0, 100, 0), 0.5f));
        // Fifty steps make one second. Gravity in all of them would give -9.81 and in 49 of them
        // about -9.61, and the range below admits both.
        for (int i = 0; i < 50; i++) P.FixedStep(0.02f);
        // gravity reaches the solver one step after a body appears
        Assert.InRange(rb.Velocity.Y, -9.85f, -9.55f);
        Assert.Equal(rb.Transform.Position.Y, rb.Position.Y, 3);
        Assert.InRange(rb.Transform.Position.Y, 94f, 96f);

        var dragged = Body(Ball("dragged", new Vector3(10, 100, 0), 0.5f));
        dragged.UseGravity = false;
        // A drag of 1 takes 1 * 0.02 of the speed in each step, so about 3.64 of the 10 remains
        // after fifty.
        dragged.Drag = 1f;
        dragged.Velocity = new Vector3(10, 0, 0);
        for (int i = 0; i < 50; i++) P.FixedStep(0.02f);
        // (1 - 0.02)^50 of the speed is left after one second
        Assert.Equal(10f * MathF.Pow(0.98f, 50), dragged.Velocity.X, 1);
    }

    [Fact]
    public void Force_at_a_point_off_centre_also_spins()
    {
        var rb = Body(Box("crate", new Vector3(0, 10, 0), Vector3.One));
        rb.UseGravity = false;
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 10, 0), ForceMode.Impulse);
        P.FixedStep(0.02f);
        Assert.Equal(1f, rb.Velocity.Z, 2);
        // r × J = (0.5, 0, 0) × (0, 0, 1) over the unit box's inertia of 1/6
        Assert.Equal(-3f, rb.AngularVelocity.Y, 1);
        // VelocityChange adds to the spin without dividing by inertia, so -3 becomes -5.
        rb.AddTorque(new Vector3(0, -2, 0), ForceMode.VelocityChange);
        P.FixedStep(0.02f);
        Assert.Equal(-5f, rb.AngularVelocity.Y, 1);
        rb.Transform.Rotation = Quaternion.Identity;
        // The spin and speed left from the earlier pushes are cleared so that the relative force
        // alone sets the result.
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = Vector3.Zero;
        rb.Transform.Rotation = Engine.Rotation.Euler(0, 90, 0);
        rb.AddRelativeForce(new Vector3(0, 0, 2), ForceMode.Impulse); // local forward is world +x
        P.FixedStep(0.02f);
        Assert.Equal(2f, rb.Velocity.X, 1);
    }

    [Fact]
    public void Frozen_position_axes_stay_put()
    {
        Floor();
        var rb = Body(Box("crate", new Vector3(0, 3, 0), Vector3.One));
        // Rotation is frozen as well, so the crate lands flat and its centre comes to rest half
        // its height above the floor.
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(new Vector3(50, 0, 50), ForceMode.Impulse);
        Run.StepSeconds(1f);
        Assert.Equal(0f, rb.Transform.Position.X, 3);
        Assert.Equal(0f, rb.Transform.Position.Z, 3);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.6f); // it still falls onto the floor

        // The assignment replaces the earlier set, so y is now held too and the upward impulse
        // must not move the crate.
        rb.Constraints = RigidbodyConstraints.FreezePosition;
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        float y = rb.Transform.Position.Y;
        Run.StepSeconds(0.5f);
        Assert.Equal(y, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Kinematic_bodies_follow_the_transform_and_ignore_forces()
    {
        var rb = Body(Box("lift", new Vector3(0, 0, 0), Vector3.One));
        rb.IsKinematic = true;
        // This impulse must be dropped and not saved up: if it took effect once the body turns
        // dynamic, the fall checked at the end would not happen.
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        Run.StepSeconds(0.2f);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        // Moving the transform has to carry the physics body along, which the ray through the new
        // place confirms by hitting the top at y = 0.5.
        rb.Transform.Position = new Vector3(0, 0, 5);
        Run.StepSeconds(0.1f);
        Assert.True(P.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(0.5f, hit.Point.Y, 2);
        // back to dynamic: gravity takes it
        rb.IsKinematic = false;
        Run.StepSeconds(0.5f);
        Assert.True(rb.Transform.Position.Y < -0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void A_kinematic_body_resting_on_the_floor_stays_on_it_once_it_turns_dynamic(int kinematicSteps)
    {
        // a living limb that dies where it stands: its pair with the floor was never needed while it was kinematic
        Floor();
        // Half the box's height is 0.5, so it touches the floor exactly from the start and has no
        // fall that would create the contact.
        var rb = Body(Box("limb", new Vector3(0, 0.5f, 0), Vector3.One));
        rb.IsKinematic = true;
        for (int i = 0; i < kinematicSteps; i++) P.FixedStep(0.02f);
        rb.IsKinematic = false;
        for (int i = 0; i < 100; i++) P.FixedStep(0.02f);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Sleeping_bodies_wake_on_force()
    {
        Floor();
        var rb = Body(Box("crate", new Vector3(0, 0.5f, 0), Vector3.One));
        Run.StepSeconds(3f);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.Impulse);
        Run.StepSeconds(0.1f);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y > 0.6f);
        // The crate is still in the air here, so staying asleep through the next step also shows
        // that gravity does not wake it.
        rb.Sleep();
        P.FixedStep(0.02f);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        P.FixedStep(0.02f);
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body()
    {
        var root = World.CreateObject("cart");
        root.Transform.Position = new Vector3(0, 5, 0);
        // The root has a body but no collider of its own. The colliders on its children find this
        // body through their parent.
        var rb = root.AddComponent<Rigidbody>();
        var left = World.CreateObject("left", root);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = World.CreateObject("right", root);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>();
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Same(rb, right.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Run.StepSeconds(0.5f);
        Assert.True(root.Transform.Position.Y < 4f);
        Assert.True(P.Raycast(new Vector3(1, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // For a compound body the hit reports the body's transform, while the collider still leads
        // to the child that was struck.
        Assert.Same(root.Transform, hit.Transform);
        Assert.Same(right.Transform, hit.Collider.Transform);
        // without the body the colliders stand alone again
        World.DestroyImmediate(rb);
        Assert.Null(left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(P.Raycast(new Vector3(-1, 20, 0), -Vector3.UnitY, out hit));
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Instantiated_bodies_get_their_own_native_bodies()
    {
        var template = World.CreateObject("template");
        template.Transform.Position = new Vector3(0, 10, 0);
        template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>();
        var copy = World.Instantiate(template, new Vector3(5, 10, 0), Quaternion.Identity);
        Run.StepSeconds(0.5f);
        Assert.True(copy.Transform.Position.Y < 9f);
        Assert.Equal(5f, copy.Transform.Position.X, 3);
        Assert.True(template.Transform.Position.Y < 9f);
        Assert.Equal(0f, template.Transform.Position.X, 3);
        // The spheres fall side by side at x = 0 and x = 5, both 2.5 from the query's centre, so a
        // count of two shows that each has its own body.
        Assert.Equal(2, P.OverlapSphere(new Vector3(2.5f, copy.Transform.Position.Y, 0), 3f).Length);
    }
}

public class BusySceneTests : PhysicsTest
{
    [Fact]
    public void A_busy_scene_steps_on_the_worker_threads_and_still_reports_every_landing()
    {
        var floor = Floor();
        var log = floor.GameObject.AddComponent<ContactLog>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 80; i++)
        {
            // Integer division makes eight rows of ten, from y = 1 to 11.5. Ten columns is an even
            // number, so each column is all balls or all boxes.
            var c = i % 2 == 0 ? (Collider)Ball("b" + i, new Vector3(i % 10 * 2f - 9, 1 + i / 10 * 1.5f, 0), 0.4f)
                               : Box("b" + i, new Vector3(i % 10 * 2f - 9, 1 + i / 10 * 1.5f, 0), new Vector3(0.8f, 0.8f, 0.8f));
            bodies.Add(Body(c));
        }
        P.Repeatable = false; // as a windowed game may run
        // Guards the test itself: with fewer bodies than the threshold the threaded step would not
        // be exercised.
        Assert.True(P.ThreadedStepThreshold <= bodies.Count);
        Run.StepSeconds(4f);
        // Errors raised during stepping may only reach the log, so the log is checked as well as
        // the positions.
        Assert.Equal(0, World.Log.ErrorCount);
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, 0.3f, 8f)); // resting in stacks, none through the floor
        // every body touched the floor or a body lying on it; at least the bottom row reached the floor
        Assert.True(log.Events.Count >= 10, $"{log.Events.Count} landings");
    }
}

public class StaticLevelTests : PhysicsTest
{
    // level geometry that overlaps other level geometry (boxes sunk into terrain) must still stop what falls on it,
    // including a body added after the level and a lone collider that becomes a rigid body later
    [Fact]
    public void Bodies_land_on_overlapping_static_geometry()
    {
        var go = World.CreateObject("terrain");
        go.Transform.Position = new Vector3(-10, 0, -10);
        var t = go.AddComponent<TerrainCollider>();
        t.Size = new Vector2(20, 20);
        // The heights are left at zero, which gives flat ground at y = 0.
        t.Heights = new float[21, 21];
        // The box reaches from y = -0.5 to 1.5, so half a unit is buried, and a ball of radius 0.4
        // should rest on it at y = 1.9.
        Box("sunk", new Vector3(3, 0.5f, 0), new Vector3(2, 2, 2));
        Box("sunk too", new Vector3(3.5f, 0.5f, 0.5f), new Vector3(2, 2, 2), rotation: Engine.Rotation.Euler(0, 30, 0));
        var onBox = Body(Ball("on box", new Vector3(3, 4, 0), 0.4f));
        var onGround = Body(Box("on ground", new Vector3(-4, 3, -4), Vector3.One));
        var later = Box("later", new Vector3(-3, 2, 4), Vector3.One);
        // For these ten steps the collider has no body and hangs in the air as static geometry. It
        // must leave that state cleanly when the body is added.
        for (int i = 0; i < 10; i++) P.FixedStep(0.02f);
        var laterBody = Body(later);
        for (int i = 0; i < 150; i++) P.FixedStep(0.02f);
        Assert.InRange(onBox.Transform.Position.Y, 1.85f, 1.95f);
        Assert.InRange(onGround.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(laterBody.Transform.Position.Y, 0.45f, 0.55f);
    }
}
