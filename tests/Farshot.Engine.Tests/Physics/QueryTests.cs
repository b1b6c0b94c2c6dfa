/*
 * Checks what the physics world's ray, sphere cast and overlap queries return, and that they stay
 * correct as colliders move, change size, switch off or go away. QueryTests measures small scenes
 * whose answers can be worked out by hand. TerrainRayTests and BoxRayTests instead fire seeded
 * random rays and hold Raycast against RaycastNative, which serves as the reference. Scenes come
 * from the PhysicsTest helpers and are queried through P. Tests that move, turn or scale a
 * finished collider step the world before asking again, while changes to Enabled, Size or the
 * active state are queried without a step.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class QueryTests : PhysicsTest
{
    [Fact]
    public void Ray_hits_the_nearest_of_several_colliders_with_point_normal_and_distance()
    {
        // The farthest box is made first and the nearest second, so an answer that merely followed
        // creation order would fail. The near box is 2 deep around z = 10, which puts its front
        // face at 9.
        Box("far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        var near = Box("near", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Ball("middle", new Vector3(0, 0, 15), 1f);

        Assert.True(P.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(near.Transform, hit.Transform);
        // The helper adds a collider only, so there is no rigid body to report.
        Assert.Null(hit.Rigidbody);
    }

    [Theory]
    [InlineData(8.9f, false)]
    [InlineData(9.1f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Maximum_distance_limits_the_ray(float max, bool expected)
    {
        // The front face is at 10 - 1 = 9, so a limit of 8.9 falls just short and 9.1 just reaches
        // it. Infinity has to work as a limit too.
        Box("wall", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(expected, P.Raycast(Vector3.Zero, Vector3.UnitZ, max));
    }

    /// <summary>
    /// A layer is seen when its bit is set in the mask: 8192 is 1 &lt;&lt; 13, so it shows layer 13
    /// and hides layer 0. The complement masks work the other way round, hiding 26, which they
    /// list, and showing 28, which they do not.
    /// </summary>
    [Theory]
    [InlineData(13, 8192, true)]
    [InlineData(0, 8192, false)]
    [InlineData(2, Layers.DefaultRaycastLayers, false)]
    [InlineData(4, Layers.DefaultRaycastLayers, true)]
    [InlineData(26, ~((1 << 2) | (1 << 4) | (1 << 26) | (1 << 27) | (1 << 29)), false)]
    [InlineData(28, ~((1 << 2) | (1 << 4) | (1 << 26) | (1 << 27) | (1 << 29)), true)]
    [InlineData(31, Layers.AllLayers, true)]
    public void Layer_masks_choose_what_a_ray_sees(int layer, int mask, bool expected)
    {
        Box("thing", new Vector3(0, 0, 5), Vector3.One, layer);
        Assert.Equal(expected, P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, mask));
    }

    [Fact]
    public void Mask_helpers_build_the_usual_masks()
    {
        Assert.Equal(8192, Layers.Mask(13));
        Assert.Equal(~((1 << 2) | (1 << 4) | (1 << 26) | (1 << 27) | (1 << 29)), Layers.AllExcept(2, 4, 26, 27, 29));
        // C# uses only the low five bits of an int shift count, so a plain 1 << 32 would quietly
        // give 1, the mask of layer 0. The helper has to throw instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Mask(32));
    }

    [Fact]
    public void Ray_all_returns_every_collider_on_the_line_once()
    {
        var a = Box("a", new Vector3(0, 0, 5), Vector3.One);
        var b = Ball("b", new Vector3(0, 0, 10), 1f);
        var c = Box("c", new Vector3(0, 0, 15), Vector3.One);
        Box("off the line", new Vector3(5, 0, 10), Vector3.One);
        // This flat field lies at y = -1, under the ray along y = 0, so it adds nothing to the
        // three hits expected first. The later ray down from y = 10 meets it after 11.
        var terrain = World.CreateObject("ground").AddComponent<TerrainCollider>();
        terrain.Transform.Position = new Vector3(-10, -1, -10);
        terrain.Size = new Vector2(40, 40);
        terrain.Heights = new float[9, 9];

        var hits = P.RaycastAll(new Vector3(0, 0, 0), Vector3.UnitZ, 100f);
        Assert.Equal(3, hits.Length);
        // Sorting here keeps the test from relying on the order in which RaycastAll reports its
        // hits.
        hits.Sort(RaycastHit.ByDistance);
        Assert.Equal([a, b, c], hits.ToArray().Select(h => h.Collider).ToArray<Collider>());
        Assert.Equal(4.5f, hits[0].Distance, 3);
        Assert.Equal(9f, hits[1].Distance, 3);

        // a steep ray crossing the terrain answers once, not once per triangle
        var down = P.RaycastAll(new Vector3(3.2f, 10, 3.2f), -Vector3.UnitY, 100f);
        Assert.Equal(1, down.Length);
        Assert.Same(terrain, down[0].Collider);
        Assert.Equal(11f, down[0].Distance, 3);
    }

    [Fact]
    public void Ray_all_into_a_caller_buffer_stops_at_its_length()
    {
        for (int i = 1; i <= 5; i++) Box("b" + i, new Vector3(0, 0, i * 3), Vector3.One);
        var buffer = new RaycastHit[3];
        // The return value is the number of hits written, not the number on the line: five boxes
        // are there, but a buffer of three gives 3.
        Assert.Equal(3, P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Equal(5, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Length);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "zone")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "wall")]
    public void Triggers_count_in_queries_as_asked(QueryTriggerInteraction mode, bool worldDefault, string expected)
    {
        // The world's setting matters only for UseGlobal; Collide and Ignore override it, which is
        // why their rows pair them with the opposite setting.
        P.QueriesHitTriggers = worldDefault;
        var zone = Box("zone", new Vector3(0, 0, 5), Vector3.One);
        zone.IsTrigger = true;
        Box("wall", new Vector3(0, 0, 10), Vector3.One);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Layers.AllLayers, mode));
        Assert.Equal(expected, hit.Collider.Name);
        // When triggers count, the ray passes on through the zone and finds the wall as well,
        // hence 2; otherwise only the wall is left.
        Assert.Equal(expected == "zone" ? 2 : 1, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Layers.AllLayers, mode).Length);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_does_not_hit_it()
    {
        // The ray starts at the centre of this box and leaves through its face at z = 2. That exit
        // must not be reported, so the first hit is the wall.
        Box("around", Vector3.Zero, new Vector3(4, 4, 4));
        var wall = Box("wall", new Vector3(0, 0, 10), Vector3.One);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void Sphere_cast_catches_what_a_ray_misses()
    {
        // The post covers x from 0.3 to 0.9, so the thin ray at x = 0 passes it. A sphere of
        // radius 0.6 reaches the edge, while one of 0.25 stops short of it.
        var post = Box("post", new Vector3(0.6f, 0, 10), new Vector3(0.6f, 4, 0.2f));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));
        Assert.True(P.SphereCast(Vector3.Zero, 0.6f, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(post, hit.Collider);
        // the sphere meets the post's near edge at x = 0.3
        Assert.Equal(9.9f - MathF.Sqrt(0.6f * 0.6f - 0.3f * 0.3f), hit.Distance, 2);
        Assert.Equal(-0.5f, hit.Normal.X, 1);
        Assert.Equal(-0.866f, hit.Normal.Z, 1);
        Assert.Equal(0.3f, hit.Point.X, 2);
        Assert.Equal(9.9f, hit.Point.Z, 2);
        Assert.False(P.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out _, 50f));
        Assert.False(P.SphereCast(Vector3.Zero, 0.6f, Vector3.UnitZ, out _, 50f, Layers.Mask(13)));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_once_each()
    {
        // Box a begins at x = 0.7 and ball b comes within 0.9 of the origin, both inside the
        // radius of 1. The corner box begins at 0.95 on both axes, so its nearest edge is √(0.95²
        // + 0.95²) ≈ 1.34 away and a test of bounds alone would wrongly include it.
        var a = Box("a", new Vector3(1.2f, 0, 0), Vector3.One);
        var b = Ball("b", new Vector3(0, 0, -1.4f), 0.5f, layer: 13);
        Box("far", new Vector3(5, 0, 0), Vector3.One);
        Box("corner", new Vector3(1.45f, 0, 1.45f), Vector3.One); // its box is near, the shape is not
        var found = P.OverlapSphere(Vector3.Zero, 1f).ToArray();
        Assert.Equal(2, found.Length);
        Assert.Contains(a, found);
        Assert.Contains(b, found);
        Assert.Equal([b], P.OverlapSphere(Vector3.Zero, 1f, Layers.Mask(13)).ToArray());
        Assert.True(P.CheckSphere(Vector3.Zero, 1f));
        Assert.False(P.CheckSphere(new Vector3(20, 0, 0), 1f));
    }

    [Fact]
    public void Destroyed_or_deactivated_colliders_leave_queries_at_once()
    {
        var wall = Box("wall", new Vector3(0, 0, 10), Vector3.One);
        var other = Box("other", new Vector3(0, 0, 20), Vector3.One);
        // No step runs between this and the next query, so the change must reach the query
        // structures at once. The same holds for Enabled and DestroyImmediate below.
        wall.GameObject.SetActive(false);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(other, hit.Collider);
        wall.GameObject.SetActive(true);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.Collider);
        wall.Enabled = false;
        // The conditional turns a miss into null, so a failed query cannot pass on the strength of
        // what hit held before.
        Assert.Same(other, P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit) ? hit.Collider : null);
        // The wall is switched on again first; otherwise the next query would skip it for being
        // disabled and prove nothing about destroying it.
        wall.Enabled = true;
        World.DestroyImmediate(wall.GameObject);
        Assert.Same(other, P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit) ? hit.Collider : null);
        World.Destroy(other.GameObject);
        // Destroy, unlike DestroyImmediate, is given a step before its effect is checked.
        Run.Step();
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Colliders_follow_their_transforms_and_report_bounds()
    {
        var box = Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(0, 0, 10), box.Bounds.Center);
        Assert.Equal(new Vector3(2, 2, 2), box.Bounds.Size);
        box.Transform.Position = new Vector3(0, 0, 30);
        // The move is made through the transform, so a step comes before the query. The front face
        // is then at 30 - 1 = 29.
        Run.Step();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(29f, hit.Distance, 3);
        // The new depth of 6 puts the front face at 30 - 3 = 27. Doubling the z scale afterwards
        // makes the depth 12 and the front face 24, so size and scale must multiply.
        box.Size = new Vector3(2, 2, 6); // rebuilt in place
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(27f, hit.Distance, 3);
        box.Transform.LocalScale = new Vector3(1, 1, 2); // and rebuilt when scaled
        Run.Step(2);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(24f, hit.Distance, 3);
        Assert.Equal(12f, box.Bounds.Size.Z, 2);
    }

    [Theory]
    [InlineData(0.01f, false)] // steps well inside the loose box the query tree keeps for moving shapes
    [InlineData(0.07f, false)]
    [InlineData(0.6f, false)]  // out of it at every step
    [InlineData(0.03f, true)]  // a lone collider moved by its transform
    public void Moving_colliders_answer_rays_where_they_are_now_not_where_they_were(float stepPerMove, bool lone)
    {
        var box = Box("mover", Vector3.Zero, Vector3.One);
        // Three rows move a kinematic body and the last one a collider without any body, so both
        // ways of following a transform are covered.
        if (!lone) Body(box).IsKinematic = true;
        for (int i = 1; i <= 30; i++)
        {
            float x = i * stepPerMove;
            box.Transform.Position = new Vector3(x, 0, 0);
            Run.StepSeconds(0.04f);
            // The probes sit close to the edges at x ± 0.5 to expose a box that lags. With moves
            // of 0.07, a box one move behind would end at x + 0.43 and this ray at x + 0.45 would
            // pass it.
            Assert.True(P.Raycast(new Vector3(x + 0.45f, 0, -10), Vector3.UnitZ, out var hit), $"move {i}: near edge");
            Assert.Same(box, hit.Collider);
            Assert.Equal(9.5f, hit.Distance, 3);
            Assert.False(P.Raycast(new Vector3(x - 0.52f, 0, -10), Vector3.UnitZ, 20f), $"move {i}: where it was");
            // This sphere reaches back to x + 0.48, just inside the right edge. The next one
            // reaches only to x - 0.52, just outside the left edge, where a lagging box would
            // still be found.
            Assert.Equal(1, P.OverlapSphere(new Vector3(x + 0.6f, 0, 0), 0.12f).Length);
            Assert.Equal(0, P.OverlapSphere(new Vector3(x - 0.62f, 0, 0), 0.1f).Length);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)] // a box off its object's origin
    [InlineData(0.5f, true)]
    public void A_box_scaled_every_frame_answers_at_its_new_size_without_allocating(float centreZ, bool trigger)
    {
        // a breathing animal's zone: its object's scale changes a little every frame
        var box = Box("zone", new Vector3(0, 0, 10), Vector3.One);
        // The scale acts on the centre offset as well as on the size. With an offset of 0.5 the
        // near face stays at z = 10 while the far one moves to 10 + k; with no offset both faces
        // move.
        box.Center = new Vector3(0, 0, centreZ);
        box.IsTrigger = trigger;
        // Collide is asked for explicitly so that the rows where the box is a trigger are hit too.
        var mode = QueryTriggerInteraction.Collide;
        int framesAllocating = 0;
        // the first few hundred frames let the JIT settle; only the last ones are counted
        for (int i = 0; i <= 360; i++)
        {
            float k = 1f + 0.5f * MathF.Sin(i * 0.1f);
            box.Transform.LocalScale = new Vector3(1f, 1f, k);
            // The reading is taken after the scale is set, so it covers the step and the two
            // queries, not the setter. Frames 301 to 360 are the ones that count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run.Step();
            Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Layers.AllLayers, mode));
            Assert.True(P.SphereCast(new Vector3(0, 0, 30), 0.1f, -Vector3.UnitZ, out var back, 100f, Layers.AllLayers, mode));
            if (i > 300 && GC.GetAllocatedBytesForCurrentThread() != before) framesAllocating++;
            // These follow from the centre at 10 + centreZ * k and a half depth of 0.5 * k. The
            // sphere comes from z = 30 and stops its radius of 0.1 before the far face.
            float near = 10f + centreZ * k - 0.5f * k, far = 10f + centreZ * k + 0.5f * k;
            Assert.Equal(near, hit.Distance, 3);
            Assert.Equal(30f - far - 0.1f, back.Distance, 2);
        }
        // building new shapes allocated on every frame; a rare one-off of the runtime under load is let pass
        Assert.InRange(framesAllocating, 0, 1);
    }

    [Fact]
    public void Closest_point_lies_on_the_surface_or_is_the_point_inside()
    {
        var box = Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var p = box.ClosestPoint(new Vector3(0, 0, 0));
        Assert.Equal(9f, p.Z, 2);
        Assert.Equal(0f, p.X, 2);
        // A point within the box comes back unchanged instead of being pushed out to a face.
        Assert.Equal(new Vector3(0.2f, 0.1f, 10f), box.ClosestPoint(new Vector3(0.2f, 0.1f, 10f)));
        box.Enabled = false;
        // Once disabled, the box no longer answers with its face at z = 9 for this same point.
        Assert.Equal(Vector3.Zero, box.ClosestPoint(Vector3.Zero));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        // The boxes repeat over x = 0 to 9, so the ray at x = 0 meets those with i = 0, 10, 20, 30
        // and 40. That gives several hits to gather, well within the buffer of 16.
        for (int i = 0; i < 50; i++) Box("b" + i, new Vector3(i % 10, 0, 5 + i), Vector3.One);
        Ball("s", new Vector3(0, 0, 3), 1f).IsTrigger = true;
        var buffer = new RaycastHit[16];
        void Once()
        {
            P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 200f);
            P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 200f);
            P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 200f);
            P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 200f);
            P.OverlapSphere(new Vector3(0, 0, 6), 3f);
        }
        // enough calls for the JIT to settle first
        for (int i = 0; i < 300; i++) Once();
        // The counter belongs to this thread, so allocations by tests running on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class TerrainRayTests : PhysicsTest
{
    [Fact]
    public void Heightfield_rays_agree_with_its_triangles()
    {
        var go = World.CreateObject("terrain");
        go.Transform.Position = new Vector3(-30, -2, -25);
        // Unequal scales make the comparison cover spacing, height and normals together: in x the
        // samples lie 40 / 32 * 1.5 = 1.875 apart, in z 1.25, and heights are doubled.
        go.Transform.LocalScale = new Vector3(1.5f, 2f, 1f);
        var t = go.AddComponent<TerrainCollider>();
        var h = new float[33, 41];
        // The remainder term adds uneven steps of up to 0.6 to the waves, so neighbouring
        // triangles differ clearly in slope and a hit given to the wrong one shows in its normal.
        for (int x = 0; x < 33; x++) for (int z = 0; z < 41; z++) h[x, z] = MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f) + (x * z % 7) * 0.1f;
        t.Size = new Vector2(40, 50);
        t.Heights = h;
        // A second collider standing in the field makes the rays choose between shapes, so the
        // comparison covers which one is nearer.
        Box("rock", new Vector3(0, 0, 0), new Vector3(2, 6, 2));
        // The fixed seed gives the same rays on each run, which keeps the limits on hits and
        // disagreements below meaningful.
        var rng = new System.Random(5);
        int compared = 0, disagree = 0;
        for (int i = 0; i < 2000; i++)
        {
            var o = new Vector3(rng.NextSingle() * 70 - 35, rng.NextSingle() * 8 - 1, rng.NextSingle() * 60 - 30);
            // The y part runs from -1.2 to 0.4 before normalizing, so about three quarters of the
            // rays point downwards, towards the field.
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 1.6f - 1.2f, rng.NextSingle() * 2 - 1));
            bool fast = P.Raycast(o, d, out var a, 80f);
            bool slow = P.RaycastNative(o, d, 80f, Layers.AllLayers, out var b);
            // A disagreement is counted and skipped instead of failing at once, because a few are
            // allowed. Normals are compared only where both paths found the same hit.
            if (fast != slow || (fast && (a.Collider != b.Collider || MathF.Abs(a.Distance - b.Distance) > 1e-3f))) { disagree++; continue; }
            if (fast)
            {
                compared++;
                // A dot product of 0.999 between unit normals allows an angle of about 2.6
                // degrees.
                Assert.True(Vector3.Dot(a.Normal, b.Normal) > 0.999f, $"normals {a.Normal} {b.Normal}");
            }
        }
        // Without a lower limit on compared hits, the test could pass with nearly all rays
        // missing.
        Assert.True(compared > 800, $"{compared} hits compared");
        // the native triangles miss now and then on a shared edge; the field does not
        Assert.True(disagree <= 10, $"{disagree} of 2000 rays disagree");
        // all-hits reports the field once, with the same distance
        var down = P.RaycastAll(new Vector3(5.3f, 20, 3.1f), -Vector3.UnitY, 50f);
        Assert.Equal(1, down.Length);
        Assert.True(P.RaycastNative(new Vector3(5.3f, 20, 3.1f), -Vector3.UnitY, 50f, Layers.AllLayers, out var nat));
        Assert.Equal(nat.Distance, down[0].Distance, 3);
        // moved, it answers where it now is
        go.Transform.Position += new Vector3(0, 10, 0);
        Run.Step(2);
        Assert.True(P.Raycast(new Vector3(5.3f, 40, 3.1f), -Vector3.UnitY, out var moved));
        // Raising the field by 10 shortens the fall by 10, and starting at 40 instead of 20
        // lengthens it by 20.
        Assert.Equal(nat.Distance - 10f + 20f, moved.Distance, 2);
    }
}

public class BoxRayTests : PhysicsTest
{
    [Fact]
    public void Turned_and_offset_boxes_answer_rays_as_the_native_shapes_do()
    {
        var rng = new System.Random(11);
        for (int i = 0; i < 40; i++)
        {
            var b = Box("b" + i, new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 4, rng.NextSingle() * 40 - 20),
                new Vector3(0.5f + rng.NextSingle() * 3, 0.5f + rng.NextSingle() * 3, 0.5f + rng.NextSingle() * 3),
                rotation: Engine.Rotation.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, rng.NextSingle() * 360));
            // Every third box is shifted off its object's origin, so rotation has to be applied to
            // the offset as well as to the box.
            if (i % 3 == 0) b.Center = new Vector3(0.5f, -0.2f, 0.3f);
        }
        // one on a turned rigid body, where the box sits off the body's origin
        var root = World.CreateObject("cart");
        root.Transform.Rotation = Engine.Rotation.Euler(0, 30, 10);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // The collider sits on a child while the body is on the root, so its pose combines the
        // parent's turn, the local offset and the local turn.
        var part = World.CreateObject("part", root);
        part.Transform.LocalPosition = new Vector3(1, 0, 0);
        part.Transform.LocalRotation = Engine.Rotation.Euler(0, 45, 0);
        part.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 3);
        int compared = 0;
        for (int i = 0; i < 3000; i++)
        {
            var o = new Vector3(rng.NextSingle() * 50 - 25, rng.NextSingle() * 6 - 1, rng.NextSingle() * 50 - 25);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            bool fast = P.Raycast(o, d, out var a, 60f);
            bool slow = P.RaycastNative(o, d, 60f, Layers.AllLayers, out var b);
            // Hit or miss must match for each ray here, with no allowance as there is for the
            // terrain.
            Assert.Equal(slow, fast);
            if (!fast) continue;
            compared++;
            Assert.Same(b.Collider, a.Collider);
            Assert.Equal(b.Distance, a.Distance, 2);
            Assert.True(Vector3.Dot(a.Normal, b.Normal) > 0.99f, $"normals {a.Normal} {b.Normal}");
        }
        Assert.True(compared > 300, $"{compared} hits compared");
    }

    [Fact]
    public void A_turned_heightfield_still_answers_through_its_triangles()
    {
        var go = World.CreateObject("terrain");
        go.Transform.Position = new Vector3(-10, 0, -10);
        // The field turns about its corner at (-10, 0, -10), not about its middle, so some of the
        // rays below may fall outside it and misses are compared along with hits.
        go.Transform.Rotation = Engine.Rotation.Euler(0, 20, 0);
        var t = go.AddComponent<TerrainCollider>();
        t.Size = new Vector2(20, 20);
        var h = new float[11, 11];
        for (int x = 0; x < 11; x++) for (int z = 0; z < 11; z++) h[x, z] = x * 0.2f;
        t.Heights = h;
        var rng = new System.Random(8);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var o = new Vector3(rng.NextSingle() * 16 - 8, 6, rng.NextSingle() * 16 - 8);
            bool fast = P.Raycast(o, -Vector3.UnitY, out var a, 20f);
            bool slow = P.RaycastNative(o, -Vector3.UnitY, 20f, Layers.AllLayers, out var b);
            Assert.Equal(slow, fast);
            if (fast) { hits++; Assert.Equal(b.Distance, a.Distance, 3); }
        }
        // Agreement on misses alone would prove little, so more than a third of the 300 rays must
        // land.
        Assert.True(hits > 100);
        // turned back upright, it goes back to answering from its samples, in the right place
        go.Transform.Rotation = Quaternion.Identity;
        Run.Step(2);
        Assert.True(P.Raycast(new Vector3(-5, 6, -5), -Vector3.UnitY, out var up));
        Assert.Equal(5.5f, up.Distance, 2); // 5 m in is sample 2.5, height 0.5
    }
}
