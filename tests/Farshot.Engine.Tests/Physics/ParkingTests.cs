using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

/// <summary>
/// Bodies whose objects are hidden are switched off and kept, and taken up again when shown: shown again, a body
/// must behave as a freshly made one, answer no query while hidden, and go for good when destroyed.
/// </summary>
public class ParkingTests : PhysicsTest
{
    public enum Layout { SameObject, ChildCollider, LoneCollider, Figure }

    /// <summary>The thing to hide and show, its root first, and the bodies whose poses are compared.</summary>
    static (GameObject Root, List<Rigidbody> Bodies, List<Collider> Colliders) Make(World w, Layout layout, Vector3 at)
    {
        var bodies = new List<Rigidbody>();
        GameObject root;
        switch (layout)
        {
            case Layout.SameObject:
                root = w.CreateObject("crate");
                root.Transform.Position = at;
                root.Transform.Rotation = Rotation.Euler(20f, 30f, 10f);
                root.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 0.4f);
                bodies.Add(root.AddComponent<Rigidbody>());
                break;
            case Layout.ChildCollider:
                root = w.CreateObject("gun");
                root.Transform.Position = at;
                root.Transform.Rotation = Rotation.Euler(0f, 45f, 70f);
                bodies.Add(root.AddComponent<Rigidbody>());
                var barrel = w.CreateObject("barrel", root);
                barrel.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.4f);
                barrel.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.8f);
                var stock = w.CreateObject("stock", root);
                stock.Transform.LocalPosition = new Vector3(0f, -0.05f, -0.2f);
                stock.AddComponent<SphereCollider>().Radius = 0.15f;
                break;
            case Layout.LoneCollider:
                root = w.CreateObject("post");
                root.Transform.Position = at;
                root.AddComponent<CapsuleCollider>().Height = 1.8f;
                break;
            default:
                var parts = BoxPile.Figure(w, at, nested: true);
                root = parts[0].GameObject;
                bodies.AddRange(parts);
                // as a character's are: made once, switched off and on with the body
                foreach (var rb in parts) rb.GetComponent<CharacterJoint>()?.Prepare();
                break;
        }
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, true);
        return (root, bodies, colliders);
    }

    static World NewWorld()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var floor = w.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return w;
    }

    /// <summary>Every body's pose over four seconds of falling, landing and settling, and whether each sleeps at the end.</summary>
    static (Vector3[] Poses, bool[] Asleep) Fall(World w, List<Rigidbody> bodies)
    {
        bodies[0].AddForce(new Vector3(1.5f, 0f, 0.5f), ForceMode.VelocityChange);
        var poses = new List<Vector3>();
        for (int i = 0; i < 240; i++)
        {
            w.Step(1f / 60f);
            foreach (var rb in bodies) poses.Add(rb.Transform.Position);
        }
        return (poses.ToArray(), bodies.ConvertAll(rb => rb.IsSleeping).ToArray());
    }

    [Theory]
    [InlineData(Layout.SameObject)]
    [InlineData(Layout.ChildCollider)]
    [InlineData(Layout.Figure)]
    public void A_body_hidden_and_shown_again_falls_and_settles_like_one_made_then(Layout layout)
    {
        var at = new Vector3(0.3f, 1.2f, -0.2f);
        (Vector3[] Poses, bool[] Asleep) again, fresh;
        using (var w = NewWorld())
        {
            var (root, bodies, _) = Make(w, layout, at);
            // a pooled thing falls a while, is hidden where it landed and shown again where it started, at rest;
            // a character is made, hidden before it ever moved, and shown later (reinforcements)
            bool fallFirst = layout != Layout.Figure;
            var turn = root.Transform.Rotation;
            if (fallFirst) for (int i = 0; i < 90; i++) w.Step(1f / 60f);
            root.SetActive(false);
            for (int i = 0; i < (fallFirst ? 200 : 110); i++) w.Step(1f / 60f);
            if (fallFirst)
            {
                root.Transform.SetPositionAndRotation(at, turn);
                bodies[0].Velocity = Vector3.Zero;
                bodies[0].AngularVelocity = Vector3.Zero;
                w.Step(1f / 60f);
            }
            else w.Step(1f / 60f);
            root.SetActive(true);
            again = Fall(w, bodies);
        }
        using (var w = NewWorld())
        {
            for (int i = 0; i < (layout == Layout.Figure ? 111 : 291); i++) w.Step(1f / 60f);
            var (_, bodies, _) = Make(w, layout, at);
            fresh = Fall(w, bodies);
        }
        Assert.Equal(fresh.Poses.Length, again.Poses.Length);
        int n = fresh.Poses.Length / 240;
        // a figure's landing does not repeat even for two fresh ones when other worlds step alongside (it may
        // fall either way): the same fall until it lands, then lying on the ground with its joints holding
        int exactSteps = layout == Layout.Figure ? 30 : 240;
        for (int i = 0; i < exactSteps * n; i++)
            Assert.True(Vector3.Distance(fresh.Poses[i], again.Poses[i]) < 1e-4f, $"step {i / n}: {again.Poses[i]}, fresh {fresh.Poses[i]}");
        int last = fresh.Poses.Length - n;
        for (int i = last; i < fresh.Poses.Length; i++) Assert.InRange(again.Poses[i].Y, 0f, 1f);
        if (layout == Layout.Figure)
        {
            // pelvis, chest and head, and each limb's two parts, still together
            Assert.True(Vector3.Distance(again.Poses[last], again.Poses[last + 1]) < 0.6f);
            Assert.True(Vector3.Distance(again.Poses[last + 1], again.Poses[last + 2]) < 0.6f);
            for (int k = 3; k < n; k += 2) Assert.True(Vector3.Distance(again.Poses[last + k], again.Poses[last + k + 1]) < 0.6f);
        }
        if (layout != Layout.Figure) Assert.Equal(fresh.Asleep, again.Asleep);
    }

    [Theory]
    [InlineData(Layout.SameObject)]
    [InlineData(Layout.ChildCollider)]
    [InlineData(Layout.LoneCollider)]
    public void Hiding_and_showing_again_makes_nothing(Layout layout)
    {
        Floor();
        var (root, _, _) = Make(World, layout, new Vector3(0f, 2f, 0f));
        Run.Step();
        var joints = new List<CharacterJoint>();
        root.GetComponentsInChildren(joints, true);
        for (int k = 0; k < 2; k++) { root.SetActive(false); Run.Step(); root.SetActive(true); Run.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        long mid = GC.GetAllocatedBytesForCurrentThread() - before;
        root.SetActive(true);
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0L), (mid, taken));
        Run.Step();
    }

    [Fact]
    public void A_figure_shown_again_makes_next_to_nothing_of_what_making_one_does()
    {
        Floor();
        Run.Step();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var (root, _, _) = Make(World, Layout.Figure, new Vector3(0f, 2f, 0f));
        Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - b0;
        var joints = new List<CharacterJoint>();
        root.GetComponentsInChildren(joints, true);
        for (int k = 0; k < 2; k++) { root.SetActive(false); Run.Step(); root.SetActive(true); Run.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        long hidden = GC.GetAllocatedBytesForCurrentThread() - before;
        root.SetActive(true);
        long shown = GC.GetAllocatedBytesForCurrentThread() - before - hidden;
        // hiding makes nothing; showing, only what the native side makes when the limbs join up again
        Assert.Equal(0, hidden);
        Assert.True(shown * 20 < made, $"shown again: {shown} bytes, made: {made}");
        Run.Step();
        Assert.All(joints, j => Assert.True(j.IsConnected));
    }

    [Theory]
    [InlineData(Layout.SameObject)]
    [InlineData(Layout.ChildCollider)]
    [InlineData(Layout.LoneCollider)]
    public void A_thing_prepared_while_hidden_joins_the_world_when_shown_making_nothing(Layout layout)
    {
        Floor();
        Run.Step();
        // made inside a hidden holder as a level is built: it never joined the world
        GameObject HeldBack(Vector3 at, out GameObject made)
        {
            var holder = World.CreateObject("held back");
            holder.SetActive(false);
            using (World.BeginBuild())
            {
                made = Make(World, layout, at).Root;
                made.Transform.SetParent(holder.Transform);
            }
            P.Prepare(holder);
            return holder;
        }
        // one shown and hidden again first: the world's own tables have room for one such from then on
        var first = HeldBack(new Vector3(10f, 1f, 0f), out _);
        first.SetActive(true);
        Run.Step();
        first.SetActive(false);
        var holder = HeldBack(new Vector3(0f, 1f, 0f), out var root);
        int colliders = P.ColliderCount;
        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.Collider.Transform.IsChildOf(root.Transform));
        // held back longer than a body takes to fall asleep
        Run.StepSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        holder.SetActive(true);
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, taken);
        Assert.True(P.ColliderCount > colliders);
        var some = root.GetComponentInChildren<Collider>()!;
        var above = some.Bounds.Center + new Vector3(0f, 5f, 0f);
        Assert.True(P.Raycast(above, -Vector3.UnitY, out hit, 10f));
        Assert.True(hit.Collider.Transform.IsChildOf(root.Transform));
        if (layout == Layout.LoneCollider) return;
        // and falls onto the floor
        Run.StepSeconds(3f);
        Assert.InRange(root.Transform.Position.Y, 0f, 0.6f);
    }

    [Fact]
    public void A_hidden_collider_answers_no_query_and_answers_at_its_new_place_and_size_once_shown()
    {
        var post = Box("post", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        Run.Step();
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(2f, hit.Point.Y, 3);
        int count = P.ColliderCount;

        post.GameObject.SetActive(false);
        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        Assert.Equal(count - 1, P.ColliderCount);
        // moved and made taller while hidden: shown, it stands where and as it is now
        post.Transform.Position = new Vector3(4f, 1f, 0f);
        post.Size = new Vector3(1f, 3f, 1f);
        Run.Step();
        post.GameObject.SetActive(true);
        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        Assert.True(P.Raycast(new Vector3(4f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal(2.5f, hit.Point.Y, 3);
        Assert.Same(post, hit.Collider);
        Assert.Equal(count, P.ColliderCount);
    }

    [Theory]
    [InlineData(Layout.SameObject)]
    [InlineData(Layout.LoneCollider)]
    [InlineData(Layout.Figure)]
    public void A_hidden_thing_destroyed_leaves_no_body_and_no_ignored_pair_behind(Layout layout)
    {
        Floor();
        Run.Step();
        int bodiesBefore = P.Native.RigidBodies.Count;
        int pairsBefore = P.IgnoredPairCount;
        var (root, _, colliders) = Make(World, layout, new Vector3(0f, 2f, 0f));
        var other = Box("other", new Vector3(5f, 1f, 0f), Vector3.One);
        foreach (var c in colliders) P.IgnoreCollision(c, other);
        Run.Step();
        Assert.True(P.Native.RigidBodies.Count > bodiesBefore);
        root.SetActive(false);
        Run.Step();
        World.Destroy(root);
        World.Destroy(other.GameObject);
        Run.Step();
        Assert.Equal(bodiesBefore, P.Native.RigidBodies.Count);
        Assert.Equal(pairsBefore, P.IgnoredPairCount);
    }

    [Fact]
    public void A_rigid_body_switched_off_alone_leaves_its_colliders_standing_as_fixed_ones()
    {
        Floor();
        var c = Box("crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var rb = Body(c);
        Run.StepSeconds(0.2f);
        rb.Enabled = false;
        float y = c.Transform.Position.Y;
        Run.StepSeconds(1f);
        // no longer falls, still in the world
        Assert.Equal(y, c.Transform.Position.Y);
        Assert.True(c.IsInWorld);
        Assert.Null(c.AttachedRigidbody);
        rb.Enabled = true;
        Run.StepSeconds(2f);
        Assert.InRange(c.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Same(rb, c.AttachedRigidbody);
    }
}
