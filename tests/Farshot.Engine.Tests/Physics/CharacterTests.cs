/*
 * Tests the character controller and the capsule queries that move it. The first class walks a
 * controller over floors, steps, walls, ramps and under a ceiling, alternating world steps with
 * moves, and checks where it ends and which sides it touched. The next classes run a capsule sweep
 * and an overlap test beside their native counterparts on seeded random input, and skip borderline
 * cases where tolerance decides. The last one moves controllers without stepping the world and
 * checks that queries, other controllers and falling bodies meet them at the new place.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class CharacterTests : PhysicsTest
{
    CharacterController Character(Vector3 feet)
    {
        var go = World.CreateObject("playerController");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // With height 2 and the centre one unit up, the capsule's bottom is at the transform, so
        // Position.Y is the height of the feet.
        cc.Height = 2f; cc.Radius = 0.5f; cc.Center = new Vector3(0, 1, 0);
        return cc;
    }

    /// <summary>Walks for a while with gravity, as the player controller does.</summary>
    void Walk(CharacterController cc, Vector3 velocity, float seconds)
    {
        float fall = 0f;
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            World.Step(1f / 60f);
            // On the ground a steady -1 keeps pressing the capsule down so the next move finds the
            // floor again. In the air the speed grows by 9.81 / 60 a frame.
            fall = cc.IsGrounded ? -1f : fall - 9.81f / 60f;
            // Move takes a displacement and not a velocity, hence the division by the frame rate.
            cc.Move((velocity + new Vector3(0, fall, 0)) / 60f);
        }
    }

    [Fact]
    public void Falls_and_lands_grounded_on_the_floor()
    {
        Floor();
        var cc = Character(new Vector3(0, 3, 0));
        Assert.False(cc.IsGrounded);
        // A fall of 3 units takes about 0.78 s, so 1.5 s leaves time to settle.
        Walk(cc, Vector3.Zero, 1.5f);
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags & CollisionFlags.Below);
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.05f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void Climbs_a_step_lower_than_the_step_offset_only(float stepHeight, bool climbs)
    {
        Floor();
        // The box is 20 deep and centred at z = 13, which puts its front face at z = 3.
        Box("step", new Vector3(0, stepHeight / 2, 13), new Vector3(10, stepHeight, 20));
        var cc = Character(new Vector3(0, 0, 0));
        Walk(cc, new Vector3(0, 0, 3), 3f);
        if (climbs)
        {
            Assert.True(cc.Transform.Position.Z > 4f, $"at {cc.Transform.Position}");
            Assert.InRange(cc.Transform.Position.Y, stepHeight - 0.01f, stepHeight + 0.04f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            // The face at z = 3 less the radius of 0.5 stops the centre at 2.5.
            Assert.InRange(cc.Transform.Position.Z, 2.3f, 2.55f);
            Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.05f);
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
            // Velocity reports the movement achieved, so it is near zero although 3 is still
            // requested.
            Assert.Equal(0f, cc.Velocity.Z, 1);
        }
    }

    [Fact]
    public void Slides_along_a_wall_hit_at_45_degrees()
    {
        Floor();
        Box("wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1));
        var cc = Character(Vector3.Zero);
        var v = new Vector3(3, 0, 3); // 45° into the wall
        Walk(cc, v, 2f);
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 1.9f, 2.05f); // against the wall's face at z = 2.5, radius 0.5 off
        // Unhindered, x would reach 6 in two seconds. Passing 4 shows that the wall takes only the
        // part of the motion that points into it.
        Assert.True(p.X > 4f, $"slid to {p}");
        Assert.Equal(3f, cc.Velocity.X, 1);
        Assert.Equal(0f, cc.Velocity.Z, 1);
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(30f, true)]
    public void Walks_up_slopes_within_the_limit_only(float degrees, bool climbs)
    {
        Floor();
        Ramp(degrees, 2f);
        var cc = Character(Vector3.Zero);
        Walk(cc, new Vector3(0, 0, 3), 3f);
        var p = cc.Transform.Position;
        // The ramp starts at z = 2, so a climber gets well past it, while one that is refused
        // stays near its foot.
        if (climbs) Assert.True(p.Y > 1.5f && p.Z > 5f, $"at {p}");
        else Assert.True(p.Y < 0.5f && p.Z < 2.6f, $"climbed to {p}");
    }

    [Fact]
    public void Stays_grounded_walking_down_and_up_a_walkable_ramp()
    {
        Floor();
        Ramp(25f, 0f, 20f);
        // The ramp's surface at z = 18 is about 8.39 high, and the controller starts just above
        // it.
        float top = MathF.Tan(25f * Mathf.Deg2Rad) * 18f;
        var cc = Character(new Vector3(0, top + 0.1f, 18f));
        Walk(cc, Vector3.Zero, 0.3f);
        Assert.True(cc.IsGrounded);
        int airborne = 0;
        for (int i = 0; i < 240; i++)
        {
            World.Step(1f / 60f);
            // Walking down 25° at 3 units a second drops about 1.4 a second, more than the 1 given
            // here, so the controller has to follow the slope itself to stay grounded.
            cc.Move(new Vector3(0, -1f, i < 120 ? -3f : 3f) / 60f);
            if (!cc.IsGrounded) airborne++;
        }
        Assert.Equal(0, airborne);
        Assert.InRange(cc.Transform.Position.Z, 17f, 19f); // down six metres and back up
        // The upward part of the slope's normal is cos 25°, about 0.906.
        Assert.InRange(cc.GroundNormal.Y, 0.88f, 0.92f);
    }

    [Fact]
    public void Crouching_keeps_the_feet_on_the_floor_and_standing_up_restores_height()
    {
        Floor();
        var cc = Character(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.5f);
        // Height and centre change together: half of 1 below a centre at 0.5 keeps the bottom at
        // the feet. Changing one alone would lift the capsule or sink it into the floor.
        cc.Height = 1f; cc.Center = new Vector3(0, 0.5f, 0);
        Walk(cc, new Vector3(1, 0, 0), 0.5f);
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.05f);
        Assert.True(cc.IsGrounded);
        Assert.Equal(1f, cc.Bounds.Size.Y, 2);
        Assert.Equal(0.5f, cc.Bounds.Center.Y, 1);
        cc.Height = 2f; cc.Center = new Vector3(0, 1, 0);
        Walk(cc, Vector3.Zero, 0.2f);
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.05f);
        Assert.Equal(2f, cc.Bounds.Size.Y, 2);
    }

    [Fact]
    public void Hits_its_head_on_a_ceiling_and_pushes_nothing()
    {
        Floor();
        Box("ceiling", new Vector3(0, 2.6f, 0), new Vector3(4, 0.2f, 4));
        var crate = Body(Box("crate", new Vector3(2, 0.5f, 0), Vector3.One), 1f);
        var cc = Character(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.3f);
        // The ceiling's underside is at 2.5 and the head at 2, so at most 0.5 of this one-unit
        // move is possible.
        var flags = cc.Move(new Vector3(0, 1, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.InRange(cc.Transform.Position.Y, 0.4f, 0.5f);
        Walk(cc, new Vector3(3, 0, 0), 1f);
        Assert.InRange(crate.Transform.Position.X, 1.95f, 2.05f);
        // The crate's near face is at x = 1.5, so the capsule stops with its centre near 1 and
        // leaves the crate where it was.
        Assert.True(cc.Transform.Position.X < 1.05f);
    }

    [Fact]
    public void It_is_a_collider_for_queries_and_triggers()
    {
        Floor();
        var zone = Box("bomb site", new Vector3(3, 1, 0), new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<ContactLog>();
        var cc = Character(Vector3.Zero);
        Assert.True(P.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Same(cc, hit.Collider);
        // The walk covers about 3.6 units, and the capsule's front reaches the zone's edge at x =
        // 2 when its centre is at 1.5.
        Walk(cc, new Vector3(3, 0, 0), 1.2f);
        Assert.Contains("enter playerController", log.Events);
    }
}

public class CapsuleSweepTests : PhysicsTest
{
    [Fact]
    public void The_controllers_sweeps_agree_with_the_native_sweep()
    {
        WavyTerrain();
        var rng = new System.Random(3);
        for (int i = 0; i < 30; i++)
            Box("b" + i, new Vector3(rng.NextSingle() * 36 - 18, rng.NextSingle() * 2, rng.NextSingle() * 36 - 18), new Vector3(1, 1.5f, 2),
                rotation: Engine.Rotation.Euler(0, rng.NextSingle() * 360, rng.NextSingle() * 30));
        var me = World.CreateObject("me").AddComponent<CharacterController>();
        int hits = 0;
        for (int i = 0; i < 1500; i++)
        {
            var c = new Vector3(rng.NextSingle() * 36 - 18, 1.2f + rng.NextSingle() * 2.5f, rng.NextSingle() * 36 - 18);
            // The vertical part runs from -1.3 to 0.7 before normalising, so more sweeps head down
            // towards the terrain and boxes.
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1.3f, rng.NextSingle() * 2 - 1));
            float dist = 0.2f + rng.NextSingle() * 3f;
            bool ours = P.CapsuleCast(c, 0.5f, 0.5f, d, dist, Layers.AllLayers, me, out var a);
            bool native = P.CapsuleCastNative(c, 0.5f, 0.5f, d, dist, Layers.AllLayers, me, out var b);
            // Both sweeps must first agree on whether anything was hit. Distance and normal are
            // compared for hits alone, since a miss has none to compare.
            Assert.Equal(native, ours);
            if (!ours) continue;
            hits++;
            Assert.Equal(b.Distance, a.Distance, 2);
            // A dot product of 0.98 allows the normals to differ by about 11 degrees.
            Assert.True(Vector3.Dot(a.Normal, b.Normal) > 0.98f, $"normals {a.Normal} {b.Normal}");
        }
        Assert.True(hits > 120, $"{hits} hits");
    }
}

public class CapsuleTriangleTests : PhysicsTest
{
    MeshCollider Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var go = World.CreateObject("tri");
        var m = go.AddComponent<MeshCollider>();
        m.Mesh = new Mesh { Positions = [a, b, c], Indices = [0, 1, 2] };
        return m;
    }

    /// <summary>
    /// Picks a point in a cube, with each coordinate between -s and s.
    /// </summary>
    static Vector3 Rand(System.Random rng, float s) => new((rng.NextSingle() * 2 - 1) * s, (rng.NextSingle() * 2 - 1) * s, (rng.NextSingle() * 2 - 1) * s);

    // every way a capsule can meet a triangle first: face, edge, corner, side against edge or corner, from either side
    [Theory]
    [InlineData(11, 0.5f, 0.5f)]
    [InlineData(12, 0.3f, 0.9f)]
    [InlineData(13, 0.5f, 0f)]
    public void The_closed_form_sweep_agrees_with_the_general_one(int seed, float radius, float halfLength)
    {
        var rng = new System.Random(seed);
        var me = World.CreateObject("me").AddComponent<CharacterController>();
        // The controller is parked far outside the sampled region so that its own capsule plays no
        // part in the sweeps.
        me.Transform.Position = new Vector3(500, 500, 500);
        var tri = Triangle(Rand(rng, 2), Rand(rng, 2), Rand(rng, 2));
        int hits = 0, misses = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Each triangle serves 50 sweeps, which makes 40 triangles. Every second one keeps the
            // identity transform and the others are moved and turned.
            if (i % 50 == 0)
            {
                tri.Mesh = new Mesh { Positions = [Rand(rng, 2), Rand(rng, 2), Rand(rng, 2)], Indices = [0, 1, 2] };
                // the mesh's object moved and turned too: the triangle's corners are taken in the world
                tri.Transform.Position = i % 100 == 0 ? Vector3.Zero : Rand(rng, 1);
                tri.Transform.Rotation = i % 100 == 0 ? Quaternion.Identity : Engine.Rotation.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, 0);
                // No step runs in this loop, so the new mesh and transform are handed to the
                // physics side here, before the sweeps use them.
                P.SyncTransforms();
            }
            var c = Rand(rng, 5);
            // Aims at the origin with some scatter, so that hits and misses are both common.
            var d = Vector3.Normalize(-c + Rand(rng, 2.5f));
            float dist = 1f + rng.NextSingle() * 8f;
            bool native = P.CapsuleCastNative(c, radius, halfLength, d, dist, Layers.AllLayers, me, out var b);
            bool ours = P.CapsuleCast(c, radius, halfLength, d, dist, Layers.AllLayers, me, out var a);
            // grazing contacts are where the general sweep's tolerance decides; skip the borderline ones
            if (native != ours && (native ? b.Distance > dist - 0.01f : a.Distance > dist - 0.01f)) continue;
            // Repeats the general sweep with a start 0.002 further along and a radius 0.5%
            // smaller. If that small change flips its answer to match ours, the case is borderline
            // and is skipped.
            if (native != ours && P.CapsuleCastNative(c + d * 0.002f, radius * 0.995f, halfLength, d, dist, Layers.AllLayers, me, out _) == ours) continue;
            Assert.True(native == ours, $"case {i}: native {native} ({b.Distance}) ours {ours} ({a.Distance})");
            if (!ours) { misses++; continue; }
            hits++;
            Assert.True(MathF.Abs(b.Distance - a.Distance) < 0.005f, $"case {i}: distances native {b.Distance} ours {a.Distance}, capsule at {c} moving {d}");
            Assert.True(Vector3.Dot(a.Normal, b.Normal) > 0.98f, $"case {i}: normals {a.Normal} {b.Normal}");
            // The contact point gets a looser limit than the distance, because it can slide along
            // nearly parallel surfaces while the distance hardly changes.
            Assert.True(Vector3.Distance(a.Point, b.Point) < 0.05f, $"case {i}: points {a.Point} {b.Point}");
            Assert.Same(tri, a.Collider);
        }
        // Requires plenty of hits and misses, since the loop skips cases and could otherwise pass
        // on too few.
        Assert.True(hits > 200 && misses > 200, $"{hits} hits, {misses} misses");
    }

    [Fact]
    public void A_capsule_already_touching_a_triangle_does_not_hit_it()
    {
        var me = World.CreateObject("me").AddComponent<CharacterController>();
        me.Transform.Position = new Vector3(500, 500, 500);
        Triangle(new Vector3(-2, 0, -2), new Vector3(-2, 0, 2), new Vector3(2, 0, 0));
        // resting on the face, and cutting through it
        Assert.False(P.CapsuleCast(new Vector3(0, 0.99f, 0), 0.5f, 0.5f, Vector3.UnitX, 1f, Layers.AllLayers, me, out _));
        Assert.False(P.CapsuleCast(new Vector3(0, 0.2f, 0), 0.5f, 0.5f, -Vector3.UnitY, 1f, Layers.AllLayers, me, out _));
        // Half length plus radius reaches 1 below the centre, so from 1.2 the capsule starts 0.2
        // clear of the face and hits after exactly that distance.
        Assert.True(P.CapsuleCast(new Vector3(0, 1.2f, 0), 0.5f, 0.5f, -Vector3.UnitY, 1f, Layers.AllLayers, me, out var hit));
        Assert.Equal(0.2f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }
}

public class CapsuleOverlapTests : PhysicsTest
{
    [Fact]
    public void The_controllers_overlap_pass_agrees_with_the_general_one()
    {
        WavyTerrain();
        var ramp = Ramp(30f, -5f, 10f, 6f);
        var rng = new System.Random(5);
        for (int i = 0; i < 30; i++)
            Box("b" + i, new Vector3(rng.NextSingle() * 36 - 18, rng.NextSingle() * 2, rng.NextSingle() * 36 - 18), new Vector3(1, 1.5f, 2),
                rotation: Engine.Rotation.Euler(0, rng.NextSingle() * 360, rng.NextSingle() * 30));
        var me = World.CreateObject("me").AddComponent<CharacterController>();
        me.Transform.Position = new Vector3(500, 500, 500);
        var fast = new (Vector3 Normal, float Depth)[16];
        var slow = new (Vector3 Normal, float Depth)[16];
        int overlapping = 0, clear = 0;
        for (int i = 0; i < 1500; i++)
        {
            var c = new Vector3(rng.NextSingle() * 36 - 18, -0.5f + rng.NextSingle() * 3f, rng.NextSingle() * 36 - 18);
            // Every fifth sample is placed around the ramp, which random points over the whole
            // terrain would seldom meet.
            if (i % 5 == 0) c = new Vector3(rng.NextSingle() * 5 - 2.5f, rng.NextSingle() * 4f, -5f + rng.NextSingle() * 10f); // over the ramp
            int a = P.CapsuleOverlaps(c, 0.5f, 0.5f, Layers.AllLayers, me, fast);
            int b = P.CapsuleOverlapsNative(c, 0.5f, 0.5f, Layers.AllLayers, me, slow);
            float deepA = 0f, deepB = 0f;
            // Only the first a entries belong to this call. Later slots may hold results from
            // earlier cases.
            for (int k = 0; k < a; k++) deepA = MathF.Max(deepA, fast[k].Depth);
            for (int k = 0; k < b; k++) deepB = MathF.Max(deepB, slow[k].Depth);
            // contacts within a hair of touching are where the general test's tolerance decides
            if (a != b && MathF.Max(deepA, deepB) < 2e-3f) continue;
            Assert.True(a == b, $"case {i} at {c}: {a} overlaps, general {b}");
            // The deepest overlaps are compared instead of matching entries, so the two tests may
            // list their contacts in different orders.
            Assert.True(MathF.Abs(deepA - deepB) < 1e-3f, $"case {i}: deepest {deepA}, general {deepB}");
            if (a > 0) overlapping++; else clear++;
        }
        Assert.True(overlapping > 200 && clear > 200, $"{overlapping} overlapping, {clear} clear");
    }
}

public class CharacterTrackingTests : PhysicsTest
{
    // a move updates our own queries at once and the native tree lazily: both must see the capsule where it went
    [Fact]
    public void Every_query_and_the_step_see_a_moved_controller_where_it_is()
    {
        Floor();
        var cc = World.CreateObject("player").AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        cc.Transform.Position = new Vector3(0, 0.05f, 0);
        // Fifty moves of 0.1 carry it to x = 5 with no world step between them, so the queries
        // below cannot rely on a step to refresh its place.
        for (int i = 0; i < 50; i++) cc.Move(new Vector3(0.1f, -0.01f, 0));
        Assert.InRange(cc.Transform.Position.X, 4.9f, 5.1f);
        Assert.Contains(cc, P.OverlapSphere(new Vector3(5, 1, 0), 0.2f).ToArray());
        // The old place must be empty too, or a stale entry would make the controller appear
        // twice.
        Assert.DoesNotContain(cc, P.OverlapSphere(new Vector3(0, 1, 0), 0.2f).ToArray());
        Assert.True(P.SphereCast(new Vector3(5, 1, -5), 0.2f, Vector3.UnitZ, out var sweep, 10f));
        Assert.Same(cc, sweep.Collider);
        Assert.True(P.Raycast(new Vector3(5, 1, -5), Vector3.UnitZ, out var ray, 10f));
        Assert.Same(cc, ray.Collider);
        // another controller meets it where it stands now
        var other = World.CreateObject("other").AddComponent<CharacterController>();
        other.Center = new Vector3(0, 1, 0);
        other.Transform.Position = new Vector3(5, 0.05f, -3);
        // Forty moves would reach z = 1, but the first controller stands at z = 0, and two radii
        // of 0.5 stop this one near -1.
        for (int i = 0; i < 40; i++) other.Move(new Vector3(0, -0.01f, 0.1f));
        Assert.InRange(other.Transform.Position.Z, -1.1f, -0.9f);
        // a body dropped on its head lands on it, not on the floor it has left
        var box = Body(Box("crate", new Vector3(5, 3.5f, 0), new Vector3(0.6f, 0.6f, 0.6f)));
        for (int i = 0; i < 60; i++) P.FixedStep(0.02f);
        // Resting on a head at about 2, the crate's centre is near 2.3. On the floor it would be
        // at 0.3.
        Assert.True(box.Transform.Position.Y > 2.1f, $"crate at {box.Transform.Position}");
    }
}
